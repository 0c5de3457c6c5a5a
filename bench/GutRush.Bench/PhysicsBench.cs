/*
 * Measures the cost of stepping a busy physics scene. Run builds all the objects from one seeded
 * random source, hands them to a headless runner, plays 300 uncounted frames and then times the
 * frames that count. Before each step, warm-up or measured, the local Drive steers walkers, rocks
 * and wind through the objects kept from the build. Counter's static totals gather trigger reports
 * from the whole run, and the figures go to the console at the end.
 */
using System.Diagnostics;
using System.Numerics;
using GutRush.Engine;
using GutRush.Engine.Headless;
using GutRush.Engine.Physics;

namespace GutRush.Bench;

/// <summary>
/// Frames of a physics-heavy level: 300 triggers, 1,000 other colliders (100 of them moving on rigid
/// bodies), 600 more falling, spinning rocks and a 20×20 cloth in a gusty wind. Reports the median
/// frame time and the managed bytes allocated per frame.
/// </summary>
public static class PhysicsBench
{
    private sealed class Counter : Component
    {
        /// <summary>
        /// Static, so the counters on the 300 triggers and the 100 walkers add into one set of
        /// totals. Nothing resets them, so the printed reports include the warm-up frames, while
        /// the contact figure covers the measured ones only.
        /// </summary>
        public static long Enters, Stays, Exits;

        protected override void OnTriggerEnter(Collider other) => Enters++;
        protected override void OnTriggerStay(Collider other) => Stays++;
        protected override void OnTriggerExit(Collider other) => Exits++;
    }

    public static int Run(string[] args)
    {
        int frames = 5000;
        // A trailing --frames without a value, or a value that is not a positive integer, leaves
        // the count as it was; if repeated, the last good value wins.
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--frames" && int.TryParse(args[i + 1], out var n) && n > 0) frames = n;

        const float levelLength = 600f;
        // The seed is fixed so runs can be compared. The layout also depends on the order of the R
        // calls: one more draw shifts every value after it.
        var rng = new Random(12345);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        var roots = new List<SceneObject>();

        for (int i = 0; i < 300; i++)
        {
            var o = new SceneObject("Trigger " + i);
            o.Transform.LocalPosition = new Vector3(i * 2f + R(0f, 1f), R(0f, 4f), 0f);
            var c = o.AddComponent<Collider>();
            c.IsTrigger = true;
            c.Size = new Vector3(2f, 3f, 2f);
            o.AddComponent<Counter>();
            roots.Add(o);
        }
        for (int i = 0; i < 900; i++)
        {
            var o = new SceneObject("Wall " + i);
            o.Transform.LocalPosition = new Vector3(R(0f, levelLength), R(-2f, 8f), R(-1f, 1f));
            o.AddComponent<Collider>().Size = new Vector3(R(0.5f, 4f), R(0.5f, 2f), R(1f, 2f));
            roots.Add(o);
        }
        var movers = new List<Rigidbody>();
        for (int i = 0; i < 100; i++)
        {
            var o = new SceneObject("Walker " + i);
            o.Transform.LocalPosition = new Vector3(R(0f, levelLength), R(0f, 4f), 0f);
            o.AddComponent<Collider>().Size = new Vector3(1f, 2f, 1f);
            o.AddComponent<Counter>();
            var b = o.AddComponent<Rigidbody>();
            b.UseGravity = false;
            // Even walkers set out to the right, odd ones to the left.
            b.Velocity = new Vector3(R(1f, 4f) * (i % 2 == 0 ? 1f : -1f), 0f, 0f);
            movers.Add(b);
            roots.Add(o);
        }
        var rocks = new List<Rigidbody>();
        for (int i = 0; i < 600; i++)
        {
            var o = new SceneObject("Rock " + i);
            o.Transform.LocalPosition = new Vector3(R(0f, levelLength), R(0f, 30f), 0f);
            var b = o.AddComponent<Rigidbody>();
            b.AddTorque(new Vector3(0f, 0f, R(-10f, 10f)), ForceMode.Impulse);
            rocks.Add(b);
            roots.Add(o);
        }
        var curtain = new SceneObject("Curtain");
        var cloth = curtain.AddComponent<Cloth>();
        cloth.Columns = 20;
        cloth.Rows = 20;
        cloth.Width = 3f;
        cloth.Height = 4f;
        roots.Add(curtain);

        var run = new HeadlessRunner().Scene("PhysicsBench", () => roots);
        var runtime = run.Runtime;
        var physics = runtime.Physics;
        Console.WriteLine($"colliders: {physics.ColliderCount}, rigid bodies: {physics.RigidbodyCount}, cloths: {physics.ClothCount}, frames: {frames}");

        // What the level's own code would do between frames: walkers turn at the ends, rocks that
        // fell out of sight come back at the top, the wind gusts.
        void Drive()
        {
            for (int i = 0; i < movers.Count; i++)
            {
                var b = movers[i];
                float x = b.Transform.LocalPosition.X;
                // Turns a walker only while it heads outwards. One at x = -0.1 with speed -3 gets
                // +3; if it is still below 0 next frame it is left alone, where a test of position
                // alone would flip it back.
                if ((x < 0f && b.Velocity.X < 0f) || (x > levelLength && b.Velocity.X > 0f)) b.Velocity = -b.Velocity;
            }
            for (int i = 0; i < rocks.Count; i++)
            {
                var b = rocks[i];
                var p = b.Transform.LocalPosition;
                if (p.Y < -30f)
                {
                    b.Transform.LocalPosition = new Vector3(p.X, 30f, p.Z);
                    // Without this the fall speed would carry over from one drop to the next.
                    b.Velocity = Vector3.Zero;
                }
            }
            cloth.ExternalAcceleration = new Vector3(4f * MathF.Sin(runtime.Time.Time * 1.5f), 0f, 0f);
        }

        for (int i = 0; i < 300; i++)
        {
            Drive();
            run.Step();
        }

        // Allocated before the baseline is read: inside the span, its 8 bytes per entry would show
        // up as 8 bytes per frame.
        var ticks = new long[frames];
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        long contacts = 0;
        for (int i = 0; i < frames; i++)
        {
            Drive();
            // Drive stays outside the timed span, but what it allocates is in the per-frame bytes.
            long t0 = Stopwatch.GetTimestamp();
            runtime.Step(run.Delta);
            ticks[i] = Stopwatch.GetTimestamp() - t0;
            contacts += physics.ContactCount;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;

        // Sorted so that percentiles are plain indexes: with 5000 frames the median is entry 2500,
        // p90 entry 4500 and the maximum the last.
        Array.Sort(ticks);
        double Us(long t) => t * 1_000_000.0 / Stopwatch.Frequency;
        Console.WriteLine($"contacts per frame: {contacts / (double)frames:0.0}; reports: {Counter.Enters} enter, {Counter.Stays} stay, {Counter.Exits} exit");
        Console.WriteLine($"physics_frame_us_p90: {Us(ticks[(int)(frames * 0.9)]):0.0}");
        Console.WriteLine($"physics_frame_us_max: {Us(ticks[^1]):0.0}");
        Console.WriteLine($"physics_frame_us_median: {Us(ticks[frames / 2]):0.0}");
        Console.WriteLine($"physics_alloc_bytes_per_frame: {allocated / (double)frames:0.###}");
        return 0;
    }
}
