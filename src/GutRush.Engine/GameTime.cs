namespace GutRush.Engine;

/// <summary>The runtime's clock. Only the runtime advances it; tests step it with a fixed delta.</summary>
/// <remarks>
/// The clocks count ticks of 2^-32 s: a float sum of 1/60 s steps rounds each step to 1/32 s after
/// about three days and to nothing after six, which stopped every timed wait. Every float delta
/// from a millisecond up is a whole number of ticks, so a wait ends on the same frame whether the
/// game started a second or a year ago (a long holds 68 years). Components still read floats.
/// </remarks>
public sealed class GameTime
{
    public const float MaxDelta = 0.1f;
    public const double TicksPerSecond = 4294967296.0;
    private float timeScale = 1f;
    private long ticks;
    private long realTicks;

    /// <summary>Seconds of game time since start; stands still at time scale 0.</summary>
    public float Time => (float)ExactTime;
    public float Delta { get; private set; }
    public float UnscaledDelta { get; private set; }
    /// <summary>Real seconds since start, whatever the time scale.</summary>
    public float RealTime => (float)ExactRealTime;
    /// <summary>Game time in ticks, exact: what waits and deadlines compare.</summary>
    public long Ticks => ticks;
    public long RealTicks => realTicks;
    public double ExactTime => ticks / TicksPerSecond;
    public double ExactRealTime => realTicks / TicksPerSecond;
    public int FrameCount { get; private set; }

    // A wait ends when less than a microsecond of it is left: three float deltas of 0.1 s add up
    // to a hair under the float 0.3, and a designer's 0.3 s wait means three such frames.
    private const long DueSlack = 4096;

    /// <summary>The game-time tick at which something due in this many seconds from now is due.</summary>
    public long DueIn(double seconds) => ticks + ToTicks(seconds) - DueSlack;

    /// <summary>As <see cref="DueIn"/>, on the real clock.</summary>
    public long RealDueIn(double seconds) => realTicks + ToTicks(seconds) - DueSlack;

    /// <summary>A span of seconds in ticks (negative spans count as none).</summary>
    public static long ToTicks(double seconds) =>
        seconds > 0d ? (long)Math.Round(Math.Min(seconds, 1e9) * TicksPerSecond) : 0L;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    internal void Advance(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f) realDelta = 0f;
        UnscaledDelta = Math.Min(realDelta, MaxDelta);
        Delta = UnscaledDelta * timeScale;
        ticks += ToTicks(Delta);
        realTicks += ToTicks(UnscaledDelta);
        FrameCount++;
    }

    /// <summary>Sets both clocks, as if the game had been running that long (soak and clock tests).</summary>
    internal void StartAt(double seconds)
    {
        ticks = ToTicks(seconds);
        realTicks = ticks;
    }
}
