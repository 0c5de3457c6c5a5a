namespace GutRush.SoundGen.Sfx;

/// <summary>Level3, the theatre: the hall, the bell, the lift, the stage switches, the props.</summary>
public static class Theatre
{
    /// <summary>A full hall applauding: hundreds of claps swelling and thinning out, in a big room.</summary>
    public static double[] Applause(Kit k)
    {
        const double dur = 3.4;
        var o = k.Silence(dur + 0.6);
        // three layers of hands, from near and sharp to far and soft
        (double rate, double fc, double gain)[] layers = [(70, 2100, 1), (120, 1500, 0.8), (200, 900, 0.6)];
        foreach (var (rate, fc, gain) in layers)
        {
            var claps = k.Impulses(dur, Env.Points(0, rate * 0.3, 0.6, rate, 2.4, rate * 0.8, dur, rate * 0.1),
                Env.Points(0, 0, 0.5, 1, 2.3, 0.85, dur, 0), 0.95);
            var hands = k.Resonate(claps, new Mode(fc, 3, 1), new Mode(fc * 1.9, 4, 0.5));
            k.Mix(o, k.High(hands, 300), 0, gain);
        }

        return k.Room(o, 0.35, 0.8, 0.4);
    }

    /// <summary>The hall laughing: a dozen voices going "ha-ha-ha", each at its own pitch and pace.</summary>
    public static double[] Laugh(Kit k)
    {
        var r = k.Rng;
        var o = k.Silence(2.4);
        for (int v = 0; v < 12; v++)
        {
            double f0 = r.Range(140, 320);
            double start = r.Range(0, 0.35);
            int has = r.Int(4, 7);
            double gap = r.Range(0.14, 0.2);
            for (int h = 0; h < has; h++)
            {
                double f = f0 * (1 - 0.035 * h);
                double len = gap * 0.7;
                var amp = Env.Points(0, 0, 0.015, 1, len * 0.6, 0.7, len, 0);
                var buzz = k.Tone(len, Env.Vibrato(Env.Const(f), 7, 0.02), amp, Wave.Saw);
                var ah = new double[buzz.Length];
                k.Mix(ah, k.Band(buzz, 750, 3), 0, 1);
                k.Mix(ah, k.Band(buzz, 1250, 4), 0, 0.6);
                k.Mix(ah, k.Band(k.Noise(len, Env.Perc(0.002, 0.02)), 2500, 1), 0, 0.3);
                k.Mix(o, ah, start + h * gap, 0.35 * (1 - 0.1 * h));
            }
        }

        return k.Room(o, 0.3, 0.7, 0.5);
    }

    /// <summary>The theatre's electric bell calling the hall back in: a hammer on a bright dome.</summary>
    public static double[] Bell(Kit k)
    {
        const double ring = 1.4;
        var o = k.Silence(ring + 0.8);
        var hammer = k.Impulses(ring, Env.Const(28), Env.Points(0, 1, ring - 0.05, 0.9, ring, 0), 0.1);
        var dome = k.Resonate(hammer, new Mode(2350, 60, 1), new Mode(3820, 70, 0.5), new Mode(5300, 80, 0.25), new Mode(1180, 40, 0.3));
        k.Mix(o, dome, 0, 1);
        var buzz = k.Low(k.Tone(ring, Env.Const(100), Env.Points(0, 0, 0.02, 1, ring - 0.02, 1, ring, 0), Wave.Square), 400);
        k.Mix(o, buzz, 0, 0.05);
        return k.Room(o, 0.2, 0.6, 0.5);
    }

    /// <summary>The old lift on its way: a clank, the motor's hum rising and settling, the cables ticking.</summary>
    public static double[] LiftMove(Kit k)
    {
        const double dur = 2.5;
        var o = k.Silence(dur + 0.3);
        k.Mix(o, Parts.Clack(k, 900, 0.05), 0, 0.5);
        k.Mix(o, Parts.Thump(k, 90, 55, 0.05), 0, 0.6);
        var amp = Env.Points(0, 0, 0.3, 1, dur - 0.4, 1, dur, 0);
        var motor = k.Low(k.Tone(dur, Env.Points(0, 48, 0.6, 62, dur - 0.5, 62, dur, 50), amp, Wave.Saw), 420, 1.2);
        k.Mix(o, motor, 0, 0.9);
        var whine = k.Tone(dur, Env.Points(0, 380, 0.6, 520, dur - 0.5, 520, dur, 400), amp);
        k.Mix(o, whine, 0, 0.06);
        var ticks = k.Impulses(dur, Env.Points(0, 4, 0.6, 9, dur, 5), amp, 0.3);
        k.Mix(o, k.Resonate(ticks, new Mode(1600, 20, 1), new Mode(2700, 24, 0.5)), 0, 0.25);
        return o;
    }

    /// <summary>The cabin has arrived: one warm "ding".</summary>
    public static double[] LiftDing(Kit k)
    {
        var o = k.Silence(1.4);
        k.Mix(o, Parts.Bell(k, 1318.5, 0.35), 0);
        k.Mix(o, Parts.Bell(k, 659.25, 0.3), 0, 0.3);
        return k.Room(o, 0.15, 0.4);
    }

    /// <summary>A heavy stage switch thrown: the lever's clunk and a short electric hum.</summary>
    public static double[] SwitchPull(Kit k)
    {
        var o = k.Silence(0.7);
        k.Mix(o, Parts.Clack(k, 1300, 0.03), 0, 0.5);
        k.Mix(o, Parts.Thump(k, 140, 70, 0.05), 0.01, 0.9);
        k.Mix(o, Parts.Clack(k, 2100, 0.02), 0.06, 0.3);
        var hum = k.Low(k.Tone(0.5, Env.Const(100), Env.Points(0, 0, 0.03, 1, 0.4, 0.6, 0.5, 0), Wave.Square), 700);
        k.Mix(o, hum, 0.08, 0.25);
        return o;
    }

    /// <summary>A prop doubles itself: a cartoon pop and a squeak of the rubber chicken.</summary>
    public static double[] PropPop(Kit k)
    {
        var o = k.Silence(0.5);
        k.Mix(o, Parts.Bubble(k, 500, 1.2, 0.02), 0, 0.8);
        k.Mix(o, Parts.Click(k, 3000, 1.2, 0.003), 0, 0.3);
        k.Mix(o, Parts.Squeak(k, 0.22, Env.Points(0, 700, 0.08, 1100, 0.22, 900), Env.Points(0, 0, 0.02, 1, 0.18, 0.7, 0.22, 0), 2.2), 0.05, 0.5);
        return o;
    }
}
