/*
 * Opens the menu's controls page and drives it with taps, key presses and elapsed time, checking
 * the slot labels, the message line, the live bindings and the saved preferences against each
 * other. A tap on a slot starts a wait, which ends when a key is taken or refused, another slot is
 * tapped or the time runs out. OpenControls gives each test a run of its own in a chosen language,
 * and the expected words are in that language.
 */
namespace GutRush.Content.Tests.Menus;

/// <summary>The controls page of the menu's settings, pressed as a player would.</summary>
public class ControlsPageTests
{
    private const string Page = "Canvas/Controls/Panel";

    /// <summary>
    /// Starts straight in the menu. The step comes before the language is set because
    /// GameManager.instance is read right after it, and the language is set before the taps so that
    /// the page opens in it.
    /// </summary>
    private static MenuRun OpenControls(GameManager.Language language)
    {
        var m = new MenuRun("MainMenu");
        m.Run.Step();
        GameManager.instance!.data.language = language;
        m.Tap("Canvas/Main/SettingsB").Tap("Canvas/Settings/Panel/ControlsB");
        Assert.True(m.Run.Get("Canvas/Controls").ActiveInHierarchy);
        return m;
    }

    private static string Shown(MenuRun m, string slot) => m.Run.Get<Text>($"{Page}/{slot}/Label").text;

    [Fact]
    public void ANewKeyIsTakenKeptInThePreferencesAndAClashIsRefusedInThePlayersLanguage()
    {
        var m = OpenControls(GameManager.Language.RU);
        var prefs = m.Run.Runtime.Preferences;
        var message = m.Run.Get<Text>($"{Page}/Message");
        Assert.Equal("Пробел", Shown(m, "Use/Key1"));

        m.Tap($"{Page}/Use/Key1");
        Assert.Equal(ControlsPage.Waiting, Shown(m, "Use/Key1"));
        Assert.Equal("Нажмите новую клавишу: Действие (щелчок — отмена)", message.text);
        m.Run.PressKey(Key.Enter);
        Assert.Equal("Ввод", Shown(m, "Use/Key1"));
        // The preference lists the action's slots in order: first key, second key, gamepad. Only
        // the first entry has changed here, from Space to Enter.
        Assert.Equal("Enter,E,GamepadSouth", prefs.GetString("controls.Use"));
        Assert.Equal("", message.text);

        // The window's keys count while playing too, so Enter cannot go there.
        m.Tap($"{Page}/Record/Key1");
        m.Run.PressKey(Key.Enter);
        // A refusal ends the wait and puts the old key back on the label; the binding itself is
        // checked two lines on, where slot 0 is the one shown as Key1.
        Assert.Equal("F9", Shown(m, "Record/Key1"));
        Assert.Equal("Ввод уже занята: Действие", message.text);
        Assert.Equal(Key.F9, m.Run.Input.Controls.Get(InputAction.Record, 0));

        // A gamepad slot waits for a button: a keyboard key there is not taken.
        m.Tap($"{Page}/Use/Pad");
        m.Run.PressKey(Key.Q);
        Assert.Equal(ControlsPage.Waiting, Shown(m, "Use/Pad"));
        m.Run.PressKey(Key.GamepadWest);
        // A taken pad button is drawn as a glyph, so the text label beside it must be empty or the
        // slot would show both.
        Assert.Equal((GlyphKind.PadWest, ""), (m.Run.Get<PromptGlyph>($"{Page}/Use/Pad/Glyph").Shown.Kind, Shown(m, "Use/Pad")));

        m.Tap($"{Page}/ResetB");
        Assert.Equal("Пробел", Shown(m, "Use/Key1"));
        // The reset restores all three slots, including the gamepad one changed just above, and
        // writes the defaults to the preferences.
        Assert.Equal("Space,E,GamepadSouth", prefs.GetString("controls.Use"));
        Assert.True(m.Run.Get("Canvas/Controls").ActiveInHierarchy);
    }

