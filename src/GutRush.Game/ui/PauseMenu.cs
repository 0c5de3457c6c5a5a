namespace GutRush.Game.UI;

/// <summary>The in-level overlay: meters, pause panel, results and the level's flow state.</summary>
public class PauseMenu : Component
{
    public enum FlowState { Default = 0, GameOver = 1, Complete = 2 }

    public FlowState state;

    public void SetClock(float value) { }
    public void SetClockColor(Color color) { }
}
