using GutRush.Engine;
using GutRush.Engine.Content;
using GutRush.Engine.Publisher;
using GutRush.Engine.Services;
using GutRush.Game.Core;
using GutRush.Game.Localization;
using GutRush.Game.World;

namespace GutRush.Playthrough;

/// <summary>What a game is built from; each caller (the window, a script, a test, a bench) says only what differs.</summary>
public sealed class GameSetup
{
    public required string ContentRoot { get; init; }
    public required string DataFolder { get; init; }
    public int Seed { get; init; } = 1;
    public Log? Log { get; init; }
    /// <summary>The preferences file; null keeps them in memory.</summary>
    public string? PreferencesFile { get; init; }
    /// <summary>Read the preferences file but never write it (a second game on the same folder).</summary>
    public bool ReadOnlyPreferences { get; init; }
    /// <summary>The player has seen the how-to-play card: a script plays on at once.</summary>
    public bool Played { get; init; }
    public bool Fresh { get; init; }
    /// <summary>A culture name; null asks the operating system.</summary>
    public string? SystemLanguage { get; init; }
    public IUrlOpener? UrlOpener { get; init; }
    /// <summary>The translation host of the command line; null when it says nothing.</summary>
    public string? TranslateCommandLine { get; init; }
    /// <summary>The translation host of the environment; null when the caller does not read it.</summary>
    public string? TranslateEnvironment { get; init; }
    /// <summary>Where missing translations come from when nobody names a host.</summary>
    public string TranslateDefault { get; init; } = TranslateHost.Off;
    /// <summary>The publisher's side for the runtime and content folder; null plays as a build with no SDK.</summary>
    public Func<Runtime, string, IPublisherBridge>? Publisher { get; init; }
    /// <summary>Sees the runtime before the level data is read (to listen to the log, to warn).</summary>
    public Action<Runtime>? Created { get; init; }
}

/// <summary>A game ready to play: its runtime with the build list installed, or the reasons it is not.</summary>
public sealed class BuiltGame
{
    internal BuiltGame(Runtime runtime, ContentSceneSource source, string contentRoot, IReadOnlyList<string> installErrors)
    {
        Runtime = runtime;
        Source = source;
        ContentRoot = contentRoot;
        InstallErrors = installErrors;
    }

    public Runtime Runtime { get; }
    public ContentSceneSource Source { get; }
    public string ContentRoot { get; }
    /// <summary>Why the build list did not install; empty when it did.</summary>
    public IReadOnlyList<string> InstallErrors { get; }
    public bool Installed => InstallErrors.Count == 0;
}

/// <summary>The one way a game is put together, so the window, scripts, tests and benches play the same game.</summary>
public static class GameBuilder
{
    /// <summary>The game's own content checks on top of the loader's: warnings, and errors for data that cannot play.</summary>
    public static IContentRule[] ContentRules => [new InteractObjectRule(), new SimpleTriggerRule(), new LocaleRule(), new HazardAndPuzzleRule(), new PlayableLevelRule()];

    public static BuiltGame Build(GameSetup setup)
    {
        var log = setup.Log ?? new Log(filePath: null, console: false);
        var preferences = new Preferences(setup.PreferencesFile, log, readOnly: setup.ReadOnlyPreferences);
        if (setup.Played)
        {
            SavedGame.Played(preferences);
        }

        var runtime = new Runtime(new RuntimeOptions
        {
            Seed = setup.Seed,
            DataFolder = setup.DataFolder,
            Log = log,
            Preferences = preferences,
            Fresh = setup.Fresh,
            SystemLanguage = setup.SystemLanguage,
            UrlOpener = setup.UrlOpener,
        });
        setup.Created?.Invoke(runtime);

        string? host = TranslateHost.Override(setup.TranslateCommandLine, setup.TranslateEnvironment, out var hostProblem);
        if (hostProblem != null)
        {
            log.Warning(hostProblem);
        }

        TranslateHost.Configure(runtime, host, setup.TranslateDefault);
        runtime.Publisher = setup.Publisher?.Invoke(runtime, setup.ContentRoot) ?? new NoPublisherBridge();

        var source = new ContentSceneSource(setup.ContentRoot, GameContent.ComponentAssemblies);
        var errors = new List<string>();
        if (!source.Install(runtime))
        {
            errors.AddRange(source.Loader.Registry.Errors);
            foreach (var e in source.Loader.ReadBuildList().Errors)
            {
                errors.Add(e.ToString());
            }
        }

        return new BuiltGame(runtime, source, setup.ContentRoot, errors);
    }
}
