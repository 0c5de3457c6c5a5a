using System.Numerics;

namespace GutRush.Engine.Rendering;

public enum SpriteDrawMode { Simple, Sliced }

/// <summary>The four corners of a sprite in the world, as its transform places them.</summary>
public readonly record struct SpriteQuad(Vector3 BottomLeft, Vector3 BottomRight, Vector3 TopRight, Vector3 TopLeft);

/// <summary>
/// Draws a sprite at its object: tinted by <see cref="Color"/>, flipped on either axis, and with
/// a sliced sprite stretched to <see cref="Size"/> while its borders keep their size.
/// </summary>
public sealed class SpriteRenderer : Component, IDrawableWorldItem
{
    public Sprite? Sprite;
    /// <summary>Tint and opacity; white leaves the sprite as drawn.</summary>
    public Color Color = Color.White;
    public bool FlipX;
    public bool FlipY;
    public SpriteDrawMode DrawMode;
    /// <summary>Drawn size in world units (before the transform's scale) in sliced mode; zero means the sprite's own size.</summary>
    public Vector2 Size;
    public int SortingOrder;

    /// <summary>Size in world units before the transform's scale.</summary>
    public Vector2 DrawnSize
    {
        get
        {
            if (Sprite == null) return Vector2.Zero;
            return DrawMode == SpriteDrawMode.Sliced && Size != Vector2.Zero ? Size : Sprite.Size;
        }
    }

    /// <summary>The sprite's corners in the world, pivot on the object's position, scaled and rotated by the transform.</summary>
    public SpriteQuad Quad
    {
        get
        {
            var t = Transform;
            var size = DrawnSize;
            var pivot = Sprite?.Pivot ?? new Vector2(0.5f, 0.5f);
            var pos = t.Position;
            var rot = t.Rotation;
            var scale = t.LossyScale;
            float x0 = -pivot.X * size.X, x1 = (1f - pivot.X) * size.X;
            float y0 = -pivot.Y * size.Y, y1 = (1f - pivot.Y) * size.Y;
            Vector3 Corner(float x, float y) => pos + Vector3.Transform(new Vector3(x * scale.X, y * scale.Y, 0f), rot);
            return new SpriteQuad(Corner(x0, y0), Corner(x1, y0), Corner(x1, y1), Corner(x0, y1));
        }
    }

    /// <summary>The world rectangle the sprite covers (around the corners when rotated).</summary>
    public WorldRect Bounds
    {
        get
        {
            var q = Quad;
            var min = Vector2.Min(Vector2.Min(Flat(q.BottomLeft), Flat(q.BottomRight)), Vector2.Min(Flat(q.TopRight), Flat(q.TopLeft)));
            var max = Vector2.Max(Vector2.Max(Flat(q.BottomLeft), Flat(q.BottomRight)), Vector2.Max(Flat(q.TopRight), Flat(q.TopLeft)));
            return new WorldRect(min, max);
        }
    }

    /// <summary>World size with the transform's scale, always positive; mirroring is in <see cref="MirrorX"/> and <see cref="MirrorY"/>.</summary>
    public Vector2 WorldSize
    {
        get
        {
            var s = Transform.LossyScale;
            var d = DrawnSize;
            return new Vector2(MathF.Abs(d.X * s.X), MathF.Abs(d.Y * s.Y));
        }
    }

    /// <summary>Whether the picture comes out mirrored left to right: the flip, or a negative x scale (a character facing left), but not both.</summary>
    public bool MirrorX => FlipX ^ (Transform.LossyScale.X < 0f);
    public bool MirrorY => FlipY ^ (Transform.LossyScale.Y < 0f);

    /// <summary>Rotation about the view axis in degrees, counter-clockwise.</summary>
    public float WorldAngle => Transform.EulerAngles.Z;

    DrawKind IDrawableWorldItem.DrawKind => DrawKind.Sprite;
    int IDrawableWorldItem.SortingOrder => SortingOrder;
    Vector3 IDrawableWorldItem.DepthPoint => Transform.Position;
    bool IDrawableWorldItem.IsVisible => Sprite != null && Color.A > 0f;

    protected internal override void OnEnable() => Runtime.Drawing.Register(this);
    protected internal override void OnDisable() => Runtime.Drawing.Unregister(this);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
