namespace GutRush.SoundGen.Sfx;

/// <summary>Rats and pigeons.</summary>
public static class Critters
{
    /// <summary>Rat squeaks. Variant 0: three quick chirps; variant 1: one long "squeeeak" and a scurry of little feet.</summary>
    public static double[] RatSqueak(Kit k, int variant)
    {
        var r = k.Rng;
        var o = k.Silence(variant == 0 ? 0.34 : 0.7);
        if (variant == 0)
        {
            double[] at = [0, 0.1, 0.2];
            foreach (double a in at)
            {
                k.Mix(o, Chirp(k, 0.07, r.Range(3000, 3500), 900), a, r.Range(0.8, 1));
            }
        }
        else
        {
            k.Mix(o, Chirp(k, 0.2, 2800, 1500), 0);
            for (double a = 0.24; a < 0.62; a += r.Range(0.025, 0.045))
            {
                k.Mix(o, k.High(k.Noise(0.02, Env.Perc(0.0003, 0.002)), 3000), a, r.Range(0.15, 0.35));
            }
        }

        return o;
    }

    /// <summary>A pigeon takes off: wing claps that thin out as it flies away; variant 1 coos first.</summary>
    public static double[] PigeonFlaps(Kit k, int variant)
    {
        var r = k.Rng;
        double start = variant == 1 ? 0.34 : 0;
        var o = k.Silence(start + 1.05);
        if (variant == 1)
        {
            k.Mix(o, Coo(k), 0, 0.6);
        }

        double at = start, gap = 0.075;
        for (int i = 0; i < 11; i++)
        {
            double loud = DMath.Exp(-i * 0.16) * (i == 0 ? 1.2 : 1);
            var clap = k.Band(k.Noise(0.08, Env.Points(0, 0, 0.006, 1, 0.05, 0.15, 0.08, 0)), r.Range(800, 1300), 0.9);
            var whump = k.Low(k.Noise(0.08, Env.Points(0, 0, 0.01, 1, 0.06, 0)), 260);
            k.Mix(o, clap, at, loud);
            k.Mix(o, whump, at, loud * 0.9);
            at += gap + r.Range(-0.006, 0.006);
            gap += 0.003;
        }

        return o;
    }

    /// <summary>One squeak: a thin whistle arching in pitch with a fast flutter.</summary>
    private static double[] Chirp(Kit k, double dur, double f, double arch)
    {
        Curve pitch = t => (f + arch * DMath.Sin(DMath.Pi * DMath.Clamp01(t / dur))) * (1 + 0.04 * DMath.Sin(DMath.TwoPi * 38 * t));
        var amp = Env.Points(0, 0, 0.008, 1, dur * 0.7, 0.7, dur, 0);
        var o = k.Tone(dur, pitch, amp);
        k.Mix(o, k.Tone(dur, t => pitch(t) * 2, amp), 0, 0.15);
        return o;
    }

    /// <summary>"Rroo-coo": a throaty low whistle with a purring tremolo.</summary>
    private static double[] Coo(Kit k)
    {
        const double dur = 0.32;
        var pitch = Env.Points(0, 330, 0.1, 390, 0.2, 360, 0.32, 300);
        var shape = Env.Points(0, 0, 0.03, 1, 0.12, 0.6, 0.16, 0.9, 0.32, 0);
        Curve amp = t => shape(t) * (0.55 + 0.45 * DMath.Sin(DMath.TwoPi * 28 * t));
        var tone = k.Tone(dur, pitch, amp, Wave.Triangle);
        return k.Low(tone, 1000);
    }
}
