/*
 * Plays clips on a small object tree and checks what reaches sprites, switches, transforms, number
 * fields and event methods. `Tree` builds the scene with an `AnimationPlayer` on the root; `Probe`
 * sits beside it as the target of number tracks and events and records calls. Track paths name
 * objects below the root, and an empty path means the root itself. `Play` applies the clip at time
 * zero at once, and each runner step then moves it on by a sixteenth of a second, so 16 steps are
 * exactly 1 s.
 */
using GutRush.Engine.Animation;
using GutRush.Engine.Headless;
using GutRush.Engine.Rendering;

namespace GutRush.Engine.Tests.Animation;

public class ClipTests
{
    // Sixteenths add up exactly in floats, so key times are hit on the frame.
    private const float Dt = 1f / 16f;

    /// <summary>
    /// Clips reach these members by name, as strings, private methods included, so renaming one
    /// breaks the clips without a compile error.
    /// </summary>
    private sealed class Probe : Component
    {
        public float value;
        public int count = 0;    // set by clips only
        public bool flag = false;
        public Color tint = Color.White;
        public int pings;
        public readonly List<string> Calls = new();

        private void Ping() { pings++; Calls.Add("ping"); }
        public void Say(string s) => Calls.Add("say " + s);
        public void Freeze(float t) => Calls.Add("freeze " + t.ToString(System.Globalization.CultureInfo.InvariantCulture));
        public void Look(Transform t) => Calls.Add("look " + t.Name);
        /// <summary>
        /// Unlike `Ping`, it adds nothing to `Calls`, so a growing list cannot disturb the
        /// allocation test.
        /// </summary>
        private void Count() => pings++;
    }

    private sealed class Tree
    {
        public readonly SceneObject Root = new("Main Camera");
        public readonly SceneObject Body = new("Тело");
        public readonly SceneObject Sign = new("Sign");
        public readonly SpriteRenderer Renderer;
        public readonly Probe Probe;
        public readonly PostProcessSettings Post;
        public readonly AnimationPlayer Player;
        public readonly HeadlessRunner Run;

        public Tree(AnimationClip clip, bool playAutomatically = false)
        {
            Body.Transform.SetParent(Root.Transform);
            Sign.Transform.SetParent(Root.Transform);
            Renderer = Body.AddComponent<SpriteRenderer>();
            Probe = Root.AddComponent<Probe>();
            Post = Root.AddComponent<PostProcessSettings>();
            Player = Root.AddComponent<AnimationPlayer>();
            // Set before the runner gets the scene, since automatic play begins with the first
            // frame.
            Player.Clip = clip;
            Player.PlayAutomatically = playAutomatically;
            Run = new HeadlessRunner(delta: Dt).Scene("S", () => new[] { Root });
        }
    }

    private static readonly Sprite A = new("sprites/a.svg", 100, 100);
    private static readonly Sprite B = new("sprites/b.svg", 100, 100);

    [Fact]
    public void AClipDrivesSpritesSwitchesTransformsAndNumberFieldsOfTheTree()
    {
        var clip = new AnimationClip("all")
            .AddSprite("Тело", 0f, A).AddSprite("Тело", 1f, B)
            .AddActive("Sign", 0f, false).AddActive("Sign", 1.5f, true)
            .SetPosition("Тело", Curve.Linear(0f, 0f, 2f, 4f), null)
            .SetRotation("Тело", null, null, Curve.Linear(0f, 0f, 2f, 90f))
            .SetScale("Тело", Curve.Constant(2f), Curve.Constant(3f))
            .SetFloat("", "Probe.value", Curve.Linear(0f, 0f, 2f, 1f))
            .SetFloat("", "Probe.count", Curve.Linear(0f, 0f, 2f, 10f))
            .SetFloat("", "Probe.flag", Curve.Linear(0f, 0f, 2f, 1f))
            .SetFloat("", "Probe.tint.A", Curve.Linear(0f, 1f, 2f, 0f))
            .SetFloat("", "PostProcessSettings.Bloom.Intensity", Curve.Linear(0f, 0f, 2f, 8f));
        var t = new Tree(clip);
        // The position track has no Y curve, so Y must stay 7, and Z must stay 1. X runs from 0 to
        // 4 in 2 s and is 2 at 1 s.
        t.Body.Transform.LocalPosition = new(0f, 7f, 1f);

        t.Player.Play();
        Assert.True(t.Player.IsPlaying);
        Assert.Same(A, t.Renderer.Sprite);
        Assert.False(t.Sign.ActiveSelf);

        // Halfway through the 2 s curves: 0 to 10 gives a count of 5, and 0 to 1 gives 0.5, which
        // leaves the flag false. The sprite key at 1 s counts as reached; the switch key at 1.5 s
        // does not.
        t.Run.Step(16);   // 1 s
        Assert.Same(B, t.Renderer.Sprite);
        Assert.False(t.Sign.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector3(2f, 7f, 1f), t.Body.Transform.LocalPosition);
        Assert.Equal(45f, t.Body.Transform.LocalEulerAngles.Z, 1e-3f);
        Assert.Equal(new System.Numerics.Vector3(2f, 3f, 1f), t.Body.Transform.LocalScale);
        Assert.Equal(0.5f, t.Probe.value, 1e-6f);
        Assert.Equal(5, t.Probe.count);
        Assert.False(t.Probe.flag);
        Assert.Equal(0.5f, t.Probe.tint.A, 1e-6f);
        Assert.Equal(4f, t.Post.Bloom.Intensity, 1e-5f);

        // The end values are written before the player stops: the flag curve reaches 1 and turns
        // true.
        t.Run.Step(16);   // 2 s: the end
        Assert.True(t.Sign.ActiveSelf);
        Assert.True(t.Probe.flag);
        Assert.Equal(8f, t.Post.Bloom.Intensity, 1e-5f);
        Assert.False(t.Player.IsPlaying);

        // Stopped: it no longer writes, so game code keeps what it sets.
        t.Probe.value = 42f;
        t.Run.Step(4);
        Assert.Equal(42f, t.Probe.value);
    }