    [Fact]
    public void WhileWaitingEscIsBoundNotObeyedAndAClickOrTheTimeCancels()
    {
        var m = OpenControls(GameManager.Language.EN);
        m.Tap($"{Page}/Pause/Key2");
        m.Run.PressKey(Key.Escape);
        // Esc is the pause's already: the same action may have it in both slots only once.
        Assert.Equal("Esc", Shown(m, "Pause/Key2"));
        // The key moved rather than being copied: the first slot, which held Esc, is now empty and
        // shows a dash.
        Assert.Equal("-", Shown(m, "Pause/Key1"));
        Assert.True(m.Run.Get("Canvas/Controls").ActiveInHierarchy, "the page is still up");

        m.Tap($"{Page}/Use/Key2");
        m.Run.StepSeconds(0.1f);
        m.Tap($"{Page}/Use/Key1");
        // The click on another slot cancelled the first wait and started a new one there.
        Assert.Equal("E", Shown(m, "Use/Key2"));
        Assert.Equal(ControlsPage.Waiting, Shown(m, "Use/Key1"));
        // Half a second past the limit is enough for the wait to lapse. The slot then shows its
        // old key, and the input must have stopped capturing, or the next key pressed would still
        // go to the page.
        m.Run.StepSeconds(ControlsPage.WaitSeconds + 0.5f);
        Assert.Equal("Space", Shown(m, "Use/Key1"));
        Assert.False(m.Run.Input.CapturingKey);

        m.Tap($"{Page}/BackB");
        Assert.True(m.Run.Get("Canvas/Settings").ActiveInHierarchy);
    }

    [Fact]
    public void TheAccessibilityButtonsStepTheirPreferencesAndNameTheValue()
    {
        var m = OpenControls(GameManager.Language.DE);
        var prefs = m.Run.Runtime.Preferences;
        Assert.Equal("Auf dem Klo halten: aus", m.Run.Get<Text>($"{Page}/HoldB/Label").text);
        m.Tap($"{Page}/HoldB");
        Assert.Equal(1, prefs.GetInt(Assists.HoldToTapKey));
        Assert.Equal("Auf dem Klo halten: an", m.Run.Get<Text>($"{Page}/HoldB/Label").text);

        Assert.Equal("Zeigertempo: 100%", m.Run.Get<Text>($"{Page}/DialB/Label").text);
        // The dial speed runs in a ring of three values: two taps go from 100 to 50, and the
        // third, below, returns to 100.
        m.Tap($"{Page}/DialB").Tap($"{Page}/DialB");
        Assert.Equal(50, prefs.GetInt(Assists.DialSpeedKey));
        Assert.Equal("Zeigertempo: 50%", m.Run.Get<Text>($"{Page}/DialB/Label").text);
        m.Tap($"{Page}/DialB");
        Assert.Equal(100, prefs.GetInt(Assists.DialSpeedKey));
    }
    [Fact]
    public void AKeyTheOtherWalkHasIsRefusedOnThePageAndKeyNamesAreInThePlayersLanguage()
    {
        var m = OpenControls(GameManager.Language.DE);
        var message = m.Run.Get<Text>($"{Page}/Message");
        Assert.Equal("Leertaste", Shown(m, "Use/Key1"));
        Assert.Equal("Links", Shown(m, "WalkLeft/Key2"));
        // the pad's A drawn, not named; a d-pad button keeps its name
        Assert.Equal((GlyphKind.PadSouth, ""), (m.Run.Get<PromptGlyph>($"{Page}/Use/Pad/Glyph").Shown.Kind, Shown(m, "Use/Pad")));
        Assert.Equal(("Pad ↑", GlyphKind.None), (Shown(m, "MenuUp/Pad"), m.Run.Get<PromptGlyph>($"{Page}/MenuUp/Pad/Glyph").Shown.Kind));

        m.Tap($"{Page}/WalkLeft/Key1");
        m.Run.PressKey(Key.D);
        Assert.Equal("A", Shown(m, "WalkLeft/Key1"));
        Assert.Equal("D ist schon belegt: Nach rechts", message.text);
        // The refused key must leave the binding alone as well as the label, since the label only
        // shows it.
        Assert.Equal(Key.A, m.Run.Input.Controls.Get(InputAction.WalkLeft, 0));
        // The refusal stays up while the player reads it.
        m.Run.StepSeconds(1f);
        Assert.Equal("D ist schon belegt: Nach rechts", message.text);
    }
}
