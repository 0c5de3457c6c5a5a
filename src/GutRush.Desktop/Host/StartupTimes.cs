using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace GutRush.Desktop.Host;

/// <summary>
/// Where the wait before the first frame goes: the runtime's own start, the level data, the window, the SVG
/// rasterisation, the fonts and the shaders. The game logs it once, when its first frame is on screen, and
/// the startup bench reads that line.
/// </summary>
public static class StartupTimes
{
    public enum Phase { Runtime, Content, Window, Raster, Fonts, Shaders }

    public const string LinePrefix = "startup: first frame ";

    public const string SceneLinePrefix = "startup: scene ";

    /// <summary>
    /// The line for each scene's first frame on screen ("startup: scene MainMenu first frame 2716 ms after the
    /// process started"), for whoever prints it: the player's path to the menu runs through several scenes.
    /// </summary>
    public static event Action<string>? SceneShown;

    private static readonly long[] Ticks = new long[Enum.GetValues<Phase>().Length];
    private static bool reported;

    public static long Now => Stopwatch.GetTimestamp();

    /// <summary>Adds the time since <paramref name="since"/> (a <see cref="Now"/>) to the phase, until the first frame is reported.</summary>
    public static void Add(Phase phase, long since) => Move(Stopwatch.GetTimestamp() - since, to: phase, from: null);

    /// <summary>Counts time spent inside another phase's span (the window's icon is an SVG) to its own phase instead.</summary>
    public static void Move(long ticks, Phase to, Phase? from)
    {
        if (!reported)
        {
            Ticks[(int)to] += ticks;
            if (from is { } other)
            {
                Ticks[(int)other] -= ticks;
            }
        }
    }

    /// <summary>Called first thing in Main: what came before was the process and the .NET runtime starting.</summary>
    public static void MainEntered()
    {
        Ticks[(int)Phase.Runtime] = (long)(SinceProcessStart().TotalSeconds * Stopwatch.Frequency);
    }

    /// <summary>The line for the log, once per process (null after that).</summary>
    public static string? FirstFrameLine()
    {
        if (reported)
        {
            return null;
        }

        reported = true;
        double total = SinceProcessStart().TotalMilliseconds;
        var line = new StringBuilder(LinePrefix);
        line.Append(CultureInfo.InvariantCulture, $"{total:F0} ms after the process started (");
        double accounted = 0;
        foreach (var phase in Enum.GetValues<Phase>())
        {
            double ms = Ticks[(int)phase] * 1000.0 / Stopwatch.Frequency;
            accounted += ms;
            line.Append(CultureInfo.InvariantCulture, $"{phase.ToString().ToLowerInvariant()} {ms:F0}, ");
        }

        line.Append(CultureInfo.InvariantCulture, $"other {Math.Max(0, total - accounted):F0})");
        return line.ToString();
    }

    /// <summary>Called by the host once a newly loaded scene's first frame is presented; built only when someone listens.</summary>
    public static void SceneDrawn(string scene)
    {
        if (SceneShown is { } listeners)
        {
            listeners(string.Create(CultureInfo.InvariantCulture, $"{SceneLinePrefix}{scene} first frame {SinceProcessStart().TotalMilliseconds:F0} ms after the process started"));
        }
    }

    private static TimeSpan SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        // The process's start is a time of day, so only the wall clock can measure from it.
#pragma warning disable RS0030
        return DateTime.Now - self.StartTime;
#pragma warning restore RS0030
    }
}
