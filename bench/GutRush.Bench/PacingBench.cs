/*
 * Compares the CPU time the desktop host spends on two scenes with that of a plain raylib loop
 * drawing the same shapes. Run reads the options and turns a HostException into an exit code;
 * Measure opens one window and takes each scene through three steps in a fixed order. HostSide
 * times the host's own loop, Record captures one more host frame through the static
 * Quads.Recorder, and BareSide replays that capture in the same window. CPU seconds are summed
 * over both scenes for the final ratio, and Percentile reduces the frame intervals.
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
    private const string Usage = "pacing [--seconds S] [--fps N]";

    public static int Run(string[] args)
    {
        double seconds = 10;
        int fps = 60;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            // The number is checked before the option's name, so both options need a value above
            // zero, with a point as the decimal sign whatever the machine's culture.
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
            return Measure(seconds, fps);
        }
        catch (HostException e)
        {
            Console.Error.WriteLine($"GutRush.Bench: {e.Message}");
            return e.ExitCode;
        }
    }

    private static int Measure(double seconds, int fps)
    {
        string content = ContentLocator.FindContentRoot();
        using var window = GameWindow.Open(new WindowOptions { Title = "GutRush pacing bench" });
        var runtime = BenchRuntime.Start(content, "pacing");
        if (runtime == null)
        {
            return ExitCodes.ContentError;
        }

        // Declared after the window and so disposed before it, on the early ways out as well.
        using var host = new DesktopHost(runtime, window, content, mute: true) { FrameLimitOverride = fps };
        Console.WriteLine($"window: {window.Width}x{window.Height}, limit: {fps} frames a second, {seconds:0.#} s a side");
        double hostCpu = 0, bareCpu = 0;
        var hostIntervals = new List<double>();
        foreach (string scene in new[] { "MainMenu", "Level1" })
        {
            runtime.Scenes.Load(scene);
            // 90 steps of 1/60 s are 1.5 s of game time, run before the clock starts so that
            // loading does not count against the host.
            for (int i = 0; i < 90; i++)
            {
                host.RunFrame(1f / 60f); // load, start, rasterise what the scene shows
            }

            var (cpu, intervals) = HostSide(host, window, seconds);
            // Comes after HostSide has taken its CPU reading, so the cost of recording is in
            // neither side's figure.
            var frame = Record(host);
            var (bare, bareIntervals) = BareSide(frame, window, seconds, fps);
            hostCpu += cpu;
            bareCpu += bare;
            hostIntervals.AddRange(intervals);
            Console.WriteLine(FormattableString.Invariant(
                $"{scene}: host {intervals.Count / seconds:F1} frames/s, cpu {cpu:F2} s, p99 {Percentile(intervals, 0.99):F2} ms | raylib {bareIntervals.Count / seconds:F1} frames/s, cpu {bare:F2} s, p99 {Percentile(bareIntervals, 0.99):F2} ms | {frame.Count} shapes"));
        }

        // The ratio is taken over the sums, so the dearer scene weighs more: 3 s against 2 s
        // prints 1.500. With no measurable raylib time it prints 0 and avoids the division.
        Console.WriteLine(FormattableString.Invariant($"pacing_cpu_vs_raylib: {(bareCpu > 0 ? hostCpu / bareCpu : 0):F3}"));
        Console.WriteLine(FormattableString.Invariant($"pacing_frame_ms_p99: {Percentile(hostIntervals, 0.99):F2}"));
        runtime.Shutdown();
        return ExitCodes.Ok;
    }

    // The host's own loop: a frame, then the pacer, with real time stepping the game.
    private static (double Cpu, List<double> Intervals) HostSide(DesktopHost host, GameWindow window, double seconds)
    {
        // Room for 200 frames a second, so at the default limit the list need not grow while it is
        // being timed.
        var intervals = new List<double>((int)(seconds * 200));
        var process = Process.GetCurrentProcess();
        process.Refresh();
        // Adds up the process's threads on all cores, so it can exceed the wall-clock time.
        var cpu0 = process.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (clock.Elapsed.TotalSeconds < seconds && !window.ShouldClose)
        {
            double now = clock.Elapsed.TotalSeconds;
            host.RunFrame((float)(now - last));
            host.Pacer.EndFrame(background: false);
            // Zero marks the first pass, which has no earlier frame to measure from. An interval
            // runs from one frame's start to the next, so it includes the pacer's wait.
            if (last > 0)
            {
                intervals.Add((now - last) * 1000);
            }

            last = now;
        }

        process.Refresh();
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
            // The recorder is static: left set after an exception, it would still be in place for
            // later frames.
            Quads.Recorder = null;
        }

        return recorded;
    }

    private static (double Cpu, List<double> Intervals) BareSide(List<RecordedQuad> frame, GameWindow window, double seconds, int fps)
    {
        var shapes = frame.ToArray();
        var intervals = new List<double>((int)(seconds * 200));
        var process = Process.GetCurrentProcess();
        // Here raylib itself waits, inside EndDrawing, where the host side calls its pacer.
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
                Rlgl.DisableBackfaceCulling();
                foreach (ref readonly var s in shapes.AsSpan())
                {
                    Quads.Replay(in s);
                }

                // rlgl gathers vertices and draws them under the state in force at the flush, so
                // this must come before culling is turned on again, or shapes wound the other way
                // would be dropped.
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
            // Zero lifts the limit. The host draws the next scene in this same window, and
            // raylib's wait would come on top of its pacer's.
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

        // Sorts a copy, so the caller's list keeps its order. The index is rounded down: 250
        // values at 0.99 give index 247, the 248th smallest. Min keeps a share of 1 on the last
        // value.
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(share * sorted.Length))];
    }
}
