using System.Runtime.CompilerServices;

namespace GutRush.Game.Player;

/// <summary>What the best run's hero was doing in a frame, as a kept run stores it (the numbers are the file's).</summary>
public enum GhostPose : byte
{
    Stand = 0,
    Walk = 1,
    /// <summary>On a toilet, tapping.</summary>
    Sit = 2,
    /// <summary>Using something (the hand's reach).</summary>
    Use = 3,
    /// <summary>Bumping into a side it may not walk to.</summary>
    Turn = 4,
    /// <summary>Standing, worried: the countdown's last quarter.</summary>
    Alarm = 5,
    Victory = 6,
}

/// <summary>
/// The best run's hero, drawn see-through a little behind the hero: a copy of the hero's sprites
/// made once with the scene, placed each frame where the best run's hero stood at that level time
/// and posed by an animator of its own as that hero was posed then. It has no colliders, so it
/// touches nothing and triggers nothing.
/// </summary>
public class GhostView : Component
{
    /// <summary>How opaque the ghost is.</summary>
    public const float Alpha = 0.4f;
    /// <summary>How far behind the hero it sits (world z is depth: more is farther).</summary>
    public const float DepthBehind = 0.05f;
    /// <summary>What the ghost's parts are called: the hero's part names behind this.</summary>
    public const string PartPrefix = "Ghost ";
    public const GhostPose LastPose = GhostPose.Victory;
    // A pale blue wash so it does not read as a second hero.
    private static readonly Color Tint = new(0.75f, 0.85f, 1f, Alpha);

    private static readonly int SpeedId = Animator.ParameterId("speed");
    private static readonly int PoopId = Animator.ParameterId("poop");
    private static readonly int ActionId = Animator.ParameterId("action");
    private static readonly int TurnLeftId = Animator.ParameterId("turnLeft");
    private static readonly int AlarmId = Animator.ParameterId("alarm");
    private static readonly int VictoryId = Animator.ParameterId("victory");

    // One ghost controller per hero controller: a level loaded again reuses it.
    private static readonly ConditionalWeakTable<AnimationController, AnimationController> Controllers = new();

    private Transform? hero;
    private Animator? animator;
    private float[] times = [];
    private Vector2[] places = [];
    private bool[] left = [];
    private GhostPose[] poses = [];
    private int at;
    private GhostPose posed;
    private bool everPosed;

    /// <summary>Where the ghost was put last.</summary>
    public Vector2 Place { get; private set; }

    /// <summary>The pose the ghost was given last.</summary>
    public GhostPose Pose => posed;

    /// <summary>The points of the track.</summary>
    public int Count => times.Length;

    /// <summary>
    /// Copies <paramref name="heroRoot"/>'s sprite tree (its canvases and colliders stay out) as it looks now, gives it the
    /// hero's animations, and takes the track: level times, rising, with the places, sides and poses.
    /// </summary>
    public void Build(Transform heroRoot, float[] levelTimes, Vector2[] positions, bool[] facingLeft, GhostPose[] track)
    {
        hero = heroRoot;
        times = levelTimes;
        places = positions;
        left = facingLeft;
        poses = track;
        at = 0;
        everPosed = false;
        Transform.LocalScale = heroRoot.LocalScale;
        Transform.LocalRotation = heroRoot.LocalRotation;
        Copy(heroRoot, Transform);
        var source = heroRoot.SceneObject.GetComponent<Animator>()?.Controller;
        if (source != null)
        {
            animator = AddComponent<Animator>();
            animator.Controller = Controllers.GetValue(source, GhostController);
        }

        Show(0f);
    }

