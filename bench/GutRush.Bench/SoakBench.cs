using System.Diagnostics;
using System.Globalization;
using GutRush.Desktop.Host;
using GutRush.Engine;
using GutRush.Engine.Content;
using GutRush.Engine.Services;
using GutRush.Game.Core;
using GutRush.Playthrough;

namespace GutRush.Bench;

/// <summary>
/// Every level's walkthroughs, played lap after lap in one process: resident memory, the managed heap,
/// and the live objects, routines and voices at lap 100 and at the last lap. Nothing may grow between
/// the two, every lap must reach its file's result, and the last laps must be as quick as the first;
/// the exit code is 1 when something grew or a lap was lost.
/// </summary>
public static class SoakBench
{
    private readonly record struct Sample(int Lap, long Resident, long Heap, long Committed, int Objects, int Drawn, int Routines, int Voices, int Delayed);

    public static int Run(string[] args)
    {
        // soak [laps] [content folder]
        int laps = args.Length > 0 && int.TryParse(args[0], out var l) && l > 0 ? l : 1000;
        string content = args.Length > 1 ? Path.GetFullPath(args[1]) : ContentLocator.FindContentRoot();
        // "Level1.win.json" plays Level1.
        var walkthroughs = Directory.GetFiles(Path.Combine(content, "walkthroughs"), "*.json").Order(StringComparer.Ordinal)
            .Select(f => (Scene: Path.GetFileName(f).Split('.')[0], File: f)).ToList();
        if (walkthroughs.Count == 0)
        {
            Console.Error.WriteLine("soak: no walkthroughs");
            return 1;
        }

        var log = new Log(filePath: null, console: false);
        var runtime = new Runtime(new RuntimeOptions
        {
            Seed = 1,
            Log = log,
            // As a scripted run plays: the first start's how-to card would hold the first lap still.
            Preferences = SavedGame.Played(new Preferences(null, log)),
            DataFolder = Path.Combine(Path.GetTempPath(), "gutrush-soak"),
        });
        var source = new ContentSceneSource(content, typeof(Runtime).Assembly, typeof(GameManager).Assembly);
        if (!source.Install(runtime))
        {
            Console.Error.WriteLine("soak: the build list does not install");
            return 1;
        }

        bool Load(string scene)
        {
            // As the game moves on: through the game manager once it exists, which clears the run's counters.
            var manager = GameManager.instance;
            if (manager != null)
            {
                manager.LoadScene(scene);
                runtime.Step(WalkthroughRunner.Delta);
            }
            else if (!runtime.Scenes.LoadNow(scene))
            {
                return false;
            }

            return runtime.Scenes.LastErrors.Count == 0;
        }

        var results = new Dictionary<string, int>(StringComparer.Ordinal);
        var lapSeconds = new List<double>(laps);
        int lost = 0;
        string? firstLost = null;
        Sample? first = null;
        Sample last = default;
        var clock = Stopwatch.StartNew();
        for (int lap = 1; lap <= laps; lap++)
        {
            double lapStart = clock.Elapsed.TotalSeconds;
            foreach (var (scene, file) in walkthroughs)
            {
                // Each lap as its file is written (its seed, the keys it brings), whatever the lap before drew.
                WalkthroughRunner.PrepareLap(runtime, file);
                if (!Load(scene))
                {
                    Console.Error.WriteLine($"soak: {scene} does not load: {string.Join("; ", runtime.Scenes.LastErrors)}");
                    return 1;
                }

                var output = new StringWriter();
                int code = WalkthroughRunner.Run(runtime, file, output);
                // The last line is the result; a step that did not happen is counted apart, and loses the lap.
                var words = output.ToString().Trim().Split('\n')[^1].Split(' ');
                var outcome = string.Join(' ', words.Take(2));
                bool stepMissed = code == WalkthroughRunner.NotAsWritten;
                var line = $"{Path.GetFileName(file)} {outcome}{(stepMissed ? " (a step did not happen)" : "")}";
                results[line] = results.GetValueOrDefault(line) + 1;
                if (outcome != Expected(file) || stepMissed)
                {
                    lost++;
                    firstLost ??= $"lap {lap}: {line}, not {Expected(file)}";
                }
            }

            lapSeconds.Add(clock.Elapsed.TotalSeconds - lapStart);

            if (lap % 100 == 0 || lap == laps)
            {
                // Measured at the same place each time: the first level just loaded and stepped once.
                if (!Load(walkthroughs[0].Scene)) return 1;
                var s = Measure(lap, runtime);
                // Lap 100 is the reference: the JIT and the caches have settled by then; later samples show the trend.
                first ??= s;
                last = s;
                Print(s, clock.Elapsed.TotalSeconds);
            }
        }

        foreach (var (line, n) in results) Console.WriteLine($"{n} x {line}");
        var a = first!.Value;
        long heapGrowth = last.Heap - a.Heap;
        Console.WriteLine($"growth lap {a.Lap} -> {last.Lap}: resident {Math.Round((last.Resident - a.Resident) / 1048576.0, 1):+0.0;-0.0;0.0} MiB, heap {Math.Round(heapGrowth / 1048576.0, 2):+0.00;-0.00;0.00} MiB, " +
                          $"objects {last.Objects - a.Objects:+0;-0}, drawn items {last.Drawn - a.Drawn:+0;-0}, routines {last.Routines - a.Routines:+0;-0}, voices {last.Voices - a.Voices:+0;-0}, delayed calls {last.Delayed - a.Delayed:+0;-0}");
        // A heap that settles lands within a MiB or two of where it was; a leak of one object a lap shows as counts.
        bool grew = heapGrowth > 2 * 1048576 + (a.Heap / 20) || last.Objects > a.Objects || last.Drawn > a.Drawn || last.Routines > a.Routines ||
                    last.Voices > a.Voices || last.Delayed > a.Delayed;
        Console.WriteLine(grew ? "soak: something grew" : "soak: nothing grew");

        // A clock that loses its steps after days of play shows first as laps that take longer.
        int window = Math.Max(1, Math.Min(100, lapSeconds.Count / 2));
        double early = lapSeconds.Take(window).Average(), late = lapSeconds.TakeLast(window).Average();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak_lap_time_ratio: {late / early:0.000} (last {window} laps {late * 1000:0} ms, first {window} {early * 1000:0} ms)"));
        Console.WriteLine($"soak_laps_lost: {lost}{(firstLost != null ? $" (first: {firstLost})" : "")}");
        return grew || lost > 0 ? 1 : 0;
    }

