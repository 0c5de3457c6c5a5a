namespace GutRush.SoundGen.Sfx;

/// <summary>Level2's street: the tram, the pay toilet's coin slot, the building site and the café pot.</summary>
public static class Street
{
    /// <summary>The tram's bell: two bright dings of a struck brass dome, the second a little softer.</summary>
    public static double[] TramBell(Kit k)
    {
        var o = k.Silence(1.3);
        foreach (var (at, gain) in new[] { (0.0, 1.0), (0.22, 0.8) })
        {
            var dome = k.Partials(1.05, Env.Const(1480), Env.Perc(0.001, 1e9),
                new Partial(1, 1, 0.45), new Partial(2.02, 0.45, 0.22), new Partial(2.74, 0.3, 0.14), new Partial(4.1, 0.12, 0.06));
            k.Mix(o, dome, at, gain);
            k.Mix(o, Parts.Click(k, 5200, 2, 0.0008), at, 0.3 * gain);
        }

        return k.Room(o, 0.2, 0.6);
    }

    /// <summary>The tram rolling past: a low rumble swelling and fading, with the rail joints clacking under it.</summary>
    public static double[] TramRumble(Kit k)
    {
        var r = k.Rng;
        const double dur = 3.2;
        var o = k.Silence(dur);
        var rumble = k.Low(k.Noise(dur, Env.Points(0, 0, 1.4, 1, 2.2, 0.9, dur, 0)), 160, 1.2);
        k.Mix(o, rumble, 0, 1.4);
        var hum = k.Tone(dur, Env.Points(0, 95, 1.6, 110, dur, 88), Env.Points(0, 0, 1.4, 0.25, dur, 0), Wave.Triangle);
        k.Mix(o, hum, 0, 0.5);
        for (double t = 0.3; t < dur - 0.4; t += 0.42)
        {
            double swell = 1 - Math.Abs(t - 1.6) / 1.6;
            k.Mix(o, Parts.Clack(k, 900 + r.Range(-80, 80), 0.02), t, 0.5 * swell);
            k.Mix(o, Parts.Clack(k, 850 + r.Range(-80, 80), 0.02), t + 0.09, 0.4 * swell);
        }

        return o;
    }

    /// <summary>A coin into the pay toilet's slot: a little metal ring, the coin rolling down, and the lock clunking free.</summary>
    public static double[] CoinSlot(Kit k)
    {
        var o = k.Silence(0.9);
        var ring = k.Partials(0.4, Env.Const(3900), Env.Perc(0.0005, 1e9),
            new Partial(1, 1, 0.09), new Partial(1.53, 0.6, 0.06), new Partial(2.41, 0.3, 0.04));
        k.Mix(o, ring, 0, 0.7);
        var roll = k.Impulses(0.28, Env.Points(0, 40, 0.28, 90), Env.Points(0, 1, 0.28, 0.3), 0.2);
        k.Mix(o, k.Resonate(roll, new Mode(2600, 14, 1), new Mode(4100, 16, 0.5)), 0.08, 0.35);
        k.Mix(o, Parts.Clack(k, 700, 0.05), 0.45, 0.7);
        k.Mix(o, Parts.Thump(k, 150, 90, 0.04), 0.45, 0.6);
        return k.Room(o, 0.1, 0.3);
    }

    /// <summary>A rock off the crane hitting the ground: a heavy dull thud and a scatter of grit.</summary>
    public static double[] RockThud(Kit k)
    {
        var r = k.Rng;
        var o = k.Silence(0.6);
        k.Mix(o, Parts.Thump(k, 85, 45, 0.06), 0, 1);
        k.Mix(o, k.Low(k.Noise(0.12, Env.Perc(0.0008, 0.03)), 900), 0, 0.6);
        for (int i = 0; i < 6; i++)
        {
            k.Mix(o, Parts.Click(k, r.Range(2500, 4500), 3, 0.002), 0.05 + i * 0.035 + r.Range(0, 0.02), r.Range(0.1, 0.25));
        }

        return o;
    }

    /// <summary>The café's soup pot boiling over: a run of quick fat bubbles, a hiss of steam and a lid rattle.</summary>
    public static double[] BoilOver(Kit k)
    {
        var r = k.Rng;
        var o = k.Silence(1.4);
        for (int i = 0; i < 14; i++)
        {
            k.Mix(o, Parts.Bubble(k, r.Range(180, 420), r.Range(0.8, 1.6), r.Range(0.02, 0.05)), i * 0.055 + r.Range(0, 0.02), r.Range(0.4, 0.8));
        }

        var steam = k.High(k.Noise(1.2, Env.Points(0, 0, 0.5, 1, 1.2, 0)), 3000);
        k.Mix(o, steam, 0.2, 0.25);
        for (int i = 0; i < 5; i++)
        {
            k.Mix(o, Parts.Clack(k, 1600 + r.Range(-200, 200), 0.015), 0.35 + i * 0.07, 0.3);
        }

        return k.Room(o, 0.12, 0.3);
    }
}
