using GutRush.Game.World;

namespace GutRush.Game.Player;

/// <summary>
/// Where a dial goes on the screen: a random place within the level's allowance, kept as an offset
/// from the camera, clear of the hero and of what the hero is using (its trigger and its icon), so
/// the dial never hides the thing the player is about to press for. It also stays between the
/// invisible walls either side of the hero: a room smaller than the view shows the building's bare
/// bricks beside it, and a dial over them looks lost outside the place.
/// </summary>
public sealed class DialPlace
{
    /// <summary>Random places tried before settling for the one furthest from everything.</summary>
    public const int Tries = 16;
    /// <summary>Room kept between the dial's rim and the hero or the used object.</summary>
    public const float Margin = 0.3f;

    private readonly Camera camera;
    private readonly PlayerController? controller;
    private readonly Collider? body;
    private readonly Transform? hero;

    // What the hero uses, looked up again only when the focus moves.
    private SceneObject? usedObject;
    private InteractObject? used;
    private Collider? usedBox;

    // The invisible walls' boxes, listed once at the first pick (the rooms are all in the scene).
    private List<Collider>? walls;

    public DialPlace(Camera camera, SceneObject? player)
    {
        this.camera = camera;
        hero = player?.Transform;
        controller = player?.GetComponent<PlayerController>();
        body = player?.GetComponent<Collider>();
    }

    public Transform CameraTransform => camera.Transform;

    /// <summary>An offset from the camera for a dial of <paramref name="radius"/> world units.</summary>
    public Vector3 Pick(RandomSource random, float allowance, float radius)
    {
        float h = camera.OrthographicSize, a = camera.Aspect;
        var best = new Vector3(0f, 0f, 1f);
        float bestClear = float.NegativeInfinity;
        for (int n = 0; n < Tries; n++)
        {
            var o = new Vector3(0f, 0f, 1f);
            o.Y = random.Range(-h, h) * allowance;
            o.X = random.Range(-h * a, h * a) * allowance;
            o.X = InsideWalls(o.X, radius);
            float clear = Clearance(o, radius);
            if (clear >= 0f) return o;
            if (clear > bestClear)
            {
                bestClear = clear;
                best = o;
            }
        }
        return best;
    }

    /// <summary>How far a dial at <paramref name="offset"/> keeps from the hero and the used object; below 0 it covers one.</summary>
    public float Clearance(Vector3 offset, float radius)
    {
        var c = camera.Transform.Position + offset;
        float clear = float.PositiveInfinity;
        if (Component.Exists(body)) clear = Gap(c, radius, body!.Bounds);
        // Without a body box, the hero's rig: about 2 by 4.2 units above the feet.
        else if (hero != null) clear = Gap(c, radius, new Bounds(hero.Position + new Vector3(0f, 2.1f, 0f) * hero.LossyScale.Y, new Vector3(2f, 4.2f, 1f) * hero.LossyScale.Y));

        Refresh();
        if (used == null) return clear;
        if (Component.Exists(usedBox)) clear = MathF.Min(clear, Gap(c, radius, usedBox!.Bounds));
        var icon = used.iconInstance;
        if (SceneObject.Exists(icon))
        {
            // The focus bubble stands on its tip: about 1.4 by 1.6 units above the point at scale 1,
            // with its key cap over it, up to 2 across and 2.3 above the tip.
            var t = icon!.Transform;
            float k = MathF.Abs(t.LossyScale.Y);
            clear = MathF.Min(clear, Gap(c, radius, new Bounds(t.Position + new Vector3(0f, 1.15f * k, 0f), new Vector3(2f * k, 2.3f * k, 1f))));
        }
        return clear;
    }

    /// <summary>The camera offset <paramref name="x"/>, moved in between the walls either side of the hero where it strays past one.</summary>
    public float InsideWalls(float x, float radius)
    {
        if (hero == null) return x;
        if (walls == null)
        {
            walls = new List<Collider>();
            var borders = new List<Border>();
            hero.SceneObject.Runtime?.FindComponents(borders, includeInactive: true);
            foreach (var border in borders)
            {
                var box = border.GetComponent<Collider>();
                if (box != null) walls.Add(box);
            }
        }

        var feet = hero.Position;
        float left = float.NegativeInfinity, right = float.PositiveInfinity;
        foreach (var box in walls)
        {
            if (!Component.Exists(box) || !box.Enabled || !box.SceneObject.ActiveInHierarchy) continue;
            var b = box.Bounds;
            // Only a wall at the hero's height bounds the hero's place (the basement's are lower).
            if (feet.Y < b.Min.Y - 1f || feet.Y > b.Max.Y) continue;
            float mid = (b.Min.X + b.Max.X) * 0.5f;
            if (mid < feet.X) left = MathF.Max(left, b.Max.X);
            else right = MathF.Min(right, b.Min.X);
        }

        float cx = camera.Transform.Position.X;
        float lo = left + radius + Margin - cx, hi = right - radius - Margin - cx;
        // A place narrower than the dial: its middle.
        if (lo > hi) return ((left + right) * 0.5f) - cx;
        return Math.Clamp(x, lo, hi);
    }

