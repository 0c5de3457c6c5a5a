namespace GutRush.SoundGen.Sfx;

/// <summary>Interface and game-flow cues: the numbered slots and the menu sounds.</summary>
public static class Cues
{
    /// <summary>Heads-up a second before a skill check: two soft "bip"s on one pitch, attention without alarm.</summary>
    public static double[] Warning(Kit k)
    {
        var o = k.Silence(0.36);
        foreach (double at in new[] { 0.0, 0.14 })
        {
            var amp = Env.Points(0, 0, 0.004, 1, 0.07, 0.75, 0.095, 0);
            var sq = k.Low(k.Tone(0.1, Env.Const(880), amp, Wave.Square), 2600, 0.8);
            var up = k.Tone(0.1, Env.Const(1760), amp);
            k.Mix(o, sq, at, 0.6);
            k.Mix(o, up, at, 0.25);
        }

        return o;
    }

    /// <summary>Using something by hand: a round "bloop".</summary>
    public static double[] Use(Kit k)
    {
        var o = k.Silence(0.22);
        k.Mix(o, k.Tone(0.2, Env.GlideOut(240, 640, 0.05), Env.Perc(0.003, 0.05)), 0);
        k.Mix(o, k.Tone(0.2, Env.GlideOut(480, 1280, 0.05), Env.Perc(0.002, 0.025)), 0, 0.2);
        k.Mix(o, Parts.Click(k, 2500, 1.5, 0.002), 0, 0.15);
        return o;
    }

    /// <summary>Blocked or wrong code: a falling two-tone buzz, "nuh-uh".</summary>
    public static double[] Blocked(Kit k)
    {
        var o = k.Silence(0.3);
        double[] pitches = [196, 147];
        for (int n = 0; n < 2; n++)
        {
            var amp = Env.Points(0, 0, 0.006, 1, 0.09, 0.8, 0.11, 0);
            var buzz = k.Low(k.Tone(0.12, Env.Const(pitches[n]), amp, Wave.Saw), 1300, 1.6);
            var hum = k.Tone(0.12, Env.Const(pitches[n]), amp, Wave.Square);
            k.Mix(o, buzz, n * 0.13, 0.8);
            k.Mix(o, k.Low(hum, 600), n * 0.13, 0.4);
        }

        return o;
    }

    /// <summary>Things start to go wrong: a worried "uh-oh" on a bassoon-ish reed, falling a minor third.</summary>
    public static double[] UhOh(Kit k)
    {
        var o = k.Silence(0.75);
        (double at, double midi, double len)[] notes = [(0, 64, 0.17), (0.2, 61, 0.42)];
        foreach (var (at, midi, len) in notes)
        {
            double f = DMath.MidiHz(midi);
            var pitch = Env.Vibrato(t => f * (t < 0.04 ? 0.97 + 0.03 * t / 0.04 : 1), 6, 0.012, 0.1, 0.15);
            var amp = Env.Points(0, 0, 0.025, 1, len - 0.06, 0.8, len, 0);
            var reed = k.Tone(len, pitch, amp, Wave.Square);
            var dark = k.Low(reed, t => f * 3.2, 1.2);
            k.Mix(o, dark, at);
            k.Mix(o, k.Tone(len, t => pitch(t) / 2, amp), at, 0.35);
        }

        return o;
    }

    /// <summary>The level is lost: the sad trombone, "wah, wah, wah, waaah", with the plunger opening on each note.</summary>
    public static double[] SadTrombone(Kit k)
    {
        var o = k.Silence(2.9);
        (double at, double midi, double len)[] notes = [(0, 58, 0.38), (0.42, 57, 0.38), (0.84, 56, 0.38), (1.26, 55, 1.45)];
        for (int n = 0; n < notes.Length; n++)
        {
            var (at, midi, len) = notes[n];
            double f = DMath.MidiHz(midi);
            bool last = n == notes.Length - 1;
            Curve scoop = t => f * (t < 0.05 ? 0.96 + 0.04 * t / 0.05 : 1);
            Curve pitch = last ? Env.Vibrato(scoop, 5.5, 0.022, 0.25, 0.5) : scoop;
            var amp = Env.Points(0, 0, 0.03, 1, len - 0.07, 0.85, len, 0);
            Curve wah = last
                ? Env.Points(0, 0.15, 0.12, 1, 0.5, 0.8, len, 0.1)
                : Env.Points(0, 0.15, 0.1, 1, len - 0.05, 0.6, len, 0.2);
            var brass = k.Tone(len, pitch, amp, Wave.Saw);
            var muted = k.Low(brass, t => f * (1.2 + 6 * wah(t)), 2.2);
            k.Mix(o, muted, at);
            k.Mix(o, k.Tone(len, pitch, amp), at, 0.3);
        }

        return Kit.Saturate(o, 1.2);
    }

