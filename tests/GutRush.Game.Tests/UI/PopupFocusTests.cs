/*
 * Builds a headless level with extra buttons, a popup, a page or a card over it, and checks which
 * button is selected and whether a click is counted after key presses or menu calls. The extra
 * objects are added in the build callback of UiFixture, which runs before the scene loads, and the
 * constructor then takes one step. The tests that press keys set the menu state and step once more
 * before they touch the selection. Clicks are read from a ClickProbe, which counts just the
 * buttons bound to it.
 */
namespace GutRush.Game.Tests.UI;

/// <summary>The keys on a screen with a popup over it, and where the focus starts.</summary>
public class PopupFocusTests
{
    /// <summary>
    /// The button comes without a click call, so pressing it leaves no trace in a probe unless the
    /// caller binds one.
    /// </summary>
    private static Button Placed(UiFixture f, SceneObject parent, string name, float x, float y)
    {
        var o = UiFixture.Child(parent, name);
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(160f, 90f);
        rt.AnchoredPosition = new Vector2(x, y);
        return f.MakeButton(o);
    }

    [Fact]
    public void APopupOwnsTabAndEnterUntilItCloses()
    {
        SceneObject popup = null!;
        var f = new UiFixture(build: f =>
        {
            // A shade over the whole screen with two buttons of its own; PlayB lies under it.
            popup = UiFixture.Child(f.Canvas, "Popup");
            var rt = popup.AddComponent<RectTransform>();
            (rt.AnchorMin, rt.AnchorMax) = (Vector2.Zero, Vector2.One);
            popup.AddComponent<Image>();
            Placed(f, popup, "OkB", -200f, -300f);
            Placed(f, popup, "NoB", 200f, -300f);
        });
        var ui = f.Rt.UI;
        f.Menu.state = PauseMenu.FlowState.GameOver;
        f.Run.Step();
        // The selection is forced onto the covered button, the one button here bound to the probe.
        // An Enter that got past the popup would therefore show up as a click.
        ui.Selected = f.Play.SceneObject;

        f.Run.PressKey(Key.Enter).StepSeconds(0.2f);
        Assert.Empty(f.Probe.Clicks);
        var seen = new List<string>();
        // Four presses go round two buttons twice, which shows both the wrap from NoB to OkB and
        // that PlayB is not in the round.
        for (int i = 0; i < 4; i++)
        {
            f.Run.PressKey(Key.Tab);
            seen.Add(ui.Selected?.Name ?? "-");
        }
        Assert.Equal(new[] { "OkB", "NoB", "OkB", "NoB" }, seen);

        popup.SetActive(false);
        f.Run.Step();
        ui.Selected = f.Play.SceneObject;
        f.Run.PressKey(Key.Enter).StepSeconds(0.2f);
        Assert.Single(f.Probe.Clicks);
    }

    // With nothing lit, the first key only shows where the keys start: the top layer's first
    // button, whichever way the arrow points, and a press presses nothing yet.
    [Theory]
    [InlineData(Key.Right)]
    [InlineData(Key.Left)]
    [InlineData(Key.Down)]
    [InlineData(Key.Tab)]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void TheFirstKeyWithNothingSelectedLightsTheFirstButton(Key key)
    {
        var f = new UiFixture(build: f =>
        {
            // PlayB would otherwise be a candidate for the first button, and its click goes to the
            // same probe.
            f.Play.SceneObject.SetActive(false);
            foreach (var (name, x) in new[] { ("LeftB", -300f), ("RightB", 300f) })
                Placed(f, f.Canvas, name, x, 0f).onClick.AddCall(f.Probe, nameof(ClickProbe.Hit));
        });
        f.Menu.state = PauseMenu.FlowState.GameOver;
        f.Run.Step();
        // Cleared after the step, so that the key below meets an empty selection whatever loading
        // the level had selected.
        f.Rt.UI.Selected = null;
        f.Run.PressKey(key).StepSeconds(0.2f);
        Assert.Equal("LeftB", f.Rt.UI.Selected?.Name);
        Assert.Empty(f.Probe.Clicks);
        // The next press presses the lit button.
        f.Run.PressKey(key == Key.Space ? Key.Space : Key.Enter).StepSeconds(0.2f);
        Assert.Single(f.Probe.Clicks);
    }

    [Fact]
    public void EveryPauseStartsOnThePanelsFirstButton()
    {
        Button restart = null!;
        var f = new UiFixture(build: f => restart = Placed(f, f.Panel, "RestartB", 0f, -200f));
        f.Menu.Pause();
        Assert.Same(f.MenuB.SceneObject, f.Rt.UI.Selected);
        // Moves the selection off MenuB, so the second pause has to set it anew and cannot pass by
        // keeping the old one.
        f.Rt.UI.Selected = restart.SceneObject;
        f.Menu.Resume();
        f.Menu.Pause();
        Assert.Same(f.MenuB.SceneObject, f.Rt.UI.Selected);
    }

    [Fact]
    public void BackGoesBackFromThePageUnlessACardLiesOverIt()
    {
        SceneObject page = null!, card = null!;
        ClickProbe back = null!;
        var f = new UiFixture(build: f =>
        {
            page = UiFixture.Child(f.Canvas, "Page");
            var backB = Placed(f, page, "BackB", 0f, 300f);
            // A probe of its own on the page keeps these clicks apart from those of PlayB, which
            // go to the fixture's probe.
            back = page.AddComponent<ClickProbe>();
            backB.onClick.AddCall(back, nameof(ClickProbe.Hit));
            var nav = f.Canvas.AddComponent<MenuNavigation>();
            nav.pages = [page];
            // Added to the canvas after the page and stretched over all of it, so the card lies on
            // top of BackB until it is switched off.
            card = UiFixture.Child(f.Canvas, "Card");
            var rt = card.AddComponent<RectTransform>();
            (rt.AnchorMin, rt.AnchorMax) = (Vector2.Zero, Vector2.One);
            card.AddComponent<Image>();
        });
        var nav = f.Canvas.GetComponent<MenuNavigation>()!;
        nav.Back();
        Assert.Empty(back.Clicks);

        card.SetActive(false);
        f.Run.Step();
        nav.Back();
        Assert.Single(back.Clicks);
    }
}
