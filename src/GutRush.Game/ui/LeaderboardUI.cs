using System.Globalization;

namespace GutRush.Game.UI;

/// <summary>
/// A leaderboard table: a header row and below it ranked names with their scores. The rows are
/// the lists' own: whoever has rows to show puts them there, and a refresh only draws them.
/// </summary>
public class LeaderboardUI : Component
{
    /// <summary>One row of the table.</summary>
    public struct Train
    {
        public int rank;
        public string name;
        public int score;

        public Train(int rank, string name, int score)
        {
            this.rank = rank;
            this.name = name;
            this.score = score;
        }
    }

    public const string GlobalHeader = "Top 9";

    [RuntimeState] public List<Train> aroundUsers = new();
    [RuntimeState] public List<Train> globalUsers = new();
    public Sprite? globalSprite;
    public Sprite? aroundSprite;
    public Text?[] userRaws = Array.Empty<Text?>();
    public Text?[] scoreRaws = Array.Empty<Text?>();
    /// <summary>The header's words in every language; without them the built-in English header.</summary>
    public GutRush.Game.Localization.VariableLanguage? headerWords;

    protected override void OnStart() => ClearRaws();

    public void ClearRaws()
    {
        foreach (var t in userRaws) if (t != null) t.text = "";
        foreach (var t in scoreRaws) if (t != null) t.text = "";
    }

    public void RefreshLikeGlobal()
    {
        var image = GetComponent<Image>();
        if (image != null) image.Sprite = globalSprite;
        ClearRaws();
        SetRow(userRaws, 0, Words(headerWords) ?? GlobalHeader);
        for (int i = 0; i < globalUsers.Count; i++)
        {
            var row = globalUsers[i];
            // Rows past the table's last line have nowhere to go.
            SetRow(userRaws, i + 1, row.rank.ToString(CultureInfo.InvariantCulture) + ". " + row.name);
            SetRow(scoreRaws, i + 1, row.score.ToString(CultureInfo.InvariantCulture));
        }
    }

    public void RefreshLikeAround() { }

    public void Refresh() { }

    private static string? Words(GutRush.Game.Localization.VariableLanguage? words)
    {
        if (words == null) return null;
        var manager = GameManager.instance;
        return words.TextFor(manager != null && Exists(manager) ? manager.data.language : GameManager.Language.RU);
    }

    private static void SetRow(Text?[] column, int index, string text)
    {
        if (index < column.Length && column[index] != null) column[index]!.text = text;
    }
}
