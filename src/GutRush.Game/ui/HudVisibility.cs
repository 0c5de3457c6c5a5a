namespace GutRush.Game.UI;

/// <summary>
/// Keeps the play controls off the other screens: the pause button and the on-screen joystick
/// show only while the level is being played and not paused, and the joystick only for a player
/// on a mouse or touch screen (keys and gamepads walk without it).
/// </summary>
public class HudVisibility : Component
{
    public PauseMenu? menu;
    public SceneObject? joystick;
    public SceneObject? pauseButton;
    /// <summary>The how-to-play card; while it is up the level is not being played either.</summary>
    public HowToPlayCard? card;

    protected override void OnStart() => menu ??= GetComponent<PauseMenu>();

    protected override void OnLateUpdate()
    {
        if (menu == null) return;
        bool playing = menu.state == PauseMenu.FlowState.Default && !menu.isPaused && (card == null || !card.IsOpen);
        Show(pauseButton, playing);
        Show(joystick, playing && Runtime.Input.PointerInUse);
    }

    private static void Show(SceneObject? o, bool on)
    {
        if (o != null && o.ActiveSelf != on) o.SetActive(on);
    }
}
