using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using GutRush.Desktop.Host;
using GutRush.Desktop.Presentation;
using GutRush.Engine;
using GutRush.Engine.Headless;
using GutRush.Engine.Input;
using GutRush.Engine.Rendering;
using GutRush.Engine.UI;
using GutRush.Playthrough;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace GutRush.Desktop;

/// <summary>
/// The frame loop around the engine: window input into the runtime, one engine step, then the camera's
/// background, the world, world canvases, screen effects, the screen canvas, and the sound. A scene that
/// fails to load turns the window into its error list. All calls belong on the window's thread.
/// </summary>
public sealed partial class DesktopHost : IDisposable
{
    private static readonly Color NoCameraBackground = new(0x1A, 0x1A, 0x1F, 0xFF);

    private readonly Runtime runtime;
    private readonly GameFrame game;
    private readonly GameWindow window;
    private readonly KeypadBridge keypad = new();
    private readonly SpriteLibrary sprites;
    private readonly WorldPainter world;
    private readonly UiPainter ui;
    private readonly ErrorScreen errors;
    private readonly FontMeasurer measurer;
    private readonly List<IDisposable> owned = [];
    private IInputSource? inputSource;
    private int seenLoads = -1;
    private int shownLoads;
    private bool soundStopped;
    private long releaseFrom = -1;
    private double releaseAt;

    /// <param name="fonts">Shared fonts, textures, effects or sound output stay the caller's; those left null are made and owned here.</param>
    /// <param name="game">The frame every driver of this game steps it through; one of its own when null.</param>
    public DesktopHost(Runtime runtime, GameWindow window, string contentRoot, bool mute = false,
        FontSet? fonts = null, TextureCache? textures = null, PostProcessor? effects = null, SoundOutput? sound = null, GameFrame? game = null)
    {
        this.runtime = runtime;
        this.game = game ?? new GameFrame(runtime);
        this.window = window;
        ContentRoot = contentRoot;
        long start = StartupTimes.Now;
        if (textures == null)
        {
            // Sprites drawn at an earlier start come from the disk; only an SVG never drawn at its size is parsed.
            // A fresh run (--fresh) leaves the data folder alone and rasterises everything itself.
            RasterCache? disk = null;
            if (!runtime.Fresh)
            {
                disk = new RasterCache(RasterCacheFolder(runtime.DataFolder), runtime.Log.Warning);
                disk.Trim(RasterCacheBytes);
            }

            textures = Own(new TextureCache(disk));
        }
        else
        {
            // The first parse loads the SVG machinery: paid here rather than in the middle of a frame.
            SvgRasterizer.WarmUp();
        }

        StartupTimes.Add(StartupTimes.Phase.Raster, start);
        start = StartupTimes.Now;
        Fonts = fonts ?? Own(FontSet.LoadDefault(FontsFolder(contentRoot)));
        StartupTimes.Add(StartupTimes.Phase.Fonts, start);
        Textures = textures;
        start = StartupTimes.Now;
        Effects = effects ?? Own(new PostProcessor(runtime.Log.Warning));
        StartupTimes.Add(StartupTimes.Phase.Shaders, start);
        if (sound == null)
        {
            if (mute)
            {
                runtime.Log.Info("sound is off (--mute)");
            }

            sound = Own(new SoundOutput(mute ? _ => { } : runtime.Log.Warning, useDevice: !mute));
        }

        sprites = new SpriteLibrary(Textures, contentRoot, runtime.Log.Error);
        world = new WorldPainter(sprites);
        ui = new UiPainter(sprites, world, Fonts);
        errors = new ErrorScreen(Fonts);
        Voices = new VoiceBridge(sound, contentRoot, runtime.Log.Error);
        measurer = new FontMeasurer(Fonts);
        runtime.UI.TextMeasurer = measurer;
        runtime.UI.WorldProjection = new MainCameraProjection(runtime.Drawing);
        var paceClock = Stopwatch.StartNew();
        Pacer = new FramePacer(() => paceClock.Elapsed.TotalSeconds, Raylib.WaitTime);
    }

    public string ContentRoot { get; }

