using System.Diagnostics;
using System.Runtime.InteropServices;
using GutRush.Desktop.Host;

namespace GutRush.Desktop.Tests;

/// <summary>
/// The window's display reservation on an X server of the test's own (the shared test display has the
/// window fixture's client on it and never resets). An idle X server resets when its last client leaves,
/// and raylib crashed when it connected during such a reset: while the reservation is held, it must not.
/// </summary>
public sealed partial class DisplayReserveTests
{
    [XvfbFact]
    public void ThePrivateServerKeepsItsStateWhileReservedAndResetsOnceReleased()
    {
        using var server = GameProcess.Xvfb.Start("64x64x24");

        var reserved = DisplayCheck.Reserve(out string reason, out int exitCode, server.Name);
        Assert.True(reserved != null, reason);
        Assert.Equal(ExitCodes.Ok, exitCode);

        // Another client comes and goes, as the display check's own did before the window connected.
        Assert.True(InternProbeAtom(server.Name, onlyIfExists: false) ?? throw new InvalidOperationException("no connection while reserved"));
        Assert.True(InternProbeAtom(server.Name, onlyIfExists: true), "the server reset while the display was reserved");

        reserved.Dispose();
        // The control: with nobody connected, the same coming and going does reset it (atoms are forgotten).
        // A connection refused meanwhile is the reset still under way: look again.
        Assert.True(WaitUntil(() => InternProbeAtom(server.Name, onlyIfExists: true) == false), "the server never reset once released");
    }

    [XvfbFact]
    public void AReservationMadeAheadIsHeldByWhoeverTakesItAndReleasedUntakenOnDispose()
    {
        using var server = GameProcess.Xvfb.Start("64x64x24");

        var ahead = DisplayCheck.ReserveAhead(server.Name);
        var reserved = ahead.Take(out string reason, out int exitCode);
        Assert.True(reserved != null, reason);
        Assert.Equal(ExitCodes.Ok, exitCode);
        Assert.Throws<InvalidOperationException>(() => ahead.Take(out _, out _));
        // The taker's now: disposing what it was taken from leaves it held.
        ahead.Dispose();
        Assert.True(InternProbeAtom(server.Name, onlyIfExists: false) ?? throw new InvalidOperationException("no connection while reserved"));
        Assert.True(InternProbeAtom(server.Name, onlyIfExists: true), "the server reset while the display was reserved");
        reserved.Dispose();
        Assert.True(WaitUntil(() => InternProbeAtom(server.Name, onlyIfExists: true) == false), "the server never reset once released");

        // Never taken (the game stopped before its window): disposing it lets the server go.
        // The server refuses connections for a moment while it resets: look again until it takes one.
        Assert.True(WaitUntil(() => InternProbeAtom(server.Name, onlyIfExists: false) == true), "no connection after the reset");
        DisplayCheck.ReserveAhead(server.Name).Dispose();
        Assert.True(WaitUntil(() => InternProbeAtom(server.Name, onlyIfExists: true) == false), "an untaken reservation kept the server");
    }

    [Fact]
    public void AnUnreachableDisplayIsNotReservedOnTheSpotNorAhead()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        Assert.Null(DisplayCheck.Reserve(out string reason, out int exitCode, ":4321"));
        Assert.Equal(ExitCodes.NoDisplay, exitCode);
        Assert.Contains(":4321", reason);

        using var ahead = DisplayCheck.ReserveAhead(":4321");
        Assert.Null(ahead.Take(out string aheadReason, out int aheadCode));
        Assert.Equal((ExitCodes.NoDisplay, reason), (aheadCode, aheadReason));
    }

    // Interns (or, with onlyIfExists, looks up) an atom on a connection of its own, closed again at
    // once; null when the server refused the connection (it does for a moment while it resets).
    private static bool? InternProbeAtom(string display, bool onlyIfExists)
    {
        IntPtr connection = XOpenDisplay(display);
        if (connection == IntPtr.Zero) return null;
        try
        {
            return XInternAtom(connection, "GUTRUSH_RESET_PROBE", onlyIfExists ? 1 : 0) != 0;
        }
        finally
        {
            _ = XCloseDisplay(connection);
        }
    }

    private static bool WaitUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            if (condition())
            {
                return true;
            }

            Thread.Sleep(20);
        }

        return false;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);
}

/// <summary>A test that starts an X server of its own: skipped where there is no Xvfb, unless REQUIRE_DISPLAY=1.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("REQUIRE_DISPLAY") == "1")
        {
            return;
        }

        if (!OperatingSystem.IsLinux())
        {
            Skip = "an X server of the test's own needs Linux";
            return;
        }

        string? path = Environment.GetEnvironmentVariable("PATH");
        bool found = path != null && path.Split(Path.PathSeparator).Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "Xvfb")));
        if (!found)
        {
            Skip = "no Xvfb to start an X server of the test's own; set REQUIRE_DISPLAY=1 to fail instead";
        }
    }
}
