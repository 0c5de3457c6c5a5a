using System.Runtime.InteropServices;

namespace GutRush.Desktop.Host;

/// <summary>
/// Looks for a display before raylib does: raylib's window init segfaults without one, and a crash
/// tells the player nothing.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>True when a window can be opened; otherwise <paramref name="reason"/> says why in one line.</summary>
    /// <param name="displayName">An X display such as ":1"; null means the one in DISPLAY.</param>
    public static bool TryFind(out string reason, string? displayName = null)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true; // Windows and macOS always have their desktop.
        }

        string? name = displayName ?? Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            reason = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 }
                ? "no X display (DISPLAY is not set; under Wayland the game needs XWayland)"
                : "no display (DISPLAY is not set); start the game from a desktop session or under xvfb-run";
            return false;
        }

        IntPtr display;
        try
        {
            display = OpenDisplay(name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "no display: libX11 is not installed";
            return false;
        }

        if (display == IntPtr.Zero)
        {
            reason = $"no display: cannot connect to X display '{name}'";
            return false;
        }

        _ = XCloseDisplay(display);
        return true;
    }

    /// <summary>
    /// True when the display offers OpenGL through GLX. raylib's window init dereferences a window that
    /// failed to appear, so a display without OpenGL would crash it as surely as no display at all.
    /// </summary>
    public static unsafe bool TryFindOpenGl(out string reason, string? displayName = null)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        // The same libraries, in the same order, as the window library tries.
        if (!NativeLibrary.TryLoad("libGLX.so.0", out IntPtr gl) && !NativeLibrary.TryLoad("libGL.so.1", out gl))
        {
            reason = "no OpenGL: libGL is not installed";
            return false;
        }

        if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out IntPtr queryExtension)
            || !NativeLibrary.TryGetExport(gl, "glXQueryVersion", out IntPtr queryVersion))
        {
            reason = "no OpenGL: libGL has no GLX entry points";
            return false;
        }

        IntPtr display = OpenDisplay(displayName ?? Environment.GetEnvironmentVariable("DISPLAY"));
        if (display == IntPtr.Zero)
        {
            reason = "no display to ask for OpenGL";
            return false;
        }

        try
        {
            int errorBase, eventBase, major, minor;
            if (((delegate* unmanaged<IntPtr, int*, int*, int>)queryExtension)(display, &errorBase, &eventBase) == 0)
            {
                reason = "no OpenGL: the display does not offer GLX";
                return false;
            }

            if (((delegate* unmanaged<IntPtr, int*, int*, int>)queryVersion)(display, &major, &minor) == 0 || major < 1 || (major == 1 && minor < 3))
            {
                reason = "no OpenGL: the display's GLX is older than 1.3";
                return false;
            }

            return true;
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    // A display that is there can still refuse a connection for a moment (a virtual display busy with
    // another client's start): ask a few times before calling it absent.
    private static IntPtr OpenDisplay(string? name)
    {
        for (int attempt = 0; ; attempt++)
        {
            IntPtr display = XOpenDisplay(name);
            if (display != IntPtr.Zero || attempt == 4)
            {
                return display;
            }

            Thread.Sleep(100 * (attempt + 1));
        }
    }

    /// <summary>
    /// A connection to the display kept open until disposed (nothing where there is no X display), so
    /// that the server, which resets when its last client leaves, stays up between two connections.
    /// </summary>
    public static IDisposable? Hold(string? displayName = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        try
        {
            IntPtr display = OpenDisplay(displayName ?? Environment.GetEnvironmentVariable("DISPLAY"));
            return display == IntPtr.Zero ? null : new Held(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private sealed class Held(IntPtr display) : IDisposable
    {
        private IntPtr display = display;

        public void Dispose()
        {
            if (display != IntPtr.Zero)
            {
                _ = XCloseDisplay(display);
                display = IntPtr.Zero;
            }
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
