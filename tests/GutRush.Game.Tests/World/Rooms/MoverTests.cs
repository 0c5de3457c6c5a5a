/*
 * Plays small scenes frame by frame without a window and checks how components move, time out,
 * advance through stages or copy their objects. A test builds its objects in code, hands the root
 * objects to a HeadlessRunner, steps it by a fixed frame length and then compares transforms,
 * flags or logged calls. Setup comes before the first step that matters, since later assertions
 * count frames from there. The tests share no scene or runner; only the frame length and two
 * builders are common to them.
 */
namespace GutRush.Game.Tests.World.Rooms;

public class MoverTests
{
    /// <summary>
    /// A sixteenth of a second is exact in binary, so 16 frames add up to exactly one second and
    /// many results can be compared without a tolerance.
    /// </summary>
    private const float Delta = 0.0625f;

    /// <summary>
    /// The scale is uniform and the angle turns about Z only, so a blend between two waypoints can
    /// be checked with one number for each.
    /// </summary>
    private static SceneObject Waypoint(string name, Vector3 at, float scale, float degrees)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = new Vector3(scale, scale, scale);
        o.Transform.LocalEulerAngles = new Vector3(0f, 0f, degrees);
        return o;
    }

    /// <summary>
    /// Index 0 is the goal and index 1 the start, while the lift itself begins at the origin. The
    /// step at the end brings the scene to its first frame, so callers measure time from there.
    /// </summary>
    private static (HeadlessRunner Run, MovingObject Mover, SceneObject Goal) MakeMover()
    {
        var run = new HeadlessRunner(delta: Delta);
        var goal = Waypoint("Goal", new Vector3(4f, 2f, 0f), 2f, 90f);
        var start = Waypoint("Start", Vector3.Zero, 1f, 0f);
        var o = new SceneObject("Lift");
        var mover = o.AddComponent<MovingObject>();
        mover.curve = Curve.Linear(0f, 0f, 1f, 1f);
        // Acts as the length of a move in seconds, not units per second: after 1 s the lift is
        // exactly halfway, whatever the distance.
        mover.speed = 2f;
        mover.positions = new Transform?[] { goal.Transform, start.Transform };
        run.Scene("Level1", () => new[] { o, goal, start });
        run.Step();
        return (run, mover, goal);
    }

    [Fact]
    public void AMoveBlendsPositionScaleAndRotationAlongTheCurve()
    {
        var (run, mover, goal) = MakeMover();
        // Half of the 2 s move on a linear curve gives 0.5: position (4, 2) becomes (2, 1), scale
        // 1 to 2 becomes 1.5, and 0 to 90 degrees becomes 45.
        run.StepSeconds(1f);
        var t = mover.Transform;
        Assert.Equal(new Vector3(2f, 1f, 0f), t.Position);
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), t.LocalScale);
        Assert.Equal(45f, t.EulerAngles.Z, 3);

        run.StepSeconds(1f);
        Assert.Equal(goal.Transform.Position, t.Position);
        Assert.Equal(goal.Transform.LocalScale, t.LocalScale);
        Assert.Equal(90f, t.EulerAngles.Z, 3);
    }

    [Fact]
    public void AMovingWaypointIsFollowedAndANewIndexInterrupts()
    {
        var (run, mover, goal) = MakeMover();
        run.StepSeconds(1f);
        // The goal moves while the lift is halfway there. Arriving at x = 10 rather than 4 shows
        // that the target is read during the move, not stored when it begins.
        goal.Transform.Position = new Vector3(10f, 2f, 0f);
        run.StepSeconds(1f);
        Assert.Equal(new Vector3(10f, 2f, 0f), mover.Transform.Position);

        mover.SetPositionIndex(1);
        // The index changes at once, before any frame runs; the movement itself then takes its 2
        // s.
        Assert.Equal(1, mover.curPos);
        run.StepSeconds(2f);
        Assert.Equal(Vector3.Zero, mover.Transform.Position);
        Assert.Equal(Vector3.One, mover.Transform.LocalScale);

        mover.SetPositionIndex(0);
        run.Step(4);
        // Teleporting 4 frames into the 32-frame move must also end that move. A blend still
        // running would stand at about 14/32 of the way ten frames later, near x = 4.4 instead of
        // 10.
        mover.Teleport(goal.Transform);
        run.Step(10);
        Assert.Equal(goal.Transform.Position, mover.Transform.Position);
    }

    [Fact]
    public void StepByGoesOneWaypointAPressAndRefusesPastEitherEnd()
    {
        var run = new HeadlessRunner(delta: Delta);
        var floors = Enumerable.Range(0, 3).Select(i => Waypoint($"Floor_{i}", new Vector3(0f, 13f * i, 0f), 1f, 0f)).ToArray();
        var calls = new SceneObject("Calls").AddComponent<GutRush.Game.Tests.Props.Calls>();
        var o = new SceneObject("Lift");
        var lift = o.AddComponent<MovingObject>();
        lift.curve = Curve.Linear(0f, 0f, 1f, 1f);
        lift.positions = floors.Select(f => (Transform?)f.Transform).ToArray();
        // The two lists write different words, so the log tells an accepted press from a refused
        // one even where the lift's height alone could not.
        lift.onStep = new EventList().AddCall(calls, "Note", "ride");
        lift.onNoStep = new EventList().AddCall(calls, "Note", "none");
        run.Scene("Level3", () => floors.Append(o).Append(calls.SceneObject));
        // Lets the initial move to floor 0 finish, so that the first press starts from a lift at
        // rest.
        run.StepSeconds(1.5f);

        // (press, floor after it, what the cabin said)
        var presses = new (int Step, float Y, string Said)[]
        {
            (-1, 0f, "none"), (1, 13f, "ride"), (1, 26f, "ride"), (1, 26f, "none"), (-1, 13f, "ride"), (-1, 0f, "ride"),
        };
        foreach (var (step, y, said) in presses)
        {
            // Emptying the log before a press lets Single() below prove that the press caused
            // exactly one call, neither both lists nor a repeat.
            calls.Lines.Clear();
            lift.StepBy(step);
            run.StepSeconds(1.5f);
            Assert.Equal((y, said), (o.Transform.Position.Y, calls.Lines.Single()));
        }
    }

    [Fact]
    public void ALoadingScreenSlidesInAtTheCanvasSpeedHoldsAtZeroAndGoesAfterTwoSeconds()
    {
        var run = new HeadlessRunner(delta: Delta).ScreenSize(1920, 1080);
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var loading = new SceneObject("Loading");
        loading.Transform.SetParent(canvas.Transform);
        var plain = new SceneObject("Fade");
        plain.Transform.SetParent(canvas.Transform);
        // An off-centre place and a scale of 3 are set on purpose: the assertions after the first
        // frame show that both are reset.
        plain.Transform.LocalPosition = new Vector3(300f, 200f, 0f);
        plain.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        run.Scene("Level1", () => new[] { canvas });

        loading.Transform.LocalPosition = new Vector3(5800f, 0f, 0f);
        var slide = loading.AddComponent<MoveTo>();
        slide.isLoadingScreen = true;
        var fade = plain.AddComponent<MoveTo>();
        run.Step();
        // The test never assigns the speed; the component has set it by the end of its first
        // frame.
        Assert.Equal(8100f, slide.speed);
        // One frame covers 8100 × 0.0625 = 506.25 units, so the loading screen stands at 5293.75.
        Assert.Equal(5800f - 8100f * Delta, loading.Transform.LocalPosition.X, 2);
        // Not a loading screen: centred at the start, then on and out without a stop.
        Assert.Equal(-8100f * Delta, plain.Transform.LocalPosition.X, 2);
        Assert.Equal(Vector3.One, plain.Transform.LocalScale);

        // After 17 frames the unstopped travel is 8606.25 units. That would carry the loading
        // screen past zero from 5800, so it must have been held there, while the other object is
        // beyond -8000.
        run.StepSeconds(1f);
        Assert.Equal(Vector3.Zero, loading.Transform.LocalPosition);
        Assert.True(plain.Transform.LocalPosition.X < -8000f);

        // Started in the first frame: gone 2 s after that, in any case.
        run.StepSeconds(2f - 1f - Delta);
        // So far 1 + 16 + 15 = 32 frames have run. The next one is the first to lie a full 2 s
        // after the starting frame, and it removes both objects, loading screen or not.
        Assert.False(loading.IsDestroyed);
        run.Step();
        Assert.True(loading.IsDestroyed);
        Assert.True(plain.IsDestroyed);
    }

    [Fact]
    public void TheStagesAdvanceInTheirTimeAndThePlayEndsForGood()
    {
        var run = new HeadlessRunner(delta: Delta);
        var o = new SceneObject("Stage");
        var animator = o.AddComponent<Animator>();
        animator.Controller = new AnimationController().AddInt("stage");
        animator.Controller.AddState("idle");
        animator.Controller.SetDefaultState("idle");
        var theater = o.AddComponent<TheaterScript>();
        // Two durations give three stage values: 0 for the first second, 1 for the next two, then
        // 2 as the end.
        theater.durations = new[] { 1f, 2f };
        run.Scene("Level1", () => new[] { o });
        // A full first duration passes without Play, and the stage stays at 0: time counts only
        // once the play has been started.
        run.StepSeconds(1f);
        Assert.Equal(0, animator.GetInteger("stage"));

        theater.Play();
        // Runs 15 of the 16 frames, so the single step after it pins the change to the exact
        // frame.
        run.StepSeconds(1f - Delta);
        Assert.Equal(0, animator.GetInteger("stage"));
        run.Step();
        Assert.Equal(1, animator.GetInteger("stage"));
        run.StepSeconds(2f);
        Assert.Equal(2, animator.GetInteger("stage"));
        Assert.True(theater.pause);

        // Playing again after the last stage must neither restart nor move past the end, so both
        // the stage and the pause flag stay as they were.
        theater.Play();
        run.Step(10);
        Assert.Equal((2, true), (theater.curStage, theater.pause));
        Assert.Equal(2, animator.GetInteger("stage"));
    }

    [Fact]
    public void DuplicatesLandAtTheOffsetAndCanDuplicateThemselves()
    {
        var run = new HeadlessRunner(delta: Delta);
        var room = new SceneObject("Room");
        room.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
        var box = new SceneObject("Box");
        box.Transform.SetParent(room.Transform);
        box.Transform.LocalPosition = new Vector3(1f, 1f, 0f);
        var dup = box.AddComponent<DuplicateSelf>();
        dup.offset = new Vector3(0f, 2f, 0f);
        run.Scene("Level1", () => new[] { room });

        // Both copies are placed from the original's own position, so they coincide instead of
        // stacking up: 10 + 1 across and 1 + 2 up give (11, 3).
        dup.Duplicate();
        dup.Duplicate();
        var copies = room.Transform.Children.Where(c => c.Name == "Box(Clone)").ToArray();
        Assert.Equal(2, copies.Length);
        Assert.All(copies, c => Assert.Equal(new Vector3(11f, 3f, 0f), c.Position));

        // A copy keeps the offset and applies it from where it stands, so its own copy lands 2
        // higher, at (11, 5).
        copies[0].SceneObject.GetComponent<DuplicateSelf>()!.Duplicate();
        Assert.Contains(room.Transform.Children, c => c.Position == new Vector3(11f, 5f, 0f));
    }

    [Fact]
    public void ADuplicateMakesNoGarbageAndCarriesTheOriginalsStateOfThatMoment()
    {
        (HeadlessRunner Run, DuplicateSelf Dup, SpriteRenderer View) Level()
        {
            var run = new HeadlessRunner(delta: Delta);
            var room = new SceneObject("Room");
            var box = new SceneObject("Box");
            box.Transform.SetParent(room.Transform);
            var dup = box.AddComponent<DuplicateSelf>();
            dup.offset = new Vector3(2f, 0f, 0f);
            var box2 = box.AddComponent<Collider>();
            box2.IsTrigger = true;
            var picture = new SceneObject("Picture");
            picture.Transform.SetParent(box.Transform);
            var view = picture.AddComponent<SpriteRenderer>();
            run.Scene("Level1", () => new[] { room });
            run.Step();
            return (run, dup, view);
        }
        // A first level is built and duplicated only to get one-time costs, such as JIT
        // compilation and static setup, out of the way before the measured call.
        var (warm, warmDup, _) = Level();
        warmDup.Duplicate();
        var (run, dup, view) = Level();
        // Since the level began: the room faded the picture, the box's trigger went off.
        view.Color = new Color(1f, 1f, 1f, 0.25f);
        // These changes come after the level has started, so a copy prepared earlier has to take
        // on the current colour and collider state when it is used.
        dup.GetComponent<Collider>()!.Enabled = false;

        // The counter covers this thread only, and nothing but the duplication stands between the
        // two readings; the assertion waits until after the second.
        long before = GC.GetAllocatedBytesForCurrentThread();
        dup.Duplicate();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        var copy = dup.Transform.Parent!.Find("Box(Clone)")!;
        Assert.Equal(new Vector3(2f, 0f, 0f), copy.Position);
        Assert.Equal(0.25f, copy.Find("Picture")!.SceneObject.GetComponent<SpriteRenderer>()!.Color.A);
        Assert.False(copy.SceneObject.GetComponent<Collider>()!.Enabled);
        Assert.Same(run.Runtime, copy.SceneObject.Runtime);
        // Past the ready copies, and from a copy, it still duplicates.
        var from = copy.SceneObject.GetComponent<DuplicateSelf>()!;
        // One more than the ready number forces at least one copy to be made without a prepared
        // one.
        for (int i = 0; i < DuplicateSelf.ReadyCopies + 1; i++) from.Duplicate();
        run.Step();
        // The original, the first copy and ReadyCopies + 1 further ones make ReadyCopies + 3.
        // Unused ready copies must not sit among the room's children, or this count would be
        // higher.
        Assert.Equal(DuplicateSelf.ReadyCopies + 3, dup.Transform.Parent!.Children.Count);
    }
}
