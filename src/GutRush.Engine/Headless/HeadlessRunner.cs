using System.Numerics;
using GutRush.Engine.Input;
using GutRush.Engine.Services;

namespace GutRush.Engine.Headless;

/// <summary>
/// The runtime without a window: step frames with a fixed delta, inject input, find and inspect
/// objects. Tests and scripted runs use it; it is the same frame as the desktop's. An error
/// line fails the run by default (see <see cref="ErrorWatch"/>); a test about an error says so
/// with <see cref="ExpectError"/>.
/// </summary>
public sealed class HeadlessRunner
{
    public HeadlessRunner(RuntimeOptions? options = null, float delta = 1f / 60f)
    {
        options ??= new RuntimeOptions { Seed = 1 };
        options.Log ??= new Log(filePath: null, console: false);
        options.Preferences ??= new Preferences(null, options.Log);
        options.UrlOpener ??= new RecordingUrlOpener();
        options.DataFolder ??= Path.Combine(Path.GetTempPath(), "gutrush-headless");
        Runtime = new Runtime(options);
        Errors = new ErrorWatch(Runtime.Log);
        Delta = delta;
    }

    /// <summary>The error lines of the run; with fail-on-error on (the default) the first one throws.</summary>
    public ErrorWatch Errors { get; }

    public bool FailOnError
    {
        get => Errors.FailOnError;
        set => Errors.FailOnError = value;
    }

    /// <summary>Error lines containing <paramref name="fragment"/> are expected: they are logged, not thrown.</summary>
    public HeadlessRunner ExpectError(string fragment)
    {
        Errors.Expect(fragment);
        return this;
    }

    public Runtime Runtime { get; }
    public float Delta { get; set; }
    public InputState Input => Runtime.Input;
    public Log Log => Runtime.Log;

    /// <summary>Adds a scene made in code and loads it at once.</summary>
    public HeadlessRunner Scene(string name, Func<IEnumerable<SceneObject>> roots)
    {
        Runtime.Scenes.Define(name, roots);
        if (!Runtime.Scenes.LoadNow(name)) throw new InvalidOperationException($"Scene '{name}' did not load.");
        Errors.ThrowIfFailed();
        return this;
    }

    public HeadlessRunner Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Frame();
        return this;
    }

    private void Frame()
    {
        Runtime.Step(Delta);
        Errors.ThrowIfFailed();
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public HeadlessRunner StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Delta - 1e-4f);
        return Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>A pointer press and release at a window pixel (origin bottom left), one frame each.</summary>
    public HeadlessRunner Tap(float x, float y)
    {
        Input.PressPointer(new Vector2(x, y));
        Step();
        Input.ReleasePointer();
        return Step();
    }

    public HeadlessRunner PressPointer(float x, float y)
    {
        Input.PressPointer(new Vector2(x, y));
        return this;
    }

    public HeadlessRunner ReleasePointer()
    {
        Input.ReleasePointer();
        return this;
    }

    /// <summary>A key press and release, one frame each.</summary>
    public HeadlessRunner PressKey(Key key)
    {
        Input.PressKey(key);
        Step();
        Input.ReleaseKey(key);
        return Step();
    }

    public HeadlessRunner HoldKey(Key key)
    {
        Input.PressKey(key);
        return this;
    }

    public HeadlessRunner ReleaseKey(Key key)
    {
        Input.ReleaseKey(key);
        return this;
    }

    /// <summary>Types text during the next frame.</summary>
    public HeadlessRunner Type(string text)
    {
        Input.TypedText = text;
        Input.AnyKeyDown = text.Length > 0;
        return Step();
    }

    /// <summary>Holds the horizontal control (the joystick's keys) at a value until changed.</summary>
    public HeadlessRunner Joystick(float horizontal)
    {
        Input.Horizontal = Math.Clamp(horizontal, -1f, 1f);
        return this;
    }

    public HeadlessRunner ScreenSize(int width, int height)
    {
        Input.ScreenWidth = width;
        Input.ScreenHeight = height;
        return this;
    }

    /// <summary>An active object by name or by a path "root/child".</summary>
    public SceneObject? Find(string nameOrPath)
    {
        int slash = nameOrPath.IndexOf('/');
        if (slash < 0) return Runtime.Find(nameOrPath);
        var root = Runtime.Find(nameOrPath[..slash]);
        return root?.Transform.Find(nameOrPath[(slash + 1)..])?.SceneObject;
    }

    public SceneObject Get(string nameOrPath) =>
        Find(nameOrPath) ?? throw new InvalidOperationException($"No active object '{nameOrPath}'.");

    public T Get<T>(string nameOrPath) where T : class =>
        Get(nameOrPath).GetComponent<T>() ?? throw new InvalidOperationException($"'{nameOrPath}' has no {typeof(T).Name}.");
}
