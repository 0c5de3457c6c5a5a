using System.Diagnostics.CodeAnalysis;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;

namespace GutRush.Desktop.Host;

/// <summary>
/// Looks for a display before raylib does: raylib's window init segfaults without one, and a crash
/// tells the player nothing.
/// </summary>
public static partial class DisplayCheck
{
    /// <summary>
    /// True when a window can be opened; otherwise <paramref name="reason"/> says why in one line. The
    /// connection it made is closed again: the window itself opens through <see cref="Reserve"/>.
    /// </summary>
    /// <param name="displayName">An X display such as ":1"; null means the one in DISPLAY.</param>
    public static bool TryFind(out string reason, string? displayName = null)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true; // Windows and macOS always have their desktop.
        }

        string? name = displayName ?? Environment.GetEnvironmentVariable("DISPLAY");
        if (!TryName(name, out reason))
        {
            return false;
        }

        IntPtr display = Connect(name, out reason);
        if (display == IntPtr.Zero)
        {
            return false;
        }

        _ = XCloseDisplay(display);
        return true;
    }

    /// <summary>
    /// Connects to the display, asks it for OpenGL on that same connection and keeps it open until disposed;
    /// null, with <paramref name="reason"/> and the exit code in <paramref name="exitCode"/>, when no window
    /// can be opened. An X server whose last client leaves resets itself, and raylib's window init crashes
    /// (it carries on with no GL) when its own connection is made during that reset; so nothing is closed
    /// before the window has its connection, and the reservation is disposed only once it has.
    /// </summary>
    public static IDisposable? Reserve(out string reason, out int exitCode, string? displayName = null)
    {
        reason = "";
        exitCode = ExitCodes.Ok;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return new Held(IntPtr.Zero); // Windows and macOS always have their desktop.
        }

        string? name = displayName ?? Environment.GetEnvironmentVariable("DISPLAY");
        if (!TryName(name, out reason))
        {
            exitCode = ExitCodes.NoDisplay;
            return null;
        }

        IntPtr display = Connect(name, out reason);
        if (display == IntPtr.Zero)
        {
            exitCode = ExitCodes.NoDisplay;
            return null;
        }

        var held = new Held(display);
        if (!OffersOpenGl(display, name, out reason))
        {
            held.Dispose();
            exitCode = ExitCodes.NoOpenGl;
            return null;
        }

        return held;
    }

    /// <summary>
    /// Starts <see cref="Reserve"/> on a worker, so the display's checks (its OpenGL context above all) run
    /// while the game reads its data; the window takes the answer when it opens.
    /// </summary>
    public static Pending ReserveAhead(string? displayName = null) => new(displayName);

    /// <summary>
    /// A <see cref="Reserve"/> under way on a worker. Nothing else talks to the display until it is taken, so
    /// the connections it opens are the process's only ones; disposed untaken, it closes what it reserved.
    /// </summary>
    public sealed class Pending : IDisposable
    {
        private readonly Thread worker;
        private IDisposable? held;
        private string reason = "";
        private int exitCode;
        private ExceptionDispatchInfo? failure;
        private bool taken;

        internal Pending(string? displayName)
        {
            worker = new Thread(() =>
            {
                try
                {
                    held = Reserve(out reason, out exitCode, displayName);
                }
                catch (Exception e)
                {
                    // Thrown again on the thread that takes it, as a check on the spot would have.
                    failure = ExceptionDispatchInfo.Capture(e);
                }
            })
            {
                IsBackground = true,
                Name = "display check",
            };
            worker.Start();
        }

        /// <summary>Waits for the checks and hands over what <see cref="Reserve"/> returned; the caller disposes it.</summary>
        public IDisposable? Take(out string reason, out int exitCode)
        {
            if (taken)
            {
                throw new InvalidOperationException("the display reservation was already taken");
            }

            worker.Join();
            taken = true;
            failure?.Throw();
            reason = this.reason;
            exitCode = this.exitCode;
            return held;
        }

        public void Dispose()
        {
            worker.Join();
            if (!taken)
            {
                taken = true;
                held?.Dispose();
            }
        }
    }

    // True when the display offers OpenGL through GLX: raylib's window init dereferences a window that failed
    // to appear, so a display without OpenGL would crash it as surely as no display at all.
    private static unsafe bool OffersOpenGl(IntPtr display, string name, out string reason)
    {
        reason = "";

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

        // The window library asks for a 3.3 core context and crashes when it gets none: ask first, on a
        // connection of the probe's own (the held one stays as plain as it was; closing this one resets
        // nothing while that one is held).
        IntPtr probe = XOpenDisplay(name);
        if (probe == IntPtr.Zero)
        {
            return true;
        }

        bool? offers;
        string found;
        try
        {
            offers = GlContextProbe.Offers33(probe, gl, out found);
        }
        finally
        {
            _ = XCloseDisplay(probe);
        }

        if (offers is false)
        {
            reason = VersionProblem(found) ?? $"OpenGL 3.3 needed, found {Describe(found)}";
            return false;
        }

        return true;
    }

    /// <summary>The OpenGL the game draws with: a 3.3 core context.</summary>
    public const int NeededMajor = 3, NeededMinor = 3;

    /// <summary>
    /// The major and minor number of an OpenGL version string ("2.1 Mesa 23.2.1", "4.6.0 NVIDIA 535.1",
    /// "OpenGL ES 3.2 Mesa 23"); false for text that has none. <paramref name="es"/> tells OpenGL ES.
    /// </summary>
    public static bool TryParseGlVersion(string? text, out int major, out int minor, out bool es)
    {
        major = minor = 0;
        es = false;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.AsSpan().Trim();
        const string EsPrefix = "OpenGL ES";
        if (s.StartsWith(EsPrefix, StringComparison.Ordinal))
        {
            es = true;
            s = s[EsPrefix.Length..];
            // "OpenGL ES-CM 1.1" and "OpenGL ES 3.2": the profile's tag, then the number.
            int space = s.IndexOf(' ');
            s = space >= 0 ? s[(space + 1)..].TrimStart() : s;
        }

        int dot = s.IndexOf('.');
        if (dot <= 0 || !int.TryParse(s[..dot], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out major)) return false;
        var rest = s[(dot + 1)..];
        int end = 0;
        while (end < rest.Length && char.IsAsciiDigit(rest[end])) end++;
        return end > 0 && int.TryParse(rest[..end], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out minor);
    }

    /// <summary>
    /// Null when a context of version <paramref name="glVersion"/> draws the game; otherwise the one line
    /// the player gets ("OpenGL 3.3 needed, found 2.1").
    /// </summary>
    public static string? VersionProblem(string? glVersion)
    {
        if (!TryParseGlVersion(glVersion, out int major, out int minor, out bool es)) return $"OpenGL 3.3 needed, found {Describe(glVersion)}";
        if (es) return $"OpenGL 3.3 needed, found OpenGL ES {major}.{minor}";
        return major > NeededMajor || (major == NeededMajor && minor >= NeededMinor) ? null : $"OpenGL 3.3 needed, found {major}.{minor}";
    }

    private static string Describe(string? glVersion) => string.IsNullOrWhiteSpace(glVersion) ? "no version" : $"'{glVersion.Trim()}'";

    private static bool TryName([NotNullWhen(true)] string? name, out string reason)
    {
        reason = "";
        if (string.IsNullOrEmpty(name))
        {
            reason = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 }
                ? "no X display (DISPLAY is not set; under Wayland the game needs XWayland)"
                : "no display (DISPLAY is not set); start the game from a desktop session or under xvfb-run";
            return false;
        }

        return true;
    }

    private static IntPtr Connect(string name, out string reason)
    {
        reason = "";
        IntPtr display;
        try
        {
            display = OpenDisplay(name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "no display: libX11 is not installed";
            return IntPtr.Zero;
        }

        if (display == IntPtr.Zero)
        {
            reason = $"no display: cannot connect to X display '{name}'";
        }

        return display;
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

            // Before the window exists there is no frame to stall: the one sleep the host keeps.
#pragma warning disable RS0030
            Thread.Sleep(100 * (attempt + 1));
#pragma warning restore RS0030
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
