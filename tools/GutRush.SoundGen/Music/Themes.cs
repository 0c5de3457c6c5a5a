/*
 * Composes stereo loops and holds the steps they share. A tune method builds a Song, reads its
 * melody through Score.Line, then renders notes with Instruments and mixes them in with Song.Add.
 * ForChords parses the chord list and calls back for the accompaniment, and a loop over the bars
 * adds the drums. AddRoom comes after the last Add because it works from the finished mix, and
 * Master then scales by the final peak. Velocities and nudges are drawn from the kit's generator
 * as the code runs, so adding or moving a call shifts later draws.
 */
namespace GutRush.SoundGen.Music;

/// <summary>The loops: the menu's easy stroll, Level1's hurried morning in the communal flat, Level2's bustling street (Level3's theatre is in its own file).</summary>
public static partial class Themes
{
    /// <summary>Menu: C major, about 96 bpm, 8 bars; toy flute over marimba "oom-pah", a shaker and soft drums.</summary>
    public static double[][] Menu(Kit k)
    {
        // Tempo depends on the rate: at 22050 Hz, 22050 * 60 / (3445 * 4) is 96 bpm. Swing 0.1
        // delays steps 2, 6, 10 and 14 of a bar by round(0.1 * 2 * 3445) = 689 samples.
        var song = new Song(k.Rate, 3445, 8, 0.1);
        var r = k.Rng;
        string[] chords = ["C", "Am", "F", "G", "C", "Am", "Dm G", "C"];
        const string melody = """
            E5 - G5 - C6 - B5 A5 | G5 - E5 - C5 - E5 . | F5 - A5 - C6 - A5 F5 | G5 - - - D5 . . . |
            E5 - G5 - C6 - D6 E6 | D6 C6 A5 - E5 . A5 C6 | D6 - C6 A5 B5 - G5 . | C6 - - - . . C5 D5
            """;
        // The bass is written out apart from the chords, so a change of harmony has to be made in
        // both. Line throws unless the text fills all 128 sixteenths, 8 tokens a bar; the bar
        // signs are skipped like spaces and not checked.
        const string bass = """
            C3 - . . G2 - . . | A2 - . . E3 - . . | F2 - . . C3 - . . | G2 - . . D3 - B2 . |
            C3 - . . G2 - . . | A2 - . . E3 - . . | D3 - . . G2 - . . | C3 - . . G2 - A2 B2
            """;

        foreach (var n in Score.Line(melody, song.Steps))
        {
            double gate = n.Steps * song.Step * (n.Steps <= 2 ? 0.7 : 0.92);
            song.Add(n.Step, Instruments.Flute(k, n.Midi, gate, Vel(r, 1)), 0.42, 0.15);
            if (n.Step >= 64)
            {
                song.Add(n.Step, Instruments.Glock(k, n.Midi + 12, Vel(r, 1)), 0.07, -0.35);
            }
        }

        foreach (var n in Score.Line(bass, song.Steps))
        {
            song.Add(n.Step, Instruments.Bass(k, n.Midi, n.Steps * song.Step * 0.8, Vel(r, 1)), 0.55, 0);
        }

        ForChords(chords, (step, chord) =>
        {
            // Beats count from the chord's own start. A whole-bar chord gets both stabs; in "Dm G"
            // each chord has 8 steps and gets just the one at 4, which still lands on steps 4 and
            // 12 of the bar.
            foreach (int beat in new[] { 4, 12 })
            {
                if (beat < chord.Steps)
                {
                    foreach (int m in chord.Voicing)
                    {
                        song.Add(step + beat, Instruments.Marimba(k, m, Vel(r, 0.9)), 0.2, -0.25);
                    }
                }
            }
        }, song.Bars);

        for (int bar = 0; bar < song.Bars; bar++)
        {
            int b = bar * 16;
            song.Add(b, Instruments.Kick(k, Vel(r, 1)), 0.4, 0);
            song.Add(b + 8, Instruments.Kick(k, Vel(r, 0.85)), 0.4, 0);
            song.Add(b + 4, Instruments.Rim(k, Vel(r, 1)), 0.16, 0.1);
            song.Add(b + 12, Instruments.Rim(k, Vel(r, 1)), 0.16, 0.1);
            for (int e = 0; e < 16; e += 2)
            {
                // The louder shakes are the off-beat eighths, the same ones Song.At swings late.
                // The nudge is in samples, and a negative one at step 0 wraps to the end of the
                // loop.
                song.Add(b + e, Instruments.Shaker(k, Vel(r, e % 4 == 2 ? 1 : 0.6)), 0.1, -0.5, r.Int(-30, 30));
            }
        }

        song.AddRoom(0.2, 0.55, 0.45);
        return Master(song);
    }

