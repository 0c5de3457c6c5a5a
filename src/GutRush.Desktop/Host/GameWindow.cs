using System.Numerics;
using Raylib_cs;

namespace GutRush.Desktop.Host;

public sealed class WindowOptions
{
    public int Width { get; set; } = 1280;

    public int Height { get; set; } = 720;

    public bool Fullscreen { get; set; }

    public bool VSync { get; set; } = true;

    /// <summary>
    /// 4× multisampling. Off by default: every shape is a textured quad whose sprite brings its own
    /// antialiasing, so it smooths only quad edges, and on a software renderer it is most of a frame's cost.
    /// </summary>
    public bool Msaa { get; set; }

    public string Title { get; set; } = "GutRush";

    /// <summary>Raylib's own console chatter; warnings and errors only unless asked.</summary>
    public TraceLogLevel LogLevel { get; set; } = TraceLogLevel.Warning;

    /// <summary>Where the window's icon, once drawn, is kept for the next start (none: drawn each time).</summary>
    public RasterCache? IconCache { get; set; }

    /// <summary>The display's checks started ahead (<see cref="DisplayCheck.ReserveAhead"/>); none: made when the window opens.</summary>
    public DisplayCheck.Pending? DisplayAhead { get; set; }
}

/// <summary>
/// The one native window (raylib has one per process) and its frame: full screen (the host's F11), no busy loop while
/// minimised, screenshots that hold what was drawn. All calls belong on the thread that opened it.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private const string RaylibCapturePattern = "screenshot???.png";
    private string? pendingScreenshot;
    private readonly HashSet<string> capturesBefore = CapturesIn(Directory.GetCurrentDirectory());

    private GameWindow()
    {
    }

    /// <summary>The level of raylib's own console lines, as the window was opened with.</summary>
    public static TraceLogLevel TraceLevel { get; private set; } = TraceLogLevel.Warning;

    /// <summary>Render size in pixels: in full screen the "screen" size keeps the windowed one, so lay out with these.</summary>
    public int Width => Raylib.GetRenderWidth();

    public int Height => Raylib.GetRenderHeight();

    public bool ShouldClose => Raylib.WindowShouldClose();

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public bool IsMinimized => Raylib.IsWindowMinimized();

    public bool IsFocused => Raylib.IsWindowFocused();

    /// <summary>The OpenGL renderer's name ("llvmpipe (LLVM …)"), or null where it cannot be asked.</summary>
    public string? Renderer => GlContextProbe.CurrentRenderer();

    /// <summary>The refresh rate of the window's monitor; 0 where the display does not say.</summary>
    public int RefreshRate => Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());

    /// <summary>Opens the window, or throws a <see cref="HostException"/> with the no-display or no-OpenGL exit code.</summary>
    public static GameWindow Open(WindowOptions options)
    {
        // Raylib's own flag: it keeps the one window of the process, so it is the one to ask.
        if (Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("the game window is already open");
        }

        // The checks' connection stays open until the window has its own: a display check that closed its
        // connection first let an idle X server reset just as raylib connected, and raylib then crashed.
        // The icon's key (the run's first hash loads the crypto libraries) and its kept pixels are looked up
        // on a worker while the window opens.
        var icon = options.IconCache is { } iconCache ? new IconAhead(iconCache) : null;
        string reason;
        int exitCode;
        using var reserved = (options.DisplayAhead is { } ahead ? ahead.Take(out reason, out exitCode) : DisplayCheck.Reserve(out reason, out exitCode))
            ?? throw new HostException(exitCode, reason);

        Raylib.SetTraceLogLevel(options.LogLevel);
        TraceLevel = options.LogLevel;
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (options.Msaa)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(64, options.Width), Math.Max(64, options.Height), options.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new HostException(ExitCodes.NoOpenGl, "no OpenGL: the display gave no OpenGL 3.3 context (update the graphics driver)");
        }

        // The display said 3.3 before the window opened; the context the window got has the last word.
        string? problem = GlContextProbe.CurrentVersion() is { } current
            ? DisplayCheck.VersionProblem(current)
            : Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43 ? null : $"OpenGL 3.3 needed, found {Rlgl.GetVersion()}";
        if (problem != null)
        {
            Raylib.CloseWindow();
            throw new HostException(ExitCodes.NoOpenGl, problem);
        }

        // Esc belongs to the game (pause, back), not to raylib's quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        var window = new GameWindow();
        window.SetIcon(options.IconCache, icon);
        if (options.Fullscreen)
        {
            window.ToggleFullscreen();
        }

        return window;
    }

    /// <summary>Borderless full screen: no video mode switch, so alt-tab and screenshots keep working.</summary>
    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>
    /// Starts a frame; false while minimised, after polling events, so the caller skips drawing (the host's
    /// pacer lets the CPU rest). The game itself keeps ticking.
    /// </summary>
    public bool BeginFrame()
    {
        if (Raylib.IsWindowMinimized())
        {
            Raylib.PollInputEvents();
            return false;
        }

        Raylib.BeginDrawing();
        return true;
    }

    /// <summary>Finishes the frame begun by a true <see cref="BeginFrame"/>; a requested screenshot is taken first.</summary>
    public void EndFrame()
    {
        if (pendingScreenshot != null)
        {
            SaveScreenshot(pendingScreenshot);
            pendingScreenshot = null;
        }

        Raylib.EndDrawing();
        // raylib's own capture answers F12 inside EndDrawing, after polling, with a file in the working
        // folder; the game keeps its screenshots in the data folder, so raylib's copy is removed.
        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            RemoveRaylibCapture(Directory.GetCurrentDirectory(), capturesBefore);
        }
    }

    /// <summary>
    /// Deletes the "screenshotNNN.png" files raylib wrote into <paramref name="folder"/>: those that were not
    /// there when the window opened (a player's own file of that name is left alone).
    /// </summary>
    public static int RemoveRaylibCapture(string folder, IReadOnlySet<string> before)
    {
        int removed = 0;
        try
        {
            foreach (string file in Directory.EnumerateFiles(folder, RaylibCapturePattern))
            {
                var info = new FileInfo(file);
                if (info.LinkTarget == null && !before.Contains(info.Name))
                {
                    info.Delete();
                    removed++;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not ours to insist on: the working folder may be read-only.
        }

        return removed;
    }

    public static HashSet<string> CapturesIn(string folder)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            foreach (string file in Directory.EnumerateFiles(folder, RaylibCapturePattern))
            {
                names.Add(Path.GetFileName(file));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        return names;
    }

    /// <summary>Saves the next finished frame as a PNG.</summary>
    public void RequestScreenshot(string path) => pendingScreenshot = path;

    /// <summary>Saves what this frame has drawn so far (call between BeginFrame and EndFrame).</summary>
    public bool SaveScreenshot(string path) => SaveScreenshot(path, out _);

    /// <summary>The same, with the reason when the file could not be written (a folder that cannot be made, a full disk).</summary>
    public bool SaveScreenshot(string path, out string error)
    {
        error = "";
        string full;
        try
        {
            full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (folder != null)
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }

        // raylib's own screenshot drops the folder and, mid-frame, sees only the clear colour.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full))
            {
                error = "the file could not be written (a read-only folder or a full disk?)";
                return false;
            }

            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The pixels drawn so far this frame, top row first.</summary>
    public unsafe ScreenPixels Capture()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return new ScreenPixels(image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (Raylib.IsWindowReady())
        {
            Raylib.CloseWindow();
        }
    }

    private const int IconSize = 64;

    private unsafe void SetIcon(RasterCache? cache, IconAhead? ahead)
    {
        // The first SVG parse of the run would happen here: it counts as rasterisation, not as the window.
        long start = StartupTimes.Now;
        const int Size = IconSize;
        string? key = null;
        byte[]? cached = null;
        if (ahead != null)
        {
            (key, cached) = ahead.Take();
        }

        if (cache != null && key == null)
        {
            key = RasterCache.Key(IconSvg);
            cached = cache.TryRead(key, Size, Size);
        }

        if (cached != null)
        {
            fixed (byte* pixels = &cached[RasterCache.PixelOffset])
            {
                StartupTimes.Move(StartupTimes.Now - start, to: StartupTimes.Phase.Raster, from: StartupTimes.Phase.Window);
                Raylib.SetWindowIcon(IconImage(pixels, Size)); // copied by the window system
            }

            return;
        }

        using var svg = SvgRasterizer.Parse(IconSvg, "icon");
        using var bitmap = SvgRasterizer.Rasterize(svg, Size, Size);
        if (cache != null && key != null)
        {
            cache.Write(key, Size, Size, new ReadOnlySpan<byte>((void*)bitmap.GetPixels(), Size * Size * 4));
        }

        StartupTimes.Move(StartupTimes.Now - start, to: StartupTimes.Phase.Raster, from: StartupTimes.Phase.Window);
        Raylib.SetWindowIcon(IconImage((byte*)bitmap.GetPixels(), Size));
    }

    // The icon's cache lookup, made on a worker; on any failure the window looks again on the spot.
    private sealed class IconAhead
    {
        private readonly Thread worker;
        private string? key;
        private byte[]? pixels;

        public IconAhead(RasterCache cache)
        {
            worker = new Thread(() =>
            {
                try
                {
                    string k = RasterCache.Key(IconSvg);
                    pixels = cache.TryRead(k, IconSize, IconSize);
                    key = k;
                }
                catch (Exception)
                {
                    pixels = null;
                }
            })
            {
                IsBackground = true,
                Name = "icon ahead",
            };
            worker.Start();
        }

        public (string? Key, byte[]? Pixels) Take()
        {
            worker.Join();
            return (key, pixels);
        }
    }

    private static unsafe Image IconImage(byte* rgba, int size) => new()
    {
        Data = rgba,
        Width = size,
        Height = size,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    // A porcelain throne on the sky blue, in the house outline colour.
    private const string IconSvg = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 64 64" width="64" height="64">
          <rect x="2" y="2" width="60" height="60" rx="14" fill="#9FD3F0" stroke="#2B1D14" stroke-width="3"/>
          <rect x="17" y="10" width="22" height="18" rx="4" fill="#FFFFFF" stroke="#2B1D14" stroke-width="3"/>
          <path d="M12 30 H48 Q48 44 36 46 L38 54 H22 L24 46 Q12 44 12 30 Z" fill="#FFFFFF" stroke="#2B1D14" stroke-width="3" stroke-linejoin="round"/>
          <path d="M16 32 H44 Q43 39 30 40 Q18 39 16 32 Z" fill="#DDEAF2"/>
          <circle cx="46" cy="14" r="5" fill="#E0583E" stroke="#2B1D14" stroke-width="2.5"/>
        </svg>
        """;
}

/// <summary>A copy of the screen's RGBA pixels.</summary>
public sealed class ScreenPixels(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public Color this[int x, int y]
    {
        get
        {
            int i = ((y * Width) + x) * 4;
            return new Color(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
    }
}

/// <summary>Where the world and the UI land in the window this frame.</summary>
public readonly struct ScreenProjection
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    public ScreenProjection(int width, int height, Vector2 cameraPosition, float orthographicHalfHeight, float canvasMatch = 0.5f)
    {
        Width = width;
        Height = height;
        CameraPosition = cameraPosition;
        // The camera keeps its half-height; a wider window shows more of the world sideways.
        PixelsPerUnit = height / (2f * orthographicHalfHeight);
        // Canvas scaling between width and height matching, blended in log space so 0.5 treats both alike.
        float logW = MathF.Log2(width / ReferenceWidth), logH = MathF.Log2(height / ReferenceHeight);
        CanvasScale = MathF.Pow(2f, logW + ((logH - logW) * canvasMatch));
    }

    public int Width { get; }

    public int Height { get; }

    public Vector2 CameraPosition { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Window pixels per canvas unit of the 1920×1080 layout.</summary>
    public float CanvasScale { get; }

    /// <summary>World (y up) to window pixels (y down).</summary>
    public Vector2 WorldToScreen(Vector2 world) => new(
        (Width * 0.5f) + ((world.X - CameraPosition.X) * PixelsPerUnit),
        (Height * 0.5f) - ((world.Y - CameraPosition.Y) * PixelsPerUnit));

    public Vector2 ScreenToWorld(Vector2 screen) => new(
        CameraPosition.X + ((screen.X - (Width * 0.5f)) / PixelsPerUnit),
        CameraPosition.Y - ((screen.Y - (Height * 0.5f)) / PixelsPerUnit));
}
