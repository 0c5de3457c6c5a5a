/*
 * Plays one animation clip on one object tree, writing sprites, active flags, transforms and
 * numeric members by time and calling methods as timed events. The constructor turns tracks and
 * events into five arrays, and one whose target is not found is left out with a warning. After
 * that, Advance works out the local time, has Apply write the values and then has Fire call the
 * event methods. No playback position is kept here, so the caller must pass each step's end as the
 * next step's start, or events are missed or repeated. Apply alone shows a pose without firing
 * events.
 */
using GutRush.Engine.Rendering;
using GutRush.Engine.Services;

namespace GutRush.Engine.Animation;

/// <summary>
/// A clip resolved against one object tree: targets, setters and event receivers are found
/// here once, and sampling then only reads curves and writes values.
/// </summary>
internal sealed class ClipBinding
{
    /// <summary>
    /// Keys is never empty here, nor in ActiveTarget, because the constructor skips such tracks;
    /// Step relies on that.
    /// </summary>
    private struct SpriteTarget { public SpriteRenderer Renderer; public List<StepKey<Sprite?>> Keys; }
    private struct ActiveTarget { public SceneObject Object; public List<StepKey<bool>> Keys; }
    private struct TransformTarget { public Transform Transform; public TransformTrack Track; }
    private struct FloatTarget { public Component Component; public Action<Component, float> Set; public Curve Curve; }
    /// <summary>
    /// Receivers and Calls run in parallel: Calls[r] was looked up for the type of Receivers[r], so
    /// the two must keep the same length and order.
    /// </summary>
    private struct EventTarget { public float Time; public object? Argument; public Component[] Receivers; public Action<Component, object?>[] Calls; public string Method; }

    private readonly SpriteTarget[] sprites;
    private readonly ActiveTarget[] actives;
    private readonly TransformTarget[] transforms;
    private readonly FloatTarget[] floats;
    private readonly EventTarget[] events;
    private readonly Log log;
    private readonly List<string>? held;

    /// <param name="heldWarnings">when given, what does not resolve is said there, for the caller to tell later</param>
    public ClipBinding(AnimationClip clip, SceneObject root, Log log, List<string>? heldWarnings = null)
    {
        Clip = clip;
        this.log = log;
        held = heldWarnings;
        Length = clip.Length;
        var where = $"clip '{clip.Name}' on '{root.Name}'";

        var s = new List<SpriteTarget>();
        foreach (var t in clip.SpriteTracks)
        {
            var o = Resolve(root, t.Path, where);
            // A path that does not resolve was already reported by Resolve. A track without keys
            // is dropped silently, since there would be no key for Step to pick.
            if (o == null || t.KeyList.Count == 0) continue;
            var r = o.GetComponent<SpriteRenderer>();
            if (r == null) { Warn($"Animation {where}: '{t.Path}' has no sprite renderer to swap sprites on."); continue; }
            s.Add(new SpriteTarget { Renderer = r, Keys = t.KeyList });
        }
        sprites = s.ToArray();

        var a = new List<ActiveTarget>();
        foreach (var t in clip.ActiveTracks)
        {
            var o = Resolve(root, t.Path, where);
            if (o != null && t.KeyList.Count > 0) a.Add(new ActiveTarget { Object = o, Keys = t.KeyList });
        }
        actives = a.ToArray();

        var tr = new List<TransformTarget>();
        foreach (var t in clip.TransformTracks)
        {
            var o = Resolve(root, t.Path, where);
            if (o != null) tr.Add(new TransformTarget { Transform = o.Transform, Track = t });
        }
        transforms = tr.ToArray();

        var f = new List<FloatTarget>();
        foreach (var t in clip.FloatTracks)
        {
            var o = Resolve(root, t.Path, where);
            if (o == null) continue;
            // Only the first dot splits, so "Light.color.r" gives the type "Light" and the member
            // "color.r".
            int dot = t.Member.IndexOf('.');
            string typeName = t.Member[..dot], member = t.Member[(dot + 1)..];
            Component? target = null;
            // The first live component in list order wins, and a base class name matches too.
            foreach (var c in o.Components)
                if (!c.IsDestroyed && IsNamed(c.GetType(), typeName)) { target = c; break; }
            if (target == null) { Warn($"Animation {where}: '{Show(t.Path)}' has no {typeName} for '{t.Member}'."); continue; }
            // Looked up on the component's actual type, so members declared below the named base
            // class can be found as well.
            var set = OperationTable.For(target.GetType()).NumberSetter(member);
            if (set == null) { Warn($"Animation {where}: {typeName} has no number member '{member}' that can be set."); continue; }
            f.Add(new FloatTarget { Component = target, Set = set, Curve = t.Curve });
        }
        floats = f.ToArray();

        var e = new List<EventTarget>();
        var receivers = new List<Component>();
        var calls = new List<Action<Component, object?>>();
        foreach (var ev in clip.Events)
        {
            receivers.Clear();
            calls.Clear();
            var argType = ev.Argument?.GetType();
            // Events reach components on the root only, not on its children. Several components
            // may answer the same event, and they are called in component order.
            foreach (var c in root.Components)
            {
                if (c.IsDestroyed) continue;
                var call = OperationTable.For(c.GetType()).Call(ev.Method, Reach.All, argType);
                if (call == null) continue;
                receivers.Add(c);
                calls.Add(call);
            }
            if (receivers.Count == 0)
            {
                Warn($"Animation {where}: no component has a method '{ev.Method}'{(argType == null ? "" : $" taking {argType.Name}")} for the event at {ev.Time}s.");
                continue;
            }
            e.Add(new EventTarget { Time = ev.Time, Argument = ev.Argument, Receivers = receivers.ToArray(), Calls = calls.ToArray(), Method = ev.Method });
        }
        events = e.ToArray();
    }

