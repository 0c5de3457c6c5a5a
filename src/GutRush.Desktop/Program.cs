using System.Reflection;
using GutRush.Desktop.Cli;
using GutRush.Desktop.Host;
using GutRush.Engine;
using GutRush.Engine.Content;
using GutRush.Engine.Headless;
using GutRush.Engine.Publisher;
using GutRush.Engine.Services;
using GutRush.Game.Core;
using GutRush.Game.Localization;
using GutRush.Game.World;
using GutRush.Playthrough;

namespace GutRush.Desktop;

/// <summary>
/// The game's entry: the command line, the runtime with the level data, then the window (or, headless,
/// the engine alone on a fixed clock). Every fault a player can meet ends in one line and its own exit code.
/// </summary>
public static class Program
{
    public const float HeadlessDelta = 1f / 60f;
    public const int DefaultHeadlessFrames = 600;
    public const string PreferencesFile = "prefs.json";

    public static int Main(string[] args)
    {
        StartupTimes.MainEntered();
        return Run(args, Console.Out, Console.Error);
    }

    public static int Run(string[] args, TextWriter output, TextWriter error) => Run(args, output, error, TranslateLevelBudget);

    /// <summary>As <see cref="Run(string[], TextWriter, TextWriter)"/>, with <paramref name="translateLevelBudget"/> in place of <see cref="TranslateLevelBudget"/>.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error, TimeSpan translateLevelBudget)
    {
        if (!Options.TryParse(args, out var options, out string problem))
        {
            error.WriteLine($"GutRush: {problem}");
            return ExitCodes.BadCommandLine;
        }

        if (options.Help)
        {
            output.Write(Options.Usage);
            return ExitCodes.Ok;
        }

        Log? log = null;
        try
        {
            return Launch(options, output, error, translateLevelBudget, out log);
        }
        catch (HostException e)
        {
            error.WriteLine($"GutRush: {e.Message}");
            return e.ExitCode;
        }
        catch (Exception e)
        {
            // A bug of ours: the player gets one line, the log gets the whole story.
            log?.Error($"unexpected failure: {e}");
            log?.Flush();
            error.WriteLine($"GutRush: something went wrong inside the game ({e.GetType().Name}: {e.Message}); details are in the log");
            return ExitCodes.Unexpected;
        }
        finally
        {
            // However the run ends, what was logged reaches the file.
            log?.Dispose();
        }
    }

    /// <summary>The assemblies whose components the level data may name.</summary>
    public static Assembly[] ComponentAssemblies => GameContent.ComponentAssemblies;

    /// <summary>The game's own content checks on top of the loader's: warnings, and errors for data that cannot play.</summary>
    public static IContentRule[] ContentRules => GameBuilder.ContentRules;

    /// <summary>
    /// Where missing translations come from when neither the player nor the command line says: the public
    /// default for play, nowhere for a scripted run, which must give the same result on any machine.
    /// </summary>
    public static string TranslateDefault(Options options) => options.Walkthrough != null || options.Replay != null ? TranslateHost.Off : TranslateHost.PublicDefault;

    /// <summary>
    /// The game the command line asks for. A replay plays on the settings it was recorded with, and a scripted
    /// walkthrough on the defaults, both in memory: a run repeats whatever this computer has saved, and the
    /// player's own settings and records stay as they are.
    /// </summary>
    public static GameSetup Setup(Options options, string contentRoot, string dataFolder, Log log, bool secondInstance = false) => new()
    {
        ContentRoot = contentRoot,
        DataFolder = dataFolder,
        Seed = options.Seed ?? Environment.TickCount,
        Log = log,
        PreferencesFile = options.Fresh || options.Replay != null || options.Walkthrough != null ? null : Path.Combine(dataFolder, PreferencesFile),
        ReadOnlyPreferences = secondInstance,
        // A scripted walkthrough is a check, not a game: it leaves the data folder as it found it.
        Fresh = options.Fresh || secondInstance || options.Walkthrough != null,
        // A script plays on at once; a card waiting for a key would hold the level still.
        Played = options.Walkthrough != null,
        TranslateCommandLine = options.TranslateHost,
        TranslateEnvironment = Environment.GetEnvironmentVariable(TranslateHost.EnvironmentVariable),
        TranslateDefault = TranslateDefault(options),
        // Without a publisher side every call fails quietly, as in a build with no SDK.
        Publisher = options.PublisherOff ? null : DesktopPublisher,
        Created = runtime =>
        {
            if (secondInstance)
            {
                runtime.Log.Warning($"another GutRush is running on {dataFolder}: this one plays on its settings but saves nothing");
            }
        },
    };

