using System.Numerics;
using System.Text;
using Raylib_cs;

namespace GutRush.Desktop.Host;

/// <summary>This frame's input from the window, as plain fields for the game's input state.</summary>
public sealed class InputFrame
{
    private readonly char[] typed = new char[64];
    private readonly KeyboardKey[] pressed = new KeyboardKey[16];

    /// <summary>The left button (or first touch) went down this frame.</summary>
    public bool PointerDown;

    public bool PointerHeld;

    /// <summary>The left button (or first touch) was released this frame.</summary>
    public bool PointerUp;

    /// <summary>Window pixels, y down.</summary>
    public Vector2 PointerPosition;

    /// <summary>−1 left … +1 right from A/D, the arrows and the gamepad's left stick.</summary>
    public float Horizontal;

    /// <summary>Space or E went down (the default use keys); the game's use itself comes from the controls' bindings.</summary>
    public bool Tap;

    public bool Escape;

    /// <summary>Any key, mouse button or gamepad button went down this frame.</summary>
    public bool AnyKeyDown;

    public float GamepadStickX;

    public bool GamepadSouthDown;

    public bool GamepadSouthHeld;

    public bool F11;

    public bool F12;

    public int TypedLength { get; private set; }

    /// <summary>Characters typed this frame; the buffer is reused, so copy what you keep.</summary>
    public ReadOnlySpan<char> Typed => typed.AsSpan(0, TypedLength);

    public int PressedCount { get; private set; }

    /// <summary>Keys that went down this frame, from raylib's queue (taps shorter than a frame included).</summary>
    public ReadOnlySpan<KeyboardKey> Pressed => pressed.AsSpan(0, PressedCount);

    /// <summary>Whether <paramref name="key"/> went down this frame.</summary>
    public bool WasPressed(KeyboardKey key)
    {
        for (int i = 0; i < PressedCount; i++)
        {
            if (pressed[i] == key)
            {
                return true;
            }
        }

        return false;
    }

    internal void ClearPressed() => PressedCount = 0;

    /// <summary>A key that went down this frame (the reader fills it from raylib's queue; tests as a player's fingers would).</summary>
    public void AddPressed(KeyboardKey key)
    {
        if (PressedCount < pressed.Length)
        {
            pressed[PressedCount++] = key;
        }
    }

    internal void ClearTyped() => TypedLength = 0;

    internal void AddTyped(int codepoint)
    {
        if (!Rune.TryCreate(codepoint, out var rune) || TypedLength + 2 > typed.Length)
        {
            return;
        }

        TypedLength += rune.EncodeToUtf16(typed.AsSpan(TypedLength));
    }
}

/// <summary>Reads raylib's input once a frame into an <see cref="InputFrame"/>; allocates nothing.</summary>
public sealed class InputReader
{
    public const float StickDeadZone = 0.2f;

    public InputFrame Frame { get; } = new();

    /// <summary>Call once a frame, after the window polled its events (that is, after the previous EndFrame).</summary>
    public InputFrame Read()
    {
        var f = Frame;
        bool touch = Raylib.GetTouchPointCount() > 0;
        f.PointerDown = Raylib.IsMouseButtonPressed(MouseButton.Left);
        f.PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left) || touch;
        f.PointerUp = Raylib.IsMouseButtonReleased(MouseButton.Left);
        f.PointerPosition = touch ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();

        f.Tap = f.Escape = f.F11 = f.F12 = false;
        f.AnyKeyDown = f.PointerDown || Raylib.IsMouseButtonPressed(MouseButton.Right);
        // The key queue keeps taps shorter than a frame, which polling key state can miss.
        f.ClearPressed();
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            f.AnyKeyDown = true;
            f.AddPressed((KeyboardKey)key);
            switch ((KeyboardKey)key)
            {
                case KeyboardKey.Space or KeyboardKey.E:
                    f.Tap = true;
                    break;
                case KeyboardKey.Escape:
                    f.Escape = true;
                    break;
                case KeyboardKey.F11:
                    f.F11 = true;
                    break;
                case KeyboardKey.F12:
                    f.F12 = true;
                    break;
            }
        }

        f.ClearTyped();
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            f.AddTyped(cp);
        }

        float keys = 0f;
        if (Raylib.IsKeyDown(KeyboardKey.A) || Raylib.IsKeyDown(KeyboardKey.Left))
        {
            keys -= 1f;
        }

        if (Raylib.IsKeyDown(KeyboardKey.D) || Raylib.IsKeyDown(KeyboardKey.Right))
        {
            keys += 1f;
        }

        f.GamepadStickX = 0f;
        f.GamepadSouthDown = f.GamepadSouthHeld = false;
        if (Raylib.IsGamepadAvailable(0))
        {
            float x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            f.GamepadStickX = MathF.Abs(x) < StickDeadZone ? 0f : x;
            f.GamepadSouthDown = Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown);
            f.GamepadSouthHeld = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
            f.AnyKeyDown |= Raylib.GetGamepadButtonPressed() != 0;
        }

        f.Horizontal = Math.Clamp(keys + f.GamepadStickX, -1f, 1f);
        return f;
    }
}
