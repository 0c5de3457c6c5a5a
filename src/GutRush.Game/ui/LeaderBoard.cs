namespace GutRush.Game.UI;

/// <summary>The settings of a leaderboard table: which table, how many rows each view wants, the top score.</summary>
public class LeaderBoard : Component
{
    public LeaderboardUI? table;
    public int aroundCount;
    public int globalCount;
    public int maxScore = 400000;
}