    /// <summary>Level1: F major, about 140 bpm, 16 bars; a chirpy clarinet over pizzicato bass, ukulele stabs and a woodblock.</summary>
    public static double[][] Level1(Kit k)
    {
        var song = new Song(k.Rate, 2362, 16, 0.06);
        var r = k.Rng;
        string[] chords = ["F", "Dm", "Gm", "C7", "F", "Dm", "Gm C7", "F", "Bb", "F", "Bb", "C7", "F", "D7", "Gm C7", "F"];
        const string melody = """
            C5 F5 A5 F5 C6 - A5 . | D5 F5 A5 F5 D6 - A5 . | Bb4 D5 G5 D5 Bb5 - G5 A5 | Bb5 - G5 E5 C5 . . . |
            C5 F5 A5 C6 F6 - C6 . | D6 C6 A5 F5 D5 . F5 A5 | G5 - Bb5 - C6 Bb5 G5 E5 | F5 - A5 F5 C5 . . . |
            D6 - D6 C6 Bb5 - F5 . | C6 - C6 Bb5 A5 - F5 . | Bb5 A5 G5 F5 D5 F5 G5 A5 | Bb5 - C6 - G5 - E5 . |
            A5 C6 F6 C6 A5 C6 F6 - | F#5 A5 D6 A5 F#5 A5 C6 - | Bb5 A5 G5 D5 E5 G5 C6 Bb5 | A5 - F5 - . . . .
            """;

        foreach (var n in Score.Line(melody, song.Steps))
        {
            double gate = n.Steps * song.Step * (n.Steps <= 2 ? 0.65 : 0.9);
            song.Add(n.Step, Instruments.Clarinet(k, n.Midi, gate, Vel(r, 1)), 0.4, 0.2);
            if (n.Step >= 192)
            {
                song.Add(n.Step, Instruments.Glock(k, n.Midi + 12, Vel(r, 1)), 0.06, -0.4);
            }
        }

        ForChords(chords, (step, chord) =>
        {
            // first half of the tune: oom-pah on root and fifth; second half walks
            bool walk = step >= 128 && chord.Steps == 16;
            // Only a whole-bar chord from the ninth bar on walks on four beats. A half-bar chord,
            // as in "Gm C7", has a single beat and so plays just its root, leaving the fifth in
            // notes unused.
            int[] beats = chord.Steps == 16 ? (walk ? [0, 4, 8, 12] : [0, 8]) : [0];
            int[] notes = walk ? [chord.Bass, chord.Bass + chord.Third, chord.Bass + 7, chord.Bass + 9] : [chord.Bass, chord.Bass + 7];
            for (int i = 0; i < beats.Length; i++)
            {
                int m = notes[i % notes.Length];
                song.Add(step + beats[i], Instruments.Pizz(k, m, song.Step * 3, Vel(r, i == 0 ? 1 : 0.85)), 0.6, 0);
            }

            foreach (int beat in new[] { 4, 12 })
            {
                if (beat < chord.Steps)
                {
                    foreach (int m in chord.Voicing)
                    {
                        // The delay is drawn per note, so the notes of one chord are spread by a
                        // few samples, as in a strum.
                        song.Add(step + beat, Instruments.Uke(k, m, song.Step * 1.2, Vel(r, 0.9)), 0.16, -0.3, r.Int(0, 60));
                    }
                }
            }
        }, song.Bars);

        for (int bar = 0; bar < song.Bars; bar++)
        {
            int b = bar * 16;
            song.Add(b, Instruments.Kick(k, Vel(r, 1)), 0.42, 0);
            song.Add(b + 8, Instruments.Kick(k, Vel(r, 0.85)), 0.42, 0);
            if (bar % 2 == 1)
            {
                song.Add(b + 14, Instruments.Kick(k, Vel(r, 0.6)), 0.35, 0);
            }

            song.Add(b + 4, Instruments.Rim(k, Vel(r, 1)), 0.2, 0.1);
            song.Add(b + 12, Instruments.Rim(k, Vel(r, 1)), 0.2, 0.1);
            for (int e = 0; e < 16; e += 2)
            {
                song.Add(b + e, Instruments.Hat(k, Vel(r, e % 4 == 2 ? 1 : 0.55)), 0.1, 0.45, r.Int(-20, 20));
            }

            if (bar % 8 == 7)
            {
                // One pitch per sixteenth on steps 12 to 15 of bars 8 and 16; the third hit falls
                // on step 14 and so is swung late.
                double[] pitches = [900, 700, 900, 600];
                for (int s = 0; s < 4; s++)
                {
                    song.Add(b + 12 + s, Instruments.WoodBlock(k, pitches[s], Vel(r, 1)), 0.18, -0.15);
                }
            }
        }

        song.AddRoom(0.14, 0.45, 0.5);
        return Master(song);
    }

