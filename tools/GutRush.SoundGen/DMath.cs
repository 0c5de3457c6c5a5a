/*
 * Sin, Exp and Log each shrink their argument to a small range, where a fixed polynomial is
 * accurate, and then undo the reduction. The other functions, apart from Clamp01, are built on
 * these, so a change to one of the three alters every sound that passes through it.
 */
namespace GutRush.SoundGen;

/// <summary>
/// Sine, exp and log built from plain arithmetic, so every machine renders the same samples:
/// the system maths library may round its last bit differently from one platform to another.
/// </summary>
public static class DMath
{
    public const double Pi = Math.PI;
    public const double TwoPi = 2 * Math.PI;
    public const double HalfPi = Math.PI / 2;
    public const double Ln2 = 0.69314718055994530941723212145818;
    public const double Ln10 = 2.3025850929940456840179914546844;

    public static double Sin(double x)
    {
        double r = x - Math.Round(x / TwoPi) * TwoPi;
        // After whole turns are removed, sin(π − r) = sin(r) folds the angle into ±π/2: 3 becomes
        // about 0.1416.
        if (r > HalfPi)
        {
            r = Pi - r;
        }
        else if (r < -HalfPi)
        {
            r = -Pi - r;
        }

        double r2 = r * r;
        return r + r * r2 * (-1.0 / 6 + r2 * (1.0 / 120 + r2 * (-1.0 / 5040 + r2 * (1.0 / 362880
            + r2 * (-1.0 / 39916800 + r2 * (1.0 / 6227020800 + r2 * (-1.0 / 1307674368000
            + r2 * (1.0 / 355687428096000))))))));
    }

    public static double Cos(double x) => Sin(x + HalfPi);

    public static double Tan(double x) => Sin(x) / Cos(x);

    public static double Exp(double x)
    {
        if (x < -700)
        {
            return 0;
        }

        x = Math.Min(x, 700);
        // Splits x into k·ln 2 + r with |r| at most about 0.35. For x = 1, k is 1 and r is 0.307,
        // so p is 1.359 and doubling it gives 2.718.
        double k = Math.Round(x / Ln2);
        double r = x - k * Ln2;
        double p = 1 + r * (1 + r * (1.0 / 2 + r * (1.0 / 6 + r * (1.0 / 24 + r * (1.0 / 120 + r * (1.0 / 720
            + r * (1.0 / 5040 + r * (1.0 / 40320 + r * (1.0 / 362880 + r * (1.0 / 3628800
            + r * (1.0 / 39916800 + r * (1.0 / 479001600 + r * (1.0 / 6227020800)))))))))))));
        return Math.ScaleB(p, (int)k);
    }

    public static double Exp2(double x) => Exp(x * Ln2);

    /// <summary>Natural log of a positive number: 2·atanh((m−1)/(m+1)) on the mantissa.</summary>
    public static double Log(double x)
    {
        if (x <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(x), x, "log of a non-positive number");
        }

        int e = Math.ILogB(x);
        double m = Math.ScaleB(x, -e);
        // Keeps m between about 0.71 and 1.41, so z stays small: 3 is 1.5·2, which becomes 0.75·4.
        if (m > 1.4142135623730951)
        {
            m /= 2;
            e++;
        }

        double z = (m - 1) / (m + 1);
        double z2 = z * z;
        double s = z * (2 + z2 * (2.0 / 3 + z2 * (2.0 / 5 + z2 * (2.0 / 7 + z2 * (2.0 / 9 + z2 * (2.0 / 11
            + z2 * (2.0 / 13 + z2 * (2.0 / 15 + z2 * (2.0 / 17 + z2 * (2.0 / 19 + z2 * (2.0 / 21)))))))))));
        return s + e * Ln2;
    }

    public static double Tanh(double x)
    {
        // Beyond ±20 the result differs from ±1 by less than a double can show.
        if (x > 20)
        {
            return 1;
        }

        if (x < -20)
        {
            return -1;
        }

        double e = Exp(2 * x);
        return (e - 1) / (e + 1);
    }

    /// <summary>
    /// 20 dB gives a gain of 10, and −6 dB about 0.5.
    /// </summary>
    public static double DbToGain(double db) => Exp(db * (Ln10 / 20));

    /// <summary>Frequency of a MIDI note number (A4 = 69 = 440 Hz).</summary>
    public static double MidiHz(double note) => 440 * Exp2((note - 69) / 12);

    public static double Clamp01(double x) => x < 0 ? 0 : x > 1 ? 1 : x;
}
