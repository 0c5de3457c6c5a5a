namespace GutRush.Game.World;

/// <summary>
/// One rock of a shower: it counts down its own life, whatever the shower does, and stops where
/// its lower edge meets the ground.
/// </summary>
public sealed class FallingRock : Component
{
    internal SpawnRockSystem? Owner;
    private SpriteRenderer? view;
    private Rigidbody? body;
    private float due;
    private float ground;
    private bool landed;

    internal SpriteRenderer View => view ??= GetComponent<SpriteRenderer>()!;
    internal Rigidbody Body => body ??= GetComponent<Rigidbody>()!;

    /// <summary>Whether the rock lies on the ground.</summary>
    public bool Landed => landed;

    internal void Drop(float dueAt, float groundY)
    {
        due = dueAt;
        ground = groundY;
        landed = false;
        var b = Body;
        b.IsKinematic = false;
        b.Velocity = Vector3.Zero;
        b.AngularVelocity = Vector3.Zero;
    }

    // The physics has moved the rock by now: settle it before it is drawn below the ground.
    protected override void OnUpdate()
    {
        if (Time.Time >= due)
        {
            if (Owner != null) Owner.Retire(this);
            else SceneObject.SetActive(false);
            return;
        }
        if (landed) return;
        var sprite = View.Sprite;
        float below = sprite == null ? 0f : sprite.Size.Y * sprite.Pivot.Y * MathF.Abs(Transform.LossyScale.Y);
        var at = Transform.Position;
        if (at.Y - below > ground) return;
        at.Y = ground + below;
        Transform.Position = at;
        var b = Body;
        b.Velocity = Vector3.Zero;
        b.AngularVelocity = Vector3.Zero;
        b.IsKinematic = true;
        landed = true;
    }
}
