using GutRush.Game.Core;
using GutRush.Game.Publisher;

namespace GutRush.Game.Tests.Publisher;

public sealed class ConsentOnceTests
{
    [Theory]
    [InlineData(null, "1", "Policy")]  // a first launch asks
    [InlineData("1", "1", "MainMenu")] // agreed before: straight on
    [InlineData("1", "2", "Policy")]   // a new policy asks again
    [InlineData("", "", "Policy")]     // a policy without a version never counts as agreed
    public void TheConsentScreenAsksUntilThisPolicyIsAgreedTo(string? kept, string version, string shown)
    {
        var w = new PublisherWorld();
        var scenes = w.Runtime.Scenes;
        VivoStart? consent = null;
        scenes.Define("Policy", () =>
        {
            var o = new SceneObject("consent");
            consent = o.AddComponent<VivoStart>();
            consent.m_index = 1;
            consent.policyVersion = version;
            return [o];
        });
        scenes.Define("MainMenu", () => []);
        scenes.SetBuildList(new[] { "Splash", "Policy", "MainMenu" }.Select(n => new SceneEntry(n, [])));
        if (kept != null)
        {
            w.Prefs.SetString(SavedGame.ConsentKey, kept);
        }

        w.Run.LoadScene("Policy");
        w.Run.StepSeconds(3f);
        Assert.Equal(shown, scenes.ActiveName);
        if (shown == "MainMenu")
        {
            return;
        }

        consent!.Agree();
        w.Run.Step(2);
        Assert.Equal("MainMenu", scenes.ActiveName);
        if (version.Length > 0)
        {
            Assert.Equal(version, w.Prefs.GetString(SavedGame.ConsentKey));
        }
    }
}
