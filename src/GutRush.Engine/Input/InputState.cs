using System.Numerics;

namespace GutRush.Engine.Input;

/// <summary>Keys the game and its host care about.</summary>
public enum Key
{
    None, Escape, Space, Enter, Tab, Backspace, Left, Right, Up, Down,
    A, D, E, W, S, F11, F12, GamepadSouth,
}

/// <summary>
/// This frame's input. The host (or a test) writes it before the frame; the per-frame flags
/// clear when the frame ends. Positions are window pixels with the origin at the bottom left.
/// </summary>
public sealed class InputState
{
    private readonly bool[] down = new bool[(int)Key.GamepadSouth + 1];
    private readonly bool[] held = new bool[(int)Key.GamepadSouth + 1];
    private readonly bool[] up = new bool[(int)Key.GamepadSouth + 1];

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
    /// The player's "use" went down this frame: Space or E, the gamepad's south button, a script's
    /// use, or a pointer press on the right half of the screen (the touch rule, see <see cref="PressPointer"/>).
    /// </summary>
    public bool UseDown { get; private set; }
    /// <summary>This frame's use came from a pointer press, so it may have landed on a button instead.</summary>
    public bool UseByPointer { get; private set; }
    /// <summary>
    /// Whether the player's latest input came from a mouse or a touch (true) rather than keys or a
    /// gamepad; the host sets it, the on-screen controls show only for a pointer player.
    /// </summary>
    public bool PointerInUse { get; set; } = true;
    public int ScreenWidth { get; set; } = 1920;
    public int ScreenHeight { get; set; } = 1080;

    public bool IsKeyDown(Key k) => down[(int)k];
    public bool IsKeyHeld(Key k) => held[(int)k];
    public bool IsKeyUp(Key k) => up[(int)k];

    /// <summary>Press: down this frame and held until released.</summary>
    public void PressKey(Key k)
    {
        if (!held[(int)k]) down[(int)k] = true;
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
            if (IsUseSide(position.X))
            {
                UseDown = true;
                UseByPointer = true;
            }
        }
        PointerHeld = true;
        AnyKeyDown = true;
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
