namespace GutRush.Engine.Animation;

/// <summary>One key of a curve: a value at a time, with the slopes it leaves and arrives with.</summary>
public readonly struct Keyframe
{
    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }

    public float Time { get; }
    public float Value { get; }
    /// <summary>Slope (value per second) arriving at this key; infinite means the segment before it holds.</summary>
    public float InTangent { get; }
    /// <summary>Slope (value per second) leaving this key; infinite means the segment after it holds.</summary>
    public float OutTangent { get; }

    public override string ToString() => $"({Time}, {Value}, in {InTangent}, out {OutTangent})";
}

/// <summary>
/// A value over time through keyframes, cubic Hermite between neighbouring keys and held at the
/// first and last value outside them. An empty curve is 0 everywhere.
/// </summary>
public sealed class Curve : IAsset
{
    private readonly Keyframe[] keys;

    public Curve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        foreach (var k in keys)
        {
            if (!float.IsFinite(k.Time) || !float.IsFinite(k.Value))
                throw new ArgumentException($"A key needs a finite time and value, not {k}.", nameof(keys));
        }
        // Stable, so keys given at the same time keep their order: a jump.
        var order = new int[keys.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) => keys[a].Time != keys[b].Time ? keys[a].Time.CompareTo(keys[b].Time) : a.CompareTo(b));
        this.keys = new Keyframe[order.Length];
        for (int i = 0; i < order.Length; i++) this.keys[i] = keys[order[i]];
    }

    public IReadOnlyList<Keyframe> Keys => keys;
    public int Length => keys.Length;
    public float StartTime => keys.Length > 0 ? keys[0].Time : 0f;
    public float EndTime => keys.Length > 0 ? keys[^1].Time : 0f;

    /// <summary>The same value everywhere.</summary>
    public static Curve Constant(float value) => new(new Keyframe(0f, value), new Keyframe(1f, value));

    /// <summary>The same value from <paramref name="t0"/> to <paramref name="t1"/> (and beyond, being held).</summary>
    public static Curve Constant(float t0, float t1, float value) => new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        if (t0 == t1) return new Curve(new Keyframe(t0, v1));
        float slope = (v1 - v0) / (t1 - t0);
        return new Curve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    /// <summary>From (t0, v0) to (t1, v1), starting and arriving with zero slope: smoothstep.</summary>
    public static Curve EaseInOut(float t0, float v0, float t1, float v1)
    {
        if (t0 == t1) return new Curve(new Keyframe(t0, v1));
        return new Curve(new Keyframe(t0, v0), new Keyframe(t1, v1));
    }

    /// <summary>The value at time <paramref name="t"/>; allocation-free.</summary>
    public float Evaluate(float t)
    {
        var k = keys;
        int n = k.Length;
        if (n == 0) return 0f;
        if (float.IsNaN(t) || t <= k[0].Time) return k[0].Value;
        if (t >= k[n - 1].Time) return k[n - 1].Value;

        // The last key at or before t; keys are few, but clips sample many curves a frame.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].Time <= t) lo = mid; else hi = mid;
        }
        ref readonly var a = ref k[lo];
        ref readonly var b = ref k[hi];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;

        float s = (t - a.Time) / dt;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    public override string ToString() => $"Curve({keys.Length} keys, {StartTime}..{EndTime})";
}
