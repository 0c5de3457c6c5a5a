namespace GutRush.Game.UI;

/// <summary>How a prompt draws the thing to press.</summary>
public enum GlyphKind { None, KeyCap, PadSouth, PadEast, PadWest, PadNorth, Mouse, PadLeftStick }

/// <summary>What a prompt shows for an action: a drawn glyph and, for a cap, the key it names.</summary>
public readonly record struct Glyph(GlyphKind Kind, Key Key)
{
    /// <summary>The words on a key cap; empty for a drawn button or the mouse.</summary>
    public string Label => Kind == GlyphKind.KeyCap ? PromptGlyphs.CapLabel(Key) : "";
}

/// <summary>
/// Which key or button a prompt names for an action, from the bindings and the device the player
/// used last (<see cref="InputState.LastDevice"/>): a gamepad player sees the action's button, a
/// keyboard player its first key, a mouse or touch player the mouse where the action is a click.
/// When the device has nothing bound, the prompt names what does the action instead.
/// </summary>
public static class PromptGlyphs
{
    // Made once: a prompt rebuilt on a device switch makes no new names.
    private static readonly string[] CapLabels = BuildCapLabels();

    /// <summary>The glyph for <paramref name="action"/> with <paramref name="device"/> in hand.</summary>
    public static Glyph For(Controls controls, InputAction action, InputDevice device)
    {
        if (action == InputAction.None) return default;
        if (device == InputDevice.Pointer && IsClick(action)) return new Glyph(GlyphKind.Mouse, Key.None);
        var pad = controls.Get(action, Controls.GamepadSlot);
        var key = FirstKey(controls, action);
        if (device == InputDevice.Gamepad && pad != Key.None) return OfKey(pad);
        // A gamepad walks with its left stick, which no binding names.
        if (device == InputDevice.Gamepad && IsWalk(action)) return new Glyph(GlyphKind.PadLeftStick, Key.None);
        if (key != Key.None) return OfKey(key);
        return pad != Key.None ? OfKey(pad) : default;
    }

    /// <summary>The glyph that draws <paramref name="key"/>: the face buttons are drawn, every other key or button is a cap.</summary>
    public static Glyph OfKey(Key key) => key switch
    {
        Key.None => default,
        Key.GamepadSouth => new Glyph(GlyphKind.PadSouth, key),
        Key.GamepadEast => new Glyph(GlyphKind.PadEast, key),
        Key.GamepadWest => new Glyph(GlyphKind.PadWest, key),
        Key.GamepadNorth => new Glyph(GlyphKind.PadNorth, key),
        _ => new Glyph(GlyphKind.KeyCap, key),
    };

    /// <summary>South, east, west or north: the buttons drawn with their letter.</summary>
    public static bool IsFaceButton(Key key) => key is >= Key.GamepadSouth and <= Key.GamepadNorth;

    /// <summary>The walks, which a gamepad does with its left stick.</summary>
    public static bool IsWalk(InputAction action) => action is InputAction.WalkLeft or InputAction.WalkRight;

    /// <summary>Actions a mouse click or a tap does (the use on the right half, a menu's press).</summary>
    public static bool IsClick(InputAction action) => action is InputAction.Use or InputAction.MenuPress;

    /// <summary>The first keyboard key bound to the action; None when neither slot has one.</summary>
    public static Key FirstKey(Controls controls, InputAction action)
    {
        var k = controls.Get(action, 0);
        return k != Key.None ? k : controls.Get(action, 1);
    }

    /// <summary>A cap's words: the key's name, the pad's shoulders and middle buttons by their print.</summary>
    public static string CapLabel(Key key) => (uint)key < (uint)CapLabels.Length ? CapLabels[(int)key] : "";

    private static string[] BuildCapLabels()
    {
        var labels = new string[InputState.KeyCount];
        for (int i = 0; i < labels.Length; i++)
        {
            var k = (Key)i;
            labels[i] = k switch
            {
                Key.None => "",
                Key.GamepadLeftShoulder => "LB",
                Key.GamepadRightShoulder => "RB",
                Key.GamepadLeftTrigger => "LT",
                Key.GamepadRightTrigger => "RT",
                Key.GamepadStart => "Start",
                Key.GamepadSelect => "Back",
                Key.GamepadDpadUp => "Pad ↑",
                Key.GamepadDpadDown => "Pad ↓",
                Key.GamepadDpadLeft => "Pad ←",
                Key.GamepadDpadRight => "Pad →",
                _ => Controls.DisplayName(k),
            };
        }
        return labels;
    }
}
