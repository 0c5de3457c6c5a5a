/*
 * Compares the maths, note reader, chord parser and WAV encoder with known answers and returns the
 * mismatches as text. An empty list means success; the caller stops on anything else.
 */
using System.Buffers.Binary;
using GutRush.SoundGen.Music;

namespace GutRush.SoundGen;

/// <summary>
/// Checks the tool runs on itself before it writes anything: if the home-made maths drifted from
/// the real thing, or the score reader misread a note, every file would quietly come out wrong.
/// </summary>
public static class SelfCheck
{
    public static List<string> Run()
    {
        var p = new List<string>();
        for (double x = -40; x <= 40; x += 0.0137)
        {
            Near(p, "Sin", x, DMath.Sin(x), Math.Sin(x), 1e-12);
            Near(p, "Cos", x, DMath.Cos(x), Math.Cos(x), 1e-12);
            Near(p, "Tanh", x, DMath.Tanh(x / 8), Math.Tanh(x / 8), 1e-12);
            // The tolerance scales with the result: near x = 40, e^x is about 2.4e17, far too
            // large for a fixed 1e-12.
            Near(p, "Exp", x, DMath.Exp(x), Math.Exp(x), 1e-13 * Math.Exp(x));
            // Log needs a positive argument, hence the offset for x near zero.
            double y = Math.Abs(x) + 1e-6;
            Near(p, "Log", y, DMath.Log(y), Math.Log(y), 1e-13);
        }

        Near(p, "MidiHz", 69, DMath.MidiHz(69), 440, 1e-9);
        Near(p, "MidiHz", 60, DMath.MidiHz(60), 261.6255653005986, 1e-9);
        foreach (var (name, midi) in new[] { ("A4", 69), ("C4", 60), ("Bb3", 58), ("F#5", 78), ("C-1", 0) })
        {
            if (Score.Midi(name) != midi)
            {
                p.Add($"note {name} read as {Score.Midi(name)}, not {midi}");
            }
        }

        // Eight slots of two units each; the bar mark takes none. E5 starts in slot 3 and holds
        // for two more, giving start 6, length 6.
        var line = Score.Line("C5 - . E5 | - - G5 .", 16);
        var want = new[] { new Note(0, 4, 72), new Note(6, 6, 76), new Note(12, 2, 79) };
        if (!line.SequenceEqual(want))
        {
            p.Add($"line read as {string.Join(", ", line)}");
        }

        var c7 = Themes.ParseChord("C7", 16);
        if (c7.Bass != 48 || !c7.Voicing.SequenceEqual([58, 60, 64]))
        {
            p.Add($"C7 read as bass {c7.Bass}, stabs {string.Join(" ", c7.Voicing)}");
        }

        // A 44-byte header plus three 2-byte samples makes 50.
        var wav = Wav.Encode([[0, 32767, -32768]], 22050);
        if (wav.Length != 50 || BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)) != 22050
            || BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(46)) != 32767 || BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(48)) != -32768)
        {
            p.Add("WAV header or sample layout is off");
        }

        return p;
    }

    private static void Near(List<string> p, string what, double x, double got, double want, double tol)
    {
        // The negated comparison also catches NaN, and the cap keeps a broken function from
        // flooding the list.
        if (!(Math.Abs(got - want) <= tol) && p.Count < 20)
        {
            p.Add($"{what}({x}) = {got:R}, expected {want:R}");
        }
    }
}
