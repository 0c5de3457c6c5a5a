/*
 * Plays the people's and the cat's controllers on bare rigs and checks which parts show, where
 * they sit and which state is current. Load reads a controller from the content folder, Build
 * makes the object tree from a rig table, and Stage puts one or more such actors into a headless
 * scene at 60 steps a second. A test sets parameters or plays a state, steps the runner and then
 * reads the parts by path. Parameters take effect on a step, so the order is set, step, check. The
 * rig tables hold the rest positions that several checks compare with.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using GutRush.Engine.Animation;
using GutRush.Engine.Content;
using GutRush.Engine.Headless;
using GutRush.Engine.Rendering;
using GutRush.Engine.Services;

namespace GutRush.Engine.Tests.ContentAnimations;

/// <summary>
/// The game's own controllers and clips from content/, read by the real loader and played on
/// rigs built from the rig table (content/sprites/characters/rig.md).
/// </summary>
public class CharacterAnimationTests
{
    /// <summary>
    /// The head and its first face share this name, so the face is reached as Head +
    /// "/Голова_беспокоится_1" and a bare name would not tell them apart.
    /// </summary>
    private const string Head = "Голова_беспокоится_1";
    /// <summary>
    /// The order is that of the walk cycle, and the walking test uses the index as the frame
    /// number. The third frame has a longer name than the others.
    /// </summary>
    private static readonly string[] Steps = { "Ноги_шаг_1", "Ноги_шаг_2", "Ноги_шаг_3 (спереди тела)", "Ноги_шаг_4" };

    /// <summary>The people's template: path, local position, sorting order; parents before children.</summary>
    private static readonly (string Path, float X, float Y, int Order)[] PersonRig =
    {
        ("Ноги_стоит", 0, 0, 1), ("Ноги_шаг_1", 0, 0, 1), ("Ноги_шаг_2", 0, 0, 1), ("Ноги_шаг_4", 0, 0, 1),
        ("Ноги_шаг_3 (спереди тела)", 0, 0, 4), ("Ноги_сидит", 0, 0, 1),
        ("Тело", 0, 1.20f, 2), ("Тело/Левая рука", 0.47f, 1.60f, 0), ("Тело/Бутылка", -0.25f, 0.95f, 3),
        ("Тело/Правая рука", -0.41f, 1.60f, 5),
        (Head, 0, 3.05f, 6), (Head + "/Голова_беспокоится_1", 0, 0, 7), (Head + "/Голова_беспокоится_2", 0, 0, 7),
        (Head + "/Голова_говорит", 0, 0, 7), (Head + "/Голова_ужас", 0, 0, 7), (Head + "/Голова_тужится", 0, 0, 7),
        ("Рука", -0.41f, 2.80f, 9), ("Рука/Бутылка (1)", 0.60f, -0.52f, 8),
    };

    private static readonly (string Path, float X, float Y, int Order)[] CatRig =
    {
        ("Хвост", -0.54f, 0.59f, 0), ("Ноги", 0, 0, 1), ("Тело", -0.05f, 0.55f, 2), ("Голова", 0.40f, 0.64f, 3),
    };

    private static string ContentRoot([CallerFilePath] string source = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(source)!, "..", "..", "..", "content"));

    private static AnimationController Load(string path)
    {
        // A new cache for each call means that two loads give separate controllers and sprites;
        // poses compared by sprite reference must come from one load.
        var cache = new AssetCache(ContentRoot());
        var controller = cache.Get(cache.ReaderForKind("controller")!, path, out var errors, out var failure);
        // Problems come back in two ways, as a list of errors and as one failure text, and either
        // of them fails the test with its words in the message.
        Assert.True(errors.Count == 0 && failure.Length == 0, failure + string.Join("\n", errors));
        return Assert.IsType<AnimationController>(controller);
    }

    private static SceneObject Build(string name, (string Path, float X, float Y, int Order)[] rig)
    {
        var root = new SceneObject(name);
        foreach (var (path, x, y, order) in rig)
        {
            // Without a slash LastIndexOf gives -1, so the name is the whole path and the parent
            // is the root. "Тело/Левая рука" becomes a part "Левая рука" under "Тело", which must
            // already have been built.
            int slash = path.LastIndexOf('/');
            var part = new SceneObject(path[(slash + 1)..]);
            part.AddComponent<SpriteRenderer>().SortingOrder = order;
            part.Transform.LocalPosition = new Vector3(x, y, 0);
            // With keepWorld false the position set just before stays the local one. Keeping the
            // world place would shift a part by the offset of its parent.
            part.Transform.SetParent(slash < 0 ? root.Transform : root.Transform.Find(path[..slash]), keepWorld: false);
        }
        return root;
    }

    private sealed class Stage
    {
        public readonly HeadlessRunner Run = new(delta: 1f / 60f);
        public readonly List<(SceneObject Root, Animator Animator)> Actors = new();

        public Stage(string controller, (string Path, float X, float Y, int Order)[] rig, int count = 1)
        {
            // The controller is loaded once and shared by the actors, so the same frame gives the
            // same Sprite object on each of them. Same relies on that.
            var c = Load(controller);
            for (int i = 0; i < count; i++)
            {
                var root = Build("Player", rig);
                var a = root.AddComponent<Animator>();
                a.Controller = c;
                Actors.Add((root, a));
            }
            // The actors are complete, with rig and controller, before the scene that starts them
            // is made.
            Run.Scene("Anim", () => Actors.Select(x => x.Root));
        }

        public Animator Animator => Actors[0].Animator;
        public SceneObject Part(string path) => Actors[0].Root.Transform.Find(path)!.SceneObject;
        public bool On(string path) => Part(path).ActiveSelf;

        /// <summary>
        /// Whatever was logged above Info level counts, because a clip that cannot find its part is
        /// reported in the log and not thrown.
        /// </summary>
        public List<string> Complaints() =>
            Run.Log.Recent.Where(l => l.Level != LogLevel.Info).Select(l => l.Text).ToList();
    }

    private static Stage Person(int count = 1) => new("animations/character.controller.json", PersonRig, count);
    private static Stage Cat() => new("animations/cat.controller.json", CatRig);

    /// <summary>
    /// The cases come from the controllers themselves, so a state added to a file is tested without
    /// a change here. A controller that does not load breaks the making of the list.
    /// </summary>
    public static TheoryData<string, string> EveryState()
    {
        var data = new TheoryData<string, string>();
        foreach (var path in new[] { "animations/character.controller.json", "animations/cat.controller.json" })
            foreach (var s in Load(path).States) data.Add(path, s.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryState))]
    public void EveryStatesClipFindsEveryPartItDrivesOnTheRig(string controller, string state)
    {
        var stage = new Stage(controller, controller.Contains("cat") ? CatRig : PersonRig);
        stage.Animator.Play(state);
        // Half a second lets the clip run past its first frame, so more of its keys are applied
        // before the log is read.
        stage.Run.StepSeconds(0.5f);

        Assert.NotNull(stage.Animator.CurrentClip);
        Assert.Empty(stage.Complaints());
    }

    [Theory]
    [InlineData("speed", AnimatorParameterType.Float)]
    [InlineData("randomIdleStart", AnimatorParameterType.Float)]
    [InlineData("isTalking", AnimatorParameterType.Float)]
    [InlineData("turnLeft", AnimatorParameterType.Trigger)]
    [InlineData("turnRight", AnimatorParameterType.Trigger)]
    [InlineData("action", AnimatorParameterType.Trigger)]
    [InlineData("drink", AnimatorParameterType.Trigger)]
    [InlineData("laugh", AnimatorParameterType.Trigger)]
    [InlineData("play", AnimatorParameterType.Trigger)]
    [InlineData("gameOver", AnimatorParameterType.Bool)]
    [InlineData("victory", AnimatorParameterType.Bool)]
    [InlineData("poop", AnimatorParameterType.Bool)]
    [InlineData("alarm", AnimatorParameterType.Bool)]
    [InlineData("run", AnimatorParameterType.Bool)]
    [InlineData("squat", AnimatorParameterType.Bool)]
    [InlineData("wash", AnimatorParameterType.Bool)]
    [InlineData("prey", AnimatorParameterType.Bool)]
    [InlineData("sit", AnimatorParameterType.Bool)]
    [InlineData("ladder", AnimatorParameterType.Bool)]
    [InlineData("idleItem", AnimatorParameterType.Bool)]
    public void ThePeoplesControllerHasEveryParameterTheComponentsWrite(string name, AnimatorParameterType type)
    {
        // A missing or mistyped one is only a warning at run time, and the pose never shows.
        var p = Load("animations/character.controller.json").Parameters.SingleOrDefault(q => q.Name == name);
        // A missing parameter gives null, which differs from the expected type and fails like a
        // wrong one. A name that occurs twice makes SingleOrDefault throw.
        Assert.Equal(type, p?.Type);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    [InlineData(0.3f)]
    public void WalkingShowsOneStepFrameAtATimeInOrderAndStoppingStandsBackUp(float speed)
    {
        var stage = Person();
        // One step lets the animator settle in its first state, so the change of speed is seen as
        // a transition out of it.
        stage.Run.Step();
        stage.Animator.SetFloat("speed", speed);
        stage.Run.Step();
        Assert.Equal("walk", stage.Animator.CurrentStateName);

        var seen = new List<int>();
        for (int frame = 0; frame < 60; frame++)
        {
            stage.Run.Step();
            var on = Enumerable.Range(0, 4).Where(i => stage.On(Steps[i])).ToList();
            Assert.Single(on);
            Assert.False(stage.On("Ноги_стоит"));
            // A frame is noted when it differs from the last one noted, so a picture held for
            // several steps counts once.
            if (seen.Count == 0 || seen[^1] != on[0]) seen.Add(on[0]);
        }
        // A second of walking is two and a half cycles, frame after frame in order.
        Assert.True(seen.Count >= 8, string.Join(",", seen));
        // The remainder brings the cycle round: after frame 3 comes 0. A skipped or reversed frame
        // breaks the equation.
        for (int i = 1; i < seen.Count; i++) Assert.Equal((seen[i - 1] + 1) % 4, seen[i]);

        stage.Animator.SetFloat("speed", 0f);
        stage.Run.Step();
        Assert.Equal("idle", stage.Animator.CurrentStateName);
        Assert.True(stage.On("Ноги_стоит"));
        Assert.All(Steps, s => Assert.False(stage.On(s)));
        // The body and head must be back at the heights of the rig table, so nothing of the walk's
        // movement is left in them.
        Assert.Equal(new Vector3(0, 1.20f, 0), stage.Part("Тело").Transform.LocalPosition);
        Assert.Equal(new Vector3(0, 3.05f, 0), stage.Part(Head).Transform.LocalPosition);
    }

    /// <summary>
    /// A speed of 0.01 must count as standing in both directions, while the walking test above
    /// starts at 0.3. The threshold of the controller has to lie between the two.
    /// </summary>
    [Theory]
    [InlineData(0.01f)]
    [InlineData(-0.01f)]
    public void AStandingNpcThatOnlyFacesSomewhereDoesNotWalk(float speed)
    {
        var stage = Person();
        stage.Animator.SetFloat("speed", speed);
        stage.Run.Step(10);
        Assert.Equal("idle", stage.Animator.CurrentStateName);
    }

    [Theory]
    [InlineData("poop", "Ноги_сидит")]
    [InlineData("poop", Head + "/Голова_тужится")]
    [InlineData("gameOver", Head + "/Голова_ужас")]
    [InlineData("alarm", Head + "/Голова_беспокоится_2")]
    [InlineData("idleItem", "Рука")]
    [InlineData("sit", "Ноги_сидит")]
    public void AFlagShowsItsPartAndTakingItAwayHidesItAgain(string flag, string part)
    {
        var stage = Person();
        stage.Run.Step();
        stage.Animator.SetBool(flag, true);
        // Half a second is allowed for showing the part, since it need not be visible on the
        // clip's first frame.
        stage.Run.StepSeconds(0.5f);
        Assert.True(stage.On(part));

        stage.Animator.SetBool(flag, false);
        // The way back gets two steps and no more, so a flag's pose may not play to its end before
        // it lets go.
        stage.Run.Step(2);
        Assert.Equal("idle", stage.Animator.CurrentStateName);
        Assert.False(stage.On(part));
    }

    [Fact]
    public void TheToiletSeatsTheHeroEvenWhileTheBarWritesSpeed()
    {
        var stage = Person();
        // The hero is already walking when the flag comes, so the seat must also clear away the
        // step frames.
        stage.Animator.SetFloat("speed", 1f);
        stage.Run.Step(5);

        stage.Animator.SetBool("poop", true);
        // The toilet bar reports the cursor's height through "speed" the whole time.
        for (int i = 0; i < 30; i++)
        {
            // The values climb from 0 to about 0.97 and pass the speed at which walking starts,
            // yet the state must stay the same on each step.
            stage.Animator.SetFloat("speed", i / 30f);
            stage.Run.Step();
            Assert.Equal("poop", stage.Animator.CurrentStateName);
        }
        Assert.False(stage.On("Ноги_стоит"));
        Assert.All(Steps, s => Assert.False(stage.On(s)));
        // Sitting lowers the head and body by 0.46, from 3.05 to 2.59 and from 1.20 to 0.74. The
        // ranges reach further down than up, so the parts may dip below the seated height but
        // hardly rise above it.
        Assert.InRange(stage.Part(Head).Transform.LocalPosition.Y, 3.05f - 0.46f - 0.1f, 3.05f - 0.46f + 0.02f);
        Assert.InRange(stage.Part("Тело").Transform.LocalPosition.Y, 1.20f - 0.46f - 0.05f, 1.20f - 0.46f + 0.02f);
    }

    /// <summary>
    /// The first flag of a pair is the stronger one and the third value is the state it leads to.
    /// That is mostly the flag's own name, but idleItem leads to holdItem.
    /// </summary>
    [Theory]
    [InlineData("gameOver", "poop", "gameOver")]
    [InlineData("gameOver", "victory", "gameOver")]
    [InlineData("victory", "poop", "victory")]
    [InlineData("poop", "squat", "poop")]
    [InlineData("sit", "ladder", "sit")]
    [InlineData("wash", "prey", "wash")]
    [InlineData("idleItem", "alarm", "holdItem")]
    public void TwoFlagsAtOnceSettleOnTheStrongerPose(string a, string b, string state)
    {
        var stage = Person();
        stage.Run.Step();
        // The weaker flag goes first and gets three steps, so the stronger one has to break into a
        // pose that is already showing.
        stage.Animator.SetBool(b, true);
        stage.Run.Step(3);
        stage.Animator.SetBool(a, true);
        stage.Run.Step();
        // Held for a while: swapping back and forth would show up on any of these frames.
        for (int i = 0; i < 20; i++)
        {
            stage.Run.Step();
            Assert.Equal(state, stage.Animator.CurrentStateName);
        }
    }

    /// <summary>
    /// The seconds are how long each move lasts in its controller, so a change to a clip's length
    /// has to be repeated here. The two turn triggers share the state "turn".
    /// </summary>
    [Theory]
    [InlineData("action", "action", 0.75f)]
    [InlineData("turnLeft", "turn", 0.24f)]
    [InlineData("turnRight", "turn", 0.24f)]
    [InlineData("drink", "drink", 2.0f)]
    [InlineData("laugh", "laugh", 1.6f)]
    [InlineData("play", "play", 1.6f)]
    public void ATriggerPlaysItsMoveOnceAndGoesBackToIdle(string trigger, string state, float seconds)
    {
        var stage = Person();
        stage.Run.Step();
        stage.Animator.SetTrigger(trigger);
        stage.Run.Step();
        Assert.Equal(state, stage.Animator.CurrentStateName);

        // The checks stand on both sides of the end: an action of 0.75 must still run after 0.70
        // more seconds and be over after another 0.10.
        stage.Run.StepSeconds(seconds - 0.05f);
        Assert.Equal(state, stage.Animator.CurrentStateName);
        stage.Run.StepSeconds(0.1f);
        Assert.Equal("idle", stage.Animator.CurrentStateName);
    }

    private readonly record struct PartPose(bool Active, Vector3 Position, Quaternion Rotation, Vector3 Scale, Sprite? Sprite);

    /// <summary>
    /// Poses are filed under the full path because a part's name alone can occur twice in a rig.
    /// The record holds copied values, so a pose taken earlier does not change when the animation
    /// goes on.
    /// </summary>
    private static Dictionary<string, PartPose> Pose(SceneObject root, (string Path, float X, float Y, int Order)[] rig) =>
        rig.ToDictionary(p => p.Path, p =>
        {
            var t = root.Transform.Find(p.Path)!;
            var sprite = t.SceneObject.GetComponent<SpriteRenderer>()!.Sprite;
            return new PartPose(t.SceneObject.ActiveSelf, t.LocalPosition, t.LocalRotation, t.LocalScale, sprite);
        });

    private static bool Same(PartPose a, PartPose b) =>
        a.Active == b.Active && ReferenceEquals(a.Sprite, b.Sprite) && Vector3.Distance(a.Position, b.Position) < 1e-4f &&
        MathF.Abs(Quaternion.Dot(a.Rotation, b.Rotation)) > 1f - 1e-6f && Vector3.Distance(a.Scale, b.Scale) < 1e-4f;

    [Theory]
    [InlineData("animations/character.controller.json")]
    [InlineData("animations/cat.controller.json")]
    public void NoStateLeavesAPartChangedForTheStateThatFollowsIt(string controller)
    {
        // Transitions are instant: whatever a state does not key stays as the last one left it.
        var rig = controller.Contains("cat") ? CatRig : PersonRig;
        var states = Load(controller).States.Select(s => s.Name).ToList();
        // Actor 0 goes through the state changes, and one untouched actor for each state gives the
        // pose to compare with.
        var stage = new Stage(controller, rig, count: states.Count + 1);
        var fresh = new Dictionary<string, Dictionary<string, PartPose>>();
        for (int i = 0; i < states.Count; i++)
        {
            var (root, animator) = stage.Actors[i + 1];
            // The pose is read straight after Play without a step, so it is the state's first
            // frame on a rig that no other state has touched.
            animator.Play(states[i]);
            fresh[states[i]] = Pose(root, rig);
        }

        var used = stage.Actors[0];
        var leaks = new List<string>();
        foreach (var before in states)
        {
            used.Animator.Play(before);
            // Time runs on so that the state is left in the middle of its movement, where a part
            // it forgets to hand back is most likely out of place. The step moves the other actors
            // too, but their poses are already recorded.
            stage.Run.StepSeconds(0.37f);
            foreach (var after in states)
            {
                // No step is run between these states, so each is read at its first frame on top
                // of what the earlier ones left behind.
                used.Animator.Play(after);
                foreach (var (part, pose) in Pose(used.Root, rig))
                    if (!Same(pose, fresh[after][part])) leaks.Add($"{before} → {after}: {part}");
            }
        }
        // Leaks are collected first and reported together, so one run shows each state and part
        // that needs a key.
        Assert.Empty(leaks);
    }

    [Fact]
    public void ASpeakerFlapsItsMouthWhileItsPhraseShowsAndStopsAfter()
    {
        var stage = Person();
        stage.Run.Step();
        stage.Animator.SetFloat("isTalking", 1f);
        // The set holds at most true and false, so a count of 2 means the mouth was seen both open
        // and shut.
        var mouth = new HashSet<bool>();
        for (int i = 0; i < 60; i++)
        {
            stage.Run.Step();
            mouth.Add(stage.On(Head + "/Голова_говорит"));
        }
        Assert.Equal("talk", stage.Animator.CurrentStateName);
        Assert.Equal(2, mouth.Count);

        stage.Animator.SetFloat("isTalking", 0f);
        stage.Run.Step();
        Assert.Equal("idle", stage.Animator.CurrentStateName);
        Assert.False(stage.On(Head + "/Голова_говорит"));
    }

    [Fact]
    public void TheCatWalksOnItsTwoLegFramesAndHissesAtGameOverUntilTheEnd()
    {
        var stage = Cat();
        stage.Run.Step();
        stage.Animator.SetFloat("speed", -1f);
        // The cat changes the sprite on one legs part, where the people switch separate parts on
        // and off, so the test follows sprite names.
        var legs = stage.Part("Ноги").GetComponent<SpriteRenderer>()!;
        var frames = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            stage.Run.Step();
            var name = legs.Sprite!.Name;
            if (frames.Count == 0 || frames[^1] != name) frames.Add(name);
        }
        Assert.Equal("walk", stage.Animator.CurrentStateName);
        Assert.True(frames.Count >= 8, string.Join(",", frames));
        Assert.All(frames, f => Assert.Contains(f, new[] { "cat_legs_1", "cat_legs_2" }));

        stage.Animator.SetBool("gameOver", true);
        // Three seconds are longer than the 1.7 after which the hiss trigger below is over, so a
        // game-over hiss that ended by itself would be caught.
        stage.Run.StepSeconds(3f);
        Assert.Equal("gameOver", stage.Animator.CurrentStateName);
        Assert.Equal("cat_head_hiss", stage.Part("Голова").GetComponent<SpriteRenderer>()!.Sprite!.Name);
    }

    [Fact]
    public void TheCatsHissTriggerHissesOnceAndSettlesBackToItsOwnHead()
    {
        var stage = Cat();
        stage.Run.Step();
        stage.Animator.SetTrigger("hiss");
        stage.Run.Step();
        // The renderer is fetched once and its Sprite read again later, since the animation
        // changes the sprite and not the component.
        var head = stage.Part("Голова").GetComponent<SpriteRenderer>()!;
        Assert.Equal("cat_head_hiss", head.Sprite!.Name);

        stage.Run.StepSeconds(1.7f);
        Assert.Equal("idle", stage.Animator.CurrentStateName);
        Assert.Equal("cat_head", head.Sprite!.Name);
        var at = stage.Part("Голова").Transform.LocalPosition;
        Assert.Equal(0.40f, at.X);
        // The height may differ by 0.005 from the rig's 0.64, while the sideways place must match
        // exactly.
        Assert.Equal(0.64f, at.Y, 0.005f);
    }
}
