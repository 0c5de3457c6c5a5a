using System.Reflection;
using GutRush.Engine;
using GutRush.Engine.Content;
using GutRush.Engine.Headless;
using GutRush.Engine.Publisher;
using GutRush.Engine.Services;
using GutRush.Game.Core;
using GutRush.Game.Localization;

namespace GutRush.Playthrough;

/// <summary>The game's own content folder and components, and a headless game started on them the way the desktop starts it.</summary>
public static class GameContent
{
    /// <summary>Where the game's component types live: the engine's and the game's.</summary>
    public static Assembly[] ComponentAssemblies => [typeof(Runtime).Assembly, typeof(GameManager).Assembly];

    /// <summary>
    /// The content folder to play: the one beside the executable when it is whole (it has the build list: a
    /// player's package, even one built inside the clone's dist/), else the repository's above it (a development
    /// build carries only the fonts beside it); null when there is neither.
    /// </summary>
    public static string? FindContentRoot(string? executableFolder = null)
    {
        executableFolder ??= AppContext.BaseDirectory;
        string beside = Path.Combine(executableFolder, "content");
        if (File.Exists(Path.Combine(beside, BuildList.FileName))) return beside;
        string? repo = FindRepositoryRoot(executableFolder);
        return repo != null ? Path.Combine(repo, "content") : null;
    }

    /// <summary>The folder holding GutRush.sln above the executable, or null for an installed build.</summary>
    public static string? FindRepositoryRoot(string? executableFolder = null)
    {
        for (var dir = new DirectoryInfo(executableFolder ?? AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "GutRush.sln")) && Directory.Exists(Path.Combine(dir.FullName, "content"))) return dir.FullName;
        return null;
    }

    /// <summary>
    /// Puts the running game manager into the language of a locale code ("en", "de"...) and wakes the scene's
    /// words in it; false when the code is unknown or this runtime has no game manager yet.
    /// </summary>
    public static bool TrySetLanguage(Runtime runtime, string code)
    {
        foreach (var value in Enum.GetValues<GameManager.Language>())
        {
            if (string.Equals(GameManager.GetLocale(value), code, StringComparison.OrdinalIgnoreCase)) return TrySetLanguage(runtime, value);
        }

        return false;
    }

    public static bool TrySetLanguage(Runtime runtime, GameManager.Language language)
    {
        if (GameSingletons.Of(runtime).Manager is not { } manager || !Component.Exists(manager)) return false;
        manager.data.language = language;
        // The scene's words woke up in the manager's own language: off and on, they take the new one.
        foreach (var words in runtime.FindComponents<VariableLanguage>())
        {
            if (!words.Enabled) continue;
            words.Enabled = false;
            words.Enabled = true;
        }

        return true;
    }

    /// <summary>The locale code of the running game's language, or null without a game manager of this runtime.</summary>
    public static string? LanguageOf(Runtime runtime) =>
        GameSingletons.Of(runtime).Manager is { } manager && Component.Exists(manager) ? GameManager.GetLocale(manager.data.language) : null;

    /// <summary>
    /// A headless game on the real build list, seeded, with <paramref name="scene"/> (the build list's
    /// first when null) loaded; it fails on the first error line unless told otherwise.
    /// <paramref name="prepare"/> sees the runner before anything is read (to listen to the log, to expect an error).
    /// A scripted player has seen the how-to-play card unless <paramref name="newPlayer"/>; the
    /// operating system speaks <paramref name="systemLanguage"/> (a culture name, "" for none the game knows).
    /// </summary>
    public static HeadlessRunner Start(string? scene = null, int seed = 1, string? contentRoot = null, Action<HeadlessRunner>? prepare = null, string? dataFolder = null, bool newPlayer = false, string systemLanguage = "")
    {
        HeadlessRunner? run = null;
        var game = GameBuilder.Build(TestSetup(contentRoot, seed, dataFolder, newPlayer, systemLanguage, runtime =>
        {
            run = new HeadlessRunner(runtime);
            prepare?.Invoke(run);
        }));
        if (!game.Installed) throw new InvalidOperationException("The build list does not install: " + string.Join("; ", game.InstallErrors));
        run!.LoadScene(scene ?? game.Runtime.Scenes.BuildList[0].Name);
        return run;
    }

    /// <summary>
    /// The setup of a game for a test: in-memory preferences, a recording URL opener, no translation fetches
    /// and the <paramref name="publisher"/> side given (none: as a build with no SDK); everything else as the window builds it.
    /// </summary>
    public static GameSetup TestSetup(string? contentRoot = null, int seed = 1, string? dataFolder = null, bool newPlayer = false, string systemLanguage = "", Action<Runtime>? created = null, Log? log = null, Func<Runtime, string, IPublisherBridge>? publisher = null) => new()
    {
        ContentRoot = contentRoot ?? FindContentRoot() ?? throw new DirectoryNotFoundException("No content folder above or beside " + AppContext.BaseDirectory),
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "gutrush-playthrough"),
        Seed = seed,
        Log = log,
        Played = !newPlayer,
        SystemLanguage = systemLanguage,
        UrlOpener = new RecordingUrlOpener(),
        Created = created,
        Publisher = publisher,
    };
}