    /// <summary>True if <paramref name="type"/> or one of its bases is called <paramref name="name"/> (short or full name).</summary>
    private static bool IsNamed(Type type, string name)
    {
        // Stops before Component itself, so that name matches nothing and a track cannot bind to
        // an arbitrary component through it.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            if (t.Name == name || t.FullName == name) return true;
        return false;
    }

    public AnimationClip Clip { get; }
    public float Length { get; }
    public bool Loop => Clip.Loop;

    private SceneObject? Resolve(SceneObject root, string path, string where)
    {
        if (path.Length == 0 || path == ".") return root;
        var t = root.Transform.Find(path);
        if (t == null) Warn($"Animation {where}: no object at '{path}'.");
        return t?.SceneObject;
    }

    private void Warn(string text)
    {
        if (held != null) held.Add(text);
        else log.Warning(text);
    }

    private static string Show(string path) => path.Length == 0 ? "(self)" : path;

    /// <summary>
    /// Moves the clip from <paramref name="from"/> to <paramref name="to"/> (seconds since it
    /// began, not wrapped): applies the values at the new time, then fires the events passed
    /// on the way. <paramref name="first"/> also fires the events at the very start.
    /// </summary>
    public void Advance(float from, float to, bool first)
    {
        if (Loop && Length > 0f)
        {
            // Values are written once, for the end of the step, even if several laps passed. Doing
            // this before the events lets their handlers see the new pose.
            Apply(Wrap(to));
            if (events.Length == 0) return;
            // With Length 2, a step from 1.5 to 2.5 covers laps 0 and 1. Lap 0 fires (1.5, 2] and
            // lap 1 fires (-0.5, 0.5], where the negative start lets an event at time 0 fire on
            // the new lap.
            int c0 = (int)MathF.Floor(from / Length), c1 = (int)MathF.Floor(to / Length);
            // A huge step must not fire the events of every lap it skipped.
            if (c1 - c0 > 4) c0 = c1 - 4;
            for (int c = c0; c <= c1; c++)
            {
                float lo = from - c * Length, hi = MathF.Min(to - c * Length, Length);
                Fire(lo, hi, first && c == c0);
            }
        }
        else
        {
            // Clamping both ends makes a finished clip hold its last pose and fire nothing more:
            // with Length 2, a step from 1.9 to 2.3 fires (1.9, 2], and the next one (2, 2] is
            // empty. A looping clip of zero length also comes here, which avoids dividing by zero.
            float local = MathF.Min(to, Length);
            Apply(local);
            if (events.Length > 0) Fire(MathF.Min(from, Length), local, first);
        }
    }

