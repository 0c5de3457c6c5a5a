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
        move = StartRoutine(Move(positions[i]!));
    }

    private IEnumerator Move(Transform waypoint)
    {
        var t = Transform;
        var startPos = t.Position;
        var startScale = t.LocalScale;
        var startRot = t.Rotation;
        float p = 0f;
        while (p < 1f)
        {
            float k = Math.Clamp(curve != null ? curve.Evaluate(p) : p, 0f, 1f);
            // The waypoint is read anew each frame, so one that moves is followed.
            t.Position = startPos + (waypoint.Position - startPos) * k;
            t.LocalScale = startScale + (waypoint.LocalScale - startScale) * k;
            t.Rotation = Quaternion.Lerp(startRot, waypoint.Rotation, k);
            yield return null;
            p += Time.Delta / speed;
        }
        t.Position = waypoint.Position;
        t.LocalScale = waypoint.LocalScale;
        t.Rotation = waypoint.Rotation;
    }
}
