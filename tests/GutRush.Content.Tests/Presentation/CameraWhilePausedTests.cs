using GutRush.Engine.Input;
using GutRush.Game.UI;

namespace GutRush.Content.Tests.Presentation;

/// <summary>The pause freezes the picture: whatever the hero was doing, the view stays where it was until play goes on.</summary>
public sealed class CameraWhilePausedTests
{
    [Theory]
    [InlineData("Level1", 1f)]
    [InlineData("Level2", -1f)]
    [InlineData("Level3", 1f)]
    public void TheCameraHoldsStillWhilePaused(string scene, float walk)
    {
        var level = LevelRun.Start(scene);
        var run = level.Run;
        var camera = level.Find("Main Camera");
        var lens = camera.GetComponent<Camera>()!;
        run.Hold(walk, 1.5f);
        // Paused mid-walk, the joystick still held: the camera is still catching up with the hero.
        level.Runtime.FindComponent<PauseMenu>()!.Pause();
        var at = camera.Transform.Position;
        float size = lens.OrthographicSize;
        for (int i = 0; i < 120; i++)
        {
            run.Joystick(walk).Step();
            Assert.Equal(at, camera.Transform.Position);
            Assert.Equal(size, lens.OrthographicSize);
        }
        level.Runtime.FindComponent<PauseMenu>()!.Resume();
        run.Hold(walk, 0.5f);
        Assert.NotEqual(at, camera.Transform.Position);
    }
}
