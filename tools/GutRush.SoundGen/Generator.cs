namespace GutRush.SoundGen;

/// <summary>A file ready to write: its bytes and what it measures.</summary>
public sealed record Rendered(SoundEntry Entry, byte[] Bytes, Measure Measure);

public static class Generator
{
    /// <summary>Render, trim, fade, scale and encode one sound. Its noise is seeded by its file name alone.</summary>
    public static Rendered Render(SoundEntry entry)
    {
        var kit = new Kit(entry.Rate, Rng.SeedOf(entry.File));
        var channels = entry.Render(kit);
        if (channels.Length != entry.Channels || channels.Any(c => c.Length != channels[0].Length) || channels[0].Length == 0)
        {
            throw new InvalidOperationException($"{entry.File}: expected {entry.Channels} channel(s) of one non-zero length");
        }

        if (!entry.Loop)
        {
            channels = [Finish(channels[0], entry.Rate)];
        }

        ScaleToPeak(channels, entry.Peak);
        var pcm = Wav.Quantize(channels);
        return new Rendered(entry, Wav.Encode(pcm, entry.Rate), Measure.Of(pcm, entry.Rate));
    }

    /// <summary>
    /// Drop the inaudible tail (below −60 dB of the peak) so the clip length the game waits for is
    /// the sound itself, then soften both ends so no clip starts or stops on a click.
    /// </summary>
    public static double[] Finish(double[] x, int rate)
    {
        x = DcBlock(x, rate);
        double peak = x.Max(Math.Abs);
        int last = x.Length - 1;
        while (last > 0 && Math.Abs(x[last]) < peak * 0.001)
        {
            last--;
        }

        int len = Math.Min(x.Length, last + 1 + rate / 100);
        var o = x[..len];
        int fadeIn = Math.Min(len / 4, rate / 2000);
        for (int i = 0; i < fadeIn; i++)
        {
            o[i] *= (double)i / fadeIn;
        }

        int fadeOut = Math.Min(len / 10, rate * 3 / 100);
        for (int i = 0; i < fadeOut; i++)
        {
            double u = (double)(i + 1) / fadeOut;
            o[len - fadeOut + i] *= 0.5 + 0.5 * DMath.Cos(DMath.Pi * u);
        }

        return o;
    }

    /// <summary>Saturated, lop-sided waves drift off zero; a 20 Hz high-pass brings them back.</summary>
    public static double[] DcBlock(double[] x, int rate)
    {
        double r = 1 - DMath.TwoPi * 20 / rate;
        var o = new double[x.Length];
        double px = 0, py = 0;
        for (int i = 0; i < x.Length; i++)
        {
            py = x[i] - px + r * py;
            px = x[i];
            o[i] = py;
        }

        return o;
    }

    public static void ScaleToPeak(double[][] channels, double target)
    {
        double peak = channels.Max(c => c.Max(Math.Abs));
        if (!double.IsFinite(peak) || channels.Any(c => c.Any(v => !double.IsFinite(v))))
        {
            throw new InvalidOperationException("a filter blew up: the sound holds samples that are not numbers");
        }

        if (peak <= 0)
        {
            throw new InvalidOperationException("silent sound");
        }

        double g = target / peak;
        foreach (var c in channels)
        {
            for (int i = 0; i < c.Length; i++)
            {
                c[i] *= g;
            }
        }
    }
}
