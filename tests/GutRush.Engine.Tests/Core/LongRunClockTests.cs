using System.Collections;
using GutRush.Engine.Animation;
using GutRush.Engine.Headless;

namespace GutRush.Engine.Tests.Core;

/// <summary>
/// A game left running for days: every timed thing must fire on the same frame as it does on the
/// first day. A float sum of 1/60 s steps rounds each step to 1/32 s from 2^18 s and stops at 2^19 s.
/// </summary>
public class LongRunClockTests
{
    private sealed class Timed : Component
    {
        public readonly List<(string What, int Frame)> Log = new();

        public IEnumerator Game()
        {
            yield return WaitFor(0.51f);
            Log.Add(("game", Time.FrameCount));
        }

        public IEnumerator Real()
        {
            yield return WaitForReal(0.51f);
            Log.Add(("real", Time.FrameCount));
        }

        public void Once() => Log.Add(("once", Time.FrameCount));
        public void Tick() => Log.Add(("tick", Time.FrameCount));
    }

    private static List<(string, int)> Run(double startAt)
    {
        var o = new SceneObject("O");
        var t = o.AddComponent<Timed>();
        var gone = new SceneObject("Gone");
        var actor = new SceneObject("Actor");
        var animator = actor.AddComponent<Animator>();
        var c = new AnimationController("c").AddBool("never");
        var first = c.AddState("first", new AnimationClip("first", false) { Length = 0.51f });
        c.AddState("second", new AnimationClip("second", true) { Length = 1f });
        first.AddTransition("second").WithExitTime(1f);
        animator.Controller = c;
        var run = new HeadlessRunner().Scene("S", () => new[] { o, gone, actor });
        run.Runtime.Time.StartAt(startAt);

        t.StartRoutine(t.Game());
        t.StartRoutine(t.Real());
        t.CallLater(nameof(Timed.Once), 0.51f);
        t.CallRepeating(nameof(Timed.Tick), 0.25f, 0.25f);
        run.Runtime.Destroy(gone, 0.51f);
        float before = run.Runtime.Time.Time;
        bool wasGone = false, switched = false;
        for (int i = 0; i < 80; i++)
        {
            run.Step();
            if (!wasGone && gone.IsDestroyed) { wasGone = true; t.Log.Add(("destroyed", run.Runtime.Time.FrameCount)); }
            if (!switched && animator.CurrentStateName == "second") { switched = true; t.Log.Add(("clip", run.Runtime.Time.FrameCount)); }
        }
        // The float the components read still moves (coarsely, that far out).
        Assert.True(run.Runtime.Time.Time > before);
        t.Log.Sort();
        return t.Log;
    }

    [Theory]
    [InlineData(524288d)]      // 2^19 s: six days
    [InlineData(16777216d)]    // 2^24 s: half a year
    public void TimersRoutinesDelayedCallsAndClipsRunAsOnTheFirstDay(double startAt)
    {
        var firstDay = Run(0d);
        Assert.Contains(firstDay, e => e.Item1 == "game");
        Assert.Contains(firstDay, e => e.Item1 == "destroyed");
        Assert.Contains(firstDay, e => e.Item1 == "clip");
        Assert.Equal(5, firstDay.Count(e => e.Item1 == "tick"));
        Assert.Equal(firstDay, Run(startAt));
    }
}
