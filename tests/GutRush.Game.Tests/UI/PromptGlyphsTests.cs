/*
 * Checks which picture or key name a prompt shows for an action, given the bindings and the device
 * last used. The table tests ask PromptGlyphs and HowToPlayRow directly with a fresh Controls,
 * while another follows InputState as presses move it from device to device. The last test joins
 * these in a running scene, where a PromptGlyph has to change its sprite, text and width after a
 * press or a rebind.
 */
using GutRush.Engine.Services;

namespace GutRush.Game.Tests.UI;

public class PromptGlyphsTests
{
    /// <summary>
    /// A null rebind leaves the default bindings, so a row of the table names only what it changes.
    /// </summary>
    private static Controls Rebound(Action<Controls>? rebind)
    {
        var c = new Controls();
        rebind?.Invoke(c);
        return c;
    }

    /// <summary>
    /// A row holds the case name, action, device, optional rebind, and the expected kind and key.
    /// Slot 2 is the gamepad's. The expected key is None where the picture stands for no single
    /// key, as with the stick or the mouse. Where the device has nothing bound to the action, the
    /// glyph falls back to another device's binding: Record on the pad gives the F9 cap.
    /// </summary>
    public static TheoryData<string, InputAction, InputDevice, Action<Controls>?, GlyphKind, Key> Cases => new()
    {
        { "keys: the first key", InputAction.Use, InputDevice.Keyboard, null, GlyphKind.KeyCap, Key.Space },
        { "pad: the face button", InputAction.Use, InputDevice.Gamepad, null, GlyphKind.PadSouth, Key.GamepadSouth },
        { "pad: east", InputAction.Pause, InputDevice.Gamepad, null, GlyphKind.PadEast, Key.GamepadEast },
        { "pad: a shoulder is a cap", InputAction.Use, InputDevice.Gamepad, c => c.Bind(InputAction.Use, 2, Key.GamepadLeftShoulder, out _), GlyphKind.KeyCap, Key.GamepadLeftShoulder },
        { "pad: rebound to north", InputAction.Use, InputDevice.Gamepad, c => c.Bind(InputAction.Use, 2, Key.GamepadNorth, out _), GlyphKind.PadNorth, Key.GamepadNorth },
        { "pad with no button: the key", InputAction.Record, InputDevice.Gamepad, null, GlyphKind.KeyCap, Key.F9 },
        { "pad: walking is the left stick", InputAction.WalkLeft, InputDevice.Gamepad, null, GlyphKind.PadLeftStick, Key.None },
        { "pad: a walk on a button shows it", InputAction.WalkRight, InputDevice.Gamepad, c => c.Bind(InputAction.WalkRight, 2, Key.GamepadDpadRight, out _), GlyphKind.KeyCap, Key.GamepadDpadRight },
        { "keys with only the second slot", InputAction.Use, InputDevice.Keyboard, c => c.Bind(InputAction.Use, 0, Key.E, out _), GlyphKind.KeyCap, Key.E },
        { "keys with none: the button", InputAction.Use, InputDevice.Keyboard, UnbindKeys, GlyphKind.PadSouth, Key.GamepadSouth },
        { "mouse: a click action", InputAction.Use, InputDevice.Pointer, null, GlyphKind.Mouse, Key.None },
        { "mouse: walking is keys", InputAction.WalkRight, InputDevice.Pointer, null, GlyphKind.KeyCap, Key.D },
        { "no action", InputAction.None, InputDevice.Gamepad, null, GlyphKind.None, Key.None },
    };

