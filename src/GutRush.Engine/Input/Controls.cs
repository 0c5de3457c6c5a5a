using GutRush.Engine.Services;

namespace GutRush.Engine.Input;

/// <summary>What the player does with a key; the controls page binds keys to these.</summary>
public enum InputAction
{
    None,
    WalkLeft, WalkRight, Use, Pause,
    MenuUp, MenuDown, MenuLeft, MenuRight, MenuNext, MenuPress, MenuBack,
    Record, Fullscreen, Screenshot,
    /// <summary>The level designer's overlay; a development build's key (a package's only with --designer), not on the controls page.</summary>
    Designer,
}

/// <summary>When an action's keys count: while playing, in a menu, or always (the window's keys).</summary>
public enum InputContext { Any, Play, Menu }

/// <summary>What became of a request to bind a key.</summary>
public enum BindOutcome
{
    Bound,
    /// <summary>Another action that counts at the same time has the key; nothing changed.</summary>
    Clash,
    /// <summary>A keyboard key for the gamepad's slot, or a gamepad button for a key's slot; nothing changed.</summary>
    WrongDevice,
}

/// <summary>
/// The key bindings: each action has two keyboard slots and one gamepad slot. Two actions that
/// count at the same time (<see cref="ContextOf"/>) never share a key; the play and the menu
/// actions may, since they never count together. Kept in the preferences, one string an action.
/// </summary>
public sealed class Controls
{
    /// <summary>Slots an action has: <see cref="KeySlots"/> keyboard keys, then one gamepad button.</summary>
    public const int Slots = 3;
    public const int KeySlots = 2;
    public const int GamepadSlot = 2;
    public const string PreferencePrefix = "controls.";
    public const Key FirstGamepadButton = Key.GamepadSouth;
    public const int ActionCount = (int)InputAction.Designer + 1;

    private static readonly Key[] Defaults = BuildDefaults();
    private static readonly string[] PreferenceKeys = BuildPreferenceKeys();

    private readonly Key[] slots = (Key[])Defaults.Clone();

    /// <summary>Goes up on every change, so a page showing the keys can tell when to redraw.</summary>
    public int Version { get; private set; }

    public static bool IsGamepad(Key k) => k >= FirstGamepadButton;

    public static InputContext ContextOf(InputAction action) => action switch
    {
        InputAction.WalkLeft or InputAction.WalkRight or InputAction.Use or InputAction.Pause => InputContext.Play,
        InputAction.MenuUp or InputAction.MenuDown or InputAction.MenuLeft or InputAction.MenuRight
            or InputAction.MenuNext or InputAction.MenuPress or InputAction.MenuBack => InputContext.Menu,
        _ => InputContext.Any,
    };

    /// <summary>Whether two actions can count in the same frame, and so must not share a key.</summary>
    public static bool CountTogether(InputAction a, InputAction b)
    {
        var ca = ContextOf(a);
        var cb = ContextOf(b);
        return ca == InputContext.Any || cb == InputContext.Any || ca == cb;
    }

    public static Key Default(InputAction action, int slot) => Defaults[Index(action, slot)];

    public static string PreferenceKey(InputAction action) => PreferenceKeys[(int)action];

    public Key Get(InputAction action, int slot) => slots[Index(action, slot)];

    public bool IsBound(InputAction action, Key key)
    {
        if (key == Key.None) return false;
        int at = Index(action, 0);
        return slots[at] == key || slots[at + 1] == key || slots[at + 2] == key;
    }

    /// <summary>The other action, counting with <paramref name="action"/>, that has <paramref name="key"/>; None when free.</summary>
    public InputAction ClashFor(InputAction action, Key key)
    {
        if (key == Key.None) return InputAction.None;
        for (int a = 1; a < ActionCount; a++)
        {
            var other = (InputAction)a;
            if (other != action && CountTogether(action, other) && IsBound(other, key)) return other;
        }
        return InputAction.None;
    }

    /// <summary>
    /// Puts <paramref name="key"/> in a slot of <paramref name="action"/> unless another action counting
    /// with it has the key (<paramref name="clash"/> names it) or the key is of the wrong device. A key
    /// the action already has in its other slot moves here.
    /// </summary>
    public BindOutcome Bind(InputAction action, int slot, Key key, out InputAction clash)
    {
        clash = InputAction.None;
        if (action == InputAction.None || key == Key.None || slot < 0 || slot >= Slots) return BindOutcome.WrongDevice;
        if (IsGamepad(key) != (slot == GamepadSlot)) return BindOutcome.WrongDevice;
        clash = ClashFor(action, key);
        if (clash != InputAction.None) return BindOutcome.Clash;
        int at = Index(action, 0);
        for (int s = 0; s < Slots; s++)
            if (s != slot && slots[at + s] == key) slots[at + s] = Key.None;
        if (slots[at + slot] != key)
        {
            slots[at + slot] = key;
            Version++;
        }
        return BindOutcome.Bound;
    }

