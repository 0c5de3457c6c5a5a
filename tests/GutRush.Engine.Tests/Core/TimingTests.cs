/*
 * Drives routines, delayed calls, frame time and random numbers through a headless run in which
 * each step is one frame of fixed length. Timed notes what ran and in which frame, so the tests
 * check timing by comparing its Log with exact frame numbers. Make puts one Timed on one object,
 * and work started before the first step logs frame 0. Two tests also measure allocated bytes on
 * the current thread, so whatever allocates only once must happen before their measurement starts.
 */
using System.Collections;
using GutRush.Engine.Headless;

namespace GutRush.Engine.Tests.Core;

public class TimingTests
{
    private sealed class Timed : Component
    {
        public List<(string What, int Frame)> Log = new();

        public IEnumerator WaitGame(float s)
        {
            Log.Add(("begin", Time.FrameCount));
            yield return WaitFor(s);
            Log.Add(("game", Time.FrameCount));
        }

        public IEnumerator WaitReal(float s)
        {
            yield return Wait.ForReal(s);
            Log.Add(("real", Time.FrameCount));
        }

        public IEnumerator Frames()
        {
            while (true)
            {
                Log.Add(("frame", Time.FrameCount));
                yield return null;
            }
        }

        public void Ping() => Log.Add(("ping", Time.FrameCount));
    }

    /// <summary>A body run again and again: it logs each step and ends after <see cref="Steps"/> of them.</summary>
    private sealed class Again : IEnumerator
    {
        public readonly Timed Owner;
        public int Steps = 2, Taken;
        public Again(Timed owner) => Owner = owner;
        public object? Current => null;
        public bool MoveNext()
        {
            // With Steps at 2, the first two calls log and the third ends the routine. Taken stays
            // at 2 afterwards, so without Reset a restart would end at once.
            if (Taken == Steps) return false;
            Taken++;
            Owner.Log.Add(("again", Owner.Time.FrameCount));
            return true;
        }
        public void Reset() => Taken = 0;
    }

    private static (HeadlessRunner Run, Timed T) Make(float delta = 0.1f)
    {
        var o = new SceneObject("O");
        var t = o.AddComponent<Timed>();
        var run = new HeadlessRunner(delta: delta).Scene("S", () => new[] { o });
        return (run, t);
    }

