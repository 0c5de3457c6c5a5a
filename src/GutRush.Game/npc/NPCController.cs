namespace GutRush.Game.Npc;

/// <summary>A scripted character.</summary>
public class NPCController : Component
{
    public void GameOver(Transform player) { }
}
