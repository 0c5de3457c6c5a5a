using System.Numerics;
using GutRush.Desktop.Host;
using GutRush.Engine.Input;
using Raylib_cs;

namespace GutRush.Desktop.Presentation;

/// <summary>
/// Writes a frame of window input into the engine's input state: the pointer with its origin at the bottom
/// left, every key and gamepad button the game can bind as press and release edges, the gamepad stick's
/// horizontal value and typed text. What a key does (the use, walking, the menus) is the engine's
/// controls' business, so a rebound key works the same everywhere.
/// </summary>
public sealed class InputBridge
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    private static readonly (Key Key, GamepadButton Button)[] PadMap =
    [
        (Key.GamepadSouth, GamepadButton.RightFaceDown),
        (Key.GamepadEast, GamepadButton.RightFaceRight),
        (Key.GamepadWest, GamepadButton.RightFaceLeft),
        (Key.GamepadNorth, GamepadButton.RightFaceUp),
        (Key.GamepadStart, GamepadButton.MiddleRight),
        (Key.GamepadSelect, GamepadButton.MiddleLeft),
        (Key.GamepadLeftShoulder, GamepadButton.LeftTrigger1),
        (Key.GamepadRightShoulder, GamepadButton.RightTrigger1),
        (Key.GamepadLeftTrigger, GamepadButton.LeftTrigger2),
        (Key.GamepadRightTrigger, GamepadButton.RightTrigger2),
        (Key.GamepadDpadUp, GamepadButton.LeftFaceUp),
        (Key.GamepadDpadDown, GamepadButton.LeftFaceDown),
        (Key.GamepadDpadLeft, GamepadButton.LeftFaceLeft),
        (Key.GamepadDpadRight, GamepadButton.LeftFaceRight),
    ];

    /// <summary>The raylib key for each keyboard key of the engine (gamepad buttons are in their own table).</summary>
    public static IReadOnlyList<(Key Key, KeyboardKey Raylib)> Keys => KeyMap;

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
            input.Used(InputDevice.Pointer);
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

        // A key pressed and let go within one frame still comes from the queue as a press; one the
        // queue has again while the game thinks it held was let go and pressed between two frames.
        for (int i = 0; i < KeyMap.Length; i++)
        {
            var (key, raylib) = KeyMap[i];
            bool pressed = frame.WasPressed(raylib);
            if (pressed && input.IsKeyHeld(key))
            {
                input.ReleaseKey(key);
            }

            SetKey(input, key, Raylib.IsKeyDown(raylib) || pressed);
        }

        bool pad = Raylib.IsGamepadAvailable(0);
        for (int i = 0; i < PadMap.Length; i++)
        {
            var (key, button) = PadMap[i];
            SetKey(input, key, pad && (Raylib.IsGamepadButtonDown(0, button) || Raylib.IsGamepadButtonPressed(0, button) || StickPushes(key)));
        }

        // The keys walk through the controls; the stick is the one thing written as a value.
        input.Horizontal = frame.GamepadStickX;
        if (frame.GamepadStickX != 0f)
        {
            input.Used(InputDevice.Gamepad);
        }

        if (frame.AnyKeyDown)
        {
            input.AnyKeyDown = true;
        }

        if (frame.TypedLength > 0)
        {
            input.TypedText = new string(frame.Typed);
        }
    }

    // The left stick pushed well over holds the d-pad's button that way too, so it walks the
    // menus as the d-pad does (whatever the controls bind to the d-pad).
    private static bool StickPushes(Key key)
    {
        const float Push = 0.6f;
        return key switch
        {
            Key.GamepadDpadUp => Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY) < -Push,
            Key.GamepadDpadDown => Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY) > Push,
            Key.GamepadDpadLeft => Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX) < -Push,
            Key.GamepadDpadRight => Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX) > Push,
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

    // Most keys share their name with raylib's; digits and the keypad are spelt differently there.
    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None || Controls.IsGamepad(key))
            {
                continue;
            }

            string name = key.ToString();
            KeyboardKey raylib;
            if (key is >= Key.Digit0 and <= Key.Digit9)
            {
                raylib = KeyboardKey.Zero + (key - Key.Digit0);
            }
            else if (key is >= Key.Keypad0 and <= Key.Keypad9)
            {
                raylib = KeyboardKey.Kp0 + (key - Key.Keypad0);
            }
            else if (key == Key.KeypadEnter)
            {
                raylib = KeyboardKey.KpEnter;
            }
            else if (!Enum.TryParse(name, out raylib))
            {
                throw new InvalidOperationException($"No raylib key for {name}");
            }

            map.Add((key, raylib));
        }

        return map.ToArray();
    }
}