    [Fact]
    public void CallsScheduledInPlayMakeNoGarbageUpToADozenWaitingAtOnce()
    {
        // A first run in a separate world gets one-time work, such as JIT compilation, out of the
        // way before the bytes are counted.
        var (warm, w) = Make();
        w.CallLater(nameof(Timed.Ping), 0.3f);
        warm.Step();
        var (run, t) = Make();
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Twelve calls due from 0.3 s to 1.4 s. No step runs in between, so they are all waiting
        // together.
        for (int i = 0; i < 12; i++) t.CallLater(nameof(Timed.Ping), 0.3f + i * 0.1f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.True(t.IsCallPending(nameof(Timed.Ping)));
    }

    [Theory]
    [InlineData(1f, 3)]   // 0.3 s of game time at 0.1 s per frame
    [InlineData(0f, -1)]  // game time stands still: never
    public void GameWaitsAndDelayedCallsFollowTheTimeScale(float scale, int dueFrame)
    {
        var (run, t) = Make();
        run.Runtime.Time.TimeScale = scale;
        t.StartRoutine(t.WaitGame(0.3f));
        t.CallLater(nameof(Timed.Ping), 0.3f);
        Assert.Equal(("begin", 0), t.Log[0]);   // first step runs at once
        Assert.True(t.IsCallPending(nameof(Timed.Ping)));
        // Only 0.2 s has passed, so neither the wait nor the call is due.
        run.Step(2);
        Assert.Single(t.Log);
        // Seven steps in all, well past frame 3, which also shows that neither fires a second
        // time.
        run.Step(5);
        if (dueFrame < 0)
        {
            Assert.Single(t.Log);
            Assert.True(t.IsCallPending());
        }
        else
        {
            // Both fall due in frame 3, and the routine goes before the delayed call.
            Assert.Equal(new[] { ("begin", 0), ("game", dueFrame), ("ping", dueFrame) }, t.Log);
            Assert.False(t.IsCallPending());
        }
    }

    [Fact]
    public void RealWaitsRunAtTimeScaleZero()
    {
        var (run, t) = Make();
        run.Runtime.Time.TimeScale = 0f;
        t.StartRoutine(t.WaitReal(0.25f));
        // Real time adds up to 0.1, 0.2 and 0.3 s, so a wait of 0.25 s ends in the third frame.
        run.Step(3);
        Assert.Equal(new[] { ("real", 3) }, t.Log);
    }

    [Fact]
    public void FrameRoutinesStepOncePerFrameAndStop()
    {
        var (run, t) = Make();
        var h = t.StartRoutine(t.Frames());
        run.Step(2);
        t.StopRoutine(h);
        run.Step(2);
        var r2 = t.StartRoutine(t.Frames());
        run.Step();
        t.StopAllRoutines();
        run.Step();
        // The first routine logs at its start in frame 0 and then in 1 and 2. Frame 3 is empty
        // because it was stopped. The second starts in frame 4 and is stopped after 5, so frame 6
        // adds nothing.
        Assert.Equal(new[] { ("frame", 0), ("frame", 1), ("frame", 2), ("frame", 4), ("frame", 5) }, t.Log);
        Assert.True(h.IsDone && r2.IsDone);
    }

    [Fact]
    public void AReservedRoutineRunsAgainOnceAFrameWithoutGarbage()
    {
        var (run, t) = Make();
        var handle = t.ReserveRoutine();
        var body = new Again(t);
        // A reserved handle counts as done until a body is started on it.
        Assert.True(handle.IsDone);

        Assert.Same(handle, t.StartRoutine(handle, body));
        // The body steps in frames 0 and 1 and ends in frame 2. The third step shows that nothing
        // more follows.
        run.Step(3);
        Assert.True(handle.IsDone);
        // Stopped and started again within a frame, or restarted while running: one step a frame.
        body.Reset();
        // Each start runs one step at once, so frame 3 is logged twice. The next step logs frame
        // 4, the restart logs 4 again, and the last steps log 5 and then end the body.
        t.StartRoutine(handle, body);
        t.StopAllRoutines();
        body.Reset();
        t.StartRoutine(handle, body);
        run.Step();
        body.Reset();
        t.StartRoutine(handle, body);
        run.Step(3);
        Assert.Equal(new[] { ("again", 0), ("again", 1), ("again", 3), ("again", 3), ("again", 4), ("again", 4), ("again", 5) }, t.Log);
        Assert.Equal(0, run.Runtime.Routines.Count);

        // Makes room first, so that a growing Log does not count as garbage from the routine.
        t.Log.Capacity = 64;
        long before = GC.GetAllocatedBytesForCurrentThread();
        body.Reset();
        t.StartRoutine(handle, body);
        run.Step(3);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        t.SceneObject.SetActive(false);
        body.Reset();
        t.StartRoutine(handle, body);
        // Starting on a switched-off object leaves the handle done.
        Assert.True(handle.IsDone);
        var other = t.SceneObject.AddComponent<Timed>();
        // A handle belongs to the component that reserved it. Another component is refused, even
        // on the same object.
        Assert.Throws<ArgumentException>(() => other.StartRoutine(handle, body));
    }

    [Fact]
    public void RoutinesEndWhenTheirObjectIsSwitchedOffOrDestroyed()
    {
        var (run, t) = Make();
        var h = t.StartRoutine(t.Frames());
        t.SceneObject.SetActive(false);
        Assert.True(h.IsDone);
        t.SceneObject.SetActive(true);
        h = t.StartRoutine(t.Frames());
        run.Runtime.Destroy(t.SceneObject);
        run.Step(2);
        Assert.True(h.IsDone);
        Assert.Equal(0, run.Runtime.Routines.Count);
    }

    [Fact]
    public void CancelledAndRepeatingDelayedCalls()
    {
        var (run, t) = Make();
        t.CallLater(nameof(Timed.Ping), 0.1f);
        // Had the cancel failed, a ping in frame 1 would show up in the list below.
        t.CancelCall(nameof(Timed.Ping));
        t.CallRepeating(nameof(Timed.Ping), 0.2f, 0.2f);
        run.Step(6);
        Assert.Equal(new[] { 2, 4, 6 }, t.Log.Select(l => l.Frame));
        t.CancelCalls();
        run.Step(3);
        Assert.Equal(3, t.Log.Count);
    }

    [Fact]
    public void ADelayedCallToAMissingMethodNamesTypeAndMethod()
    {
        var (_, t) = Make();
        // The name is checked when the call is scheduled, not a second later when it would be due.
        var e = Assert.Throws<MissingMethodException>(() => t.CallLater("Nope", 1f));
        Assert.Contains("Timed", e.Message);
        Assert.Contains("'Nope'", e.Message);
    }

    [Theory]
    [InlineData(0.016f, 0.016f)]
    [InlineData(0.5f, 0.1f)]     // capped
    [InlineData(-1f, 0f)]
    public void UnscaledDeltaIsCapped(float real, float expected)
    {
        var (run, _) = Make();
        run.Runtime.Time.TimeScale = 2f;
        // The cap comes before the time scale: 0.5 s becomes 0.1 and then 0.2 at scale 2. A
        // negative time becomes 0, yet the frame still counts.
        run.Runtime.Step(real);
        Assert.Equal(expected, run.Runtime.Time.UnscaledDelta, 5);
        Assert.Equal(expected * 2f, run.Runtime.Time.Delta, 5);
        Assert.Equal(1, run.Runtime.Time.FrameCount);
    }

    [Fact]
    public void TheSameSeedRepeatsTheSameNumbers()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        for (int i = 0; i < 1000; i++)
        {
            int x = a.Range(3, 7);
            Assert.Equal(x, b.Range(3, 7));
            // The whole-number range leaves out its upper end, so Range(3, 7) gives 3 to 6.
            Assert.InRange(x, 3, 6);
            float f = a.Range(-2f, 2f);
            Assert.Equal(f, b.Range(-2f, 2f));
            Assert.InRange(f, -2f, 2f);
        }
        // An empty range returns its lower end instead of throwing.
        Assert.Equal(5, a.Range(5, 5));
        Assert.NotEqual(new RandomSource(1).NextUInt(), new RandomSource(2).NextUInt());
    }
}
