namespace GutRush.Engine;

/// <summary>
/// Watches a frame step by step: the runtime calls <see cref="Begin"/> before each phase and each
/// component's step in it, and <see cref="End"/> after, nested (a routine inside the routines phase,
/// a trigger report inside physics). The level bench hangs one here to find what a frame allocates
/// and where; with none set the runtime pays a null check per step.
/// </summary>
public interface IStepProbe
{
    void Begin();

    /// <param name="step">the phase or step, a constant text ("update", "routine", "physics", ...)</param>
    /// <param name="owner">the component whose step it was, if any</param>
    /// <param name="detail">more about it: a routine's body, a delayed call's method name</param>
    void End(string step, Component? owner, object? detail);
}
