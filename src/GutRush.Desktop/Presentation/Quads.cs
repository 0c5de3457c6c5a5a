using System.Numerics;
using Raylib_cs;

namespace GutRush.Desktop.Presentation;

/// <summary>
/// Textured shapes given by their corners in window pixels (y down). The host switches backface culling
/// off for the frame, so mirrored and rotated corners need no reordering.
/// </summary>
public static class Quads
{
    /// <summary>While set, every quad and triangle drawn is also written here (the pacing bench replays a frame).</summary>
    public static List<RecordedQuad>? Recorder { get; set; }

    /// <summary>A quad with corners in order top left, top right, bottom right, bottom left and the UV box between <paramref name="uv0"/> and <paramref name="uv1"/>.</summary>
    public static void Quad(uint texture, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Vector2 uv0, Vector2 uv1, Color tint)
    {
        Recorder?.Add(new RecordedQuad(texture, tl, tr, br, bl, new Vector2(uv0.X, uv0.Y), new Vector2(uv0.X, uv1.Y), new Vector2(uv1.X, uv1.Y), new Vector2(uv1.X, uv0.Y), tint));
        // A batch flush resets the texture, so set it after the check.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(uv0.X, uv0.Y);
        Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(uv0.X, uv1.Y);
        Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uv1.X, uv1.Y);
        Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uv1.X, uv0.Y);
        Rlgl.Vertex2f(tr.X, tr.Y);
        Rlgl.End();
    }

    /// <summary>One triangle, sent as a quad with its last corner repeated: quads are the batch mode that keeps its texture.</summary>
    public static void Triangle(uint texture, Vector2 p0, Vector2 t0, Vector2 p1, Vector2 t1, Vector2 p2, Vector2 t2, Color tint)
    {
        Recorder?.Add(new RecordedQuad(texture, p0, p1, p2, p2, t0, t1, t2, t2, tint));
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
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

    /// <summary>Draws a recorded shape again, with raylib's batch and nothing of the game's around it.</summary>
    public static void Replay(in RecordedQuad q)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(q.Texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(q.Tint.R, q.Tint.G, q.Tint.B, q.Tint.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(q.Uv0.X, q.Uv0.Y);
        Rlgl.Vertex2f(q.P0.X, q.P0.Y);
        Rlgl.TexCoord2f(q.Uv3.X, q.Uv3.Y);
        Rlgl.Vertex2f(q.P3.X, q.P3.Y);
        Rlgl.TexCoord2f(q.Uv2.X, q.Uv2.Y);
        Rlgl.Vertex2f(q.P2.X, q.P2.Y);
        Rlgl.TexCoord2f(q.Uv1.X, q.Uv1.Y);
        Rlgl.Vertex2f(q.P1.X, q.P1.Y);
        Rlgl.End();
    }

    /// <summary>
    /// A 9-sliced picture over a parallelogram. <paramref name="borderPixels"/> (left, top, right, bottom) is how
    /// wide each border is drawn in window pixels, <paramref name="borderUv"/> the same borders as a share of
    /// the texture. Borders shrink together when the shape is smaller than two of them.
    /// </summary>
    public static void NineSlice(Texture2D texture, Vector2 topLeft, Vector2 topRight, Vector2 bottomLeft, Vector4 borderPixels, Vector4 borderUv, Color tint)
    {
        var across = topRight - topLeft;
        var down = bottomLeft - topLeft;
        float width = across.Length(), height = down.Length();
        if (width <= 0f || height <= 0f)
        {
            return;
        }

        float l = borderPixels.X, t = borderPixels.Y, r = borderPixels.Z, b = borderPixels.W;
        if (l + r > width && l + r > 0f)
        {
            float k = width / (l + r);
            l *= k;
            r *= k;
        }

        if (t + b > height && t + b > 0f)
        {
            float k = height / (t + b);
            t *= k;
            b *= k;
        }

        Span<float> xs = [0f, l / width, 1f - (r / width), 1f];
        Span<float> ys = [0f, t / height, 1f - (b / height), 1f];
        // Stretched parts start half a texel inside, or bilinear sampling smears the slice line across them.
        float hu = 0.5f / Math.Max(1, texture.Width), hv = 0.5f / Math.Max(1, texture.Height);
        float u1 = borderUv.X, u2 = 1f - borderUv.Z, v1 = borderUv.Y, v2 = 1f - borderUv.W;
        Span<float> us = [0f, u1, u2, 1f];
        Span<float> vs = [0f, v1, v2, 1f];
        Span<float> usInner = [0f, MathF.Min(u1 + hu, 0.5f), MathF.Max(u2 - hu, 0.5f), 1f];
        Span<float> vsInner = [0f, MathF.Min(v1 + hv, 0.5f), MathF.Max(v2 - hv, 0.5f), 1f];

        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                var p00 = topLeft + (across * xs[col]) + (down * ys[row]);
                var p10 = topLeft + (across * xs[col + 1]) + (down * ys[row]);
                var p01 = topLeft + (across * xs[col]) + (down * ys[row + 1]);
                var p11 = topLeft + (across * xs[col + 1]) + (down * ys[row + 1]);
                // Corners sample exactly; edges and the middle take the inset coordinates along the way they stretch.
                float ua = col == 1 ? usInner[1] : us[col], ub = col == 1 ? usInner[2] : us[col + 1];
                float va = row == 1 ? vsInner[1] : vs[row], vb = row == 1 ? vsInner[2] : vs[row + 1];
                Quad(texture.Id, p00, p10, p11, p01, new Vector2(ua, va), new Vector2(ub, vb), tint);
            }
        }
    }
}

/// <summary>A drawn shape: corners top left, top right, bottom right, bottom left (a triangle repeats its last) and their UVs.</summary>
public readonly record struct RecordedQuad(uint Texture, Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3, Vector2 Uv0, Vector2 Uv1, Vector2 Uv2, Vector2 Uv3, Color Tint);
