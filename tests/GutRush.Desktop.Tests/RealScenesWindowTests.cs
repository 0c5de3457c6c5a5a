using System.Numerics;
using GutRush.Desktop.Host;
using GutRush.Engine;
using GutRush.Engine.UI;
using static GutRush.Desktop.Tests.Pixels;
using static GutRush.Desktop.Tests.RealScenes;

namespace GutRush.Desktop.Tests;

/// <summary>The game's own scenes in the window: each one drawn whole, and the way from the splash into Level1 by mouse.</summary>
[Collection(WindowCollection.Name)]
public sealed class RealScenesWindowTests(WindowFixture window)
{
    private const string Level1Button = "Canvas/Main/Levels/Level1";

    // Enough frames for each scene's own start-up: the splash switches its logo on as the game manager starts.
    [DisplayTheory]
    [InlineData("Splash", 10)]
    [InlineData("MainMenu", 10)]
    [InlineData("Level1", 10)]
    public void EachSceneFillsTheWindowWithItsPicture(string scene, int frames)
    {
        var problems = new List<string>();
        var (shown, errors, screen) = Play(window, scene, problems, (host, runtime) =>
        {
            Step(host, frames - 1);
            var last = host.RunFrame(Delta, capture: true)!;
            return (runtime.Scenes.ActiveName, host.ShownErrors.ToArray(), last);
        });

        Assert.Equal(scene, shown);
        Assert.Empty(errors);
        Assert.Empty(problems);
        var (colours, commonest) = Palette(screen);
        Assert.True(colours > 150 && commonest < 0.95f, $"{scene}: {colours} colours, the commonest on {commonest:P0} of the window");
    }

    public static TheoryData<string, string, uint, int> Pieces => new()
    {
        // The logo's blue seat, the menu's red Level1 button; in the level the hero in his blue shirt,
        // the clock's green ring of time left, the gut meter's red fill.
        { "Splash", "Canvas/Logo", 0x4A7BD1, 300 },
        { "MainMenu", Level1Button, 0xE0583E, 1000 },
        { "Level1", "Player", 0x4A7BD1, 100 },
        { "Level1", "Canvas/Clock", 0x4FB35E, 200 },
        { "Level1", "Canvas/Gut", 0xE0583E, 400 },
    };

    // The same moment drawn with the piece and without it: it changes its own box and nothing else, so it
    // is drawn, and drawn where the camera or the canvas says it is.
    [DisplayTheory]
    [MemberData(nameof(Pieces))]
    public void EachSceneDrawsItsPiecesWhereTheGamePutsThem(string scene, string path, uint colour, int least)
    {
        var problems = new List<string>();
        var (box, with, without) = Play(window, scene, problems, (host, runtime) =>
        {
            Step(host, 10);
            var piece = Get(runtime, path);
            var at = ScreenBox(runtime, piece);
            var shown = host.DrawOnly(capture: true)!;
            piece.SetActive(false);
            return (at, shown, host.DrawOnly(capture: true)!);
        });

        Assert.Empty(problems);
        Assert.True(box.Area > 100, $"'{path}' covers only {box} of the window");
        var (inside, outside) = Changed(with, without, box.Grow(2));
        Assert.True(inside > box.Area / 8, $"'{path}' changed only {inside} of the {box.Area} pixels of {box}");
        Assert.True(outside == 0, $"'{path}' changed {outside} pixels outside {box}");
        int seen = Count(with, box, Hex(colour), 30), left = Count(without, box, Hex(colour), 30);
        Assert.True(seen >= least && left < seen / 10, $"'{path}': {seen} pixels of #{colour:X6} in {box} when shown, {left} when hidden");
    }

    [DisplayFact]
    public void AClickOnTheMenusLevel1ButtonTakesTheGameFromTheSplashIntoTheLevel()
    {
        var problems = new List<string>();
        var (loads, hero, shirt, clock, ring) = Play(window, null, problems, (host, runtime) =>
        {
            var loaded = new List<string>();
            runtime.Scenes.Loaded += loaded.Add;
            // The logo stays two seconds, then the consent screen waits for Agree.
            Assert.True(StepUntil(host, () => runtime.Scenes.ActiveName == "Policy", 150), $"still in '{runtime.Scenes.ActiveName}'");
            Step(host, 2);
            var agree = Get(runtime, "Canvas/Panel/AgreeB");
            var agreeRect = agree.GetComponent<RectTransform>()!.GetScreenRect(null, WindowFixture.Width, WindowFixture.Height);
            Click(host, runtime, new Vector2(agreeRect.Center.X, WindowFixture.Height - agreeRect.Center.Y));
            Assert.True(StepUntil(host, () => runtime.Scenes.ActiveName == "MainMenu", 150), $"still in '{runtime.Scenes.ActiveName}'");
            Step(host, 2);

            // The pointer goes where the menu lays the button out, and that is what it hits there.
            var button = Get(runtime, Level1Button);
            var rect = button.GetComponent<RectTransform>()!.GetScreenRect(null, WindowFixture.Width, WindowFixture.Height);
            Assert.Same(button, runtime.UI.Raycast(rect.Center));
            Click(host, runtime, new Vector2(rect.Center.X, WindowFixture.Height - rect.Center.Y));

            // The loading screen slides in for a second before the level loads behind it.
            Assert.True(StepUntil(host, () => runtime.Scenes.ActiveName == "Level1", 120), $"the click left the game in '{runtime.Scenes.ActiveName}'");
            Step(host, 30);
            var screen = host.RunFrame(Delta, capture: true)!;
            var body = PartBox(runtime, "Тело");
            var meter = ScreenBox(runtime, Get(runtime, "Canvas/Clock"));
            return (string.Join(" → ", loaded), body, Count(screen, body, Shirt, 30), meter, Count(screen, meter, Hex(0x4FB35E), 30));
        });

        // One load each: the second tap the menu guards against would show as a second Level1.
        Assert.Equal("Splash → Policy → MainMenu → Level1", loads);
        Assert.Empty(problems);
        Assert.True(shirt >= 100, $"only {shirt} pixels of the hero's shirt in {hero}");
        Assert.True(ring >= 200, $"only {ring} pixels of the clock's ring in {clock}");
    }
}
