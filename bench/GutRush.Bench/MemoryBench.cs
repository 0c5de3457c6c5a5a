/*
 * Measures how much resident memory the game holds in one process, phase by phase and then over
 * repeated scene loads. Run settles the load count and hands over to Measure, which opens one
 * window, one runtime and one host and keeps them for the whole measurement, so memory left behind
 * by a scene stays visible in the later samples. Frames are stepped with a fixed 1/60 s, not by
 * the clock. The closing figures compare the last sample with the one at load 5, and with a bare
 * raylib window measured in a child process, whose last line of standard output is the number read
 * back.
 */
using System.Diagnostics;
using System.Globalization;
using GutRush.Desktop;
using GutRush.Desktop.Host;
using GutRush.Engine;
using GutRush.Engine.Content;
using GutRush.Engine.Services;
using GutRush.Game.Core;
using Raylib_cs;

namespace GutRush.Bench;

/// <summary>
/// Where the memory goes by phase (window, fonts, each scene's textures, decoded audio), then Level1 and
/// MainMenu loaded in turn, 50 loads in one window, a second of frames each: resident memory after the 5th
/// and the 50th load. A leak across restarts shows as growth between the two.
/// </summary>
public static class MemoryBench
{
    public static int Run(string[] args)
    {
        // The count is taken only if it is plain digits and at least 5, because the growth figure
        // needs the sample taken at load 5. Anything else, such as "4" or "-10", falls back to 50
        // without a message.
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
        MemoryPhases.Print("start");
        // Declared before the host, so it is disposed after it: the host goes while its window is
        // still open.
        using var window = GameWindow.Open(new WindowOptions { VSync = false, Title = "GutRush memory bench" });
        MemoryPhases.Print("window");
        var runtime = BenchRuntime.Start(content, "memory");
        if (runtime == null)
        {
            return ExitCodes.ContentError;
        }

        MemoryPhases.Print("runtime");
        using var host = new DesktopHost(runtime, window, content, mute: true);
        MemoryPhases.Print("host (fonts, shaders)");
        // Each scene once, a second of frames: its textures rasterised and uploaded.
        foreach (string scene in new[] { "MainMenu", "Level1", "Level2", "Level3" })
        {
            runtime.Scenes.Load(scene);
            for (int f = 0; f < 60; f++)
            {
                host.RunFrame(1f / 60f);
            }

            MemoryPhases.Print(FormattableString.Invariant($"{scene} ({host.Textures.LiveTextureCount} textures, {host.Textures.TextureBytes / 1048576.0:F1} MB)"));
        }

        // The 25 largest by pixel area, each with the tallest height it was drawn at, so a texture
        // kept far larger than its use stands out.
        foreach (var t in host.Textures.LiveTextures().OrderByDescending(t => t.Width * t.Height).Take(25))
        {
            Console.WriteLine(FormattableString.Invariant($"    {t.Width}x{t.Height} drawn up to {t.MaxDrawnHeight:F0} px tall: {Path.GetFileName(t.Name)}"));
        }

        DecodeAudio(content);

        // Back on the menu for three seconds, as a player would be: the levels' textures are released.
        runtime.Scenes.Load("MainMenu");
        for (int f = 0; f < 180; f++)
        {
            host.RunFrame(1f / 60f);
        }

        MemoryPhases.Print(FormattableString.Invariant($"MainMenu again after 3 s ({host.Textures.LiveTextureCount} textures, {host.Textures.TextureBytes / 1048576.0:F1} MB)"));
        double rss5 = 0, rssLast = 0;
        // Closing the window ends the loop early. The figures below then rest on the samples taken
        // so far, and rss5 stays 0 if load 5 was not reached.
        for (int load = 1; load <= loads && !window.ShouldClose; load++)
        {
            // Odd loads are Level1 and even ones MainMenu, so load 5 samples the level and load 50
            // the menu.
            runtime.Scenes.Load(load % 2 == 1 ? "Level1" : "MainMenu");
            for (int f = 0; f < 60; f++)
            {
                host.RunFrame(1f / 60f);
            }

            // With 50 loads this samples at 5, 10, 20, 30, 40 and 50. Each sample forces full
            // collections, so the loads between are left to run undisturbed.
            if (load == 5 || load == loads || load % 10 == 0)
            {
                double rss = ResidentMb();
                Console.WriteLine(FormattableString.Invariant(
                    $"load {load}: rss {rss:F1} MB, managed {GC.GetTotalMemory(false) / 1048576.0:F1} MB, textures {host.Textures.LiveTextureCount} ({host.Textures.TextureBytes / 1048576.0:F1} MB), roots {runtime.AllRoots.Count}"));
                if (load == 5)
                {
                    rss5 = rss;
                }

                rssLast = rss;
            }
        }

        MemoryPhases.Print(FormattableString.Invariant($"after {loads} loads"), mappings: 16);
        Breakdown(host);
        // Taken after the last game sample. The baseline runs in a process of its own, so its
        // memory is not part of the figures above.
        double bare = BareRaylibMb();
        Console.WriteLine(FormattableString.Invariant($"memory_rss_mb_5: {rss5:F1}"));
        Console.WriteLine(FormattableString.Invariant($"memory_vs_raylib: {(bare > 0 ? rssLast / bare : 0):F3} (bare raylib window {bare:F1} MB)"));
        Console.WriteLine(FormattableString.Invariant($"memory_rss_mb_{loads}: {rssLast:F1}"));
        // Growth relative to load 5: 200 MB then and 210 MB at the end prints 5.0. Without a load
        // 5 sample it prints 0 instead of dividing by zero.
        Console.WriteLine(FormattableString.Invariant($"memory_growth_pct: {(rss5 > 0 ? (rssLast - rss5) * 100 / rss5 : 0):F1}"));
        runtime.Shutdown();
        return ExitCodes.Ok;
    }

