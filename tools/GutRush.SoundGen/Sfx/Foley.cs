namespace GutRush.SoundGen.Sfx;

/// <summary>Things in the world: slippers, doors, items, keys, the safe's keypad.</summary>
public static class Foley
{
    /// <summary>A soft slipper on the floor: a dull heel pad and a short brush of the sole; each variant differs a little.</summary>
    public static double[] Step(Kit k, int variant)
    {
        var r = k.Rng;
        var o = k.Silence(0.2);
        double bright = 1200 + variant * 150 + r.Range(-100, 100);
        var sole = k.Noise(0.2, Env.Perc(0.004, 0.03 + 0.006 * variant));
        k.Mix(o, k.Low(sole, t => bright * (1 - 2.5 * Math.Min(t, 0.2)), 0.8), 0);
        k.Mix(o, Parts.Thump(k, 100 + variant * 8 + r.Range(-5, 5), 70, 0.025), 0, 0.9);
        var scuff = k.Noise(0.12, Env.Points(0, 0, 0.025, 1, 0.12, 0));
        k.Mix(o, k.Band(scuff, 2000 + variant * 250, 1.4), 0.015 + 0.006 * variant, 0.12);
        return o;
    }

    /// <summary>A soft wooden door opening: the latch, a gentle creak, the air it moves.</summary>
    public static double[] DoorOpen(Kit k)
    {
        var o = k.Silence(0.8);
        k.Mix(o, Parts.Clack(k, 2300, 0.02), 0, 0.2);
        k.Mix(o, Parts.Clack(k, 1900, 0.02), 0.05, 0.15);
        var stick = k.Impulses(0.62, Env.Points(0, 22, 0.2, 60, 0.45, 42, 0.62, 26), Env.Points(0, 0, 0.08, 1, 0.45, 0.8, 0.62, 0), 0.3);
        var creak = k.Resonate(stick, new Mode(480, 9, 1), new Mode(1130, 11, 0.55), new Mode(2250, 12, 0.2));
        k.Mix(o, k.Low(creak, 2800), 0.08, 2.2);
        var air = k.Low(k.Noise(0.6, Env.Points(0, 0, 0.3, 1, 0.6, 0)), 380);
        k.Mix(o, air, 0.1, 0.6);
        return k.Room(o, 0.12, 0.3);
    }

    /// <summary>A soft wooden door shutting: a woody "thok" with a low body and the latch catching.</summary>
    public static double[] DoorClose(Kit k)
    {
        var o = k.Silence(0.6);
        k.Mix(o, k.Low(k.Noise(0.09, Env.Points(0, 0, 0.08, 1, 0.09, 0)), 500), 0, 0.4);
        const double hit = 0.08;
        k.Mix(o, Parts.Thump(k, 95, 58, 0.07), hit);
        var exc = k.Noise(0.3, Env.Perc(0.0005, 0.006));
        k.Mix(o, k.Resonate(exc, new Mode(180, 5, 1), new Mode(350, 6, 0.7), new Mode(720, 8, 0.35)), hit, 0.8);
        k.Mix(o, Parts.Clack(k, 2100, 0.02), hit + 0.035, 0.3);
        return k.Room(o, 0.15, 0.35);
    }

    /// <summary>A locked door: the handle rattles and the door shakes a little in its frame.</summary>
    public static double[] DoorLocked(Kit k)
    {
        var r = k.Rng;
        var o = k.Silence(0.52);
        double[] at = [0, 0.055, 0.12, 0.2, 0.255, 0.33];
        for (int i = 0; i < at.Length; i++)
        {
            double loud = i % 2 == 0 ? 1 : 0.7;
            k.Mix(o, Parts.Clack(k, 1800 + r.Range(-150, 250), 0.02), at[i], 0.5 * loud);
            if (i % 2 == 0)
            {
                k.Mix(o, Parts.Knock(k, 210 + r.Range(-15, 15), 0.6), at[i] + 0.004, 0.45 * loud);
            }
        }

        return o;
    }

