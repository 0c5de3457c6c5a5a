using System.Numerics;
using Raylib_cs;

namespace GutRush.Desktop.Host;

/// <summary>Slice borders of a 9-sliced sprite, in pixels of the sprite's design size.</summary>
public readonly record struct SliceBorders(float Left, float Top, float Right, float Bottom)
{
    public static SliceBorders All(float border) => new(border, border, border, border);
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>Where a fill starts: Left/Right for horizontal, Bottom/Top for vertical, any side for radial.</summary>
public enum FillOrigin
{
    Bottom,
    Right,
    Top,
    Left,
}

/// <summary>
/// Sprite drawing in window pixels (y down). Positions, sizes and angles come already projected from
/// the world or the canvas; this class only turns them into textured quads.
/// </summary>
public static class SpriteDrawer
{
    private static readonly Vector2[] FanPoints = new Vector2[8];

    /// <summary>Draws a texture of <paramref name="size"/> pixels whose <paramref name="pivot"/> (0..1 from the top left) sits at <paramref name="position"/>.</summary>
    /// <param name="rotation">Degrees, clockwise on screen, around the pivot.</param>
    public static void Draw(Texture2D texture, Vector2 position, Vector2 size, Vector2 pivot, float rotation, Color tint, bool flipX = false, bool flipY = false)
    {
        var source = new Rectangle(0, 0, flipX ? -texture.Width : texture.Width, flipY ? -texture.Height : texture.Height);
        var dest = new Rectangle(position.X, position.Y, size.X, size.Y);
        Raylib.DrawTexturePro(texture, source, dest, pivot * size, rotation, tint);
    }

    /// <summary>Draws a cached SVG sprite, rasterised for the height it has on screen.</summary>
    public static void Draw(TextureCache cache, SpriteHandle sprite, Vector2 position, Vector2 size, Vector2 pivot, float rotation, Color tint, bool flipX = false, bool flipY = false)
    {
        Draw(cache.Get(sprite, MathF.Abs(size.Y)), position, size, pivot, rotation, tint, flipX, flipY);
    }

    /// <summary>
    /// Draws a 9-sliced sprite filling <paramref name="dest"/>: corners keep their design size times
    /// <paramref name="borderScale"/>, edges stretch one way, the middle both. Corners shrink together when
    /// the rectangle is smaller than two of them.
    /// </summary>
    public static void DrawNineSlice(TextureCache cache, SpriteHandle sprite, Rectangle dest, SliceBorders borders, float borderScale, Color tint)
    {
        float designW = cache.DesignWidth(sprite);
        float designH = cache.DesignHeight(sprite);
        // Rasterise at the scale the corners are shown at; the middle stretches anyway.
        var texture = cache.Get(sprite, designH * borderScale);
        DrawNineSlice(texture, designW, designH, dest, borders, borderScale, tint);
    }

    public static void DrawNineSlice(Texture2D texture, float designWidth, float designHeight, Rectangle dest, SliceBorders borders, float borderScale, Color tint)
    {
        float l = borders.Left * borderScale, r = borders.Right * borderScale;
        float t = borders.Top * borderScale, b = borders.Bottom * borderScale;
        float shrinkX = l + r > dest.Width && l + r > 0 ? dest.Width / (l + r) : 1f;
        float shrinkY = t + b > dest.Height && t + b > 0 ? dest.Height / (t + b) : 1f;
        l *= shrinkX;
        r *= shrinkX;
        t *= shrinkY;
        b *= shrinkY;

        float x0 = dest.X, x1 = dest.X + l, x2 = dest.X + dest.Width - r, x3 = dest.X + dest.Width;
        float y0 = dest.Y, y1 = dest.Y + t, y2 = dest.Y + dest.Height - b, y3 = dest.Y + dest.Height;
        float u1 = borders.Left / designWidth, u2 = 1f - (borders.Right / designWidth);
        float v1 = borders.Top / designHeight, v2 = 1f - (borders.Bottom / designHeight);
        // Stretched parts start half a texel inside, or bilinear sampling smears the slice line across them.
        float hu = 0.5f / texture.Width, hv = 0.5f / texture.Height;
        float s1 = MathF.Min(u1 + hu, 0.5f), s2 = MathF.Max(u2 - hu, 0.5f);
        float t1 = MathF.Min(v1 + hv, 0.5f), t2 = MathF.Max(v2 - hv, 0.5f);

        uint id = texture.Id;
        Quad(id, x0, y0, x1, y1, 0, 0, u1, v1, tint);
        Quad(id, x1, y0, x2, y1, s1, 0, s2, v1, tint);
        Quad(id, x2, y0, x3, y1, u2, 0, 1, v1, tint);
        Quad(id, x0, y1, x1, y2, 0, t1, u1, t2, tint);
        Quad(id, x1, y1, x2, y2, s1, t1, s2, t2, tint);
        Quad(id, x2, y1, x3, y2, u2, t1, 1, t2, tint);
        Quad(id, x0, y2, x1, y3, 0, v2, u1, 1, tint);
        Quad(id, x1, y2, x2, y3, s1, v2, s2, 1, tint);
        Quad(id, x2, y2, x3, y3, u2, v2, 1, 1, tint);
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Draws a textured triangle mesh. <paramref name="positions"/> are window pixels, <paramref name="uvs"/>
    /// 0..1 from the texture's top left; triangles may wind either way.
    /// </summary>
    public static void DrawMesh(Texture2D texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, ReadOnlySpan<int> triangles, Color tint)
    {
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            Triangle(texture.Id, positions[a], uvs[a], positions[b], uvs[b], positions[c], uvs[c], tint);
        }

        Rlgl.SetTexture(0);
    }

    /// <summary>An image with a fill amount (0..1), like a meter or a clock face.</summary>
    /// <param name="clockwise">Direction of a radial fill as seen on screen.</param>
    public static void DrawFilled(Texture2D texture, Rectangle dest, FillMethod method, FillOrigin origin, float amount, bool clockwise, Color tint)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f)
        {
            return;
        }

        uint id = texture.Id;
        float x0 = dest.X, y0 = dest.Y, w = dest.Width, h = dest.Height;
        switch (method)
        {
            case FillMethod.Horizontal when origin == FillOrigin.Right:
                Quad(id, x0 + (w * (1 - amount)), y0, x0 + w, y0 + h, 1 - amount, 0, 1, 1, tint);
                break;
            case FillMethod.Horizontal:
                Quad(id, x0, y0, x0 + (w * amount), y0 + h, 0, 0, amount, 1, tint);
                break;
            case FillMethod.Vertical when origin == FillOrigin.Top:
                Quad(id, x0, y0, x0 + w, y0 + (h * amount), 0, 0, 1, amount, tint);
                break;
            case FillMethod.Vertical:
                Quad(id, x0, y0 + (h * (1 - amount)), x0 + w, y0 + h, 0, 1 - amount, 1, 1, tint);
                break;
            case FillMethod.Radial360:
                RadialFill(id, dest, origin, amount, clockwise, tint);
                break;
        }

        Rlgl.SetTexture(0);
    }

    // Angles run clockwise from straight up, in the unit square of the image, so a non-square image
    // still fills its corners at 12.5 % steps like a square one.
    private static void RadialFill(uint id, Rectangle dest, FillOrigin origin, float amount, bool clockwise, Color tint)
    {
        float start = origin switch
        {
            FillOrigin.Top => 0f,
            FillOrigin.Right => 90f,
            FillOrigin.Bottom => 180f,
            _ => 270f,
        };
        float sweep = 360f * amount;
        float dir = clockwise ? 1f : -1f;

        int count = 0;
        FanPoints[count++] = SquarePoint(start);
        // The corners sit at 45, 135, 225 and 315 degrees; add those the sweep passes, in sweep order.
        float firstCorner = clockwise ? 45f + (90f * MathF.Floor((start - 45f) / 90f + 1f)) : 45f + (90f * MathF.Ceiling((start - 45f) / 90f - 1f));
        for (float corner = firstCorner; MathF.Abs(corner - start) < sweep; corner += 90f * dir)
        {
            FanPoints[count++] = SquarePoint(corner);
        }

        FanPoints[count++] = SquarePoint(start + (sweep * dir));

        var centre = new Vector2(0.5f, 0.5f);
        for (int i = 0; i + 1 < count; i++)
        {
            Triangle(id, ToDest(dest, centre), centre, ToDest(dest, FanPoints[i]), FanPoints[i], ToDest(dest, FanPoints[i + 1]), FanPoints[i + 1], tint);
        }
    }

    // The point where a ray from the centre of the unit square at this angle leaves it (y down).
    private static Vector2 SquarePoint(float degrees)
    {
        float rad = degrees * (MathF.PI / 180f);
        float dx = MathF.Sin(rad), dy = -MathF.Cos(rad);
        float t = 0.5f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return new Vector2(0.5f + (dx * t), 0.5f + (dy * t));
    }

    private static Vector2 ToDest(Rectangle dest, Vector2 unit) => new(dest.X + (unit.X * dest.Width), dest.Y + (unit.Y * dest.Height));

    private static void Quad(uint id, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color tint)
    {
        // A batch flush resets the texture, so set it after the check, per quad.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0, 0, 1);
        // Same corner order as raylib's own sprites, so backface culling keeps them.
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(x0, y0);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(x0, y1);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(x1, y1);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(x1, y0);
        Rlgl.End();
    }

    // A triangle as a quad with its last corner repeated: quads are the batch mode raylib draws
    // reliably with a texture. Wound like raylib's quads so culling never eats it.
    private static void Triangle(uint id, Vector2 p0, Vector2 t0, Vector2 p1, Vector2 t1, Vector2 p2, Vector2 t2, Color tint)
    {
        float cross = ((p1.X - p0.X) * (p2.Y - p0.Y)) - ((p1.Y - p0.Y) * (p2.X - p0.X));
        if (cross > 0)
        {
            (p1, p2) = (p2, p1);
            (t1, t2) = (t2, t1);
        }

        EmitTriangle(id, p0, t0, p1, t1, p2, t2, tint);
    }

    /// <summary>One triangle, sent as a quad with its last corner repeated, in the order given.</summary>
    internal static void EmitTriangle(uint id, Vector2 p0, Vector2 t0, Vector2 p1, Vector2 t1, Vector2 p2, Vector2 t2, Color tint)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(t0.X, t0.Y);
        Rlgl.Vertex2f(p0.X, p0.Y);
        Rlgl.TexCoord2f(t1.X, t1.Y);
        Rlgl.Vertex2f(p1.X, p1.Y);
        Rlgl.TexCoord2f(t2.X, t2.Y);
        Rlgl.Vertex2f(p2.X, p2.Y);
        Rlgl.TexCoord2f(t2.X, t2.Y);
        Rlgl.Vertex2f(p2.X, p2.Y);
        Rlgl.End();
    }
}