    /// <summary>Level2 (the street and the café): G major, about 124 bpm, 8 bars; a perky flute, then marimba over a walking bass, a shaker and a tram-bell glock.</summary>
    public static double[][] Level2(Kit k)
    {
        var song = new Song(k.Rate, 2667, 8, 0.08);
        var r = k.Rng;
        string[] chords = ["G", "Em", "C", "D7", "C", "E7", "Am D7", "G"];
        const string melody = """
            D5 G5 B5 - A5 G5 E5 . | E5 G5 B5 - A5 G5 E5 . | C5 E5 G5 - C6 B5 A5 G5 | F#5 - A5 - D6 . . . |
            E5 G5 C6 - E6 - C6 . | G#5 B5 E6 - D6 B5 G#5 . | A5 C6 E6 C6 F#5 A5 D6 C6 | B5 - G5 - . . . .
            """;

        foreach (var n in Score.Line(melody, song.Steps))
        {
            double gate = n.Steps * song.Step * (n.Steps <= 2 ? 0.6 : 0.9);
            // The tune changes hands at the fifth bar: the marimba takes the written pitch while
            // the flute drops an octave and sits quieter beneath it. Marimba takes no gate, so
            // from there the gate shapes only the flute.
            if (n.Step < 64)
            {
                song.Add(n.Step, Instruments.Flute(k, n.Midi, gate, Vel(r, 1)), 0.4, 0.2);
            }
            else
            {
                song.Add(n.Step, Instruments.Marimba(k, n.Midi, Vel(r, 1)), 0.45, 0.2);
                song.Add(n.Step, Instruments.Flute(k, n.Midi - 12, gate, Vel(r, 0.8)), 0.16, -0.2);
            }
        }

        ForChords(chords, (step, chord) =>
        {
            // a walking bass: root, third, fifth, sixth on the beats
            int[] notes = chord.Steps == 16 ? [chord.Bass, chord.Bass + chord.Third, chord.Bass + 7, chord.Bass + 9] : [chord.Bass, chord.Bass + 7];
            for (int i = 0; i < notes.Length; i++)
            {
                // Notes are 4 steps apart, so their count must match the chord's length: 4 for 16
                // steps, 2 for 8. More would sound over the next chord's bass.
                song.Add(step + i * 4, Instruments.Bass(k, notes[i], song.Step * 3.2, Vel(r, i == 0 ? 1 : 0.85)), 0.55, 0);
            }

            foreach (int beat in new[] { 2, 6, 10, 14 })
            {
                if (beat < chord.Steps)
                {
                    foreach (int m in chord.Voicing)
                    {
                        song.Add(step + beat, Instruments.Uke(k, m, song.Step * 0.9, Vel(r, 0.8)), 0.12, -0.3, r.Int(0, 60));
                    }
                }
            }
        }, song.Bars);

        for (int bar = 0; bar < song.Bars; bar++)
        {
            int b = bar * 16;
            song.Add(b, Instruments.Kick(k, Vel(r, 1)), 0.4, 0);
            song.Add(b + 10, Instruments.Kick(k, Vel(r, 0.7)), 0.34, 0);
            song.Add(b + 4, Instruments.Rim(k, Vel(r, 1)), 0.18, 0.1);
            song.Add(b + 12, Instruments.Rim(k, Vel(r, 1)), 0.18, 0.1);
            for (int e = 0; e < 16; e += 2)
            {
                song.Add(b + e, Instruments.Shaker(k, Vel(r, e % 4 == 2 ? 1 : 0.55)), 0.1, -0.45, r.Int(-25, 25));
            }

            // the tram's two dings at the end of every fourth bar
            if (bar % 4 == 3)
            {
                // MIDI 86 is D6 (12 * 7 + 2), the root of the D7 in bar 4 and the fifth of the G
                // in bar 8, so the pitch depends on those chords.
                song.Add(b + 12, Instruments.Glock(k, 86, Vel(r, 1)), 0.1, 0.4);
                song.Add(b + 14, Instruments.Glock(k, 86, Vel(r, 0.8)), 0.08, 0.4);
            }
        }

        song.AddRoom(0.16, 0.5, 0.5);
        return Master(song);
    }

