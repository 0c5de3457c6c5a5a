/*
 * Plays the menu from the splash screen to a loading level, pressing its buttons by tap and by
 * keyboard and checking both what is shown and the data behind it. A bare MenuRun starts at the
 * splash, and ToMenu carries it on to the main page, with an optional callback that fills the
 * player's data; MenuRun("MainMenu") skips the splash. The GameManager instance holds that data
 * and is static, so each test reads it only after its own run has brought one up.
 */
using GutRush.Engine.Audio;
using GutRush.Game.Audio;

namespace GutRush.Content.Tests.Menus;

public class MenuFlowTests
{
    private const string Level1Button = "Canvas/Main/Levels/Level1";
    private const string SfxRow = "Canvas/Settings/Panel/SFX";

    [Fact]
    public void TheSplashHandsTheGameManagerOnToTheMenuAfterItsLogo()
    {
        var m = new MenuRun();
        m.Run.Step();
        var gm = GameManager.instance;
        Assert.NotNull(gm);
        Assert.True(m.Run.Get("Canvas/Logo").ActiveSelf);
        Assert.NotNull(gm!.mixer);
        var playTime = gm.GetComponent<Timer>()!;
        Assert.Equal(gm.data.totalTimeLeft, playTime.timeLeft, 1);

        // The splash gives way after about two seconds: it is still up a little past 1.8 and gone
        // by 2.2. The two checks together catch a logo that is cut short as well as one that
        // lingers.
        m.Run.StepSeconds(1.8f);
        Assert.Equal("Splash", m.Scene);
        m.Run.StepSeconds(0.4f);
        Assert.Equal("Policy", m.Scene);
        m.Run.Step();
        m.Tap("Canvas/Panel/AgreeB");
        m.Run.Step(2);
        Assert.Equal("MainMenu", m.Scene);
        m.Run.Step();

        // The same manager, alive, still counting the play time; the menu's own stepped aside.
        Assert.Same(gm, GameManager.instance);
        // The menu scene has a manager of its own, so a count of one shows that the duplicate
        // went, and the check above shows that the survivor is the one from the splash.
        Assert.Single(m.Run.Runtime.FindComponents<GameManager>());
        Assert.True(Component.Exists(gm) && gm.SceneObject.ActiveInHierarchy);
        // The timer counts down from totalTimeLeft, so a smaller value means it kept running
        // across the scene changes.
        Assert.True(playTime.Enabled && playTime.timeLeft < gm.data.totalTimeLeft);
        Assert.NotNull(AudioSystem.instance);
        var music = m.Run.Get<AudioSource>("Music");
        Assert.True(music.IsPlaying && music.Loop);
        Assert.Equal("Music", music.OutputGroup?.Name);
    }

    [Fact]
    public void TheFrameLimitStepsThroughItsChoicesAndIsKept()
    {
        var m = new MenuRun("MainMenu");
        m.Run.Step();
        m.Tap("Canvas/Main/SettingsB");
        var label = m.Run.Get<Text>("Canvas/Settings/Panel/FramesB/Label");
        var prefs = m.Run.Runtime.Preferences;
        // Nothing is stored until the first tap, so the list below starts from the unset state.
        Assert.False(prefs.HasKey("frameLimit"));
        var seen = new List<(int, string)>();
        for (int i = 0; i < 6; i++)
        {
            m.Tap("Canvas/Settings/Panel/FramesB");
            seen.Add((prefs.GetInt("frameLimit"), label.text));
        }

        // Six taps cover the whole ring. The last two are special values, not rates: 0 is
        // unlimited and -1 follows the display.
        Assert.Equal([30, 60, 120, 144, 0, -1], seen.Select(s => s.Item1));
        Assert.EndsWith("30 fps", seen[0].Item2);
        Assert.NotEqual(seen[4].Item2, seen[5].Item2); // unlimited and the display's rate read differently
        // The label text is built from a template, and a leftover placeholder would show that it
        // was not filled in.
        Assert.DoesNotContain("{action}", seen[5].Item2);
    }

    [Fact]
    public void AMenuStartedOnItsOwnBringsItsOwnGameManager()
    {
        var m = new MenuRun("MainMenu");
        m.Run.Step();
        Assert.Single(m.Run.Runtime.FindComponents<GameManager>());
        Assert.NotNull(GameManager.instance);
        m.Tap("Canvas/Main/SettingsB");
        Assert.Equal("5", m.ShownValue(SfxRow));
    }

