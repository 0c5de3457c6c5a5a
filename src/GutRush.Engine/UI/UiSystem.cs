namespace GutRush.Engine.UI;

/// <summary>Canvases and pointer events.</summary>
public sealed class UiSystem
{
    private readonly Runtime runtime;

    internal UiSystem(Runtime runtime) => this.runtime = runtime;

    internal void DispatchPointer() => _ = runtime;
}
