using System.Diagnostics;
using GutRush.Desktop.Host;
using GutRush.Engine;
using GutRush.Engine.Content;
using GutRush.Engine.Services;
using GutRush.Playthrough;
using GutRush.Game.Core;

namespace GutRush.Bench;

/// <summary>
/// The levels played headless by their winning walkthroughs, lap after lap, until the measured frames are
/// in: the cost of the engine and the game for one frame of a real level, and what it allocates.
/// Only the runtime's steps are timed and counted; the script around them and the scene loads
/// between laps are not.
/// </summary>
public static class LevelBench
{
    public static int Run(string[] args)
    {
        // level [frames] [content folder]
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) && f > 0 ? f : 10000;
        string content = args.Length > 1 ? Path.GetFullPath(args[1]) : ContentLocator.FindContentRoot();
        // Every winning play-through in turn: Level1's bathroom and its five goals, then Level2's five
        // (the building site's under a shower of rocks). A file's scene is its name up to the first dot.
        string[] walkthroughs = new[] { "Level1.win.json", "Level1.goal0.json", "Level1.goal1.json", "Level1.goal2.json", "Level1.goal3.json", "Level1.goal4.json",
                "Level2.goal0.json", "Level2.goal1.json", "Level2.goal2.json", "Level2.goal3.json", "Level2.goal4.json" }
            .Select(w => Path.Combine(content, "walkthroughs", w)).Where(File.Exists).ToArray();

        var log = new Log(filePath: null, console: false);
        var runtime = new Runtime(new RuntimeOptions
        {
            Seed = 1,
            Log = log,
            Preferences = SavedGame.Played(new Preferences(null, log)),
            DataFolder = Path.Combine(Path.GetTempPath(), "gutrush-bench"),
        });
        var source = new ContentSceneSource(content, typeof(Runtime).Assembly, typeof(GameManager).Assembly);
        if (!source.Install(runtime))
        {
            Console.Error.WriteLine("level bench: the build list does not install");
            return 1;
        }

        var times = new double[frames];
        var allocs = new long[frames];
        int n = 0;
        bool measuring = false;
        var sw = new Stopwatch();
        void Step(Runtime rt)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            rt.Step(WalkthroughRunner.Delta);
            double us = sw.Elapsed.TotalMicroseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (!measuring || n >= frames) return;
            times[n] = us;
            allocs[n] = bytes;
            n++;
        }

        int laps = 0, completed = 0;
        string lastResult = "";
        int lapIndex = 0;
        bool Lap()
        {
            string file = walkthroughs[lapIndex++ % walkthroughs.Length];
            string scene = Path.GetFileName(file).Split('.')[0];
            // A fresh attempt, as the game starts one: the run's counters cleared, the scene loaded.
            var manager = GameManager.instance;
            if (manager != null)
            {
                manager.LoadScene(scene);
                runtime.Step(WalkthroughRunner.Delta);
            }
            else if (!runtime.Scenes.LoadNow(scene))
            {
                Console.Error.WriteLine($"level bench: {scene} does not load: {string.Join("; ", runtime.Scenes.LastErrors)}");
                return false;
            }
            if (runtime.Scenes.LastErrors.Count > 0)
            {
                Console.Error.WriteLine($"level bench: {scene} does not load: {string.Join("; ", runtime.Scenes.LastErrors)}");
                return false;
            }
            var output = new StringWriter();
            WalkthroughRunner.Run(runtime, file, output, Step);
            lastResult = output.ToString().Trim();
            if (measuring && lastResult.StartsWith("result: Complete", StringComparison.Ordinal)) completed++;
            return true;
        }

        // One lap to warm up: the JIT, the asset caches, the lists' growth.
        if (!Lap()) return 1;
        measuring = true;
        while (n < frames)
        {
            if (!Lap()) return 1;
            laps++;
        }

        long total = 0;
        int allocating = 0;
        for (int i = 0; i < frames; i++)
        {
            total += allocs[i];
            if (allocs[i] > 0) allocating++;
        }
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        Console.WriteLine($"laps: {laps}, completed: {completed}, last: {lastResult}");
        Console.WriteLine($"frames: {frames}, frames that allocate: {allocating}");
        Console.WriteLine($"level_frame_us_p90: {sorted[(int)(frames * 0.9)]:0.0}");
        Console.WriteLine($"level_frame_us_max: {sorted[frames - 1]:0.0}");
        Console.WriteLine($"level_frame_us_median: {sorted[frames / 2]:0.0}");
        Console.WriteLine($"level_alloc_bytes_per_frame: {total / (double)frames:0.##}");
        return 0;
    }
}
