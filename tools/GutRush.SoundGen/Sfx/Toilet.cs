namespace GutRush.SoundGen.Sfx;

/// <summary>The toilet mini-game, told in cartoon props: porcelain, rubber squeaks, water.</summary>
public static class Toilet
{
    /// <summary>Sitting down: a quick swish, a cushioned "fwump" and the porcelain seat's "clonk".</summary>
    public static double[] Sit(Kit k)
    {
        var o = k.Silence(0.5);
        k.Mix(o, Parts.Whoosh(k, 0.12, 2600, 1100, 1.2, 0.5), 0, 0.3);
        const double hit = 0.1;
        k.Mix(o, k.Low(k.Noise(0.3, Env.Perc(0.004, 0.05)), 320), hit, 0.9);
        k.Mix(o, Parts.Thump(k, 115, 70, 0.05), hit, 0.8);
        var clonk = k.Partials(0.35, Env.Const(1150), Env.Perc(0.0008, 1e9),
            new Partial(1, 1, 0.09), new Partial(2.29, 0.6, 0.05), new Partial(3.57, 0.35, 0.03));
        k.Mix(o, clonk, hit + 0.01, 0.3);
        return k.Room(o, 0.1, 0.3);
    }

    /// <summary>
    /// The effort tick while tapping: a comic rubber-toy squeak that rises, squeezed a little harder
    /// each variant. Deliberately a toy, never a body.
    /// </summary>
    public static double[] Strain(Kit k, int variant)
    {
        double dur = 0.2 + 0.05 * variant;
        double f0 = 520 + 90 * variant, f1 = f0 * (2 + 0.15 * variant);
        var r = k.Rng;
        var wobble = new double[64];
        for (int i = 0; i < wobble.Length; i++)
        {
            wobble[i] = r.Signed();
        }

        var glide = Env.Glide(f0, f1, dur * 0.85);
        // the rubber sticks and slips: a small, irregular, smoothly wandering wobble on the rising pitch
        Curve pitch = t =>
        {
            double x = t * 45;
            int i = (int)x;
            double u = x - i;
            double w = wobble[i % wobble.Length] * (1 - u) + wobble[(i + 1) % wobble.Length] * u;
            return glide(t) * (1 + 0.03 * w) * (1 + 0.02 * DMath.Sin(DMath.TwoPi * 23 * t));
        };
        var amp = Env.Points(0, 0, 0.02, 0.8, dur * 0.7, 1, dur, 0);
        var o = k.Silence(dur + 0.02);
        k.Mix(o, Parts.Squeak(k, dur, pitch, amp, 2.2), 0);
        return k.Low(o, 6000);
    }

    /// <summary>A cartoon "plop" into water: a bubble's rising bloop, a little splash, a droplet or two.</summary>
    public static double[] Plop(Kit k, int variant)
    {
        var r = k.Rng;
        var o = k.Silence(0.45);
        double f0 = variant == 0 ? 300 : 240;
        k.Mix(o, Parts.Thump(k, 160, 110, 0.012), 0, 0.5);
        k.Mix(o, Parts.Bubble(k, f0, 1.6, 0.045), 0.005);
        k.Mix(o, k.Band(k.Noise(0.2, Env.Perc(0.003, 0.03)), 4500, 0.8), 0.01, 0.12);
        int drops = variant == 0 ? 2 : 3;
        for (int i = 0; i < drops; i++)
        {
            k.Mix(o, Parts.Bubble(k, r.Range(1000, 1700), 1.2, 0.012), 0.11 + i * r.Range(0.05, 0.08), r.Range(0.15, 0.3));
        }

        return o;
    }

    /// <summary>The flush: the lever, a rush of water swirling down and a gurgle of bubbles that ends in a few big glugs.</summary>
    public static double[] Flush(Kit k)
    {
        var r = k.Rng;
        const double dur = 2.9;
        var o = k.Silence(dur);
        k.Mix(o, Parts.Clack(k, 900, 0.03), 0, 0.5);
        k.Mix(o, Parts.Knock(k, 300, 0.8), 0.005, 0.3);

        var rushAmp = Env.Points(0, 0, 0.35, 1, 1.4, 0.85, 2.3, 0.35, 2.8, 0);
        var rush = k.Low(k.Noise(2.8, rushAmp), Env.Points(0, 500, 0.4, 2600, 1.5, 1700, 2.8, 450), 0.7);
        k.Mix(o, rush, 0.08, 0.3);
        var swirl = k.Band(k.Noise(2.8, rushAmp), t => 650 + 280 * DMath.Sin(DMath.TwoPi * (2 + 0.6 * t) * t), 2.5);
        k.Mix(o, swirl, 0.08, 0.45);

        // bubbles get denser and lower as the bowl empties
        double at = 0.9;
        while (at < 2.45)
        {
            double u = (at - 0.9) / 1.55;
            double f = r.Range(260, 650) * (1 - 0.45 * u);
            k.Mix(o, Parts.Bubble(k, f, r.Range(1, 2), r.Range(0.012, 0.03)), at, r.Range(0.25, 0.5) * (0.6 + 0.6 * u));
            at += r.Range(0.02, 0.09) * (1 - 0.5 * u);
        }

        double[] glugs = [2.25, 2.42, 2.6];
        for (int i = 0; i < glugs.Length; i++)
        {
            k.Mix(o, Parts.Bubble(k, 170 - i * 22, 1.3, 0.04), glugs[i], 0.9 - i * 0.15);
        }

        return k.Room(o, 0.1, 0.3);
    }

    /// <summary>Getting up: a springy "whoop" upwards with the swish of clothes.</summary>
    public static double[] Stand(Kit k)
    {
        var o = k.Silence(0.4);
        var pitch = Env.Vibrato(Env.GlideOut(260, 640, 0.2), 9, 0.02);
        k.Mix(o, k.Tone(0.3, pitch, Env.Points(0, 0, 0.02, 1, 0.2, 0.6, 0.3, 0), Wave.Triangle), 0, 0.35);
        k.Mix(o, k.Tone(0.3, pitch, Env.Points(0, 0, 0.02, 1, 0.2, 0.6, 0.3, 0)), 0, 0.5);
        k.Mix(o, Parts.Whoosh(k, 0.2, 1200, 3200, 1.3, 0.4), 0, 0.35);
        return o;
    }
}
