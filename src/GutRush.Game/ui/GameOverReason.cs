namespace GutRush.Game.UI;

/// <summary>
/// Says on the game-over sign why the level was lost: the clock ran out, or someone else got
/// to the toilet first (the camera goes to look at whoever it was). Filled as the sign comes up.
/// </summary>
public class GameOverReason : Component
{
    public Text? reason;

    protected override void OnEnable()
    {
        if (reason != null) reason.text = Explain(Runtime);
    }

    /// <summary>The reason in the player's language.</summary>
    public static string Explain(Runtime rt)
    {
        var watched = rt.Find("Main Camera")?.GetComponent<Follow>()?.player;
        var enemy = watched?.SceneObject;
        if (enemy != null && !enemy.IsDestroyed && enemy.CompareTag("enemy"))
        {
            // A character the texts know is named; anyone else is "someone".
            string named = PlayerTexts.FirstPrefix + enemy.Name;
            return PlayerTexts.Get(PlayerTexts.Has(named) ? named : PlayerTexts.EnemyFirst);
        }
        return PlayerTexts.Get(PlayerTexts.TimeUp);
    }
}