    [Fact]
    public void TappingLevel1SlidesTheLoadingScreenInAndLoadsTheLevelASecondLater()
    {
        var m = new MenuRun().ToMenu();
        var gm = GameManager.instance;
        // The point is worked out once, before the card appears, so that the second tap lands
        // exactly where the first did.
        var at = m.ScreenCentre(Level1Button);
        m.Run.Tap(at.X, at.Y);
        m.Run.StepSeconds(0.2f);

        var canvas = m.Run.Get("Canvas").Transform;
        var screen = canvas.Find("LoadingScreen(Clone)");
        Assert.NotNull(screen);
        Assert.Same(canvas.GetChild(canvas.ChildCount - 1), screen);
        Assert.True(screen!.SceneObject.GetComponent<MoveTo>()!.isLoadingScreen);
        Assert.True(screen.LocalPosition.X > 0f, "it comes in from the right");

        // A second tap while it slides in is caught by the sheet over the menu: one screen, one trip.
        Assert.Equal("Blocker", m.Run.Runtime.UI.Raycast(at)?.Name);
        m.Run.Tap(at.X, at.Y);
        // The counter is read after both taps but before the scene changes, so the final
        // comparison counts the loads they caused together.
        int loads = m.Run.Runtime.Scenes.LoadCount;
        m.Run.StepSeconds(0.6f);
        Assert.Equal("MainMenu", m.Scene);
        Assert.Single(canvas.Children, c => c.Name == "LoadingScreen(Clone)");
        // After about 0.8 seconds the card has reached its resting place at 0 while the menu is
        // still the current scene, so the player sees it fully in before the load.
        Assert.Equal(0f, screen.LocalPosition.X);
        Assert.True(m.Run.StepUntil(() => m.Scene == "Level1", 30), "Level1 did not load");
        // The extra time lets a second load, had the second tap queued one, show up in the count.
        m.Run.StepSeconds(1.5f);
        Assert.Equal(loads + 1, m.Run.Runtime.Scenes.LoadCount);
        // The manager from the splash goes on into the level.
        Assert.Same(gm, GameManager.instance);
        Assert.True(Component.Exists(gm!));
    }

    [Fact]
    public void TheVolumeButtonsStepTheRecordTheMixerAndTheShownValue()
    {
        var m = new MenuRun().ToMenu();
        var gm = GameManager.instance!;
        m.Tap("Canvas/Main/SettingsB");
        Assert.False(m.Run.Get("Canvas/Main").ActiveSelf);
        Assert.Equal("5", m.ShownValue(SfxRow));
        Assert.True(gm.mixer!.GetFloat("SFX", out float before));

        m.Tap(SfxRow + "/Plus");
        Assert.Equal(6, gm.data.volSFX);
        Assert.True(gm.mixer.GetFloat("SFX", out float after));
        // Volume 6 is six tenths of the way from -50 to 0, which gives -50 + 30 = -20 in the
        // mixer.
        Assert.Equal(-50f + 50f * 0.6f, after, 3);
        Assert.True(after > before);
        Assert.Equal("6", m.ShownValue(SfxRow));

        m.Tap(SfxRow + "/Minus").Tap(SfxRow + "/Minus");
        Assert.Equal((4, "4"), (gm.data.volSFX, m.ShownValue(SfxRow)));
        // The other settings stay as they were.
        Assert.Equal((5, 5), (gm.data.volMusic, gm.data.volVoice));
    }

    /// <summary>
    /// Each row must change its own field and show the same number. Music and Voice go from 5 to 6
    /// on one press. FontSize gives 70 after one press and 75 after three, so the second and third
    /// presses together add only 5.
    /// </summary>
    [Theory]
    [InlineData("Music", 1, 6, 6)]
    [InlineData("Voice", 1, 6, 6)]
    [InlineData("FontSize", 1, 70, 70)]
    [InlineData("FontSize", 3, 75, 75)]
    public void EachSettingRowStepsItsOwnField(string row, int presses, int expected, int shown)
    {
        var m = new MenuRun().ToMenu();
        var d = GameManager.instance!.data;
        m.Tap("Canvas/Main/SettingsB");
        for (int i = 0; i < presses; i++) m.Tap($"Canvas/Settings/Panel/{row}/Plus");
        int value = row switch { "Music" => d.volMusic, "Voice" => d.volVoice, _ => d.fontSize };
        Assert.Equal(expected, value);
        Assert.Equal(shown.ToString(System.Globalization.CultureInfo.InvariantCulture), m.ShownValue($"Canvas/Settings/Panel/{row}"));
    }

