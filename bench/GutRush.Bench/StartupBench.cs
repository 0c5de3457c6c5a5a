using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using GutRush.Desktop.Host;
using Raylib_cs;

namespace GutRush.Bench;

/// <summary>
/// How long a player waits for the main menu: the game started as a new process ten times after a warm-up,
/// timed from outside (process start to its first-frame log line) and by itself (the same span, with the
/// breakdown by phase), beside a bare raylib program that opens a window and presents one frame; and the
/// player's path, to the splash's first frame and to the menu's with the agreement kept.
/// </summary>
public static partial class StartupBench
{
    private const string Usage = "startup [--runs N] [--exe PATH] [--data-dir DIR]";
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(60);

    public static int Run(string[] args)
    {
        int runs = 10;
        string? exe = null, data = null;
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--runs" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out runs) && runs > 0: i++; break;
                case "--exe" when value != null: exe = Path.GetFullPath(value); i++; break;
                case "--data-dir" when value != null: data = Path.GetFullPath(value); i++; break;
                default:
                    Console.Error.WriteLine($"usage: {Usage}");
                    return ExitCodes.BadCommandLine;
            }
        }

        var game = exe != null ? new Launch(exe, []) : GameBesideTheBench();
        // One data folder for all runs, as a player has: whatever the game keeps there is warm after the first start.
        bool ownData = data == null;
        data ??= Directory.CreateTempSubdirectory("gutrush-startup-").FullName;
        try
        {
            // The startup line is a debug line: on the console with --verbose only.
            string[] gameArgs = ["--scene", "MainMenu", "--frames", "1", "--mute", "--verbose", "--data-dir", data];
            Console.WriteLine($"game: {game.File} {string.Join(' ', game.Prefix)}");
            var gameRuns = Measure(game, gameArgs, runs, "game");
            var bareRuns = Measure(new Launch(Environment.ProcessPath!, ["startup-raylib"]), [], runs, "raylib");
            // The player's path: no scene named, so the build list's first (the splash) is the first frame.
            // The splash switches the debug log off, so these runs give no first-frame line: they are timed to their exit.
            var playerRuns = Measure(game, ["--frames", "1", "--mute", "--verbose", "--data-dir", data], runs, "player", needLine: false);
            var menuRuns = MeasureMenu(game, runs);
            if (gameRuns == null || bareRuns == null || playerRuns == null || menuRuns == null)
            {
                return ExitCodes.Unexpected;
            }

            double outside = Median(gameRuns.Select(r => r.OutsideMs));
            double bare = Median(bareRuns.Select(r => r.OutsideMs));
            Console.WriteLine(FormattableString.Invariant($"startup_first_frame_ms_median: {outside:F0}"));
            Console.WriteLine(FormattableString.Invariant($"startup_first_frame_ms_median_by_the_game: {Median(gameRuns.Select(r => r.InsideMs)):F0}"));
            foreach (string phase in gameRuns[0].Phases.Keys)
            {
                Console.WriteLine(FormattableString.Invariant($"startup_{phase}_ms_median: {Median(gameRuns.Select(r => r.Phases.GetValueOrDefault(phase))):F0}"));
            }

            Console.WriteLine(FormattableString.Invariant($"startup_exit_ms_median: {Median(gameRuns.Select(r => r.ExitMs)):F0}"));
            Console.WriteLine(FormattableString.Invariant($"raylib_first_frame_ms_median: {bare:F0}"));
            foreach (string phase in bareRuns[0].Phases.Keys)
            {
                Console.WriteLine(FormattableString.Invariant($"raylib_{phase}_ms_median: {Median(bareRuns.Select(r => r.Phases.GetValueOrDefault(phase))):F0}"));
            }

            Console.WriteLine(FormattableString.Invariant($"startup_vs_raylib: {outside / bare:F2} ({outside - bare:F0} ms more)"));
            // Less what the menu runs took from their first frame to their exit.
            double player = Median(playerRuns.Select(r => r.ExitMs)) - Median(gameRuns.Select(r => r.ExitMs - r.OutsideMs));
            Console.WriteLine(FormattableString.Invariant($"startup_player_splash_first_frame_ms_median: {player:F0} (process start to the splash's first frame, from the exit less the menu runs' first frame to exit; {player / bare:F2}x raylib)"));
            Console.WriteLine(FormattableString.Invariant($"startup_player_menu_first_frame_ms_median: {Median(menuRuns.Select(r => r.OutsideMs)):F0} (process start to the menu's first frame, the agreement kept; by the game {Median(menuRuns.Select(r => r.InsideMs)):F0}; the splash waits {SplashSeconds} s of it)"));
            return 0;
        }
        finally
        {
            if (ownData)
            {
                Directory.Delete(data, recursive: true);
            }
        }
    }

    /// <summary>The bare program: a window, one cleared frame on screen, the same log line, gone.</summary>
    public static int RaylibBaseline(string[] args)
    {
        StartupTimes.MainEntered();
        long start = StartupTimes.Now;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The game's window flags.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "raylib baseline");
        StartupTimes.Add(StartupTimes.Phase.Window, start);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.RayWhite);
        Raylib.EndDrawing();
        Console.WriteLine(StartupTimes.FirstFrameLine());
        Raylib.CloseWindow();
        return 0;
    }

    // The splash's own wait before the consent screen (VivoStart opens it after 2 s).
    private const int SplashSeconds = 2;

    /// <summary>
    /// Prefix holds the arguments that must come before the program's own, such as the dll's path
    /// when dotnet is the file to start.
    /// </summary>
    private sealed record Launch(string File, string[] Prefix);

    /// <summary>
    /// The player's path to the menu: started without a scene, on a data folder of its own that keeps the
    /// agreement to the policy, so the splash leads through the consent screen's kept answer to the menu.
    /// Timed to the menu's first-frame line, outside and by the game; the run is ended there.
    /// </summary>
    private static List<Sample>? MeasureMenu(Launch game, int runs)
    {
        string data = Directory.CreateTempSubdirectory("gutrush-startup-menu-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(data, "prefs.json"), """{ "ints": {}, "strings": { "consent.policyVersion": "1" } }""");
            var samples = new List<Sample>();
            int failed = 0;
            for (int i = -1; i < runs; i++)
            {
                var sample = MenuOnce(game, data, out string problem);
                if (sample == null)
                {
                    Console.Error.WriteLine($"startup bench: a menu run failed: {problem}");
                    if (++failed > runs / 2)
                    {
                        return null;
                    }
                }
                else if (i >= 0)
                {
                    samples.Add(sample);
                }
            }

            Console.WriteLine($"menu_failed_runs: {failed}");
            return samples;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static Sample? MenuOnce(Launch launch, string data, out string problem)
    {
        var start = new ProcessStartInfo(launch.File) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in launch.Prefix.Concat(["--mute", "--verbose", "--data-dir", data]))
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["GUTRUSH_TRANSLATE_HOST"] = "off";
        string menuLine = StartupTimes.SceneLinePrefix + "MainMenu ";
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        using var seen = new ManualResetEventSlim();
        double lineAt = -1;
        string? line = null;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null && line == null && e.Data.StartsWith(menuLine, StringComparison.Ordinal))
            {
                lineAt = clock.Elapsed.TotalMilliseconds;
                line = e.Data;
                seen.Set();
            }
        };
        var errors = process.StandardError.ReadToEndAsync();
        process.BeginOutputReadLine();
        bool shown = seen.Wait(RunTimeout);
        bool exited = process.HasExited;
        if (!exited)
        {
            // The menu is up: the player's wait is over, and so is the run.
            process.Kill(entireProcessTree: true);
        }

        process.WaitForExit();
        if (!shown || line == null)
        {
            problem = exited ? $"exit code {process.ExitCode} before the menu: {errors.Result.Trim()}" : $"no menu within {RunTimeout.TotalSeconds} s";
            return null;
        }

        var m = SceneLineShape().Match(line);
        if (!m.Success)
        {
            problem = $"unreadable line: {line}";
            return null;
        }

        problem = "";
        return new Sample(lineAt, double.Parse(m.Groups["ms"].Value, CultureInfo.InvariantCulture), -1, []);
    }

    /// <summary>
    /// All times are in milliseconds from process start: OutsideMs when the line reached the bench,
    /// InsideMs the total the program reports, ExitMs when it had ended. ExitMs therefore includes
    /// the time to the first frame.
    /// </summary>
    private sealed record Sample(double OutsideMs, double InsideMs, double ExitMs, Dictionary<string, double> Phases);

    private static Launch GameBesideTheBench()
    {
        string apphost = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "GutRush.Desktop.exe" : "GutRush.Desktop");
        // Prefers the native executable and falls back to running the dll through dotnet, which
        // must then be on the path.
        return File.Exists(apphost)
            ? new Launch(apphost, [])
            : new Launch("dotnet", [Path.Combine(AppContext.BaseDirectory, "GutRush.Desktop.dll")]);
    }

    private static List<Sample>? Measure(Launch launch, string[] args, int runs, string what, bool needLine = true)
    {
        var samples = new List<Sample>();
        int failed = 0;
        // The first start fills the disk cache and whatever the program keeps; it is not counted.
        for (int i = -1; i < runs; i++)
        {
            var sample = Once(launch, args, needLine, out string problem);
            if (sample == null)
            {
                // Said, counted and left out of the figures; a program that fails as often as it starts is no figure.
                Console.Error.WriteLine($"startup bench: a {what} run failed: {problem}");
                failed++;
                if (failed > runs / 2)
                {
                    return null;
                }
            }
            else if (i >= 0)
            {
                samples.Add(sample);
            }
        }

        Console.WriteLine($"{what}_failed_runs: {failed}");
        return samples;
    }

    private static Sample? Once(Launch launch, string[] args, bool needLine, out string problem)
    {
        var start = new ProcessStartInfo(launch.File)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in launch.Prefix.Concat(args))
        {
            start.ArgumentList.Add(a);
        }

        // A bench measures the game, never a web service: no missing phrase is fetched.
        start.Environment["GUTRUSH_TRANSLATE_HOST"] = "off";

        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        double lineAt = -1;
        string? line = null;
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null && e.Data.StartsWith(StartupTimes.LinePrefix, StringComparison.Ordinal) && line == null)
            {
                lineAt = clock.Elapsed.TotalMilliseconds;
                line = e.Data;
            }
        };
        var errors = process.StandardError.ReadToEndAsync();
        process.BeginOutputReadLine();
        if (!process.WaitForExit(RunTimeout))
        {
            process.Kill(entireProcessTree: true);
            problem = $"no exit within {RunTimeout.TotalSeconds} s";
            return null;
        }

        process.WaitForExit();
        double exitAt = clock.Elapsed.TotalMilliseconds;
        if (process.ExitCode == 0 && line == null && !needLine)
        {
            problem = "";
            return new Sample(-1, -1, exitAt, []);
        }

        if (process.ExitCode != 0 || line == null)
        {
            problem = $"exit code {process.ExitCode}, {(line == null ? "no first-frame line" : "")}: {errors.Result.Trim()}";
            return null;
        }

        var m = LineShape().Match(line);
        if (!m.Success)
        {
            problem = $"unreadable line: {line}";
            return null;
        }

        var phases = new Dictionary<string, double>();
        foreach (string part in m.Groups["phases"].Value.Split(", "))
        {
            var pair = part.Split(' ');
            phases[pair[0]] = double.Parse(pair[1], CultureInfo.InvariantCulture);
        }

        problem = "";
        return new Sample(lineAt, double.Parse(m.Groups["total"].Value, CultureInfo.InvariantCulture), exitAt, phases);
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        int n = sorted.Length;
        // An even count takes the mean of the two middle values: for 10 values, indexes 4 and 5.
        // The list must not be empty.
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    /// <summary>
    /// Matches the whole line. The total is digits only, and the phases are whatever stands between
    /// the parentheses.
    /// </summary>
    [GeneratedRegex(@"^startup: first frame (?<total>\d+) ms after the process started \((?<phases>[^)]*)\)$")]
    private static partial Regex LineShape();

    [GeneratedRegex(@"^startup: scene \S+ first frame (?<ms>\d+) ms after the process started$")]
    private static partial Regex SceneLineShape();
}
