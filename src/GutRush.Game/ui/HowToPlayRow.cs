namespace GutRush.Game.UI;

/// <summary>
/// One row of the how-to-play card: the keys of up to two actions as key caps ("KeyA", "KeyB", each
/// an image with a text "Label"), then the row's words ("Words"), where "{alt}" lists the other
/// keys and the gamepad button bound to the same actions.
/// </summary>
public class HowToPlayRow : Component
{
    public const float CapHeight = 84f;
    private const float CapGap = 14f, MinCapWidth = 88f, MaxCapWidth = 260f;

    /// <summary>The row's words among <see cref="PlayerTexts"/>.</summary>
    public string words = "";
    public InputAction actionA = InputAction.None;
    public InputAction actionB = InputAction.None;
    /// <summary>Where the first key cap starts, in the row's own units.</summary>
    public float keysLeft = -800f;

    public void Fill(Controls controls) => Fill(controls, InputDevice.Keyboard);

    /// <summary>The caps for the device in hand: a gamepad player sees the buttons, the keys go to the words.</summary>
    public void Fill(Controls controls, InputDevice device)
    {
        float x = keysLeft;
        x = Place(Transform.Find("KeyA"), actionA, controls, device, x);
        // Both ways of walking are the one stick: it is drawn once.
        if (OneStick(controls, device)) Transform.Find("KeyB")?.SceneObject.SetActive(false);
        else Place(Transform.Find("KeyB"), actionB, controls, device, x);
        var label = Transform.Find("Words")?.SceneObject.GetComponent<Text>();
        if (label != null) label.text = WithAlternatives(PlayerTexts.Get(words), Alternatives(controls, actionA, actionB, device));
    }

    private bool OneStick(Controls controls, InputDevice device) =>
        PromptGlyphs.For(controls, actionA, device).Kind == GlyphKind.PadLeftStick && PromptGlyphs.For(controls, actionB, device).Kind == GlyphKind.PadLeftStick;

    // A cap as wide as its key's name; an unbound key or no action hides it.
    private static float Place(Transform? cap, InputAction action, Controls controls, InputDevice device, float x)
    {
        if (cap == null) return x;
        var glyph = cap.SceneObject.GetComponent<PromptGlyph>();
        if (glyph != null)
        {
            var shown = PromptGlyphs.For(controls, action, device);
            cap.SceneObject.SetActive(shown.Kind != GlyphKind.None);
            if (shown.Kind == GlyphKind.None) return x;
            float w = glyph.Show(shown);
            cap.LocalPosition.X = x + w / 2f;
            return x + w + CapGap;
        }
        var key = First(controls, action);
        cap.SceneObject.SetActive(key != Key.None);
        if (key == Key.None) return x;
        string name = Controls.DisplayName(key);
        float width = CapWidth(name);
        var rect = cap.SceneObject.GetComponent<RectTransform>();
        if (rect != null) rect.SizeDelta = new Vector2(width, CapHeight);
        cap.LocalPosition.X = x + width / 2f;
        var label = cap.Find("Label")?.SceneObject.GetComponent<Text>();
        if (label != null) label.text = name;
        return x + width + CapGap;
    }

    public static float CapWidth(string name) => Math.Clamp(44f + 22f * name.Length, MinCapWidth, MaxCapWidth);

    /// <summary>The other keys for the words: with a gamepad in hand the first keys, its buttons being on the caps.</summary>
    public static string Alternatives(Controls controls, InputAction a, InputAction b, InputDevice device)
    {
        // The mouse on the cap: the first key goes to the words as well.
        if (device == InputDevice.Pointer && PromptGlyphs.IsClick(a))
            return Join(KeyName(First(controls, a)), Alternatives(controls, a, b), ", ");
        if (device != InputDevice.Gamepad) return Alternatives(controls, a, b);
        // The caps show the buttons; the words name the keys of the actions that have a button.
        if (b == InputAction.None) return PadShown(controls, a) ? Join(KeyName(First(controls, a)), Second(controls, a), ", ") : "";
        return Join(PadShown(controls, a) ? KeyName(First(controls, a)) : "", PadShown(controls, b) ? KeyName(First(controls, b)) : "", " / ");
    }

    // A button on the cap, or the stick that walks.
    private static bool PadShown(Controls controls, InputAction action) =>
        action != InputAction.None && (controls.Get(action, Controls.GamepadSlot) != Key.None || PromptGlyphs.IsWalk(action));

    /// <summary>
    /// The second keys of the actions ("Left / Right"; not the one a cap already shows) and then the first action's gamepad button,
    /// those that are bound, joined by commas; empty when there are none.
    /// </summary>
    public static string Alternatives(Controls controls, InputAction a, InputAction b)
    {
        string keys = Join(Second(controls, a), Second(controls, b), " / ");
        string pad = a == InputAction.None ? "" : KeyName(controls.Get(a, Controls.GamepadSlot));
        return Join(keys, pad, ", ");
    }

    // The cap shows the first key bound; with only the second one bound, that one.
    private static Key First(Controls controls, InputAction action)
    {
        if (action == InputAction.None) return Key.None;
        var key = controls.Get(action, 0);
        return key != Key.None ? key : controls.Get(action, 1);
    }

    private static string Second(Controls controls, InputAction action) =>
        action == InputAction.None || controls.Get(action, 0) == Key.None ? "" : KeyName(controls.Get(action, 1));

    private static string KeyName(Key key) => key == Key.None ? "" : Controls.DisplayName(key);

    private static string Join(string a, string b, string between) =>
        a.Length == 0 ? b : b.Length == 0 ? a : a + between + b;

    /// <summary>
    /// Puts the alternatives where "{alt}" is; with none, takes out "{alt}" with the bracket it
    /// stands alone in, or with the separator after it.
    /// </summary>
    public static string WithAlternatives(string text, string alternatives)
    {
        const string Alt = "{alt}";
        if (alternatives.Length > 0) return text.Replace(Alt, alternatives, StringComparison.Ordinal);
        foreach (var gone in new[] { " (" + Alt + ")", "（" + Alt + "）", Alt + ", ", Alt + "、", Alt + "，", Alt })
            text = text.Replace(gone, "", StringComparison.Ordinal);
        return text;
    }
}
