using System.Numerics;
using GutRush.Desktop.Host;
using GutRush.Engine.Input;
using Raylib_cs;

namespace GutRush.Desktop.Presentation;

/// <summary>
/// Writes a frame of window input into the engine's input state: the pointer with its origin at the bottom
/// left, held keys as press and release edges, the keys' and stick's horizontal value, typed text, and
/// Space, E or the gamepad's south button as the game's use.
/// </summary>
public sealed class InputBridge
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap =
    [
        (Key.Escape, KeyboardKey.Escape),
        (Key.Space, KeyboardKey.Space),
        (Key.Enter, KeyboardKey.Enter),
        (Key.Tab, KeyboardKey.Tab),
        (Key.Backspace, KeyboardKey.Backspace),
        (Key.Left, KeyboardKey.Left),
        (Key.Right, KeyboardKey.Right),
        (Key.Up, KeyboardKey.Up),
        (Key.Down, KeyboardKey.Down),
        (Key.A, KeyboardKey.A),
        (Key.D, KeyboardKey.D),
        (Key.E, KeyboardKey.E),
        (Key.W, KeyboardKey.W),
        (Key.S, KeyboardKey.S),
        (Key.F11, KeyboardKey.F11),
        (Key.F12, KeyboardKey.F12),
    ];

    private Vector2? lastMouse;

    public void Apply(InputFrame frame, InputState input, int width, int height)
    {
        input.ScreenWidth = width;
        input.ScreenHeight = height;
        input.PointerPresent = true;

        // The input state turns a press on the right half into a use, for mouse and touch alike.
        var pointer = new Vector2(frame.PointerPosition.X, height - frame.PointerPosition.Y);
        bool mouseHeld = frame.PointerDown || frame.PointerHeld;
        // A mouse that moves a few pixels or clicks makes this a pointer player; a key, a stick or a
        // gamepad button makes it a keyboard one, until the mouse moves again.
        bool mouseMoved = lastMouse is { } last && Vector2.DistanceSquared(last, frame.PointerPosition) > 9f;
        lastMouse = frame.PointerPosition;
        if (frame.PointerDown || mouseMoved)
        {
            input.PointerInUse = true;
        }
        else if (frame.PressedCount > 0 || frame.Horizontal != 0f || frame.GamepadSouthDown)
        {
            input.PointerInUse = false;
        }

        if (mouseHeld)
        {
            input.PressPointer(pointer);
        }
        else
        {
            input.ReleasePointer();
            input.PointerPosition = pointer;
        }

        if (frame.Tap || frame.GamepadSouthDown)
        {
            input.PressUse();
        }

        for (int i = 0; i < KeyMap.Length; i++)
        {
            var (key, raylib) = KeyMap[i];
            SetKey(input, key, Raylib.IsKeyDown(raylib) || frame.WasPressed(raylib) || PadHolds(key));
        }

        SetKey(input, Key.GamepadSouth, frame.GamepadSouthHeld || frame.GamepadSouthDown);
        input.Horizontal = frame.Horizontal;
        if (frame.AnyKeyDown)
        {
            input.AnyKeyDown = true;
        }

        if (frame.TypedLength > 0)
        {
            input.TypedText = new string(frame.Typed);
        }
    }

    // The gamepad walks the menus like the arrows (the d-pad or the left stick pushed well over),
    // and its east button goes back like Esc.
    private static bool PadHolds(Key key)
    {
        if (!Raylib.IsGamepadAvailable(0))
        {
            return false;
        }

        const float Push = 0.6f;
        return key switch
        {
            Key.Escape => Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight),
            Key.Up => Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp) || Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY) < -Push,
            Key.Down => Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown) || Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY) > Push,
            Key.Left => Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft) || Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX) < -Push,
            Key.Right => Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight) || Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX) > Push,
            _ => false,
        };
    }

    // Press and release only on edges: pressing again while held would count as "any key" every frame.
    private static void SetKey(InputState input, Key key, bool down)
    {
        if (down && !input.IsKeyHeld(key))
        {
            input.PressKey(key);
        }
        else if (!down && input.IsKeyHeld(key))
        {
            input.ReleaseKey(key);
        }
    }
}
