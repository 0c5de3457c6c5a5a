using System.Collections;

namespace GutRush.Game.Npc;

/// <summary>
/// A character moved by script: walks paths of points placed in the level, stops where the level
/// wants something to happen, faces a target, scales with depth and changes rooms. On "Player" it
/// performs the hero's scripted walks, and the hero's input stays frozen while one runs.
/// </summary>
public partial class NPCController : Component
{
    private const string ScaleNodeSuffix = " -scale-control";
    // Walks that arrive the moment they start can chain without end (a repeating path of no
    // length); past this many in one go the chain is cut instead of the stack.
    private const int MaxChainedWalks = 128;

    private static readonly int SpeedId = Animator.ParameterId("speed");

    public float walkSpeed;
    public bool isRepeat;
    public bool isLeftOnStart;
    public bool randomDrink;
    public bool randomLaugh;
    public bool randomPlay;
    public bool followWhenEnabled;
    public Transform?[] points = Array.Empty<Transform?>();
    public EventList?[] Actions = Array.Empty<EventList?>();
    public Transform? lookAt;
    public Vector3 offset;
    [RuntimeState] public PlayerController? playerController;
    [RuntimeState] public Routine? curRoutine;
    [RuntimeState] public SceneObject? scaleController;
    [RuntimeState] public bool freeze;
    [RuntimeState] public List<Transform> exclusivePoints = new();

    private Animator? animator;
    private int chainedWalks;

    private bool Walking => curRoutine != null && curRoutine.IsRunning;
    private SceneObject? ScaleNode => SceneObject.Exists(scaleController) ? scaleController : null;

    public NPCController()
    {
        // A walk and the one its arrival starts.
        for (int i = 0; i < 2; i++) walks.Add((ReserveRoutine(), new Walk(this)));
        drinkRoutine = ReserveRoutine();
        laughRoutine = ReserveRoutine();
        playRoutine = ReserveRoutine();
        drinkBody = new Idle(this, DrinkId);
        laughBody = new Idle(this, LaughId);
        playBody = new Idle(this, PlayId);
    }

    protected override void OnCreate() => animator = GetComponent<Animator>();

    protected override void OnEnable()
    {
        StartIdleRoutines();
        if (followWhenEnabled) FollowPath(0);
    }

    protected override void OnStart()
    {
        animator ??= GetComponent<Animator>();
        SetStartPose();
        playerController = GetComponent<PlayerController>();
        if (playerController != null) walkSpeed = playerController.walkSpeed;
        TurnOnStart();
    }

    protected override void OnUpdate()
    {
        if (exclusivePoints.Count > 0) FollowExclusive();
        TurnAtTarget();
    }

    protected override void OnDisable()
    {
        StopFollowPath();
        StopAllRoutines();
        Transform.LocalScale = Vector3.One;
    }

    // ---- walks ----

    public void FollowPath(int n = 1)
    {
        if (Walking || !IsPathPoint(n)) return;
        BeginWalk(n, true, null);
    }

    public void FollowPoint(int n)
    {
        if (Walking || !IsPathPoint(n)) return;
        BeginWalk(n, false, null);
    }

    public void AddExclusive(Transform dest) => exclusivePoints.Add(dest);

    public void FollowExclusive()
    {
        if (Walking || exclusivePoints.Count == 0) return;
        var dest = exclusivePoints[0];
        exclusivePoints.RemoveAt(0);
        if (dest != null) BeginWalk(0, false, dest);
    }

    public void StopFollowPath()
    {
        StopRoutine(curRoutine);
        curRoutine = null;
        SetSpeed(0f);
        ReleasePlayer();
    }

    public void LoadPath(Transform?[] newPoints) => points = newPoints ?? Array.Empty<Transform?>();

    /// <summary>Reverses the points in place; <see cref="Actions"/> keeps its order.</summary>
    public void ReversePath()
    {
        int n = points.Length;
        for (int i = 0; i < n / 2; i++) (points[i], points[n - 1 - i]) = (points[n - 1 - i], points[i]);
    }

