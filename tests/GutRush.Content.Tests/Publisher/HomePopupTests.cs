using GutRush.Content.Tests.Menus;

namespace GutRush.Content.Tests.Publisher;

/// <summary>The home's popups on the real level data: how they close and who gets the keys.</summary>
public class HomePopupTests
{
    private const string Rewards = "Canvas/AdMore";

    private static MenuRun StaminaOpen()
    {
        var m = new MenuRun("Home");
        m.Run.Step(2);
        m.Tap($"{Rewards}/签到/CloseB");
        m.Tap($"{Rewards}/主页/StaminaB");
        Assert.True(Stamina(m).ActiveSelf, "the stamina popup did not open");
        return m;
    }

    private static SceneObject Stamina(MenuRun m) => m.Run.Runtime.Find("Canvas")!.Transform.Find("AdMore/体力")!.SceneObject;

    [Theory]
    [InlineData("close button")]
    [InlineData("press outside")]
    [InlineData("Escape")]
    [InlineData("GamepadEast")]
    public void TheStaminaPopupCloses(string way)
    {
        var m = StaminaOpen();
        switch (way)
        {
            case "close button":
                // Tap checks that the button is what the pointer hits there: it is drawn in front.
                m.Tap($"{Rewards}/体力/Frame/Top/CloseB");
                break;
            case "press outside":
                m.Run.Tap(40, 40).StepSeconds(0.2f);
                break;
            default:
                m.Run.PressKey(Enum.Parse<Key>(way)).StepSeconds(0.2f);
                break;
        }

        m.Run.Step(2);
        Assert.Equal("Home", m.Scene);
        Assert.False(Stamina(m).ActiveSelf, $"the {way} did not close the popup");
    }

    [Fact]
    public void APressOnThePopupsPanelKeepsItOpen()
    {
        var m = StaminaOpen();
        var centre = m.ScreenCentre($"{Rewards}/体力/Title");
        m.Run.Tap(centre.X, centre.Y).StepSeconds(0.2f);
        Assert.True(Stamina(m).ActiveSelf);
    }

    [Fact]
    public void TabAndEnterStayInsideThePopup()
    {
        var m = StaminaOpen();
        var popup = Stamina(m).Transform;
        for (int i = 0; i < 6; i++)
        {
            m.Run.PressKey(Key.Tab);
            var selected = m.Run.Runtime.UI.Selected;
            Assert.True(selected != null && selected.Transform.IsChildOf(popup), $"Tab {i + 1} went to '{selected?.Name}' behind the popup");
        }

        // Play lies behind: Enter on whatever Tab reached never starts a level.
        m.Run.PressKey(Key.Enter).StepSeconds(1.5f);
        Assert.Equal("Home", m.Scene);
    }
}
