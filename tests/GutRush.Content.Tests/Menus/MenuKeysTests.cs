/*
 * Presses keys on the headless game and checks which button the UI has selected, which panel is
 * open and whether the level's input reports a use. The main menu test starts from MenuRun; the
 * others start in Level1 through LevelRun, whose Run is the runner that presses keys and steps
 * frames. A press acts on whatever is selected at that moment, and a button's click comes a little
 * later, so the steps between a press and its check are part of the test.
 */
namespace GutRush.Content.Tests.Menus;

/// <summary>
/// The menus as a new player on the keyboard meets them: the first key lights a button, Space
/// presses as Enter does, and a press that closes a menu never reaches the level behind it.
/// </summary>
public class MenuKeysTests
{
    private const string PausePanel = "Canvas/Panel";
    private const string PauseSettings = "Canvas/Panel/======SETTINGS======";

    [Fact]
    public void OnTheMainMenuTheFirstDownLightsLevel1AndSpaceStartsItWithoutAUseInTheLevel()
    {
        var m = new MenuRun().ToMenu();
        var ui = m.Run.Runtime.UI;
        m.Run.PressKey(Key.Down);
        Assert.Equal("Level1", ui.Selected?.Name);

        // Space held from the menu's press on into the level is no use there.
        m.Run.HoldKey(Key.Space);
        // UseDown is read after every step and gathered here, because a use that lasted one frame
        // would be missed by a single check at the end.
        bool used = false;
        Assert.True(m.Run.StepUntil(() =>
        {
            // A frame counts only once Level1 is active, so the press that works the menu is not
            // taken for a use in the level.
            used |= m.Scene == "Level1" && m.Run.Input.UseDown;
            return m.Scene == "Level1";
        }, 180), $"Space on Level1 did not load the level (in '{m.Scene}')");
        // Ten more steps with Space still down catch a use that comes after the scene change and
        // not on the very frame of it.
        for (int i = 0; i < 10; i++)
        {
            m.Run.Step();
            used |= m.Run.Input.UseDown;
        }
        m.Run.ReleaseKey(Key.Space).Step();
        Assert.False(used, "the menu's Space reached the level as a use");
    }

    [Fact]
    public void SpaceOnThePausePanelsResumeClosesItAndUsesNothingInTheLevel()
    {
        var run = LevelRun.Start("Level1");
        run.Step(1f);
        var ui = run.Runtime.UI;
        var input = run.Run.Input;
        run.Run.PressKey(Key.Escape);
        Assert.True(run.Run.Get(PausePanel).ActiveSelf);
        Assert.Equal("ResumeB", ui.Selected?.Name);

        bool used = false;
        // The key goes down on the input itself and stays down until ReleaseKey, so UseDown can be
        // read before the first step as well as after each of the 30.
        input.PressKey(Key.Space);
        used |= input.UseDown;
        for (int i = 0; i < 30; i++)
        {
            run.Run.Step();
            used |= input.UseDown;
        }
        input.ReleaseKey(Key.Space);
        run.Run.Step();
        Assert.False(run.Run.Get(PausePanel).ActiveSelf, "Space on Resume did not resume");
        // A hidden panel alone would not show that the game runs again; the time scale must be
        // back at 1 too.
        Assert.Equal(1f, run.Runtime.Time.TimeScale);
        Assert.False(used, "the Space that resumed was also a use in the level");
    }

    [Fact]
    public void ThePauseSettingsShowEachVolumeAndTakeTheFocusUntilTheyClose()
    {
        var run = LevelRun.Start("Level1");
        run.Step(1f);
        var ui = run.Runtime.UI;
        var data = GameManager.instance!.data;
        run.Run.PressKey(Key.Escape);
        run.Run.PressKey(Key.Down);
        Assert.Equal("SettingsB", ui.Selected?.Name);
        run.Run.PressKey(Key.Enter).StepSeconds(0.2f);
        Assert.True(run.Run.Get(PauseSettings).ActiveSelf);
        // The focus is on the page in front, not left on the panel's button under it.
        Assert.NotNull(ui.Selected);
        Assert.StartsWith(PauseSettings, Path(ui.Selected!));

        foreach (var (row, field) in new[] { ("SFX", "volSFX"), ("Music", "volMusic"), ("Voice", "volVoice") })
        {
            // Looks the text up anew at each call, so the check after the press reads what the row
            // shows then.
            string Shown() => run.Run.Get<Text>($"{PauseSettings}/{row}/Value").text;
            int before = (int)data[field]!;
            Assert.Equal(before.ToString(System.Globalization.CultureInfo.InvariantCulture), Shown());
            // Selects the button directly instead of walking to it with the arrows, so the test
            // does not hang on the page's layout. A volume of 4 takes Plus and a volume of 10
            // takes Minus, so the press has room to change the value at either end.
            ui.Selected = run.Run.Get($"{PauseSettings}/{row}/{(before < 10 ? "Plus" : "Minus")}");
            run.Run.PressKey(Key.Space).StepSeconds(0.2f);
            int after = (int)data[field]!;
            Assert.NotEqual(before, after);
            Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), Shown());
        }

        // Esc closes the page, and the focus goes back to the button that opened it.
        run.Run.PressKey(Key.Escape).StepSeconds(0.1f);
        Assert.False(run.Run.Get(PauseSettings).ActiveSelf);
        Assert.Equal("SettingsB", ui.Selected?.Name);
    }

    [Fact]
    public void TheGameOverCardLightsRetrySoTheFirstPressTriesAgain()
    {
        var run = LevelRun.Start("Level1");
        var output = new StringWriter();
        // The walkthrough plays the level to its loss on this same runtime; it must return 0
        // before waiting for the card makes sense.
        Assert.Equal(0, WalkthroughRunner.Run(run.Runtime, System.IO.Path.Combine(LevelRun.ContentRoot, "walkthroughs", "Level1.lose-time.json"), output));
        // ActiveInHierarchy also asks that the button's parents are active, so a button waiting
        // inside a hidden card does not end the wait.
        Assert.True(run.Run.StepUntil(() => run.Runtime.Find("ReloadB (1)") is { ActiveInHierarchy: true }, 600), "the card's buttons never came");
        Assert.Equal("ReloadB (1)", run.Runtime.UI.Selected?.Name);

        run.Run.PressKey(Key.Enter).StepSeconds(0.2f);
        // The retry is recognised by its loading line in the log, so the level need not have
        // finished loading.
        Assert.Contains(run.Lines, l => l.Text == Button.LoadingLog);
    }

    /// <summary>
    /// Climbs from the object to its root and puts each name in front, giving the same form as the
    /// path constants above. The name hides System.IO.Path inside this class, which is why the
    /// walkthrough's path is built with the full name.
    /// </summary>
    private static string Path(SceneObject o)
    {
        var names = new List<string>();
        for (var t = o.Transform; t != null; t = t.Parent) names.Insert(0, t.Name);
        return string.Join('/', names);
    }
}
