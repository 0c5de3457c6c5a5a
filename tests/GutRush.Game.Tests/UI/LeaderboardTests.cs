/*
 * Checks how LeaderboardUI writes its globalUsers list into two parallel text columns. Row 0 is
 * the header; below it, an entry's number and name go into userRaws and its score into scoreRaws
 * at the same index. Make builds the board inside a MainMenu scene and hands back the table with
 * both columns. The tests then change the list or the texts, call a refresh and compare whole
 * columns.
 */
namespace GutRush.Game.Tests.UI;

public class LeaderboardTests
{
    /// <summary>
    /// Two separate instances, so a reference comparison shows whether a refresh replaced the
    /// sprite the board was built with.
    /// </summary>
    private static readonly Sprite GlobalSprite = new("global", 10, 10), Placed = new("placed", 10, 10);

    /// <summary>
    /// The table and both columns are filled inside the build callback, so it must have run before
    /// the tuple is returned. The optional fill changes the manager's data before the board is
    /// added. The row count includes the header: 4 rows leave room for 3 entries.
    /// </summary>
    private static (UiFixture F, LeaderboardUI Table, Text[] Names, Text[] Scores) Make(int rows, Action<GameManager.Data>? fill = null)
    {
        LeaderboardUI table = null!;
        var names = new Text[rows];
        var scores = new Text[rows];
        var f = new UiFixture(scene: "MainMenu", build: f =>
        {
            fill?.Invoke(f.Manager.data);
            var board = UiFixture.Child(f.Canvas, "Leaderboard");
            board.AddComponent<Image>().Sprite = Placed;
            table = board.AddComponent<LeaderboardUI>();
            table.globalSprite = GlobalSprite;
            // The texts start with a filler, so that a column found blank later was cleared by the
            // code under test.
            for (int i = 0; i < rows; i++)
            {
                (names[i] = UiFixture.Child(board, $"Name{i}").AddComponent<Text>()).text = "level data";
                (scores[i] = UiFixture.Child(board, $"Score{i}").AddComponent<Text>()).text = "level data";
            }
            table.userRaws = names;
            table.scoreRaws = scores;
            board.AddComponent<LeaderBoard>().table = table;
        });
        return (f, table, names, scores);
    }

    private static string[] Texts(Text[] column) => column.Select(t => t.text).ToArray();

    [Fact]
    public void TheColumnsStartEmptyAndTheBoardKeepsItsDefaults()
    {
        var (f, table, names, scores) = Make(4);
        Assert.All(names.Concat(scores), t => Assert.Equal("", t.text));
        Assert.Equal(400000, f.Run.Get<LeaderBoard>("Canvas/Leaderboard").maxScore);
        Assert.Empty(table.aroundUsers);
    }

    [Fact]
    public void AGlobalViewWithoutRecordsShowsOnlyTheHeader()
    {
        var (f, table, names, scores) = Make(4);
        // One stale name and one stale score in different rows: both columns have to be cleared,
        // not just the rows that get entries.
        names[2].text = scores[3].text = "stale";
        table.RefreshLikeGlobal();
        Assert.Equal(new[] { "Top 9", "", "", "" }, Texts(names));
        Assert.Equal(new[] { "", "", "", "" }, Texts(scores));
        Assert.Empty(table.globalUsers);
        Assert.Same(GlobalSprite, f.Run.Get<Image>("Canvas/Leaderboard").Sprite);
    }

    [Fact]
    public void TheGlobalViewShowsTheRowsItIsGivenAndLeavesThemBe()
    {
        // Level records of this run are no rows of the board: the rows are whatever fills the list.
        var (_, table, names, scores) = Make(5, d => (d.firstScore, d.secondScore, d.thirdScore) = (20000, 50000, 90000));
        // The number shown comes from the entry and not from its position: the second entry is
        // printed as 7.
        table.globalUsers.Add(new LeaderboardUI.Train(1, "Masha", 120000));
        table.globalUsers.Add(new LeaderboardUI.Train(7, "Petya", 30000));
        table.RefreshLikeGlobal();
        Assert.Equal(new[] { "Top 9", "1. Masha", "7. Petya", "", "" }, Texts(names));
        Assert.Equal(new[] { "", "120000", "30000", "", "" }, Texts(scores));

        // A second refresh must give the same text. If the number were written back into the
        // entry's name, it would now appear twice.
        table.RefreshLikeGlobal();
        Assert.Equal(new[] { "Masha", "Petya" }, table.globalUsers.Select(r => r.name));
        Assert.Equal("7. Petya", names[2].text);
    }

    [Fact]
    public void RowsBeyondTheTableAreDropped()
    {
        var (_, table, names, scores) = Make(2);
        // Scores are 4 - i, so 3, 2, 1. With two rows the header takes one and just the first
        // entry fits; the others must not run past the arrays.
        for (int i = 1; i <= 3; i++) table.globalUsers.Add(new LeaderboardUI.Train(i, "Row" + i, 4 - i));
        table.RefreshLikeGlobal();
        Assert.Equal(new[] { "Top 9", "1. Row1" }, Texts(names));
        Assert.Equal(new[] { "", "3" }, Texts(scores));
        table.RefreshLikeAround();
        table.Refresh();
        Assert.Equal("1. Row1", names[1].text);
    }
}
