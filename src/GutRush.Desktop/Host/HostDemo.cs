/*
 * Runs a windowed demo loop from command-line arguments and turns expected failures into exit
 * codes. Run wraps RunDemo, which parses options, opens the window, loads sprites, fonts and
 * shaders, then draws until the window closes or the frame count is reached. Each pass reads
 * input, draws the scene between the post processor's Begin and End, and adds panel, text and
 * meters afterwards so the effects leave them alone.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace GutRush.Desktop.Host;

/// <summary>
/// A window that shows the host's pieces at work without the game: sprites, a 9-sliced panel, text in
/// three scripts, meters and, on P, the screen effects. <c>--screenshot PATH</c> saves a frame and quits.
/// </summary>
public static class HostDemo
{
    public const string Usage = "options: --width N --height N --fullscreen --frames N --screenshot PATH --post --assets DIR";

    private static readonly string[] Lines =
    [
        "GutRush — Zażółć gęślą jaźń, çabucak güvendi, Příliš žluťoučký kůň",
        "Съешь же ещё этих мягких французских булок",
        "我能吞下玻璃而不伤身体 · いろはにほへと · 다람쥐 헌 쳇바퀴에 타고파",
    ];

    /// <summary>
    /// Only HostException becomes a message and exit code; other exceptions pass through. RunDemo's
    /// using declarations are already disposed when the message is written.
    /// </summary>
    public static int Run(string[] args, TextWriter? error = null)
    {
        error ??= Console.Error;
        try
        {
            return RunDemo(args);
        }
        catch (HostException e)
        {
            error.WriteLine($"GutRush: {e.Message}");
            return e.ExitCode;
        }
    }

    private static int RunDemo(string[] args)
    {
        var options = new WindowOptions();
        int frames = -1;
        string? screenshot = null;
        string? assets = null;
        bool post = false;
        // Text and Number advance i onto the value they consume, and i++ then steps past it:
        // "--width 800" at 0 and 1 leaves i at 1, so parsing resumes at 2. A repeated option keeps
        // its last value.
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--width": options.Width = Number(args, ref i); break;
                case "--height": options.Height = Number(args, ref i); break;
                case "--frames": frames = Number(args, ref i); break;
                case "--fullscreen": options.Fullscreen = true; break;
                case "--post": post = true; break;
                case "--screenshot": screenshot = Text(args, ref i); break;
                case "--assets": assets = Text(args, ref i); break;
                default: throw new HostException(ExitCodes.BadCommandLine, $"unknown option '{args[i]}' ({Usage})");
            }
        }

        // Negative means --frames was not given, since Number refuses anything below 1. Without a
        // limit, frame == frames - 1 would never hold and no screenshot would be saved.
        if (screenshot != null && frames < 0)
        {
            frames = 10;
        }

        assets ??= FindAssets();
        // Opened before the textures, fonts and shaders that need its graphics context. Using
        // declarations dispose in reverse order, so the window goes last.
        using var window = GameWindow.Open(options);
        SvgRasterizer.WarmUp();
        using var cache = new TextureCache();
        var toilet = cache.Load(Path.Combine(assets, "toilet.svg"));
        var quadrants = cache.Load(Path.Combine(assets, "quadrants.svg"));
        var panel = cache.Load(Path.Combine(assets, "panel.svg"));
        using var fonts = FontSet.LoadDefault();
        foreach (var line in Lines)
        {
            fonts.EnsureGlyphs(line);
        }

        using var effects = new PostProcessor(Console.Error.WriteLine);
        var input = new InputReader();
        // Strengths are set once; the loop only flips the four switches. Depth of field stays off
        // because nothing here enables it.
        var settings = new PostSettings
        {
            VignetteIntensity = 0.45f,
            GrainIntensity = 0.15f,
            BloomIntensity = 0.8f,
            Saturation = 20f,
            Temperature = -35f,
        };
        var clock = Stopwatch.StartNew();

        for (int frame = 0; !window.ShouldClose && (frames < 0 || frame < frames); frame++)
        {
            var keys = input.Read();
            // Tap covers Space and E. Joining it with P in one condition means pressing both in
            // the same frame toggles once.
            if (keys.Tap || Raylib.IsKeyPressed(KeyboardKey.P))
            {
                post = !post;
            }

            settings.VignetteEnabled = settings.GrainEnabled = settings.BloomEnabled = settings.ColorGradingEnabled = post;
            if (!window.BeginFrame())
            {
                continue;
            }

            // Animation follows elapsed time, not the frame number, so its speed does not depend
            // on the frame rate.
            float t = (float)clock.Elapsed.TotalSeconds;
            var view = new ScreenProjection(window.Width, window.Height, Vector2.Zero, 10.8f);
            float ppu = view.PixelsPerUnit;
            // When this returns true, drawing goes to the scene texture, so the clear must come
            // after it to reach the right target.
            bool captured = effects.Begin(settings, window.Width, window.Height);
            Raylib.ClearBackground(new Color(0xE9, 0xD8, 0xB4, 0xFF));
            // World x runs -12, -6, 0, 6, 12 and the scale grows from 1 to 2 in steps of 0.25.
            // Adding i to the sine's phase keeps the sprites from swaying in unison, and odd ones
            // are mirrored.
            for (int i = 0; i < 5; i++)
            {
                var at = view.WorldToScreen(new Vector2(-12f + (i * 6f), 2f));
                var size = new Vector2(1.2f, 1.6f) * ppu * (1f + (0.25f * i));
                SpriteDrawer.Draw(cache, toilet, at, size, new Vector2(0.5f, 1f), MathF.Sin(t + i) * 8f, Color.White, flipX: i % 2 == 1);
            }

            SpriteDrawer.Draw(cache, quadrants, view.WorldToScreen(new Vector2(14f, 6f)), new Vector2(2f, 2f) * ppu, new Vector2(0.5f, 0.5f), t * 40f, new Color(255, 255, 255, 200));

            if (captured)
            {
                effects.End(settings, t);
            }

            float k = view.CanvasScale;
            // Leaves a margin of 60 canvas units left, right and below. Text rows start 36, 116
            // and 196 units down, so three 48-unit lines fit in the 300-unit height.
            var panelRect = new Rectangle(60 * k, window.Height - (360 * k), window.Width - (120 * k), 300 * k);
            SpriteDrawer.DrawNineSlice(cache, panel, panelRect, SliceBorders.All(16), k, Color.White);
            for (int i = 0; i < Lines.Length; i++)
            {
                fonts.DrawText(Lines[i], new Vector2(panelRect.X + (40 * k), panelRect.Y + ((36 + (i * 80)) * k)), 48 * k, new Color(0x2B, 0x1D, 0x14, 0xFF));
            }

            var meter = new Rectangle(60 * k, 40 * k, 360 * k, 64 * k);
            SpriteDrawer.DrawNineSlice(cache, panel, meter, SliceBorders.All(16), k * 0.5f, Color.White);
            var gut = cache.Get(quadrants, meter.Height);
            // The sine is mapped from -1..1 to a fill of 0..1.
            SpriteDrawer.DrawFilled(gut, new Rectangle(meter.X + (8 * k), meter.Y + (8 * k), meter.Width - (16 * k), meter.Height - (16 * k)), FillMethod.Horizontal, FillOrigin.Left, 0.5f + (0.5f * MathF.Sin(t)), false, Color.White);
            // Fills once every 5 seconds, then restarts: at t = 6 the fill is 0.2.
            SpriteDrawer.DrawFilled(gut, new Rectangle(460 * k, 30 * k, 84 * k, 84 * k), FillMethod.Radial360, FillOrigin.Top, (t * 0.2f) % 1f, true, Color.White);
            fonts.DrawText(post ? "P / Space: effects on" : "P / Space: effects off", new Vector2(600 * k, 50 * k), 40 * k, Color.Black);

            // Frames count from 0, so a limit of 10 saves during frame 9, after everything is
            // drawn and before EndFrame.
            if (screenshot != null && frame == frames - 1)
            {
                window.SaveScreenshot(screenshot);
            }

            window.EndFrame();
        }

        return ExitCodes.Ok;
    }

    /// <summary>
    /// Looks under the repository root, or under the program's own folder when no root is found.
    /// Only the folder is checked here, not the sprites in it.
    /// </summary>
    private static string FindAssets()
    {
        string? repo = ContentLocator.FindRepositoryRoot();
        string folder = Path.Combine(repo ?? AppContext.BaseDirectory, "tests", "GutRush.Desktop.Tests", "assets");
        if (!Directory.Exists(folder))
        {
            throw new HostException(ExitCodes.ContentError, $"demo sprites not found in {folder} (give --assets DIR)");
        }

        return folder;
    }

    private static string Text(string[] args, ref int i)
    {
        if (i + 1 >= args.Length)
        {
            throw new HostException(ExitCodes.BadCommandLine, $"option '{args[i]}' needs a value ({Usage})");
        }

        return args[++i];
    }

    private static int Number(string[] args, ref int i)
    {
        // Taken before Text moves i, so the error names the option and not its value.
        string name = args[i];
        string text = Text(args, ref i);
        // NumberStyles.None accepts digits only, so "-5", "1,000" and " 5" fail, as does a number
        // too large for int. Zero parses but is refused by the second test.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value <= 0)
        {
            throw new HostException(ExitCodes.BadCommandLine, $"option '{name}' needs a positive whole number, not '{text}'");
        }

        return value;
    }
}
