/*
 * Drives a two-panel curtain hung from the camera and checks how it scales with the zoom, where
 * the panels start and when they stop. Rig builds it switched off and steps one frame; Close
 * switches it on, which sets the scale at once, and the frames after that move both panels inwards
 * until the component sets its own speed to 0. The tests take that zero as the sign that the
 * curtain has stopped.
 */
namespace GutRush.Game.Tests.Presentation;

public class CurtainTests
{
    private const float Dt = 1f / 60f;

    private sealed class Rig
    {
        public readonly Stage Stage;
        public readonly Curtain Curtain;
        public readonly Transform Left;
        public readonly Transform Right;

        public Rig(float cameraSize = 21.6f, float speed = 20f)
        {
            Curtain? curtain = null;
            Transform? left = null, right = null;
            Stage = new Stage(s =>
            {
                s.Camera.OrthographicSize = cameraSize;
                s.Camera.Aspect = 2f;
                var o = Stage.Object("Curtain", new Vector3(0f, 0f, 1f), s.CameraObject);
                o.SetActive(false);
                left = Stage.Object("Left", new Vector3(-10f, 0f, 0f), o).Transform;
                right = Stage.Object("Right", new Vector3(10f, 0f, 0f), o).Transform;
                curtain = o.AddComponent<Curtain>();
                curtain.speed = speed;
                curtain.plane_L = left;
                curtain.plane_R = right;
                curtain.cam = s.Camera;
            }, Dt);
            Curtain = curtain!;
            Left = left!;
            Right = right!;
            Stage.Run.Step();
        }

        public void Close() => Curtain.SceneObject.SetActive(true);
    }

    [Fact]
    public void SwitchedOnItGrowsWithTheZoomAndStartsWithThePanelsAtTheViewsSides()
    {
        var rig = new Rig();
        rig.Close();
        // Checked before any step, so switching on does this by itself: the scale is 21.6 / 10.8 =
        // 2, and the local ±10 becomes ±5, still 10 units from the centre at that scale.
        Stage.Near(new Vector3(2f), rig.Curtain.Transform.LocalScale);
        Stage.Near(new Vector3(-5f, 0f, 0f), rig.Left.LocalPosition);
        Stage.Near(new Vector3(5f, 0f, 0f), rig.Right.LocalPosition);

        rig.Stage.Run.Step();
        float moved = 20f * Dt;
        // The half-width is 21.6·2 = 43.2. The first frame puts the panels there and already moves
        // them by 20/60, about 0.33.
        Stage.Near(new Vector3(-43.2f + moved, 0f, 0.5f), rig.Left.LocalPosition);
        Stage.Near(new Vector3(43.2f - moved, 0f, -0.5f), rig.Right.LocalPosition);
    }

    [Fact]
    public void ThePanelsStopAtTheirMarksAndStayClosed()
    {
        var rig = new Rig();
        rig.Close();
        Assert.True(rig.Stage.Run.StepUntil(() => rig.Curtain.speed == 0f, 600));
        float step = 20f * Dt;
        // The stop comes after a move, so a panel may pass its mark at 4.5 by up to one frame's
        // step.
        Assert.InRange(rig.Left.LocalPosition.X, -4.5f, -4.5f + step);
        Assert.InRange(rig.Right.LocalPosition.X, 4.5f - step, 4.5f);

        var (l, r) = (rig.Left.LocalPosition, rig.Right.LocalPosition);
        rig.Stage.Run.Step(30);
        Assert.Equal((l, r), (rig.Left.LocalPosition, rig.Right.LocalPosition));
    }

    [Fact]
    public void EitherPanelReachingItsMarkStopsBoth()
    {
        var rig = new Rig();
        rig.Close();
        rig.Stage.Run.Step();
        // From 6 the right panel needs five steps to pass 4.5, while the left one has only come to
        // about −41.
        rig.Right.LocalPosition.X = 6f;
        Assert.True(rig.Stage.Run.StepUntil(() => rig.Curtain.speed == 0f, 600));
        Assert.True(rig.Right.LocalPosition.X <= 4.5f);
        Assert.True(rig.Left.LocalPosition.X < -30f);
    }

    [Fact]
    public void ACameraSqueezedToNothingLeavesTheCurtainAsLaidOut()
    {
        var rig = new Rig(cameraSize: 0f);
        rig.Close();
        rig.Stage.Run.Step();
        Assert.Equal(Vector3.One, rig.Curtain.Transform.LocalScale);
        Assert.True(float.IsFinite(rig.Left.LocalPosition.X) && float.IsFinite(rig.Right.LocalPosition.X));
    }
}
