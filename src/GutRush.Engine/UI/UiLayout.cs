using System.Numerics;

namespace GutRush.Engine.UI;

/// <summary>
/// The arithmetic of rectangles. A rectangle's local space has its origin at its pivot; a matrix
/// maps it into the canvas's space (window pixels for screen canvases, world x/y for world ones).
/// </summary>
internal static class UiLayout
{
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A child's matrix, size and pivot from its parent's.</summary>
    public static void PlaceChild(Transform t, in Matrix3x2 parentMatrix, Vector2 parentSize, Vector2 parentPivot,
        out Matrix3x2 matrix, out Vector2 size, out Vector2 pivot)
    {
        var rt = t.SceneObject.GetComponent<RectTransform>();
        Vector2 aMin = Centre, aMax = Centre, sizeDelta = Vector2.Zero;
        pivot = Centre;
        if (rt != null)
        {
            aMin = rt.AnchorMin;
            aMax = rt.AnchorMax;
            pivot = rt.Pivot;
            sizeDelta = rt.SizeDelta;
        }
        size = parentSize * (aMax - aMin) + sizeDelta;
        var anchorRef = -parentPivot * parentSize + parentSize * (aMin + (aMax - aMin) * pivot);
        var pos = anchorRef + new Vector2(t.LocalPosition.X, t.LocalPosition.Y);
        matrix = Local(t.LocalRotation, t.LocalScale, pos) * parentMatrix;
    }

    /// <summary>Scale, then rotation (seen from the front, so flips show), then translation.</summary>
    public static Matrix3x2 Local(Quaternion rotation, Vector3 scale, Vector2 position)
    {
        if (rotation == Quaternion.Identity)
            return new Matrix3x2(scale.X, 0f, 0f, scale.Y, position.X, position.Y);
        var ex = Vector3.Transform(Vector3.UnitX, rotation);
        var ey = Vector3.Transform(Vector3.UnitY, rotation);
        return new Matrix3x2(ex.X * scale.X, ex.Y * scale.X, ey.X * scale.Y, ey.Y * scale.Y, position.X, position.Y);
    }

    /// <summary>A root canvas's matrix, size and pivot.</summary>
    public static void Root(Canvas canvas, int screenWidth, int screenHeight, out Matrix3x2 matrix, out Vector2 size, out Vector2 pivot)
    {
        if (canvas.RenderMode == CanvasRenderMode.ScreenOverlay)
        {
            float s = canvas.ScaleFactorFor(screenHeight);
            size = new Vector2(screenWidth / s, screenHeight / s);
            pivot = Centre;
            matrix = new Matrix3x2(s, 0f, 0f, s, screenWidth * 0.5f, screenHeight * 0.5f);
            return;
        }
        var t = canvas.Transform;
        var rt = canvas.SceneObject.GetComponent<RectTransform>();
        size = rt?.SizeDelta ?? Vector2.Zero;
        pivot = rt?.Pivot ?? Centre;
        var p = t.Position;
        matrix = Local(t.Rotation, t.LossyScale, new Vector2(p.X, p.Y));
    }

    /// <summary>The topmost canvas among a transform and its parents.</summary>
    public static Canvas? FindRootCanvas(Transform t)
    {
        Canvas? found = null;
        for (var p = t; p != null; p = p.Parent)
        {
            var c = p.SceneObject.GetComponent<Canvas>();
            if (c != null) found = c;
        }
        return found;
    }

    /// <summary>Walks up to the root canvas and back down; false when no canvas holds the transform.</summary>
    public static bool Resolve(Transform t, int screenWidth, int screenHeight, out Matrix3x2 matrix, out Vector2 size, out Vector2 pivot, out Canvas? canvas)
    {
        var parent = t.Parent;
        if (parent != null && Resolve(parent, screenWidth, screenHeight, out var pm, out var ps, out var pp, out canvas))
        {
            PlaceChild(t, pm, ps, pp, out matrix, out size, out pivot);
            return true;
        }
        canvas = t.SceneObject.GetComponent<Canvas>();
        if (canvas == null)
        {
            matrix = Matrix3x2.Identity;
            size = pivot = Vector2.Zero;
            return false;
        }
        Root(canvas, screenWidth, screenHeight, out matrix, out size, out pivot);
        return true;
    }

    public static void Corners(in Matrix3x2 m, UiRect r, Span<Vector2> corners)
    {
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
    }

    /// <summary>Whether a point lies in a convex quad given in order (either winding).</summary>
    public static bool InQuad(ReadOnlySpan<Vector2> q, Vector2 p)
    {
        int sign = 0;
        for (int i = 0; i < 4; i++)
        {
            var a = q[i];
            var b = q[(i + 1) & 3];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            if (cross == 0f) continue;
            int s = cross > 0f ? 1 : -1;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }
}
