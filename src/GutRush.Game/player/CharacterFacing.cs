namespace GutRush.Game.Player;

/// <summary>
/// Turns a character to the side it walks to. The rig is drawn facing right; the sign of the
/// animator's "speed" (also the ±0.01 that NPCs write to face someone) picks the side, and a
/// speed of exactly 0 keeps the current one.
/// </summary>
public class CharacterFacing : Component
{
    private static readonly int SpeedId = Animator.ParameterId("speed");

    /// <summary>The transform to mirror; the character's root when left empty.</summary>
    public Transform? root;
    [RuntimeState] public Animator? animator;

    protected override void OnStart()
    {
        root ??= Transform;
        animator ??= GetComponent<Animator>();
    }

    protected override void OnLateUpdate()
    {
        if (animator == null || root == null) return;
        float speed = animator.GetFloat(SpeedId);
        if (speed == 0f) return;
        var s = root.LocalScale;
        float x = MathF.Abs(s.X);
        root.LocalScale = new Vector3(speed < 0f ? -x : x, s.Y, s.Z);
    }
}
