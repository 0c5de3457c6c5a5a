/*
 * Checks whether memory keeps growing as scenes replace each other in a real window. Run reads the
 * load count and turns a HostException into its exit code. Measure opens the window, starts the
 * runtime, and drives both through a DesktopHost, sampling memory at chosen loads; ResidentMb
 * collects garbage before each reading.
 */
using System.Diagnostics;
using System.Globalization;
using GutRush.Desktop;
using GutRush.Desktop.Host;
using GutRush.Engine;
using GutRush.Engine.Content;
using GutRush.Engine.Services;
using GutRush.Game.Core;

namespace GutRush.Bench;

/// <summary>
/// Level1 and MainMenu loaded in turn, 50 loads in one window, a second of frames each: resident memory
/// after the 5th and the 50th load. A leak across restarts shows as growth between the two.
/// </summary>
public static class MemoryBench
{
    public static int Run(string[] args)
    {
        // NumberStyles.None accepts digits only. Anything under 5 falls back to 50, because the
        // growth figure needs the sample taken at load 5.
        int loads = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 5 ? n : 50;
        try
        {
            return Measure(loads);
        }
        catch (HostException e)
        {
            Console.Error.WriteLine($"GutRush.Bench: {e.Message}");
            return e.ExitCode;
        }
    }

    private static int Measure(int loads)
    {
        string content = ContentLocator.FindContentRoot();
        using var window = GameWindow.Open(new WindowOptions { VSync = false, Title = "GutRush memory bench" });
        var runtime = BenchRuntime.Start(content, "memory");
        if (runtime == null)
        {
            return ExitCodes.ContentError;
        }

        // Declared after the window, so it is disposed before it.
        using var host = new DesktopHost(runtime, window, content, mute: true);
        double rss5 = 0, rssLast = 0;
        for (int load = 1; load <= loads && !window.ShouldClose; load++)
        {
            runtime.Scenes.Load(load % 2 == 1 ? "Level1" : "MainMenu");
            for (int f = 0; f < 60; f++)
            {
                host.RunFrame(1f / 60f);
            }

            if (load == 5 || load == loads || load % 10 == 0)
            {
                double rss = ResidentMb();
                Console.WriteLine(FormattableString.Invariant(
                    $"load {load}: rss {rss:F1} MB, managed {GC.GetTotalMemory(false) / 1048576.0:F1} MB, textures {host.Textures.LiveTextureCount} ({host.Textures.TextureBytes / 1048576.0:F1} MB), roots {runtime.AllRoots.Count}"));
                if (load == 5)
                {
                    rss5 = rss;
                }

                // Keeps the latest sample, so closing the window early still leaves a last value.
                rssLast = rss;
            }
        }

        Console.WriteLine(FormattableString.Invariant($"memory_rss_mb_5: {rss5:F1}"));
        Console.WriteLine(FormattableString.Invariant($"memory_rss_mb_{loads}: {rssLast:F1}"));
        // Going from 200 to 210 MB prints 5.0. If no fifth load was reached, rss5 is 0 and so is
        // the growth, which avoids dividing by zero.
        Console.WriteLine(FormattableString.Invariant($"memory_growth_pct: {(rss5 > 0 ? (rssLast - rss5) * 100 / rss5 : 0):F1}"));
        runtime.Shutdown();
        return ExitCodes.Ok;
    }

    private static double ResidentMb()
    {
        // The second collection frees objects that were only waiting for their finalizers to run.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var process = Process.GetCurrentProcess();
        return process.WorkingSet64 / 1048576.0;
    }
}
