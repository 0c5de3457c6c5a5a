using System.Reflection;
using GutRush.Desktop.Cli;
using GutRush.Desktop.Host;
using GutRush.Engine;
using GutRush.Engine.Content;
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

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (!Options.TryParse(args, out var options, out string problem))
        {
            error.WriteLine($"GutRush: {problem}");
            return ExitCodes.BadCommandLine;
        }

        if (options.Help)
        {
            output.WriteLine(Options.Usage);
            return ExitCodes.Ok;
        }

        Log? log = null;
        try
        {
            return Launch(options, output, error, out log);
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

    /// <summary>The game's own content checks on top of the loader's; they only warn.</summary>
    public static IContentRule[] ContentRules => [new InteractObjectRule(), new SimpleTriggerRule(), new LocaleRule(), new HazardAndPuzzleRule()];

    /// <summary>
    /// Where missing translations come from when neither the player nor the command line says: the public
    /// default for play, nowhere for a scripted run, which must give the same result on any machine.
    /// </summary>
    public static string TranslateDefault(Options options) => options.Walkthrough != null ? TranslateHost.Off : TranslateHost.PublicDefault;

    /// <summary>The language for a locale code of the command line (case does not matter), or false.</summary>
    public static bool TryLanguage(string code, out GameManager.Language language)
    {
        foreach (var value in Enum.GetValues<GameManager.Language>())
        {
            if (string.Equals(GameManager.GetLocale(value), code, StringComparison.OrdinalIgnoreCase))
            {
                language = value;
                return true;
            }
        }

        language = default;
        return false;
    }

    private static int Launch(Options options, TextWriter output, TextWriter error, out Log? log)
    {
        long contentStart = StartupTimes.Now;
        log = null;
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

        string dataFolder = AppPaths.DataFolder(options.DataDir);
        // A fresh start leaves the data folder as it found it: no preferences, no log file.
        log = new Log(options.Fresh ? null : Path.Combine(dataFolder, "gutrush.log"), console: false);
        // Warnings and errors go to stderr; headless runs keep stdout for their results.
        bool window = !options.Headless;
        log.Written += line =>
        {
            if (line.Level != LogLevel.Info)
            {
                error.WriteLine($"{(line.Level == LogLevel.Error ? "error" : "warning")}: {line.Text}");
            }
            else if (window)
            {
                output.WriteLine(line.Text);
            }
        };

        var runtime = new Runtime(new RuntimeOptions
        {
            Seed = options.Seed ?? Environment.TickCount,
            DataFolder = dataFolder,
            Log = log,
            Preferences = new Preferences(options.Fresh ? null : Path.Combine(dataFolder, PreferencesFile), log),
            Fresh = options.Fresh,
        });

        string? translateHost = TranslateHost.Override(options.TranslateHost, Environment.GetEnvironmentVariable(TranslateHost.EnvironmentVariable), out var hostProblem);
        if (hostProblem != null)
        {
            log.Warning(hostProblem);
        }

        TranslateHost.Configure(runtime, translateHost, TranslateDefault(options));

        // Without a publisher side every call fails quietly, as in a build with no SDK.
        runtime.Publisher = options.PublisherOff ? new NoPublisherBridge() : new Publisher.DesktopPublisher(runtime, contentRoot);

        if (options.Walkthrough != null)
        {
            // A script plays on at once; a card waiting for a key would hold the level still.
            SavedGame.Played(runtime.Preferences);
        }

        var source = new ContentSceneSource(contentRoot, ComponentAssemblies);
        var listErrors = new List<string>();
        if (!source.Install(runtime))
        {
            listErrors.AddRange(source.Loader.Registry.Errors);
            listErrors.AddRange(source.Loader.ReadBuildList().Errors.Select(e => e.ToString()));
        }

        var scenes = runtime.Scenes;
        string? start = null;
        if (options.Scene != null)
        {
            if (scenes.Resolve(options.Scene) == null)
            {
                var names = string.Join(", ", scenes.BuildList.Select(e => e.Name));
                error.WriteLine($"GutRush: unknown scene '{options.Scene}' (the build list has: {(names.Length > 0 ? names : "no scenes")})");
                return ExitCodes.BadCommandLine;
            }

            start = options.Scene;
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
        }

        bool languagePending = language != null;
        void ApplyLanguage()
        {
            // The game manager picks its own language when it starts; the command line's wins after that.
            // A manager left over from an earlier runtime in this process (tests run several) is not ours.
            if (languagePending && GameManager.instance is { } manager && Component.Exists(manager) && manager.SceneObject.Runtime == runtime)
            {
                manager.data.language = language!.Value;
                languagePending = false;
                // The scene's words woke up in the manager's own language: off and on, they take the new one.
                foreach (var words in runtime.FindComponents<VariableLanguage>())
                {
                    if (!words.Enabled) continue;
                    words.Enabled = false;
                    words.Enabled = true;
                }
            }
        }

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

                return options.Walkthrough != null
                    ? RunWalkthrough(runtime, options.Walkthrough, output, ApplyLanguage)
                    : RunHeadless(runtime, options.Frames ?? DefaultHeadlessFrames, ApplyLanguage);
            }

            StartupTimes.Add(StartupTimes.Phase.Content, contentStart);
            long windowStart = StartupTimes.Now;
            var windowOptions = KeptWindow.Choose(runtime.Preferences, options);
            // A fresh run keeps no icon raster in the data folder either.
            windowOptions.IconCache = options.Fresh ? null : new RasterCache(DesktopHost.RasterCacheFolder(dataFolder), log.Warning);
            using var gameWindow = GameWindow.Open(windowOptions);
            StartupTimes.Add(StartupTimes.Phase.Window, windowStart);
            using var host = new DesktopHost(runtime, gameWindow, contentRoot, options.Mute) { AfterStep = ApplyLanguage, FrameLimitOverride = options.Fps };
            if (listErrors.Count > 0)
            {
                host.ShowErrors("The level data cannot be read (the errors are in the log too):", listErrors);
            }

            int exit = host.Run(options.Frames, options.Screenshot);
            KeptWindow.Keep(runtime.Preferences, gameWindow);
            return exit;
        }
        finally
        {
            runtime.Shutdown();
        }
    }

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

    private static int RunHeadless(Runtime runtime, int frames, Action afterStep)
    {
        for (int i = 0; i < frames && !runtime.QuitRequested; i++)
        {
            runtime.Step(HeadlessDelta);
            afterStep();
            // The scene manager has logged the errors (to stderr); a half-started level is no result.
            if (runtime.Scenes.LastErrors.Count > 0)
            {
                return ExitCodes.ContentError;
            }
        }

        return ExitCodes.Ok;
    }

    // The one place scripted play-throughs enter; the runner steps the game itself and prints its result line.
    // It knows nothing of the command line, so the first frame runs here: the scene loads, the game manager
    // starts and picks its language, and the command line's language replaces it before any scripted step.
    private static int RunWalkthrough(Runtime runtime, string path, TextWriter output, Action applyLanguage)
    {
        runtime.Step(WalkthroughRunner.Delta);
        if (runtime.Scenes.LastErrors.Count > 0)
        {
            return ExitCodes.ContentError;
        }

        applyLanguage();
        int code = WalkthroughRunner.Run(runtime, path, output);
        return code == WalkthroughRunner.ErrorsLogged ? ExitCodes.Unexpected : code;
    }
}
