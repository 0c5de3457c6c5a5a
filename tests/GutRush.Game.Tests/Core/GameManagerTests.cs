/*
 * Tests the game manager inside the miniature level of CoreFixture. A typical test writes to the
 * data record, calls one manager method and reads the effect from the record, the mixer, the menu
 * or the shared audio source. Scoring, volume and language rules are tables of cases, while
 * delayed loads and calls are checked by counting steps of 0.1 s. The static counter methods
 * receive no manager and reach the record of the current instance, so these tests depend on
 * running one at a time.
 */
namespace GutRush.Game.Tests.Core;

public class GameManagerTests
{
    [Fact]
    public void StartingMakesItTheSurvivingInstanceWithAppliedSettings()
    {
        var f = new CoreFixture();
        Assert.Same(f.Manager, GameManager.instance);
        // A first launch on a system whose language the game does not know is in English.
        Assert.Equal(GameManager.Language.EN, f.Data.language);
        // The fixture has no curve here, so step 5 of 10 gives −50 + 50 × 0.5 = −25 dB.
        Assert.Equal(-25f, f.Decibels("SFX"), 3);   // step 5 on a linear curve
        // The manager's own timer starts from the record's totalTimeLeft, 7200 by default.
        Assert.Equal(7200f, f.Manager.GetComponent<Timer>()!.startTime);
        f.Run.Runtime.Scenes.Define("MainMenu", () => Array.Empty<SceneObject>());
        // The new scene is empty, so the manager can only still exist by surviving the load, while
        // the player goes with the old scene.
        f.Manager.LoadScene("MainMenu");
        f.Run.Step();
        Assert.True(SceneObject.Exists(f.Manager.SceneObject));
        Assert.Null(f.Run.Runtime.Find("Player"));
    }

    /// <summary>
    /// The scores follow (150 − time) × (7.5 − average toilet time) × (1 + coefficient) × 50, with
    /// a coefficient of 1 when there were no checks. In the last row 65 − 5 = 60 s, so 90 × 2.5 ×
    /// 1.5 × 50 = 16875. A best time of 0 means no record yet, which is why 170 is stored;
    /// otherwise the lower time stays. The stored score only ever rises.
    /// </summary>
    public static IEnumerable<object[]> Scoring => new object[][]
    {
        // scene, curTime, good, great, total, goals, toilet time, best time, stored score,
        //   expected score, expected best time, expected stored score
        new object[] { "Level1", 60f, 0, 0, 0, new[] { true, false, false, false, false }, 2.5f, 0f, 30000, 45000, 60f, 45000 },
        new object[] { "Level1", 60f, 0, 0, 0, new[] { true, false, false, false, false }, 2.5f, 0f, 50000, 45000, 60f, 50000 },
        new object[] { "Level1", 170f, 0, 0, 0, new[] { true, false, false, false, false }, 2.5f, 0f, 0, -10000, 170f, 0 },   // first record even above 150
        new object[] { "Level3", 45f, 0, 0, 0, new[] { false, true, false, false, false }, 0f, 40f, 0, 78750, 40f, 78750 },
        // one great and one ungraded check: time −5 s, coefficient 0.5
        new object[] { "Level2", 65f, 0, 1, 2, new[] { true, true, false, false, false }, 5f, 0f, 0, 16875, 60f, 16875 },
    };