    /// <summary>Level complete: a rising fanfare to a held top note, a bell sparkle and a drum hit under the arrival.</summary>
    public static double[] Complete(Kit k)
    {
        var o = k.Silence(2.1);
        (double at, double midi, double len)[] lead = [(0, 72, 0.1), (0.1, 76, 0.1), (0.2, 79, 0.1), (0.3, 84, 0.95)];
        foreach (var (at, midi, len) in lead)
        {
            double f = DMath.MidiHz(midi);
            var amp = Env.Points(0, 0, 0.01, 1, len - 0.05, 0.85, len, 0);
            var pitch = Env.Vibrato(Env.Const(f), 6, 0.008, 0.25, 0.2);
            var sq = k.Low(k.Tone(len, pitch, amp, Wave.Square), f * 5, 0.7);
            k.Mix(o, sq, at, 0.45);
            k.Mix(o, k.Tone(len, pitch, amp), at, 0.35);
        }

        foreach (double midi in new double[] { 60, 64, 67, 72 })
        {
            k.Mix(o, Parts.Marimba(k, DMath.MidiHz(midi), 0.45), 0.3, 0.3);
        }

        double[] sparkle = [96, 100, 103, 108];
        for (int i = 0; i < sparkle.Length; i++)
        {
            k.Mix(o, Parts.Bell(k, DMath.MidiHz(sparkle[i]), 0.25), 0.32 + i * 0.06, 0.22);
        }

        k.Mix(o, Parts.Thump(k, 110, 55, 0.12), 0.3, 0.6);
        return k.Room(o, 0.18, 0.45);
    }

    /// <summary>A well-timed skill check: a quick major arpeggio of bells.</summary>
    public static double[] SkillGood(Kit k)
    {
        var o = k.Silence(0.75);
        double[] notes = [84, 88, 91, 96];
        for (int i = 0; i < notes.Length; i++)
        {
            k.Mix(o, Parts.Bell(k, DMath.MidiHz(notes[i]), i == notes.Length - 1 ? 0.22 : 0.1), i * 0.055, i == notes.Length - 1 ? 0.7 : 0.5);
        }

        k.Mix(o, k.Tone(0.2, Env.GlideOut(800, 1600, 0.04), Env.Perc(0.002, 0.04)), 0, 0.3);
        return k.Room(o, 0.15, 0.3);
    }

    /// <summary>Missed skill check, first of four: a spring "boing" sagging downwards.</summary>
    public static double[] MissBoing(Kit k)
    {
        const double dur = 0.6;
        Curve pitch = t => 190 * (1 - 0.25 * DMath.Clamp01(t / dur)) * (1 + 0.35 * DMath.Exp(-t / 0.12) * DMath.Sin(DMath.TwoPi * 13 * t));
        var twang = k.Fm(dur, pitch, 1, t => 2.2 * DMath.Exp(-t / 0.15) + 0.4, Env.Perc(0.003, 0.2));
        return k.Low(twang, 3500);
    }

    /// <summary>Missed skill check, second of four: a bicycle-horn "honk-honk", clearly a toy.</summary>
    public static double[] MissHonk(Kit k)
    {
        var o = k.Silence(0.42);
        (double at, double f, double len)[] honks = [(0, 415, 0.13), (0.17, 392, 0.2)];
        foreach (var (at, f, len) in honks)
        {
            var amp = Env.Points(0, 0, 0.008, 1, len - 0.04, 0.85, len, 0);
            var reed = k.Tone(len, t => f * (1 - 0.03 * t / len), amp, Wave.Saw);
            var nasal = k.Resonate(reed, new Mode(1150, 5, 1), new Mode(2400, 6, 0.5));
            k.Mix(o, nasal, at, 0.5);
            k.Mix(o, k.Low(reed, 900), at, 0.5);
        }

        return Kit.Saturate(o, 1.5);
    }

    /// <summary>Missed skill check, third of four: a short wobbly slide whistle going down.</summary>
    public static double[] MissSlide(Kit k)
    {
        const double dur = 0.5;
        var glide = Env.Glide(1250, 430, 0.42);
        Curve pitch = t => glide(t) * (1 + 0.04 * DMath.Sin(DMath.TwoPi * 11 * t));
        var amp = Env.Points(0, 0, 0.02, 1, 0.4, 0.8, dur, 0);
        var o = k.Tone(dur, pitch, amp);
        k.Mix(o, k.Tone(dur, t => pitch(t) * 2, amp), 0, 0.08);
        var breath = k.Band(k.Noise(dur, amp), pitch, 8);
        k.Mix(o, breath, 0, 0.25);
        return o;
    }

