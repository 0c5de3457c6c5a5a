using GutRush.Content.Tests.Menus;
using GutRush.Game.Core;

namespace GutRush.Content.Tests.Publisher;

public class ConsentOnceTests
{
    [Fact]
    public void AfterAgreeingTheLaunchSkipsTheConsentScreenAndTheMenuStillReachesIt()
    {
        var m = new MenuRun().ToMenu();
        Assert.Equal("1", m.Run.Runtime.Preferences.GetString(SavedGame.ConsentKey));

        // The next launch on the same preferences goes to the menu without a tap.
        var kept = m.Run.Runtime.Preferences;
        var next = new MenuRun();
        foreach (var (key, value) in kept.Strings) next.Run.Runtime.Preferences.SetString(key, value);
        Assert.True(next.Run.StepUntil(() => next.Scene == "MainMenu", 300), $"still in '{next.Scene}'");

        // The policy and the deletion button stay a tap away.
        next.Run.Step();
        next.Tap("Canvas/Main/PrivacyB");
        Assert.True(next.Run.StepUntil(() => next.Scene == "Policy", 120), $"still in '{next.Scene}'");
        next.Run.StepSeconds(3f);
        Assert.Equal("Policy", next.Scene);
        Assert.True(next.Run.Get("ZhuXiaoB").ActiveInHierarchy);
    }
}
