namespace GutRush.Engine.Services;

/// <summary>The date and time of the device, in its own time zone.</summary>
public interface IClock
{
    DateTime LocalNow { get; }
    DateTime UtcNow { get; }
    TimeZoneInfo Zone { get; }
}

public sealed class SystemClock : IClock
{
    // The one place that reads the wall clock; everything else asks an IClock.
#pragma warning disable RS0030
    public DateTime LocalNow => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
    public TimeZoneInfo Zone => TimeZoneInfo.Local;
}

/// <summary>A clock tests set by hand.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime utc, TimeZoneInfo? zone = null)
    {
        UtcNow = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        Zone = zone ?? TimeZoneInfo.Utc;
    }

    public DateTime UtcNow { get; set; }
    public TimeZoneInfo Zone { get; set; }
    public DateTime LocalNow => TimeZoneInfo.ConvertTimeFromUtc(UtcNow, Zone);

    public void Advance(TimeSpan by) => UtcNow += by;
}
