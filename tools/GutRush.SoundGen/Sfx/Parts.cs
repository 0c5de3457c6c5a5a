namespace GutRush.SoundGen.Sfx;

/// <summary>Small building blocks the effects are assembled from.</summary>
public static class Parts
{
    /// <summary>A short burst of band-limited noise: the attack of clicks, taps and knocks.</summary>
    public static double[] Click(Kit k, double fc, double q, double tau, double dur = 0)
    {
        dur = dur > 0 ? dur : tau * 8 + 0.002;
        return k.Band(k.Noise(dur, Env.Perc(0.0004, tau)), fc, q);
    }

    /// <summary>A sine that drops in pitch as it dies: the body of a thud.</summary>
    public static double[] Thump(Kit k, double f0, double f1, double tau, double glide = 0)
    {
        double dur = tau * 7;
        return k.Tone(dur, Env.GlideOut(f0, f1, glide > 0 ? glide : tau * 2), Env.Perc(0.0015, tau));
    }

    /// <summary>Glockenspiel-like bar: slightly inharmonic partials, the upper ones die first.</summary>
    public static double[] Bell(Kit k, double f, double tau)
    {
        double dur = tau * 6;
        return k.Partials(dur, Env.Const(f), Env.Perc(0.0015, 1e9),
            new Partial(1, 1, tau), new Partial(2.76, 0.35, tau * 0.35), new Partial(5.40, 0.15, tau * 0.15), new Partial(8.93, 0.06, tau * 0.08));
    }

    /// <summary>Soft wooden bar, rounder than the bell.</summary>
    public static double[] Marimba(Kit k, double f, double tau)
    {
        double dur = tau * 6;
        return k.Partials(dur, Env.Const(f), Env.Perc(0.002, 1e9),
            new Partial(1, 1, tau), new Partial(3.93, 0.3, tau * 0.25), new Partial(9.2, 0.08, tau * 0.08));
    }

    /// <summary>A water bubble: a sine whose pitch rises as the bubble closes, the core of plops and gurgles.</summary>
    public static double[] Bubble(Kit k, double f0, double rise, double tau)
    {
        double dur = tau * 6;
        // the rise levels off after two time constants, by when the bubble is nearly silent anyway
        return k.Tone(dur, t => f0 * (1 + rise * Math.Min(t / tau, 2)), Env.Perc(0.002, tau));
    }

    /// <summary>Air moving past: band noise whose centre sweeps from <paramref name="f0"/> to <paramref name="f1"/>.</summary>
    public static double[] Whoosh(Kit k, double dur, double f0, double f1, double q, double peakAt = 0.5)
    {
        var n = k.Noise(dur, Env.Points(0, 0, dur * peakAt, 1, dur, 0));
        return k.Band(n, Env.Glide(f0, f1, dur), q);
    }

    /// <summary>A knuckle or a door on wood: a click rung through a few low wooden modes.</summary>
    public static double[] Knock(Kit k, double pitch, double hardness)
    {
        var exc = k.Noise(0.15, Env.Perc(0.0005, 0.004 / hardness));
        var body = k.Resonate(exc,
            new Mode(pitch, 7, 1), new Mode(pitch * 2.17, 8, 0.6), new Mode(pitch * 4.6, 10, 0.25 * hardness));
        var thump = Thump(k, pitch * 0.7, pitch * 0.55, 0.02);
        var o = new double[body.Length];
        k.Mix(o, body, 0);
        k.Mix(o, thump, 0, 0.6);
        return o;
    }

    /// <summary>A small metal part clacking: a door handle, a latch, a bolt.</summary>
    public static double[] Clack(Kit k, double f, double tau)
    {
        var exc = k.Noise(tau * 8, Env.Perc(0.0003, 0.002));
        return k.Resonate(exc, new Mode(f, 14, 1), new Mode(f * 1.73, 16, 0.7), new Mode(f * 2.91, 18, 0.45), new Mode(f * 4.2, 20, 0.2));
    }

    /// <summary>A rubbery squeak: a buzzy tone through a formant that follows its pitch.</summary>
    public static double[] Squeak(Kit k, double dur, Curve pitch, Curve amp, double formant = 2)
    {
        var buzz = k.Tone(dur, pitch, amp, Wave.Square);
        var shaped = k.Band(buzz, t => pitch(t) * formant, 2.5);
        var core = k.Tone(dur, pitch, amp);
        var o = new double[core.Length];
        k.Mix(o, shaped, 0, 0.8);
        k.Mix(o, core, 0, 0.6);
        return o;
    }
}