    [Fact]
    public void TheLanguageArrowsStepTheLanguageBothWays()
    {
        var m = new MenuRun().ToMenu();
        var d = GameManager.instance!.data;
        m.Tap("Canvas/Main/SettingsB");
        Assert.Equal(GameManager.Language.EN, d.language);
        m.Tap("Canvas/Settings/Panel/Language/NextB");
        Assert.Equal(GameManager.Language.RU, d.language);
        m.Tap("Canvas/Settings/Panel/Language/PrevB").Tap("Canvas/Settings/Panel/Language/PrevB");
        // The languages form a ring: from RU one step back is EN, and one more passes the start of
        // the list and lands on CS.
        Assert.Equal(GameManager.Language.CS, d.language);
        Assert.True(m.Run.Get("Canvas/Settings/Panel/Language/Code").ActiveSelf);
    }

    [Fact]
    public void TheRecordsTableShowsEachLevelsRecordsTheLastRunAndTheKeys()
    {
        var m = new MenuRun();
        // Without this mark the last run's goals stay blank, so it is set before the menu opens.
        m.Run.Runtime.Services.Get<Pooling.LastRun>().Played = true;     // as after a level
        m.ToMenu(d =>
        {
            d.firstTime = 75.5f; d.firstGoals[0] = d.firstGoals[3] = true; d.firstScore = 45000;
            d.thirdTime = 9.5f; d.thirdGoals[4] = true; d.thirdScore = 90000;
            d.curGoals[1] = true;
            d.secondKey = true;
        });
        string Text(string path) => m.Run.Get<Text>("Canvas/Main/Records/" + path).text;
        Image Img(string path) => m.Run.Get<Image>("Canvas/Main/Records/" + path);

        // Times read as minutes, seconds and hundredths: 75.5 seconds is 01:15:50. The goals are
        // the number of true flags out of five, and a level without a time shows dashes.
        Assert.Equal(("01:15:50", "2/5", "45000"), (Text("Level1/Time"), Text("Level1/Goals"), Text("Level1/Score")));
        Assert.Equal(("--/--/--", "0/5", "0"), (Text("Level2/Time"), Text("Level2/Goals"), Text("Level2/Score")));
        Assert.Equal(("00:09:50", "1/5", "90000"), (Text("Level3/Time"), Text("Level3/Goals"), Text("Level3/Score")));
        // The medal follows from the score: 45000 earns silver and 90000 gold, while a score of 0
        // leaves the image disabled. The pattern also checks Enabled, so a hidden medal reads as
        // "none".
        Assert.Equal("medal_silver", Img("Level1/Medal") is { Enabled: true } a ? a.Sprite!.Name : "none");
        Assert.False(Img("Level2/Medal").Enabled);
        Assert.Equal("medal_gold", Img("Level3/Medal").Sprite!.Name);

        var goals = Enumerable.Range(0, 5).Select(i => Img($"LastRun/Goal{i}") is { Enabled: true } g ? g.Sprite!.Name : "none");
        // Only curGoals[1] was set, so the tick is second and the other four show crosses; the
        // keys below work the same way, with secondKey at index 1.
        Assert.Equal(new[] { "cross", "tick", "cross", "cross", "cross" }, goals);
        var keys = Enumerable.Range(0, 3).Select(i => Img($"LastRun/Key{i}/Key").Enabled);
        Assert.Equal(new[] { false, true, false }, keys);
    }

    [Fact]
    public void BeforeAnyLevelTheLastRunShowsNoGoalsAndAfterOneItShowsThatRuns()
    {
        var m = new MenuRun().ToMenu();
        bool[] Shown() => Enumerable.Range(0, 5).Select(i => m.Run.Get<Image>($"Canvas/Main/Records/LastRun/Goal{i}").Enabled).ToArray();
        // A new bool array is all false, so this expects all five images to be disabled.
        Assert.Equal(new bool[5], Shown());      // not five misses of a run nobody played

        GameManager.instance!.LoadScene("Level1");
        Assert.True(m.Run.StepUntil(() => m.Scene == "Level1", 600));
        m.Run.Step(5);
        GameManager.instance!.LoadScene("MainMenu");
        Assert.True(m.Run.StepUntil(() => m.Scene == "MainMenu", 600));
        m.Run.Step();
        // All five images are enabled once a level has been played, whether goals were reached or
        // not, because a miss has a picture of its own.
        Assert.Equal(new[] { true, true, true, true, true }, Shown());
    }

