using System.Collections;

namespace GutRush.Game.World;

/// <summary>Glides its object to one of its waypoints: position, scale and rotation blended along <see cref="curve"/>.</summary>
public class MovingObject : Component
{
    public Curve? curve;
    public Transform?[] positions = Array.Empty<Transform?>();
    public int curPos;
    /// <summary>Seconds one move takes.</summary>
    public float speed = 1f;
    /// <summary>Run when <see cref="StepBy"/> starts a move: a lift's ride (the rider boards, the arrival waits).</summary>
    public EventList? onStep;
    /// <summary>Run when <see cref="StepBy"/> finds no waypoint that way: the top or the bottom floor.</summary>
    public EventList? onNoStep;

    private Routine? move;
    // Made with the object: a move started by an event makes no garbage.
    private readonly Routine glide;
    private readonly Glide glideBody;

    public MovingObject()
    {
        glide = ReserveRoutine();
        glideBody = new Glide(this);
    }

    protected override void OnStart() => SetPositionIndex(0);

    protected override void OnEnable()
    {
        StopMove();
        // Said once, by the start step's move, not again by every enabling.
        StartMove(curPos, warn: false);
    }

    public void SetPositionIndex(int i)
    {
        curPos = i;
        StopMove();
        StartMove(i);
    }

    /// <summary>
    /// Moves on by <paramref name="step"/> waypoints from the current one: a cabin's own up and down
    /// buttons, one floor a press, whichever floor it stands at.
    /// </summary>
    public void StepBy(int step)
    {
        int next = curPos + step;
        if (step == 0 || (uint)next >= (uint)positions.Length || positions[next] == null)
        {
            onNoStep?.Invoke();
            return;
        }
        SetPositionIndex(next);
        onStep?.Invoke();
    }

    /// <summary>Jumps onto <paramref name="dest"/> at once, ending any move.</summary>
    public void Teleport(Transform dest)
    {
        StopMove();
        if (dest == null) return;
        Transform.LocalScale = dest.LocalScale;
        Transform.Position = dest.Position;
        Transform.Rotation = dest.Rotation;
    }

    private void StopMove()
    {
        move?.Stop();
        move = null;
    }

    private void StartMove(int i, bool warn = true)
    {
        if ((uint)i >= (uint)positions.Length || positions[i] == null)
        {
            if (warn) Runtime.Log.Warning($"MovingObject on '{Name}' has no waypoint {i} (it has {positions.Length}).");
            return;
        }
        glideBody.Begin(positions[i]!);
        move = StartRoutine(glide, glideBody);
    }

    // One move to a waypoint: from where the object stands now, in 'speed' seconds along the curve.
    private sealed class Glide : IEnumerator
    {
        private readonly MovingObject owner;
        private Transform? waypoint;
        private Vector3 startPos, startScale;
        private Quaternion startRot;
        private float p;
        private bool started;

        public Glide(MovingObject owner) => this.owner = owner;
        public object? Current => null;

        public void Begin(Transform to)
        {
            waypoint = to;
            started = false;
        }

        public bool MoveNext()
        {
            var t = owner.Transform;
            var w = waypoint!;
            if (!started)
            {
                started = true;
                startPos = t.Position;
                startScale = t.LocalScale;
                startRot = t.Rotation;
                p = 0f;
            }
            else
            {
                p += owner.Time.Delta / owner.speed;
            }
            if (p < 1f)
            {
                var curve = owner.curve;
                float k = Math.Clamp(curve != null ? curve.Evaluate(p) : p, 0f, 1f);
                // The waypoint is read anew each frame, so one that moves is followed.
                t.Position = startPos + (w.Position - startPos) * k;
                t.LocalScale = startScale + (w.LocalScale - startScale) * k;
                t.Rotation = Quaternion.Lerp(startRot, w.Rotation, k);
                return true;
            }
            t.Position = w.Position;
            t.LocalScale = w.LocalScale;
            t.Rotation = w.Rotation;
            // A finished move keeps nothing of the level alive.
            waypoint = null;
            return false;
        }

        public void Reset() => started = false;
    }
}
