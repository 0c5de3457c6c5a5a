namespace GutRush.Engine.Audio;

/// <summary>The ears of the scene. The one switched on last is the active listener.</summary>
public sealed class AudioListener : Component
{
    public bool IsActive => Live && Runtime.Audio.ActiveListener == this;

    protected internal override void OnEnable() => Runtime.Audio.AddListener(this);
    protected internal override void OnDisable() => Runtime.Audio.RemoveListener(this);
}
