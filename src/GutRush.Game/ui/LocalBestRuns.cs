using System.Globalization;

namespace GutRush.Game.UI;

/// <summary>
/// Puts the best runs played on this computer into a leaderboard's global list and draws it.
/// Rows that something else gave the list stay; only this component's own rows are replaced.
/// With no rows at all, the first line under the header says so.
/// </summary>
public class LocalBestRuns : Component
{
    public LeaderBoard? board;

    private readonly List<LeaderboardUI.Train> given = new();

    /// <summary>Bound to the button that opens the leaderboard page.</summary>
    public void Show()
    {
        var table = board?.table;
        var gm = GameManager.instance;
        if (table == null) return;
        var rows = table.globalUsers;
        foreach (var own in given) rows.Remove(own);
        given.Clear();
        if (gm != null && Component.Exists(gm))
        {
            var lang = gm.data.language;
            foreach (var run in gm.BestRuns) given.Add(new LeaderboardUI.Train(0, Describe(run, lang), run.Score));
        }
        // Best score first among everyone's rows; the table has room for nine.
        foreach (var row in given)
        {
            int at = rows.Count;
            while (at > 0 && rows[at - 1].score < row.score) at--;
            rows.Insert(at, row);
        }
        while (rows.Count > SavedGame.MaxRuns) rows.RemoveAt(rows.Count - 1);
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            bool mine = given.Remove(r);
            r.rank = i + 1;
            rows[i] = r;
            if (mine) given.Add(r);
        }
        table.RefreshLikeGlobal();
        if (rows.Count == 0 && table.userRaws.Length > 1 && table.userRaws[1] != null)
            table.userRaws[1]!.text = PlayerTexts.Get(PlayerTexts.NoRunsYet);
    }

    /// <summary>"Level 1 · gold · 2026-12-24": which level, the medal of the score, the day it was played.</summary>
    public static string Describe(BestRun run, GameManager.Language lang)
    {
        string number = run.Level.Length > 5 ? run.Level[5..] : run.Level;
        string level = string.Format(CultureInfo.InvariantCulture, PlayerTexts.Get(PlayerTexts.LevelName, lang), number);
        string date = run.Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        // Below 1 the results show no medal, and neither does the board.
        if (run.Score < 1) return level + " · " + date;
        string medal = PlayerTexts.Get(run.Score >= PauseMenu.GoldScore ? PlayerTexts.Gold : run.Score >= PauseMenu.SilverScore ? PlayerTexts.Silver : PlayerTexts.Bronze, lang);
        return level + " · " + medal + " · " + date;
    }
}
