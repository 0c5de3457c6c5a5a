/*
 * Exercises Button by driving a headless run of the UI. Each test builds its own UiFixture, feeds
 * pointer or key input through f.Run or calls the button directly, steps frames, then reads back
 * sprites, the last sound, the probe's clicks, the settings record or the active scene. A click,
 * and likewise a scene load, comes some time after the call or press that starts it, so the
 * assertions before and after a step bracket that delay. Extra objects go in through the build
 * callback, which runs while the fixture is being constructed.
 */
namespace GutRush.Game.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// The point the pointer tests aim at; PlayB lies under it.
    /// </summary>
    private const float Cx = 960f, Cy = 540f;

    [Fact]
    public void HoverPressAndReleaseSwapSpritesAndSoundsAndTheClickFollowsThePress()
    {
        var f = new UiFixture();
        var sprite = f.Play.sp!;
        f.Run.Input.PointerPosition = new Vector2(Cx, Cy);
        f.Run.Step();
        Assert.Same(UiFixture.Hover, sprite.Sprite);
        // Sounds are told apart by their place in f.Clips: 11 for hovering, 12 for pressing, and
        // 13 when a loading screen comes in.
        Assert.Same(f.Clips[11], f.LastSound);

        f.Run.PressPointer(Cx, Cy).Step();
        Assert.Same(UiFixture.Down, sprite.Sprite);
        Assert.Same(f.Clips[12], f.LastSound);
        // The press has changed the sprite and played its sound, but the click itself waits out
        // the button's latency, so nothing is recorded yet.
        Assert.Empty(f.Probe.Clicks);
        f.Run.ReleasePointer().Step();
        Assert.Same(UiFixture.Hover, sprite.Sprite);

        // Leaves the button while the click is still pending. The release and these five frames
        // put the end six frames after the press, 0.1 s at 60 frames a second.
        f.Run.Input.PointerPosition = new Vector2(10, 10);
        f.Run.Step(5);
        Assert.Same(UiFixture.Rest, sprite.Sprite);
        // The click came on time although the pointer left before it.
        Assert.Single(f.Probe.Clicks);
    }

    [Fact]
    public void TwoPressesWithinTheLatencyFireTwice()
    {
        var f = new UiFixture();
        // Each tap takes two frames, down and up, so the second press arrives while the first
        // click is still waiting. A button that kept just one pending click would lose one of
        // them.
        f.Run.Tap(Cx, Cy).Tap(Cx, Cy);   // four frames: 0.067 s
        Assert.Empty(f.Probe.Clicks);
        f.Run.StepSeconds(0.1f);
        Assert.Equal(2, f.Probe.Clicks.Count);
        // The second recorded value must be strictly larger, so the two clicks may not fall
        // together into one moment.
        Assert.True(f.Probe.Clicks[1] > f.Probe.Clicks[0]);
    }

    [Fact]
    public void APressWhileTheGameIsPausedStillClicks()
    {
        var f = new UiFixture();
        // Pausing sets the time scale to 0, so the click can arrive only if the latency runs on
        // unscaled time.
        f.Menu.Pause();
        f.Run.Tap(Cx, Cy).StepSeconds(0.15f);
        Assert.Single(f.Probe.Clicks);
        // Still 0, which rules out that the click came because the press had resumed the game.
        Assert.Equal(0f, f.Rt.Time.TimeScale);
    }

    [Fact]
    public void TabWalksTheButtonsInOrderAndEnterPressesTheSelectedOne()
    {
        // Inside the lambda, f is its own parameter, the fixture under construction; the outer f
        // has no value until the constructor returns.
        var f = new UiFixture(build: f =>
        {
            // Beside PlayB, not on top of it: a button covered by another is out of the keys' reach.
            var quitO = UiFixture.Child(f.Canvas, "QuitB");
            var rt = quitO.AddComponent<RectTransform>();
            rt.SizeDelta = new Vector2(120f, 80f);
            rt.AnchoredPosition = new Vector2(0f, -300f);
            var quit = f.MakeButton(quitO);
            // Hit is wired twice, so one click on QuitB records two entries while one on PlayB
            // records one. The counts below therefore also tell which button was pressed.
            quit.onClick.AddCall(f.Probe, nameof(ClickProbe.Hit));
            quit.onClick.AddCall(f.Probe, nameof(ClickProbe.Hit));
        });
        var ui = f.Rt.UI;
        var quitB = f.Run.Get("Canvas/QuitB");
        // The menu keys count on the end screens (and menus), not while the level is played.
        f.Menu.state = PauseMenu.FlowState.GameOver;
        f.Run.Step();
        // Only the panel's buttons are hidden: PlayB and QuitB are on screen.
        f.Run.PressKey(Key.Tab);
        // Nothing was selected before, and the first Tab takes PlayB. Selection by key gives the
        // same hover sprite as the pointer does.
        Assert.Same(f.Play.SceneObject, ui.Selected);
        Assert.Same(UiFixture.Hover, f.Play.sp!.Sprite);
        f.Run.PressKey(Key.Tab);
        Assert.Same(quitB, ui.Selected);
        Assert.Same(UiFixture.Rest, f.Play.sp.Sprite);
        f.Run.PressKey(Key.Tab);
        Assert.Same(f.Play.SceneObject, ui.Selected);   // wraps round
        // A fourth Tab moves from PlayB to QuitB again, so that Enter acts on the doubly wired
        // button.
        f.Run.PressKey(Key.Tab);

        var face = quitB.GetComponent<Image>()!;
        // Held rather than pressed, so that the frame with the key down can be seen before the
        // release.
        f.Run.HoldKey(Key.Enter).Step();
        Assert.Same(UiFixture.Down, face.Sprite);
        Assert.Same(f.Clips[12], f.LastSound);
        f.Run.ReleaseKey(Key.Enter).Step();
        // Back to the hover sprite and not the rest one, because QuitB is still selected.
        Assert.Same(UiFixture.Hover, face.Sprite);
        f.Run.StepSeconds(0.1f);
        Assert.Equal(2, f.Probe.Clicks.Count);

        f.Run.PressKey(Key.GamepadSouth).StepSeconds(0.1f);
        // The gamepad button presses the selected button too: one more click adds two entries to
        // the earlier two.
        Assert.Equal(4, f.Probe.Clicks.Count);
    }

    [Fact]
    public void AnArrowGoesToTheNearestButtonThatWayAndStaysAtTheEdge()
    {
        //   A . B . C          (y 200)
        //            E         (300, -150)
        //   D                  (y -200); PlayB sits in the middle
        var f = new UiFixture(build: f =>
        {
            // Positions are measured from the middle with y upwards. E is out of line with both
            // the columns and the rows, so reaching it shows that a button need not be exactly
            // aligned.
            foreach (var (name, x, y) in new[] { ("A", -400f, 200f), ("B", 0f, 200f), ("C", 400f, 200f), ("D", -400f, -200f), ("E", 300f, -150f) })
            {
                var o = UiFixture.Child(f.Canvas, name);
                var rt = o.AddComponent<RectTransform>();
                rt.SizeDelta = new Vector2(120f, 80f);
                rt.AnchoredPosition = new Vector2(x, y);
                f.MakeButton(o);
            }
            // PlayB would otherwise be a candidate in the middle of the grid and change the path;
            // switched off, it cannot be selected.
            f.Play.SceneObject.SetActive(false);
        });
        var ui = f.Rt.UI;
        // The menu keys count on the end screens (and menus), not while the level is played.
        f.Menu.state = PauseMenu.FlowState.GameOver;
        f.Run.Step();
        ui.Selected = f.Run.Get("Canvas/A");
        // Presses one key and gives the name of the button then selected, or "-" if there is none.
        string Go(Key key)
        {
            f.Run.PressKey(key);
            return ui.Selected?.Name ?? "-";
        }
        // From A, Right gives B, then C, and a third Right stays at C. Down reaches E, although it
        // is 100 to the left; Left reaches D, although it is 50 lower; Up returns to A. The
        // remaining keys try the left and top edges, where A keeps the selection.
        Key[] path = [Key.Right, Key.Right, Key.Right, Key.Down, Key.Left, Key.Up, Key.Left, Key.Down, Key.Up, Key.Up];
        // Select is lazy, so the keys are pressed one by one, in order, as the comparison walks
        // the sequence.
        Assert.Equal(new[] { "B", "C", "C", "E", "D", "A", "A", "D", "A", "A" }, path.Select(Go));
    }

    /// <summary>
    /// PrevLang and NextLang go round in a ring whose ends are EN and CS: a step past one lands on
    /// the other. ChangeLang does not step: in these rows it leads to RU from EN and IT, and to EN
    /// from RU and ES.
    /// </summary>
    [Theory]
    [InlineData(nameof(Button.PrevLang), GameManager.Language.EN, GameManager.Language.CS)]
    [InlineData(nameof(Button.NextLang), GameManager.Language.CS, GameManager.Language.EN)]
    [InlineData(nameof(Button.NextLang), GameManager.Language.FR, GameManager.Language.DE)]
    [InlineData(nameof(Button.ChangeLang), GameManager.Language.EN, GameManager.Language.RU)]
    [InlineData(nameof(Button.ChangeLang), GameManager.Language.RU, GameManager.Language.EN)]
    [InlineData(nameof(Button.ChangeLang), GameManager.Language.IT, GameManager.Language.RU)]
    [InlineData(nameof(Button.ChangeLang), GameManager.Language.ES, GameManager.Language.EN)]
    public void LanguageButtonsStepTheRecordsLanguage(string operation, GameManager.Language from, GameManager.Language to)
    {
        var f = new UiFixture();
        f.Data.language = from;
        // Drops the fixture's own call, so that the operation under test is the only one bound.
        f.Play.onClick.Clear();
        f.Play.onClick.AddCall(f.Play, operation);
        // Runs the bound calls at once, with no pointer and no latency, so no frame has to be
        // stepped.
        f.Play.Action();
        Assert.Equal(to, f.Data.language);
    }

    /// <summary>
    /// The rows pin the bounds: 10 + 1 stays at 10, 2 - 3 stops at 0, 73 + 5 stops at 75 and 55 -
    /// 10 stops at 50. The 7 + 2 row lies inside the range and passes unclamped.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 10, 10)]
    [InlineData(0, -3, 2, 0)]
    [InlineData(1, 2, 7, 9)]
    [InlineData(2, -1, 0, 0)]
    [InlineData(3, 5, 73, 75)]
    [InlineData(3, -10, 55, 50)]
    public void AddValueStepsASettingAndClampsIt(int category, int step, int start, int expected)
    {
        var f = new UiFixture();
        var d = f.Data;
        // A ref local, so the assignment below writes to the record's own field and not to a copy.
        ref int field = ref Field(d, category);
        field = start;
        // The step comes from the button's value; the argument of AddValue only chooses the
        // setting.
        f.Play.value = step;
        f.Play.AddValue(category);
        Assert.Equal(expected, Field(d, category));
    }

    [Fact]
    public void AddValueAppliesTheVolumeToTheMixer()
    {
        var f = new UiFixture(build: f => f.Manager.mixer = Core.CoreFixture.MakeMixer());
        f.Data.volMusic = 9;
        f.Play.value = 5;
        // 9 + 5 is clamped to 10, and the top volume has to reach the mixer as 0 dB.
        f.Play.AddValue(1);
        Assert.True(f.Manager.mixer!.GetFloat("Music", out var db));
        Assert.Equal(0f, db, 3);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    public void AnUnknownCategoryChangesNothingAndChecksNothing(int category)
    {
        var f = new UiFixture();
        var d = f.Data;
        // Out of range on purpose: a check of the settings would clamp them.
        (d.volSFX, d.volMusic, d.volVoice, d.fontSize) = (20, -4, 11, 90);
        f.Play.value = 3;
        f.Play.AddValue(category);
        // Comparing all four fields catches a stray step of 3 as well as a clamp, which would turn
        // 20 into 10 and -4 into 0.
        Assert.Equal((20, -4, 11, 90), (d.volSFX, d.volMusic, d.volVoice, d.fontSize));
    }

    /// <summary>
    /// Follows AddValue's category numbers and returns a reference, so one helper serves for both
    /// writing and reading. Any number but 0, 1 or 2 gives the font size, so pass only 0 to 3.
    /// </summary>
    private static ref int Field(GameManager.Data d, int category)
    {
        if (category == 0) return ref d.volSFX;
        if (category == 1) return ref d.volMusic;
        if (category == 2) return ref d.volVoice;
        return ref d.fontSize;
    }

    [Fact]
    public void LoadSceneSlidesTheLoadingScreenInUnderTheCanvasAndLoadsOneSecondLater()
    {
        var f = new UiFixture(build: f =>
        {
            // Deep in the menu's layout: the clone still goes to "Canvas".
            var row = UiFixture.Child(UiFixture.Child(f.Canvas, "Menu"), "Row");
            f.MakeButton(UiFixture.Child(row, "GoB"));
        });
        f.Rt.Scenes.Define("Level2", () => new[] { new SceneObject("Level2 marker") });
        var go = f.Run.Get<Button>("Canvas/Menu/Row/GoB");
        f.Run.Step(3);

        go.LoadScene("Level2");
        // No frame has been stepped since the call: the sound, the log entry and the clone must
        // all come from LoadScene itself.
        Assert.Same(f.Clips[13], f.LastSound);
        Assert.True(f.Run.Log.Contains("Tryyyyy"));
        var screen = f.Canvas.Transform.Find("Loading(Clone)");
        Assert.NotNull(screen);
        Assert.Equal(new Vector3(5800, 0, 0), screen!.LocalPosition);
        Assert.Equal(Vector3.One, screen.LocalScale);
        var move = screen.SceneObject.GetComponent<MoveTo>()!;
        Assert.Equal((MoveTo.Direction.Left, 3000f, true), (move.direction, move.speed, move.isLoadingScreen));

        // 0.9 s and then 1.1 s in all bracket the one-second wait.
        f.Run.StepSeconds(0.9f);
        Assert.Equal("Level1", f.Rt.Scenes.ActiveName);
        Assert.Equal(0f, screen.LocalPosition.X);   // slid in and holds
        f.Run.StepSeconds(0.2f);
        Assert.Equal("Level2", f.Rt.Scenes.ActiveName);
        Assert.NotNull(f.Run.Find("Level2 marker"));
        // The manager outlives the scene change; a second one must not have taken its place.
        Assert.Same(f.Manager, GameManager.instance);
    }

    [Fact]
    public void CurrentReloadsTheSceneThatIsActiveWhenTheSecondIsUp()
    {
        var f = new UiFixture();
        // Counts how often Level2 is built, which is the only way to tell a reload from the scene
        // simply staying active.
        int loads = 0;
        f.Rt.Scenes.Define("Level2", () => { loads++; return new[] { new SceneObject("Level2 marker") }; });
        f.Play.LoadScene("_current");
        // The level changes while the manager waits: the reload follows the scene active at the end.
        f.Rt.Scenes.LoadNow("Level2");
        f.Run.StepSeconds(0.9f);
        // Only the direct load has built the scene so far; the count of 2 below is the reload.
        Assert.Equal(1, loads);
        f.Run.StepSeconds(0.2f);
        Assert.Equal(2, loads);
        Assert.Equal("Level2", f.Rt.Scenes.ActiveName);
        Assert.NotNull(f.Run.Find("Level2 marker"));
    }

    [Fact]
    public void LeavingAPausedLevelKeepsTheWorldFrozenBehindTheLoadingScreenAndLoadsAfterIt()
    {
        // Assigned by the build callback, which has run by the time the constructor returns.
        Timer countdown = null!;
        var f = new UiFixture(build: f =>
        {
            countdown = f.Roots[1].AddComponent<Timer>();
            countdown.timeLeft = 100f;
        });
        f.Rt.Scenes.Define("MainMenu", () => new[] { new SceneObject("Menu marker") });
        f.Menu.Pause();
        // Read after the pause, so that even one tick of the timer from here on would show.
        float left = countdown.timeLeft;
        f.MenuB.LoadScene("MainMenu");
        var screen = f.Canvas.Transform.Find("Loading(Clone)")!;
        f.Run.StepSeconds(0.9f);
        Assert.Equal(0f, f.Rt.Time.TimeScale);
        Assert.True(f.Rt.Audio.ListenerPaused);
        Assert.Equal(left, countdown.timeLeft);
        Assert.Equal(0f, screen.LocalPosition.X);   // slid in on the real clock
        Assert.Equal("Level1", f.Rt.Scenes.ActiveName);

        // Past the second, the load itself has to restore the time scale and the listener, since
        // nothing here calls Resume.
        f.Run.StepSeconds(0.2f);
        Assert.Equal("MainMenu", f.Rt.Scenes.ActiveName);
        Assert.Equal(1f, f.Rt.Time.TimeScale);
        Assert.False(f.Rt.Audio.ListenerPaused);
    }

    [Fact]
    public void OpenUrlAndExitGoToThePlatform()
    {
        var f = new UiFixture();
        f.Play.OpenURL("https://example.org/privacy");
        // The empty address must not be passed on: the list below holds only the first one.
        f.Play.OpenURL("");
        Assert.Equal(new[] { "https://example.org/privacy" }, ((GutRush.Engine.Services.RecordingUrlOpener)f.Rt.UrlOpener).Opened);
        f.Play.Exit();
        Assert.True(f.Rt.QuitRequested);
    }
}