    private float Wrap(float t)
    {
        // The remainder keeps the sign of t: for Length 2, -0.5 stays -0.5 and is lifted to 1.5.
        // Exactly Length wraps to 0, the start of the clip.
        float w = t % Length;
        return w < 0f ? w + Length : w;
    }

    /// <summary>
    /// Takes local time and does not wrap it. Targets destroyed since binding are skipped, and if
    /// two tracks of a kind drive the same value, the later one wins.
    /// </summary>
    public void Apply(float t)
    {
        for (int i = 0; i < sprites.Length; i++)
        {
            ref var s = ref sprites[i];
            if (!Component.Exists(s.Renderer)) continue;
            s.Renderer.Sprite = s.Keys[Step(s.Keys, t)].Value;
        }
        for (int i = 0; i < actives.Length; i++)
        {
            ref var a = ref actives[i];
            if (a.Object.IsDestroyed) continue;
            a.Object.SetActive(a.Keys[Step(a.Keys, t)].Value);
        }
        for (int i = 0; i < transforms.Length; i++)
        {
            ref var tt = ref transforms[i];
            var tr = tt.Transform;
            if (tr.SceneObject.IsDestroyed) continue;
            var track = tt.Track;
            switch (track.Property)
            {
                case TransformProperty.Position:
                    tr.LocalPosition = Sample(tr.LocalPosition, track, t);
                    break;
                case TransformProperty.Scale:
                    tr.LocalScale = Sample(tr.LocalScale, track, t);
                    break;
                default:
                    // The current angles are read only when an axis has no curve and must keep its
                    // value; with all three curves present, each component is overwritten anyway.
                    var euler = track.X != null && track.Y != null && track.Z != null
                        ? default
                        : tr.LocalEulerAngles;
                    tr.LocalRotation = MathUtil.FromEuler(Sample(euler, track, t));
                    break;
            }
        }
        for (int i = 0; i < floats.Length; i++)
        {
            ref var f = ref floats[i];
            if (f.Component.IsDestroyed) continue;
            f.Set(f.Component, f.Curve.Evaluate(t));
        }
    }

    /// <summary>
    /// Works on a copy of the vector, so axes without a curve return unchanged and the caller has
    /// to assign the result.
    /// </summary>
    private static System.Numerics.Vector3 Sample(System.Numerics.Vector3 v, TransformTrack track, float t)
    {
        if (track.X != null) v.X = track.X.Evaluate(t);
        if (track.Y != null) v.Y = track.Y.Evaluate(t);
        if (track.Z != null) v.Z = track.Z.Evaluate(t);
        return v;
    }

    /// <summary>The index of the key in force at <paramref name="t"/>: the last one at or before it, else the first.</summary>
    private static int Step<T>(List<StepKey<T>> keys, float t)
    {
        // Needs keys in ascending time. For keys at 0, 0.5 and 1 with t = 0.7, it steps back from
        // index 2 to 1. Among keys at the same time the last one wins.
        int i = keys.Count - 1;
        while (i > 0 && keys[i].Time > t) i--;
        return i;
    }

    /// <summary>Fires the events with <paramref name="lo"/> &lt; time ≤ <paramref name="hi"/> (or ≥ lo when inclusive).</summary>
    private void Fire(float lo, float hi, bool inclusive)
    {
        for (int i = 0; i < events.Length; i++)
        {
            ref var e = ref events[i];
            // Ending the scan here relies on the events being in ascending time, the order taken
            // over from the clip.
            if (e.Time > hi) break;
            // The start is excluded because the previous step already fired events at exactly that
            // time.
            if (e.Time < lo || (e.Time == lo && !inclusive)) continue;
            for (int r = 0; r < e.Receivers.Length; r++)
            {
                var c = e.Receivers[r];
                // Checked right before each call, since an earlier handler may have destroyed this
                // receiver.
                if (!Component.Exists(c)) continue;
                try
                {
                    e.Calls[r](c, e.Argument);
                }
                catch (Exception ex)
                {
                    // A throwing handler is logged and the loop goes on, so the remaining
                    // receivers and events still get their calls. This goes straight to the log,
                    // even when binding warnings were held back.
                    log.Error($"Animation event {c.GetType().Name}.{e.Method} of clip '{Clip.Name}' failed: {ex}", ex);
                }
            }
        }
    }
}
