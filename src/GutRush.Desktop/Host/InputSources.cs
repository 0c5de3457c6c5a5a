using GutRush.Desktop.Presentation;
using GutRush.Engine;

namespace GutRush.Desktop.Host;

/// <summary>
/// Where a host frame's input comes from. The window's devices are the default; a test or a tool puts a
/// source of its own in their place so it drives the very frame a player gets, draw and sound included.
/// </summary>
public interface IInputSource
{
    /// <summary>Puts the coming step's input into <paramref name="runtime"/>'s input state.</summary>
    void Feed(Runtime runtime, int width, int height);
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

    public void Feed(Runtime runtime, int width, int height) =>
        bridge.Apply(frames.Count > 0 ? frames.Dequeue() : Quiet, runtime.Input, width, height);
}

/// <summary>A script that writes the engine's input itself (a walkthrough): the frame leaves that input as it is.</summary>
public sealed class ScriptedInput : IInputSource
{
    public static readonly ScriptedInput Instance = new();

    private ScriptedInput() { }

    public void Feed(Runtime runtime, int width, int height) { }
}
