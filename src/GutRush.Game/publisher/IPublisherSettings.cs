namespace GutRush.Game.Publisher;

/// <summary>
/// Settings of the publisher's side that the game needs to know (the IP-location host, the mail suffix).
/// A bridge that has settings implements this next to its calls; without one every setting is missing.
/// </summary>
public interface IPublisherSettings
{
    string? Setting(string key);
}

internal static class PublisherSettings
{
    /// <summary>The player's preference "publisher.KEY" wins over the bridge's setting.</summary>
    public static string Get(Runtime runtime, string key, string fallback = "")
    {
        string own = runtime.Preferences.GetString("publisher." + key, "");
        if (own.Length > 0)
        {
            return own;
        }

        return (runtime.Publisher as IPublisherSettings)?.Setting(key) ?? fallback;
    }
}