    public void ResetToDefaults()
    {
        Array.Copy(Defaults, slots, slots.Length);
        Version++;
    }

    /// <summary>Writes every action's keys, so the file says what the game uses.</summary>
    public void Save(Preferences preferences)
    {
        for (int a = 1; a < ActionCount; a++)
        {
            var action = (InputAction)a;
            int at = Index(action, 0);
            preferences.SetString(PreferenceKey(action), $"{Name(slots[at])},{Name(slots[at + 1])},{Name(slots[at + 2])}");
        }
    }

    /// <summary>
    /// Reads the saved keys. An action whose entry cannot be read keeps its defaults; the designer's
    /// key, missing from a file older than it, goes without a default the file gives another action; a saved set
    /// in which two actions share a key (a hand-edited file) is dropped for the defaults, so the
    /// game never starts with a key that does two things. Each problem is a warning, not an error.
    /// </summary>
    public void Load(Preferences preferences, Log? log)
    {
        Array.Copy(Defaults, slots, slots.Length);
        var unsaved = new bool[ActionCount];
        bool pressGap = false;
        for (int a = 1; a < ActionCount; a++)
        {
            var action = (InputAction)a;
            string key = PreferenceKey(action);
            if (!preferences.HasKey(key))
            {
                unsaved[a] = true;
                continue;
            }
            if (!TryParse(preferences.GetString(key), out var k0, out var k1, out var pad))
            {
                log?.Warning($"The saved controls for {action} could not be read ('{preferences.GetString(key)}'); it keeps its default keys.");
                continue;
            }
            int at = Index(action, 0);
            slots[at] = k0;
            slots[at + 1] = k1;
            slots[at + 2] = pad;
            // Files from before Space pressed menu buttons saved that slot empty: it was the default's
            // gap, not the player's choice, so it takes Space unless the player gave Space to another menu key.
            if (action == InputAction.MenuPress && k1 == Key.None && k0 != Key.Space) pressGap = true;
        }
        if (pressGap)
        {
            var press = InputAction.MenuPress;
            if (ClashFor(press, Defaults[Index(press, 1)]) == InputAction.None) slots[Index(press, 1)] = Defaults[Index(press, 1)];
        }
        // An action added since the first saved files gives up a default key the player has bound
        // elsewhere, rather than the player's whole set being dropped for it.
        for (int a = (int)InputAction.Designer; a < ActionCount; a++)
        {
            if (!unsaved[a]) continue;
            int at = Index((InputAction)a, 0);
            for (int s = 0; s < Slots; s++)
            {
                var other = ClashFor((InputAction)a, slots[at + s]);
                if (other != InputAction.None && !unsaved[(int)other]) slots[at + s] = Key.None;
            }
        }
        if (FirstClash() is { } shared)
        {
            log?.Warning($"The saved controls give {Name(shared.Key)} to both {shared.A} and {shared.B}; the default controls are used.");
            Array.Copy(Defaults, slots, slots.Length);
        }
        Version++;
    }

    /// <summary>The first key two actions counting together share, if any.</summary>
    public (InputAction A, InputAction B, Key Key)? FirstClash()
    {
        for (int a = 1; a < ActionCount; a++)
        {
            var action = (InputAction)a;
            for (int s = 0; s < Slots; s++)
            {
                var k = Get(action, s);
                var other = ClashFor(action, k);
                if (other != InputAction.None) return (action, other, k);
            }
        }
        return null;
    }

    /// <summary>The key's name as the saved controls write it ("" for none).</summary>
    public static string Name(Key k) => k == Key.None ? "" : k.ToString();

    /// <summary>The key as the controls page shows it.</summary>
    public static string DisplayName(Key k) => (uint)k < (uint)Names.Length ? Names[(int)k] : NameOf(k);

    // Made once: a prompt shows its key's name every frame, and the enum's own name is a new string each time.
    private static readonly System.Collections.Immutable.ImmutableArray<string> Names = MakeNames();

    private static System.Collections.Immutable.ImmutableArray<string> MakeNames()
    {
        var keys = Enum.GetValues<Key>();
        int top = 0;
        foreach (var k in keys) top = Math.Max(top, (int)k);
        var names = new string[top + 1];
        for (int i = 0; i <= top; i++) names[i] = NameOf((Key)i);
        return System.Collections.Immutable.ImmutableArray.Create(names);
    }

