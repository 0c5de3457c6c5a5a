namespace GutRush.Game.World;

/// <summary>Sways the cloth of its object with a sine-shaped side force.</summary>
public class Wind : Component
{
    public float amplitude;
    public float speed;
    [RuntimeState] public Cloth? cloth;

    protected override void OnStart() => cloth = GetComponent<Cloth>();

    protected override void OnUpdate()
    {
        if (cloth != null) cloth.ExternalAcceleration = new Vector3(amplitude * MathF.Sin(Time.Time * speed), 0f, 0f);
    }
}