    [Fact]
    public void EventsFireOnceAsTheirTimeIsPassedWithTheirArgument()
    {
        // Added out of order: events must fire by time, and the two at 0.5 s in the order they
        // were added.
        var clip = new AnimationClip("events")
            .AddEvent(1f, "Freeze", 0.75f)
            .AddEvent(0f, "Ping")
            .AddEvent(0.5f, "Say", "hi")
            .AddEvent(0.5f, "Look", new SceneObject("Target"))
            .AddEvent(0.75f, "Freeze", 2);   // an int reaches a float parameter
        var t = new Tree(clip);
        t.Player.Play();
        Assert.Equal(new[] { "ping" }, t.Probe.Calls);
        t.Run.Step(40);
        Assert.Equal(new[] { "ping", "say hi", "look Target", "freeze 2", "freeze 0.75" }, t.Probe.Calls);

        // A replay starts from zero and fires the same five again, "ping" included: 5 + 5 = 10
        // calls.
        t.Player.Play();
        t.Run.Step(20);
        Assert.Equal(10, t.Probe.Calls.Count);
    }

    [Fact]
    public void ALoopingClipFiresItsEventsEveryLapAndKeepsPlaying()
    {
        var clip = new AnimationClip("lap", loop: true).AddEvent(0f, "Ping").AddEvent(0.5f, "Say", "x");
        clip.Length = 1f;
        var t = new Tree(clip, playAutomatically: true);
        // Pings fall at 0, 1 and 2 s, and "say x" at 0.5, 1.5 and 2.5 s, the last of them on the
        // fortieth step.
        t.Run.Step(40);   // starts with the first frame, then 2.5 s
        Assert.Equal(3, t.Probe.Calls.Count(c => c == "ping"));
        Assert.Equal(3, t.Probe.Calls.Count(c => c == "say x"));
        Assert.True(t.Player.IsPlaying);

        t.Player.Stop();
        int calls = t.Probe.Calls.Count;
        t.Run.Step(40);
        Assert.Equal(calls, t.Probe.Calls.Count);
    }

    [Fact]
    public void WhatDoesNotResolveWarnsOnceWhileTheRestPlays()
    {
        // Five entries cannot be bound: a path, a member, a component, a method name and an
        // argument type. The `Probe.value` track and the `Ping` event must work in spite of them.
        var clip = new AnimationClip("broken")
            .AddSprite("Nope", 0f, A)
            .SetFloat("", "Probe.missing", Curve.Constant(1f))
            .SetFloat("", "Ghost.value", Curve.Constant(1f))
            .SetFloat("", "Probe.value", Curve.Constant(3f))
            .AddEvent(0f, "NoSuchMethod")
            .AddEvent(0f, "Say", 5)   // no Say taking a number
            .AddEvent(0f, "Ping");
        clip.Length = 0.5f;
        var t = new Tree(clip);
        // Ten steps are 0.625 s, past the 0.5 s length, so the three plays run to their end. That
        // gives three pings, while the warnings stay at five in total rather than fifteen.
        for (int i = 0; i < 3; i++)
        {
            t.Player.Play();
            t.Run.Step(10);
        }
        Assert.Equal(3f, t.Probe.value);
        Assert.Equal(3, t.Probe.pings);
        var warnings = t.Run.Log.Recent.Where(l => l.Level == Services.LogLevel.Warning).Select(l => l.Text).ToList();
        Assert.Equal(5, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("no object at 'Nope'"));
        Assert.Contains(warnings, w => w.Contains("no number member 'missing'"));
        Assert.Contains(warnings, w => w.Contains("has no Ghost"));
        Assert.Contains(warnings, w => w.Contains("method 'NoSuchMethod'"));
        Assert.Contains(warnings, w => w.Contains("method 'Say' taking Int32"));
    }

