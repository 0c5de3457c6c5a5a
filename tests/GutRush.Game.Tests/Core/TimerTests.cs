/*
 * Checks Timer's countdown, cap, run-out and alarm, and Counter's firing at zero. Make puts a
 * timer, a call-counting Probe and a PauseMenu into a small scene; the tests then step frames of
 * 0.1 s and read the fields. The object's name matters: a timer on Player finds the menu, one on
 * GameManager does not.
 */
namespace GutRush.Game.Tests.Core;

public class TimerTests
{
    private sealed class Probe : Component
    {
        public int Fired;
        public void Fire() => Fired++;
    }

    private static (HeadlessRunner Run, Timer Timer, Probe Probe, PauseMenu Menu) Make(string name, float start, float delta = 0.1f)
    {
        var run = new HeadlessRunner(delta: delta);
        var o = new SceneObject(name);
        var timer = o.AddComponent<Timer>();
        // Set before the scene runs, because the starting value becomes the cap for later bonuses.
        timer.timeLeft = start;
        var probe = o.AddComponent<Probe>();
        timer.Actions.AddCall(probe, nameof(Probe.Fire));
        var canvas = new SceneObject("Canvas");
        var menu = canvas.AddComponent<PauseMenu>();
        run.Scene("Level1", () => new[] { o, canvas });
        // The call was added by method name; binding has to succeed, or the Fired counts in the
        // tests would prove nothing.
        Assert.True(timer.Actions.Bind());
        return (run, timer, probe, menu);
    }

    [Fact]
    public void BonusesCannotLiftTheTimeAboveItsStart()
    {
        var (run, timer, _, _) = Make("Player", 100f);
        run.Step(30);
        Assert.Equal(97f, timer.timeLeft, 3);
        timer.timeLeft += 5f;
        run.Step();
        Assert.Equal(99.9f, timer.timeLeft, 3);   // clamped to 100 first, never 102
    }

    [Fact]
    public void TheRunOutIsStrictFiresOnceAndSwitchesTheTimerOff()
    {
        var (run, timer, probe, _) = Make("Player", 0.3f);
        // Three steps of 0.1 bring 0.3 to about zero, but float rounding makes the result inexact,
        // so zero is set by hand and the freeze keeps it there for one frame.
        run.Step(3);
        timer.timeLeft = 0f;   // exactly zero does not fire
        timer.freeze = true;
        run.Step();
        Assert.Equal(0, probe.Fired);
        timer.freeze = false;
        run.Step();
        Assert.Equal(1, probe.Fired);
        Assert.Equal(0f, timer.timeLeft);
        Assert.True(timer.freeze);
        Assert.False(timer.Enabled);
        run.Step(5);
        Assert.Equal(1, probe.Fired);
    }

    [Theory]
    [InlineData(24.9f, true)]
    [InlineData(25f, false)]
    public void AFrozenTimerStandsStillYetRaisesTheAlarm(float left, bool alarm)
    {
        var (run, timer, _, menu) = Make("Player", 100f);
        var animator = timer.SceneObject.AddComponent<Animator>();
        animator.Controller = new AnimationController().AddBool("alarm");
        animator.Controller.AddState("idle");
        animator.Controller.SetDefaultState("idle");
        run.Step();
        Assert.Same(menu, timer.ui);
        // Without the freeze the step would take 25 down to 24.9 and raise the alarm in the second
        // case too.
        timer.freeze = true;
        timer.timeLeft = left;
        run.Step();
        Assert.Equal(left, timer.timeLeft);
        Assert.Equal(alarm, animator.GetBool("alarm"));
    }

    [Fact]
    public void AnAnimatorAddedAfterTheStartStillGetsTheAlarm()
    {
        var (run, timer, _, _) = Make("Player", 100f);
        run.Step();
        // The timer has already run a frame without an animator, so a lookup made once at the
        // start would miss this one.
        var animator = timer.SceneObject.AddComponent<Animator>();
        animator.Controller = new AnimationController().AddBool("alarm");
        animator.Controller.AddState("idle");
        animator.Controller.SetDefaultState("idle");
        timer.timeLeft = 10f;
        run.Step();
        Assert.True(animator.GetBool("alarm"));
    }

    [Fact]
    public void OnlyThePlayersTimerTouchesTheMenu()
    {
        var (run, timer, _, _) = Make("GameManager", 100f);
        run.Step();
        Assert.Null(timer.ui);
    }

    [Fact]
    public void UnscaledTimersRunWhileTheGameIsPaused()
    {
        var (run, timer, _, _) = Make("Clock", 10f);
        timer.unscaledTime = true;
        run.Runtime.Time.TimeScale = 0f;
        // Ten frames of 0.1 s take 10 down to 9 even at time scale 0.
        run.Step(10);
        Assert.Equal(9f, timer.timeLeft, 3);
    }

    [Fact]
    public void CountersFireEachTimeTheyLandOnZero()
    {
        var run = new HeadlessRunner();
        var o = new SceneObject("Switches");
        var counter = o.AddComponent<Counter>();
        var probe = o.AddComponent<Probe>();
        counter.Actions.AddCall(probe, nameof(Probe.Fire));
        run.Scene("Level1", () => new[] { o });
        counter.Actions.Bind();
        // The counter keeps its default value, which these counts show to be 2: two steps down
        // fire, up to 1 and back fires again, and going on to -1 does not.
        counter.AddValue(-1);
        Assert.Equal(0, probe.Fired);
        counter.AddValue(-1);
        Assert.Equal(1, probe.Fired);
        counter.AddValue(1);
        counter.AddValue(-1);
        Assert.Equal(2, probe.Fired);
        counter.AddValue(-1);
        Assert.Equal(2, probe.Fired);
    }
}
