/*
 * Checks a component that chases a target at a scaled offset, adjusts the camera's zoom to the
 * target's scale, can cap its height and can shake by changing its offset. Rig puts it on the
 * camera or on a separate object and steps once, which places it at the target. An inertion of 0
 * then keeps it still, so the shake tests can watch the offset alone, while 1000 makes it land in
 * every frame, so a wrong goal shows at once. The shake runs as a routine, and stopping it must
 * bring back origOffset.
 */
namespace GutRush.Game.Tests.Presentation;

public class FollowTests
{
    private const float Dt = 1f / 60f;

    private sealed class Rig
    {
        public readonly Stage Stage;
        public readonly SceneObject Player;
        public readonly Follow Follow;

        public Rig(float inertion = 5f, Vector3? offset = null, float playerScale = 1f, bool onCamera = true)
        {
            Player = Stage.Object("Player");
            Player.Transform.LocalScale = new Vector3(playerScale, playerScale, 1f);
            var follower = onCamera ? null : Stage.Object("Widget");
            Follow? follow = null;
            var roots = follower == null ? new[] { Player } : new[] { Player, follower };
            Stage = new Stage(s =>
            {
                follow = (follower ?? s.CameraObject).AddComponent<Follow>();
                follow.player = Player.Transform;
                follow.offset = offset ?? new Vector3(0f, 2f, -10f);
                follow.inertion = inertion;
                follow.distortionAmplitude = 1f;
            }, Dt, roots);
            Follow = follow!;
            Stage.Run.Step();
        }

        public Vector3 Position => Follow.Transform.Position;
    }

    [Fact]
    public void StartingPutsItAtTheTargetPlusTheScaledOffset()
    {
        var rig = new Rig(inertion: 0f, playerScale: 2f, offset: new Vector3(1f, 2f, -5f));
        // With inertion 0 no chase can have brought it here, so the place comes from the start
        // itself: the offset (1, 2, −5) times the target's scale 2. The stored origOffset stays
        // unscaled.
        Stage.Near(new Vector3(2f, 4f, -10f), rig.Position);
        Assert.Equal(new Vector3(1f, 2f, -5f), rig.Follow.origOffset);
    }

    [Theory]
    [InlineData(0f)]      // never moves
    [InlineData(30f)]     // half the way each frame
    [InlineData(60f)]     // frame time × inertion = 1: lands at once
    [InlineData(1000f)]   // beyond 1 it still only lands
    public void EachFrameCoversTheInertionShareOfTheWay(float inertion)
    {
        var rig = new Rig(inertion);
        var start = rig.Position;
        rig.Stage.Camera.OrthographicSize = 7f;
        rig.Player.Transform.Position = new Vector3(6f, 3f, 0f);
        rig.Stage.Run.Step();

        // At 30 the share is 30/60 = 0.5, so the object goes from (0, 2, −10) to (3, 3.5, −10) and
        // the zoom from 7 to 8.9, half way to 10.8.
        float t = Math.Clamp(inertion * Dt, 0f, 1f);
        var desired = new Vector3(6f, 5f, -10f);
        Stage.Near(start + (desired - start) * t, rig.Position);
        Assert.Equal(7f + (10.8f - 7f) * t, rig.Stage.Camera.OrthographicSize, 4);
    }

    [Fact]
    public void ACameraChasingATargetOfScaleTwoSettlesAtTwiceTheReferenceZoom()
    {
        var rig = new Rig(inertion: 5f, playerScale: 2f, offset: new Vector3(0f, 1f, -10f));
        rig.Stage.Run.StepSeconds(10f);
        // The goal is 10.8 times the target's scale. Ten seconds at inertion 5 leave a remainder
        // far below the tolerance.
        Assert.Equal(21.6f, rig.Stage.Camera.OrthographicSize, 3);
        Stage.Near(new Vector3(0f, 2f, -20f), rig.Position, 1e-3f);
    }

    [Fact]
    public void TheTopBorderCapsHeightOnlyOnceLowered()
    {
        var rig = new Rig(inertion: 1000f, offset: new Vector3(0f, 1f, -10f));
        rig.Player.Transform.Position = new Vector3(3f, 50f, 0f);
        rig.Stage.Run.Step();
        Stage.Near(new Vector3(3f, 51f, -10f), rig.Position);

        rig.Follow.TopBorder(5f);
        // The target keeps climbing to show that the cap holds on every frame while x and z go on
        // following.
        for (int i = 0; i < 3; i++)
        {
            rig.Player.Transform.Position = new Vector3(3f + i, 50f + 10f * i, 0f);
            rig.Stage.Run.Step();
            Assert.Equal(new Vector3(3f + i, 5f, -10f), rig.Position);
        }
    }