    private static string NameOf(Key k) => k switch
    {
        Key.None => "-",
        Key.Escape => "Esc",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (k - Key.Digit0))).ToString(),
        >= Key.Keypad0 and <= Key.Keypad9 => "Num " + (char)('0' + (k - Key.Keypad0)),
        Key.KeypadEnter => "Num Enter",
        Key.LeftShift => "L Shift",
        Key.RightShift => "R Shift",
        Key.LeftControl => "L Ctrl",
        Key.RightControl => "R Ctrl",
        Key.LeftAlt => "L Alt",
        Key.RightAlt => "R Alt",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.Minus => "-",
        Key.Equal => "=",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Backslash => "\\",
        Key.Grave => "`",
        Key.GamepadSouth => "Pad A",
        Key.GamepadEast => "Pad B",
        Key.GamepadWest => "Pad X",
        Key.GamepadNorth => "Pad Y",
        Key.GamepadStart => "Pad Start",
        Key.GamepadSelect => "Pad Back",
        Key.GamepadLeftShoulder => "Pad LB",
        Key.GamepadRightShoulder => "Pad RB",
        Key.GamepadLeftTrigger => "Pad LT",
        Key.GamepadRightTrigger => "Pad RT",
        Key.GamepadDpadUp => "Pad Up",
        Key.GamepadDpadDown => "Pad Down",
        Key.GamepadDpadLeft => "Pad Left",
        Key.GamepadDpadRight => "Pad Right",
        _ => k.ToString(),
    };

    private static bool TryParse(string text, out Key k0, out Key k1, out Key pad)
    {
        k0 = k1 = pad = Key.None;
        var parts = text.Split(',');
        if (parts.Length != Slots) return false;
        if (!TryKey(parts[0], out k0) || !TryKey(parts[1], out k1) || !TryKey(parts[2], out pad)) return false;
        // Each slot keeps to its device, and one key fills one slot.
        if ((k0 != Key.None && IsGamepad(k0)) || (k1 != Key.None && IsGamepad(k1)) || (pad != Key.None && !IsGamepad(pad))) return false;
        return k0 == Key.None || k0 != k1;
    }

    private static bool TryKey(string name, out Key key)
    {
        key = Key.None;
        name = name.Trim();
        if (name.Length == 0) return true;
        // Names only: a number would parse as any value, known or not.
        if (char.IsDigit(name[0]) || name[0] == '-') return false;
        return Enum.TryParse(name, ignoreCase: false, out key) && Enum.IsDefined(key) && key != Key.None;
    }

    private static int Index(InputAction action, int slot) => (int)action * Slots + slot;

    private static Key[] BuildDefaults()
    {
        var d = new Key[ActionCount * Slots];
        void Set(InputAction a, Key k0, Key k1, Key pad)
        {
            d[Index(a, 0)] = k0;
            d[Index(a, 1)] = k1;
            d[Index(a, 2)] = pad;
        }
        Set(InputAction.WalkLeft, Key.A, Key.Left, Key.None);
        Set(InputAction.WalkRight, Key.D, Key.Right, Key.None);
        Set(InputAction.Use, Key.Space, Key.E, Key.GamepadSouth);
        Set(InputAction.Pause, Key.Escape, Key.None, Key.GamepadEast);
        Set(InputAction.MenuUp, Key.Up, Key.W, Key.GamepadDpadUp);
        Set(InputAction.MenuDown, Key.Down, Key.S, Key.GamepadDpadDown);
        Set(InputAction.MenuLeft, Key.Left, Key.None, Key.GamepadDpadLeft);
        Set(InputAction.MenuRight, Key.Right, Key.None, Key.GamepadDpadRight);
        Set(InputAction.MenuNext, Key.Tab, Key.None, Key.None);
        Set(InputAction.MenuPress, Key.Enter, Key.Space, Key.GamepadSouth);
        Set(InputAction.MenuBack, Key.Escape, Key.None, Key.GamepadEast);
        Set(InputAction.Record, Key.F9, Key.None, Key.None);
        Set(InputAction.Fullscreen, Key.F11, Key.None, Key.None);
        Set(InputAction.Screenshot, Key.F12, Key.None, Key.None);
        Set(InputAction.Designer, Key.F3, Key.None, Key.None);
        return d;
    }

    private static string[] BuildPreferenceKeys()
    {
        var keys = new string[ActionCount];
        for (int a = 0; a < ActionCount; a++) keys[a] = PreferencePrefix + ((InputAction)a).ToString();
        return keys;
    }
}
