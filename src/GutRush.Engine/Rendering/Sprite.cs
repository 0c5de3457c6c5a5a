using System.Numerics;

namespace GutRush.Engine.Rendering;

/// <summary>
/// A picture from an SVG file under content/sprites: its world size, pivot (0..1 from the
/// bottom left) and optional 9-slice borders (left, bottom, right, top, in source pixels).
/// </summary>
public sealed class Sprite : IAsset
{
    public Sprite(string path, float sourceWidth, float sourceHeight, float pixelsPerUnit = 100f, Vector2? pivot = null, Vector4? border = null)
    {
        Path = path;
        SourceWidth = sourceWidth;
        SourceHeight = sourceHeight;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Border = border ?? Vector4.Zero;
    }

    /// <summary>Path relative to the content folder, with forward slashes ("sprites/ui/panel.svg").</summary>
    public string Path { get; }
    public string Name => System.IO.Path.GetFileNameWithoutExtension(Path);
    public float SourceWidth { get; }
    public float SourceHeight { get; }
    public float PixelsPerUnit { get; }
    public Vector2 Pivot { get; }
    public Vector4 Border { get; }
    public bool IsSliced => Border != Vector4.Zero;
    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 Size => new(SourceWidth / PixelsPerUnit, SourceHeight / PixelsPerUnit);

    public override string ToString() => $"Sprite({Path})";
}
