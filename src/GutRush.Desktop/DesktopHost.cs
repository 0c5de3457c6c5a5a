using System.Diagnostics;
using System.Globalization;
using GutRush.Desktop.Host;
using GutRush.Desktop.Presentation;
using GutRush.Engine;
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
public sealed class DesktopHost : IDisposable
{
    private static readonly Color NoCameraBackground = new(0x1A, 0x1A, 0x1F, 0xFF);

    private readonly Runtime runtime;
    private readonly GameWindow window;
    private readonly InputReader reader = new();
    private readonly InputBridge input = new();
    private readonly KeypadBridge keypad = new();
    private readonly SpriteLibrary sprites;
    private readonly WorldPainter world;
    private readonly UiPainter ui;
    private readonly ErrorScreen errors;
    private readonly FontMeasurer measurer;
    private readonly List<IDisposable> owned = [];
    private const double NoticeSeconds = 3;
    private int seenLoads = -1;
    private string? notice;
    private double noticeUntil = double.NegativeInfinity;
    private bool soundStopped;
    private int seenPreferences = -1;
    private long releaseFrom = -1;
    private double releaseAt;
    private ReplayRecorder? recorder;
    private string? recordedEnd;
    private Replay? playback;
    private int playbackFrame;
    private double playbackSeconds;
    private double playbackLimit;
    private string? playbackEnd;
    private ContentWatcher? watcher;
    private ErrorScreen? reloadErrors;
    private HashSet<string> watchedFiles = [];
    private readonly List<string> changes = [];
    private string? watchedScene;