    private void Copy(Transform source, Transform copy)
    {
        var sprite = source.SceneObject.GetComponent<SpriteRenderer>();
        if (sprite != null)
        {
            var made = copy.SceneObject.AddComponent<SpriteRenderer>();
            made.Sprite = sprite.Sprite;
            made.FlipX = sprite.FlipX;
            made.FlipY = sprite.FlipY;
            made.DrawMode = sprite.DrawMode;
            made.Size = sprite.Size;
            made.SortingOrder = sprite.SortingOrder;
            var c = sprite.Color;
            made.Color = new Color(c.R * Tint.R, c.G * Tint.G, c.B * Tint.B, c.A * Tint.A);
            made.Enabled = sprite.Enabled;
        }

        var children = source.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child.SceneObject.GetComponent<Canvas>() != null) continue;
            // Named apart from the hero's parts: whatever looks a part up by name finds the hero's.
            var made = Runtime.CreateObject(PartPrefix + child.SceneObject.Name, copy);
            var t = made.Transform;
            t.LocalPosition = child.LocalPosition;
            t.LocalRotation = child.LocalRotation;
            t.LocalScale = child.LocalScale;
            Copy(child, t);
            made.SetActive(child.SceneObject.ActiveSelf);
        }
    }

    /// <summary>
    /// The hero's controller for the ghost's parts: the same parameters, states and transitions, its
    /// clips' paths on the ghost's part names, and no clip events (a ghost makes no sound and calls nothing).
    /// </summary>
    public static AnimationController GhostController(AnimationController source)
    {
        var c = new AnimationController(PartPrefix + source.Name);
        foreach (var p in source.Parameters) c.AddParameter(p.Name, p.Type, p.DefaultValue);
        var clips = new Dictionary<AnimationClip, AnimationClip>();
        foreach (var s in source.States)
        {
            AnimationClip? clip = null;
            if (s.Clip != null && !clips.TryGetValue(s.Clip, out clip)) clips[s.Clip] = clip = GhostClip(s.Clip);
            var state = c.AddState(s.Name, clip, s.Speed);
            foreach (var t in s.Transitions) CopyTransition(t, state.AddTransition(t.Destination));
        }

        foreach (var t in source.AnyStateTransitions) CopyTransition(t, c.AddAnyStateTransition(t.Destination));
        if (source.DefaultState != null) c.SetDefaultState(source.DefaultState);
        return c;
    }

    private static void CopyTransition(AnimatorTransition from, AnimatorTransition to)
    {
        foreach (var k in from.Conditions) to.When(k.Parameter, k.Mode, k.Threshold);
        if (from.HasExitTime) to.WithExitTime(from.ExitTime);
        if (from.CanTransitionToSelf) to.AllowSelf();
    }

    private static AnimationClip GhostClip(AnimationClip source)
    {
        var c = new AnimationClip(PartPrefix + source.Name, source.Loop);
        foreach (var t in source.SpriteTracks)
            foreach (var k in t.Keys) c.AddSprite(GhostPath(t.Path), k.Time, k.Value);
        foreach (var t in source.ActiveTracks)
            foreach (var k in t.Keys) c.AddActive(GhostPath(t.Path), k.Time, k.Value);
        foreach (var t in source.TransformTracks) c.SetTransform(GhostPath(t.Path), t.Property, t.X, t.Y, t.Z);
        foreach (var t in source.FloatTracks) c.SetFloat(GhostPath(t.Path), t.Member, t.Curve);
        c.Length = source.Length;
        return c;
    }

    /// <summary>A part's path below the hero as the same part's below the ghost ("Тело/Рука" → "Ghost Тело/Ghost Рука").</summary>
    public static string GhostPath(string path) =>
        path.Length == 0 || path == "." ? path : PartPrefix + path.Replace("/", "/" + PartPrefix, StringComparison.Ordinal);

    /// <summary>The pose of a state of the character controller; the states a hero never plays read as standing.</summary>
    public static GhostPose PoseOf(string? state) => state switch
    {
        "walk" or "run" => GhostPose.Walk,
        "poop" => GhostPose.Sit,
        "action" => GhostPose.Use,
        "turn" => GhostPose.Turn,
        "alarm" => GhostPose.Alarm,
        "victory" => GhostPose.Victory,
        _ => GhostPose.Stand,
    };

    /// <summary>Puts the ghost where the best run's hero was at <paramref name="levelTime"/> (the last place after its end), posed as it was then.</summary>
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
        Take(poses[at], left[at]);
    }

    // The ghost's animator takes the pose through the parameters the hero's components set, so
    // it moves between the states as the hero's did; a use or a bump is a trigger, set as it begins.
    private void Take(GhostPose pose, bool facingLeft)
    {
        var a = animator;
        bool fresh = !everPosed || pose != posed;
        everPosed = true;
        posed = pose;
        if (a == null) return;
        a.SetFloat(SpeedId, pose == GhostPose.Walk ? (facingLeft ? -1f : 1f) : 0f);
        a.SetBool(PoopId, pose == GhostPose.Sit);
        a.SetBool(AlarmId, pose == GhostPose.Alarm);
        a.SetBool(VictoryId, pose == GhostPose.Victory);
        if (!fresh) return;
        if (pose == GhostPose.Use) a.SetTrigger(ActionId);
        else a.ResetTrigger(ActionId);
        if (pose == GhostPose.Turn) a.SetTrigger(TurnLeftId);
        else a.ResetTrigger(TurnLeftId);
    }
}