    [Fact]
    public void TheLeaderboardDrawsItsRowsWhenOpenedAndNoLevelRecords()
    {
        var m = new MenuRun(systemLanguage: "ru-RU").ToMenu(d => { d.firstScore = 45000; d.thirdScore = 90000; });
        // The row is added before the tap because the table is drawn when the page opens. The
        // scores of 45000 and 90000 set above must not appear, hence the empty second row.
        m.Run.Get<LeaderboardUI>("Canvas/Leaderboard").globalUsers.Add(new LeaderboardUI.Train(1, "Masha", 120000));
        m.Tap("Canvas/Main/LeaderboardB");
        string Row(string name) => m.Run.Get<Text>("Canvas/LeaderboardPanel/Panel/" + name).text;
        // a first launch on a Russian system
        Assert.Equal(("Топ-9", "1. Masha", "120000", "", ""),
            (Row("Name0"), Row("Name1"), Row("Score1"), Row("Name2"), Row("Score2")));

        m.Tap("Canvas/LeaderboardPanel/Panel/BackB");
        Assert.True(m.Run.Get("Canvas/Main").ActiveSelf);
    }

    [Fact]
    public void TheLeaderboardShowsThisComputersBestRunsOrSaysThereAreNone()
    {
        string Row(MenuRun m, string name) => m.Run.Get<Text>("Canvas/LeaderboardPanel/Panel/" + name).text;
        var none = new MenuRun().ToMenu().Tap("Canvas/Main/LeaderboardB");
        Assert.Equal(("Top 9", PlayerTexts.Get(PlayerTexts.NoRunsYet), ""), (Row(none, "Name0"), Row(none, "Name1"), Row(none, "Score1")));

        var m = new MenuRun();
        // One run per line: scene, score and day. The lower score is stored first, so the expected
        // order shows that the table sorts by score, and the medal names are worked out from the
        // scores.
        m.Run.Runtime.Preferences.SetString(SavedGame.RunsKey, "Level1;52000;2026-12-20\nLevel1;81000;2026-12-23\n");
        m.ToMenu().Tap("Canvas/Main/LeaderboardB");
        Assert.Equal(("1. Level 1 · gold · 2026-12-23", "81000", "2. Level 1 · silver · 2026-12-20", "52000", ""),
            (Row(m, "Name1"), Row(m, "Score1"), Row(m, "Name2"), Row(m, "Score2"), Row(m, "Name3")));
    }

    [Fact]
    public void HowToPlayShowsTheCardUntilAnyKeyThenTheMainPageAgain()
    {
        var m = new MenuRun().ToMenu().Tap("Canvas/Main/HowToPlayB");
        Assert.True(m.Run.Get("Canvas/HowToPlayPage/Card").ActiveInHierarchy);
        Assert.False(m.Run.Get("Canvas/Main").ActiveSelf);
        Assert.Equal("How to play", m.Run.Get<Text>("Canvas/HowToPlayPage/Card/Panel/Title").text);
        m.Run.PressKey(Key.Escape);
        m.Run.Step();
        Assert.False(m.Run.Get("Canvas/HowToPlayPage").ActiveSelf);
        Assert.True(m.Run.Get("Canvas/Main").ActiveSelf);
    }

    [Fact]
    public void ResettingProgressAsksFirstThenClearsTheRecordsAndOpensTheMenuAfresh()
    {
        // The volume is moved off its default of 5 so that the test can tell a reset of the
        // records from a reset of everything.
        var m = new MenuRun().ToMenu(d => { d.firstTime = 75.5f; d.firstScore = 45000; d.volSFX = 7; });
        var d = GameManager.instance!.data;
        m.Tap("Canvas/Main/SettingsB").Tap("Canvas/Settings/Panel/ResetB");
        Assert.True(m.Run.Get("Canvas/ResetConfirm").ActiveSelf);
        Assert.False(m.Run.Get("Canvas/Settings").ActiveSelf);
        m.Tap("Canvas/ResetConfirm/Panel/BackB");
        Assert.True(m.Run.Get("Canvas/Settings").ActiveSelf);
        // Backing out of the question must leave the record untouched.
        Assert.Equal(45000, d.firstScore);

        m.Tap("Canvas/Settings/Panel/ResetB").Tap("Canvas/ResetConfirm/Panel/ResetB");
        m.Run.Step(2);
        // The data object was fetched before the reset, so reading zeros through it shows that the
        // records are cleared in place.
        Assert.Equal((0f, 0, 7), (d.firstTime, d.firstScore, d.volSFX));
        Assert.Equal("MainMenu", m.Scene);
        Assert.True(m.Run.Get("Canvas/Main").ActiveSelf);
        Assert.Equal("--/--/--", m.Run.Get<Text>("Canvas/Main/Records/Level1/Time").text);
    }

