/*
 * Compares the processor time the game's host uses with that of a plain raylib loop drawing the
 * same shapes at the same frame limit. For each scene Measure warms the host up, times it in
 * HostSide, captures one frame with Record and replays that frame in BareSide, in the same window.
 * The order matters: recording comes after the host's timing and before the replay that needs it.
 * The totals of the scenes give the ratio, and Level1 also supplies the software rendering
 * figures. If this process does not draw in software, SoftwareRun gets those from a child started
 * with the same arguments plus --soft-only.
 */
using System.Diagnostics;
using System.Globalization;
using GutRush.Desktop;
using GutRush.Desktop.Host;
using GutRush.Desktop.Presentation;
using GutRush.Engine;
using GutRush.Engine.Content;
using GutRush.Engine.Services;
using GutRush.Game.Core;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace GutRush.Bench;

/// <summary>
/// What the game costs a laptop at 60 frames a second: MainMenu and Level1 run through the host with its
/// pacer, each beside a bare raylib loop under SetTargetFPS(60) that replays the very shapes the host drew
/// in one of its frames. Process CPU time is compared, so the driver's threads count on both sides.
/// </summary>
public static class PacingBench
{
    private const string Usage = "pacing [--seconds S] [--fps N] [--msaa on|off] [--soft-only]";
    /// <summary>
    /// Mesa reads this variable to force its software renderer. It is set for the child process and
    /// not for this one.
    /// </summary>
    private const string SoftwareEnvironment = "LIBGL_ALWAYS_SOFTWARE";

    public static int Run(string[] args)
    {
        double seconds = 10;
        int fps = 60;
        bool msaa = false, softOnly = false;
        for (int i = 0; i < args.Length; i += 2)
        {
            if (args[i] == "--soft-only")
            {
                softOnly = true;
                // This option has no value, so the step back turns the loop's advance of two into
                // one.
                i--;
                continue;
            }

            // Any other value after --msaa falls through and ends in the usage message: "maybe"
            // fails as a number, and "4" parses but matches no case in the switch.
            if (args[i] == "--msaa" && i + 1 < args.Length && args[i + 1] is "on" or "off")
            {
                msaa = args[i + 1] == "on";
                continue;
            }

            if (i + 1 >= args.Length)
            {
                Console.Error.WriteLine($"usage: {Usage}");
                return ExitCodes.BadCommandLine;
            }

            // Both remaining options take a number above zero. The frame limit is cut to a whole
            // number, so 59.9 gives 59.
            if (!double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out double value) || value <= 0)
            {
                Console.Error.WriteLine($"usage: {Usage}");
                return ExitCodes.BadCommandLine;
            }

            switch (args[i])
            {
                case "--seconds": seconds = value; break;
                case "--fps": fps = (int)value; break;
                default:
                    Console.Error.WriteLine($"usage: {Usage}");
                    return ExitCodes.BadCommandLine;
            }
        }

