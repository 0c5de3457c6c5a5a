namespace GutRush.SoundGen;

/// <summary>A value over time, t in seconds from the start of a voice.</summary>
public delegate double Curve(double t);

/// <summary>Envelopes and pitch shapes.</summary>
public static class Env
{
    public static Curve Const(double v) => _ => v;

    /// <summary>Linear rise over <paramref name="attack"/>, then exponential decay with time constant <paramref name="tau"/>.</summary>
    public static Curve Perc(double attack, double tau) =>
        t => t < 0 ? 0 : t < attack ? t / attack : DMath.Exp(-(t - attack) / tau);

    /// <summary>Piecewise linear through (t0, v0, t1, v1, …); flat before the first and after the last point.</summary>
    public static Curve Points(params double[] tv)
    {
        if (tv.Length < 2 || tv.Length % 2 != 0)
        {
            throw new ArgumentException("points come in (time, value) pairs", nameof(tv));
        }

        return t =>
        {
            if (t <= tv[0])
            {
                return tv[1];
            }

            for (int i = 2; i < tv.Length; i += 2)
            {
                if (t <= tv[i])
                {
                    double u = (t - tv[i - 2]) / (tv[i] - tv[i - 2]);
                    return tv[i - 1] + (tv[i + 1] - tv[i - 1]) * u;
                }
            }

            return tv[^1];
        };
    }

    /// <summary>Exponential glide from one frequency to another over <paramref name="dur"/>, then held.</summary>
    public static Curve Glide(double from, double to, double dur)
    {
        double ln = DMath.Log(to / from);
        return t => from * DMath.Exp(ln * DMath.Clamp01(t / dur));
    }

    /// <summary>Glide with an ease-out shape: most of the move happens early.</summary>
    public static Curve GlideOut(double from, double to, double dur)
    {
        double ln = DMath.Log(to / from);
        return t =>
        {
            double u = DMath.Clamp01(t / dur);
            return from * DMath.Exp(ln * (1 - (1 - u) * (1 - u)));
        };
    }

    /// <summary>Vibrato on a frequency curve; the depth fades in after <paramref name="delay"/>.</summary>
    public static Curve Vibrato(Curve f, double rate, double depth, double delay = 0, double fadeIn = 0.0001) =>
        t =>
        {
            double d = t < delay ? 0 : depth * DMath.Clamp01((t - delay) / fadeIn);
            return f(t) * (1 + d * DMath.Sin(DMath.TwoPi * rate * t));
        };

    public static Curve Mul(Curve a, Curve b) => t => a(t) * b(t);

    /// <summary>Gate for sustained notes: attack, hold at 1 until <paramref name="gate"/>, then release.</summary>
    public static Curve Gate(double attack, double gate, double release) =>
        t => t < 0 ? 0 : t < attack ? t / attack : t < gate ? 1 : t < gate + release ? 1 - (t - gate) / release : 0;
}
