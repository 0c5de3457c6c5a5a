namespace GutRush.Game.Presentation;

/// <summary>The camera's screen effects.</summary>
public class PostProcessingAnimation : Component
{
    public void GameOver() { }
}