    /// <param name="fonts">Shared fonts, textures, effects or sound output stay the caller's; those left null are made and owned here.</param>
    public DesktopHost(Runtime runtime, GameWindow window, string contentRoot, bool mute = false,
        FontSet? fonts = null, TextureCache? textures = null, PostProcessor? effects = null, SoundOutput? sound = null)
    {
        this.runtime = runtime;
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

    public TextureCache Textures { get; }

    public PostProcessor Effects { get; }

    public VoiceBridge Voices { get; }

    /// <summary>Runs after each engine step (the command line's language goes in here once the game manager exists).</summary>
    public Action? AfterStep { get; set; }

    /// <summary>A frame limit that wins over the player's setting (--fps); null: the preference "frameLimit".</summary>
    public int? FrameLimitOverride { get; set; }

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

    /// <summary>A short line shown over the game for a few seconds (a screenshot that failed), or null.</summary>
    public string? Notice => Seconds < noticeUntil ? notice : null;

    /// <summary>Whether F9 is recording a replay.</summary>
    public bool Recording => recorder != null;

    /// <summary>The replay file written when the last recording stopped.</summary>
    public string? LastReplayPath { get; private set; }

    /// <summary>Whether a replay given to <see cref="PlayReplay"/> has played all its frames.</summary>
    public bool ReplayDone => playback != null && playbackFrame >= playback.Frames.Count;

    /// <summary>Whether a reload under --watch failed: its errors are drawn over the last good scene, which plays on.</summary>
    public bool ShowsReloadErrors => reloadErrors?.IsShown == true;

    public IReadOnlyList<string> ReloadErrors => reloadErrors?.Messages ?? [];

    /// <summary>Reloads under --watch that brought the scene back from its files.</summary>
    public int ReloadCount { get; private set; }

    /// <summary>The result line of the replay played, once it is done.</summary>
    public string? ReplayResult { get; private set; }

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
        while (!window.ShouldClose && !runtime.QuitRequested && !ReplayDone && (frames == null || FrameCount < frames))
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
            if (playback != null)
            {
                // A replay lasts what it recorded: a machine too slow to keep up stops it rather than play on for hours.
                if (clock.Elapsed.TotalSeconds > playbackLimit)
                {
                    runtime.Log.Warning($"replay: stopped after {clock.Elapsed.TotalSeconds:0} s, the recording lasts {playback.Seconds:0.#} s; this machine could not keep up");
                    break;
                }

                // A replay keeps its own time: each frame waits for the moment it was recorded at.
                double wait = playbackSeconds - clock.Elapsed.TotalSeconds;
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

    /// <summary>
    /// Starts a recording: the current scene starts over on a fresh seed (on the next step), so the replay holds
    /// the whole run and a new game on that seed plays it the same.
    /// </summary>
    public void StartRecording(int? seed = null)
    {
        if (recorder != null || playback != null || runtime.Scenes.ActiveName.Length == 0)
        {
            return;
        }

        recorder = new ReplayRecorder();
        recordedEnd = null;
        int chosen = seed ?? (Environment.TickCount & int.MaxValue);
        recorder.Begin(runtime, chosen, language: GameContent.LanguageOf(runtime));
        // The mark names the key that stops it, which the player may have moved off F9.
        recordingMark = "REC  " + Controls.DisplayName(runtime.Input.Controls.Get(InputAction.Record, 0));
        Fonts.EnsureGlyphs(recordingMark);
        runtime.Log.Notice($"replay: recording {recorder.Replay.Scene} from its start on seed {chosen} ({Controls.DisplayName(runtime.Input.Controls.Get(InputAction.Record, 0))} stops)");
    }

    /// <summary>Stops a recording and writes it to the data folder's replays; the file's path, or null when none was recording.</summary>
    public string? StopRecording()
    {
        if (recorder == null)
        {
            return null;
        }

        var replay = recorder.Replay;
        recorder = null;
        var stamp = runtime.Clock.LocalNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var name = string.Concat(replay.Scene.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_'));
        var path = Path.Combine(runtime.DataFolder, "replays", $"{name}-{stamp}.json");
        for (int n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(runtime.DataFolder, "replays", $"{name}-{stamp}-{n}.json");
        }

        try
        {
            replay.Save(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Warning($"replay: could not be written to {path}: {e.Message}");
            return null;
        }

        LastReplayPath = path;
        runtime.Log.Notice(string.Create(CultureInfo.InvariantCulture, $"replay saved to {path} ({replay.Frames.Count} frames, {replay.Seconds:0.0} s)"));
        runtime.Log.Notice(recordedEnd ?? WalkthroughRunner.ResultLine(runtime));
        return path;
    }

    /// <summary>
    /// Plays a replay in the window from its scene's start, at the speed it was recorded; the loop of
    /// <see cref="Run"/> ends when the frames are played, with the result line in the log.
    /// </summary>
    public void PlayReplay(Replay replay)
    {
        playback = replay;
        playbackFrame = 0;
        playbackSeconds = 0;
        playbackLimit = replay.Seconds * 1.5 + 10;
        playbackEnd = null;
        ReplayResult = null;
        replay.ApplyPreferences(runtime);
        runtime.Random.Reseed(replay.Seed);
        runtime.Scenes.Load(replay.Scene);
    }

    /// <summary>
    /// Watches the content folder (--watch): when a file of the current scene changes, the scene is built again
    /// from its files, in place, between two frames. <paramref name="scene"/> is the one to build while none has
    /// started yet (the first load failed).
    /// </summary>
    public void Watch(string? scene, TimeSpan? quiet = null)
    {
        try
        {
            watcher ??= Own(new ContentWatcher(ContentRoot, quiet));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or PlatformNotSupportedException)
        {
            // The system's watch limit, say: the game plays on, without reloading.
            runtime.Log.Warning($"watch: the content folder cannot be watched ({e.Message}); files are not reloaded");
            return;
        }

        reloadErrors ??= new ErrorScreen(Fonts);
        watchedScene = scene;
        string name = runtime.Scenes.ActiveName.Length > 0 ? runtime.Scenes.ActiveName : scene ?? "";
        watchedFiles = name.Length > 0 ? ContentWatcher.SceneFiles(ContentRoot, name) : [];
        runtime.Log.Info($"watch: {watcher.Root} ({watchedFiles.Count} files of {name}); a change reloads the scene");
    }

    // On the window's thread, before the frame's input: the watcher's threads only note the changes.
    private void ReloadChangedFiles()
    {
        if (watcher == null || playback != null)
        {
            return;
        }

        switch (watcher.CheckRoot())
        {
            case ContentWatcher.RootChange.Stopped:
                runtime.Log.Warning($"watch: {watcher.Root} is gone; watching stopped until it is back");
                ShowNotice("Watching stopped: the content folder is gone");
                break;
            case ContentWatcher.RootChange.Rewatched:
                runtime.Log.Warning($"watch: {watcher.Root} was replaced; watching the new one");
                ShowNotice("Watching the content folder again");
                break;
        }

        changes.Clear();
        if (!watcher.TryTake(changes, out bool all))
        {
            return;
        }

        var scenes = runtime.Scenes;
        string name = scenes.ActiveName.Length > 0 ? scenes.ActiveName : watchedScene ?? "";
        if (name.Length == 0)
        {
            return;
        }

        string? touched = all ? "(many files)" : changes.FirstOrDefault(c => ContentWatcher.Touches(watchedFiles, c));
        if (touched == null)
        {
            return;
        }

        foreach (var c in changes)
        {
            // The picture of a changed sprite is read again; an unchanged one keeps its textures.
            if (c.EndsWith(".svg", StringComparison.OrdinalIgnoreCase))
            {
                Textures.Refresh(Path.Combine(ContentRoot, c));
            }
        }

        if (recorder != null)
        {
            runtime.Log.Warning("replay: the scene is reloaded from its files, so the recording stops here");
            StopRecording();
        }

        bool wasBroken = errors.IsShown;
        if (scenes.LoadNow(name))
        {
            errors.Hide();
            reloadErrors!.Hide();
            soundStopped = false;
            ReloadCount++;
            runtime.Log.Info($"watch: {name} reloaded ({touched} changed)");
        }
        else if (wasBroken || scenes.ActiveName.Length == 0)
        {
            // No good scene to keep: the window stays the error list, with the new errors.
            errors.Show("This scene has errors and was not started (they are in the log too):", scenes.LastErrors);
            scenes.LastErrors.Clear();
        }
        else
        {
            reloadErrors!.Show($"{touched} changed and {name} has errors; the last good one plays on until they are fixed:", scenes.LastErrors);
            // Handled here: the scene did not change, so the window is not the error list.
            scenes.LastErrors.Clear();
        }

        watchedFiles = ContentWatcher.SceneFiles(ContentRoot, name);
    }

    private string recordingMark = "REC";

    private void ToggleRecording()
    {
        if (recorder == null)
        {
            StartRecording();
        }
        else
        {
            StopRecording();
        }
    }

    private void AfterReplayFrame()
    {
        if (recorder != null)
        {
            // The line the replay will end with: the level's end, even if the player went on past it.
            recordedEnd ??= WalkthroughRunner.Ended(runtime) ? WalkthroughRunner.ResultLine(runtime) : null;
            if (recorder.Replay.Frames.Count == 1 && recorder.Replay.Language is { } code)
            {
                GameContent.TrySetLanguage(runtime, code);
            }

            if (recorder.Full)
            {
                runtime.Log.Warning("replay: the recording reached its longest; it stops here");
                StopRecording();
            }
        }

        if (playback == null || ReplayDone)
        {
            return;
        }

        playbackSeconds += playback.Frames[playbackFrame].Delta;
        playbackFrame++;
        if (playbackFrame == 1 && playback.Language is { } language)
        {
            GameContent.TrySetLanguage(runtime, language);
        }

        playbackEnd ??= WalkthroughRunner.Ended(runtime) ? WalkthroughRunner.ResultLine(runtime) : null;
        if (ReplayDone)
        {
            ReplayResult = playbackEnd ?? WalkthroughRunner.ResultLine(runtime);
            runtime.Log.Notice(ReplayResult);
        }
    }

    /// <summary>One whole frame. <paramref name="capture"/> returns its pixels; <paramref name="screenshot"/> saves them.</summary>
    public ScreenPixels? RunFrame(float realDelta, bool capture = false, string? screenshot = null)
    {
        Seconds += Math.Clamp(realDelta, 0f, GameTime.MaxDelta);
        var frame = reader.Read();
        ReloadChangedFiles();
        bool screenshotKey = frame.F12;
        if (!errors.IsShown && !ReplayDone)
        {
            // A minimised window can report no size; the game keeps the last one it had.
            int w = window.Width > 0 ? window.Width : runtime.Input.ScreenWidth;
            int h = window.Height > 0 ? window.Height : runtime.Input.ScreenHeight;
            if (playback != null)
            {
                // The recorded input and delta stand in for the window's, frame by frame.
                realDelta = playback.Frames[playbackFrame].Delta;
                ReplayInput.Apply(playback.Frames[playbackFrame], runtime);
            }
            else
            {
                input.Apply(frame, runtime.Input, w, h);
                // The window's keys follow the player's controls; the step ends the frame's presses.
                screenshotKey = runtime.Input.IsActionDown(InputAction.Screenshot);
                if (runtime.Input.IsActionDown(InputAction.Fullscreen))
                {
                    window.ToggleFullscreen();
                }

                FitCamera(w, h);
                keypad.Apply(runtime, w, h);
                if (runtime.Input.IsActionDown(InputAction.Record))
                {
                    ToggleRecording();
                }

                // What reaches the engine is what plays back: the bridge's work, not the device's events.
                recorder?.Capture(runtime.Input, realDelta);
            }

            long stepStart = StartupTimes.Now;
            runtime.Step(realDelta);
            if (FrameCount == 0)
            {
                // The first step builds the first scene from the level data.
                StartupTimes.Add(StartupTimes.Phase.Content, stepStart);
            }

            AfterStep?.Invoke();
            WatchScenes();
            AfterReplayFrame();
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

    // The settings page may change the limit at any time; the preference is read again only when one changed.
    private void ReadFrameLimit()
    {
        if (FrameLimitOverride is int forced)
        {
            Pacer.Limit = forced;
            return;
        }

        var preferences = runtime.Preferences;
        if (preferences.Version != seenPreferences)
        {
            seenPreferences = preferences.Version;
            Pacer.Limit = FrameLimit.Sanitize(preferences.GetInt(FrameLimit.PreferenceKey, FrameLimit.Display));
        }
    }

    // A content folder of its own (--content) may come without fonts: the ones built beside the program do.
    private static string FontsFolder(string contentRoot)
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
            if (window.SaveScreenshot(screenshot, out var why))
            {
                // The log may have been switched off by the splash: the path shows in the window too.
                var saved = Path.GetFullPath(screenshot);
                runtime.Log.Notice($"screenshot saved to {saved}");
                ShowNotice(NoticeWords.ScreenshotSaved(GameContent.LanguageOf(runtime)) + saved);
            }
            else
            {
                // A failed screenshot is a warning; the game goes on.
                runtime.Log.Warning($"the screenshot could not be written to {screenshot}: {why}");
                ShowNotice("Screenshot not saved (see the log)");
            }
        }

        DrawNotice(w, h);

        // Culling back on for whoever draws next in this window (the batch would be flushed by the frame's end anyway).
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        window.EndFrame();
        return pixels;
    }

    /// <summary>Shows a short line over the game for about three seconds.</summary>
    public void ShowNotice(string text)
    {
        Fonts.EnsureGlyphs(text);
        notice = text;
        noticeUntil = Seconds + NoticeSeconds;
    }

    private void DrawNotice(int w, int h)
    {
        if (Notice is not { } text)
        {
            return;
        }

        float size = Math.Clamp(h / 36f, 12f, 24f);
        var extent = Fonts.Measure(text, size);
        float pad = size * 0.5f;
        Raylib.DrawRectangle(0, 0, (int)(extent.X + (4 * pad)), (int)(extent.Y + (2 * pad)), ErrorScreen.Panel);
        Fonts.DrawText(text, new System.Numerics.Vector2(2 * pad, pad), size, ErrorScreen.Bad);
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
    }

    // Top middle, small: the corners hold the game's own clock and pause button.
    private void DrawRecordingMark(int w, int h)
    {
        float size = Math.Clamp(h / 40f, 12f, 24f);
        float wide = Fonts.Measure(recordingMark, size).X + size;
        var at = new System.Numerics.Vector2((w - wide) / 2f + size, size * 0.5f);
        Raylib.DrawCircleV(at + new System.Numerics.Vector2(-size * 0.6f, size * 0.55f), size * 0.4f, ErrorScreen.Bad);
        Fonts.DrawText(recordingMark, at, size, ErrorScreen.Bad);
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

    private string NewScreenshotPath()
    {
        var stamp = runtime.Clock.LocalNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        return Path.Combine(runtime.DataFolder, "screenshots", $"gutrush-{stamp}.png");
    }
}
