namespace GutRush.Engine;

/// <summary>The runtime's clock. Only the runtime advances it; tests step it with a fixed delta.</summary>
public sealed class GameTime
{
    public const float MaxDelta = 0.1f;
    private float timeScale = 1f;

    /// <summary>Seconds of game time since start; stands still at time scale 0.</summary>
    public float Time { get; private set; }
    public float Delta { get; private set; }
    public float UnscaledDelta { get; private set; }
    /// <summary>Real seconds since start, whatever the time scale.</summary>
    public float RealTime { get; private set; }
    public int FrameCount { get; private set; }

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
        Time += Delta;
        RealTime += UnscaledDelta;
        FrameCount++;
    }
}