    [Theory]
    [MemberData(nameof(Scoring))]
    public void CompletionScoresTheRunIntoTheLevelsRecords(string scene, float curTime, int good, int great, int total, bool[] goals,
        float toiletTime, float bestTime, int stored, int score, float newBest, int newStored)
    {
        var f = new CoreFixture(scene);
        var d = f.Data;
        d.curTime = curTime; d.goodSkill = good; d.greatSkill = great; d.totalSkill = total;
        goals.CopyTo(d.curGoals, 0);
        // The record holds the sum over the reached goals, and completing divides it again. In the
        // last row 5 × 2 goals = 10 is stored and the average is 5.
        d.preToiletSummaryTime = toiletTime * goals.Count(g => g);
        // Takes the last digit of the scene name as a zero-based level: "Level3" gives 2.
        int level = scene[^1] - '1';
        SetLevel(d, level, bestTime, stored);

        f.Manager.Complete();

        Assert.Equal(score, d.curScore);
        Assert.Equal(score, d["curScore"]);
        var (best, keep) = GetLevel(d, level);
        Assert.Equal(newBest, best);
        Assert.Equal(newStored, keep);
        Assert.True(f.Curtain.ActiveSelf);
        Assert.Equal(PauseMenu.FlowState.Complete, f.Menu.state);
        // The coefficient is shown as a percentage; one great check out of two gives 50.
        Assert.Equal(total == 0 ? "100" : "50", f.Coefficient.text);
        Assert.Same(f.Clips[5], f.Audio.audioSrc!.Clip);
    }

    private static void SetLevel(GameManager.Data d, int level, float best, int score)
    {
        if (level == 0) { d.firstTime = best; d.firstScore = score; }
        else if (level == 1) { d.secondTime = best; d.secondScore = score; }
        else { d.thirdTime = best; d.thirdScore = score; }
    }

    private static (float, int) GetLevel(GameManager.Data d, int level) =>
        level == 0 ? (d.firstTime, d.firstScore) : level == 1 ? (d.secondTime, d.secondScore) : (d.thirdTime, d.thirdScore);

    [Fact]
    public void GoalsMergeIntoTheLevelsGoals()
    {
        var f = new CoreFixture();
        f.Data.firstGoals[0] = true;
        f.Data.curGoals[1] = true;
        f.Manager.Complete();
        // Goals are combined with "or": an earlier goal stays although this run missed it, and a
        // new one is added.
        Assert.Equal(new[] { true, true, false, false, false }, f.Data.firstGoals);
    }

    [Fact]
    public void ACompletionWithoutGoalsOrOutsideALevelKeepsTheNumbersFinite()
    {
        // This scene is no level and no goal is set, so there is no record to update and nothing
        // to divide the toilet time by.
        var f = new CoreFixture("MainMenu");
        f.Data.curTime = 50f;
        f.Data.preToiletSummaryTime = 3f;
        f.Manager.Complete();
        Assert.Equal(3f, f.Data.preToiletSummaryTime);
        // Without goals the sum of 3 is used undivided: 100 × 4.5 × 2 × 50 = 45000.
        Assert.Equal((int)((150f - 50f) * (7.5f - 3f) * 2f * 50f), f.Data.curScore);
        Assert.Equal(0, f.Data.firstScore);
        // Values beyond the int range stop at its ends and NaN becomes 0.
        Assert.Equal(int.MaxValue, GameManager.TruncateToInt(1e12f));
        Assert.Equal(int.MinValue, GameManager.TruncateToInt(float.NegativeInfinity));
        Assert.Equal(0, GameManager.TruncateToInt(float.NaN));
    }

    /// <summary>
    /// Volumes are held to 0..10 and font sizes to 50..75. Without a curve each volume step is
    /// worth 5 dB, so 12 is cut to 10 and gives 0 dB, while -3 becomes 0 and gives -50 dB.
    /// </summary>
    [Theory]
    [InlineData(12, 40, 10, 0f, 50)]
    [InlineData(-3, 80, 0, -50f, 75)]
    [InlineData(5, 65, 5, -25f, 65)]
    public void CheckDataClampsAndSetsDecibels(int music, int font, int clampedMusic, float db, int clampedFont)
    {
        var f = new CoreFixture();
        f.Data.volMusic = music;
        f.Data.fontSize = font;
        f.Manager.CheckData();
        Assert.Equal(clampedMusic, f.Data.volMusic);
        Assert.Equal(db, f.Decibels("Music"), 3);
        Assert.Equal(clampedFont, f.Data.fontSize);
    }