    // Where the resident memory goes, after the last load.
    private static void Breakdown(DesktopHost host)
    {
        // These figures are in kB, hence the division by 1024 below. A key that is missing, as on
        // a system without /proc, reads as 0.
        var status = Status();
        var gc = GC.GetGCMemoryInfo();
        double committed = gc.TotalCommittedBytes / 1048576.0;
        double anon = status.GetValueOrDefault("RssAnon") / 1024.0;
        // Formats with the invariant culture, since the plain interpolated strings below would
        // otherwise use the machine's decimal separator.
        string Mb(double v) => v.ToString("F1", CultureInfo.InvariantCulture);
        var settings = GC.GetConfigurationVariables();
        Console.WriteLine($"memory_gc_settings: gen0 budget {settings.GetValueOrDefault("GCGen0MaxBudget")}, conserve {settings.GetValueOrDefault("GCConserveMem")}, concurrent {settings.GetValueOrDefault("ConcurrentGC")}, retain VM {settings.GetValueOrDefault("RetainVM")}");
        Console.WriteLine($"memory_gc_heap_mb: {Mb(gc.HeapSizeBytes / 1048576.0)} (committed {Mb(committed)}, fragmented {Mb(gc.FragmentedBytes / 1048576.0)})");
        // The native share is what remains of anonymous memory after the GC's committed bytes.
        // Committed pages need not be resident, so the difference can fall below zero and is held
        // at 0.
        Console.WriteLine($"memory_rss_anon_mb: {Mb(anon)} (native heaps: Skia, the renderer's buffers, raylib: about {Mb(Math.Max(0, anon - committed))})");
        Console.WriteLine($"memory_rss_file_mb: {Mb(status.GetValueOrDefault("RssFile") / 1024.0)} (mapped code: the runtime, Skia, Mesa)");
        Console.WriteLine($"memory_textures_mb: {Mb(host.Textures.TextureBytes / 1048576.0)} ({host.Textures.LiveTextureCount} live)");
        Console.WriteLine($"memory_font_atlases_mb: {Mb(host.Fonts.AtlasBytes / 1048576.0)} ({host.Fonts.AtlasCount} atlases)");
        Console.WriteLine($"memory_skia_caches_mb: {Mb(SkiaSharp.SKGraphics.GetResourceCacheTotalBytesUsed() / 1048576.0)} resources, {Mb(SkiaSharp.SKGraphics.GetFontCacheUsed() / 1048576.0)} glyphs");
        Console.WriteLine($"memory_decoded_audio_mb: {Mb(host.Voices.Output.DecodedBytes / 1048576.0)}");
    }

