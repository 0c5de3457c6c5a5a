namespace GutRush.Engine.Rendering;

/// <summary>What there is to draw this frame, in order; the host turns it into pixels.</summary>
public sealed class DrawingModel
{
    private readonly Runtime runtime;

    internal DrawingModel(Runtime runtime) => this.runtime = runtime;

    public Runtime Runtime => runtime;
}