    [Fact]
    public void TheCurveShapesTheVolumeAndIsClamped()
    {
        var f = new CoreFixture(curve: Curve.Linear(0f, 0f, 1f, 2f));   // doubles, then clamps at 1
        // Step 5 is 0.5, which the curve doubles to 1, the top of the range at 0 dB.
        Assert.Equal(0f, f.Decibels("SFX"), 3);
        f.Data.volSFX = 2;
        // A changed volume reaches the mixer through this call. Step 2 is 0.2, doubled to 0.4,
        // which gives −30 dB.
        f.Manager.CheckData();
        Assert.Equal(-50f + 50f * 0.4f, f.Decibels("SFX"), 3);
    }

    /// <summary>
    /// Next and previous wrap around between EN and CS, the two ends of the list. Change only leads
    /// to EN or RU in these rows: EN and FR go to RU, while RU, ES and CS go to EN.
    /// </summary>
    [Theory]
    [InlineData(GameManager.Language.EN, "next", GameManager.Language.RU)]
    [InlineData(GameManager.Language.CS, "next", GameManager.Language.EN)]
    [InlineData(GameManager.Language.EN, "prev", GameManager.Language.CS)]
    [InlineData(GameManager.Language.RU, "prev", GameManager.Language.EN)]
    [InlineData(GameManager.Language.EN, "change", GameManager.Language.RU)]
    [InlineData(GameManager.Language.RU, "change", GameManager.Language.EN)]
    [InlineData(GameManager.Language.ES, "change", GameManager.Language.EN)]
    [InlineData(GameManager.Language.FR, "change", GameManager.Language.RU)]
    [InlineData(GameManager.Language.CS, "change", GameManager.Language.EN)]
    public void LanguageCycling(GameManager.Language from, string op, GameManager.Language to)
    {
        var f = new CoreFixture();
        f.Data.language = from;
        if (op == "next") f.Manager.NextLang();
        else if (op == "prev") f.Manager.PrevLang();
        else f.Manager.ChangeLang();
        Assert.Equal(to, f.Data.language);
    }

    [Fact]
    public void CountersStopAtTheirCaps()
    {
        var f = new CoreFixture();
        // Each loop runs past its cap, so the counts show that further calls are ignored.
        for (int i = 0; i < 12; i++) GameManager.AddBird();
        for (int i = 0; i < 12; i++) GameManager.AddSkill();
        for (int i = 0; i < 1001; i++) GameManager.AddStep();
        Assert.Equal((10, 10, 1000), (f.Data.birdAch, f.Data.skillAch, f.Data.stepAch));
    }

    [Fact]
    public void ALevelStartsWithAFreshRunHoweverItIsLoadedAndTheMenuKeepsTheLastOne()
    {
        var f = new CoreFixture("Level2");
        // Replaces the fixture's builder, so that loading the level yields a new object that can
        // be looked for.
        f.Run.Runtime.Scenes.Define("Level2", () => new[] { new SceneObject("Fresh") });
        f.Run.Runtime.Scenes.Define("MainMenu", () => new[] { new SceneObject("Menu") });
        // Gives every counter a value other than its default, so a missed reset shows up.
        void Played()
        {
            (f.Data.curTime, f.Data.goodSkill, f.Data.greatSkill, f.Data.totalSkill) = (33f, 1, 1, 2);
            (f.Data.preToiletSummaryTime, f.Data.curScore, f.Data.curGoals[3]) = (4f, 9, true);
        }
        (int, int, int, float, int, bool) Counters() =>
            ((int)f.Data.curTime, f.Data.goodSkill + f.Data.greatSkill, f.Data.totalSkill, f.Data.preToiletSummaryTime, f.Data.curScore, f.Data.curGoals[3]);

        // The menu reads the run that led to it.
        Played();
        f.Manager.LoadSceneLatency("MainMenu");
        // The load comes about one second after the call, so 15 steps, or 1.5 s, are enough.
        Assert.True(f.Run.StepUntil(() => f.Run.Runtime.Find("Menu") != null, 15));
        Assert.Equal((33, 2, 2, 4f, 9, true), Counters());

        // A level, reloaded or chosen in the menu, starts from nothing.
        f.Manager.LoadSceneLatency("Level2");
        Assert.True(f.Run.StepUntil(() => f.Run.Runtime.Find("Fresh") != null, 15));
        Assert.Equal((0, 0, 0, 0f, 0, false), Counters());
        Played();
        // The reload has the same scene name and the same object names as before, so only the load
        // count can show that it happened.
        int loads = f.Run.Runtime.Scenes.LoadCount;
        f.Manager.LoadSceneLatency(GameManager.CurrentScene);
        // After 0.9 s the load is still pending and the finished run must be untouched: the reset
        // belongs to the load, not to the request.
        f.Run.Step(9);
        Assert.Equal(9, f.Data.curScore);
        // one second later, plus the frame in which the load happens
        Assert.True(f.Run.StepUntil(() => f.Run.Runtime.Scenes.LoadCount > loads, 3));
        Assert.Equal("Level2", f.Run.Runtime.Scenes.ActiveName);
        Assert.Equal((0, 0, 0, 0f, 0, false), Counters());

        Played();
        // A direct LoadScene clears the run at once, even for the menu and before any step,
        // whereas the delayed load to the menu above kept it.
        f.Manager.LoadScene("MainMenu");
        Assert.Equal((0, 0, 0, 0f, 0, false), Counters());
    }