    private bool IsPathPoint(int n)
    {
        if ((uint)n < (uint)points.Length && points[n] != null) return true;
        Runtime.Log.Warning($"NPCController on '{Name}': there is no path point {n} (the path has {points.Length}); the character stays.");
        return false;
    }

    private void BeginWalk(int point, bool isPath, Transform? destination)
    {
        if (chainedWalks >= MaxChainedWalks)
        {
            Runtime.Log.Warning($"NPCController on '{Name}': {MaxChainedWalks} walks arrived as soon as they started; the walk stops here.");
            SetSpeed(0f);
            ReleasePlayer();
            return;
        }
        chainedWalks++;
        try
        {
            // Its first step runs now and may already arrive (and start the next walk itself).
            var (handle, body) = TakeWalk();
            body.Begin(point, isPath, destination);
            var walk = StartRoutine(handle, body);
            if (walk.IsRunning) curRoutine = walk;
        }
        finally
        {
            chainedWalks--;
        }
    }

    // A walk's handle and body are the character's own, reused: a walk that arrives starts the
    // next from inside its own step, so one that is running, or in the middle of its step, is
    // never taken; another is made the first time two are needed at once.
    private readonly List<(Routine Handle, Walk Body)> walks = new(4);

    private (Routine, Walk) TakeWalk()
    {
        foreach (var w in walks)
            if (!w.Handle.IsRunning && !w.Body.Stepping) return w;
        var made = (ReserveRoutine(), new Walk(this));
        walks.Add(made);
        return made;
    }

    /// <summary>
    /// One walk to a point of the path (or to a queued destination): frozen while the character is,
    /// then a straight line there in game time with the depth scale following, and at the end the
    /// next point of a path or the point's event list.
    /// </summary>
    private sealed class Walk : IEnumerator
    {
        private readonly NPCController npc;
        private int point;
        private bool isPath;
        private Transform? destination;
        private int state;
        private Vector3 sourcePos, ownScale;
        private float curTime, timeForArrive2, curLocalScale, difference;
        private bool rescale;

        public Walk(NPCController npc) => this.npc = npc;

        /// <summary>Inside its own step: such a body is not taken for another walk.</summary>
        public bool Stepping { get; private set; }

        public object? Current => null;

        public void Begin(int point, bool isPath, Transform? destination)
        {
            this.point = point;
            this.isPath = isPath;
            this.destination = destination;
            state = 0;
        }

        public void Reset() => state = 0;

        public bool MoveNext()
        {
            Stepping = true;
            try
            {
                return Step();
            }
            finally
            {
                Stepping = false;
            }
        }

        private bool Step()
        {
            var t = npc.Transform;
            switch (state)
            {
                case 0:
                    if (npc.playerController != null) npc.playerController.freeze = true;
                    state = 1;
                    goto case 1;
                case 1:
                    if (npc.freeze) return true;
                    if (!Plan(t)) return false;
                    state = 2;
                    break;
                case 2:
                    curTime += npc.Time.Delta;
                    break;
                default:
                    return false;
            }

            if (curTime < timeForArrive2)
            {
                float k = Math.Clamp(curTime / timeForArrive2, 0f, 1f);
                float s = t.LossyScale.Y;
                // The destination is read anew each frame, so a moving one is followed.
                t.Position = sourcePos + (destination!.Position + npc.offset * s - sourcePos) * k;
                if (rescale) npc.ScaleFromStart(Lerp(curLocalScale, curLocalScale * difference, k), ownScale);
                return true;
            }
            state = 3;
            Arrive(t);
            return false;
        }