    // What a walkthrough is written to end in: a loss file in a game over, every other one complete.
    private static string Expected(string file) =>
        Path.GetFileName(file).Contains(".lose-", StringComparison.Ordinal) ? "result: GameOver" : "result: Complete";

    private static Sample Measure(int lap, Runtime runtime)
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        // Aggressive: the collector hands its free space back, so resident memory shows what is used, not what it kept in hand.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        using var process = Process.GetCurrentProcess();
        process.Refresh();
        int objects = 0;
        var stack = new Stack<Transform>();
        foreach (var r in runtime.AllRoots)
            if (!r.IsDestroyed) stack.Push(r.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            objects++;
            foreach (var c in t.Children) stack.Push(c);
        }

        // What the collector holds from the system: tells a step of resident memory that is the collector's own from one that is not.
        long committed = GC.GetGCMemoryInfo().TotalCommittedBytes;
        return new Sample(lap, process.WorkingSet64, heap, committed, objects, runtime.Drawing.RegisteredCount, runtime.Routines.Count, runtime.Audio.VoiceCount, runtime.DelayedCalls.Count);
    }

    private static void Print(Sample s, double seconds) =>
        Console.WriteLine($"lap {s.Lap}: resident {s.Resident / 1048576.0:0.0} MiB, managed heap {s.Heap / 1048576.0:0.00} MiB (collector holds {s.Committed / 1048576.0:0.0} MiB), " +
                          $"objects {s.Objects}, drawn items {s.Drawn}, routines {s.Routines}, voices {s.Voices}, delayed calls {s.Delayed} ({seconds:0} s)");
}
