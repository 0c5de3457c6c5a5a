namespace GutRush.SoundGen;

public enum Wave
{
    Sine,
    Triangle,
    Square,
    Saw,
}

/// <summary>One partial of an additive voice: frequency ratio, gain and decay time constant.</summary>
public readonly record struct Partial(double Ratio, double Gain, double Decay);

/// <summary>One resonant mode: centre frequency, quality and gain.</summary>
public readonly record struct Mode(double Freq, double Q, double Gain);

/// <summary>The synthesis toolbox of one sound: its sample rate and its own seeded noise.</summary>
public sealed class Kit
{
    public Kit(int rate, ulong seed)
    {
        Rate = rate;
        Rng = new Rng(seed);
    }

    public int Rate { get; }

    public Rng Rng { get; }

    public int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    public double[] Silence(double seconds) => new double[Samples(seconds)];

    /// <summary>Add <paramref name="src"/> into <paramref name="dst"/> from <paramref name="at"/> seconds; what overhangs is dropped.</summary>
    public void Mix(double[] dst, double[] src, double at, double gain = 1)
    {
        int o = Samples(at);
        int n = Math.Min(src.Length, dst.Length - o);
        for (int i = 0; i < n; i++)
        {
            dst[o + i] += src[i] * gain;
        }
    }

    public double[] Tone(double dur, Curve freq, Curve amp, Wave wave = Wave.Sine, double phase = 0)
    {
        var o = Silence(dur);
        for (int i = 0; i < o.Length; i++)
        {
            double t = (double)i / Rate;
            double dt = freq(t) / Rate;
            o[i] = Osc(wave, phase, dt) * amp(t);
            phase += dt;
            phase -= Math.Floor(phase);
        }

        return Taper(o);
    }

    /// <summary>Additive voice: each partial decays on its own, all scaled by <paramref name="amp"/>.</summary>
    public double[] Partials(double dur, Curve freq, Curve amp, params Partial[] partials)
    {
        var o = Silence(dur);
        var phases = new double[partials.Length];
        double nyquist = Rate * 0.45;
        for (int i = 0; i < o.Length; i++)
        {
            double t = (double)i / Rate;
            double f = freq(t);
            double s = 0;
            for (int p = 0; p < partials.Length; p++)
            {
                double fp = f * partials[p].Ratio;
                if (fp < nyquist)
                {
                    s += partials[p].Gain * DMath.Exp(-t / partials[p].Decay) * DMath.Sin(DMath.TwoPi * phases[p]);
                }

                phases[p] += fp / Rate;
                phases[p] -= Math.Floor(phases[p]);
            }

            o[i] = s * amp(t);
        }

        return Taper(o);
    }

    /// <summary>Two-operator FM: a sine carrier whose phase is pushed by a modulator at <paramref name="ratio"/> × the carrier.</summary>
    public double[] Fm(double dur, Curve freq, double ratio, Curve index, Curve amp)
    {
        var o = Silence(dur);
        double pc = 0, pm = 0;
        for (int i = 0; i < o.Length; i++)
        {
            double t = (double)i / Rate;
            double f = freq(t);
            o[i] = DMath.Sin(DMath.TwoPi * pc + index(t) * DMath.Sin(DMath.TwoPi * pm)) * amp(t);
            pc += f / Rate;
            pc -= Math.Floor(pc);
            pm += f * ratio / Rate;
            pm -= Math.Floor(pm);
        }

        return Taper(o);
    }

    public double[] Noise(double dur, Curve amp)
    {
        var o = Silence(dur);
        for (int i = 0; i < o.Length; i++)
        {
            o[i] = Rng.Signed() * amp((double)i / Rate);
        }

        return Taper(o);
    }

    /// <summary>A train of single-sample clicks at a varying rate: the stick-slip behind creaks and rattles.</summary>
    public double[] Impulses(double dur, Curve rate, Curve amp, double jitter)
    {
        var o = Silence(dur);
        double phase = 1;
        for (int i = 0; i < o.Length; i++)
        {
            double t = (double)i / Rate;
            phase += rate(t) / Rate;
            if (phase >= 1)
            {
                phase = Rng.Range(0, jitter);
                o[i] = amp(t) * (1 - jitter + jitter * Rng.Next());
            }
        }

        return o;
    }

    public double[] Low(double[] x, Curve fc, double q = 0.7071) => Svf(x, fc, q, 0);

    /// <summary>Band-pass with unity gain at the centre.</summary>
    public double[] Band(double[] x, Curve fc, double q = 1) => Svf(x, fc, q, 1);

    public double[] High(double[] x, Curve fc, double q = 0.7071) => Svf(x, fc, q, 2);

    public double[] Low(double[] x, double fc, double q = 0.7071) => Svf(x, _ => fc, q, 0);

    public double[] Band(double[] x, double fc, double q = 1) => Svf(x, _ => fc, q, 1);

