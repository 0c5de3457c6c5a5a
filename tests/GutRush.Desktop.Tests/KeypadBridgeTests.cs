using System.Numerics;
using GutRush.Desktop.Presentation;
using GutRush.Game.World;
using GutRush.Playthrough;

namespace GutRush.Desktop.Tests;

/// <summary>The safe's keypad clicked with the mouse, headless: the host's bridge types what was clicked.</summary>
public sealed class KeypadBridgeTests
{
    [Fact]
    public void TheSafeOpensToItsCodeClickedOnTheKeypad()
    {
        var run = GameContent.Start("Level1");
        var input = run.Input;
        Assert.True(run.Hold(1f, 4f, () => run.Runtime.Find("Player")!.Transform.Position.X >= -3.2f), "the hero reaches the safe");
        run.Joystick(0f).StepSeconds(0.2f);
        var safe = run.Runtime.FindComponent<Safe>()!;
        Assert.True(safe.isInside);

        // the key centres of the close-up (pixels from its top left), clicked where the camera shows them
        var bridge = new KeypadBridge();
        var camera = run.Runtime.Drawing.MainCamera!;
        int w = input.ScreenWidth, h = input.ScreenHeight;
        foreach (var (px, py) in new[] { (190f, 324f), (190f, 404f), (300f, 244f) })
        {
            var world = safe.Transform.TransformPoint(new Vector3((px - 300f) / 100f, (300f - py) / 100f, 0f));
            var screen = camera.WorldToScreen(world, w, h);
            input.PressPointer(new Vector2(screen.X, screen.Y));
            bridge.Apply(run.Runtime, w, h);
            run.Step();
            input.ReleasePointer();
            run.Step();
        }
        Assert.Equal("472", safe.str);
        Assert.False(run.Runtime.Find("Дверь_соседа")!.GetComponent<InteractObject>()!.block);

        // a click beside the keys types nothing
        input.PressPointer(new Vector2(1f, 1f));
        bridge.Apply(run.Runtime, w, h);
        Assert.Equal("", input.TypedText);
    }
}
