using System.Diagnostics;
using GutRush.Desktop.Host;
using GutRush.Engine;
using GutRush.Engine.Content;
using GutRush.Engine.Services;
using GutRush.Game.Core;
using GutRush.Playthrough;

namespace GutRush.Bench;

/// <summary>
/// Every level played headless by each of its winning walkthroughs, lap after lap, until the
/// measured frames are in and every walkthrough has had a whole measured lap: the cost of the
/// engine and the game for one frame of a real level, and what it allocates. Only the runtime's
/// steps are timed and counted; the script around them and the scene load of each lap are not,
/// and a frame that loads a scene is counted apart. When frames allocate, one more lap of each
/// walkthrough runs with a probe on the runtime's steps and prints those frames and where.
/// </summary>
public static class LevelBench
{
    private static GhostRace? race;

    public static int Run(string[] args)
    {
        // level [--ghost] [frames] [content folder]; --ghost races each level's best run, as window play does
        bool ghost = args.Length > 0 && args[0] == "--ghost";
        if (ghost) args = args[1..];
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) && f > 0 ? f : 10000;
        string content = args.Length > 1 ? Path.GetFullPath(args[1]) : ContentLocator.FindContentRoot();
        var walkthroughs = Wins(Path.Combine(content, "walkthroughs"));
        if (walkthroughs.Length == 0)
        {
            Console.Error.WriteLine("level bench: no winning walkthroughs (*.win.json, *.goal*.json) under content/walkthroughs");
            return 1;
        }
        Console.WriteLine($"walkthroughs: {string.Join(", ", walkthroughs.Select(w => Path.GetFileName(w.Path)))}");

        var log = new Log(filePath: null, console: false);
        var runtime = new Runtime(new RuntimeOptions
        {
            Seed = 1,
            Log = log,
            Preferences = SavedGame.Played(new Preferences(null, log)),
            DataFolder = Path.Combine(Path.GetTempPath(), ghost ? $"gutrush-bench-ghost-{Environment.ProcessId}" : "gutrush-bench"),
        });
        // Each lap keeps its walkthrough's seed: the race's own seed at a level's load would make it another game.
        race = ghost ? new GhostRace(runtime) { ReseedLevels = false } : null;
        var source = new ContentSceneSource(content, typeof(Runtime).Assembly, typeof(GameManager).Assembly);
        if (!source.Install(runtime))
        {
            Console.Error.WriteLine("level bench: the build list does not install");
            return 1;
        }

