/*
 * Composes one minor-key loop and returns its left and right sample arrays. Melody text and chord
 * names become timed notes, each rendered as a voice of its own and mixed into a Song, with
 * ForChords driving the bass and stabs. The reverb is computed from what is already mixed, so
 * AddRoom has to follow the last Add, and Master has to follow both.
 */
namespace GutRush.SoundGen.Music;

public static partial class Themes
{
    /// <summary>Level3: D minor, about 120 bpm, 8 bars; a grand little overture on clarinet and glockenspiel over pizzicato and marimba, a timpani roll at the turn.</summary>
    public static double[][] Level3(Kit k)
    {
        // The step is a fixed sample count, so the kit's rate sets the tempo: at 22050 Hz, 22050 *
        // 60 / (2756 * 4) gives 120 bpm.
        var song = new Song(k.Rate, 2756, 8, 0.04);
        var r = k.Rng;
        string[] chords = ["Dm", "A7", "Dm", "A7", "Gm", "Dm", "E7", "A7"];
        const string melody = """
            D5 - F5 - A5 - D6 . | C#6 - A5 - E5 - A5 . | D6 - A5 F5 D5 F5 A5 D6 | E6 - C#6 - A5 - . . |
            Bb5 - D6 - G5 - Bb5 . | A5 - F5 - D5 - F5 A5 | G#5 - B5 - E5 - G#5 B5 | A5 - - - C#5 D5 E5 G5
            """;

        foreach (var n in Score.Line(melody, song.Steps))
        {
            double gate = n.Steps * song.Step * (n.Steps <= 2 ? 0.6 : 0.9);
            song.Add(n.Step, Instruments.Clarinet(k, n.Midi, gate, Vel(r, 1)), 0.38, 0.15);
            // Before step 64 only the notes that open every second bar, steps 0 and 32, are
            // doubled an octave up; from the fifth bar the whole tune is.
            if (n.Step % 32 == 0 || n.Step >= 64)
            {
                song.Add(n.Step, Instruments.Glock(k, n.Midi + 12, Vel(r, 0.9)), 0.07, -0.35);
            }
        }

        ForChords(chords, (step, chord) =>
        {
            int[] beats = chord.Steps == 16 ? [0, 8] : [0];
            int[] notes = [chord.Bass, chord.Bass + 7];
            for (int i = 0; i < beats.Length; i++)
            {
                song.Add(step + beats[i], Instruments.Pizz(k, notes[i % 2], song.Step * 3, Vel(r, i == 0 ? 1 : 0.85)), 0.6, 0);
            }

            foreach (int beat in new[] { 4, 12 })
            {
                if (beat < chord.Steps)
                {
                    foreach (int m in chord.Voicing)
                    {
                        song.Add(step + beat, Instruments.Marimba(k, m, Vel(r, 0.85)), 0.16, -0.2);
                    }
                }
            }
        }, song.Bars);

        for (int bar = 0; bar < song.Bars; bar++)
        {
            int b = bar * 16;
            song.Add(b, Instruments.Kick(k, Vel(r, 1)), 0.4, 0);
            song.Add(b + 8, Instruments.Kick(k, Vel(r, 0.8)), 0.36, 0);
            song.Add(b + 12, Instruments.Rim(k, Vel(r, 0.9)), 0.16, 0.1);
            for (int e = 2; e < 16; e += 4)
            {
                song.Add(b + e, Instruments.Hat(k, Vel(r, 0.7)), 0.08, 0.4, r.Int(-20, 20));
            }

            // a timpani roll into the loop's return
            if (bar % 8 == 7)
            {
                for (int s = 8; s < 16; s++)
                {
                    // Velocity climbs from 0.35 to 0.35 + 0.08 * 7 = 0.91, and the tail of the
                    // last hits wraps into the loop's start.
                    song.Add(b + s, Instruments.Kick(k, Vel(r, 0.35 + 0.08 * (s - 8))), 0.3, 0);
                }
            }
        }

        song.AddRoom(0.22, 0.65, 0.45);
        return Master(song);
    }
}
