using System.Numerics;

namespace GutRush.Engine.Input;

/// <summary>
/// The keys and gamepad buttons the game can bind (level data and saved controls name them, so
/// names stay; values may move). Gamepad buttons come last, from <see cref="GamepadSouth"/> on.
/// </summary>
public enum Key
{
    None, Escape, Space, Enter, Tab, Backspace, Left, Right, Up, Down,
    A, D, E, W, S, F11, F12,
    B, C, F, G, H, I, J, K, L, M, N, O, P, Q, R, T, U, V, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10,
    Insert, Delete, Home, End, PageUp, PageDown,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Minus, Equal, LeftBracket, RightBracket, Semicolon, Apostrophe, Comma, Period, Slash, Backslash, Grave,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9, KeypadEnter,
    GamepadSouth, GamepadEast, GamepadWest, GamepadNorth, GamepadStart, GamepadSelect,
    GamepadLeftShoulder, GamepadRightShoulder, GamepadLeftTrigger, GamepadRightTrigger,
    GamepadDpadUp, GamepadDpadDown, GamepadDpadLeft, GamepadDpadRight,
}

/// <summary>What the player last pressed or moved: prompts show that device's keys or buttons.</summary>
public enum InputDevice { Keyboard, Pointer, Gamepad }

/// <summary>
/// This frame's input. The host (or a test) writes it before the frame; the per-frame flags
/// clear when the frame ends. Positions are window pixels with the origin at the bottom left.
/// </summary>
public sealed class InputState
{
    /// <summary>One more than the highest key.</summary>
    public const int KeyCount = (int)Key.GamepadDpadRight + 1;

