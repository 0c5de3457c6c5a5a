using System.Numerics;

namespace GutRush.Engine.UI;

/// <summary>
/// One graphic to draw, in order. <see cref="Matrix"/> maps the graphic's own units (origin at its
/// pivot) into the canvas's space: window pixels with the origin at the bottom left for a screen
/// canvas, world x and y (at <see cref="Depth"/>) for a world canvas.
/// </summary>
public readonly struct UiDrawItem
{
    internal UiDrawItem(Graphic graphic, Canvas canvas, Matrix3x2 matrix, UiRect rect, float depth)
    {
        Graphic = graphic;
        Canvas = canvas;
        Matrix = matrix;
        Rect = rect;
        Depth = depth;
    }

    public Graphic Graphic { get; }
    public Canvas Canvas { get; }
    public Matrix3x2 Matrix { get; }
    /// <summary>The rectangle in own units, relative to the pivot.</summary>
    public UiRect Rect { get; }
    /// <summary>World z of a world canvas; 0 on screen canvases.</summary>
    public float Depth { get; }
    public bool IsScreenSpace => Canvas.RenderMode == CanvasRenderMode.ScreenOverlay;

    /// <summary>Canvas-space units per own unit along x and y (pixels per canvas unit on a screen canvas).</summary>
    public Vector2 Scale => new(new Vector2(Matrix.M11, Matrix.M12).Length(), new Vector2(Matrix.M21, Matrix.M22).Length());

    public Vector2 Map(Vector2 local) => Vector2.Transform(local, Matrix);

    /// <summary>A point given normalised in the rectangle (0..1 from the bottom left), in canvas space.</summary>
    public Vector2 MapNormalised(Vector2 uv) => Map(new Vector2(Rect.X + uv.X * Rect.Width, Rect.Y + uv.Y * Rect.Height));

    /// <summary>Bottom-left, bottom-right, top-right, top-left, in canvas space.</summary>
    public void GetCorners(Span<Vector2> corners) => UiLayout.Corners(Matrix, Rect, corners);
}

/// <summary>The draw list of the last layout; a foreach over it allocates nothing.</summary>
public readonly struct UiDrawList : IReadOnlyList<UiDrawItem>
{
    private readonly List<UiDrawItem> items;

    internal UiDrawList(List<UiDrawItem> items) => this.items = items;

    public int Count => items.Count;
    public UiDrawItem this[int index] => items[index];
    public ReadOnlySpan<UiDrawItem> AsSpan() => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(items);
    public List<UiDrawItem>.Enumerator GetEnumerator() => items.GetEnumerator();
    IEnumerator<UiDrawItem> IEnumerable<UiDrawItem>.GetEnumerator() => items.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => items.GetEnumerator();
}
