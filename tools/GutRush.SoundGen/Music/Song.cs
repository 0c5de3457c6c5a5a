namespace GutRush.SoundGen.Music;

/// <summary>
/// A stereo loop of whole bars. Its length is an exact number of samples and every note is mixed
/// modulo that length, so a tail running past the end rings on at the start: the loop has no seam.
/// </summary>
public sealed class Song
{
    public Song(int rate, int stepSamples, int bars, double swing)
    {
        Rate = rate;
        StepSamples = stepSamples;
        Bars = bars;
        Swing = swing;
        Left = new double[Length];
        Right = new double[Length];
    }

    public int Rate { get; }

    /// <summary>Samples per sixteenth note.</summary>
    public int StepSamples { get; }

    public int Bars { get; }

    /// <summary>How far each off-beat eighth is pushed late, as a fraction of an eighth.</summary>
    public double Swing { get; }

    public int Steps => Bars * 16;

    public int Length => Steps * StepSamples;

    public double[] Left { get; }

    public double[] Right { get; }

    public double Bpm => Rate * 60.0 / (StepSamples * 4);

    /// <summary>Seconds per sixteenth.</summary>
    public double Step => (double)StepSamples / Rate;

    /// <summary>Sample where a step starts, with swing on the off-beat eighths.</summary>
    public int At(int step)
    {
        int pos = step * StepSamples;
        if (step % 4 == 2)
        {
            pos += (int)Math.Round(Swing * 2 * StepSamples);
        }

        return pos;
    }

    /// <summary>Mix a voice in at a step, panned −1 (left) … +1 (right) with equal power.</summary>
    public void Add(int step, double[] voice, double gain, double pan, int nudge = 0)
    {
        double angle = (pan + 1) * DMath.Pi / 4;
        double gl = DMath.Cos(angle) * gain * 1.41421356237, gr = DMath.Sin(angle) * gain * 1.41421356237;
        int start = ((At(step) + nudge) % Length + Length) % Length;
        for (int i = 0; i < voice.Length; i++)
        {
            int p = (start + i) % Length;
            Left[p] += voice[i] * gl;
            Right[p] += voice[i] * gr;
        }
    }

    /// <summary>
    /// Run the room over the loop twice and keep the second pass: by then the reverb carries the
    /// end of the loop into its start, exactly as when the loop plays round.
    /// </summary>
    public void AddRoom(double wet, double size, double damp)
    {
        var rl = new Reverb(Rate, size, damp, 0);
        var rr = new Reverb(Rate, size, damp, 23);
        var wl = new double[Length];
        var wr = new double[Length];
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < Length; i++)
            {
                double mono = 0.5 * (Left[i] + Right[i]);
                wl[i] = rl.Process(mono);
                wr[i] = rr.Process(mono);
            }
        }

        for (int i = 0; i < Length; i++)
        {
            Left[i] += wet * wl[i];
            Right[i] += wet * wr[i];
        }
    }

    public double[][] Channels() => [Left, Right];
}

/// <summary>A note of a written line: start and length in sixteenths.</summary>
public readonly record struct Note(int Step, int Steps, int Midi);

/// <summary>Lines written as text, one token per eighth: a note ("C5", "F#4", "Bb3"), "-" to hold, "." for a rest.</summary>
public static class Score
{
    /// <summary>Read a line that must fill exactly <paramref name="steps"/> sixteenths: a missing eighth would shift every bar after it.</summary>
    public static List<Note> Line(string text, int steps, int stepsPerToken = 2)
    {
        var notes = Line(text, out int length, stepsPerToken);
        if (length != steps)
        {
            throw new FormatException($"line is {length} sixteenths long, the song {steps}");
        }

        return notes;
    }

    public static List<Note> Line(string text, out int length, int stepsPerToken = 2)
    {
        var notes = new List<Note>();
        int step = 0;
        int? current = null;
        int start = 0;
        foreach (string token in text.Split([' ', '|', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "-")
            {
                // holds a note, or lengthens a rest
            }
            else
            {
                if (current is int m)
                {
                    notes.Add(new Note(start, step - start, m));
                }

                current = token == "." ? null : Midi(token);
                start = step;
            }

            step += stepsPerToken;
        }

        if (current is int last)
        {
            notes.Add(new Note(start, step - start, last));
        }

        length = step;
        return notes;
    }

    public static int Midi(string name)
    {
        int semis = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"not a note: {name}"),
        };
        int i = 1;
        while (i < name.Length && (name[i] == '#' || name[i] == 'b'))
        {
            semis += name[i] == '#' ? 1 : -1;
            i++;
        }

        if (!int.TryParse(name.AsSpan(i), out int octave))
        {
            throw new FormatException($"note without octave: {name}");
        }

        return 12 * (octave + 1) + semis;
    }
}