    /// <summary>A chord of the progression: bass root, the size of its third, and the notes the stabs play.</summary>
    public readonly record struct Chord(int Bass, int Third, int[] Voicing, int Steps);

    /// <summary>Parse a chord name: a root ("C", "Bb", "F#") and "", "m" or "7".</summary>
    public static Chord ParseChord(string name, int steps)
    {
        int rootEnd = name.Length > 1 && (name[1] == '#' || name[1] == 'b') ? 2 : 1;
        // The octave is added because Score.Midi requires one, and subtracting 12 takes it off
        // again. "Bb" gives 22 - 12 = 10; the double modulo brings a name such as "Cb", at -1,
        // round to 11.
        int pc = ((Score.Midi(name[..rootEnd] + "0") - 12) % 12 + 12) % 12;
        string quality = name[rootEnd..];
        int[] intervals = quality switch
        {
            "" => [0, 4, 7],
            "m" => [0, 3, 7],
            "7" => [0, 4, 10],
            _ => throw new FormatException($"chord quality not known: {name}"),
        };
        // bass between E2 and Eb3, stabs between G3 and F#4: close voicings that move little
        int bass = 40 + ((pc - 4) % 12 + 12) % 12;
        // Each chord note is folded into 55 to 66, which picks the inversion, then sorted. Dm,
        // with pc 2, gives 62, 65 and 57, so the stab plays 57, 62, 65. A "7" leaves out the fifth
        // and stays at three notes.
        var voicing = intervals.Select(iv => 55 + (((pc + iv - 7) % 12) + 12) % 12).OrderBy(m => m).ToArray();
        return new Chord(bass, quality == "m" ? 3 : 4, voicing, steps);
    }

    /// <summary>Walk the bars: a bar holds one chord, or two ("Dm G") of half a bar each.</summary>
    private static void ForChords(string[] bars, Action<int, Chord> play, int barCount)
    {
        if (bars.Length != barCount)
        {
            throw new ArgumentException($"{bars.Length} chord bars for a song of {barCount}");
        }

        for (int bar = 0; bar < bars.Length; bar++)
        {
            var names = bars[bar].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // The number of chords in a bar should divide 16, as the remainder is dropped: two get
            // 8 steps each, while three would get 5 and leave the last step uncovered.
            int len = 16 / names.Length;
            for (int i = 0; i < names.Length; i++)
            {
                play(bar * 16 + i * len, ParseChord(names[i], len));
            }
        }
    }

    /// <summary>
    /// Varies a velocity slightly around v: a draw of 0 gives 0.94 v, 0.5 leaves v unchanged and 1
    /// would give 1.06 v.
    /// </summary>
    private static double Vel(Rng r, double v) => v * (0.94 + 0.12 * r.Next());

    /// <summary>Gentle saturation on the mix; sample by sample, so it keeps the loop seamless.</summary>
    private static double[][] Master(Song song)
    {
        double peak = 0;
        foreach (var ch in song.Channels())
        {
            foreach (double v in ch)
            {
                peak = Math.Max(peak, Math.Abs(v));
            }
        }

        // The peak covers both channels, so one drive serves both and neither is boosted against
        // the other. The loudest sample becomes tanh(1.1), about 0.80, and one at half that level
        // about 0.50, so quieter parts come up relative to the peaks. The 1e-9 floor avoids
        // dividing by zero on a silent song.
        double drive = 1.1 / Math.Max(peak, 1e-9);
        return song.Channels().Select(ch => ch.Select(v => DMath.Tanh(v * drive)).ToArray()).ToArray();
    }
}
