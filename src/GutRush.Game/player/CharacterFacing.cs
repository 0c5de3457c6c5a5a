namespace GutRush.Game.Player;

/// <summary>
/// Turns a character to the side it walks to. The rig is drawn facing right; the sign of the
/// animator's "speed" (also the ±0.01 that NPCs write to face someone) picks the side, and a
/// speed of exactly 0 keeps the current one. Mirroring the root mirrors everything under it, so
/// the canvases a character carries (its texts and UI icons) are turned back to read the right way.
/// </summary>
public class CharacterFacing : Component
{
    private static readonly int SpeedId = Animator.ParameterId("speed");

    /// <summary>The transform to mirror; the character's root when left empty.</summary>
    public Transform? root;
    [RuntimeState] public Animator? animator;

    // Gathered at the start and at each turn, not every frame; switched-off ones count too.
    private readonly List<Canvas> carried = new(4);

    protected override void OnStart()
    {
        root ??= Transform;
        animator ??= GetComponent<Animator>();
        GatherCarried();
    }

    protected override void OnLateUpdate()
    {
        if (animator == null || root == null) return;
        float speed = animator.GetFloat(SpeedId);
        if (speed != 0f)
        {
            var s = root.LocalScale;
            bool left = speed < 0f;
            if (left != s.X < 0f) GatherCarried();
            float x = MathF.Abs(s.X);
            root.LocalScale = new Vector3(left ? -x : x, s.Y, s.Z);
        }
        KeepCarriedReadable();
    }

    private void GatherCarried()
    {
        carried.Clear();
        root?.SceneObject.GetComponentsInChildren(carried, includeInactive: true);
    }

    // Parents come before their children in the list, so a nested canvas is set right by its parent.
    // Anything may have set the root's scale since (a walk, a disabled NPC), so this runs each frame.
    private void KeepCarriedReadable()
    {
        for (int i = 0; i < carried.Count; i++)
        {
            var c = carried[i];
            if (!Component.Exists(c) || c.Transform == root) continue;
            var t = c.Transform;
            if (t.LossyScale.X < 0f) t.LocalScale = t.LocalScale with { X = -t.LocalScale.X };
        }
    }
}