    /// <summary>Knuckles on a wooden door: knock, knock, knock.</summary>
    public static double[] DoorKnock(Kit k)
    {
        var o = k.Silence(0.7);
        double[] at = [0, 0.17, 0.34];
        for (int i = 0; i < at.Length; i++)
        {
            k.Mix(o, Parts.Knock(k, 240 + k.Rng.Range(-10, 10), 1), at[i], i == 2 ? 1 : 0.85);
        }

        return k.Room(o, 0.15, 0.3);
    }

    /// <summary>Something picked up: a quick rising "bloop" that lands on a little bell.</summary>
    public static double[] ItemPickup(Kit k)
    {
        var o = k.Silence(0.45);
        k.Mix(o, k.Tone(0.12, Env.GlideOut(450, 1300, 0.07), Env.Perc(0.003, 0.05)), 0, 0.8);
        k.Mix(o, Parts.Bell(k, DMath.MidiHz(91), 0.12), 0.06, 0.5);
        return o;
    }

    /// <summary>Something put down: a falling "fwip", then a soft thud and a small bounce.</summary>
    public static double[] ItemDrop(Kit k)
    {
        var o = k.Silence(0.45);
        k.Mix(o, k.Tone(0.13, Env.Glide(1000, 340, 0.12), Env.Points(0, 0, 0.01, 1, 0.1, 0.6, 0.13, 0), Wave.Triangle), 0, 0.3);
        foreach (var (at, gain) in new[] { (0.13, 1.0), (0.24, 0.4) })
        {
            k.Mix(o, Parts.Thump(k, 180, 90, 0.03), at, gain);
            k.Mix(o, k.Low(k.Noise(0.05, Env.Perc(0.0005, 0.01)), 1400), at, 0.5 * gain);
        }

        return o;
    }

    /// <summary>A key collected: a jingle of small metal tinkles and a magic three-note chime.</summary>
    public static double[] KeyPickup(Kit k)
    {
        var r = k.Rng;
        var o = k.Silence(0.85);
        for (int i = 0; i < 8; i++)
        {
            double f = r.Range(2600, 4800);
            var tink = k.Partials(0.25, Env.Const(f), Env.Perc(0.0005, 1e9),
                new Partial(1, 1, r.Range(0.05, 0.1)), new Partial(2.32, 0.5, 0.04), new Partial(4.25, 0.25, 0.025));
            k.Mix(o, tink, i * 0.028 + r.Range(0, 0.012), r.Range(0.3, 0.5));
        }

        double[] chime = [91, 95, 98];
        for (int i = 0; i < chime.Length; i++)
        {
            k.Mix(o, Parts.Bell(k, DMath.MidiHz(chime[i]), 0.15), 0.2 + i * 0.065, 0.5);
        }

        return k.Room(o, 0.12, 0.3);
    }

    /// <summary>A keypad button of the wall safe: a short plastic tick with a faint pitch per key.</summary>
    public static double[] SafeClick(Kit k, int variant)
    {
        var o = k.Silence(0.08);
        k.Mix(o, Parts.Click(k, 3500, 2, 0.0008), 0, 0.6);
        k.Mix(o, k.Tone(0.05, Env.Const(1200 + variant * 110), Env.Perc(0.001, 0.012)), 0, 0.6);
        var exc = k.Noise(0.06, Env.Perc(0.0003, 0.002));
        k.Mix(o, k.Resonate(exc, new Mode(900, 6, 1), new Mode(2100, 8, 0.5)), 0, 0.4);
        return o;
    }

    /// <summary>The safe opens: the bolt clunks back and a pleasant two-note "ding-ding".</summary>
    public static double[] SafeOpen(Kit k)
    {
        var o = k.Silence(1.1);
        k.Mix(o, Parts.Clack(k, 620, 0.05), 0, 0.6);
        k.Mix(o, Parts.Thump(k, 130, 80, 0.04), 0, 0.6);
        k.Mix(o, Parts.Clack(k, 540, 0.05), 0.12, 0.7);
        k.Mix(o, Parts.Thump(k, 110, 70, 0.05), 0.12, 0.7);
        k.Mix(o, Parts.Bell(k, DMath.MidiHz(84), 0.3), 0.27, 0.5);
        k.Mix(o, Parts.Bell(k, DMath.MidiHz(91), 0.4), 0.39, 0.55);
        return k.Room(o, 0.15, 0.35);
    }
}