    [Fact]
    public void GameOverStopsSoundsDestroysTheBarAndHidesTheMeters()
    {
        var f = new CoreFixture();
        var music = f.Run.Runtime.CreateObject("Music").AddComponent<AudioSource>();
        music.Clip = new AudioClip("theme", 30f);
        music.Play();
        // The test gives the manager no reference to this object; its name is all there is to find
        // it by.
        var bar = f.Run.Runtime.CreateObject("Прогресс_туалета(Clone)");
        f.Run.Step();

        f.Manager.GameOver();
        f.Run.Step();
        Assert.False(music.IsPlaying);
        Assert.False(SceneObject.Exists(bar));
        Assert.Equal(PauseMenu.FlowState.GameOver, f.Menu.state);
        // The game-over sound from slot 4 must start after the other sounds are stopped, or it
        // would be silenced with them.
        Assert.Same(f.Clips[4], f.Audio.audioSrc!.Clip);
        Assert.True(f.Audio.audioSrc.IsPlaying);
    }

    [Fact]
    public void DelayedCallsRunOnTheManagerInGameTime()
    {
        var f = new CoreFixture();
        float got = 0; bool flag = false;
        var doomed = f.Run.Runtime.CreateObject("Puk_1(Clone)");
        f.Manager.Invoke(v => got = v, 2.5f, 0.5f);
        f.Manager.Invoke(b => flag = b, true, 0.5f);
        f.Manager.DestroyHelper(doomed, 0.5f);
        // Four steps are 0.4 s, short of the 0.5 s delay, so nothing may have run. Two more reach
        // 0.6 s, clear of rounding at the exact moment.
        f.Run.Step(4);
        Assert.Equal((0f, false), (got, flag));
        f.Run.Step(2);
        Assert.Equal((2.5f, true), (got, flag));
        Assert.False(SceneObject.Exists(doomed));
    }

    [Fact]
    public void SaveDataCopiesThePlayTimeLeft()
    {
        var f = new CoreFixture();
        // This is the manager's timer, not the player's countdown; only its remaining time goes
        // into the record.
        var timer = f.Manager.GetComponent<Timer>()!;
        timer.timeLeft = 1234f;
        f.Manager.SaveData();
        Assert.Equal(1234f, f.Data.totalTimeLeft);
    }

    [Fact]
    public void MixerSnapshotsAreFoundByName()
    {
        var f = new CoreFixture();
        f.Audio.SetMixerSnapshot("Paused");
        Assert.Equal("Paused", f.Mixer.TargetSnapshot?.Name);
        // An unknown name ends in a log entry, not an exception.
        f.Manager.SetMixerSnapshot("Nope");
        Assert.True(f.Run.Log.Contains("no snapshot 'Nope'"));
    }
}
