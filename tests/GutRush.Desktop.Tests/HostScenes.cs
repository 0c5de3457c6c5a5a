/*
 * Builds small hand-made scenes and plays them for the desktop tests. Play sets up a runtime and a
 * host on the window's thread, loads the scene and hands both to the test's callback; Frames is
 * the short form that gives back only the last frame's pixels. The other helpers make the cameras,
 * sprites, canvases and rectangles such a scene is put together from, and Pixel tells where in a
 * capture a world point lands. They share the scale constants, which follow the fixture's window
 * height.
 */
using System.Numerics;
using GutRush.Desktop.Host;
using GutRush.Engine;
using GutRush.Engine.Headless;
using GutRush.Engine.Rendering;
using GutRush.Engine.Services;
using GutRush.Engine.UI;
using EngineColor = GutRush.Engine.Color;

namespace GutRush.Desktop.Tests;

/// <summary>
/// Small scenes built in code and played through the whole desktop host in the test window. The camera's
/// half-height of 1.8 makes one world unit 100 window pixels; the screen canvas is 3 canvas units a pixel.
/// </summary>
internal static class HostScenes
{
    public const float CameraHalfHeight = 1.8f;
    /// <summary>
    /// The camera sees twice its half-height from top to bottom, 3.6 units, so a window 360 pixels
    /// high gives 360 / 3.6 = 100.
    /// </summary>
    public const float PixelsPerUnit = WindowFixture.Height / (2f * CameraHalfHeight);
    public const float CanvasUnitsPerPixel = 1080f / WindowFixture.Height;

    public static readonly Sprite Quadrants = new("quadrants.svg", 100, 100);
    /// <summary>
    /// The border takes 16 pixels from each side, which leaves a middle of 96 - 32 = 64 pixels each
    /// way.
    /// </summary>
    public static readonly Sprite Panel = new("panel.svg", 96, 96, border: new Vector4(16));
    public static readonly Sprite White = new("white.svg", 10, 10);

    /// <summary>Runs <paramref name="use"/> on the window's thread with a host playing the scene (not yet stepped).</summary>
    public static T Play<T>(WindowFixture window, Func<IEnumerable<SceneObject>> scene, Func<DesktopHost, Runtime, T> use, string? expectedError = null, TextureCache? textures = null) => window.Run(() =>
    {
        var log = new Log(filePath: null, console: false);
        // The fixed seed repeats the same random numbers on each run, and the process id in the
        // folder's name keeps test processes running side by side out of each other's data.
        var runtime = new Runtime(new RuntimeOptions
        {
            Seed = 1,
            Log = log,
            Preferences = GutRush.Game.Core.SavedGame.Played(new Preferences(null, log)),
            UrlOpener = new RecordingUrlOpener(),
            DataFolder = Path.Combine(Path.GetTempPath(), $"gutrush-host-tests-{Environment.ProcessId}"),
        });
        // Declared before the sound and the host, so it is disposed after them and still watches
        // the log while they close. An expected error must be named before the scene loads.
        using var errors = new ErrorWatch(log);
        if (expectedError != null) errors.Expect(expectedError);
        using var sound = new SoundOutput(_ => { }, useDevice: false);
        using var host = new DesktopHost(runtime, window.Window, WindowFixture.Asset(""), fonts: window.Fonts, textures: textures ?? window.Sprites, effects: window.Effects, sound: sound);
        runtime.Scenes.Define("test", scene);
        runtime.Scenes.Load("test");
        // The host is disposed as soon as the callback returns, so the callback should return
        // values or pixels, not the host itself.
        return use(host, runtime);
    });

    /// <summary>A few frames of the scene; the pixels of the last.</summary>
    public static ScreenPixels Frames(WindowFixture window, Func<IEnumerable<SceneObject>> scene, int frames = 3) =>
        Play(window, scene, (host, _) =>
        {
            // Only the last frame pays for a capture: the default of 3 runs two plain frames and
            // one captured. One frame is captured even when the count is 1 or less.
            for (int i = 0; i < frames - 1; i++)
            {
                host.RunFrame(1f / 60f);
            }

            return host.RunFrame(1f / 60f, capture: true)!;
        });

    /// <summary>
    /// Takes 0xRRGGBB and ignores higher bits: 0x203040 gives 32/255, 48/255 and 64/255.
    /// </summary>
    public static EngineColor Colour(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);

    public static SceneObject Camera(uint background, Action<PostProcessSettings>? effects = null)
    {
        var o = new SceneObject("Main Camera");
        o.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = o.AddComponent<Camera>();
        camera.OrthographicSize = CameraHalfHeight;
        camera.BackgroundColor = Colour(background);
        // Without a callback the camera gets no PostProcessSettings at all, rather than one with
        // default values.
        if (effects != null)
        {
            effects(o.AddComponent<PostProcessSettings>());
        }

        return o;
    }

    /// <summary>
    /// Returns the renderer so that a test can go on setting it up; the scene's list needs its
    /// SceneObject.
    /// </summary>
    public static SpriteRenderer SpriteAt(Sprite sprite, float x, float y, string name = "sprite")
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        var renderer = o.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        return renderer;
    }

    /// <summary>The window pixel (y down) of a world point.</summary>
    public static (int X, int Y) Pixel(float x, float y) =>
        ((int)MathF.Round((WindowFixture.Width / 2f) + (x * PixelsPerUnit)), (int)MathF.Round((WindowFixture.Height / 2f) - (y * PixelsPerUnit)));

    public static SceneObject ScreenCanvas()
    {
        var o = new SceneObject("Canvas");
        o.AddComponent<RectTransform>();
        o.AddComponent<Canvas>().RenderMode = CanvasRenderMode.ScreenOverlay;
        return o;
    }

    /// <summary>A rectangle placed by its bottom-left corner, in window pixels from the window's top left.</summary>
    public static SceneObject RectAt(SceneObject canvas, string name, float left, float top, float width, float height)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(canvas.Transform, keepWorld: false);
        var rt = o.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(width, height) * CanvasUnitsPerPixel;
        // The canvas counts upwards and the arguments downwards, so the bottom edge is measured
        // from the window's foot: top 20 and height 40 in 360 pixels give (360 - 20 - 40) * 3 =
        // 900.
        o.Transform.LocalPosition = new Vector3(left * CanvasUnitsPerPixel, (WindowFixture.Height - top - height) * CanvasUnitsPerPixel, 0);
        return o;
    }
}
