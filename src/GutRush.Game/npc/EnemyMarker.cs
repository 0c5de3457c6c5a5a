namespace GutRush.Game.Npc;

/// <summary>
/// Marks an enemy racing the hero to a toilet: a sign over their head from the moment they set
/// off (a path walk starts, or the level data calls <see cref="Show"/>), and, while they are out
/// of view, an arrow at the edge of the screen toward them. The marks go when the race is over:
/// the walk has ended, the zone they race to has paid out, or the level has ended.
/// </summary>
public class EnemyMarker : Component
{
    /// <summary>The sign over the enemy (a template, cloned once).</summary>
    public SceneObject? icon;
    /// <summary>The sign at the screen's edge (a template, cloned once); its child "Стрелка" turns toward the enemy.</summary>
    public SceneObject? edge;
    /// <summary>Where the sign sits above the enemy's feet, in world units at scale 1.</summary>
    public Vector3 offset = new(0f, 4.6f, -0.5f);
    /// <summary>How far inside the view the edge sign stays, in world units.</summary>
    public float margin = 1.4f;
    /// <summary>The toilet zone the enemy races to: once it is gone (the bonus is paid), so is the race.</summary>
    public Collider? zone;
    /// <summary>Marked by the level data, for an enemy that does not walk a path (the tram).</summary>
    [RuntimeState] public bool shown;
    [RuntimeState] public SceneObject? iconInstance;
    [RuntimeState] public SceneObject? edgeInstance;

    private NPCController? npc;
    private PauseMenu? menu;
    private Camera? view;
    private Transform? arrow;
    private bool hadZone;

    protected override void OnStart()
    {
        npc = GetComponent<NPCController>();
        menu = Runtime.FindComponent<PauseMenu>();
        view = Runtime.Find("Main Camera")?.GetComponent<Camera>();
        hadZone = zone != null;
        if (icon != null) iconInstance = Make(icon);
        if (edge != null)
        {
            edgeInstance = Make(edge);
            arrow = edgeInstance.Transform.FindDeep("Стрелка");
        }
    }

    private SceneObject Make(SceneObject template)
    {
        var o = Runtime.Instantiate(template, Transform.Position, Quaternion.Identity);
        o.SetActive(false);
        return o;
    }

    public void Show() => shown = true;

    public void Hide() => shown = false;

    /// <summary>Whether the enemy is on its way to the toilet now.</summary>
    public bool Racing
    {
        get
        {
            if (menu != null && Component.Exists(menu) && menu.state != PauseMenu.FlowState.Default) return false;
            if (hadZone && !Component.Exists(zone)) return false;
            return shown || (npc != null && npc.curRoutine != null && npc.curRoutine.IsRunning);
        }
    }

    protected override void OnLateUpdate()
    {
        if (!Racing)
        {
            Put(iconInstance, false);
            Put(edgeInstance, false);
            return;
        }
        float s = MathF.Abs(Transform.LossyScale.Y);
        var at = Transform.Position + offset * s;
        if (SceneObject.Exists(iconInstance))
        {
            iconInstance!.Transform.Position = at;
            Put(iconInstance, true);
        }
        if (!SceneObject.Exists(edgeInstance)) return;
        if (view == null || !Component.Exists(view))
        {
            Put(edgeInstance, false);
            return;
        }
        var rect = view.ViewRect;
        var min = rect.Min + new Vector2(margin, margin);
        var max = rect.Max - new Vector2(margin, margin);
        var p = new Vector2(at.X, at.Y);
        if (rect.Contains(p))
        {
            Put(edgeInstance, false);
            return;
        }
        var pin = Vector2.Clamp(p, min, Vector2.Max(min, max));
        edgeInstance!.Transform.Position = new Vector3(pin.X, pin.Y, at.Z);
        if (arrow != null)
        {
            float degrees = MathF.Atan2(p.Y - pin.Y, p.X - pin.X) / MathUtil.Deg2Rad;
            arrow.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathUtil.Deg2Rad);
        }
        Put(edgeInstance, true);
    }

    private static void Put(SceneObject? o, bool on)
    {
        if (SceneObject.Exists(o) && o!.ActiveSelf != on) o.SetActive(on);
    }

    protected override void OnDisable()
    {
        Put(iconInstance, false);
        Put(edgeInstance, false);
    }

    protected override void OnDestroy()
    {
        if (SceneObject.Exists(iconInstance)) Runtime.Destroy(iconInstance);
        if (SceneObject.Exists(edgeInstance)) Runtime.Destroy(edgeInstance);
    }
}
