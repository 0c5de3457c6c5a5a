using System.Numerics;
using GutRush.Engine.Input;
using GutRush.Engine.Services;

namespace GutRush.Engine.Headless;

/// <summary>
/// The runtime without a window and the one vocabulary of scripted play: step for seconds or
/// until a condition, hold the joystick, use, tap at a rate, press a key, type, load a scene,
/// all on a fixed clock of <see cref="FrameDelta"/> a frame. Tests, the desktop's walkthroughs
/// and the benches play through it; it is the same frame as the desktop's. An error line fails
/// the run by default (see <see cref="ErrorWatch"/>); a test about an error says so with
/// <see cref="ExpectError"/>.
/// </summary>
public sealed class HeadlessRunner
{
    /// <summary>The scripted clock: every play-through steps 1/60 s a frame.</summary>
    public const float FrameDelta = 1f / 60f;

    private readonly Action<Runtime>? frame;
    private readonly GameFrame game;

    /// <param name="delta">Only for a component's unit test that wants coarse steps; play keeps <see cref="FrameDelta"/>.</param>
    public HeadlessRunner(RuntimeOptions? options = null, float delta = FrameDelta)
    {
        options ??= new RuntimeOptions { Seed = 1 };
        options.Log ??= new Log(filePath: null, console: false);
        options.Preferences ??= new Preferences(null, options.Log);
        options.UrlOpener ??= new RecordingUrlOpener();
        // A test runs the same on every machine, whatever the machine's own language.
        options.SystemLanguage ??= "";
        options.DataFolder ??= Path.Combine(Path.GetTempPath(), "gutrush-headless");
        Runtime = new Runtime(options);
        game = new GameFrame(Runtime);
        Errors = new ErrorWatch(Runtime.Log);
        Delta = delta;
    }

    /// <summary>
    /// Plays a runtime made elsewhere (the desktop's, with its content installed), each frame through
    /// <paramref name="game"/> (a frame of its own when null). <paramref name="frame"/>, when given, runs a
    /// frame by <see cref="FrameDelta"/> instead: the window's whole frame, or a bench timing it.
    /// </summary>
    public HeadlessRunner(Runtime runtime, bool failOnError = true, Action<Runtime>? frame = null, GameFrame? game = null)
    {
        Runtime = runtime;
        this.game = game ?? new GameFrame(runtime);
        Errors = new ErrorWatch(runtime.Log, failOnError);
        Delta = FrameDelta;
        this.frame = frame;
    }

    /// <summary>The frame the runner steps the game through.</summary>
    public GameFrame Game => game;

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

    /// <summary>Loads a scene of the build list (or one defined in code) at once; throws when it does not start.</summary>
    public HeadlessRunner LoadScene(string name)
    {
        if (!Runtime.Scenes.LoadNow(name))
            throw new InvalidOperationException($"Scene '{name}' did not load: {string.Join("; ", Runtime.Scenes.LastErrors)}");
        Errors.ThrowIfFailed();
        return this;
    }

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

    /// <summary>One frame by its own <paramref name="delta"/> (a recorded frame's), always through <see cref="Game"/>.</summary>
    public HeadlessRunner StepBy(float delta)
    {
        game.Step(delta);
        Errors.ThrowIfFailed();
        return this;
    }

    private void Frame()
    {
        if (frame != null) frame(Runtime);
        else game.Step(Delta);
        Errors.ThrowIfFailed();
    }

    /// <summary>How many whole frames cover <paramref name="seconds"/>.</summary>
    public int FramesFor(float seconds) => Math.Max((int)MathF.Ceiling(seconds / Delta - 1e-4f), 0);

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> of real time have passed.</summary>
    public HeadlessRunner StepSeconds(float seconds) => Step(FramesFor(seconds));

    /// <summary>
    /// Steps until <paramref name="until"/> holds (checked before every frame) or <paramref name="seconds"/>
    /// are used up; whether it held. A caller that drops the answer has a step that may not have happened.
    /// </summary>
    public bool StepFor(float seconds, Func<bool> until)
    {
        int frames = FramesFor(seconds);
        for (int i = 0; i < frames; i++)
        {
            if (until()) return true;
            Frame();
        }
        return until();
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

    /// <summary>
    /// The player's use as Space, E or the gamepad's south button give it, then a quiet frame: two
    /// frames, as a finger's press and release take.
    /// </summary>
    public HeadlessRunner Use()
    {
        Input.PressUse();
        return Step(2);
    }

    /// <summary>
    /// Uses <paramref name="rate"/> times a second (a press frame, a release frame, the rest of the
    /// period) for at most <paramref name="seconds"/>, until <paramref name="until"/> holds; whether it held.
    /// </summary>
    public bool Taps(float rate, float seconds, Func<bool> until) => TapsFor(rate, seconds, until);

    /// <summary>Uses <paramref name="rate"/> times a second for <paramref name="seconds"/>, as <see cref="Taps(float, float, Func{bool})"/> without a goal.</summary>
    public HeadlessRunner Taps(float rate, float seconds)
    {
        TapsFor(rate, seconds, null);
        return this;
    }

    private bool TapsFor(float rate, float seconds, Func<bool>? until)
    {
        float period = 1f / Math.Max(rate, 0.5f), gap = Math.Max(period - 2 * Delta, 0f);
        for (float t = 0f; t < seconds; t += 2 * Delta + gap)
        {
            if (until != null && until()) return true;
            Use();
            if (until == null) StepSeconds(gap);
            else if (StepFor(gap, until)) return true;
        }
        return until != null && until();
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

    /// <summary>Holds the joystick at <paramref name="horizontal"/> for <paramref name="seconds"/> or until <paramref name="until"/>; whether it held.</summary>
    public bool Hold(float horizontal, float seconds, Func<bool> until)
    {
        Joystick(horizontal);
        return StepFor(seconds, until);
    }

    /// <summary>Holds the joystick at <paramref name="horizontal"/> for <paramref name="seconds"/>.</summary>
    public HeadlessRunner Hold(float horizontal, float seconds)
    {
        Joystick(horizontal);
        return StepSeconds(seconds);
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
