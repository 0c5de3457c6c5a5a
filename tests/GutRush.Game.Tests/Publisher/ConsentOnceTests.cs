using GutRush.Game.Core;
using GutRush.Game.Publisher;

namespace GutRush.Game.Tests.Publisher;

public sealed class ConsentOnceTests
{
    [Theory]
    [InlineData(null, "1", true, "Policy")]   // a first launch asks
    [InlineData("1", "1", true, "MainMenu")]  // agreed before: straight on
    [InlineData("1", "2", true, "Policy")]    // a new policy asks again
    [InlineData("", "", true, "Policy")]      // a policy without a version never counts as agreed
    [InlineData("1", "1", false, "Policy")]   // opened from the menu, for the policy and the compliance buttons
    public void TheConsentScreenAtLaunchAsksUntilThisPolicyIsAgreedTo(string? kept, string version, bool launch, string shown)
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
        scenes.Define("Splash", () => [new SceneObject("opener").AddComponent<VivoStart>().SceneObject]);
        scenes.SetBuildList(new[] { "Splash", "Policy", "MainMenu" }.Select(n => new SceneEntry(n, [])));
        if (kept != null)
        {
            w.Prefs.SetString(SavedGame.ConsentKey, kept);
        }

        w.Run.LoadScene(launch ? "Splash" : "Policy");
        w.Run.StepSeconds(5f);
        Assert.Equal(shown, scenes.ActiveName);
        // The launch's opener is gone once the consent screen has seen it.
        Assert.DoesNotContain(w.Runtime.FindComponents<VivoStart>(includeInactive: true), v => v.launching);
        if (shown == "MainMenu")
        {
            return;
        }

        if (kept != null)
        {
            // Refusing now takes the earlier agreement back.
            consent!.Refuse();
            Assert.False(w.Prefs.HasKey(SavedGame.ConsentKey));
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