    /// <summary>The most the sprite cache keeps on disk; the menu and Level1 take about 25 MB in a 1280x720 window.</summary>
    public const long RasterCacheBytes = 256L * 1024 * 1024;

    /// <summary>Where rasterised sprites are kept between starts.</summary>
    public static string RasterCacheFolder(string dataFolder) => Path.Combine(dataFolder, "raster-cache");

    public FontSet Fonts { get; }

    /// <summary>The level designer's overlay; F3 opens it where it is allowed.</summary>
    public DesignerView Designer { get; } = new();

    public TextureCache Textures { get; }

    public PostProcessor Effects { get; }

    public VoiceBridge Voices { get; }

    /// <summary>The window's keyboard, mouse, touch and gamepad: the frame's input unless another source is set.</summary>
    public DeviceInput Devices { get; } = new();

    /// <summary>Where the frame's input comes from: <see cref="Devices"/> by default and when set to null.</summary>
    [AllowNull]
    public IInputSource InputSource
    {
        get => inputSource ?? Devices;
        set => inputSource = value;
    }

    /// <summary>Runs after each step of the game's frame, in this host only (a bench's timing); what every frame owes goes to the <see cref="GameFrame"/>.</summary>
    public Action? AfterStep { get; set; }

    /// <summary>Paces <see cref="Run"/>; single frames run by tests and benches are not paced.</summary>
    public FramePacer Pacer { get; }

    /// <summary>
    /// The host's own clock: the real time its frames ran, each capped as the engine caps a frame, so a stall
    /// (a screenshot being written, a level read) does not eat a notice. It runs on while the error list shows.
    /// </summary>
    public double Seconds { get; private set; }

    /// <summary>Frames run so far.</summary>
    public int FrameCount { get; private set; }

    public bool ShowsErrors => errors.IsShown;

    public IReadOnlyList<string> ShownErrors => errors.Messages;

    /// <summary>World items and UI graphics drawn in the last frame; tests read them.</summary>
    public int DrawnWorldItems => world.DrawnCount;

    public int DrawnScreenGraphics => ui.DrawnCount;

    /// <summary>Replaces the game with an error list (the window closes with the content-error exit code).</summary>
    public void ShowErrors(string heading, IEnumerable<string> lines) => errors.Show(heading, lines);

    /// <summary>
    /// Runs frames until the window closes, the game quits or <paramref name="frames"/> have run; the last frame
    /// goes to <paramref name="screenshotPath"/>. Returns the exit code: content error when errors were shown.
    /// </summary>
    public int Run(int? frames = null, string? screenshotPath = null)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        bool shot = false;
        Pacer.DisplayRate = window.RefreshRate;
        while (!window.ShouldClose && !runtime.QuitRequested && !InputSource.Done && (frames == null || FrameCount < frames))
        {
            double now = clock.Elapsed.TotalSeconds;
            bool final = frames != null && FrameCount == frames - 1;
            RunFrame((float)(now - last), screenshot: final ? screenshotPath : null);
            if (FrameCount == 1 && StartupTimes.FirstFrameLine() is { } startup)
            {
                runtime.Log.Info(startup);
            }

            shot |= final;
            last = now;
            if (replaying is { } replay)
            {
                if (clock.Elapsed.TotalSeconds > replay.SecondsLimit)
                {
                    runtime.Log.Warning($"replay: stopped after {clock.Elapsed.TotalSeconds:0} s, the recording lasts {replay.Replay.Seconds:0.#} s; this machine could not keep up");
                    break;
                }

                // A replay keeps its own time: each frame waits for the moment it was recorded at.
                double wait = replay.Seconds - clock.Elapsed.TotalSeconds;
                if (wait > 0)
                {
                    Raylib.WaitTime(wait);
                }

                continue;
            }

            ReadFrameLimit();
            Pacer.EndFrame(background: window.IsMinimized || !window.IsFocused);
        }

        // Closed by the player or by the game: the frame on screen is the last one, so draw it once more to keep it.
        if (screenshotPath != null && !shot)
        {
            DrawOnly(screenshotPath);
        }

