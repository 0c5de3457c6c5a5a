namespace GutRush.Game.Player;

/// <summary>
/// The best run's hero, drawn see-through a little behind the hero: a copy of the hero's sprites
/// made once with the scene, placed each frame where the best run's hero stood at that level time.
/// It has no colliders, so it touches nothing and triggers nothing; its parts take the hero's
/// current pose, its place and side are the recording's.
/// </summary>
public class GhostView : Component
{
    /// <summary>How opaque the ghost is.</summary>
    public const float Alpha = 0.4f;
    /// <summary>How far behind the hero it sits (world z is depth: more is farther).</summary>
    public const float DepthBehind = 0.05f;
    // A pale blue wash so it does not read as a second hero.
    private static readonly Color Tint = new(0.75f, 0.85f, 1f, Alpha);

    private Transform? hero;
    private Transform[] from = [];
    private Transform[] to = [];
    private SpriteRenderer?[] fromSprite = [];
    private SpriteRenderer?[] toSprite = [];
    private float[] times = [];
    private Vector2[] places = [];
    private bool[] left = [];
    private int at;

    /// <summary>Where the ghost was put last.</summary>
    public Vector2 Place { get; private set; }

    /// <summary>The points of the track.</summary>
    public int Count => times.Length;

    /// <summary>Mirrors <paramref name="heroRoot"/>'s sprite tree (its canvases and colliders stay out) and takes the track: level times, rising, with the places and sides.</summary>
    public void Build(Transform heroRoot, float[] levelTimes, Vector2[] positions, bool[] facingLeft)
    {
        hero = heroRoot;
        times = levelTimes;
        places = positions;
        left = facingLeft;
        at = 0;
        var src = new List<Transform>();
        var dst = new List<Transform>();
        Transform.LocalScale = heroRoot.LocalScale;
        Transform.LocalRotation = heroRoot.LocalRotation;
        Mirror(heroRoot, Transform, src, dst);
        from = [.. src];
        to = [.. dst];
        fromSprite = new SpriteRenderer?[from.Length];
        toSprite = new SpriteRenderer?[from.Length];
        for (int i = 0; i < from.Length; i++)
        {
            fromSprite[i] = from[i].SceneObject.GetComponent<SpriteRenderer>();
            if (fromSprite[i] != null) toSprite[i] = to[i].SceneObject.AddComponent<SpriteRenderer>();
        }

        Show(0f);
    }

    private void Mirror(Transform source, Transform copy, List<Transform> src, List<Transform> dst)
    {
        src.Add(source);
        dst.Add(copy);
        var children = source.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.SceneObject.GetComponent<Canvas>() != null) continue;
            // Named apart from the hero's parts: whatever looks a part up by name finds the hero's.
            var made = Runtime.CreateObject("Ghost " + child.SceneObject.Name, copy);
            Mirror(child, made.Transform, src, dst);
        }
    }

    /// <summary>Puts the ghost where the best run's hero was at <paramref name="levelTime"/> (the last place after its end) in the hero's current pose.</summary>
    public void Show(float levelTime)
    {
        if (hero == null || times.Length == 0) return;
        // Time only runs forward in a run; a step back (a new track) starts the search over.
        if (at > 0 && times[at] > levelTime) at = 0;
        while (at + 1 < times.Length && times[at + 1] <= levelTime) at++;
        Vector2 p = places[at];
        if (at + 1 < times.Length && levelTime > times[at])
        {
            float span = times[at + 1] - times[at];
            if (span > 0f) p = Vector2.Lerp(places[at], places[at + 1], Math.Clamp((levelTime - times[at]) / span, 0f, 1f));
        }

        Place = p;
        var h = hero.Position;
        Transform.Position = new Vector3(p.X, p.Y, h.Z + DepthBehind);
        var s = hero.LocalScale;
        float x = MathF.Abs(s.X);
        Transform.LocalScale = new Vector3(left[at] ? -x : x, s.Y, s.Z);
        // The root's own pose is the recording's; the parts below follow the hero's.
        for (int i = 1; i < from.Length; i++)
        {
            var a = from[i];
            var b = to[i];
            b.LocalPosition = a.LocalPosition;
            b.LocalRotation = a.LocalRotation;
            b.LocalScale = a.LocalScale;
            b.SceneObject.SetActive(a.SceneObject.ActiveSelf);
        }

        for (int i = 0; i < from.Length; i++)
        {
            var sa = fromSprite[i];
            var sb = toSprite[i];
            if (sa == null || sb == null) continue;
            sb.Sprite = sa.Sprite;
            sb.FlipX = sa.FlipX;
            sb.FlipY = sa.FlipY;
            sb.DrawMode = sa.DrawMode;
            sb.Size = sa.Size;
            sb.SortingOrder = sa.SortingOrder;
            var c = sa.Color;
            sb.Color = new Color(c.R * Tint.R, c.G * Tint.G, c.B * Tint.B, c.A * Tint.A);
            sb.Enabled = sa.Enabled;
        }
    }
}
