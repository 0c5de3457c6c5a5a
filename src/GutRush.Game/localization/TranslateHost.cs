using System.Runtime.CompilerServices;

namespace GutRush.Game.Localization;

/// <summary>
/// Where missing translations are fetched from: a scheme, a host and an optional port, or "off".
/// The player's preference "translateHost" names it; the desktop's command line and environment
/// override that, and the desktop gives the public default. A runtime that nobody configured
/// (tests, benches, the content checks) fetches nothing unless its preferences name a host, so no
/// test ever reaches the public service by leaving a setting out.
/// </summary>
public static class TranslateHost
{
    public const string Setting = "translateHost";
    public const string EnvironmentVariable = "GUTRUSH_TRANSLATE_HOST";
    public const string Off = "off";

    /// <summary>A public machine-translation service that answers the game's GET form.</summary>
    public const string PublicDefault = "https://translate.googleapis.com";

    private sealed record Choice(string? Override, string Default);

    private static readonly ConditionalWeakTable<Runtime, Choice> Chosen = new();

    /// <summary>
    /// The host's say for one runtime: <paramref name="overrideHost"/> (already checked, or null)
    /// beats the preference; <paramref name="fallback"/> serves when neither names a host.
    /// </summary>
    public static void Configure(Runtime runtime, string? overrideHost, string fallback) =>
        Chosen.AddOrUpdate(runtime, new Choice(overrideHost, fallback));

    /// <summary>The host to fetch from for <paramref name="runtime"/>, or <see cref="Off"/>.</summary>
    public static string Resolve(Runtime runtime)
    {
        Chosen.TryGetValue(runtime, out var choice);
        if (choice?.Override != null) return choice.Override;
        string own = runtime.Preferences.GetString(Setting, "").Trim();
        if (own.Length > 0)
        {
            if (TryParse(own, out var host, out var problem)) return host;
            // A typo must not send the player's texts somewhere they did not choose.
            runtime.Log.Warning($"preference {Setting}: {problem}; fetching translations is off");
            return Off;
        }

        return choice?.Default ?? Off;
    }

    /// <summary>The override of the command line, else of the environment; null when neither says.</summary>
    public static string? Override(string? commandLine, string? environment, out string? problem)
    {
        problem = null;
        if (commandLine != null) return commandLine;
        if (string.IsNullOrWhiteSpace(environment)) return null;
        if (TryParse(environment, out var host, out var why)) return host;
        problem = $"{EnvironmentVariable}: {why}; fetching translations is off";
        return Off;
    }

    /// <summary>"off", or an http(s) address of a host with nothing after it but an optional slash.</summary>
    public static bool TryParse(string value, out string host, out string problem)
    {
        host = Off;
        problem = "";
        value = value.Trim();
        if (string.Equals(value, Off, StringComparison.OrdinalIgnoreCase)) return true;
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            problem = $"'{value}' is neither off nor an http(s) address such as http://127.0.0.1:8080";
            return false;
        }

        if (uri.UserInfo.Length > 0 || uri.AbsolutePath != "/" || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            problem = $"'{value}' must name only a scheme, a host and a port (the path is the service's own)";
            return false;
        }

        host = uri.GetLeftPart(UriPartial.Authority);
        return true;
    }
}