    private void Refresh()
    {
        var focused = controller?.focusedItem;
        if (!SceneObject.Exists(focused)) focused = null;
        if (focused == usedObject) return;
        usedObject = focused;
        used = focused?.GetComponent<InteractObject>();
        // Another dial is no object the hero uses.
        if (used != null && used.type == InteractObject.TypeOfInteract.Skillcheck) used = null;
        usedBox = used?.GetComponent<Collider>();
    }

    // Distance in the screen's plane from a circle's rim to a box; negative when they overlap.
    private static float Gap(Vector3 centre, float radius, Bounds box)
    {
        var min = Vector3.Min(box.Min, box.Max);
        var max = Vector3.Max(box.Min, box.Max);
        float dx = MathF.Max(MathF.Max(min.X - centre.X, centre.X - max.X), 0f);
        float dy = MathF.Max(MathF.Max(min.Y - centre.Y, centre.Y - max.Y), 0f);
        return MathF.Sqrt(dx * dx + dy * dy) - radius - Margin;
    }
}

/// <summary>
/// The warning's second on screen, for players without sound: a ring closes onto the place the
/// dial will take while three pips go out one by one (3-2-1). It keeps clear of the hero and of
/// what the hero is using, moving if the hero walks under it, and goes when the hero sits down.
/// The player controller keeps one and shows it at each warning.
/// </summary>
public class DialCountIn : Component
{
    /// <summary>The warning's lead: the dial follows a second after it.</summary>
    public const float Lead = 1f;
    /// <summary>Longest it waits for the dial (the lead, the use cool-down the spawner waits out, a little more).</summary>
    public const float LongestWait = Lead + PlayerController.UseCoolDown + 0.25f;

    private static readonly int PoopId = Animator.ParameterId("poop");

    /// <summary>The ring's size at the start, against the dial's; it closes to 1.</summary>
    public float startScale = 1.6f;
    public Transform? ring;
    /// <summary>Lit at the start, out one by one at each third of the second: the last one goes first.</summary>
    public SpriteRenderer?[] pips = Array.Empty<SpriteRenderer?>();
    [RuntimeState] public Vector3 offset;
    [RuntimeState] public float age;

    private SpriteRenderer? ringRenderer;
    private Follow? follow;
    private DialPlace? place;
    private Animator? heroAnimator;
    private float radius;
    private float allowance;

    protected override void OnCreate()
    {
        follow = GetComponent<Follow>();
        ringRenderer = ring?.SceneObject.GetComponent<SpriteRenderer>();
    }

    /// <summary>The dial's place now, as an offset from the camera.</summary>
    public Vector3 Offset => offset;

    public bool Showing => SceneObject.ActiveSelf;

    /// <summary>Starts the count-in at <paramref name="at"/> for a dial of <paramref name="dialRadius"/> at <paramref name="scale"/>.</summary>
    public void Show(DialPlace where, Vector3 at, float dialRadius, float dialAllowance, Vector3 scale, Animator? hero)
    {
        place = where;
        offset = at;
        radius = dialRadius;
        allowance = dialAllowance;
        heroAnimator = hero;
        age = 0f;
        Transform.LocalScale = scale;
        Transform.Position = where.CameraTransform.Position + at;
        if (follow != null)
        {
            follow.Enabled = true;
            follow.offset = at;
            follow.player = where.CameraTransform;
        }
        Draw();
        SceneObject.SetActive(true);
    }

    public void Hide()
    {
        if (SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if ((heroAnimator != null && heroAnimator.GetBool(PoopId)) || age > LongestWait)
        {
            Hide();
            return;
        }
        age += Time.Delta;
        // The hero walked under it, or up to something: a clear place, if there is one.
        if (place != null && place.Clearance(offset, radius * startScale) < 0f)
        {
            var moved = place.Pick(Runtime.Random, allowance, radius * startScale);
            if (place.Clearance(moved, radius * startScale) >= 0f)
            {
                offset = moved;
                if (follow != null) follow.offset = moved;
            }
        }
        Draw();
    }

    private void Draw()
    {
        float k = Math.Clamp(age / Lead, 0f, 1f);
        float s = startScale + (1f - startScale) * k;
        if (ring != null) ring.LocalScale = new Vector3(s, s, 1f);
        if (ringRenderer != null)
        {
            var c = ringRenderer.Color;
            ringRenderer.Color = new Color(c.R, c.G, c.B, 0.7f + 0.3f * k);
        }
        for (int i = 0; i < pips.Length; i++)
        {
            var pip = pips[i];
            // Pip i is out after (pips − i) thirds: with three, 3-2-1 and the dial.
            bool lit = age < Lead * (pips.Length - i) / pips.Length;
            if (pip != null && pip.Enabled != lit) pip.Enabled = lit;
        }
    }
}
