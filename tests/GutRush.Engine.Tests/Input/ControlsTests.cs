using GutRush.Engine.Headless;
using GutRush.Engine.Input;
using GutRush.Engine.Services;

namespace GutRush.Engine.Tests.Input;

public sealed class ControlsTests
{
    /// <summary>
    /// A row holds the action, slot and key to bind, the expected outcome, and the action that
    /// already has the key, which is None unless the outcome is a clash.
    /// </summary>
    public static TheoryData<InputAction, int, Key, BindOutcome, InputAction> BindCases => new()
    {
        // The play and the menu keys never count together: the use may take the menu's Enter.
        { InputAction.Use, 0, Key.Enter, BindOutcome.Bound, InputAction.None },
        { InputAction.WalkLeft, 1, Key.Tab, BindOutcome.Bound, InputAction.None },
        // Within one group, and against the window's keys (which count everywhere), a key is one action's.
        { InputAction.Use, 0, Key.A, BindOutcome.Clash, InputAction.WalkLeft },
        { InputAction.MenuBack, 0, Key.Tab, BindOutcome.Clash, InputAction.MenuNext },
        { InputAction.Use, 1, Key.F11, BindOutcome.Clash, InputAction.Fullscreen },
        { InputAction.Record, 0, Key.Escape, BindOutcome.Clash, InputAction.Pause },
        // Each slot keeps to its device.
        { InputAction.Use, Controls.GamepadSlot, Key.Enter, BindOutcome.WrongDevice, InputAction.None },
        { InputAction.Use, 0, Key.GamepadEast, BindOutcome.WrongDevice, InputAction.None },
    };

    [Theory]
    [MemberData(nameof(BindCases))]
    public void ABindingIsRefusedOnlyWhenAnotherActionCountingAtTheSameTimeHasTheKey(
        InputAction action, int slot, Key key, BindOutcome expected, InputAction expectedClash)
    {
        var controls = new Controls();
        var outcome = controls.Bind(action, slot, key, out var clash);
        Assert.Equal(expected, outcome);
        Assert.Equal(expectedClash, clash);
        // A refused binding must leave the slot on its default, not empty it.
        Assert.Equal(expected == BindOutcome.Bound ? key : Controls.Default(action, slot), controls.Get(action, slot));
        Assert.Null(controls.FirstClash());
    }

    [Fact]
    public void KeyNamesReadAsBeforeAndCostNothingToAskAgain()
    {
        var keys = new[] { Key.E, Key.A, Key.Space, Key.Digit4, Key.Keypad2, Key.LeftShift, Key.GamepadSouth, Key.F12 };
        var names = keys.Select(Controls.DisplayName).ToArray();
        Assert.Equal(new[] { "E", "A", "Space", "4", "Num 2", "L Shift", "Pad A", "F12" }, names);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < keys.Length; i++) Assert.Same(names[i], Controls.DisplayName(keys[i]));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void AKeyTheActionHasInItsOtherSlotMovesRatherThanFillingBoth()
    {
        var controls = new Controls();
        // Use starts with Space and E. Moving Space to slot 1 replaces E there and empties slot 0,
        // and the reset brings both back.
        Assert.Equal(BindOutcome.Bound, controls.Bind(InputAction.Use, 1, Key.Space, out _));
        Assert.Equal(Key.None, controls.Get(InputAction.Use, 0));
        Assert.Equal(Key.Space, controls.Get(InputAction.Use, 1));
        controls.ResetToDefaults();
        Assert.Equal(Key.Space, controls.Get(InputAction.Use, 0));
        Assert.Equal(Key.E, controls.Get(InputAction.Use, 1));
    }