    /// <summary>The publisher's side the window plays with (unless --publisher-off): tests build their games with it too.</summary>
    public static IPublisherBridge DesktopPublisher(Runtime runtime, string contentRoot) => new Publisher.DesktopPublisher(runtime, contentRoot);

    /// <summary>The language for a locale code of the command line (case does not matter), or false.</summary>
    public static bool TryLanguage(string code, out GameManager.Language language) => SavedGame.TryLocale(code, out language);

    private static int Launch(Options options, TextWriter output, TextWriter error, TimeSpan translateLevelBudget, out Log? log)
    {
        long contentStart = StartupTimes.Now;
        log = null;
        bool secondInstance = false;
        GameManager.Language? language = null;
        if (options.Lang != null)
        {
            if (!TryLanguage(options.Lang, out var found))
            {
                var codes = string.Join(' ', Enum.GetValues<GameManager.Language>().Select(GameManager.GetLocale));
                error.WriteLine($"GutRush: unknown language '{options.Lang}' (one of: {codes})");
                return ExitCodes.BadCommandLine;
            }

            language = found;
        }

        string contentRoot = FindContent(options);
        if (options.CheckContent)
        {
            return ContentChecker.Run(contentRoot, output, ContentRules, ComponentAssemblies);
        }

        if (options.Headless && options.Screenshot != null)
        {
            error.WriteLine("GutRush: --screenshot needs the window; ignored with --headless");
        }

        Replay? replay = null;
        if (options.Replay != null)
        {
            if (!TryReadReplay(options.Replay, out replay, out var bad))
            {
                error.WriteLine($"GutRush: {bad}");
                return ExitCodes.BadCommandLine;
            }

            if (!options.WindowGiven)
            {
                // The size it was recorded in, not the one the player left the window at.
                options.Width = replay!.Width;
                options.Height = replay.Height;
                options.WindowGiven = true;
            }
        }

        string dataFolder = AppPaths.DataFolder(options.DataDir);
        // A second game on the same folder reads it but writes nothing, not even its log: the two
        // would rename each other's saves and logs away.
        using var dataLock = options.Fresh || options.Walkthrough != null ? null : DataFolderLock.TryTake(dataFolder, out secondInstance);
        // A scripted walkthrough is a check, not a game: it leaves the data folder as it found it.
        bool fresh = options.Fresh || secondInstance || options.Walkthrough != null;
        // A fresh start leaves the data folder as it found it: no preferences, no log file.
        log = new Log(fresh ? null : Path.Combine(dataFolder, "gutrush.log"), console: false);
        // Warnings and errors go to stderr. Of the rest, the console gets the game's notices (a screenshot or a
        // replay saved, a result), and the debug lines only when asked: they are for the log file. Headless runs
        // keep stdout for their results.
        bool window = !options.Headless;
        log.Written += line =>
        {
            if (line.Level != LogLevel.Info)
            {
                error.WriteLine($"{(line.Level == LogLevel.Error ? "error" : "warning")}: {line.Text}");
            }
            else if (window && (line.Notice || options.Verbose))
            {
                output.WriteLine(line.Text);
            }
        };

        // The display and its OpenGL are checked on a worker while the level data is read; the window takes the answer.
        using var displayAhead = window ? DisplayCheck.ReserveAhead() : null;
        var game = GameBuilder.Build(Setup(options, contentRoot, dataFolder, log, secondInstance));
        var runtime = game.Runtime;
        var source = game.Source;
        var listErrors = new List<string>(game.InstallErrors);

        var scenes = runtime.Scenes;
        string? start = null;
        string? wanted = options.TranslateLevel ?? options.Scene;
        if (wanted != null)
        {
            if (scenes.Resolve(wanted) == null)
            {
                var names = string.Join(", ", scenes.BuildList.Select(e => e.Name));
                error.WriteLine($"GutRush: unknown scene '{wanted}' (the build list has: {(names.Length > 0 ? names : "no scenes")})");
                return ExitCodes.BadCommandLine;
            }

            start = wanted;
        }
        else if (replay != null)
        {
            start = replay.Scene;
        }
        else if (scenes.BuildList.Count > 0)
        {
            start = scenes.BuildList[0].Name;
        }
        else if (listErrors.Count == 0)
        {
            listErrors.Add($"{Path.Combine(contentRoot, BuildList.FileName)}: the build list has no scenes");
        }

        if (start != null)
        {
            // Loads at the start of the first frame, as any scene load does.
            scenes.Load(start);
            // In the window the first scene is read on a worker while the window opens, and then the
            // first level ("1" in the build list) while the splash and the menus play, so neither
            // load stalls the frame it happens in.
            var firstLevel = scenes.Resolve(FirstLevelAlias);
            var first = scenes.Resolve(start);
            if (!options.Headless && listErrors.Count == 0 && first != null)
            {
                source.PrepareAhead(firstLevel == null || firstLevel.Name == first.Name ? new[] { first.Name } : new[] { first.Name, firstLevel.Name });
            }
        }

        bool languagePending = language != null;
        // Every driver below steps the game through this one frame.
        var frame = new GameFrame(runtime).After(() =>
        {
            // The game manager picks its own language when it starts; the command line's wins after that.
            if (languagePending && GameContent.TrySetLanguage(runtime, language!.Value))
            {
                languagePending = false;
            }
        });

        try
        {
            if (options.Headless)
            {
                if (listErrors.Count > 0)
                {
                    foreach (var e in listErrors)
                    {
                        error.WriteLine($"error: {e}");
                    }

                    return ExitCodes.ContentError;
                }

                if (options.TranslateLevel != null)
                {
                    return RunTranslateLevel(frame, options.TranslateLevel, output, error, translateLevelBudget);
                }

                return options.Walkthrough != null
                    ? RunWalkthrough(frame, options.Walkthrough, output)
                    : RunHeadless(frame, options.Frames ?? DefaultHeadlessFrames);
            }

            StartupTimes.Add(StartupTimes.Phase.Content, contentStart);
            // The font files are read on a worker while the window opens; the host bakes them after.
            FontSet.ReadAhead(DesktopHost.FontsFolder(contentRoot));
            long windowStart = StartupTimes.Now;
            var windowOptions = KeptWindow.Choose(runtime.Preferences, options);
            // A fresh run keeps no icon raster in the data folder either.
            windowOptions.IconCache = options.Fresh ? null : new RasterCache(DesktopHost.RasterCacheFolder(dataFolder), log.Warning);
            windowOptions.DisplayAhead = displayAhead;
            using var gameWindow = GameWindow.Open(windowOptions);
            StartupTimes.Add(StartupTimes.Phase.Window, windowStart);
            using var host = new DesktopHost(runtime, gameWindow, contentRoot, options.Mute, game: frame) { FrameLimitOverride = options.Fps };
            if (listErrors.Count > 0)
            {
                host.ShowErrors("The level data cannot be read (the errors are in the log too):", listErrors);
            }
            else if (replay != null)
            {
                if (scenes.Resolve(replay.Scene) == null)
                {
                    error.WriteLine($"GutRush: the replay's scene '{replay.Scene}' is not in the build list");
                    return ExitCodes.BadCommandLine;
                }

                host.PlayReplay(replay);
            }
            else if (!runtime.Fresh)
            {
                host.RaceGhosts();
            }

            if (options.Watch)
            {
                host.Watch(start);
            }

            host.Designer.Allowed = Presentation.DesignerView.IsAllowed(Presentation.DesignerView.DevelopmentBuild, options.Designer);

            if (secondInstance)
            {
                host.ShowNotice("Another GutRush is running: this one saves nothing");
            }

            // With --verbose each scene's first frame is said too: the startup bench times the player's path by them.
            Action<string> sayScene = output.WriteLine;
            if (options.Verbose)
            {
                StartupTimes.SceneShown += sayScene;
            }

            int exit;
            try
            {
                exit = host.Run(options.Frames, options.Screenshot);
            }
            finally
            {
                StartupTimes.SceneShown -= sayScene;
            }

            KeptWindow.Keep(runtime.Preferences, gameWindow);
            return exit;
        }
        finally
        {
            runtime.Shutdown();
        }
    }

