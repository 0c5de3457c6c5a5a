namespace GutRush.Game.Player;

/// <summary>Bobs an object up and down about where it started.</summary>
public class Juggle : Component
{
    public float speed = 3f;
    public float amplitude = 0.3f;
    [RuntimeState] public Vector3 startPos;

    protected override void OnStart() => startPos = Transform.Position;

    // A pooled copy (a focus icon) is moved while switched off and bobs about its new place when it
    // comes back, not about the one it started at.
    protected override void OnEnable() => startPos = Transform.Position;

    protected override void OnUpdate() =>
        Transform.Position = startPos + new Vector3(0f, amplitude * MathF.Sin(Time.Time * speed) * 0.5f, 0f);
}