        var times = new List<double>(frames + 20000);
        var allocs = new List<long>(frames + 20000);
        // What each measured frame was, and what the runtime did besides the game during it.
        var which = new List<(int Walkthrough, int Frame, int Collections, int Compiled)>(frames + 20000);
        int lapFrame = 0;
        var lapBytes = new long[walkthroughs.Length];
        var lapFrames = new int[walkthroughs.Length];
        var lapAllocating = new int[walkthroughs.Length];
        var lapResult = new string[walkthroughs.Length];
        int loadFrames = 0;
        long raceBytes = 0;
        int raceAllocating = 0;
        var raceSites = new List<string>();
        long loadBytes = 0;
        bool measuring = false;
        int current = 0;
        var sw = new Stopwatch();
        void Step(Runtime rt)
        {
            int loads = rt.Scenes.LoadCount;
            int gcs = GC.CollectionCount(0);
            long jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            race?.BeforeStep(WalkthroughRunner.Delta);
            long raceBefore = GC.GetAllocatedBytesForCurrentThread();
            rt.Step(WalkthroughRunner.Delta);
            long raceAfter = GC.GetAllocatedBytesForCurrentThread();
            race?.AfterStep();
            double us = sw.Elapsed.TotalMicroseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            lapFrame++;
            if (!measuring) return;
            if (rt.Scenes.LoadCount == loads)
            {
                long raced = bytes - (raceAfter - raceBefore);
                raceBytes += raced;
                if (raced > 0 && raceAllocating++ < 5) raceSites.Add($"{rt.Scenes.ActiveName} at {race!.LevelTime:0.00} s: {raced} B{(race.Recording ? "" : " (the run's end)")}");
            }
            if (rt.Scenes.LoadCount != loads)
            {
                // The level's end may load the next scene: that is a scene load, not a frame of play.
                loadFrames++;
                loadBytes += bytes;
                return;
            }
            times.Add(us);
            allocs.Add(bytes);
            which.Add((current, lapFrame, GC.CollectionCount(0) - gcs, (int)(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jitted)));
            lapFrames[current]++;
            lapBytes[current] += bytes;
            if (bytes > 0) lapAllocating[current]++;
        }

        // One lap of each to warm up: the JIT, the asset caches, the pools' and lists' growth.
        for (int i = 0; i < walkthroughs.Length; i++)
            if (Lap(runtime, walkthroughs[i], Step) == null) return 1;
        measuring = true;
        int laps = 0, completed = 0;
        string lastResult = "";
        for (int i = 0; times.Count < frames || i < walkthroughs.Length; i++)
        {
            current = i % walkthroughs.Length;
            lapFrame = 0;
            var result = Lap(runtime, walkthroughs[current], Step);
            if (result == null) return 1;
            laps++;
            lastResult = result;
            lapResult[current] = result;
            if (result.StartsWith("result: Complete", StringComparison.Ordinal)) completed++;
        }
        measuring = false;

        int n = times.Count;
        long total = 0;
        int allocating = 0;
        for (int i = 0; i < n; i++)
        {
            total += allocs[i];
            if (allocs[i] > 0) allocating++;
        }
        var sorted = times.ToArray();
        Array.Sort(sorted);
        Console.WriteLine($"laps: {laps}, completed: {completed} of {laps} laps, last: {lastResult}");
        for (int i = 0; i < walkthroughs.Length; i++)
            Console.WriteLine($"  {Path.GetFileName(walkthroughs[i].Path)}: {lapFrames[i]} frames, {lapAllocating[i]} allocate, {lapBytes[i]} B; {lapResult[i]}");
        Console.WriteLine($"frames: {n}, frames that allocate: {allocating}; scene loads at a level's end: {loadFrames} ({loadBytes} B, not counted)");
        Console.WriteLine($"level_frame_us_p90: {sorted[(int)(n * 0.9)]:0.0}");
        Console.WriteLine($"level_frame_us_max: {sorted[n - 1]:0.0}");
        Console.WriteLine($"level_frame_us_median: {sorted[n / 2]:0.0}");
        Console.WriteLine($"level_alloc_bytes_per_frame: {total / (double)n:0.##}");
        Slowest(times, allocs, which, walkthroughs);
        if (race != null)
        {
            Console.WriteLine($"ghost: on ({(race.Ghost != null ? "a best run raced in the last lap" : "no best run in the last lap")}); the race's own work: {raceAllocating} frames allocate, {raceBytes} B");
            foreach (var site in raceSites) Console.WriteLine("  " + site);
        }
        if (allocating > 0) Where(runtime, walkthroughs);
        return 0;
    }

    private const int SlowestShown = 5;

    /// <summary>
    /// The slowest measured frames, with what else ran in them: a collection (the runtime's), a
    /// first-use compilation of the game's code, or neither (the game's own work, or the machine).
    /// </summary>
    private static void Slowest(List<double> times, List<long> allocs, List<(int Walkthrough, int Frame, int Collections, int Compiled)> which, Win[] walkthroughs)
    {
        Console.WriteLine($"slowest frames (walkthrough, frame of its lap, time, bytes, collections, methods compiled):");
        var order = Enumerable.Range(0, times.Count).OrderByDescending(i => times[i]).Take(SlowestShown);
        foreach (int i in order)
        {
            var w = which[i];
            string cause = w.Collections > 0 ? "a collection" : w.Compiled > 0 ? "first-use compilation" : "neither";
            Console.WriteLine($"  {Path.GetFileName(walkthroughs[w.Walkthrough].Path)} frame {w.Frame}: {times[i]:0.0} us, {allocs[i]} B, {w.Collections} collections, {w.Compiled} compiled ({cause})");
        }
    }

    private sealed record Win(string Level, string Path)
    {
        // Read once for all its laps: a lap times the game, not the file.
        public Walkthrough? Script { get; } = WalkthroughFile.Read(Path, out _);
    }

    /// <summary>Every level's winning walkthroughs: LEVEL.win.json and LEVEL.goalN.json, by level then name.</summary>
    private static Win[] Wins(string folder)
    {
        if (!Directory.Exists(folder)) return Array.Empty<Win>();
        return Directory.EnumerateFiles(folder, "*.json")
            .Select(p => System.IO.Path.GetFileName(p))
            .Where(n => n.EndsWith(".win.json", StringComparison.Ordinal) || (n.Contains(".goal", StringComparison.Ordinal) && n.IndexOf('.') == n.IndexOf(".goal", StringComparison.Ordinal)))
            .OrderBy(n => n[..n.IndexOf('.')], StringComparer.Ordinal)
            .ThenBy(n => n.EndsWith(".win.json", StringComparison.Ordinal) ? 0 : 1)
            .ThenBy(n => n, StringComparer.Ordinal)
            .Select(n => new Win(n[..n.IndexOf('.')], System.IO.Path.Combine(folder, n)))
            .ToArray();
    }

    /// <summary>A fresh attempt, as the game starts one (the run's counters cleared, the scene loaded), then the walkthrough; its result line, or null.</summary>
    private static string? Lap(Runtime runtime, Win win, Action<Runtime> step)
    {
        // Each lap as its file is written: on its seed and with the keys it brings, whatever the lap
        // before drew or found. A random source left running makes a later lap a different game.
        if (win.Script == null)
        {
            Console.Error.WriteLine($"level bench: {win.Path} is not a good walkthrough (--walkthrough prints why)");
            return null;
        }

        WalkthroughRunner.PrepareLap(runtime, win.Script);
        var manager = GameManager.instance;
        if (manager != null)
        {
            manager.LoadScene(win.Level);
            race?.BeforeStep(WalkthroughRunner.Delta);
            runtime.Step(WalkthroughRunner.Delta);
            race?.AfterStep();
        }
        else
        {
            runtime.Scenes.LoadNow(win.Level);
        }
        if (runtime.Scenes.LastErrors.Count > 0 || runtime.Scenes.ActiveName != win.Level)
        {
            Console.Error.WriteLine($"level bench: {win.Level} does not load: {string.Join("; ", runtime.Scenes.LastErrors)}");
            return null;
        }
        var output = new StringWriter();
        WalkthroughRunner.Run(runtime, win.Script, output, step);
        return output.ToString().Trim();
    }

    // ---- where ----

    private readonly record struct Site(string Step, Component? Owner, object? Detail, long Bytes);

    /// <summary>
    /// Splits each step's allocations into its own and its nested steps' (a routine started in an
    /// update is the update's; the icon's creation inside a routine is the routine's).
    /// </summary>
    private sealed class AllocationProbe : IStepProbe
    {
        private readonly long[] start = new long[256];
        private readonly long[] inner = new long[256];
        private int depth;
        // Big enough that adding never grows it inside a measured step.
        public readonly List<Site> Sites = new(1 << 14);

        public void Begin()
        {
            inner[depth] = 0;
            start[depth++] = GC.GetAllocatedBytesForCurrentThread();
        }

        public void End(string step, Component? owner, object? detail)
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            depth--;
            long all = now - start[depth];
            long own = all - inner[depth];
            if (depth > 0) inner[depth - 1] += all;
            if (own > 0 && Sites.Count < Sites.Capacity) Sites.Add(new Site(step, owner, detail, own));
        }
    }

