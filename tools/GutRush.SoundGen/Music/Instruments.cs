namespace GutRush.SoundGen.Music;

/// <summary>The band: every voice is rendered on its own and then placed in the loop.</summary>
public static class Instruments
{
    /// <summary>Round plucked bass: a sine with a touch of FM bite at the start.</summary>
    public static double[] Bass(Kit k, int midi, double gate, double vel)
    {
        double f = DMath.MidiHz(midi);
        double dur = gate + 0.08;
        var amp = Env.Mul(Env.Perc(0.004, 0.35), Env.Gate(0.0001, gate, 0.06));
        var o = k.Fm(dur, Env.Const(f), 1, t => 0.3 + 1.4 * DMath.Exp(-t / 0.05), amp);
        // a little second harmonic so the line is heard on small speakers too
        k.Mix(o, k.Tone(dur, Env.Const(f * 2), amp), 0, 0.2);
        return Kit.Saturate(Scale(o, vel), 1.5);
    }

    /// <summary>Upright-bass pizzicato: a plucked string with a warm body.</summary>
    public static double[] Pizz(Kit k, int midi, double gate, double vel)
    {
        double f = DMath.MidiHz(midi);
        var s = k.Pluck(f, gate + 0.12, gate, 1.2, 0.35);
        var o = k.Low(s, 1500);
        k.Mix(o, k.Tone(gate + 0.12, Env.Const(f), Env.Mul(Env.Perc(0.005, 0.25), Env.Gate(0.0001, gate, 0.08))), 0, 0.5);
        return Scale(o, vel);
    }

    /// <summary>A small plucked string for chord stabs, ukulele-like.</summary>
    public static double[] Uke(Kit k, int midi, double gate, double vel)
    {
        double f = DMath.MidiHz(midi);
        var s = k.Pluck(f, gate + 0.1, gate, 0.9, 0.6);
        return Scale(k.High(s, 180), vel);
    }

    public static double[] Marimba(Kit k, int midi, double vel) =>
        Scale(SoundGen.Sfx.Parts.Marimba(k, DMath.MidiHz(midi), 0.28), vel);

    public static double[] Glock(Kit k, int midi, double vel) =>
        Scale(SoundGen.Sfx.Parts.Bell(k, DMath.MidiHz(midi), 0.3), vel);

    /// <summary>A whistly toy flute: mostly sine, a breath of noise, vibrato on longer notes.</summary>
    public static double[] Flute(Kit k, int midi, double gate, double vel)
    {
        double f = DMath.MidiHz(midi);
        double dur = gate + 0.08;
        var pitch = Env.Vibrato(Env.Const(f), 5.2, 0.008, 0.18, 0.2);
        var amp = Env.Gate(0.025, gate, 0.07);
        var o = k.Partials(dur, pitch, amp, new Partial(1, 1, 1e9), new Partial(2, 0.18, 1e9), new Partial(3, 0.07, 1e9));
        var breath = k.Band(k.Noise(dur, Env.Mul(amp, Env.Perc(0.01, 0.08))), pitch, 4);
        k.Mix(o, breath, 0, 0.25);
        return Scale(o, vel);
    }

    /// <summary>A woody clarinet: a square wave with its edges softened, breathy at the start.</summary>
    public static double[] Clarinet(Kit k, int midi, double gate, double vel)
    {
        double f = DMath.MidiHz(midi);
        double dur = gate + 0.06;
        var pitch = Env.Vibrato(Env.Const(f), 5.5, 0.006, 0.2, 0.2);
        var amp = Env.Gate(0.015, gate, 0.05);
        var sq = k.Tone(dur, pitch, amp, Wave.Square);
        var o = k.Low(sq, t => f * (3.5 + 2.5 * DMath.Exp(-t / 0.06)), 0.9);
        k.Mix(o, k.Tone(dur, pitch, amp), 0, 0.3);
        return Scale(o, vel * 0.8);
    }

    public static double[] Kick(Kit k, double vel)
    {
        var o = k.Tone(0.3, Env.GlideOut(150, 48, 0.08), Env.Perc(0.002, 0.08));
        k.Mix(o, SoundGen.Sfx.Parts.Click(k, 2000, 1, 0.001), 0, 0.2);
        return Scale(o, vel);
    }

    /// <summary>Rim and brush: a light backbeat that does not crowd the tune.</summary>
    public static double[] Rim(Kit k, double vel)
    {
        var o = k.Band(k.Noise(0.12, Env.Perc(0.001, 0.02)), 1900, 1.2);
        k.Mix(o, k.Tone(0.08, Env.Const(420), Env.Perc(0.001, 0.015)), 0, 0.4);
        return Scale(o, vel);
    }

    public static double[] Hat(Kit k, double vel, double tau = 0.018)
    {
        var o = k.High(k.Noise(tau * 6, Env.Perc(0.0005, tau)), k.Rate > 30000 ? 8000 : 6500);
        return Scale(o, vel);
    }

    public static double[] Shaker(Kit k, double vel)
    {
        var o = k.Band(k.Noise(0.07, Env.Points(0, 0, 0.012, 1, 0.05, 0.2, 0.07, 0)), 5200, 1.1);
        return Scale(o, vel);
    }

    public static double[] WoodBlock(Kit k, double pitch, double vel)
    {
        var exc = k.Noise(0.12, Env.Perc(0.0003, 0.0015));
        var o = k.Resonate(exc, new Mode(pitch, 20, 1), new Mode(pitch * 2.6, 22, 0.35));
        return Scale(o, vel);
    }

    private static double[] Scale(double[] x, double g)
    {
        for (int i = 0; i < x.Length; i++)
        {
            x[i] *= g;
        }

        return x;
    }
}
