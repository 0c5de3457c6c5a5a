using System.Collections;

namespace GutRush.Engine;

/// <summary>Something a routine can yield and wait on until it is done (a web request, say).</summary>
public interface IWaitable
{
    bool IsDone { get; }
}

/// <summary>
/// A wait of game seconds (stands still at time scale 0) or of real seconds. Components take
/// theirs from <see cref="Component.WaitFor"/>, which reuses the runtime's; <see cref="For"/>
/// makes a new one.
/// </summary>
public sealed class Wait
{
    public Wait(float seconds, bool realTime = false)
    {
        Seconds = seconds;
        RealTime = realTime;
    }

    public float Seconds { get; internal set; }
    public bool RealTime { get; internal set; }

    public static Wait For(float seconds) => new(seconds);
    public static Wait ForReal(float seconds) => new(seconds, realTime: true);
}

/// <summary>A running timed routine; stop it through its handle.</summary>
public sealed class Routine : IWaitable
{
    internal IEnumerator? Body;
    internal readonly Component Owner;
    internal long ResumeAt;
    internal WaitKind Kind;
    internal IWaitable? Awaited;
    internal int LastStepFrame;
    internal bool Listed;   // in the scheduler's list (a stopped one stays there until the next pass)

    internal Routine(Component owner, IEnumerator? body)
    {
        Owner = owner;
        Body = body;
    }

    public bool IsRunning => Body != null;
    public bool IsDone => Body == null;

    public void Stop()
    {
        Body = null;
        Awaited = null;
    }
}

internal enum WaitKind { Frame, GameTime, RealTime, Waitable }

/// <summary>Steps every routine once per frame, after the per-frame steps.</summary>
public sealed class RoutineScheduler
{
    private readonly Runtime runtime;
    private readonly List<Routine> routines = new();
    // Waits are read the moment they are yielded, so a small ring of reused instances keeps
    // routines from allocating on every wait. One ring per runtime: games never share one.
    private readonly Wait[] waits = new Wait[16];
    private int nextWait;

    internal RoutineScheduler(Runtime runtime)
    {
        this.runtime = runtime;
        for (int i = 0; i < waits.Length; i++) waits[i] = new Wait(0f);
    }

    /// <summary>A reused wait of game seconds, good until it is yielded.</summary>
    public Wait WaitFor(float seconds) => TakeWait(seconds, false);

    /// <summary>A reused wait of real seconds, good until it is yielded.</summary>
    public Wait WaitForReal(float seconds) => TakeWait(seconds, true);

    private Wait TakeWait(float seconds, bool real)
    {
        var w = waits[nextWait];
        nextWait = (nextWait + 1) & (waits.Length - 1);
        w.Seconds = seconds;
        w.RealTime = real;
        return w;
    }

    public int Count => routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (!owner.SceneObject.ActiveInHierarchy)
        {
            runtime.Log.Warning($"Routine not started: '{owner.Name}' is inactive.");
            r.Stop();
            return r;
        }
        (owner.Routines ??= new List<Routine>(2)).Add(r);
        routines.Add(r);
        r.Listed = true;
        r.LastStepFrame = runtime.Time.FrameCount;
        Advance(r);
        return r;
    }

    /// <summary>Runs <paramref name="body"/> on a reserved handle, stopping what it ran; its first step runs now.</summary>
    internal Routine Restart(Routine r, IEnumerator body)
    {
        r.Stop();
        var owner = r.Owner;
        if (!owner.SceneObject.ActiveInHierarchy)
        {
            runtime.Log.Warning($"Routine not started: '{owner.Name}' is inactive.");
            return r;
        }
        r.Body = body;
        var mine = owner.Routines ??= new List<Routine>(2);
        if (!mine.Contains(r)) mine.Add(r);
        if (!r.Listed)
        {
            routines.Add(r);
            r.Listed = true;
        }
        r.LastStepFrame = runtime.Time.FrameCount;
        Advance(r);
        return r;
    }

    internal void Step()
    {
        int frame = runtime.Time.FrameCount;
        int write = 0;
        // Routines started during this pass are appended and already took their first step.
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.Body != null && r.LastStepFrame != frame && IsDue(r))
            {
                r.LastStepFrame = frame;
                var probe = runtime.Probe;
                var body = r.Body;
                probe?.Begin();
                Advance(r);
                probe?.End("routine", r.Owner, body);
            }
            if (r.Body != null)
            {
                routines[write++] = r;
            }
            else
            {
                r.Listed = false;
                r.Owner.Routines?.Remove(r);
            }
        }
        if (write < routines.Count) routines.RemoveRange(write, routines.Count - write);
    }

    private bool IsDue(Routine r) => r.Kind switch
    {
        WaitKind.Frame => true,
        WaitKind.GameTime => runtime.Time.Ticks >= r.ResumeAt,
        WaitKind.RealTime => runtime.Time.RealTicks >= r.ResumeAt,
        WaitKind.Waitable => r.Awaited == null || r.Awaited.IsDone,
        _ => true,
    };

    private void Advance(Routine r)
    {
        var body = r.Body!;
        bool more;
        try
        {
            more = body.MoveNext();
        }
        catch (Exception e)
        {
            runtime.Log.Error($"Routine of {r.Owner} failed: {e}", e);
            more = false;
        }
        if (!more || r.Body == null)
        {
            r.Stop();
            return;
        }
        switch (body.Current)
        {
            case null:
                r.Kind = WaitKind.Frame;
                break;
            case Wait w when w.RealTime:
                r.Kind = WaitKind.RealTime;
                r.ResumeAt = runtime.Time.RealDueIn(w.Seconds);
                break;
            case Wait w:
                r.Kind = WaitKind.GameTime;
                r.ResumeAt = runtime.Time.DueIn(w.Seconds);
                break;
            case IWaitable waitable:
                r.Kind = WaitKind.Waitable;
                r.Awaited = waitable;
                break;
            case IEnumerator nested:
                r.Kind = WaitKind.Waitable;
                r.Awaited = Start(r.Owner, nested);
                break;
            default:
                r.Kind = WaitKind.Frame;
                break;
        }
    }

    internal void StopAll()
    {
        foreach (var r in routines)
        {
            r.Stop();
            r.Listed = false;
        }
        routines.Clear();
    }
}
