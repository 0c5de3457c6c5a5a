/*
 * Measures how much the full desktop host adds to a frame compared with plain raylib drawing of
 * the same sprites. Run reads the options and hands them to Measure, which opens one window and
 * loads a generated scene into a runtime. Two host frames must run first: they fill the renderer
 * list and give the main camera, from which BarePlaces works out fixed draw calls for the raylib
 * side. One frame of each side is then compared pixel by pixel, an untimed block of each follows,
 * and timed blocks alternate until the rounds are done or the window closes. Medians and
 * allocations go to the console.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using GutRush.Desktop;
using GutRush.Desktop.Host;
using GutRush.Desktop.Presentation;
using GutRush.Engine;
using GutRush.Engine.Content;
using GutRush.Engine.Rendering;
using GutRush.Engine.Services;
using Raylib_cs;
using Camera = GutRush.Engine.Rendering.Camera;
using Color = Raylib_cs.Color;
using EngineColor = GutRush.Engine.Color;

namespace GutRush.Bench;

/// <summary>
/// A code scene of sprite renderers played through the whole host (input, engine step, draw list, world,
/// UI, sound) against bare raylib drawing the same textures at the same window places, in alternating
/// blocks of frames so both see the same machine state.
/// </summary>
public static class WindowBench
{
    private const string Usage = "window [--sprites N] [--block FRAMES] [--rounds N]";
    /// <summary>
    /// Passed to the host as the time step of each frame, so the game advances by the same amount
    /// however long a frame really took.
    /// </summary>
    private const float Delta = 1f / 60f;

    // A handful of the first level's props: outlines, fills and a few gradients, as the game draws them.
    private static readonly string[] Props =
    [
        "sprites/level1/key.svg",
        "sprites/level1/calendar.svg",
        "sprites/level1/laundry_shirt.svg",
        "sprites/level1/laundry_socks.svg",
        "sprites/level1/litter_box.svg",
        "sprites/level1/toilet_bucket.svg",
        "sprites/level1/wall_safe.svg",
        "sprites/level1/window.svg",
    ];

    /// <summary>
    /// Shared by both sides: Scene turns it into the camera's background and BareFrame clears with
    /// it. With two different colours the uncovered part of the window could count as differing
    /// pixels.
    /// </summary>
    private static readonly Color Background = new(0xE9, 0xD8, 0xB4, 0xFF);

    /// <summary>
    /// Reads the arguments as name and value pairs and returns a process exit code. A
    /// HostException, such as a prop that does not load, becomes a line on stderr and its own exit
    /// code; other exceptions pass through.
    /// </summary>
    public static int Run(string[] args)
    {
        int sprites = 2000, block = 30, rounds = 10;
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            // The value is checked before the name. NumberStyles.None takes digits alone, so "-5",
            // "+5" and " 5" fail, as do 0 and a name at the end of the line: "--sprites 500
            // --block" accepts 500, then prints the usage.
            if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value <= 0)
            {
                Console.Error.WriteLine($"usage: {Usage}");
                return ExitCodes.BadCommandLine;
            }

            // Steps over the value; the loop's own increment then lands on the next name.
            i++;
            switch (name)
            {
                case "--sprites": sprites = value; break;
                case "--block": block = value; break;
                case "--rounds": rounds = value; break;
                default:
                    Console.Error.WriteLine($"usage: {Usage}");
                    return ExitCodes.BadCommandLine;
            }
        }

        try
        {
            return Measure(sprites, block, rounds);
        }
        catch (HostException e)
        {
            Console.Error.WriteLine($"GutRush.Bench: {e.Message}");
            return e.ExitCode;
        }
    }

    private static int Measure(int count, int block, int rounds)
    {
        string contentRoot = ContentLocator.FindContentRoot();
        var props = LoadProps(contentRoot);
        // Without vertical sync a frame ends when its work is done rather than at the display's
        // next refresh, which would hide the difference between the two sides.
        using var window = GameWindow.Open(new WindowOptions { VSync = false, Msaa = false, Title = "GutRush bench" });
        var log = new Log(filePath: null, console: false);
        // The data folder carries the process id, which keeps what the host stores there, such as
        // its raster cache, out of a player's folder and apart from a bench running at the same
        // time.
        var runtime = new Runtime(new RuntimeOptions
        {
            Seed = 1234,
            Log = log,
            Preferences = GutRush.Game.Core.SavedGame.Played(new Preferences(null, log)),
            DataFolder = Path.Combine(Path.GetTempPath(), $"gutrush-bench-{Environment.ProcessId}"),
        });
        // Declared after the window and therefore disposed before it: the textures the host owns
        // need the window's graphics context to still exist when they are released.
        using var host = new DesktopHost(runtime, window, contentRoot, mute: true);
        var renderers = new List<SpriteRenderer>(count);
        // The list is filled as a side effect when the scene's objects are enumerated, so it is
        // empty until the load has run. Loading the scene a second time would append a second set.
        runtime.Scenes.Define("bench", () => Scene(props, count, window, renderers));
        runtime.Scenes.Load("bench");

        // Two frames load and start the scene and rasterise what it shows; the bare loop then takes the
        // very textures the host's cache hands out, at the places the host's view puts them.
        host.RunFrame(Delta);
        host.RunFrame(Delta);
        var bare = BarePlaces(host, runtime, contentRoot, renderers, window.Width, window.Height);
        int differing = Differing(host.RunFrame(Delta, capture: true), BareFrame(window, bare, capture: true));

        // Sized for the whole run up front (30 frames by 10 rounds is 300). HostBlock adds to this
        // list before its second allocation reading, so a list growing mid-run would be charged to
        // the host.
        var hostTimes = new List<double>(block * rounds);
        var bareTimes = new List<double>(block * rounds);
        long hostBytes = 0, ignored = 0;
        // One block of each side goes untimed, so first-use costs such as JIT compilation stay out
        // of the figures; the host's bytes go to a variable nobody prints.
        HostBlock(host, block, null, ref ignored);
        BareBlock(window, bare, block, null);
        // Read after the warm-up, so the printout can tell sprites rasterised beforehand from
        // those rasterised during timing, which would slow the host's frames.
        int rastersBefore = host.Textures.RasterCount;
        // The window is asked between rounds, so a block that has begun is finished. The figures
        // below divide by the recorded frame count, not by block times rounds, and stay right
        // after an early close.
        for (int r = 0; r < rounds && !window.ShouldClose; r++)
        {
            HostBlock(host, block, hostTimes, ref hostBytes);
            BareBlock(window, bare, block, bareTimes);
        }

        double hostMedian = Median(hostTimes), bareMedian = Median(bareTimes);
        Console.WriteLine($"sprites: {count}, drawn by the host: {host.DrawnWorldItems}, frames per mode: {hostTimes.Count}, window: {window.Width}x{window.Height}");
        Console.WriteLine($"rasterisations: {rastersBefore} before timing, {host.Textures.RasterCount - rastersBefore} while timing");
        Console.WriteLine($"pixels where the two pictures differ: {(differing < 0 ? "not compared (minimised)" : differing.ToString(CultureInfo.InvariantCulture))}");
        Console.WriteLine($"window_alloc_bytes_per_frame: {(hostTimes.Count == 0 ? 0 : hostBytes / hostTimes.Count)}");
        Console.WriteLine(FormattableString.Invariant($"window_frame_ms_median: {hostMedian:F3}"));
        Console.WriteLine(FormattableString.Invariant($"raylib_frame_ms_median: {bareMedian:F3}"));
        Console.WriteLine(FormattableString.Invariant($"window_vs_raylib: {(bareMedian > 0 ? hostMedian / bareMedian : 0):F3}"));
        runtime.Shutdown();
        return ExitCodes.Ok;
    }

    private static Sprite[] LoadProps(string contentRoot)
    {
        var assets = new AssetCache(contentRoot);
        var reader = new SpriteReader();
        var props = new Sprite[Props.Length];
        for (int i = 0; i < Props.Length; i++)
        {
            if (assets.Get(reader, Props[i], out var errors, out string failure) is not Sprite sprite)
            {
                // The single failure text wins when there is one; otherwise the reader's list of
                // errors is joined into one line.
                string why = failure.Length > 0 ? failure : string.Join("; ", errors);
                throw new HostException(ExitCodes.ContentError, $"{Props[i]}: {why}");
            }

            props[i] = sprite;
        }

        return props;
    }

    // Props 40 to 90 window pixels tall, strewn over the view, turned, some mirrored, lightly tinted.
    private static IEnumerable<SceneObject> Scene(Sprite[] props, int count, GameWindow window, List<SpriteRenderer> renderers)
    {
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        var cam = camera.AddComponent<Camera>();
        cam.BackgroundColor = new EngineColor(Background.R / 255f, Background.G / 255f, Background.B / 255f);
        yield return camera;

        // The orthographic size is half the view's height in world units. With a size of 5 in a
        // 1280x720 window, the half width is 5 * 1280 / 720, about 8.9 units, and one unit covers
        // 720 / 10 = 72 pixels.
        float halfHeight = cam.OrthographicSize;
        float halfWidth = halfHeight * window.Width / window.Height;
        float pixelsPerUnit = window.Height / (2f * halfHeight);
        // A fixed seed repeats the same layout for the same count and window size. The order of
        // the draws below is part of that: one more call in the loop shifts every value after it.
        var random = new Random(1234);
        for (int i = 0; i < count; i++)
        {
            var sprite = props[random.Next(props.Length)];
            float pixels = 40f + (random.NextSingle() * 50f);
            // Scales by the wanted height over the height at scale 1. At 72 pixels per unit, a
            // sprite 2 units tall is 144 pixels; to show it at 72 the scale is 0.5.
            float scale = pixels / (sprite.Size.Y * pixelsPerUnit);
            var o = new SceneObject($"prop{i}");
            o.Transform.LocalPosition = new Vector3(((random.NextSingle() * 2f) - 1f) * halfWidth, ((random.NextSingle() * 2f) - 1f) * halfHeight, 0f);
            o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, random.NextSingle() * MathF.Tau);
            o.Transform.LocalScale = new Vector3(scale, scale, 1f);
            var renderer = o.AddComponent<SpriteRenderer>();
            renderer.Sprite = sprite;
            renderer.FlipX = random.Next(2) == 0;
            renderer.Color = new EngineColor(0.8f + (random.NextSingle() * 0.2f), 0.8f + (random.NextSingle() * 0.2f), 0.8f + (random.NextSingle() * 0.2f));
            renderers.Add(renderer);
            yield return o;
        }
    }

    /// <summary>
    /// Turns each renderer's world quad into a finished raylib draw call. It needs a camera and
    /// renderers that exist already, and keeps the list's order, which is the order BareFrame
    /// paints overlapping sprites in.
    /// </summary>
    private static BareSprite[] BarePlaces(DesktopHost host, Runtime runtime, string contentRoot, List<SpriteRenderer> renderers, int width, int height)
    {
        var view = FrameView.For(runtime.Drawing.MainCamera, width, height);
        var bare = new BareSprite[renderers.Count];
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var quad = r.Quad;
            var tl = view.ToScreen(quad.TopLeft);
            var tr = view.ToScreen(quad.TopRight);
            var bl = view.ToScreen(quad.BottomLeft);
            // Edge lengths are measured on screen, so scale and turn are already in them. A top
            // edge from (100, 100) to (100, 160) gives a width of 60 and, below, an angle of 90
            // degrees.
            float w = Vector2.Distance(tl, tr), h = Vector2.Distance(tl, bl);
            // The cache names a sprite by its file, so this is the handle and the slot the host draws with.
            var handle = host.Textures.Load(Path.Combine(contentRoot, r.Sprite!.Path));
            var texture = host.Textures.Get(handle, h);
            // A negative source width makes raylib mirror the texture. BareFrame draws with a zero
            // origin, so raylib turns the rectangle about its own top left corner; that is why
            // Dest starts at the projected corner and not at the centre.
            bare[i] = new BareSprite
            {
                Texture = texture,
                Source = new Rectangle(0, 0, r.FlipX ? -texture.Width : texture.Width, texture.Height),
                Dest = new Rectangle(tl.X, tl.Y, w, h),
                Rotation = MathF.Atan2(tr.Y - tl.Y, tr.X - tl.X) * (180f / MathF.PI),
                Tint = Colors.ToRay(r.Color),
            };
        }

        return bare;
    }

    private static void HostBlock(DesktopHost host, int frames, List<double>? times, ref long bytes)
    {
        for (int f = 0; f < frames; f++)
        {
            // The allocation counter is read outside the timed span and counts this thread's
            // allocations alone.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.RunFrame(Delta);
            times?.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }

    private static void BareBlock(GameWindow window, BareSprite[] sprites, int frames, List<double>? times)
    {
        for (int f = 0; f < frames; f++)
        {
            // Spans BeginFrame to EndFrame, as the host's timing does, so both sides pay for
            // presenting the picture.
            long start = Stopwatch.GetTimestamp();
            BareFrame(window, sprites, capture: false);
            times?.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }

    /// <summary>
    /// Returns null when no capture was asked for or when the window cannot begin a frame;
    /// Differing reports the latter as not compared.
    /// </summary>
    private static ScreenPixels? BareFrame(GameWindow window, BareSprite[] sprites, bool capture)
    {
        if (!window.BeginFrame())
        {
            return null;
        }

        Raylib.ClearBackground(Background);
        foreach (ref readonly var s in sprites.AsSpan())
        {
            Raylib.DrawTexturePro(s.Texture, s.Source, s.Dest, Vector2.Zero, s.Rotation, s.Tint);
        }

        // Taken before EndFrame, while the picture just drawn is still in the back buffer.
        var pixels = capture ? window.Capture() : null;
        window.EndFrame();
        return pixels;
    }

    // The comparison is only fair if both sides draw the same picture: count pixels more than a rounding apart.
    private static int Differing(ScreenPixels? a, ScreenPixels? b)
    {
        if (a == null || b == null || a.Width != b.Width || a.Height != b.Height)
        {
            return -1;
        }

        int n = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                Color p = a[x, y], q = b[x, y];
                // The largest gap of the three colour channels decides, and alpha is ignored. Red
                // 200 against 208 passes as equal; 200 against 209 counts.
                if (Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B))) > 8)
                {
                    n++;
                }
            }
        }

        return n;
    }

    /// <summary>
    /// Sorts the caller's list in place, so the order of the frames is lost. An even count averages
    /// the middle two: 4, 1, 3, 2 gives (2 + 3) / 2 = 2.5. An empty list gives 0, which the ratio
    /// printed by Measure guards against.
    /// </summary>
    private static double Median(List<double> values)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        values.Sort();
        int mid = values.Count / 2;
        return values.Count % 2 == 1 ? values[mid] : (values[mid - 1] + values[mid]) / 2;
    }

    /// <summary>
    /// Holds the arguments of one DrawTexturePro call, worked out before timing so that the raylib
    /// loop does no placement maths.
    /// </summary>
    private struct BareSprite
    {
        public Texture2D Texture;
        public Rectangle Source;
        public Rectangle Dest;
        public float Rotation;
        public Color Tint;
    }
}
