/*
 * Measures what stepping the engine costs when the components do almost nothing. Run builds the
 * objects by hand, hands the parentless ones to a HeadlessRunner as a scene, starts the routines
 * and delayed calls, and warms up before timing. Each measured frame then calls the runtime's Step
 * directly, with time and allocated bytes recorded around that call. The private components supply
 * the load: an update, nothing at all, a routine, or a call that schedules itself again.
 */
using System.Collections;
using System.Diagnostics;
using GutRush.Engine;
using GutRush.Engine.Headless;

namespace GutRush.Bench;

/// <summary>2,000 objects with 6,000 components stepped 5,000 frames: the core's own cost.</summary>
public static class EngineBench
{
    private sealed class Ticker : Component
    {
        public float Acc;
        protected override void OnUpdate() => Acc += Time.Delta;
    }

    private sealed class Idle : Component { }

    private sealed class Looper : Component
    {
        public int Laps;

        public IEnumerator Loop()
        {
            while (true)
            {
                Laps++;
                // Odd laps wait 0.05 s and even laps yield null, so one routine exercises both
                // kinds of yield.
                yield return (Laps & 1) == 0 ? null : WaitFor(0.05f);
            }
        }
    }

    private sealed class Caller : Component
    {
        public int Calls;
        public void Tick()
        {
            Calls++;
            CallLater(nameof(Tick), 0.1f);
        }
    }

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 5000;
        var run = new HeadlessRunner();
        var objects = new List<SceneObject>();
        for (int i = 0; i < 2000; i++)
        {
            var o = new SceneObject("Obj" + i);
            // Three components each, one of them with a per-frame step: 2,000 of 6,000.
            o.AddComponent<Ticker>();
            o.AddComponent<Idle>();
            if (i < 200) o.AddComponent<Looper>();
            else if (i < 300) o.AddComponent<Caller>();
            else o.AddComponent<Idle>();
            // The index reduces to i - i % 10, the first object of each ten: 13 gets objects[10].
            // That makes 200 roots with nine children each, and a parent is already in the list
            // when its children need it.
            if (i % 10 != 0) o.Transform.SetParent(objects[i - 1 - (i % 10 - 1)].Transform);
            objects.Add(o);
        }
        var roots = objects.Where(o => o.Transform.Parent == null).ToArray();
        run.Scene("Bench", () => roots);
        int routines = 0, calls = 0;
        foreach (var o in objects)
        {
            if (o.GetComponent<Looper>() is { } looper) { looper.StartRoutine(looper.Loop()); routines++; }
            // First calls are staggered from 0.00 to 0.09 s, so the 100 callers, each repeating
            // every 0.1 s, don't all fall due in the same frame.
            if (o.GetComponent<Caller>() is { } caller) { caller.CallLater(nameof(Caller.Tick), 0.01f * (calls % 10)); calls++; }
        }
        run.Step(600); // warm up: JIT, list growth, the first laps of every delayed call
        int components = objects.Sum(o => o.Components.Count);

        var times = new double[frames];
        var sw = new Stopwatch();
        // Bytes are counted around each frame only, so the JIT's own work on the loop doesn't count.
        long alloc = 0;
        // firstAllocating stays -1 when no measured frame allocates.
        int allocating = 0, firstAllocating = -1;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            run.Runtime.Step(1f / 60f);
            times[i] = sw.Elapsed.TotalMicroseconds;
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            alloc += used;
            if (used != 0)
            {
                allocating++;
                if (firstAllocating < 0) firstAllocating = i;
            }
        }
        Array.Sort(times);
        Console.WriteLine($"objects: {objects.Count}, components: {components}, per-frame: 2000, routines: {run.Runtime.Routines.Count}/{routines}, delayed calls: {run.Runtime.DelayedCalls.Count}/{calls}, frames: {frames}");
        Console.WriteLine($"frames that allocate: {allocating} (first: {firstAllocating})");
        // The array is sorted by now, so an index is a rank: with 5,000 frames, p90 reads entry
        // 4500.
        Console.WriteLine($"engine_frame_us_p90: {times[(int)(frames * 0.9)]:0.0}");
        Console.WriteLine($"engine_frame_us_median: {times[frames / 2]:0.0}");
        Console.WriteLine($"engine_alloc_bytes_per_frame: {alloc / (double)frames:0.##}");
        return 0;
    }

}