    /// <summary>
    /// The answer comes from the type and the member path, with no object needed. The number must
    /// be writable in place: a struct handed out by a property is a copy, and writing into it would
    /// leave the component unchanged.
    /// </summary>
    [Theory]
    [InlineData(typeof(PostProcessSettings), "Bloom.Intensity", true)]
    [InlineData(typeof(PostProcessSettings), "Bloom", false)]            // not a number
    [InlineData(typeof(PostProcessSettings), "AnyEnabled", false)]       // read-only
    [InlineData(typeof(SpriteRenderer), "Color.A", true)]                // in place through a struct field
    [InlineData(typeof(SpriteRenderer), "DrawnSize.X", false)]           // a struct copy from a property
    [InlineData(typeof(Probe), "count", true)]
    [InlineData(typeof(string), "Length", false)]
    public void LevelDataCanAskWhatANumberTrackCouldDrive(Type type, string member, bool can) =>
        Assert.Equal(can, AnimationClip.CanAnimate(type, member));

    [Fact]
    public void AFrozenClipRefusesEdits()
    {
        var clip = new AnimationClip("c").AddEvent(0f, "Ping");
        var t = new Tree(clip);
        t.Player.Play();
        Assert.True(clip.IsFrozen);
        Assert.Throws<InvalidOperationException>(() => clip.AddEvent(1f, "Ping"));
    }

    [Fact]
    public void SteppingAnimationsAndCollectingTheDrawListAllocateNothing()
    {
        var walk = new AnimationClip("walk", loop: true)
            .AddSprite("Тело", 0f, A).AddSprite("Тело", 0.25f, B)
            .SetRotation("Тело", null, null, Curve.EaseInOut(0f, -5f, 0.5f, 5f))
            .SetFloat("", "Probe.value", Curve.Linear(0f, 0f, 0.5f, 1f))
            .AddEvent(0.1f, "Count");
        var c = new AnimationController().AddFloat("speed").AddTrigger("turn");
        c.AddState("idle", new AnimationClip("idle").AddSprite("Тело", 0f, A)).AddTransition("walk").When("speed", ConditionMode.Greater, 0.1f);
        c.AddState("walk", walk).AddTransition("idle").When("turn", ConditionMode.If);

        var t = new Tree(new AnimationClip("pulse", loop: true).SetFloat("", "PostProcessSettings.Grain.Intensity", Curve.Linear(0f, 0f, 1f, 1f)), playAutomatically: true);
        t.Root.AddComponent<Camera>();
        t.Root.AddComponent<ParticleEffect>().BurstCount = 20;
        var animator = t.Root.AddComponent<Animator>();
        animator.Controller = c;
        int speed = Animator.ParameterId("speed"), turn = Animator.ParameterId("turn");

        var anim = t.Run.Runtime.Animation;
        var drawing = t.Run.Runtime.Drawing;
        // Called directly rather than through a delegate, so its captured variables need no heap
        // object that the counter would pick up.
        void Frame(int i)
        {
            // One cycle is 50 frames: speed is 1 for frames 0 to 24 and 0 afterwards, and the
            // trigger at frame 30 leads from walk back to idle. It comes after the speed has
            // dropped, as the walk would otherwise start again.
            animator.SetFloat(speed, i % 50 < 25 ? 1f : 0f);
            if (i % 50 == 30) animator.SetTrigger(turn);
            anim.Step(Dt);
            drawing.Collect();
        }
        // Four full cycles of warm-up, so that first-time costs such as first state entries fall
        // outside the ten measured cycles.
        for (int i = 0; i < 200; i++) Frame(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Zero bytes would prove little if nothing had happened, so events must have fired and the
        // draw list must hold items.
        Assert.True(t.Probe.pings > 0);
        Assert.NotEmpty(drawing.Items);
    }
}
