namespace GutRush.Game.Player;

/// <summary>A toilet and its mini-game.</summary>
public class Toilet : Component
{
}