    [Fact]
    public void ARebindingKeptInThePreferencesFileIsWhatTheNextStartUses()
    {
        string dir = Path.Combine(Path.GetTempPath(), "gutrush-controls-" + Guid.NewGuid().ToString("N"));
        try
        {
            string file = Path.Combine(dir, "prefs.json");
            var log = new Log(null, console: false);
            var first = new Runtime(new RuntimeOptions { DataFolder = dir, Log = log, Preferences = new Preferences(file, log) });
            // Bind changes only this runtime's controls; Save hands them to the preferences, and
            // the file has to be on disk once Shutdown returns, because the second runtime loads
            // it anew.
            first.Input.Controls.Bind(InputAction.Use, 0, Key.Enter, out _);
            first.Input.Controls.Save(first.Preferences);
            first.Shutdown();

            var second = new Runtime(new RuntimeOptions { DataFolder = dir, Log = log, Preferences = new Preferences(file, log) });
            Assert.Equal(Key.Enter, second.Input.Controls.Get(InputAction.Use, 0));
            Assert.Equal(Key.E, second.Input.Controls.Get(InputAction.Use, 1));
            // Enter is still the menu's press as well, so loading does not take the shared key for
            // a clash.
            Assert.Equal(Key.Enter, second.Input.Controls.Get(InputAction.MenuPress, 0));
        }
        finally
        {
            // This test does not create the folder itself, so after an early failure there may be
            // nothing to delete.
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// A value lists the three slots in order, with nothing between commas for an empty one. The
    /// unreadable ones are a misspelt name, a number, two entries where three belong, a gamepad key
    /// in a keyboard slot, and one key given twice. In the last row A is already the default of
    /// WalkLeft.
    /// </summary>
    public static TheoryData<string, string, bool> SavedCases => new()
    {
        // An entry that cannot be read leaves that action on its defaults, the others as saved.
        { "controls.Use", "Spcae,E,GamepadSouth", false },
        { "controls.Use", "7,,", false },
        { "controls.Use", "Space,E", false },
        { "controls.Use", "GamepadSouth,E,", false },
        { "controls.Use", "Space,Space,", false },
        // A readable set in which two actions share a key (a hand-edited file): all defaults.
        { "controls.Use", "A,,", true },
    };

    [Theory]
    [MemberData(nameof(SavedCases))]
    public void SavedControlsThatCannotBeUsedFallBackToTheDefaultsWithAWarning(string key, string value, bool allDefaults)
    {
        var log = new Log(null, console: false);
        var warnings = new List<string>();
        log.Written += l => { if (l.Level == LogLevel.Warning) warnings.Add(l.Text); };
        var prefs = new Preferences(null, log);
        // A good entry beside the bad one shows how far the fallback reaches: Pause keeps P when
        // only Use is unreadable, and returns to Escape when the whole set is dropped.
        prefs.SetString("controls.Pause", "P,,GamepadStart");
        prefs.SetString(key, value);
        var controls = new Controls();
        controls.Load(prefs, log);

        // One problem gives one warning, even when it sends all the actions back to their
        // defaults.
        Assert.Single(warnings);
        Assert.Equal(Key.Space, controls.Get(InputAction.Use, 0));
        Assert.Equal(allDefaults ? Key.Escape : Key.P, controls.Get(InputAction.Pause, 0));
    }

    [Fact]
    public void AFileFromBeforeTheDesignerKeyKeepsItsF3AndTheRestOfItsSet()
    {
        var log = new Log(null, console: false);
        var warnings = new List<string>();
        log.Written += l => { if (l.Level == LogLevel.Warning) warnings.Add(l.Text); };
        var prefs = new Preferences(null, log);
        prefs.SetString("controls.Use", "F3,E,GamepadSouth");
        prefs.SetString("controls.Pause", "P,,GamepadEast");
        var controls = new Controls();
        controls.Load(prefs, log);

        Assert.Empty(warnings);
        Assert.Equal(Key.F3, controls.Get(InputAction.Use, 0));
        Assert.Equal(Key.P, controls.Get(InputAction.Pause, 0));
        Assert.Equal(Key.None, controls.Get(InputAction.Designer, 0));
        // A file that names no key F3 leaves the designer its default.
        controls.Load(new Preferences(null, log), log);
        Assert.Equal(Key.F3, controls.Get(InputAction.Designer, 0));
    }

    public static TheoryData<string, string?, Key, Key> OlderMenuPressCases => new()
    {
        // The old default's empty slot was no choice of the player's: it takes Space.
        { "Enter,,GamepadSouth", null, Key.Enter, Key.Space },
        { "Enter,,", null, Key.Enter, Key.Space },
        // A key the player put there stays.
        { "Enter,Backspace,GamepadSouth", null, Key.Enter, Key.Backspace },
        // Space given to another menu key, or to this one's first slot, is not taken twice.
        { "Enter,,GamepadSouth", "Space,,", Key.Enter, Key.None },
        { "Space,,GamepadSouth", null, Key.Space, Key.None },
    };

    [Theory]
    [MemberData(nameof(OlderMenuPressCases))]
    public void AFileFromBeforeSpacePressedMenuButtonsGetsSpaceOnlyInTheEmptySlot(string press, string? next, Key first, Key second)
    {
        var log = new Log(null, console: false);
        var warnings = new List<string>();
        log.Written += l => { if (l.Level == LogLevel.Warning) warnings.Add(l.Text); };
        var prefs = new Preferences(null, log);
        // A saved set writes every action; the use keeps Space, as the old default had it.
        new Controls().Save(prefs);
        prefs.SetString("controls.MenuPress", press);
        if (next != null) prefs.SetString("controls.MenuNext", next);
        var controls = new Controls();
        controls.Load(prefs, log);

        Assert.Empty(warnings);
        Assert.Equal((first, second), (controls.Get(InputAction.MenuPress, 0), controls.Get(InputAction.MenuPress, 1)));
        Assert.Equal(Key.Space, controls.Get(InputAction.Use, 0));
        if (next != null) Assert.Equal(Key.Space, controls.Get(InputAction.MenuNext, 0));
    }

    [Fact]
    public void KeysDoWhatTheirActionDoesAndOnlyWhileItsGroupCounts()
    {
        var run = new HeadlessRunner();
        var input = run.Input;
        input.Controls.Bind(InputAction.Use, 0, Key.Enter, out _);
        input.Controls.Bind(InputAction.WalkRight, 0, Key.L, out _);

        // A scene that says nothing takes both groups: Enter is the use and the menu's press.
        input.PressKey(Key.Enter);
        Assert.True(input.UseDown);
        Assert.True(input.IsActionDown(InputAction.MenuPress));
        // A press counts as "down" for its own frame only. Stepping and then releasing clears the
        // ground for the next part, where the same key must be pressed afresh.
        run.Step();
        input.ReleaseKey(Key.Enter);

        input.Context = InputContext.Play;
        input.PressKey(Key.Enter);
        Assert.True(input.UseDown);
        Assert.False(input.IsActionDown(InputAction.MenuPress));
        // Space is no use any more; the window's keys count in any group.
        input.PressKey(Key.Space);
        input.PressKey(Key.F11);
        Assert.True(input.IsActionDown(InputAction.Fullscreen));
        input.PressKey(Key.L);
        // The value is a direction: 1 while the key for walking right is held, 0 when no walking
        // key counts.
        Assert.Equal(1f, input.WalkKeys);
        run.Step();
        input.ReleaseKey(Key.Enter);
        input.ReleaseKey(Key.Space);
        // Space is pressed anew in a frame without Enter, since in the frame before UseDown was
        // true because of Enter and would have proved nothing.
        input.PressKey(Key.Space);
        Assert.False(input.UseDown);
        input.ReleaseKey(Key.L);
        input.PressKey(Key.D);
        Assert.Equal(0f, input.WalkKeys);   // L took D's slot
        run.Step();
        input.ReleaseKey(Key.D);

        // The same Enter now does the opposite of what it did in play: the menu's press counts and
        // the use does not.
        input.Context = InputContext.Menu;
        input.PressKey(Key.Enter);
        Assert.False(input.UseDown);
        Assert.True(input.IsActionDown(InputAction.MenuPress));
        run.Step();
        input.ReleaseKey(Key.Enter);

        // While a controls page waits for a key, nothing fires, and the key is there to be taken.
        input.CapturingKey = true;
        input.Context = InputContext.Any;
        input.PressKey(Key.Enter);
        input.PressKey(Key.GamepadNorth);
        Assert.False(input.UseDown);
        Assert.False(input.IsActionDown(InputAction.MenuPress));
        // Both keys went down in the same frame, and the argument picks the device, so a page
        // filling a keyboard slot is not handed a gamepad button.
        Assert.Equal(Key.Enter, input.FirstKeyDown(gamepad: false));
        Assert.Equal(Key.GamepadNorth, input.FirstKeyDown(gamepad: true));
    }
}
