/*
 * Stores a rectangle as corner plus size and derives the rest on demand, in whatever units the
 * caller works: pivot-relative for layout, window pixels for screen bounds.
 */
using System.Numerics;

namespace GutRush.Engine.UI;

/// <summary>An axis-aligned rectangle: X, Y is the bottom-left corner (y grows upwards).</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>
    /// All four edges count as inside, so a point on a border shared by two rectangles lies in
    /// both.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>The smallest rectangle holding all the points.</summary>
    public static UiRect Bounding(ReadOnlySpan<Vector2> points)
    {
        if (points.IsEmpty) return default;
        // Starting from a real point, not zero, keeps the origin from stretching the bounds: (3,
        // 5) and (1, 8) give X 1, Y 5, Width 2, Height 3.
        var min = points[0];
        var max = points[0];
        for (int i = 1; i < points.Length; i++)
        {
            min = Vector2.Min(min, points[i]);
            max = Vector2.Max(max, points[i]);
        }
        return new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##}×{Height:0.##})";
}