    // Every sound decoded as the device is given it, and held while measured: what the clips cost in memory.
    private static void DecodeAudio(string content)
    {
        // The waves stay loaded until the phase is printed, so that their samples count in its
        // resident figure; they are unloaded after it.
        var waves = new List<Wave>();
        long bytes = 0, deviceBytes = 0;
        foreach (string file in Directory.EnumerateFiles(content, "*.wav", SearchOption.AllDirectories))
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", File.ReadAllBytes(file));
            if (!Raylib.IsWaveValid(wave))
            {
                continue;
            }

            waves.Add(wave);
            // Samples per channel times channels times bytes per sample, widened to long before
            // multiplying. One second of 24 kHz mono 16-bit audio is 48,000 bytes here and 48,000
            // × 2 × 4 = 384,000 bytes in the device figure below.
            bytes += (long)wave.SampleCount * wave.Channels * ((int)wave.SampleSize / 8);
            // The sound library keeps a loaded sound as stereo 32-bit float at the device's rate (48 kHz here).
            deviceBytes += (long)(wave.SampleCount * (48000.0 / wave.SampleRate)) * 2 * 4;
        }

        MemoryPhases.Print(FormattableString.Invariant($"audio decoded ({waves.Count} clips, {bytes / 1048576.0:F1} MB as stored, {deviceBytes / 1048576.0:F1} MB as a device holds them)"));
        foreach (var wave in waves)
        {
            Raylib.UnloadWave(wave);
        }
    }

    // The kB figures of /proc/self/status (Linux); empty elsewhere.
    private static Dictionary<string, long> Status()
    {
        var values = new Dictionary<string, long>(StringComparer.Ordinal);
        try
        {
            foreach (string line in File.ReadAllLines("/proc/self/status"))
            {
                // A line such as "RssAnon:   51200 kB" becomes RssAnon = 51200. Lines whose value
                // does not start with a plain number are passed over.
                var parts = line.Split(':', 2);
                if (parts.Length == 2 && long.TryParse(parts[1].Trim().Split(' ')[0], NumberStyles.None, CultureInfo.InvariantCulture, out long kb))
                {
                    values[parts[0]] = kb;
                }
            }
        }
        catch (IOException)
        {
        }

        return values;
    }

    /// <summary>A bare raylib window with the game's flags, a second of frames, then its resident size on stdout.</summary>
    public static int BareRaylib(string[] args)
    {
        // Keeps raylib's information messages off standard output. CloseWindow logs after the
        // figure has been written, and the parent takes the last line as the figure.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "raylib memory");
        for (int f = 0; f < 60 && !Raylib.WindowShouldClose(); f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
        }

        double rss = ResidentMb();
        // Its breakdown after the figure is taken: reading smaps loads code of its own.
        MemoryPhases.Print("bare raylib window", mappings: 12);
        // Has to remain the last line written, because BareRaylibMb parses that one and echoes
        // those before it.
        Console.WriteLine(rss.ToString("F1", CultureInfo.InvariantCulture));
        Raylib.CloseWindow();
        return 0;
    }

    private static double BareRaylibMb()
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        // Under the dotnet host the process path is dotnet itself, so the bench's assembly has to
        // be its first argument.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            psi.ArgumentList.Add(typeof(MemoryBench).Assembly.Location);
        }

        psi.ArgumentList.Add("memory-raylib");
        using var child = Process.Start(psi)!;
        // Read to the end before waiting: a child blocked on a full pipe would never exit.
        string text = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        var lines = text.Trim().Split('\n');
        // Its own breakdown first, to set beside the game's.
        foreach (string line in lines[..^1])
        {
            Console.WriteLine(line);
        }

        // Split returns at least one element, so this index holds even when the child printed
        // nothing. Text that is no number gives 0, which the caller prints as a ratio of 0.
        string last = lines[^1];
        return double.TryParse(last, NumberStyles.Float, CultureInfo.InvariantCulture, out double mb) ? mb : 0;
    }

    private static double ResidentMb()
    {
        // The second collection frees the objects whose finalizers the wait let run, so garbage
        // does not pass for growth.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        using var process = Process.GetCurrentProcess();
        return process.WorkingSet64 / 1048576.0;
    }
}