        private bool Plan(Transform t)
        {
            sourcePos = t.Position;
            if (destination != null)
            {
                // A queued destination runs no point's event list at the end.
                isPath = false;
                point = npc.Actions.Length;
            }
            else if ((uint)point < (uint)npc.points.Length && npc.points[point] != null)
            {
                destination = npc.points[point]!;
            }
            else
            {
                // The path changed under a walk that was waiting for the freeze to end.
                npc.Runtime.Log.Warning($"NPCController on '{npc.Name}': there is no path point {point} (the path has {npc.points.Length}); the character stays.");
                npc.curRoutine = null;
                npc.SetSpeed(0f);
                npc.ReleasePlayer();
                state = 3;
                return false;
            }

            curTime = 0f;
            float s = t.LossyScale.Y;
            float dx = destination.Position.X + npc.offset.X * s - sourcePos.X;
            if (dx > 0f) npc.SetSpeed(1f);
            else if (dx < 0f) npc.SetSpeed(-1f);

            float frameScale;
            var node = npc.ScaleNode;
            if (node != null)
            {
                curLocalScale = node.Transform.LocalScale.Y;
                frameScale = node.Transform.LossyScale.Y;
            }
            else
            {
                curLocalScale = 1f;
                frameScale = t.Parent?.LossyScale.Y ?? 1f;
            }
            // With the figures above, read once: SetScale bakes the old factor into the character's own
            // scale, so the walk puts that back each frame instead of letting the lerp compound.
            ownScale = t.LocalScale;
            float destScale = destination.LossyScale.Y;
            difference = destScale / frameScale;
            // The character covers walkSpeed × (mean of the two scales) world units per second.
            timeForArrive2 = npc.Magnitude2D(destination.Position + npc.offset * s - sourcePos) / npc.walkSpeed / ((frameScale + destScale) / 2f);
            rescale = !Approximately(difference, 1f);
            return true;
        }

        private void Arrive(Transform t)
        {
            var to = destination!;
            // Let go of the target: a finished walk keeps nothing of the level alive.
            destination = null;
            float s = t.LossyScale.Y;
            t.Position = to.Position + npc.offset * s;
            npc.ScaleFromStart(curLocalScale * difference, ownScale);
            npc.curRoutine = null;

            int p = point;
            bool path = isPath;
            var actions = npc.Actions;
            // A point with calls ends a path walk: its event list decides what comes next.
            if (p < actions.Length && actions[p] is { Count: > 0 }) path = false;
            p++;

            if (path)
            {
                if (p >= npc.points.Length)
                {
                    if (!npc.isRepeat)
                    {
                        npc.SetSpeed(0f);
                        npc.ReleasePlayer();
                        return;
                    }
                    p = 0;
                }
                npc.FollowPath(p);
                return;
            }

            npc.SetSpeed(0f);
            if (npc.exclusivePoints.Count > 0) npc.FollowExclusive();
            else npc.ReleasePlayer();
            if (p - 1 < npc.Actions.Length) npc.Actions[p - 1]?.Invoke();
        }
    }

    private void ReleasePlayer()
    {
        if (playerController != null) playerController.freeze = false;
    }

    // ---- facing ----

    public void SetTarget(Transform? target = null)
    {
        lookAt = target == Transform ? null : target;
        TurnAtTarget();
    }

    /// <summary>While <see cref="lookAt"/> is set, faces it: walking (maybe backwards) or standing.</summary>
    public void TurnAtTarget()
    {
        if (lookAt == null || animator == null) return;
        float d = lookAt.Position.X - Transform.Position.X;
        float m = MathF.Abs(animator.GetFloat(SpeedId)) > 0.5f ? 1f : 0.01f;
        animator.SetFloat(SpeedId, d > 0f ? m : -m);
    }

    public void AnimatorSpeed(float f) => SetSpeed(f);

    private void SetSpeed(float v) => animator?.SetFloat(SpeedId, v);

    // ---- placement ----

    /// <summary>Jumps to <paramref name="destination"/> plus the unscaled <see cref="offset"/>; a walk goes on.</summary>
    public void Teleport(Transform destination)
    {
        if (destination == null) return;
        Transform.Position = destination.Position + offset;
        SetScale(destination.LossyScale.Y);
    }

    public void SetWalkSpeed(float f) => walkSpeed = f < 0f ? walkSpeed * -f : f;

    public void DashZAxe(float f)
    {
        var p = Transform.Position;
        p.Z += f;
        Transform.Position = p;
    }

    public void Freeze(float time)
    {
        freeze = true;
        CallLater(nameof(Unfreeze), time);
    }

    public void Unfreeze() => freeze = false;

    /// <summary>The full length of <paramref name="v"/>, depth included.</summary>
    public float Magnitude2D(Vector3 v) => v.Length();

