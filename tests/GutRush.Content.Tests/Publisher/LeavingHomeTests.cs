/*
 * Taps through the menus with MenuRun and checks what a scene change leaves behind. Starting
 * Level1 from the home must leave no AdMore or homeSrc component alive, and the menu's house
 * button must reach Home without a loading card.
 */
using GutRush.Content.Tests.Menus;
using GutRush.Game.Publisher;

namespace GutRush.Content.Tests.Publisher;

/// <summary>Going to the home and what of it is left once the player has gone on from it.</summary>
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
        // The component search is not enough on its own: a canvas of the home could still be
        // queued for drawing.
        foreach (var item in rt.UI.DrawItems)
        {
            Assert.Null(item.Canvas.SceneObject.GetComponent<homeSrc>());
        }
    }

    [Fact]
    public void TheMenusHouseButtonOpensTheHomeWithoutALoadingCard()
    {
        var m = new MenuRun().ToMenu();
        m.Tap("Canvas/Main/HomeB");
        Assert.Null(m.Run.Runtime.Find("Canvas")!.Transform.FindDeep("LoadingScreen(Clone)"));
        Assert.True(m.Run.StepUntil(() => m.Scene == "Home", 120), $"still in '{m.Scene}'");
    }
}
