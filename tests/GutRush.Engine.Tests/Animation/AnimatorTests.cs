/*
 * Runs animation controllers inside a headless scene and checks which state the Animator is in
 * after a known number of frames. Most tests build a controller, hand it to Scene, set parameters
 * from outside and step the runner at 0.1 s a frame, so state times can be worked out by hand. The
 * first step only enters the first state added, at time 0, and later steps advance it and try its
 * transitions; the expected step counts depend on this. Other tests cover frame order, validation,
 * warnings and allocation.
 */
using GutRush.Engine.Animation;
using GutRush.Engine.Headless;
using GutRush.Engine.Rendering;

namespace GutRush.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// The clip has no curves, so its length must be given; exit times and laps are measured
    /// against it.
    /// </summary>
    private static AnimationClip Clip(string name, float length, bool loop = false) =>
        new AnimationClip(name, loop) { Length = length };

    /// <summary>A small hero: idle ⇄ walk on "speed", idle → action on the trigger and back at its end, game over from anywhere.</summary>
    private static AnimationController Hero()
    {
        var c = new AnimationController("hero").AddFloat("speed").AddTrigger("action").AddBool("gameOver");
        var idle = c.AddState("idle", Clip("idle", 1f, loop: true));
        var walk = c.AddState("walk", Clip("walk", 0.5f, loop: true));
        var action = c.AddState("action", Clip("action", 1f));
        c.AddState("gameOver", Clip("gameOver", 2f));
        // This test and the one back from walk are both strict at 0.1, so a speed of exactly 0.1
        // keeps whichever state is current and the two cannot flip back and forth.
        idle.AddTransition("walk").When("speed", ConditionMode.Greater, 0.1f);
        walk.AddTransition("idle").When("speed", ConditionMode.Less, 0.1f);
        idle.AddTransition("action").When("action", ConditionMode.If);
        // No condition here: the exit time alone ends the action, after the whole 1 s clip, which
        // is ten steps of 0.1 s.
        action.AddTransition("idle").WithExitTime(1f);
        c.AddAnyStateTransition("gameOver").When("gameOver", ConditionMode.If);
        return c;
    }

    /// <summary>
    /// Puts one animated object into a scene without stepping it, so a test can still set
    /// parameters before the first frame. An expected error has to be announced before the scene is
    /// handed over, because the faulty controller may be met from then on.
    /// </summary>
    private static (HeadlessRunner Run, Animator Animator) Scene(AnimationController controller, string? expectedError = null)
    {
        var o = new SceneObject("Player");
        var a = o.AddComponent<Animator>();
        a.Controller = controller;
        var run = new HeadlessRunner(delta: 0.1f);
        if (expectedError != null) run.ExpectError(expectedError);
        run.Scene("S", () => new[] { o });
        return (run, a);
    }

    [Fact]
    public void ATriggerFiresItsTransitionOnceAndIsConsumedByIt()
    {
        var (run, a) = Scene(Hero());
        // Enters idle, the first state added; before this step there is no current state.
        run.Step();
        Assert.Equal("idle", a.CurrentStateName);

        a.SetTrigger("action");
        Assert.True(a.IsTriggerSet("action"));
        run.Step();
        Assert.Equal("action", a.CurrentStateName);
        Assert.False(a.IsTriggerSet("action"));

        // Set again while nothing out of "action" tests it: it waits, and fires once back in idle.
        a.SetTrigger("action");
        // The action needs about ten steps to play out; twelve leave room for rounding in the
        // summed time.
        Assert.True(run.StepUntil(() => a.IsInState("idle"), maxFrames: 12));
        // The step that returned to idle did not go on to test idle's own transitions, so the
        // trigger is still waiting and the next step spends it.
        Assert.True(a.IsTriggerSet("action"));
        run.Step();
        Assert.Equal("action", a.CurrentStateName);
        Assert.False(a.IsTriggerSet("action"));

        // A reset trigger fires nothing.
        Assert.True(run.StepUntil(() => a.IsInState("idle"), maxFrames: 12));
        a.SetTrigger("action");
        a.ResetTrigger("action");
        // Several steps, so that a trigger merely delayed by the reset would show too.
        run.Step(3);
        Assert.Equal("idle", a.CurrentStateName);
    }

    /// <summary>Pulls the trigger from a routine and notes the state its per-frame and late steps see.</summary>
    private sealed class Puller : Component
    {
        public Animator? Animator;
        public readonly List<string> Seen = new();

        /// <summary>
        /// The routine runs up to its first yield here and pulls the trigger when it resumes in the
        /// second frame.
        /// </summary>
        protected internal override void OnStart() => StartRoutine(Pull());
        protected internal override void OnUpdate() => Seen.Add("update " + Animator!.CurrentStateName);
        protected internal override void OnLateUpdate() => Seen.Add("late " + Animator!.CurrentStateName);

        private System.Collections.IEnumerator Pull()
        {
            yield return null;
            Animator!.SetTrigger("action");
        }
    }

    [Fact]
    public void TheAnimatorMovesAfterRoutinesAndBeforeTheLateSteps()
    {
        var o = new SceneObject("Player");
        var a = o.AddComponent<Animator>();
        a.Controller = Hero();
        o.AddComponent<Puller>().Animator = a;
        var run = new HeadlessRunner(delta: 0.1f).Scene("S", () => new[] { o });
        run.Step(2);
        // Frame 1: the update sees no state, whose null name adds nothing to the text, then the
        // animator enters idle before the late step. Frame 2: the update still sees idle, the
        // routine pulls the trigger, and the animator reaches action in time for the late step. An
        // animator that moved before the routines would leave the last entry at idle.
        Assert.Equal(new[] { "update ", "late idle", "update idle", "late action" }, o.GetComponent<Puller>()!.Seen);
    }

    [Fact]
    public void FloatsMoveBetweenStatesAndTheIdPathIsTheNamePath()
    {
        var (run, a) = Scene(Hero());
        // The id comes from a static call without a controller, so one id serves any animator.
        // Setting by id and reading by name below shows that both reach the same value.
        int speed = Animator.ParameterId("speed");
        Assert.Equal(speed, Animator.ParameterId("speed"));
        run.Step();

        a.SetFloat(speed, 1f);
        Assert.Equal(1f, a.GetFloat("speed"));
        run.Step();
        Assert.Equal("walk", a.CurrentStateName);

        a.SetFloat("speed", 0.1f);   // not below 0.1
        run.Step(2);
        Assert.Equal("walk", a.CurrentStateName);
        a.SetFloat("speed", -1f);    // walking left is below too
        run.Step();
        Assert.Equal("idle", a.CurrentStateName);
    }

    [Fact]
    public void AnAnyStateTransitionWinsFromEveryStateAndDoesNotRestartItsOwnState()
    {
        var (run, a) = Scene(Hero());
        run.Step();
        a.SetFloat("speed", 1f);
        run.Step();
        Assert.Equal("walk", a.CurrentStateName);

        a.SetBool("gameOver", true);
        run.Step();
        Assert.Equal("gameOver", a.CurrentStateName);
        run.Step(5);
        Assert.Equal("gameOver", a.CurrentStateName);
        // The entering step leaves the time at 0 and five more add 0.1 s each. The gameOver flag
        // is still true through them, so a transition that restarted its own state would keep this
        // near 0.
        Assert.Equal(0.5f, a.StateTime, 1e-4f);
    }

    [Fact]
    public void ExitTimeIsAFractionOfTheClipAndWaitsForTheConditionsToo()
    {
        var c = new AnimationController().AddBool("go");
        // Half of a 2 s clip puts the exit at 1 s, and the flag must be true as well.
        c.AddState("a", Clip("a", 2f)).AddTransition("b").WithExitTime(0.5f).When("go", ConditionMode.If);
        c.AddState("b");
        var (run, a) = Scene(c);
        a.SetBool("go", true);
        run.Step(10);   // 0.9 s: under half of 2 s
        Assert.Equal("a", a.CurrentStateName);
        // The first of these steps brings the time to about 1 s; the second covers a sum of tenths
        // that falls just short.
        run.Step(2);
        Assert.Equal("b", a.CurrentStateName);

        // The other way round: the exit time is long past, at 1.4 s, but the flag is false. Once
        // it turns true the next step leaves, so the exit time is a lower bound and not a single
        // moment to be caught. The controller is shared with the first scene, while the flag
        // belongs to each animator.
        var (run2, a2) = Scene(c);
        run2.Step(15);
        Assert.Equal("a", a2.CurrentStateName);
        a2.SetBool("go", true);
        run2.Step();
        Assert.Equal("b", a2.CurrentStateName);
    }

    public static TheoryData<AnimatorParameterType, ConditionMode, float, float, bool> Conditions => new()
    {
        { AnimatorParameterType.Float, ConditionMode.Greater, 0.1f, 0.2f, true },
        { AnimatorParameterType.Float, ConditionMode.Greater, 0.1f, 0.1f, false },
        { AnimatorParameterType.Float, ConditionMode.Less, 0.1f, 0.05f, true },
        { AnimatorParameterType.Float, ConditionMode.Less, 0.1f, 0.1f, false },
        { AnimatorParameterType.Int, ConditionMode.Equals, 2f, 2f, true },
        { AnimatorParameterType.Int, ConditionMode.Equals, 2f, 3f, false },
        { AnimatorParameterType.Int, ConditionMode.NotEqual, 2f, 3f, true },
        { AnimatorParameterType.Int, ConditionMode.NotEqual, 2f, 2f, false },
        { AnimatorParameterType.Int, ConditionMode.Greater, 1f, 2f, true },
        { AnimatorParameterType.Int, ConditionMode.Less, 1f, 1f, false },
        { AnimatorParameterType.Bool, ConditionMode.If, 0f, 1f, true },
        { AnimatorParameterType.Bool, ConditionMode.If, 0f, 0f, false },
        { AnimatorParameterType.Bool, ConditionMode.IfNot, 0f, 0f, true },
        { AnimatorParameterType.Bool, ConditionMode.IfNot, 0f, 1f, false },
        { AnimatorParameterType.Trigger, ConditionMode.If, 0f, 1f, true },
        { AnimatorParameterType.Trigger, ConditionMode.If, 0f, 0f, false },
    };

    /// <summary>
    /// A row reads: parameter type, mode, threshold, value set, and whether the transition fires.
    /// Rows with value equal to threshold pin down that Greater and Less are strict; the flag modes
    /// carry a threshold of 0 that plays no part in the result.
    /// </summary>
    [Theory]
    [MemberData(nameof(Conditions))]
    public void ConditionsCompareAsTheirModeSays(AnimatorParameterType type, ConditionMode mode, float threshold, float value, bool fires)
    {
        // A default of the opposite value makes sure the transition reacts to the value set here.
        var c = new AnimationController().AddParameter("p", type, type is AnimatorParameterType.Bool ? 1f - value : 0f);
        c.AddState("a").AddTransition("b").When("p", mode, threshold);
        c.AddState("b");
        var (run, a) = Scene(c);
        switch (type)
        {
            case AnimatorParameterType.Float: a.SetFloat("p", value); break;
            case AnimatorParameterType.Int: a.SetInteger("p", (int)value); break;
            case AnimatorParameterType.Bool: a.SetBool("p", value != 0f); break;
            // A trigger can only be pulled, not set to false, so a value of 0 means leaving it
            // alone.
            default: if (value != 0f) a.SetTrigger("p"); break;
        }
        // One step to enter "a" and one for its transition to fire.
        run.Step(2);
        Assert.Equal(fires ? "b" : "a", a.CurrentStateName);
    }

    [Fact]
    public void StatesPlayTheirClipsOnTheAnimatedTree()
    {
        var stand = new Sprite("sprites/legs_stand.svg", 100, 100);
        var step = new Sprite("sprites/legs_step.svg", 100, 100);
        var c = new AnimationController().AddFloat("speed");
        c.AddState("idle", new AnimationClip("idle").AddSprite("Ноги", 0f, stand))
            .AddTransition("walk").When("speed", ConditionMode.Greater, 0.1f);
        // Step shows from 0 s and stand from 0.2 s. The length of 0.4 s set below is longer than
        // the last key, so stand holds for the second half of each lap.
        var walk = new AnimationClip("walk", loop: true).AddSprite("Ноги", 0f, step).AddSprite("Ноги", 0.2f, stand);
        walk.Length = 0.4f;
        c.AddState("walk", walk);
        var o = new SceneObject("Player");
        var legs = new SceneObject("Ноги");
        // The clips find the object by its name below the animator, so it has to be a child before
        // the scene runs.
        legs.Transform.SetParent(o.Transform);
        var r = legs.AddComponent<SpriteRenderer>();
        var a = o.AddComponent<Animator>();
        a.Controller = c;
        var run = new HeadlessRunner(delta: 0.1f).Scene("S", () => new[] { o });

        run.Step();
        Assert.Same(stand, r.Sprite);
        a.SetFloat("speed", 1f);
        // Entering walk applies its key at time 0 in the same step, so the sprite changes without
        // a frame of delay.
        run.Step();
        Assert.Same(step, r.Sprite);
        run.Step(1);     // 0.1 s into the walk
        Assert.Same(step, r.Sprite);
        run.Step(2);     // 0.3 s
        Assert.Same(stand, r.Sprite);
        run.Step(2);     // 0.5 s: a lap and 0.1 s
        Assert.Same(step, r.Sprite);
    }

    [Fact]
    public void DisablingPausesTheStateAndKeepsTheParameters()
    {
        var (run, a) = Scene(Hero());
        run.Step();
        a.SetFloat("speed", 1f);
        // One step enters walk and two advance it, so the time noted is about 0.2 s, clearly
        // different from a restarted state.
        run.Step(3);
        float t = a.StateTime;
        a.Enabled = false;
        run.Step(5);
        Assert.Equal(t, a.StateTime);
        a.Enabled = true;
        run.Step();
        Assert.Equal("walk", a.CurrentStateName);
        Assert.Equal(1f, a.GetFloat("speed"));
        // Continues from the noted time: a state entered afresh on enabling would give 0 here.
        Assert.Equal(t + 0.1f, a.StateTime, 1e-4f);
    }

    [Fact]
    public void UnknownParametersAndWrongTypesWarnOnceAndChangeNothing()
    {
        var (run, a) = Scene(Hero());
        // Game code may set a parameter every frame, so a repeated mistake must not fill the log:
        // a hundred bad calls give two lines, one for each parameter.
        for (int i = 0; i < 50; i++)
        {
            a.SetFloat("isTalking", 1f);
            a.SetFloat("gameOver", 1f);
        }
        // The reads come before the log is counted, so one that repeated the same warning would be
        // caught too.
        Assert.Equal(0f, a.GetFloat("isTalking"));
        Assert.False(a.GetBool("gameOver"));
        Assert.Equal(1, run.Log.Count("Animator on 'Player': the controller 'hero' has no parameter 'isTalking'."));
        Assert.Equal(1, run.Log.Count("Animator on 'Player': the parameter 'gameOver' is a Bool, not a Float."));
    }

    public static TheoryData<string, string> Faults => new()
    {
        { "unknown parameter", "tests 'nope', which is not a parameter" },
        { "unknown state", "leads to a state that does not exist" },
        { "no condition", "has neither a condition nor an exit time" },
        { "flag test of a float", "tests the Float 'f' with If" },
        { "number test of a bool", "tests the Bool 'b' with Greater" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void ValidationNamesEachFaultAndAnAnimatorRefusesAFaultyController(string fault, string message)
    {
        var c = new AnimationController("bad").AddFloat("f").AddBool("b");
        var s = c.AddState("a");
        // A valid target with no transitions of its own, so the fault chosen below is the only one
        // and Validate must return exactly one message.
        c.AddState("z");
        // The result is discarded; each arm matters only for the transition it adds to the
        // controller.
        _ = fault switch
        {
            "unknown parameter" => s.AddTransition("z").When("nope", ConditionMode.If),
            "unknown state" => s.AddTransition("nowhere").When("b", ConditionMode.If),
            "no condition" => s.AddTransition("z"),
            "flag test of a float" => s.AddTransition("z").When("f", ConditionMode.If),
            _ => s.AddTransition("z").When("b", ConditionMode.Greater, 0f),
        };
        var errors = c.Validate();
        Assert.Single(errors);
        Assert.Contains(message, errors[0]);

        var (run, a) = Scene(c, expectedError: "the controller 'bad' is not usable");
        run.Step(3);
        // A refused controller enters no state at all, and three steps still log the error only
        // once.
        Assert.Null(a.CurrentStateName);
        Assert.Equal(1, run.Log.Recent.Count(l => l.Text.Contains("the controller 'bad' is not usable")));
    }

    [Fact]
    public void AControllerInUseCannotChange()
    {
        var c = Hero();
        var (run, _) = Scene(c);
        run.Step();
        Assert.Throws<InvalidOperationException>(() => c.AddFloat("late"));
        // States[0] is idle and "walk" exists, so the exception comes from the controller being in
        // use and not from a bad target.
        Assert.Throws<InvalidOperationException>(() => c.States[0].AddTransition("walk"));
    }

    [Fact]
    public void ACharacterThatComesOnLaterMakesNoGarbageAtItsFirstParameter()
    {
        // Off when the scene loads, on in the middle of play (a stagehand walking in).
        var stage = new SceneObject("Stage");
        var hand = new SceneObject("Hand");
        hand.Transform.SetParent(stage.Transform);
        // Switched off before the animator is added and the scene starts, so the animator's
        // preparation cannot rely on its object becoming active first.
        hand.SetActive(false);
        var a = hand.AddComponent<Animator>();
        a.Controller = Hero();
        var run = new HeadlessRunner(delta: 0.1f);
        run.Scene("S", () => new[] { stage });
        run.Step();
        hand.SetActive(true);
        // Looked up before the counter is read, to keep the lookup out of the measured stretch.
        int speed = Animator.ParameterId("speed");

        long before = GC.GetAllocatedBytesForCurrentThread();
        a.SetFloat(speed, 1f);
        // Stepping the animation alone leaves the rest of the frame out of the measurement. The
        // two steps go through idle into walk, so a first entry and a transition are both counted.
        run.Runtime.Animation.Step(0.1f);
        run.Runtime.Animation.Step(0.1f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("walk", a.CurrentStateName);
    }

    [Fact]
    public void AFirstEntryIntoAStateMakesNoGarbageAndTellsWhatDoesNotResolveThen()
    {
        const string Warning = "Animation clip 'broken' on 'Player': no object at 'Нет'.";
        var c = new AnimationController("hero").AddInt("to");
        c.AddState("idle", Clip("idle", 1f, loop: true)).AddTransition("walk").When("to", ConditionMode.Equals, 1f);
        c.AddState("walk", Clip("walk", 0.5f, loop: true).SetRotation("", null, null, Curve.Linear(0f, 0f, 0.5f, 90f)))
            .AddTransition("broken").When("to", ConditionMode.Equals, 2f);
        c.AddState("broken", Clip("broken", 0.5f, loop: true).SetRotation("Нет", null, null, Curve.Constant(1f)));
        var (run, a) = Scene(c);
        // Settles in idle first, so that only the move into walk is measured below.
        run.Step(2);
        int to = Animator.ParameterId("to");

        long before = GC.GetAllocatedBytesForCurrentThread();
        a.SetInteger(to, 1);
        run.Runtime.Animation.Step(0.1f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("walk", a.CurrentStateName);

        // Bound with the rest, its warning waits for the state's first entry, and comes once.
        Assert.Equal(0, run.Log.Count(Warning));
        // From walk, 2 leads on to broken, whose clip names an object that is not in the scene.
        a.SetInteger(to, 2);
        run.Step();
        Assert.Equal("broken", a.CurrentStateName);
        Assert.Equal(1, run.Log.Count(Warning));
        // Leaves broken and enters it a second time, which must not repeat the warning.
        a.Play("walk");
        a.Play("broken");
        run.Step();
        Assert.Equal(1, run.Log.Count(Warning));
    }
}
