namespace GutRush.SoundGen;

/// <summary>A small comb-and-all-pass room (the classic eight combs, four all-passes) for one channel.</summary>
public sealed class Reverb
{
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllPassLengths = [556, 441, 341, 225];

    private readonly double[][] combs;
    private readonly double[] combStore;
    private readonly int[] combPos;
    private readonly double[][] allPasses;
    private readonly int[] allPassPos;
    private readonly double feedback;
    private readonly double damp;

    /// <param name="rate">sample rate; the delay lengths were tuned at 44.1 kHz and scale with it</param>
    /// <param name="size">0..1, longer tail towards 1</param>
    /// <param name="damp">0..1, darker tail towards 1</param>
    /// <param name="spread">extra samples on every delay, to decorrelate the right channel from the left</param>
    public Reverb(int rate, double size, double damp, int spread)
    {
        double scale = rate / 44100.0;
        combs = CombLengths.Select(l => new double[Math.Max(1, (int)((l + spread) * scale))]).ToArray();
        combStore = new double[combs.Length];
        combPos = new int[combs.Length];
        allPasses = AllPassLengths.Select(l => new double[Math.Max(1, (int)((l + spread) * scale))]).ToArray();
        allPassPos = new int[allPasses.Length];
        feedback = 0.7 + 0.28 * size;
        this.damp = damp * 0.4;
    }

    public double Process(double x)
    {
        double input = x * 0.015;
        double o = 0;
        for (int c = 0; c < combs.Length; c++)
        {
            var buf = combs[c];
            double y = buf[combPos[c]];
            combStore[c] = y * (1 - damp) + combStore[c] * damp;
            buf[combPos[c]] = input + combStore[c] * feedback;
            combPos[c] = (combPos[c] + 1) % buf.Length;
            o += y;
        }

        for (int a = 0; a < allPasses.Length; a++)
        {
            var buf = allPasses[a];
            double b = buf[allPassPos[a]];
            buf[allPassPos[a]] = o + b * 0.5;
            allPassPos[a] = (allPassPos[a] + 1) % buf.Length;
            o = b - o;
        }

        // the usual wet scale of this design, so a wet level of about 0.2 is a gentle room
        return o * 3;
    }
}
