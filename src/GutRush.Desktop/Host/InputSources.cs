using GutRush.Desktop.Presentation;
using GutRush.Engine;
using GutRush.Playthrough;

namespace GutRush.Desktop.Host;

/// <summary>The window's own keys, which work around the game rather than in it.</summary>
[Flags]
public enum WindowKeys
{
    None = 0,
    Screenshot = 1,
    Fullscreen = 2,
    Record = 4,
    Designer = 8,

    /// <summary>A click on an open safe's on-screen keypad types its digit.</summary>
    Keypad = 16,

    All = Screenshot | Fullscreen | Record | Designer | Keypad,
}

/// <summary>
/// Where a host frame's input comes from. The window's devices (<see cref="DeviceInput"/>) are the default; a
/// test or a tool puts a source of its own in their place so it drives the very frame a player gets, draw and
/// sound included.
/// </summary>
public interface IInputSource
{
    /// <summary>
    /// Puts the coming step's input into <paramref name="runtime"/>'s input state; returns the delta the step
    /// takes: <paramref name="realDelta"/>, the window's, unless the source keeps time of its own.
    /// </summary>
    float Feed(Runtime runtime, int width, int height, float realDelta);

    /// <summary>Sees the game after the step it fed.</summary>
    void Stepped(Runtime runtime)
    {
    }

    /// <summary>Whether the source has no more input: the game stands still, still drawn.</summary>
    bool Done => false;

    /// <summary>
    /// Which of the window's own keys still work while the source plays. With the devices' input in the engine
    /// they follow the player's controls; another source's input stands there instead, so only the plain key
    /// on the keyboard counts (F12, F11, F9, F3), and the keypad reads the source's pointer.
    /// </summary>
    WindowKeys LeavesWindowKeys => WindowKeys.None;
}

/// <summary>
/// The window's keyboard, mouse, touch and gamepad through the input bridge: what a player plays with. The
/// host polls the devices every frame whatever the source, so their queues never carry old presses over.
/// </summary>
public sealed class DeviceInput : IInputSource
{
    private readonly InputReader reader = new();
    private readonly InputBridge bridge = new();

    /// <summary>What the devices did since the last poll.</summary>
    public InputFrame Frame => reader.Frame;

    public WindowKeys LeavesWindowKeys => WindowKeys.All;

    /// <summary>Reads the devices once a frame, after the window polled its events.</summary>
    public InputFrame Poll() => reader.Read();

    public float Feed(Runtime runtime, int width, int height, float realDelta)
    {
        bridge.Apply(reader.Frame, runtime.Input, width, height);
        return realDelta;
    }
}

/// <summary>Input frames queued by the caller, fed through the same bridge as the window's; an empty queue is a quiet frame.</summary>
public sealed class QueuedInput : IInputSource
{
    private static readonly InputFrame Quiet = new();
    private readonly Queue<InputFrame> frames = new();
    private readonly InputBridge bridge = new();

    public QueuedInput Add(InputFrame frame)
    {
        frames.Enqueue(frame);
        return this;
    }

    public int Pending => frames.Count;

    public float Feed(Runtime runtime, int width, int height, float realDelta)
    {
        bridge.Apply(frames.Count > 0 ? frames.Dequeue() : Quiet, runtime.Input, width, height);
        return realDelta;
    }
}

/// <summary>A script that writes the engine's input itself (a walkthrough): the frame leaves that input as it is.</summary>
public sealed class ScriptedInput : IInputSource
{
    public static readonly ScriptedInput Instance = new();

    private ScriptedInput() { }

    public float Feed(Runtime runtime, int width, int height, float realDelta) => realDelta;
}

/// <summary>
/// A recorded run played back frame by frame: each frame's input and delta stand in for the window's, the
/// camera sees the size it was recorded in, and the result line is logged once the last frame has played.
/// </summary>
public sealed class ReplayInput : IInputSource
{
    private string? end;

    public ReplayInput(Replay replay)
    {
        Replay = replay;
        // A replay lasts what it recorded: a machine too slow to keep up stops it rather than play on for hours.
        SecondsLimit = replay.Seconds * 1.5 + 10;
    }

    public Replay Replay { get; }

    /// <summary>Frames played so far.</summary>
    public int Played { get; private set; }

    /// <summary>The recorded time of the frames played so far: when the next one is due.</summary>
    public double Seconds { get; private set; }

    /// <summary>The real time past which the window gives up on the replay.</summary>
    public double SecondsLimit { get; }

    public bool Done => Played >= Replay.Frames.Count;

    /// <summary>The result line of the run, once the frames are played.</summary>
    public string? Result { get; private set; }

    // Watching a replay is not playing it: the player may still take pictures of it.
    public WindowKeys LeavesWindowKeys => WindowKeys.Screenshot;

    public float Feed(Runtime runtime, int width, int height, float realDelta)
    {
        var frame = Replay.Frames[Played];
        GutRush.Playthrough.ReplayInput.Apply(frame, runtime);
        return frame.Delta;
    }

    public void Stepped(Runtime runtime)
    {
        if (Done)
        {
            return;
        }

        Seconds += Replay.Frames[Played].Delta;
        Played++;
        if (Played == 1 && Replay.Language is { } language)
        {
            GameContent.TrySetLanguage(runtime, language);
        }

        // The line the run ends with: the level's first end, even where the player went on past it.
        end ??= WalkthroughRunner.Ended(runtime) ? WalkthroughRunner.ResultLine(runtime) : null;
        if (Done)
        {
            Result = end ?? WalkthroughRunner.ResultLine(runtime);
            runtime.Log.Notice(Result);
        }
    }
}