    [Fact]
    public void TheKeyboardWalksTheButtonsOfThePageInFrontAndPressesWithEnter()
    {
        var m = new MenuRun().ToMenu();
        var ui = m.Run.Runtime.UI;
        // Presses Tab the given number of times and lists the button selected after each, with a
        // dash for none. The selection carries over from one call to the next, so later steps
        // depend on where the last walk ended.
        List<string> Walk(int count)
        {
            var seen = new List<string>();
            for (int i = 0; i < count; i++)
            {
                m.Run.PressKey(Key.Tab);
                seen.Add(ui.Selected?.Name ?? "-");
            }
            return seen;
        }

        // every level is open, so the walk goes through all three
        Assert.Equal(new[] { "Level1", "Level2", "Level3", "HowToPlayB", "SettingsB", "LeaderboardB", "QuitB", "PrivacyB", "HomeB", "Level1" }, Walk(10));
        // From Level1, four presses pass Level2, Level3 and HowToPlayB and stop on SettingsB,
        // which Enter then opens.
        Walk(4);
        m.Run.PressKey(Key.Enter);
        m.Run.StepSeconds(0.2f);
        Assert.True(m.Run.Get("Canvas/Settings").ActiveSelf);

        // Fourteen buttons, with a Minus and Plus pair for each of four rows. The fifteenth press
        // returns to BackB, so the Enter below closes the page.
        Assert.Equal(new[] { "BackB", "ControlsB", "Minus", "Plus", "Minus", "Plus", "Minus", "Plus", "Minus", "Plus", "PrevB", "NextB", "ResetB", "FramesB", "BackB" }, Walk(15));
        m.Run.PressKey(Key.Enter);
        m.Run.StepSeconds(0.2f);
        Assert.True(m.Run.Get("Canvas/Main").ActiveSelf);
        // Back on the main page, the focus is on the button that opened the settings.
        Assert.Equal("SettingsB", ui.Selected?.Name);

        // The arrows go to the nearest button that way; Esc closes the page it opened.
        string Arrow(Key key)
        {
            m.Run.PressKey(key);
            return ui.Selected?.Name ?? "-";
        }
        Key[] keys = [Key.Right, Key.Right, Key.Left, Key.Left, Key.Left, Key.Left, Key.Right, Key.Right];
        // The row does not wrap for the arrows: a second Left at HowToPlayB stays there. The keys
        // end on LeaderboardB, the button that the next Enter presses.
        Assert.Equal(new[] { "LeaderboardB", "QuitB", "LeaderboardB", "SettingsB", "HowToPlayB", "HowToPlayB", "SettingsB", "LeaderboardB" },
            keys.Select(Arrow));
        m.Run.PressKey(Key.Enter);
        m.Run.StepSeconds(0.2f);
        Assert.True(m.Run.Get("Canvas/LeaderboardPanel").ActiveSelf);
        m.Run.PressKey(Key.Escape);
        m.Run.StepSeconds(0.1f);
        Assert.True(m.Run.Get("Canvas/Main").ActiveSelf);
        Assert.Equal("LeaderboardB", ui.Selected?.Name);

        // up from the row of small buttons: Level3, Level2, then Level1 at the top
        Assert.Equal(("SettingsB", "HowToPlayB", "Level3", "Level2", "Level1"), (Arrow(Key.Left), Arrow(Key.Left), Arrow(Key.Up), Arrow(Key.Up), Arrow(Key.Up)));
        m.Run.PressKey(Key.Enter);
        Assert.True(m.Run.StepUntil(() => m.Scene == "Level1", 120), "Enter on Level1 did not load the level");
    }
}
