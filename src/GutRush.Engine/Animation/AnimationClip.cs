using GutRush.Engine.Rendering;

namespace GutRush.Engine.Animation;

/// <summary>Which part of a transform a transform track drives (local values; rotation as Euler degrees).</summary>
public enum TransformProperty { Position, Rotation, Scale }

/// <summary>A key of a stepped track: the value holds from its time until the next key.</summary>
public readonly record struct StepKey<T>(float Time, T Value);

/// <summary>Sprites of the renderer at <see cref="Path"/>, switched at the key times.</summary>
public sealed class SpriteTrack
{
    internal readonly List<StepKey<Sprite?>> KeyList = new();
    internal SpriteTrack(string path) => Path = path;
    public string Path { get; }
    public IReadOnlyList<StepKey<Sprite?>> Keys => KeyList;
}

/// <summary>The active flag of the object at <see cref="Path"/>, switched at the key times.</summary>
public sealed class ActiveTrack
{
    internal readonly List<StepKey<bool>> KeyList = new();
    internal ActiveTrack(string path) => Path = path;
    public string Path { get; }
    public IReadOnlyList<StepKey<bool>> Keys => KeyList;
}

/// <summary>Local position, rotation or scale of the object at <see cref="Path"/>; a missing axis curve leaves that axis alone.</summary>
public sealed class TransformTrack
{
    internal TransformTrack(string path, TransformProperty property, Curve? x, Curve? y, Curve? z)
    {
        Path = path; Property = property; X = x; Y = y; Z = z;
    }

    public string Path { get; }
    public TransformProperty Property { get; }
    public Curve? X { get; }
    public Curve? Y { get; }
    public Curve? Z { get; }
}

/// <summary>A number member of a component of the object at <see cref="Path"/>, named "ComponentType.member" (members may chain: "A.b.c").</summary>
public sealed class FloatTrack
{
    internal FloatTrack(string path, string member, Curve curve)
    {
        Path = path; Member = member; Curve = curve;
    }

    public string Path { get; }
    public string Member { get; }
    public Curve Curve { get; }
}

/// <summary>A call of a method by name on the components of the animated object at a time of the clip.</summary>
public sealed record AnimationEvent(float Time, string Method, object? Argument);

/// <summary>
/// Changes to an object tree over time: sprite swaps, on/off switches, transform curves, number
/// fields of components and calls by name. Track paths are relative to the animated object
/// ("" is the object itself, "Тело/Рука" a grandchild). A clip is built once (the level data or
/// code) and is frozen as soon as something plays it; names resolve when it is bound to an object.
/// </summary>
public sealed class AnimationClip : IAsset
{
    private readonly List<SpriteTrack> sprites = new();
    private readonly List<ActiveTrack> actives = new();
    private readonly List<TransformTrack> transforms = new();
    private readonly List<FloatTrack> floats = new();
    private readonly List<AnimationEvent> events = new();
    private float? length;
    private bool frozen;

    public AnimationClip(string name = "clip", bool loop = false)
    {
        Name = name;
        Loop = loop;
    }

    public string Name { get; }
    public bool Loop { get; }
    public IReadOnlyList<SpriteTrack> SpriteTracks => sprites;
    public IReadOnlyList<ActiveTrack> ActiveTracks => actives;
    public IReadOnlyList<TransformTrack> TransformTracks => transforms;
    public IReadOnlyList<FloatTrack> FloatTracks => floats;
    /// <summary>Sorted by time; events at the same time keep the order they were added in.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;
    public bool IsFrozen => frozen;

