/*
 * Starts the game in the real window with the consent already stored and lets it run without input
 * until the menu. The scenes are recorded as they load, so the test sees the path taken, and a
 * captured frame then proves that the menu was really drawn.
 */
using GutRush.Game.Core;
using static GutRush.Desktop.Tests.Pixels;
using static GutRush.Desktop.Tests.RealScenes;

namespace GutRush.Desktop.Tests;

/// <summary>A player who agreed to the policy before: the game starts up to the menu without a click.</summary>
[Collection(WindowCollection.Name)]
public sealed class ConsentOnceWindowTests(WindowFixture window)
{
    // The version the shipped consent screen carries (Policy.scene.json).
    private const string ShippedPolicy = "1";

    [DisplayFact]
    public void AKeptAgreementGoesFromTheSplashToTheMenuByItself()
    {
        var problems = new List<string>();
        var (loads, button, red) = Play(window, null, problems, (host, runtime) =>
        {
            var loaded = new List<string>();
            runtime.Scenes.Loaded += loaded.Add;
            // Stored before the first step, so the policy scene finds the agreement when it loads;
            // the value has to equal the version that scene carries.
            runtime.Preferences.SetString(SavedGame.ConsentKey, ShippedPolicy);
            Assert.True(StepUntil(host, () => runtime.Scenes.ActiveName == "MainMenu", 300), $"still in '{runtime.Scenes.ActiveName}' at frame 300");
            Step(host, 2);
            var box = ScreenBox(runtime, Get(runtime, "Canvas/Main/Levels/Level1"));
            var screen = host.RunFrame(Delta, capture: true)!;
            return (string.Join(" → ", loaded), box, Count(screen, box, Hex(0xE0583E), 30));
        });

        Assert.Equal("Splash → Policy → MainMenu", loads);
        Assert.Empty(problems);
        Assert.True(red >= 1000, $"the menu's Level1 button shows only {red} red pixels in {button}");
    }
}
