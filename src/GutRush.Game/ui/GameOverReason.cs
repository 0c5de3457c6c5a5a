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
            string name = enemy.Name;
            string who = PlayerTexts.Get(name);
            // A character the texts do not know gets the sentence without a name.
            return who == name
                ? PlayerTexts.Get(PlayerTexts.EnemyFirst)
                : string.Format(System.Globalization.CultureInfo.InvariantCulture, PlayerTexts.Get(PlayerTexts.EnemyFirstNamed), who);
        }
        return PlayerTexts.Get(PlayerTexts.TimeUp);
    }
}
