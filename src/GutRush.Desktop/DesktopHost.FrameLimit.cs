using GutRush.Desktop.Host;

namespace GutRush.Desktop;

// The frame limit: the command line's, else the player's setting.
public sealed partial class DesktopHost
{
    private int seenPreferences = -1;

    /// <summary>A frame limit that wins over the player's setting (--fps); null: the preference "frameLimit".</summary>
    public int? FrameLimitOverride { get; set; }

    // The settings page may change the limit at any time; the preference is read again only when one changed.
    private void ReadFrameLimit()
    {
        if (FrameLimitOverride is int forced)
        {
            Pacer.Limit = forced;
            return;
        }

        var preferences = runtime.Preferences;
        if (preferences.Version != seenPreferences)
        {
            seenPreferences = preferences.Version;
            Pacer.Limit = FrameLimit.Sanitize(preferences.GetInt(FrameLimit.PreferenceKey, FrameLimit.Display));
        }
    }
}