    /// <summary>Seconds; unless set, the time of the last key or event.</summary>
    public float Length
    {
        get
        {
            if (length.HasValue) return length.Value;
            float end = 0f;
            foreach (var t in sprites) if (t.KeyList.Count > 0) end = MathF.Max(end, t.KeyList[^1].Time);
            foreach (var t in actives) if (t.KeyList.Count > 0) end = MathF.Max(end, t.KeyList[^1].Time);
            foreach (var t in transforms)
            {
                if (t.X != null) end = MathF.Max(end, t.X.EndTime);
                if (t.Y != null) end = MathF.Max(end, t.Y.EndTime);
                if (t.Z != null) end = MathF.Max(end, t.Z.EndTime);
            }
            foreach (var t in floats) end = MathF.Max(end, t.Curve.EndTime);
            if (events.Count > 0) end = MathF.Max(end, events[^1].Time);
            return end;
        }
        set
        {
            Edit();
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "A clip's length is a finite number of seconds, 0 or more.");
            length = value;
        }
    }

    public AnimationClip AddSprite(string path, float time, Sprite? sprite)
    {
        Edit();
        CheckTime(time);
        var track = sprites.Find(t => t.Path == path);
        if (track == null) sprites.Add(track = new SpriteTrack(path));
        InsertSorted(track.KeyList, new StepKey<Sprite?>(time, sprite));
        return this;
    }

    public AnimationClip AddActive(string path, float time, bool active)
    {
        Edit();
        CheckTime(time);
        var track = actives.Find(t => t.Path == path);
        if (track == null) actives.Add(track = new ActiveTrack(path));
        InsertSorted(track.KeyList, new StepKey<bool>(time, active));
        return this;
    }

    /// <summary>Drives one transform property of the object at <paramref name="path"/>; a second call for the same pair replaces the first.</summary>
    public AnimationClip SetTransform(string path, TransformProperty property, Curve? x, Curve? y, Curve? z)
    {
        Edit();
        if (x == null && y == null && z == null) throw new ArgumentException("A transform track needs a curve for at least one axis.");
        transforms.RemoveAll(t => t.Path == path && t.Property == property);
        transforms.Add(new TransformTrack(path, property, x, y, z));
        return this;
    }

    public AnimationClip SetPosition(string path, Curve? x, Curve? y, Curve? z = null) => SetTransform(path, TransformProperty.Position, x, y, z);
    public AnimationClip SetScale(string path, Curve? x, Curve? y, Curve? z = null) => SetTransform(path, TransformProperty.Scale, x, y, z);
    /// <summary>Euler degrees; for a side view usually only <paramref name="z"/>.</summary>
    public AnimationClip SetRotation(string path, Curve? x, Curve? y, Curve? z) => SetTransform(path, TransformProperty.Rotation, x, y, z);

    /// <summary>Drives a number member, "ComponentType.member", of a component of the object at <paramref name="path"/>.</summary>
    public AnimationClip SetFloat(string path, string member, Curve curve)
    {
        Edit();
        ArgumentNullException.ThrowIfNull(curve);
        int dot = member.IndexOf('.');
        if (dot <= 0 || dot == member.Length - 1)
            throw new ArgumentException($"'{member}' does not name a member as \"ComponentType.member\".", nameof(member));
        floats.RemoveAll(t => t.Path == path && t.Member == member);
        floats.Add(new FloatTrack(path, member, curve));
        return this;
    }

    /// <summary>Calls <paramref name="method"/> (with at most one constant argument) on the animated object's components.</summary>
    public AnimationClip AddEvent(float time, string method, object? argument = null)
    {
        Edit();
        CheckTime(time);
        if (string.IsNullOrEmpty(method)) throw new ArgumentException("An animation event needs a method name.", nameof(method));
        int i = events.Count;
        while (i > 0 && events[i - 1].Time > time) i--;
        events.Insert(i, new AnimationEvent(time, method, argument));
        return this;
    }

    /// <summary>Whether a number track could drive <paramref name="memberPath"/> ("field" or "field.sub") of components of <paramref name="componentType"/>; for checking level data.</summary>
    public static bool CanAnimate(Type componentType, string memberPath) =>
        OperationTable.For(componentType).NumberSetter(memberPath) != null;

    /// <summary>Resolves the tracks against an object; done once per animator or player instance.</summary>
    internal ClipBinding Bind(SceneObject root, Services.Log log, List<string>? heldWarnings = null)
    {
        frozen = true;
        return new ClipBinding(this, root, log, heldWarnings);
    }

    /// <summary>No more edits: a controller that uses the clip counts on its length.</summary>
    internal void Freeze() => frozen = true;

    private void Edit()
    {
        if (frozen) throw new InvalidOperationException($"The clip '{Name}' is already in use and cannot change.");
    }

    private static void CheckTime(float time)
    {
        if (!float.IsFinite(time) || time < 0f) throw new ArgumentOutOfRangeException(nameof(time), "Key times are finite seconds, 0 or more.");
    }

    private static void InsertSorted<T>(List<StepKey<T>> keys, StepKey<T> key)
    {
        int i = keys.Count;
        while (i > 0 && keys[i - 1].Time > key.Time) i--;
        keys.Insert(i, key);
    }

    public override string ToString() => $"AnimationClip({Name}, {Length}s{(Loop ? ", loop" : "")})";
}
