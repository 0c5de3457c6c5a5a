namespace GutRush.Desktop.Host;

/// <summary>The frame limits a player can pick; the preference "frameLimit" and --fps hold these numbers.</summary>
public static class FrameLimit
{
    public const string PreferenceKey = "frameLimit";

    /// <summary>Paced to the display's refresh rate unless vsync already holds the loop there.</summary>
    public const int Display = -1;

    public const int Unlimited = 0;

    /// <summary>The settings row's choices, in order.</summary>
    public static readonly int[] Choices = [Display, 30, 60, 120, 144, Unlimited];

    /// <summary>A stored value the settings may not offer (an edited file) falls back to the display's rate.</summary>
    public static int Sanitize(int value) => value is Display or Unlimited or (>= 10 and <= 1000) ? value : Display;
}

/// <summary>
/// Keeps the loop from running as fast as the machine allows where the driver ignores vsync: after each
/// presented frame it waits out the rest of the frame's slot. A window in the background drops to 10 frames
/// a second. Game time is unaffected: the runtime steps by the real time that passed.
/// </summary>
public sealed class FramePacer
{
    public const double BackgroundRate = 10;

    // Frames that already take most of a refresh period are held by vsync: waiting on top would only
    // drift against the display and drop frames.
    private const double VsyncShare = 0.8;
    private const int VsyncFramesToTrust = 30;

    private readonly Func<double> now;
    private readonly Action<double> wait;
    private double deadline = double.NaN;
    private double lastEnd = double.NaN;
    private int slowFrames;

    /// <param name="now">Seconds from any fixed start.</param>
    /// <param name="wait">Sleeps for the given seconds.</param>
    public FramePacer(Func<double> now, Action<double> wait)
    {
        this.now = now;
        this.wait = wait;
    }

    public int Limit { get; set; } = FrameLimit.Display;

    /// <summary>The display's refresh rate; anything unusable reads as 60.</summary>
    public double DisplayRate
    {
        get => displayRate;
        set => displayRate = value is >= 20 and <= 1000 ? value : 60;
    }

    private double displayRate = 60;

    /// <summary>True while the frames arrive at the refresh rate on their own (vsync in effect).</summary>
    public bool HeldByVsync => slowFrames >= VsyncFramesToTrust;

    /// <summary>Seconds waited after the last frame.</summary>
    public double LastWait { get; private set; }

    /// <summary>The slot length for this frame: 0 when nothing paces it.</summary>
    public double Interval(bool background)
    {
        if (background)
        {
            return 1.0 / BackgroundRate;
        }

        return Limit switch
        {
            FrameLimit.Unlimited => 0,
            FrameLimit.Display => 1.0 / displayRate,
            _ => 1.0 / Limit,
        };
    }

    /// <summary>Call once a frame, after it is presented; waits until the frame's slot is over.</summary>
    public void EndFrame(bool background)
    {
        LastWait = 0;
        double t = now();
        double interval = Interval(background);
        double worked = double.IsNaN(lastEnd) ? 0 : t - lastEnd;
        if (interval <= 0)
        {
            deadline = double.NaN;
            lastEnd = t;
            return;
        }

        if (!background && Limit == FrameLimit.Display)
        {
            slowFrames = worked >= interval * VsyncShare ? Math.Min(slowFrames + 1, VsyncFramesToTrust) : 0;
            if (HeldByVsync)
            {
                deadline = double.NaN;
                lastEnd = t;
                return;
            }
        }

        if (double.IsNaN(deadline))
        {
            deadline = t;
        }

        deadline += interval;
        double remaining = deadline - t;
        if (remaining > 0)
        {
            LastWait = remaining;
            wait(remaining);
        }
        else if (remaining < -interval)
        {
            // Far behind (a load, a hitch): start afresh instead of rushing frames to catch up.
            deadline = t;
        }

        lastEnd = now();
    }
}