    [Fact]
    public void ShakingStartsOnceAndEndsExactlyOnTheOriginalOffset()
    {
        var rig = new Rig(inertion: 0f);
        var routines = rig.Stage.Runtime.Routines;
        int before = routines.Count;
        var orig = rig.Follow.origOffset;

        rig.Follow.Distortion(true);
        rig.Follow.Distortion(true);
        // The second call must not add another routine, or two of them would write the offset by
        // turns.
        Assert.Equal(before + 1, routines.Count);
        for (int i = 0; i < 20; i++)
        {
            rig.Stage.Run.Step();
            var o = rig.Follow.offset;
            Assert.InRange(o.X, orig.X - 1f, orig.X + 1f);
            Assert.InRange(o.Y, orig.Y - 1f, orig.Y + 1f);
            Assert.Equal(orig.Z, o.Z);
        }
        Assert.NotEqual(orig, rig.Follow.offset);

        rig.Follow.Distortion(false);
        // The offset is back as soon as the call returns; the routine itself leaves the list in
        // the next frame.
        Assert.Equal(orig, rig.Follow.offset);
        rig.Stage.Run.Step();
        Assert.Equal(before, routines.Count);
        Assert.Equal(orig, rig.Follow.offset);

        // Other code writes the offset directly; stopping while idle must leave it alone.
        rig.Follow.offset = new Vector3(4f, 4f, 4f);
        rig.Follow.Distortion(false);
        Assert.Equal(new Vector3(4f, 4f, 4f), rig.Follow.offset);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]     // below 1 counts as 1
    [InlineData(-2, 1)]
    public void EachShakeOffsetIsHeldForTheSoftnessInFrames(int softness, int hold)
    {
        var rig = new Rig(inertion: 0f);
        rig.Follow.distortionSoftness = softness;
        rig.Follow.Distortion(true);
        // Read after the call, so that an offset set by the call itself counts as the baseline.
        // With a softness of 3 the changes fall on frames 3, 6, 9 and 12, and with 1 or less on
        // every frame.
        var last = rig.Follow.offset;
        for (int frame = 1; frame <= 12; frame++)
        {
            rig.Stage.Run.Step();
            Assert.True((rig.Follow.offset != last) == (frame % hold == 0), $"frame {frame}");
            last = rig.Follow.offset;
        }
    }

    [Fact]
    public void AShakeByTimeStopsAfterItsTimeEvenIfOneWasRunning()
    {
        var rig = new Rig(inertion: 0f);
        var orig = rig.Follow.origOffset;
        rig.Follow.Distortion(true);
        // The timed shake takes over from the endless one: still shaking at 0.4 s, it is over at
        // 0.55 s, and the extra frames show that the first shake does not carry on.
        rig.Follow.DistortionByTime(0.5f);
        rig.Stage.Run.StepSeconds(0.4f);
        Assert.NotEqual(orig, rig.Follow.offset);
        rig.Stage.Run.StepSeconds(0.15f);
        Assert.Equal(orig, rig.Follow.offset);
        rig.Stage.Run.Step(5);
        Assert.Equal(orig, rig.Follow.offset);
    }

    [Fact]
    public void SwitchingTheObjectOffMidShakeRestoresTheOffsetAndAllowsANewShake()
    {
        // The component sits on its own object here, so switching it off leaves the camera on. The
        // offset is checked without a step, because deactivation itself has to restore it and let
        // a later call start afresh.
        var rig = new Rig(inertion: 0f, onCamera: false);
        var orig = rig.Follow.origOffset;
        rig.Follow.Distortion(true);
        rig.Stage.Run.Step(2);
        rig.Follow.SceneObject.SetActive(false);
        Assert.Equal(orig, rig.Follow.offset);

        rig.Follow.SceneObject.SetActive(true);
        rig.Follow.Distortion(true);
        rig.Stage.Run.Step();
        Assert.NotEqual(orig, rig.Follow.offset);
    }

    [Fact]
    public void AMissingOrDestroyedTargetLeavesItWhereItIs()
    {
        var rig = new Rig(inertion: 1000f);
        var at = rig.Position;
        // First the reference points to a destroyed object, then it is null; both must be passed
        // over without a move and without an error in the log.
        rig.Stage.Runtime.Destroy(rig.Player);
        rig.Stage.Run.Step(3);
        Assert.Equal(at, rig.Position);
        rig.Follow.SetTarget(null!);
        rig.Stage.Run.Step();
        Assert.Equal(at, rig.Position);
        Assert.DoesNotContain(rig.Stage.Runtime.Log.Recent, l => l.Level == GutRush.Engine.Services.LogLevel.Error);
    }
}