    private const int FramesShown = 40;

    private static void Where(Runtime runtime, Win[] walkthroughs)
    {
        var probe = new AllocationProbe();
        var bySite = new Dictionary<string, (int Frames, long Bytes, string Example)>();
        var seenThisFrame = new HashSet<string>();
        int shown = 0, found = 0;
        Win? win = null;
        int frame = 0;
        void Step(Runtime rt)
        {
            int loads = rt.Scenes.LoadCount;
            probe.Sites.Clear();
            long before = GC.GetAllocatedBytesForCurrentThread();
            rt.Step(WalkthroughRunner.Delta);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            frame++;
            if (bytes == 0 || rt.Scenes.LoadCount != loads) return;
            found++;
            seenThisFrame.Clear();
            var parts = new List<string>();
            foreach (var s in probe.Sites)
            {
                string key = $"{s.Step} {Describe(s.Owner, s.Detail, withObject: false)}";
                parts.Add($"{s.Step} {Describe(s.Owner, s.Detail, withObject: true)} {s.Bytes} B");
                var e = bySite.TryGetValue(key, out var had) ? had : (Frames: 0, Bytes: 0L, Example: Describe(s.Owner, s.Detail, withObject: true));
                bySite[key] = (e.Frames + (seenThisFrame.Add(key) ? 1 : 0), e.Bytes + s.Bytes, e.Example);
            }
            if (shown++ < FramesShown)
                Console.WriteLine($"  {Path.GetFileName(win!.Path)} frame {frame}: {bytes} B: {string.Join("; ", parts)}");
        }

        Console.WriteLine("where (one more lap of each walkthrough, the runtime's steps probed):");
        runtime.Probe = probe;
        try
        {
            foreach (var w in walkthroughs)
            {
                win = w;
                frame = 0;
                if (Lap(runtime, w, Step) == null) return;
            }
        }
        finally
        {
            runtime.Probe = null;
        }
        if (shown > FramesShown) Console.WriteLine($"  ... and {shown - FramesShown} more frames");
        if (found == 0)
        {
            Console.WriteLine("  no frame allocated on this lap: the measured ones did not recur");
            return;
        }
        Console.WriteLine("allocating steps (frames, bytes, for example):");
        foreach (var (key, v) in bySite.OrderByDescending(kv => kv.Value.Bytes))
            Console.WriteLine($"  {key}: {v.Frames} frames, {v.Bytes} B ({v.Example})");
    }

    private static string Describe(Component? owner, object? detail, bool withObject)
    {
        string who = owner == null ? "" : withObject ? owner.ToString() : owner.GetType().Name;
        string what = detail switch
        {
            null => "",
            string name => name,
            // A routine's body is the compiler's iterator class, "<Method>d__N": its method names it.
            _ => IteratorMethod(detail.GetType().Name),
        };
        return what.Length == 0 ? who : who.Length == 0 ? what : $"{who}.{what}";
    }

    private static string IteratorMethod(string typeName)
    {
        int open = typeName.IndexOf('<'), close = typeName.IndexOf('>');
        return open >= 0 && close > open ? typeName[(open + 1)..close] : typeName;
    }
}
