using System.Numerics;

namespace GutRush.Engine.UI;

/// <summary>
/// The rectangle of a UI object, next to its Transform. Anchors (0..1 of the parent rectangle)
/// give the reference point and how much the rectangle stretches with its parent; the pivot
/// (0..1 of the own rectangle) is the point that sits at the anchored position.
///
/// The Transform's LocalPosition (x, y) is the anchored position: the pivot's offset, in the
/// parent's canvas units, from the anchor reference point (with the default centred anchors,
/// from the parent's centre). So sliding a panel is just moving its LocalPosition, and a panel
/// anchored to a corner stays there when the window's shape changes. LocalScale and LocalRotation
/// act about the pivot. Canvas units are screen pixels at a 1080-pixel-high window for a
/// screen canvas, and world units divided by the canvas object's scale for a world canvas.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    /// <summary>The size beyond what the anchors stretch: with anchors together, simply the size.</summary>
    public Vector2 SizeDelta = new(100f, 100f);

    public Vector2 AnchoredPosition
    {
        get => new(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        set
        {
            Transform.LocalPosition.X = value.X;
            Transform.LocalPosition.Y = value.Y;
        }
    }

    /// <summary>The size in own canvas units, with the parent's stretch applied (at the current window size).</summary>
    public Vector2 Size
    {
        get
        {
            var (w, h) = ScreenSize();
            return UiLayout.Resolve(Transform, w, h, out _, out var size, out _, out _) ? size : SizeDelta;
        }
    }

    /// <summary>The rectangle in own units, relative to the pivot.</summary>
    public UiRect Rect
    {
        get
        {
            var s = Size;
            return new UiRect(-Pivot.X * s.X, -Pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Sets the size the rectangle ends up with, whatever its anchors stretch.</summary>
    public void SetSize(Vector2 size)
    {
        var stretch = AnchorMax - AnchorMin;
        if (stretch == Vector2.Zero) { SizeDelta = size; return; }
        var parentSize = Vector2.Zero;
        var (w, h) = ScreenSize();
        var parent = Transform.Parent;
        if (parent != null && UiLayout.Resolve(parent, w, h, out _, out var ps, out _, out _)) parentSize = ps;
        SizeDelta = size - parentSize * stretch;
    }

    /// <summary>The canvas this rectangle is laid out in: the topmost canvas among itself and its parents.</summary>
    public Canvas? RootCanvas => UiLayout.FindRootCanvas(Transform);

    /// <summary>
    /// How own units map to the canvas's space: window pixels (origin bottom left) for a screen
    /// canvas, world x and y for a world canvas. False when no canvas holds this rectangle.
    /// </summary>
    public bool TryGetCanvasSpace(int screenWidth, int screenHeight, out Matrix3x2 toCanvasSpace, out UiRect rect, out Canvas? canvas)
    {
        if (!UiLayout.Resolve(Transform, screenWidth, screenHeight, out toCanvasSpace, out var size, out var pivot, out canvas))
        {
            rect = default;
            return false;
        }
        rect = new UiRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        return true;
    }

    /// <summary>Corners bottom-left, bottom-right, top-right, top-left in the canvas's space; false outside a canvas.</summary>
    public bool GetCorners(Span<Vector2> corners, int screenWidth, int screenHeight)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        if (!TryGetCanvasSpace(screenWidth, screenHeight, out var m, out var r, out _)) return false;
        UiLayout.Corners(m, r, corners);
        return true;
    }

    /// <summary>
    /// The rectangle's bounds in window pixels (origin bottom left). <paramref name="canvas"/> is the
    /// rectangle's own canvas, or null to find it. A world canvas needs the UI system's world-to-screen
    /// mapping; without one (or outside any canvas) the result is empty.
    /// </summary>
    public UiRect GetScreenRect(Canvas? canvas, int screenWidth, int screenHeight)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        if (!TryGetCanvasSpace(screenWidth, screenHeight, out var m, out var r, out var root)) return default;
        UiLayout.Corners(m, r, c);
        canvas ??= root;
        if (canvas != null && canvas.RenderMode == CanvasRenderMode.WorldSpace)
        {
            var projection = canvas.SceneObject.Runtime?.UI.WorldProjection;
            if (projection == null) return default;
            float z = canvas.Transform.Position.Z;
            for (int i = 0; i < 4; i++)
                if (!projection.WorldToScreen(new Vector3(c[i], z), screenWidth, screenHeight, out c[i])) return default;
        }
        return UiRect.Bounding(c);
    }

    private (int, int) ScreenSize()
    {
        var input = SceneObject.Runtime?.Input;
        return input == null ? (1920, 1080) : (input.ScreenWidth, input.ScreenHeight);
    }

    /// <summary>The rectangle a UI object has, adding one when it has none (UI components need it).</summary>
    public static RectTransform Ensure(SceneObject o) => o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();
}
