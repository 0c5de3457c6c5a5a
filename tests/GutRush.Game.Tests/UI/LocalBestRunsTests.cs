/*
 * Plays wins through GameManager and checks that LocalBestRuns turns the kept runs into ranked
 * leaderboard rows. The order is fixed: PlayWins completes the levels, Board then loads a MainMenu
 * scene holding the table, and Show adds the runs to the table's globalUsers. Board goes through
 * GameManager.instance, so a CoreFixture must have created the manager first.
 */
using GutRush.Engine.Services;
using GutRush.Game.Tests.Core;

namespace GutRush.Game.Tests.UI;

public class LocalBestRunsTests
{
    /// <summary>Wins in the named levels, one after the other, on one game manager (a score of 500 per second under 150).</summary>
    private static GameManager PlayWins(HeadlessRunner run, GameManager gm, params (string Level, float Time)[] wins)
    {
        foreach (var (level, time) in wins)
        {
            // A level is loaded when it is not already active, so Level1, Level2, Level1 takes two
            // loads. The step lets the load happen before the run's data is set.
            if (run.Runtime.Scenes.ActiveName != level)
            {
                run.Runtime.Scenes.Define(level, () => Array.Empty<SceneObject>());
                gm.LoadScene(level);
                run.Step();
            }
            // Complete works from these values, so they are set before it. The score is (150 -
            // time) * 500: 100 s gives 25000, 60 s gives 45000, 140 s gives 5000.
            gm.data.curTime = time;
            gm.data.curGoals[0] = true;
            gm.data.preToiletSummaryTime = 2.5f;
            gm.Complete();
            run.Step();
        }
        return gm;
    }

    /// <summary>
    /// Builds the board by hand and links LocalBestRuns to LeaderBoard to LeaderboardUI. The
    /// default of 10 rows is the header plus nine entries. The scene factory returns this one
    /// canvas, so it suits a single load of MainMenu.
    /// </summary>
    private static (HeadlessRunner Run, LeaderboardUI Table, LocalBestRuns Local, Text[] Names, Text[] Scores) Board(HeadlessRunner run, int rows = 10)
    {
        var names = new Text[rows];
        var scores = new Text[rows];
        var canvas = new SceneObject("Canvas");
        var board = new SceneObject("Leaderboard");
        board.Transform.SetParent(canvas.Transform);
        var table = board.AddComponent<LeaderboardUI>();
        for (int i = 0; i < rows; i++)
        {
            names[i] = UiFixture.Child(board, $"Name{i}").AddComponent<Text>();
            scores[i] = UiFixture.Child(board, $"Score{i}").AddComponent<Text>();
        }
        table.userRaws = names;
        table.scoreRaws = scores;
        var lb = board.AddComponent<LeaderBoard>();
        lb.table = table;
        var local = board.AddComponent<LocalBestRuns>();
        local.board = lb;
        run.Runtime.Scenes.Define("MainMenu", () => new[] { canvas });
        GameManager.instance!.LoadScene("MainMenu");
        run.Step();
        return (run, table, local, names, scores);
    }

    [Fact]
    public void ThreeWinsInTwoLevelsAreRankedWithLevelMedalAndDateAmongOthersRows()
    {
        // The manual clock fixes the date that the rows print.
        var f = new CoreFixture("Level1", options: new RuntimeOptions { Seed = 1, Clock = new ManualClock(new DateTime(2026, 12, 24, 9, 0, 0)) });
        PlayWins(f.Run, f.Manager, ("Level1", 100f), ("Level2", 60f), ("Level1", 140f));
        var (_, table, local, names, scores) = Board(f.Run);
        // A row someone else gave the board stays, in its place by score.
        table.globalUsers.Add(new LeaderboardUI.Train(1, "Masha", 30000));

        local.Show();
        local.Show();   // opening the page twice does not repeat the rows

        // Masha came in as number 1 but is shown as 2: rows are renumbered after sorting by score,
        // 45000, 30000, 25000, 5000. After two Show calls the list still holds 3 runs + 1 = 4
        // entries.
        Assert.Equal(new[] { "Top 9", "1. Level 2 · silver · 2026-12-24", "2. Masha", "3. Level 1 · bronze · 2026-12-24", "4. Level 1 · bronze · 2026-12-24", "" },
            names.Take(6).Select(t => t.text));
        Assert.Equal(new[] { "", "45000", "30000", "25000", "5000", "" }, scores.Take(6).Select(t => t.text));
        Assert.Equal(4, table.globalUsers.Count);
    }

    [Fact]
    public void WithNoRunsOneLineSaysSo()
    {
        var f = new CoreFixture("Level1");
        var (_, _, local, names, scores) = Board(f.Run);
        local.Show();
        // The notice takes the first row under the header, with no number and no score. Its
        // wording is looked up, so the test does not depend on the text.
        Assert.Equal(new[] { "Top 9", PlayerTexts.Get(PlayerTexts.NoRunsYet), "" }, names.Take(3).Select(t => t.text));
        Assert.All(scores, s => Assert.Equal("", s.text));
    }
}
