namespace GutRush.Content.Tests.Menus;

/// <summary>The how-to-play card as the menu opens it: the keys of the player's own bindings on its caps and in its words.</summary>
public sealed class HowToPlayCardTests
{
    private const string Panel = "Canvas/HowToPlayPage/Card/Panel/";

    private static MenuRun Open(Action<Controls>? bind = null, GameManager.Language lang = GameManager.Language.EN, bool keyboard = true)
    {
        var m = new MenuRun().ToMenu();
        bind?.Invoke(m.Run.Runtime.Input.Controls);
        GameManager.instance!.data.language = lang;
        m.Tap("Canvas/Main/HowToPlayB");
        // The tap made a mouse player of them; a keyboard player's card unless asked.
        if (keyboard)
        {
            m.Run.Input.Used(InputDevice.Keyboard);
            m.Run.Step();
        }
        return m;
    }

    private static string Words(MenuRun m, string row) => m.Run.Get<Text>(Panel + row + "/Words").text;

    // The caps that show, left to right, as "A D".
    private static string Caps(MenuRun m, string row)
    {
        var shown = new List<string>();
        foreach (var cap in new[] { "KeyA", "KeyB" })
        {
            var o = m.Run.Runtime.Find("Canvas")!.Transform.Find("HowToPlayPage/Card/Panel/" + row + "/" + cap)!.SceneObject;
            if (o.ActiveSelf) shown.Add(o.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!.text);
        }
        return string.Join(" ", shown);
    }

    [Fact]
    public void TheDefaultKeysAreOnTheCapsAndTheOtherWaysInTheWords()
    {
        var m = Open();
        Assert.Equal(("A D", "Space", "Space", "Space", "", "Esc"),
            (Caps(m, "Walk"), Caps(m, "Use"), Caps(m, "Toilet"), Caps(m, "Dial"), Caps(m, "Enemy"), Caps(m, "Pause")));
        Assert.Equal("Walk left and right (Left / Right, the stick on screen, a gamepad's left stick)", Words(m, "Walk"));
        Assert.Contains("(E, Pad A, a click on the right half)", Words(m, "Use"));
        Assert.Contains("stop tapping", Words(m, "Toilet"));
        Assert.Contains("green", Words(m, "Dial"));
        Assert.Contains("race you to a toilet", Words(m, "Enemy"));
        Assert.Equal("Pause (Pad B)", Words(m, "Pause"));
        Assert.Equal(PlayerTexts.Get(PlayerTexts.HowToPlayIntro, GameManager.Language.EN), m.Run.Get<Text>(Panel + "Body").text);
    }

    [Fact]
    public void OpenedWithAClickTheUseShowsTheMouseAndItsKeysGoToTheWords()
    {
        var m = Open(keyboard: false);
        var use = m.Run.Runtime.Find("Canvas")!.Transform.Find("HowToPlayPage/Card/Panel/Use/KeyA")!.SceneObject.GetComponent<PromptGlyph>()!;
        Assert.Equal(GlyphKind.Mouse, use.Shown.Kind);
        Assert.Contains("(Space, E, Pad A, a click on the right half)", Words(m, "Use"));
        Assert.Equal("A D", Caps(m, "Walk"));
    }

    // A gamepad has no walk button: the walk row draws the left stick once and names the keys in its words.
    [Fact]
    public void WithAGamepadTheWalkRowShowsTheLeftStickOnce()
    {
        var m = Open();
        m.Run.Input.Used(InputDevice.Gamepad);
        m.Run.Step();
        var row = m.Run.Runtime.Find("Canvas")!.Transform.Find("HowToPlayPage/Card/Panel/Walk")!;
        var a = row.Find("KeyA")!.SceneObject;
        var glyph = a.GetComponent<PromptGlyph>()!;
        Assert.Equal(GlyphKind.PadLeftStick, glyph.Shown.Kind);
        Assert.True(a.ActiveSelf);
        var image = a.GetComponent<Image>()!;
        Assert.True(image.Enabled);
        Assert.Same(glyph.padStick, image.Sprite);
        Assert.NotNull(image.Sprite);
        Assert.False(row.Find("KeyB")!.SceneObject.ActiveSelf);
        Assert.Equal("Walk left and right (A / D, the stick on screen, a gamepad's left stick)", Words(m, "Walk"));
        Assert.Equal(GlyphKind.PadSouth, m.Run.Runtime.Find("Canvas")!.Transform.Find("HowToPlayPage/Card/Panel/Use/KeyA")!.SceneObject.GetComponent<PromptGlyph>()!.Shown.Kind);

        // Back on the keyboard, both caps again.
        m.Run.Input.Used(InputDevice.Keyboard);
        m.Run.Step();
        Assert.Equal("A D", Caps(m, "Walk"));
    }

    [Fact]
    public void ReboundKeysShowAsThePlayerBoundThemInThePlayersLanguage()
    {
        var m = Open(c =>
        {
            // the use on F and Space, E gone; the pause on its second slot only
            Assert.Equal(BindOutcome.Bound, c.Bind(InputAction.Use, 0, Key.F, out _));
            Assert.Equal(BindOutcome.Bound, c.Bind(InputAction.Use, 1, Key.Space, out _));
            Assert.Equal(BindOutcome.Bound, c.Bind(InputAction.Pause, 1, Key.Escape, out _));
        }, GameManager.Language.DE);
        Assert.Equal(("F", "F", "Esc"), (Caps(m, "Use"), Caps(m, "Dial"), Caps(m, "Pause")));
        Assert.Equal("Benutzen, was hervorgehoben ist: Tür, Person, Gegenstand, Klo (Space, Pad A, ein Klick auf die rechte Hälfte)", Words(m, "Use"));
        Assert.Equal("Pause (Pad B)", Words(m, "Pause"));
    }
}