    // A saved set with no keys for the use, only its button.
    private static void UnbindKeys(Controls c)
    {
        var saved = new Preferences(null);
        // The saved text lists the slots in order, parted by commas. Two empty entries leave both
        // keyboard slots unbound and the third keeps the pad button, so the keyboard has to fall
        // back to PadSouth.
        saved.SetString(Controls.PreferenceKey(InputAction.Use), ",,GamepadSouth");
        c.Load(saved, null);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheGlyphIsTheDevicesKeyOrButtonElseWhatDoesTheAction(string name, InputAction action, InputDevice device, Action<Controls>? rebind, GlyphKind kind, Key key)
    {
        var glyph = PromptGlyphs.For(Rebound(rebind), action, device);
        // The rows share this one assertion, so the message carries the case name and the glyph
        // that came out.
        Assert.True(glyph == new Glyph(kind, key), $"{name}: {glyph}");
    }

    [Theory]
    [InlineData(Key.Space, "Space")]
    [InlineData(Key.Digit7, "7")]
    [InlineData(Key.GamepadRightShoulder, "RB")]
    [InlineData(Key.GamepadDpadLeft, "Pad ←")]
    public void ACapNamesItsKeyTheSameStringEachTime(Key key, string label)
    {
        Assert.Equal(label, PromptGlyphs.OfKey(key).Label);
        // Same compares references: the label has to be a kept string, since building an equal one
        // on each call would fail here.
        Assert.Same(PromptGlyphs.OfKey(key).Label, PromptGlyphs.OfKey(key).Label);
        // A face button is drawn as a picture of its own, so its glyph carries no text.
        Assert.Equal("", PromptGlyphs.OfKey(Key.GamepadSouth).Label);
    }

    [Fact]
    public void TheInputStateTellsTheDeviceOfTheLatestPressAndCountsOnlyChanges()
    {
        var input = new InputState();
        // The state starts on the keyboard at version 0, which is why the Space press in the first
        // step changes nothing.
        Assert.Equal(InputDevice.Keyboard, input.LastDevice);
        var steps = new (Action Do, InputDevice Device, int Version)[]
        {
            (() => input.PressKey(Key.Space), InputDevice.Keyboard, 0),
            (() => input.PressKey(Key.GamepadSouth), InputDevice.Gamepad, 1),
            (() => input.PressKey(Key.GamepadSouth), InputDevice.Gamepad, 1),   // still held: no new press
            (() => input.PressPointer(new Vector2(10, 10)), InputDevice.Pointer, 2),
            (() => input.Used(InputDevice.Gamepad), InputDevice.Gamepad, 3),      // the stick, from the host
            (() => input.PressKey(Key.A), InputDevice.Keyboard, 4),
        };
        // The steps share one InputState, so their order matters. Six steps raise the version only
        // to 4, because the first repeats the starting device and the third repeats a button
        // already held.
        foreach (var (act, device, version) in steps)
        {
            act();
            Assert.Equal((device, version), (input.LastDevice, input.DeviceVersion));
        }
    }

    /// <summary>
    /// The expected words are the bindings left over once the cap has taken its own. Use has Space,
    /// E and Pad A: on the keyboard the cap shows Space, leaving "E, Pad A", and with the mouse
    /// picture all three remain. For a pair of actions the keys are joined slot by slot, so when
    /// the caps show A and D the words are "Left / Right".
    /// </summary>
    [Theory]
    [InlineData(InputDevice.Keyboard, InputAction.Use, InputAction.None, "E, Pad A")]
    [InlineData(InputDevice.Gamepad, InputAction.Use, InputAction.None, "Space, E")]
    [InlineData(InputDevice.Pointer, InputAction.Use, InputAction.None, "Space, E, Pad A")]
    [InlineData(InputDevice.Gamepad, InputAction.WalkLeft, InputAction.WalkRight, "A / D")]   // the stick on the cap: the keys go to the words
    [InlineData(InputDevice.Keyboard, InputAction.WalkLeft, InputAction.WalkRight, "Left / Right")]
    [InlineData(InputDevice.Gamepad, InputAction.MenuUp, InputAction.MenuDown, "Up / Down")]
    public void TheWordsNameTheKeysTheCapsDoNotShow(InputDevice device, InputAction a, InputAction b, string expected) =>
        Assert.Equal(expected, HowToPlayRow.Alternatives(new Controls(), a, b, device));

    [Fact]
    public void AGlyphFollowsTheDeviceAndTheBindingsAndDrawsTheirPictures()
    {
        Sprite cap = new("cap", 10, 10), south = new("south", 10, 10), north = new("north", 10, 10);
        var run = new HeadlessRunner();
        // The glyph draws through the renderer on its own object and writes to the Text on the
        // child. No action is set on it, and the checks below show that it then follows Use.
        var o = new SceneObject("Glyph");
        var renderer = o.AddComponent<SpriteRenderer>();
        var glyph = o.AddComponent<PromptGlyph>();
        glyph.height = 0.5f;
        glyph.keyCap = cap;
        glyph.padSouth = south;
        glyph.padNorth = north;
        var label = new SceneObject("Label");
        label.Transform.SetParent(o.Transform);
        var text = label.AddComponent<Text>();
        run.Scene("Level1", () => new[] { o });
        run.Step();
        Assert.Equal((cap, "Space"), (renderer.Sprite, text.text));
        Assert.True(glyph.Width > 0.5f, "a cap is wider than high for a long name");

        // Select is not bound to Use; pressing it serves to make the pad the latest device. The
        // cap's text has to go with the cap, and the width falls back to the height of 0.5.
        run.PressKey(Key.GamepadSelect);
        Assert.Equal((south, "", 0.5f), (renderer.Sprite, text.text, glyph.Width));
        Assert.False(text.Enabled);

        // rebound while the pad is in hand: the new button at once
        run.Input.Controls.Bind(InputAction.Use, Controls.GamepadSlot, Key.GamepadNorth, out _);
        // No press comes with the rebind, so the glyph cannot wait for a change of device to
        // notice it.
        run.Step();
        Assert.Same(north, renderer.Sprite);

        // a face button with no picture reads as a cap with its name
        glyph.padNorth = null;
        // The binding ends on north as before, which leaves the missing picture as the one
        // difference the prompt has to show.
        run.Input.Controls.ResetToDefaults();
        run.Input.Controls.Bind(InputAction.Use, Controls.GamepadSlot, Key.GamepadNorth, out _);
        run.Step();
        Assert.Equal((cap, "Pad Y"), (renderer.Sprite, text.text));

        // Any keyboard key brings the keyboard prompt back, even one that Use is not bound to.
        run.PressKey(Key.LeftShift);
        Assert.Equal((cap, "Space"), (renderer.Sprite, text.text));
    }
}
