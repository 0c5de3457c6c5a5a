namespace GutRush.Game.UI;

/// <summary>
/// One action's row of the controls page: its name and a button for each of its slots (two keys
/// and a gamepad button), which shows the key and, pressed, asks the page for a new one.
/// </summary>
public class ControlRow : Component
{
    public InputAction action;

    private readonly Text?[] slots = new Text?[Controls.Slots];
    private Text? label;
    private PromptGlyph? padGlyph;
    private ControlsPage? page;

    /// <summary>The action's name as the row shows it, in the player's language.</summary>
    public string ActionName => label != null && !string.IsNullOrEmpty(label.text) ? label.text : action.ToString();

    protected override void OnCreate()
    {
        label = Transform.Find("Label")?.SceneObject.GetComponent<Text>();
        slots[0] = Transform.Find("Key1/Label")?.SceneObject.GetComponent<Text>();
        slots[1] = Transform.Find("Key2/Label")?.SceneObject.GetComponent<Text>();
        slots[2] = Transform.Find("Pad/Label")?.SceneObject.GetComponent<Text>();
        padGlyph = Transform.Find("Pad/Glyph")?.SceneObject.GetComponent<PromptGlyph>();
    }

    protected override void OnEnable() => Show(Runtime.Input.Controls);

    /// <summary>A slot's button calls it: 0 and 1 are the keys, 2 the gamepad button.</summary>
    public void Capture(int slot)
    {
        if (slot < 0 || slot >= Controls.Slots) return;
        page ??= GetComponentInParent<ControlsPage>(includeInactive: true);
        page?.Begin(this, slot);
    }

    public void Show(Controls controls)
    {
        for (int s = 0; s < Controls.Slots; s++)
        {
            var text = slots[s];
            var key = controls.Get(action, s);
            // The pad's face buttons are drawn as printed on it; the rest keep their names.
            bool drawn = s == Controls.GamepadSlot && padGlyph != null && PromptGlyphs.IsFaceButton(key);
            if (s == Controls.GamepadSlot) padGlyph?.Show(drawn ? PromptGlyphs.OfKey(key) : default);
            if (text != null) text.text = drawn ? "" : KeyName(key, ControlsPage.Language);
        }
    }

    /// <summary>A key as the page shows it in a language: named keys in its words, letters and signs as they are.</summary>
    public static string KeyName(Key key, GameManager.Language lang)
    {
        switch (key)
        {
            case Key.Space or Key.Enter or Key.Escape or Key.Tab or Key.Backspace or Key.Left or Key.Right or Key.Up or Key.Down
                or Key.Insert or Key.Delete or Key.Home or Key.End or Key.PageUp or Key.PageDown:
                return Word(key.ToString(), lang);
            case Key.LeftShift or Key.RightShift:
                return Sided(key == Key.LeftShift, "Shift", lang);
            case Key.LeftControl or Key.RightControl:
                return Sided(key == Key.LeftControl, "Control", lang);
            case Key.LeftAlt or Key.RightAlt:
                return Sided(key == Key.LeftAlt, "Alt", lang);
            case Key.KeypadEnter:
                return "Num " + Word("Enter", lang);
            // The cross's arrows as arrows: "Pad" and a word for the way do not fit one key's button.
            case Key.GamepadDpadUp: return Word("Pad", lang) + " ↑";
            case Key.GamepadDpadDown: return Word("Pad", lang) + " ↓";
            case Key.GamepadDpadLeft: return Word("Pad", lang) + " ←";
            case Key.GamepadDpadRight: return Word("Pad", lang) + " →";
        }

        string shown = Controls.DisplayName(key);
        // The gamepad's buttons keep the letters printed on them; only the word for the pad changes.
        return Controls.IsGamepad(key) && shown.StartsWith("Pad ", StringComparison.Ordinal)
            ? Word("Pad", lang) + shown[3..]
            : shown;
    }

    private static string Word(string id, GameManager.Language lang) => PlayerTexts.Get(PlayerTexts.KeyPrefix + id, lang);

    private static string Sided(bool left, string id, GameManager.Language lang) =>
        Word(left ? "LeftSide" : "RightSide", lang) + " " + Word(id, lang);

    public void ShowWaiting(int slot)
    {
        var text = slots[slot];
        if (slot == Controls.GamepadSlot) padGlyph?.Show(default);
        if (text != null) text.text = ControlsPage.Waiting;
    }
}
