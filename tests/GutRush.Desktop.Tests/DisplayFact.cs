/*
 * Skips window tests where no display is found: the gate looks once, on first use, and both
 * attributes copy its reason into Skip, where null lets the test run. Test parallelism is switched
 * off for the whole assembly.
 */
using GutRush.Desktop.Host;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace GutRush.Desktop.Tests;

/// <summary>Why window tests cannot run here, or null when they can (or must: REQUIRE_DISPLAY=1 turns the skip into a failure).</summary>
internal static class DisplayGate
{
    public static readonly string? SkipReason = Find();

    private static string? Find()
    {
        // Checked before any search, so a missing display makes the tests themselves fail.
        if (Environment.GetEnvironmentVariable("REQUIRE_DISPLAY") == "1")
        {
            return null;
        }

        return DisplayCheck.TryFind(out string reason) ? null : $"window tests need a display ({reason}); set REQUIRE_DISPLAY=1 to fail instead";
    }
}

public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (DisplayGate.SkipReason != null)
        {
            Skip = DisplayGate.SkipReason;
        }
    }
}

public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (DisplayGate.SkipReason != null)
        {
            Skip = DisplayGate.SkipReason;
        }
    }
}