    /// <summary>
    /// Scales the character by <paramref name="s"/> through the scale node between it and its
    /// parent, named after it; 1 removes the node. Every re-parenting keeps world values.
    /// </summary>
    public void SetScale(float s)
    {
        var t = Transform;
        var node = ScaleNode;
        if (node != null)
        {
            t.SetParent(node.Transform.Parent, true);
            if (s == 1f)
            {
                Runtime.Destroy(node);
                scaleController = null;
                return;
            }
            // A walk rescales every frame: the node is made over as new rather than replaced.
            ResetNode(node.Transform);
        }
        else
        {
            if (s == 1f) return;
            node = Runtime.CreateObject(Name + ScaleNodeSuffix);
            node.Transform.Position = t.Position;
            node.Transform.SetParent(t.Parent, true);
            scaleController = node;
        }
        t.SetParent(node.Transform, true);
        if (!IsNodeName(node.Name)) node.Name = Name + ScaleNodeSuffix;
        node.Transform.LocalScale = new Vector3(s, s, s);
    }

    // The node's factor becomes f over the character's own scale as the walk found it, on the
    // side the character faces now (it may have turned since the walk began).
    private void ScaleFromStart(float f, Vector3 ownScale)
    {
        bool left = Transform.LocalScale.X < 0f;
        SetScale(f);
        float x = MathF.Abs(ownScale.X);
        Transform.LocalScale = new Vector3(left ? -x : x, ownScale.Y, ownScale.Z);
    }

    // As a node made just now: at the character, world rotation none, world scale 1, last child.
    private void ResetNode(Transform node)
    {
        var parent = node.Parent;
        var ps = parent?.LossyScale ?? Vector3.One;
        node.LocalScale = new Vector3(Inverse(ps.X), Inverse(ps.Y), Inverse(ps.Z));
        node.Rotation = Quaternion.Identity;
        node.Position = Transform.Position;
        if (parent != null) node.SetSiblingIndex(parent.ChildCount - 1);
    }

    private static float Inverse(float v) => v == 0f ? 0f : 1f / v;

    private bool IsNodeName(string n)
    {
        var own = Name;
        return n.Length == own.Length + ScaleNodeSuffix.Length && n.StartsWith(own, StringComparison.Ordinal) && n.EndsWith(ScaleNodeSuffix, StringComparison.Ordinal);
    }

    /// <summary>
    /// Moves the character into the room <paramref name="parent"/>, or, given its own object, out
    /// of its room one level up; a hidden room fades the character accordingly. World scale stays.
    /// </summary>
    public void SetParent(SceneObject parent)
    {
        var t = Transform;
        bool leaving = ReferenceEquals(parent, SceneObject);
        if (Name != "Player")
        {
            if (leaving)
            {
                var room = t.Parent?.SceneObject.GetComponent<RoomManager>();
                if (room == null)
                {
                    WarnNoRoom(t.Parent?.Name);
                    return;
                }
                if (!room.enable) room.EnableRoom(t);
            }
            else if (parent != null)
            {
                var room = parent.GetComponent<RoomManager>();
                if (room == null)
                {
                    WarnNoRoom(parent.Name);
                    return;
                }
                if (!room.enable) room.DisableRoom(t);
            }
        }

        var node = ScaleNode;
        Transform? newParent;
        if (parent != null && !leaving) newParent = parent.Transform;
        else if (node != null) newParent = node.Transform.Parent?.Parent;
        else newParent = t.Parent?.Parent;

        float a = node != null ? node.Transform.LossyScale.Y : t.LossyScale.Y;
        float b = newParent?.LossyScale.Y ?? 1f;
        SetScale(1f);
        t.SetParent(newParent, true);
        SetScale(a / b);
    }

    private void WarnNoRoom(string? room) =>
        Runtime.Log.Warning($"NPCController on '{Name}': '{room ?? "(no parent)"}' has no RoomManager; the character stays where it is.");

    // ---- arithmetic ----

    /// <summary>Equal up to a millionth of the larger value (or a few of the tiniest floats near zero).</summary>
    internal static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
