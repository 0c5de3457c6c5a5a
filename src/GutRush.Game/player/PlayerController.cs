namespace GutRush.Game.Player;

/// <summary>The player character's controller.</summary>
public class PlayerController : Component
{
    public void GameOver() { }
}
