namespace GutRush.Engine.Audio;

/// <summary>The sound model: sources, mixer and listeners; the host only plays what it says.</summary>
public sealed class AudioModel
{
    private readonly Runtime runtime;

    internal AudioModel(Runtime runtime) => this.runtime = runtime;

    internal void Step(float dt)
    {
        _ = runtime;
        _ = dt;
    }
}