    private readonly bool[] down = new bool[KeyCount];
    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] up = new bool[KeyCount];

    public bool PointerDown { get; set; }
    public bool PointerHeld { get; set; }
    public bool PointerUp { get; set; }
    public Vector2 PointerPosition { get; set; }
    /// <summary>
    /// Whether the pointer has a place while not pressed (a mouse does; a touch screen has one only
    /// while touched): the UI hovers only over a present pointer.
    /// </summary>
    public bool PointerPresent { get; set; } = true;
    /// <summary>Any key or button went down this frame (the pointer included).</summary>
    public bool AnyKeyDown { get; set; }
    /// <summary>Characters typed this frame; empty when nothing was typed.</summary>
    public string TypedText { get; set; } = "";
    /// <summary>The horizontal value from keys or a gamepad stick, −1..1; the joystick reads it.</summary>
    public float Horizontal { get; set; }
    /// <summary>
    /// The player's "use" went down this frame: a key or button bound to <see cref="InputAction.Use"/>
    /// (Space, E, the gamepad's south button unless rebound), a script's use, or a pointer press on the
    /// right half of the screen (the touch rule, see <see cref="PressPointer"/>).
    /// </summary>
    public bool UseDown { get; private set; }
    /// <summary>This frame's use came from a pointer press, so it may have landed on a button instead.</summary>
    public bool UseByPointer { get; private set; }
    /// <summary>
    /// Whether the player's latest input came from a mouse or a touch (true) rather than keys or a
    /// gamepad; the host sets it, the on-screen controls show only for a pointer player.
    /// </summary>
    public bool PointerInUse { get; set; } = true;
    /// <summary>
    /// The device of the latest press (a key, a gamepad button, the pointer) or of what the host saw
    /// move (<see cref="Used"/>); prompts follow it.
    /// </summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Keyboard;

    /// <summary>Goes up whenever <see cref="LastDevice"/> changes, so a prompt rebuilds only then.</summary>
    public int DeviceVersion { get; private set; }

    /// <summary>The player used <paramref name="device"/>: a stick pushed or a mouse moved count as much as a press.</summary>
    public void Used(InputDevice device)
    {
        if (device == LastDevice) return;
        LastDevice = device;
        DeviceVersion++;
    }

    public int ScreenWidth { get; set; } = 1920;
    public int ScreenHeight { get; set; } = 1080;

    /// <summary>Which key does which action; the runtime loads it from the preferences.</summary>
    public Controls Controls { get; set; } = new();

    /// <summary>
    /// Which group of actions is in effect: a level being played takes the play actions only, a
    /// menu (or the pause panel) the menu ones only, so the two may share keys. <see cref="InputContext.Any"/>
    /// (a scene that does not say) takes both.
    /// </summary>
    public InputContext Context { get; set; } = InputContext.Any;

    /// <summary>
    /// A controls page waits for the next key: no action fires until it has taken one, so the key
    /// being bound neither presses a button nor toggles the window.
    /// </summary>
    public bool CapturingKey { get; set; }

    public bool IsKeyDown(Key k) => down[(int)k];
    public bool IsKeyHeld(Key k) => held[(int)k];
    public bool IsKeyUp(Key k) => up[(int)k];

    /// <summary>Whether an action's keys count now (see <see cref="Context"/>, <see cref="CapturingKey"/>).</summary>
    public bool InEffect(InputAction action)
    {
        if (CapturingKey || action == InputAction.None) return false;
        var group = Controls.ContextOf(action);
        return group == InputContext.Any || Context == InputContext.Any || group == Context;
    }

    /// <summary>A key bound to <paramref name="action"/> went down this frame.</summary>
    public bool IsActionDown(InputAction action) => InEffect(action) && AnyBound(action, down);

    /// <summary>A key bound to <paramref name="action"/> is held.</summary>
    public bool IsActionHeld(InputAction action) => InEffect(action) && AnyBound(action, held);

    /// <summary>The walk keys held: −1 left, +1 right, 0 for neither or both.</summary>
    public float WalkKeys => (IsActionHeld(InputAction.WalkRight) ? 1f : 0f) - (IsActionHeld(InputAction.WalkLeft) ? 1f : 0f);

    /// <summary>
    /// The use is held down: a use key or button, or the pointer pressed on the right half. Hold-to-tap
    /// on the toilet reads it.
    /// </summary>
    public bool UseHeld => IsActionHeld(InputAction.Use) || (PointerHeld && IsUseSide(PointerPosition.X));

    private bool AnyBound(InputAction action, bool[] state)
    {
        for (int slot = 0; slot < Controls.Slots; slot++)
        {
            var k = Controls.Get(action, slot);
            if (k != Key.None && state[(int)k]) return true;
        }
        return false;
    }

    /// <summary>Press: down this frame and held until released. A key bound to the use is a use too.</summary>
    public void PressKey(Key k)
    {
        if (!held[(int)k])
        {
            down[(int)k] = true;
            Used(Controls.IsGamepad(k) ? InputDevice.Gamepad : InputDevice.Keyboard);
            if (InEffect(InputAction.Use) && Controls.IsBound(InputAction.Use, k)) PressUse();
        }
        held[(int)k] = true;
        AnyKeyDown = true;
    }

    public void ReleaseKey(Key k)
    {
        if (held[(int)k]) up[(int)k] = true;
        held[(int)k] = false;
    }

    /// <summary>A use from a key, a gamepad button or a script: one per frame however many arrive.</summary>
    public void PressUse()
    {
        UseDown = true;
        // A key's use stands even when the pointer pressed a button in the same frame.
        UseByPointer = false;
        AnyKeyDown = true;
    }

    /// <summary>Whether a pointer press at <paramref name="x"/> (window pixels) is a use: the right half is.</summary>
    public bool IsUseSide(float x) => x > ScreenWidth / 2;

    /// <summary>
    /// The pointer goes down (or moves while held). A press on the right half of the screen is also
    /// a use, so mouse and touch play the same as the keys.
    /// </summary>
    public void PressPointer(Vector2 position)
    {
        PointerPosition = position;
        if (!PointerHeld)
        {
            PointerDown = true;
            Used(InputDevice.Pointer);
            if (IsUseSide(position.X))
            {
                UseDown = true;
                UseByPointer = true;
            }
        }
        PointerHeld = true;
        AnyKeyDown = true;
    }

    /// <summary>The first key (or, with <paramref name="gamepad"/>, button) that went down this frame; None when none did.</summary>
    public Key FirstKeyDown(bool gamepad)
    {
        int from = gamepad ? (int)Controls.FirstGamepadButton : 1;
        int to = gamepad ? KeyCount : (int)Controls.FirstGamepadButton;
        for (int i = from; i < to; i++)
            if (down[i]) return (Key)i;
        return Key.None;
    }

    public void ReleasePointer()
    {
        if (PointerHeld) PointerUp = true;
        PointerHeld = false;
    }

    internal void EndFrame()
    {
        PointerDown = false;
        PointerUp = false;
        UseDown = false;
        UseByPointer = false;
        AnyKeyDown = false;
        if (TypedText.Length > 0) TypedText = "";
        Array.Clear(down);
        Array.Clear(up);
    }

    /// <summary>The on-screen joystick of this game: the last one switched on, until it is destroyed.</summary>
    public Joystick? Joystick { get; internal set; }
}