    public double[] High(double[] x, double fc, double q = 0.7071) => Svf(x, _ => fc, q, 2);

    /// <summary>A bank of ringing modes fed by the same excitation: wood, porcelain, metal.</summary>
    public double[] Resonate(double[] x, params Mode[] modes)
    {
        var o = new double[x.Length];
        foreach (var m in modes)
        {
            var b = Band(x, m.Freq, m.Q);
            for (int i = 0; i < o.Length; i++)
            {
                o[i] += b[i] * m.Gain * m.Q;
            }
        }

        return o;
    }

    /// <summary>Plucked string (Karplus–Strong, all-pass tuned): decays over <paramref name="t60"/>, damped after <paramref name="gate"/>.</summary>
    public double[] Pluck(double freq, double dur, double gate, double t60, double bright)
    {
        var o = Silence(dur);
        double period = Rate / freq - 0.5;
        int n = (int)Math.Floor(period);
        double frac = period - n;
        if (frac < 0.1)
        {
            n--;
            frac += 1;
        }

        double c = (1 - frac) / (1 + frac);
        int size = n + 2;
        var hist = new double[size];
        var exc = new double[n];
        double lp = 0;
        for (int i = 0; i < n; i++)
        {
            lp += bright * (Rng.Signed() - lp);
            exc[i] = lp;
        }

        double mean = 0;
        foreach (double e in exc)
        {
            mean += e / n;
        }

        double loss = DMath.Exp(-3 * DMath.Ln10 / (t60 * freq));
        double damped = DMath.Exp(-3 * DMath.Ln10 / (0.06 * freq));
        int gateAt = Samples(gate);
        double apX = 0, apY = 0;
        int pos = 0;
        for (int i = 0; i < o.Length; i++)
        {
            double a = hist[(pos - n + size) % size];
            double b = hist[(pos - n - 1 + size) % size];
            double avg = 0.5 * (a + b);
            double ap = c * avg + apX - c * apY;
            apX = avg;
            apY = ap;
            double y = (i < n ? exc[i] - mean : 0) + (i < gateAt ? loss : damped) * ap;
            hist[pos] = y;
            pos = (pos + 1) % size;
            o[i] = y;
        }

        return Taper(o);
    }

    /// <summary>Wet room added to a dry sound (which should carry silence at its end for the tail).</summary>
    public double[] Room(double[] x, double wet, double size = 0.5, double damp = 0.5)
    {
        var r = new Reverb(Rate, size, damp, 0);
        var o = new double[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            o[i] = x[i] + wet * r.Process(x[i]);
        }

        return o;
    }

    /// <summary>Soft saturation for a little warmth; drive 1 is mild.</summary>
    public static double[] Saturate(double[] x, double drive)
    {
        var o = new double[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            o[i] = DMath.Tanh(x[i] * drive) / drive;
        }

        return o;
    }

    /// <summary>A voice cut off at its set length would click: the last 3 ms always fade to silence.</summary>
    private double[] Taper(double[] o)
    {
        int n = Math.Min(o.Length, Rate * 3 / 1000);
        for (int i = 0; i < n; i++)
        {
            o[o.Length - 1 - i] *= (double)i / n;
        }

        return o;
    }

    private static double Osc(Wave wave, double p, double dt) => wave switch
    {
        Wave.Sine => DMath.Sin(DMath.TwoPi * p),
        Wave.Triangle => 4 * Math.Abs(p - 0.5) - 1,
        Wave.Saw => 2 * p - 1 - PolyBlep(p, dt),
        Wave.Square => (p < 0.5 ? 1 : -1) + PolyBlep(p, dt) - PolyBlep((p + 0.5) % 1, dt),
        _ => 0,
    };

    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0)
        {
            return 0;
        }

        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }

        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }

        return 0;
    }

    /// <summary>Topology-preserving state-variable filter; mode 0 low, 1 band (unity peak), 2 high.</summary>
    private double[] Svf(double[] x, Curve fc, double q, int mode)
    {
        var o = new double[x.Length];
        double k = 1 / q;
        double ic1 = 0, ic2 = 0;
        double maxF = Rate * 0.45;
        for (int i = 0; i < x.Length; i++)
        {
            double f = Math.Clamp(fc((double)i / Rate), 10, maxF);
            double g = DMath.Tan(DMath.Pi * f / Rate);
            double a1 = 1 / (1 + g * (g + k));
            double a2 = g * a1;
            double a3 = g * a2;
            double v0 = x[i];
            double v3 = v0 - ic2;
            double v1 = a1 * ic1 + a2 * v3;
            double v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2 * v1 - ic1;
            ic2 = 2 * v2 - ic2;
            o[i] = mode switch
            {
                0 => v2,
                1 => k * v1,
                _ => v0 - k * v1 - v2,
            };
        }

        return o;
    }
}