        try
        {
            return Measure(seconds, fps, msaa, softOnly, args);
        }
        catch (HostException e)
        {
            Console.Error.WriteLine($"GutRush.Bench: {e.Message}");
            return e.ExitCode;
        }
    }

    private static int Measure(double seconds, int fps, bool msaa, bool softOnly, string[] args)
    {
        string content = ContentLocator.FindContentRoot();
        using var window = GameWindow.Open(new WindowOptions { Title = "GutRush pacing bench", Msaa = msaa });
        var runtime = BenchRuntime.Start(content, "pacing");
        if (runtime == null)
        {
            return ExitCodes.ContentError;
        }

        // Level1 as it plays, not behind the first start's how-to card.
        runtime.Preferences.SetInt(SavedGame.HowToPlayKey, 1);
        string renderer = window.Renderer ?? "unknown";
        bool software = IsSoftware(renderer);

        // The host's pacer gets the same limit that BareSide gives raylib, so both sides aim for
        // the same number of frames.
        using var host = new DesktopHost(runtime, window, content, mute: true) { FrameLimitOverride = fps };
        Console.WriteLine($"window: {window.Width}x{window.Height}, limit: {fps} frames a second, {seconds:0.#} s a side, multisampling {(msaa ? "on" : "off")}, renderer: {renderer}");
        double hostCpu = 0, bareCpu = 0;
        var hostIntervals = new List<double>();
        string? softLines = null;
        foreach (string scene in softOnly ? new[] { "Level1" } : new[] { "MainMenu", "Level1" })
        {
            runtime.Scenes.Load(scene);
            for (int i = 0; i < 90; i++)
            {
                host.RunFrame(1f / 60f); // load, start, rasterise what the scene shows
            }

            // Recording is kept out of the timed stretch, so its cost does not count against the
            // host.
            var (cpu, intervals) = HostSide(host, window, seconds);
            var frame = Record(host);
            var (bare, bareIntervals) = BareSide(frame, window, seconds, fps);
            hostCpu += cpu;
            bareCpu += bare;
            hostIntervals.AddRange(intervals);
            Console.WriteLine(FormattableString.Invariant(
                $"{scene}: host {intervals.Count / seconds:F1} frames/s, cpu {cpu:F2} s, p99 {Percentile(intervals, 0.99):F2} ms | raylib {bareIntervals.Count / seconds:F1} frames/s, cpu {bare:F2} s, p99 {Percentile(bareIntervals, 0.99):F2} ms | {frame.Count} shapes covering the window {Coverage(frame, window.Width, window.Height):F2} times"));
            // Stays null on a hardware renderer, which is what sends the full run to SoftwareRun
            // at the end.
            if (scene == "Level1" && software)
            {
                // CPU per frame counts every thread: on a software renderer the drawing is the driver's threads.
                softLines = FormattableString.Invariant(
                    $"pacing_soft_fps: {intervals.Count / seconds:F1}\npacing_soft_frame_ms_p99: {Percentile(intervals, 0.99):F2}\npacing_soft_cpu_ms_per_frame: {PerFrame(cpu, intervals.Count):F2} (raylib {PerFrame(bare, bareIntervals.Count):F2})");
            }
        }

        // The child's way out. It returns before the call to SoftwareRun, so a child does not
        // start another one.
        if (softOnly)
        {
            Console.WriteLine(softLines ?? "pacing_soft_fps: no software renderer here");
            runtime.Shutdown();
            return ExitCodes.Ok;
        }

        Console.WriteLine(FormattableString.Invariant($"pacing_cpu_vs_raylib: {(bareCpu > 0 ? hostCpu / bareCpu : 0):F3}"));
        Console.WriteLine(FormattableString.Invariant($"pacing_frame_ms_p99: {Percentile(hostIntervals, 0.99):F2}"));
        // The game is shut down before the software run starts, so the two do not compete for the
        // processor.
        runtime.Shutdown();
        Console.WriteLine(softLines ?? SoftwareRun(args));
        return ExitCodes.Ok;
    }

    private static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swiftshader", StringComparison.OrdinalIgnoreCase);

    // Overdraw: the shapes' area over the window's (clipped to it, as the rasteriser does).
    private static double Coverage(List<RecordedQuad> frame, int w, int h)
    {
        double area = 0;
        foreach (var q in frame)
        {
            // Each shape counts as its upright bounding box, cut to the window, so a rotated quad
            // counts for more than its own area. One box over the whole window and one over half
            // of it give 1.50; a box outside adds nothing.
            float x0 = Math.Clamp(MathF.Min(MathF.Min(q.P0.X, q.P1.X), MathF.Min(q.P2.X, q.P3.X)), 0, w);
            float x1 = Math.Clamp(MathF.Max(MathF.Max(q.P0.X, q.P1.X), MathF.Max(q.P2.X, q.P3.X)), 0, w);
            float y0 = Math.Clamp(MathF.Min(MathF.Min(q.P0.Y, q.P1.Y), MathF.Min(q.P2.Y, q.P3.Y)), 0, h);
            float y1 = Math.Clamp(MathF.Max(MathF.Max(q.P0.Y, q.P1.Y), MathF.Max(q.P2.Y, q.P3.Y)), 0, h);
            area += (x1 - x0) * (y1 - y0);
        }

        return w * h > 0 ? area / (w * h) : 0;
    }

    /// <summary>
    /// Milliseconds of processor time a frame, over all threads: 2.4 s over 600 frames is 4 ms.
    /// </summary>
    private static double PerFrame(double cpuSeconds, int frames) => frames > 0 ? cpuSeconds * 1000 / frames : 0;

    // A GPU here: Level1 again in a process of its own on Mesa's software renderer.
    private static string SoftwareRun(string[] args)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            psi.ArgumentList.Add(typeof(PacingBench).Assembly.Location);
        }

        psi.ArgumentList.Add("pacing");
        // The caller's options are passed on, so length, limit and multisampling match this run.
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }

        psi.ArgumentList.Add("--soft-only");
        psi.Environment[SoftwareEnvironment] = "1";
        using var child = Process.Start(psi)!;
        // Keeps the lines by prefix, so the figures printed in the --soft-only branch must go on
        // starting with pacing_soft_.
        var lines = child.StandardOutput.ReadToEnd().Split('\n').Where(l => l.StartsWith("pacing_soft_", StringComparison.Ordinal));
        child.WaitForExit();
        string found = string.Join('\n', lines);
        return found.Length > 0 ? found : $"pacing_soft_fps: the software run failed (exit {child.ExitCode})";
    }

    // The host's own loop: a frame, then the pacer, with real time stepping the game.
    private static (double Cpu, List<double> Intervals) HostSide(DesktopHost host, GameWindow window, double seconds)
    {
        // Room for 200 frames a second, so that the lists need not grow during the timing at
        // ordinary rates.
        var intervals = new List<double>((int)(seconds * 200));
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpu0 = process.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        double last = 0, stepped = 0;
        var steps = new List<double>(intervals.Capacity);
        var draws = new List<double>(intervals.Capacity);
        // Splits each frame in two: the time up to this callback is the step, and the rest of
        // RunFrame is the drawing.
        host.AfterStep = () => stepped = clock.Elapsed.TotalSeconds;
        while (clock.Elapsed.TotalSeconds < seconds && !window.ShouldClose)
        {
            double now = clock.Elapsed.TotalSeconds;
            host.RunFrame((float)(now - last));
            steps.Add((stepped - now) * 1000);
            draws.Add((clock.Elapsed.TotalSeconds - stepped) * 1000);
            // Called after the drawing time is taken, so the pacer's wait shows in the intervals
            // between frames but not in the drawing figures.
            host.Pacer.EndFrame(background: false);
            // The first pass has no earlier frame to measure from. From then on an interval runs
            // from start to start, waiting included.
            if (last > 0)
            {
                intervals.Add((now - last) * 1000);
            }

            last = now;
        }

        // Drops the cached process figures, so that the time read below is current. It sums all
        // threads and can exceed the seconds on the clock.
        process.Refresh();
        host.AfterStep = null;
        // Where a frame goes: the game's step (input included) and the drawing up to the swap.
        Console.WriteLine(FormattableString.Invariant(
            $"  host frame: step median {Percentile(steps, 0.5):F2} ms, p99 {Percentile(steps, 0.99):F2} ms; drawing median {Percentile(draws, 0.5):F2} ms, p99 {Percentile(draws, 0.99):F2} ms"));
        return ((process.TotalProcessorTime - cpu0).TotalSeconds, intervals);
    }

    private static List<RecordedQuad> Record(DesktopHost host)
    {
        var recorded = new List<RecordedQuad>(4096);
        Quads.Recorder = recorded;
        try
        {
            host.RunFrame(1f / 60f);
        }
        finally
        {
            Quads.Recorder = null;
        }

        return recorded;
    }

    private static (double Cpu, List<double> Intervals) BareSide(List<RecordedQuad> frame, GameWindow window, double seconds, int fps)
    {
        var shapes = frame.ToArray();
        var intervals = new List<double>((int)(seconds * 200));
        var process = Process.GetCurrentProcess();
        // EndDrawing now waits to hold this rate. The finally sets it back to 0, or raylib's wait
        // would add to the host's pacer in the next scene.
        Raylib.SetTargetFPS(fps);
        process.Refresh();
        var cpu0 = process.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        double last = 0;
        try
        {
            while (clock.Elapsed.TotalSeconds < seconds && !window.ShouldClose)
            {
                double now = clock.Elapsed.TotalSeconds;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                // With culling off, quads are drawn whichever way their corners wind.
                Rlgl.DisableBackfaceCulling();
                foreach (ref readonly var s in shapes.AsSpan())
                {
                    Quads.Replay(in s);
                }

                // rlgl collects shapes and draws them later, so the batch is flushed here, before
                // culling is switched back on.
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableBackfaceCulling();
                Raylib.EndDrawing();
                if (last > 0)
                {
                    intervals.Add((now - last) * 1000);
                }

                last = now;
            }
        }
        finally
        {
            Raylib.SetTargetFPS(0);
        }

        process.Refresh();
        return ((process.TotalProcessorTime - cpu0).TotalSeconds, intervals);
    }

    private static double Percentile(List<double> values, double share)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        // Sorts a copy, so the caller's list keeps its order. The value at position share × count
        // is taken, cut to a whole number: for 250 values and 0.99 that is index 247, the third
        // largest. The limit keeps a share of 1 inside the array.
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(share * sorted.Length))];
    }
}
