/*
 * Drives the Follow camera frame by frame and checks when it jumps, when it pans and when it
 * stands still. Camera builds a stage with a hero and a Follow aimed at him; the tests then move
 * the hero, swap the target or stop time, and compare positions after a step.
 */
namespace GutRush.Game.Tests.Presentation;

/// <summary>The camera through a door into a room far off, and while the game is paused.</summary>
public class FollowJumpTests
{
    private const float Dt = 1f / 60f;

    private static (Stage Stage, SceneObject Hero, Follow Follow) Camera()
    {
        var hero = Stage.Object("Player");
        Follow? follow = null;
        var stage = new Stage(s =>
        {
            follow = s.CameraObject.AddComponent<Follow>();
            follow.player = hero.Transform;
            follow.offset = new Vector3(0f, 4.8f, -10f);
            follow.inertion = 4f;
            follow.distortionAmplitude = 1f;
        }, Dt, new[] { hero });
        // One frame is run so that the camera is already following before a test moves anything.
        stage.Run.Step();
        return (stage, hero, follow!);
    }

    [Theory]
    [InlineData(170f, true)]   // through the neighbour's door: no pan over the whole flat
    [InlineData(-60f, true)]
    [InlineData(6f, false)]    // a step along the hall is still chased
    public void AJumpFartherThanTheSnapDistanceLandsInOneFrame(float jump, bool lands)
    {
        var (stage, hero, follow) = Camera();
        // Zoomed in on purpose: landing has to bring the size back to 10.8 in the same frame as
        // the position.
        stage.Camera.OrthographicSize = 7f;
        hero.Transform.Position = new Vector3(jump, 0f, 0f);
        stage.Run.Step();
        var desired = new Vector3(jump, 4.8f, -10f);
        if (lands)
        {
            Stage.Near(desired, follow.Transform.Position);
            Assert.Equal(10.8f, stage.Camera.OrthographicSize, 4);
        }
        else
        {
            // The camera starts 6 away, so after one frame it may have covered less than 2.
            Assert.True(Vector3.Distance(desired, follow.Transform.Position) > 4f, $"{follow.Transform.Position}");
        }
    }

    [Fact]
    public void ANewTargetFarAwayIsPannedToNotJumpedTo()
    {
        var (stage, _, follow) = Camera();
        var toilet = stage.Run.Runtime.CreateObject("Унитаз");
        toilet.Transform.Position = new Vector3(100f, 0f, 0f);
        follow.SetTarget(toilet.Transform);
        stage.Run.Step();
        // The distance alone would be enough for a jump, but the target is new, so the camera
        // covers only part of the way.
        Assert.InRange(follow.Transform.Position.X, 1f, 20f);
    }

    [Fact]
    public void WhilePausedTheCameraHoldsStillEvenShakingAndAfterATeleport()
    {
        var (stage, hero, follow) = Camera();
        hero.Transform.Position = new Vector3(5f, 0f, 0f);
        stage.Run.Step(3);
        follow.Distortion(true);
        stage.Run.Runtime.Time.TimeScale = 0f;
        var at = follow.Transform.Position;
        float size = stage.Camera.OrthographicSize;
        for (int i = 0; i < 30; i++)
        {
            // Small steps, with one of 100 in the middle that would make a running camera jump.
            hero.Transform.Position += new Vector3(i == 10 ? 100f : 0.2f, 0f, 0f);
            stage.Run.Step();
            Assert.Equal(at, follow.Transform.Position);
            Assert.Equal(size, stage.Camera.OrthographicSize);
        }
        stage.Run.Runtime.Time.TimeScale = 1f;
        stage.Run.Step();
        Assert.NotEqual(at, follow.Transform.Position);
    }
}