    /// <summary>A replay file for the window: checked whole as a walkthrough, and one with a seed, a scene and recorded frames.</summary>
    public static bool TryReadReplay(string path, out Replay? replay, out string problem)
    {
        replay = null;
        problem = "";
        if (WalkthroughFile.Read(path, out var problems) is not { } script)
        {
            problem = "replay " + problems[0] + (problems.Count > 1 ? $" (and {problems.Count - 1} more)" : "");
            return false;
        }

        var header = script.Header;
        if (header == null || !script.Steps.Exists(s => s.Kind == StepKind.Frames))
        {
            problem = $"replay {path}: not a replay (a walkthrough with \"seed\", \"scene\" and a \"frames\" step; plain walkthroughs play with --walkthrough)";
            return false;
        }

        foreach (var s in script.Steps)
        {
            if (s.Kind == StepKind.Frames) header.Frames.AddRange(s.Frames);
        }

        replay = header;
        return true;
    }

    /// <summary>The build list's name for the first level, as the home's start button asks for it.</summary>
    public const string FirstLevelAlias = "1";

    private static string FindContent(Options options)
    {
        if (options.ContentDir == null)
        {
            return ContentLocator.FindContentRoot();
        }

        string root = Path.GetFullPath(options.ContentDir);
        if (!Directory.Exists(root))
        {
            throw new HostException(ExitCodes.ContentError, $"content folder not found: {root}");
        }

        return root;
    }

