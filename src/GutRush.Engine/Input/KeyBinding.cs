using GutRush.Engine.Events;

namespace GutRush.Engine.Input;

/// <summary>
/// Runs an event list when a key goes down: how level data binds the pause to the pause menu.
/// An <see cref="action"/> follows the player's controls; a bare <see cref="key"/> is that key only.
/// </summary>
public sealed class KeyBinding : Component
{
    public Key key = Key.Escape;
    public InputAction action;
    public EventList onPress = new();

    protected internal override void OnUpdate()
    {
        var input = Runtime.Input;
        bool pressed = action != InputAction.None ? input.IsActionDown(action) : input.IsKeyDown(key);
        if (pressed) onPress.Invoke();
    }
}
