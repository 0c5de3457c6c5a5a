using GutRush.Desktop.Presentation;
using GutRush.Engine;
using GutRush.Engine.UI;
using GutRush.Game.Core;
using static GutRush.Desktop.Tests.Pixels;
using static GutRush.Desktop.Tests.RealScenes;

namespace GutRush.Desktop.Tests;

/// <summary>
/// What a player sees over the level and in the menu: the results with no play controls on them,
/// the keyboard's focus ring, the first start's how-to-play card. With GUTRUSH_TEST_SHOTS set to a
/// folder, each test leaves its picture there.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class OverlayWindowTests(WindowFixture window)
{
    private static string? Shot(string name)
    {
        var dir = Environment.GetEnvironmentVariable("GUTRUSH_TEST_SHOTS");
        return string.IsNullOrEmpty(dir) ? null : Path.Combine(dir, name + ".png");
    }

    [DisplayFact]
    public void TheResultsScreenShowsNoPauseButtonAndNoJoystick()
    {
        var problems = new List<string>();
        var (playing, results, joystick, pause, controlsOn) = Play(window, "Level1", problems, (host, runtime) =>
        {
            Step(host, 20);
            var before = host.RunFrame(Delta, capture: true)!;
            var joystickBox = ScreenBox(runtime, Get(runtime, "Canvas/Joystick"));
            var pauseBox = ScreenBox(runtime, Get(runtime, "Canvas/PauseB"));
            var gm = GameManager.instance!;
            gm.data.curTime = 70f;
            gm.data.curGoals[0] = true;
            gm.Complete();
            // the results wait two seconds, then fade in for a little more than half a second
            Step(host, 60 * 3);
            var after = host.RunFrame(Delta, capture: true, screenshot: Shot("results"))!;
            var canvas = runtime.Find("Canvas")!.Transform;
            bool on = canvas.Find("Joystick")!.SceneObject.ActiveSelf || canvas.Find("PauseB")!.SceneObject.ActiveSelf;
            return (before, after, joystickBox, pauseBox, on);
        });

        Assert.Empty(problems);
        Assert.False(controlsOn);
        // Where the controls were drawn during play, the results' picture now lies.
        foreach (var box in new[] { joystick, pause })
        {
            var (inside, _) = Changed(playing, results, box);
            Assert.True(inside > box.Area / 2, $"only {inside} of {box.Area} pixels changed in {box}");
        }
    }

    [DisplayFact]
    public void TheFocusedMenuButtonHasARingForAKeyboardPlayer()
    {
        var problems = new List<string>();
        var (screen, ring, above) = Play(window, "MainMenu", problems, (host, runtime) =>
        {
            Step(host, 5);
            runtime.Input.PointerInUse = false;
            runtime.UI.Selected = Get(runtime, "Canvas/Main/SettingsB");
            Step(host, 2);
            var shot = host.RunFrame(Delta, capture: true, screenshot: Shot("focus-ring"))!;
            Assert.True(FocusRing.TryPlace(runtime, WindowFixture.Width, WindowFixture.Height, out var r));
            // The strip between the ring's top and the button's: only the ring is drawn there.
            // (raylib draws the lines outward from the rectangle).
            var strip = PixelBox.Clip(r.X + r.Width * 0.25f, r.Y - 8, r.X + r.Width * 0.75f, r.Y + 2);
            return (shot, strip, Count(shot, strip, Hex(0xFFF6E6), 40));
        });

        Assert.Empty(problems);
        Assert.True(above >= ring.Width, $"only {above} ring pixels in {ring}");
    }

    [DisplayFact]
    public void ANewPlayersFirstLevel1StartsWithTheHowToPlayCard()
    {
        var problems = new List<string>();
        var (title, dark, light) = Play(window, "Level1", problems, (host, runtime) =>
        {
            Step(host, 20);
            var shot = host.RunFrame(Delta, capture: true, screenshot: Shot("how-to-play"))!;
            var titleBox = ScreenBox(runtime, Get(runtime, "Canvas/HowToPlay/Card/Panel/Title"));
            var bodyBox = ScreenBox(runtime, Get(runtime, "Canvas/HowToPlay/Card/Panel/Body"));
            return (titleBox, Count(shot, titleBox, Hex(0x2B1D14), 60), Count(shot, bodyBox, Hex(0xFFF6E6), 40));
        }, newPlayer: true);

        Assert.Empty(problems);
        // dark letters on the card's light face
        Assert.True(dark >= 60, $"only {dark} pixels of the title's letters in {title}");
        Assert.True(light >= 1000, $"the card's face shows in only {light} pixels");
    }
}