    private static int RunHeadless(GameFrame frame, int frames)
    {
        for (int i = 0; i < frames && !frame.Runtime.QuitRequested; i++)
        {
            frame.Step(HeadlessDelta);
            // The scene manager has logged the errors (to stderr); a half-started level is no result.
            if (frame.SceneFailed)
            {
                return ExitCodes.ContentError;
            }
        }

        return ExitCodes.Ok;
    }

    /// <summary>How long --translate-level waits for its fetches in all, however slow the service is.</summary>
    public static readonly TimeSpan TranslateLevelBudget = TimeSpan.FromMinutes(10);

    // The developer's refresh of a level's translations: the level pass asks for what the locale lacks;
    // the translator holds back fetches past its waiting bound, so the pass runs again while it was held
    // back and still got requests out. The level stands still meanwhile (time scale 0): only the fetches move.
    private static int RunTranslateLevel(GameFrame frame, string scene, TextWriter output, TextWriter error, TimeSpan budget)
    {
        var runtime = frame.Runtime;
        if (runtime.Fresh)
        {
            // A fresh run writes nothing, and this command is for writing the locale.
            error.WriteLine("GutRush: --translate-level saves the fetched translations; it cannot run with --fresh");
            return ExitCodes.BadCommandLine;
        }

        frame.Step(HeadlessDelta);
        if (frame.SceneFailed)
        {
            return ExitCodes.ContentError;
        }

        if (GameSingletons.Of(runtime).Translator is not { } translator || !Component.Exists(translator))
        {
            error.WriteLine($"GutRush: --translate-level: the scene '{scene}' has no Translator (it comes with the GameManager)");
            return ExitCodes.ContentError;
        }

        runtime.Time.TimeScale = 0f;
        var keys = LevelKeys();
        int missing = Missing(translator, keys);
        int before = missing;
        if (missing > 0 && !translator.FetchingOn)
        {
            error.WriteLine($"GutRush: --translate-level: {missing} translation(s) are missing and fetching is off (give --translate-host URL)");
            return ExitCodes.BadCommandLine;
        }

        var clock = System.Diagnostics.Stopwatch.StartNew();
        bool outOfTime = false;
        while (missing > 0 && !outOfTime)
        {
            int sentBefore = translator.requestsSent;
            Translator.TranslateLevel();
            while (translator.Fetching && !outOfTime)
            {
                frame.Step(HeadlessDelta);
                // With a request out there is nothing to step for until it ends: wait on it, not on a clock.
                var remaining = budget - clock.Elapsed;
                if (translator.Fetching && remaining > TimeSpan.Zero)
                {
                    runtime.Http.WaitForFinished(remaining);
                }

                outOfTime = clock.Elapsed >= budget;
            }

            int sent = translator.requestsSent - sentBefore;
            int left = Missing(translator, keys);
            bool heldBack = missing > sent;
            missing = left;
            if (!heldBack || sent == 0)
            {
                break;
            }
        }

        // Saving stops a fetch still under way: what it would have brought counts as failed.
        bool saved = translator.SaveData();
        missing = Missing(translator, keys);
        string late = outOfTime ? $" (stopped waiting after {budget.TotalSeconds:0} s)" : "";
        output.WriteLine($"translate-level {scene}: {keys.Count} translations looked up, {before - missing} added, {missing} failed, {translator.requestsSent} request(s){late}");
        if (!saved)
        {
            // Fetched but not kept is not a refresh: the log line above says why the file could not be written.
            error.WriteLine($"GutRush: --translate-level: the translations could not be saved to {Path.Combine(runtime.DataFolder, Translator.FileName)}");
            return ExitCodes.ContentError;
        }

        return missing == 0 ? ExitCodes.Ok : ExitCodes.ContentError;
    }

