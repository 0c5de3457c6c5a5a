using GutRush.Game.World;

namespace GutRush.Game.UI;

/// <summary>
/// Says on the game-over sign why the level was lost: the clock ran out, or an enemy reached the
/// toilet while the hero sat on it, or was on it before the hero came (the camera goes to look at
/// whoever it was). Filled as the sign comes up.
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
        var language = PlayerTexts.ChosenLanguage;
        if (enemy != null && !enemy.IsDestroyed && enemy.CompareTag("enemy"))
        {
            bool first = false;
            foreach (var zone in rt.FindComponents<SimpleTrigger>())
                if (ReferenceEquals(zone.endedBy, enemy)) first = zone.enemyInsideWhenArmed;
            // A character the texts know is named; anyone else is "someone".
            return ToiletTexts.RaceLost(enemy.Name, first, language);
        }
        return PlayerTexts.Get(PlayerTexts.TimeUp, language);
    }
}
