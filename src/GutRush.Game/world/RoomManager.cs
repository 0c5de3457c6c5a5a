namespace GutRush.Game.World;

/// <summary>
/// An interior: its sprites start hidden and fade in when the room is entered and out when it is
/// left. Sprites tagged "Outline" are left to their own components (their children still fade).
/// </summary>
public class RoomManager : Component
{
    private const string OutlineTag = "Outline";

    // One fade per sprite, across all rooms: a new fade takes over from the one still running,
    // so a character walking from one room into another is not pulled two ways at once. The
    // fades are plain entries each room steps once a frame, as a routine would be stepped: a
    // room entry fading a hundred sprites makes no garbage. The list belongs to the game.
    private struct Fading
    {
        public RoomManager Owner;
        public SpriteRenderer Sprite;
        public Color Start, Target;
        public float T, Total;
        public int Frame;   // the frame it started, when it has taken its first step
    }

    private sealed class FadeList
    {
        public readonly List<Fading> Items = new(256);
    }

    private List<Fading>? fades;
    private List<Fading> Fades => fades ??= Runtime.Services.Get<FadeList>().Items;

    /// <summary>The fades still held for <paramref name="owner"/>.</summary>
    internal static int FadesOf(RoomManager owner)
    {
        int n = 0;
        if (owner.fades != null)
            foreach (var f in owner.fades) if (f.Owner == owner) n++;
        return n;
    }

    [RuntimeState] public bool enable;
    public float appearanceTime = 0.5f;

    protected override void OnStart()
    {
        float keep = appearanceTime;
        appearanceTime = 0f;
        DisableRoom();
        appearanceTime = keep;
    }

    /// <summary>Fades in the sprites of <paramref name="parent"/> and its descendants (none: the whole room).</summary>
    public void EnableRoom(Transform? parent = null)
    {
        parent ??= Transform;
        if (parent == Transform) enable = true;
        FadeInTree(parent);
    }

    /// <summary>Fades out the sprites of <paramref name="parent"/> and its descendants (none: the whole room).</summary>
    public void DisableRoom(Transform? parent = null)
    {
        parent ??= Transform;
        if (parent == Transform) enable = false;
        FadeOutTree(parent);
    }

    // Children first on the way in, the parent first on the way out.
    private void FadeInTree(Transform t)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) FadeInTree(children[i]);
        Fade(t, 1f);
    }

    private void FadeOutTree(Transform t)
    {
        Fade(t, 0f);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) FadeOutTree(children[i]);
    }

    private void Fade(Transform t, float alpha)
    {
        var o = t.SceneObject;
        if (o.CompareTag(OutlineTag)) return;
        var sprite = o.GetComponent<SpriteRenderer>();
        if (sprite == null) return;
        for (int i = 0; i < Fades.Count; i++)
        {
            if (Fades[i].Sprite != sprite) continue;
            Fades.RemoveAt(i);
            break;
        }
        var target = sprite.Color;
        target.A = alpha;
        // No time, or nowhere to run a fade: the sprite takes its final colour now.
        if (appearanceTime <= 0f || !SceneObject.ActiveInHierarchy)
        {
            sprite.Color = target;
            return;
        }
        var start = sprite.Color;
        sprite.Color = Color.Lerp(start, target, 0f);
        Fades.Add(new Fading { Owner = this, Sprite = sprite, Start = start, Target = target, T = 0f, Total = appearanceTime, Frame = Time.FrameCount });
    }

    // After the frame's per-frame steps, where a routine of the room would have gone on.
    protected override void OnUpdate()
    {
        int frame = Time.FrameCount;
        float delta = Time.Delta;
        for (int i = 0; i < Fades.Count; i++)
        {
            var f = Fades[i];
            if (f.Owner != this || f.Frame == frame) continue;
            f.T += delta;
            if (f.T < f.Total)
            {
                f.Sprite.Color = Color.Lerp(f.Start, f.Target, f.T / f.Total);
                Fades[i] = f;
                continue;
            }
            f.Sprite.Color = f.Target;
            Fades.RemoveAt(i--);
        }
    }

    // Switched off, the room's fades stop where they are, as its routines did.
    protected override void OnDisable() => DropFades();

    // A scene unloading switches its objects off before it destroys them, and a trigger's exit
    // reaction may fade the room out after the room itself was switched off: a fade left then would
    // stay in the list for good, and every room of every later scene would walk past it each frame.
    protected override void OnDestroy() => DropFades();

    private void DropFades()
    {
        // A room that never faded has nothing to drop (and may be past its runtime by now).
        var list = fades;
        if (list == null) return;
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].Owner == this) list.RemoveAt(i);
    }
}