    // The locale keys the level pass looks up: each English phrase of the scene's conversations in every language it asks.
    private static HashSet<int> LevelKeys()
    {
        var keys = new HashSet<int>();
        foreach (var dialog in Translator.FindDialogs())
        {
            foreach (var phrase in dialog.engPhrases)
            {
                if (phrase == null)
                {
                    continue;
                }

                for (var l = GameManager.Language.IT; l <= GameManager.Language.CS; l++)
                {
                    keys.Add(Translator.Hash(phrase + GameManager.GetLocale(l)));
                }
            }
        }

        return keys;
    }

    private static int Missing(Translator translator, HashSet<int> keys)
    {
        int missing = 0;
        foreach (int key in keys)
        {
            if (!translator.library.TryGetValue(key, out var text) || text.Length == 0)
            {
                missing++;
            }
        }

        return missing;
    }

    // The one place scripted play-throughs and replays enter. The runner steps the first frame itself (the scene
    // loads, the game manager starts and picks its language); the frame's own work puts the command line's
    // language in its place before any scripted step.
    private static int RunWalkthrough(GameFrame frame, string path, TextWriter output)
    {
        int code = WalkthroughRunner.RunFromLoad(frame, path, output);
        return code switch
        {
            WalkthroughRunner.ErrorsLogged => ExitCodes.Unexpected,
            WalkthroughRunner.SceneFailed => ExitCodes.ContentError,
            WalkthroughRunner.BadFile => ExitCodes.BadCommandLine,
            WalkthroughRunner.NotAsWritten => ExitCodes.NotAsWritten,
            _ => code,
        };
    }
}
