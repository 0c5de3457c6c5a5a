/*
 * Checks what SavedGame and Preferences carry from one launch to the next. Launch builds a
 * CoreFixture on this test's preferences file, Win finishes a level through Manager.Complete, and
 * Quit shuts the runtime down, so a second Launch sees just what reached the disk. Some tests
 * write the file by hand first, to show how broken or odd contents are taken. The last one leaves
 * the game out and drives SavedGame and Preferences directly, to measure allocation and the moment
 * of writing.
 */
using GutRush.Engine.Services;

namespace GutRush.Game.Tests.Core;

/// <summary>Settings and progress across launches: each launch is a new runtime on the same data folder.</summary>
public sealed class SavedGameTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test case, so the random name gives each
    /// case an empty folder that all of its launches share.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "gutrush-saved-" + Guid.NewGuid().ToString("N"));
    private readonly List<LogLine> lines = new();

    public void Dispose()
    {
        // A case that fails before anything is saved has no folder, and deleting a missing one
        // throws.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private string PrefsPath => Path.Combine(folder, "prefs.json");

    private CoreFixture Launch(string scene = "Level1", string systemLanguage = "", DateTime? now = null)
    {
        // Each launch gets its own log but adds to the same list, so a count over lines takes in
        // the whole test.
        var log = new Log(filePath: null, console: false);
        log.Written += lines.Add;
        var f = new CoreFixture(scene, options: new RuntimeOptions
        {
            Seed = 1,
            Log = log,
            Preferences = new Preferences(PrefsPath, log),
            SystemLanguage = systemLanguage,
            Clock = new ManualClock(now ?? new DateTime(2026, 12, 24, 10, 0, 0)),
        });
        return f;
    }

    private static void Quit(CoreFixture f) => f.Run.Runtime.Shutdown();

    private static void Win(CoreFixture f, float time, int goal)
    {
        f.Data.curTime = time;
        f.Data.curGoals[goal] = true;
        f.Data.preToiletSummaryTime = 2.5f;
        f.Manager.Complete();
        f.Run.Step();
    }

    [Fact]
    public void SettingsAndProgressComeBackAtTheNextLaunchButTheRunDoesNot()
    {
        var first = Launch();
        var d = first.Data;
        d.volSFX = 8; d.volMusic = 0; d.volVoice = 10; d.fontSize = 55;
        d.language = GameManager.Language.JA;
        d.secondKey = true;
        first.Manager.CheckData();
        Win(first, 61.25f, goal: 2);
        // Taken now, because the next launch has a fresh Data whose curScore is 0.
        int score = d.curScore;
        // Written as they change, not only at quit: a crash after this frame loses nothing.
        Assert.Contains("\"settings.volSFX\": 8", File.ReadAllText(PrefsPath));
        Quit(first);

        var second = Launch();
        var e = second.Data;
        Assert.Equal((8, 0, 10, 55, GameManager.Language.JA), (e.volSFX, e.volMusic, e.volVoice, e.fontSize, e.language));
        Assert.Equal(-10f, second.Decibels("SFX"), 3);   // step 8 on a linear curve, applied at start
        Assert.Equal((61.25f, score, false, true), (e.firstTime, e.firstScore, e.firstKey, e.secondKey));
        Assert.Equal(new[] { false, false, true, false, false }, e.firstGoals);
        Assert.Equal((0f, 0, false), (e.curTime, e.curScore, e.curGoals[2]));
        Assert.Equal(new BestRun("Level1", score, new DateOnly(2026, 12, 24)), Assert.Single(second.Manager.BestRuns));
    }

    [Fact]
    public void AnUnreadableFileIsKeptAsideAndTheGameStartsFromDefaults()
    {
        Directory.CreateDirectory(folder);
        // Cut off in the middle of an object, so it is not valid JSON at all, unlike the
        // well-formed file with bad values in the next test.
        File.WriteAllText(PrefsPath, "{ \"ints\": { \"settings.volSFX\": 9, ");
        var f = Launch();
        Assert.Equal((5, 65, 0f, 0), (f.Data.volSFX, f.Data.fontSize, f.Data.firstTime, f.Manager.BestRuns.Count));
        Assert.Single(Directory.GetFiles(folder, "prefs.json.bad-*"));
        Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Text.Contains("could not be read"));
        // The next change writes a good file in its place.
        f.Data.volSFX = 3;
        // The change reaches the file during a frame, with no quit needed.
        f.Run.Step();
        Assert.Contains("\"settings.volSFX\": 3", File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void BadValuesInAGoodFileFallBackOneByOne()
    {
        var prefs = new Preferences(PrefsPath);
        prefs.SetString("progress.firstTime", "soon");
        prefs.SetString("progress.secondTime", "-4");
        prefs.SetString("progress.thirdTime", "42.5");
        prefs.SetString(SavedGame.LanguageKey, "xx");
        prefs.SetInt("settings.volMusic", 99);
        prefs.SetString(SavedGame.RunsKey, "Level1;50000;2026-12-01\nLevel9;1;2026-12-01\ngarbage\nLevel2;70000;2026-12-02\n");
        // The game reads the file when it launches, so these entries must be on disk first.
        prefs.Save();

        var f = Launch(systemLanguage: "de-AT");
        Assert.Equal((0f, 0f, 42.5f), (f.Data.firstTime, f.Data.secondTime, f.Data.thirdTime));
        // The saved code xx is no known language, so the system's de-AT decides, as on a first
        // launch.
        Assert.Equal(GameManager.Language.DE, f.Data.language);
        // A number out of range is pulled to the nearest limit, here from 99 down to 10.
        Assert.Equal(10, f.Data.volMusic);
        // The Level9 line and the garbage are dropped; the two good runs come back best first,
        // though the file lists them the other way round.
        Assert.Equal(new[] { 70000, 50000 }, f.Manager.BestRuns.Select(r => r.Score));
        Assert.Equal(4, lines.Count(l => l.Level == LogLevel.Warning));
    }

    [Theory]
    [InlineData("de-DE", GameManager.Language.DE)]
    [InlineData("pt-BR", GameManager.Language.PT)]
    [InlineData("zh-Hant-TW", GameManager.Language.ZH_TW)]
    [InlineData("zh-HK", GameManager.Language.ZH_TW)]
    [InlineData("zh-Hans", GameManager.Language.ZH_CN)]
    [InlineData("zh", GameManager.Language.ZH_CN)]
    [InlineData("sv_SE.UTF-8", GameManager.Language.SV)]
    [InlineData("nb-NO", GameManager.Language.EN)]
    [InlineData("", GameManager.Language.EN)]
    public void AFirstLaunchSpeaksTheSystemsLanguageAndLaterOnesThePlayersChoice(string system, GameManager.Language expected)
    {
        var first = Launch(systemLanguage: system);
        Assert.Equal(expected, first.Data.language);
        first.Manager.NextLang();
        var chosen = first.Data.language;
        Quit(first);
        // Japanese as the system's language must lose to the saved choice.
        Assert.Equal(chosen, Launch(systemLanguage: "ja-JP").Data.language);
    }

    [Fact]
    public void TheLeaderboardKeepsTheNineBestRunsOfEveryLevelBestFirst()
    {
        var f = Launch();
        var rt = f.Run.Runtime;
        // Eleven runs of 100 s down to 90 s score 25000 to 30000 in steps of 500. That is two too
        // many for the list, so the 25000 and 25500 of the first two rounds fall out and 26000 is
        // last.
        for (int i = 0; i < 11; i++)
        {
            // Faster runs score higher: 150 − time.
            f.Data.curTime = 100f - i;
            f.Data.curGoals[0] = true;
            f.Data.preToiletSummaryTime = 2.5f;
            f.Manager.Complete();
            f.Run.Step();
        }
        Quit(f);
        var runs = Launch().Manager.BestRuns;
        Assert.Equal(SavedGame.MaxRuns, runs.Count);
        Assert.Equal(runs.OrderByDescending(r => r.Score).Select(r => r.Score), runs.Select(r => r.Score));
        // (150 − time) × (7.5 − 2.5) × 2 × 50: the fastest, 90 s, down to the ninth, 98 s.
        Assert.Equal((30000, 26000), (runs[0].Score, runs[8].Score));
    }

    [Fact]
    public void ResettingProgressClearsRecordsKeysAndRunsButKeepsTheSettings()
    {
        var f = Launch();
        f.Data.volVoice = 2;
        f.Data.thirdKey = true;
        Win(f, 70f, goal: 1);
        // Set first, so that false after the relaunch shows the reset cleared it.
        f.Manager.HowToPlaySeen = true;
        f.Manager.ResetProgress();
        f.Run.Step();
        Quit(f);

        var g = Launch();
        Assert.Equal((2, 0f, 0, false, false), (g.Data.volVoice, g.Data.firstTime, g.Data.firstScore, g.Data.thirdKey, g.Data.firstGoals[1]));
        Assert.Empty(g.Manager.BestRuns);
        Assert.False(g.Manager.HowToPlaySeen);
    }

    [Fact]
    public void ARunRankedInMakesNoGarbageYetIsReadableAtOnceAndOnDiskWhenTheFrameEnds()
    {
        var log = new Log(filePath: null, console: false);
        var prefs = new Preferences(PrefsPath, log);
        var saved = new SavedGame(prefs, log);
        saved.Load(new GameManager.Data(), "");
        var day = new DateOnly(2026, 12, 24);
        // The first runs of a launch: the list's and the text's code paths warm.
        for (int i = 0; i < 3; i++)
        {
            saved.AddRun(new BestRun("Level1", 1000 + i, day));
            prefs.SaveIfDirty();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        saved.AddRun(new BestRun("Level2", 5000, day));
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // 5000 beats the warm-up runs, so the new run is at the front of the text, although
        // SaveIfDirty has not been called since it was added.
        Assert.StartsWith("Level2;5000;2026-12-24\n", prefs.GetString(SavedGame.RunsKey));
        saved.AddRun(new BestRun("Level3", 6000, day));
        // No runtime steps here to write the file at the end of a frame, so the test does it.
        prefs.SaveIfDirty();
        // What a crash right after that frame leaves: the file alone.
        var again = new SavedGame(new Preferences(PrefsPath, log), log);
        again.Load(new GameManager.Data(), "");
        Assert.Equal(new[] { 6000, 5000, 1002, 1001, 1000 }, again.Runs.Select(r => r.Score));
    }
}
