namespace GutRush.SoundGen;

/// <summary>Level figures of one rendered file, measured on its 16-bit samples.</summary>
public sealed record Measure(double Peak, double Rms, double Seconds, double SeamJump, double SeamLocalStep, double Dc)
{
    public double PeakDb => ToDb(Peak);

    public double RmsDb => ToDb(Rms);

    /// <summary>
    /// A loop is seamless when the step from its last sample back to its first is no bigger than
    /// the steps the signal takes right there: the largest step among the 32 samples on either side.
    /// </summary>
    public bool SeamSmooth => SeamJump <= Math.Max(SeamLocalStep, 2.0 / 32768);

    public static Measure Of(short[][] channels, int rate)
    {
        double peak = 0, sum = 0, seam = 0, dc = 0, local = 0;
        long n = 0;
        foreach (var ch in channels)
        {
            double chSum = 0;
            for (int i = 0; i < ch.Length; i++)
            {
                double v = ch[i] / 32768.0;
                peak = Math.Max(peak, Math.Abs(v));
                sum += v * v;
                chSum += v;
                if (i > 0 && (i <= 32 || i >= ch.Length - 32))
                {
                    local = Math.Max(local, Math.Abs(v - ch[i - 1] / 32768.0));
                }
            }

            n += ch.Length;
            dc = Math.Max(dc, Math.Abs(chSum / Math.Max(1, ch.Length)));
            if (ch.Length > 1)
            {
                seam = Math.Max(seam, Math.Abs(ch[0] / 32768.0 - ch[^1] / 32768.0));
            }
        }

        return new Measure(peak, Math.Sqrt(sum / Math.Max(1, n)), (double)channels[0].Length / rate, seam, local, dc);
    }

    private static double ToDb(double x) => x <= 0 ? -120 : 20 * Math.Log10(x);
}