    /// <summary>Missed skill check, fourth of four: a hollow head "bonk" and two little birds circling.</summary>
    public static double[] MissBonk(Kit k)
    {
        var o = k.Silence(0.5);
        var bonk = k.Fm(0.3, Env.GlideOut(620, 430, 0.06), 1.48, t => 2.5 * DMath.Exp(-t / 0.03), Env.Perc(0.001, 0.07));
        k.Mix(o, bonk, 0);
        k.Mix(o, Parts.Knock(k, 500, 1.2), 0, 0.5);
        foreach (double at in new[] { 0.2, 0.32 })
        {
            var tweet = k.Tone(0.06, Env.Glide(2900, 3700, 0.05), Env.Points(0, 0, 0.008, 1, 0.05, 0.5, 0.06, 0));
            k.Mix(o, tweet, at, 0.3);
        }

        return o;
    }

    /// <summary>Pointer over a button: the lightest tick.</summary>
    public static double[] Hover(Kit k)
    {
        var o = k.Silence(0.05);
        k.Mix(o, k.Tone(0.04, Env.Glide(2100, 1800, 0.02), Env.Perc(0.001, 0.008)), 0);
        k.Mix(o, Parts.Click(k, 5000, 2, 0.0008), 0, 0.25);
        return o;
    }

    /// <summary>A button pressed: a bright snap on top of a small round pop.</summary>
    public static double[] Click(Kit k)
    {
        var o = k.Silence(0.09);
        k.Mix(o, Parts.Click(k, 4200, 1.5, 0.0015), 0, 0.6);
        k.Mix(o, k.Tone(0.08, Env.GlideOut(1500, 1050, 0.02), Env.Perc(0.001, 0.018)), 0, 0.8);
        k.Mix(o, k.Tone(0.06, Env.Const(620), Env.Perc(0.001, 0.012)), 0, 0.4);
        return o;
    }

    /// <summary>The loading screen slides in: a swelling whoosh from low to high.</summary>
    public static double[] LoadingWhoosh(Kit k)
    {
        var o = k.Silence(0.8);
        k.Mix(o, Parts.Whoosh(k, 0.75, 300, 2600, 1.1, 0.55), 0);
        k.Mix(o, k.Low(k.Noise(0.75, Env.Points(0, 0, 0.4, 1, 0.75, 0)), 350), 0, 0.6);
        return o;
    }

    /// <summary>Pause panel: two marimba notes, up to open, down to close.</summary>
    public static double[] Pause(Kit k, bool open)
    {
        var o = k.Silence(0.4);
        double a = DMath.MidiHz(79), b = DMath.MidiHz(84);
        k.Mix(o, Parts.Marimba(k, open ? a : b, 0.05), 0);
        k.Mix(o, Parts.Marimba(k, open ? b : a, 0.07), 0.075);
        return o;
    }

    /// <summary>The game-over sign slams in: a short swish, then a heavy stamp with a wooden slap and a room around it.</summary>
    public static double[] GameOverStamp(Kit k)
    {
        var o = k.Silence(1.1);
        k.Mix(o, Parts.Whoosh(k, 0.13, 700, 2200, 1.2, 0.8), 0, 0.35);
        const double hit = 0.12;
        k.Mix(o, k.Tone(0.9, Env.GlideOut(150, 38, 0.22), Env.Perc(0.001, 0.2)), hit);
        k.Mix(o, k.Low(k.Noise(0.2, Env.Perc(0.0005, 0.03)), 1200), hit, 0.7);
        var exc = k.Noise(0.3, Env.Perc(0.0003, 0.004));
        // the wood carries the hit on small speakers, where the low thud is hardly heard
        k.Mix(o, k.Resonate(exc, new Mode(170, 6, 1), new Mode(410, 7, 1), new Mode(930, 9, 0.6)), hit, 1.3);
        k.Mix(o, k.Tone(0.5, Env.GlideOut(300, 150, 0.1), Env.Perc(0.001, 0.06)), hit, 0.4);
        return k.Room(Kit.Saturate(o, 1.3), 0.25, 0.55, 0.4);
    }

    /// <summary>The bonus multiplier pops up: a pop and an upward sparkle.</summary>
    public static double[] BonusPop(Kit k)
    {
        var o = k.Silence(0.75);
        k.Mix(o, k.Tone(0.12, Env.GlideOut(220, 900, 0.04), Env.Perc(0.002, 0.035)), 0);
        k.Mix(o, Parts.Click(k, 3000, 1, 0.003), 0, 0.3);
        double[] notes = [88, 91, 96, 100];
        for (int i = 0; i < notes.Length; i++)
        {
            k.Mix(o, Parts.Bell(k, DMath.MidiHz(notes[i]), 0.12), 0.06 + i * 0.05, 0.35);
        }

        return k.Room(o, 0.12, 0.3);
    }
}
