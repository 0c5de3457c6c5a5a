using GutRush.Engine.Events;

namespace GutRush.Engine.Input;

/// <summary>Runs an event list when a key goes down: how level data binds Esc to the pause menu.</summary>
public sealed class KeyBinding : Component
{
    public Key key = Key.Escape;
    public EventList onPress = new();

    protected internal override void OnUpdate()
    {
        if (Runtime.Input.IsKeyDown(key)) onPress.Invoke();
    }
}
