namespace GutRush.Engine.Headless;

/// <summary>
/// One frame of the game, whichever driver runs it (the window, the headless loop, a walkthrough, a test's
/// runner): the engine's step, then what the frame owes after it, in the order it was added. A driver keeps
/// its own work (input, drawing, error checks) around this, so nothing a frame owes lives in one driver only.
/// </summary>
public sealed class GameFrame
{
    private readonly List<Action> after = [];

    public GameFrame(Runtime runtime) => Runtime = runtime;

    public Runtime Runtime { get; }

    /// <summary>Frames stepped so far.</summary>
    public int Count { get; private set; }

    /// <summary>Whether the scene load of the last frame failed; its errors are in the log.</summary>
    public bool SceneFailed => Runtime.Scenes.LastErrors.Count > 0;

    /// <summary>Adds work every frame owes after the step (the command line's language, once the game manager exists).</summary>
    public GameFrame After(Action work)
    {
        after.Add(work);
        return this;
    }

    public void Step(float delta)
    {
        Runtime.Step(delta);
        Count++;
        for (int i = 0; i < after.Count; i++) after[i]();
    }
}