        Voices.StopAll();
        // Closing the window ends a recording as F9 would: the run so far is kept.
        StopRecording();
        return errors.IsShown ? ExitCodes.ContentError : ExitCodes.Ok;
    }

    /// <summary>One whole frame. <paramref name="capture"/> returns its pixels; <paramref name="screenshot"/> saves them.</summary>
    public ScreenPixels? RunFrame(float realDelta, bool capture = false, string? screenshot = null)
    {
        Seconds += Math.Clamp(realDelta, 0f, GameTime.MaxDelta);
        // Whatever the source, the devices are read: their queues must not hold old presses for later.
        var frame = Devices.Poll();
        ReloadChangedFiles();
        // The error list, and a source with no more input, leave the plain screenshot key working.
        bool screenshotKey = frame.F12;
        var source = InputSource;
        if (!errors.IsShown && !source.Done)
        {
            // A minimised window can report no size; the game keeps the last one it had.
            int w = window.Width > 0 ? window.Width : runtime.Input.ScreenWidth;
            int h = window.Height > 0 ? window.Height : runtime.Input.ScreenHeight;
            FitCamera(w, h);
            realDelta = source.Feed(runtime, w, h, realDelta);
            // The window's keys as the source leaves them; the step ends the frame's presses.
            var keys = source.LeavesWindowKeys;
            screenshotKey = WindowKey(source, keys, WindowKeys.Screenshot, InputAction.Screenshot, frame.F12);
            if (WindowKey(source, keys, WindowKeys.Fullscreen, InputAction.Fullscreen, frame.F11))
            {
                window.ToggleFullscreen();
            }

            if (WindowKey(source, keys, WindowKeys.Designer, InputAction.Designer, frame.WasPressed(KeyboardKey.F3)))
            {
                Designer.Toggle();
            }

            if ((keys & WindowKeys.Keypad) != 0)
            {
                keypad.Apply(runtime, w, h);
            }

            if (WindowKey(source, keys, WindowKeys.Record, InputAction.Record, frame.WasPressed(KeyboardKey.F9)))
            {
                ToggleRecording();
            }

            // What reaches the engine is what plays back: the bridge's or the source's work, not the device's events.
            recorder?.Capture(runtime.Input, realDelta);
            race?.BeforeStep(realDelta, racing: source is not Host.ReplayInput && recorder == null);
            long stepStart = StartupTimes.Now;
            game.Step(realDelta);
            if (FrameCount == 0)
            {
                // The first step builds the first scene from the level data.
                StartupTimes.Add(StartupTimes.Phase.Content, stepStart);
            }

            AfterStep?.Invoke();
            race?.AfterStep();
            WatchScenes();
            AfterRecordingFrame();
            source.Stepped(runtime);
        }
        else if (frame.F11)
        {
            // The error list has no game to ask for the player's keys: the plain ones.
            window.ToggleFullscreen();
        }

        if (screenshotKey)
        {
            screenshot ??= NewScreenshotPath();
        }

        var pixels = Present(capture, screenshot);
        if (runtime.Scenes.LoadCount != shownLoads)
        {
            // A scene's first frame is on screen (the startup bench times the player's path by these).
            shownLoads = runtime.Scenes.LoadCount;
            StartupTimes.SceneDrawn(runtime.Scenes.ActiveName);
        }

        if (errors.IsShown)
        {
            if (!soundStopped)
            {
                Voices.StopAll();
                soundStopped = true;
            }
        }
        else
        {
            Voices.Apply(runtime.Audio.Voices, runtime.Time.UnscaledDelta);
        }

        FrameCount++;
        return pixels;
    }

    // With the devices' own input in the engine a window key is the player's control for it; under another
    // source the engine holds that source's input, so only the plain key on the keyboard counts.
    private bool WindowKey(IInputSource source, WindowKeys leaves, WindowKeys key, InputAction action, bool plainKey) =>
        (leaves & key) != 0 && (source == Devices ? runtime.Input.IsActionDown(action) : plainKey);

    /// <summary>Draws the current state again without stepping the game.</summary>
    public ScreenPixels? DrawOnly(string? screenshot = null, bool capture = false) => Present(capture, screenshot);

    public void Dispose()
    {
        runtime.UI.TextMeasurer = EstimatingTextMeasurer.Instance;
        runtime.UI.WorldProjection = null;
        for (int i = owned.Count - 1; i >= 0; i--)
        {
            owned[i].Dispose();
        }

        owned.Clear();
    }

    // A content folder of its own (--content) may come without fonts: the ones built beside the program do.
    internal static string FontsFolder(string contentRoot)
    {
        string folder = Path.Combine(contentRoot, "fonts");
        string beside = Path.Combine(AppContext.BaseDirectory, "content", "fonts");
        return File.Exists(Path.Combine(folder, FontSet.LatinFontFile)) || !Directory.Exists(beside) ? folder : beside;
    }

    private T Own<T>(T thing) where T : IDisposable
    {
        owned.Add(thing);
        return thing;
    }

    private ScreenPixels? Present(bool capture, string? screenshot)
    {
        if (!window.BeginFrame())
        {
            if (screenshot != null)
            {
                runtime.Log.Warning($"no screenshot: the window is minimised ({screenshot})");
            }

            return null;
        }

        Textures.BeginFrame();
        ReleaseOldTextures();
        // Mirrored sprites and text wind the other way round; in a flat scene nothing needs culling.
        Rlgl.DisableBackfaceCulling();
        int w = window.Width, h = window.Height;
        if (errors.IsShown)
        {
            errors.Draw(w, h);
        }
        else
        {
            DrawScene(w, h);
            if (recorder != null)
            {
                DrawRecordingMark(w, h);
            }

            if (reloadErrors?.IsShown == true)
            {
                reloadErrors.DrawOver(w, h);
            }
        }

        ScreenPixels? pixels = capture ? window.Capture() : null;
        if (screenshot != null)
        {
            SaveScreenshot(screenshot);
        }

        DrawNotice(w, h);

        // Culling back on for whoever draws next in this window (the batch would be flushed by the frame's end anyway).
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        window.EndFrame();
        return pixels;
    }

    private void DrawScene(int w, int h)
    {
        var camera = FitCamera(w, h);
        var view = FrameView.For(camera, w, h);
        var settings = camera?.PostProcessing;
        bool captured = Effects.Begin(settings, w, h);
        if (captured)
        {
            Rlgl.DisableBackfaceCulling();
        }

        var background = camera == null ? NoCameraBackground : Colors.ToRay(camera.BackgroundColor);
        background.A = 255;
        Raylib.ClearBackground(background);
        world.Draw(runtime.Drawing.Collect(), view);
        var graphics = runtime.UI.Collect(w, h);
        ui.Draw(graphics, view, measurer, worldCanvases: true);
        if (captured)
        {
            Effects.End(settings!, runtime.Time.RealTime);
        }

        ui.Draw(graphics, view, measurer, worldCanvases: false);
        FocusRing.Draw(runtime, w, h);
        Designer.Draw(runtime, view, Fonts, Seconds);
    }

    private Camera? FitCamera(int w, int h)
    {
        var camera = runtime.Drawing.MainCamera;
        if (camera != null && h > 0)
        {
            camera.Aspect = w / (float)h;
        }

        return camera;
    }

    private const double ReleaseDelaySeconds = 2;

    private void ReleaseOldTextures()
    {
        if (releaseFrom >= 0 && Seconds >= releaseAt)
        {
            Textures.ReleaseUnusedSince(releaseFrom);
            releaseFrom = -1;
        }
    }

    private void WatchScenes()
    {
        var scenes = runtime.Scenes;
        if (scenes.LastErrors.Count > 0)
        {
            errors.Show("This scene has errors and was not started (they are in the log too):", scenes.LastErrors);
            return;
        }

        if (scenes.LoadCount != seenLoads)
        {
            // A new scene: lookups cached for the old one's objects would only keep them alive.
            seenLoads = scenes.LoadCount;
            ui.ForgetObjects();
            // Two seconds into the new scene, textures only the old one drew give their memory back.
            releaseFrom = Textures.UseClock;
            releaseAt = Seconds + ReleaseDelaySeconds;
        }
    }
}
