using GutRush.Content.Tests.Menus;
using GutRush.Game.Publisher;

namespace GutRush.Content.Tests.Publisher;

/// <summary>What of the home is left once the player has gone on from it.</summary>
public class LeavingHomeTests
{
    [Fact]
    public void PlayLeavesNothingOfTheHomeInTheLevel()
    {
        var m = new MenuRun("Home");
        m.Run.Step(2);
        m.Tap("Canvas/AdMore/签到/CloseB");
        m.Tap("Canvas/StartB");
        Assert.True(m.Run.StepUntil(() => m.Scene == "Level1", 120), $"still in '{m.Scene}'");
        m.Run.Step(2);

        var rt = m.Run.Runtime;
        Assert.Empty(rt.FindComponents<AdMore>());
        Assert.Empty(rt.FindComponents<homeSrc>());
        foreach (var item in rt.UI.DrawItems)
        {
            Assert.Null(item.Canvas.SceneObject.GetComponent<homeSrc>());
        }
    }
}
