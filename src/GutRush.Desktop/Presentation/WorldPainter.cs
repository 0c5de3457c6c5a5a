/*
 * Projects world objects to window pixels and emits them as quads, triangles or circles, keeping
 * the list's order so that later items cover earlier ones. Draw chooses a method by the type of
 * each item's source; meshes and cloth share DrawTriangles, and sliced sprites go through
 * DrawSliced to DrawSlicedScaled, which the UiPainter also calls with scales of its own. Textures
 * are requested from the SpriteLibrary by their height on screen, so sizes are worked out before
 * the lookup. The points buffer is shared scratch space, valid only within one DrawTriangles call.
 */
using System.Numerics;
using GutRush.Engine;
using GutRush.Engine.Physics;
using GutRush.Engine.Rendering;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Material = GutRush.Engine.Rendering.Material;

namespace GutRush.Desktop.Presentation;

/// <summary>
/// Draws the drawing model's list in its order: sprites (plain and 9-sliced), meshes, cloth and particles,
/// each projected through the frame's view. Buffers grow once and are reused.
/// </summary>
public sealed class WorldPainter(SpriteLibrary sprites)
{
    /// <summary>
    /// Projected vertices of the mesh being drawn. Entries past its vertex count may be left over
    /// from an earlier, larger mesh.
    /// </summary>
    private Vector2[] points = new Vector2[64];

    public int DrawnCount { get; private set; }

    public void Draw(IReadOnlyList<DrawItem> items, in FrameView view)
    {
        DrawnCount = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            // Items outside the view's depth range are neither drawn nor counted.
            if (!view.InDepthRange(item.Depth))
            {
                continue;
            }

            switch (item.Source)
            {
                case SpriteRenderer sr:
                    DrawSprite(sr, view);
                    break;
                case MeshRenderer mr:
                    DrawMesh(mr, view);
                    break;
                case ParticleEffect fx:
                    DrawParticles(fx, view);
                    break;
                case Cloth cloth:
                    DrawTriangles(cloth.Vertices, cloth.Triangles, cloth.Uvs, cloth.LocalToWorld, cloth.Material, view);
                    break;
                default:
                    continue;
            }

            // Counts items of a known type that were in range, including those whose method
            // returned early, such as a renderer with no sprite.
            DrawnCount++;
        }
    }

    private void DrawSprite(SpriteRenderer sr, in FrameView view)
    {
        var sprite = sr.Sprite;
        if (sprite == null)
        {
            return;
        }

        var quad = sr.Quad;
        var tl = view.ToScreen(quad.TopLeft);
        var tr = view.ToScreen(quad.TopRight);
        var bl = view.ToScreen(quad.BottomLeft);
        // Swapping corners while the texture coordinates stay put is what mirrors the picture. It
        // comes before the sliced branch, so flipped sliced sprites are mirrored too.
        var br = view.ToScreen(quad.BottomRight);
        // A negative scale already mirrors the corners; the flips mirror the picture on top of that.
        if (sr.FlipX)
        {
            (tl, tr) = (tr, tl);
            (bl, br) = (br, bl);
        }

        if (sr.FlipY)
        {
            (tl, bl) = (bl, tl);
            (tr, br) = (br, tr);
        }

        var tint = Colors.ToRay(sr.Color);
        if (sr.DrawMode == SpriteDrawMode.Sliced && sprite.IsSliced)
        {
            DrawSliced(sprite, sr.DrawnSize, tl, tr, bl, tint);
            return;
        }

        if (sprites.TryGet(sprite, Vector2.Distance(tl, bl), out var texture))
        {
            Quads.Quad(texture.Id, tl, tr, br, bl, Vector2.Zero, Vector2.One, tint);
        }
    }

    /// <summary>A 9-sliced sprite whose drawn size (world units before scale) maps onto the given corners.</summary>
    internal void DrawSliced(Sprite sprite, Vector2 drawnSize, Vector2 tl, Vector2 tr, Vector2 bl, Color tint)
    {
        float width = Vector2.Distance(tl, tr), height = Vector2.Distance(tl, bl);
        // The drawn size divides just below, and the source sizes divide in DrawSlicedScaled, so
        // none of them may be zero.
        if (drawnSize.X <= 0f || drawnSize.Y <= 0f || sprite.SourceWidth <= 0f || sprite.SourceHeight <= 0f)
        {
            return;
        }

        // Window pixels per source pixel, along each side: the borders keep this scale while the middle stretches.
        float kx = width / (drawnSize.X * sprite.PixelsPerUnit);
        // A sprite drawn 2 units wide at 100 pixels per unit spans 200 source pixels; if its
        // corners are 400 window pixels apart the scale is 2, and a 10-pixel border is drawn 20
        // wide.
        float ky = height / (drawnSize.Y * sprite.PixelsPerUnit);
        DrawSlicedScaled(sprite, kx, ky, tl, tr, bl, tint);
    }

    internal void DrawSlicedScaled(Sprite sprite, float kx, float ky, Vector2 tl, Vector2 tr, Vector2 bl, Color tint)
    {
        // The texture height is that of the whole source at border scale, not that of the
        // stretched panel: a 64-pixel source at ky 2 asks for 128 however tall the panel is.
        if (!sprites.TryGet(sprite, sprite.SourceHeight * ky, out var texture))
        {
            return;
        }

        var b = sprite.Border; // left, bottom, right, top
        // Border runs left, bottom, right, top, but NineSlice is given left, top, right, bottom,
        // so W and Y trade places. A border of (4, 6, 8, 10) at scale 1 becomes (4, 10, 8, 6); the
        // uv fractions follow the same order.
        var pixels = new Vector4(b.X * kx, b.W * ky, b.Z * kx, b.Y * ky);
        var uv = new Vector4(b.X / sprite.SourceWidth, b.W / sprite.SourceHeight, b.Z / sprite.SourceWidth, b.Y / sprite.SourceHeight);
        Quads.NineSlice(texture, tl, tr, bl, pixels, uv, tint);
    }

    private void DrawMesh(MeshRenderer mr, in FrameView view)
    {
        var material = mr.Material;
        var mesh = mr.Mesh;
        // A mesh needs a material to be drawn, while cloth without one goes straight to
        // DrawTriangles and comes out white.
        if (mesh == null || material == null)
        {
            return;
        }

        DrawTriangles(mesh.VertexSpan, mesh.TriangleSpan, mesh.UvSpan, mr.LocalToWorld, material, view);
    }

    private void DrawTriangles(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles, ReadOnlySpan<Vector2> uvs, in Matrix4x4 toWorld, Material? material, in FrameView view)
    {
        if (vertices.Length == 0 || triangles.Length < 3)
        {
            return;
        }

        if (points.Length < vertices.Length)
        {
            // At least doubles, so slowly growing meshes seldom reallocate: 70 vertices take 64 up
            // to 128, and 300 would take it straight to 300. Nothing is copied because the loop
            // below refills the part in use.
            points = new Vector2[Math.Max(vertices.Length, points.Length * 2)];
        }

        // The vertical extent of the projected vertices decides the texture height requested
        // below.
        float top = float.MaxValue, bottom = float.MinValue;
        for (int i = 0; i < vertices.Length; i++)
        {
            var p = view.ToScreen(Vector3.Transform(vertices[i], toWorld));
            points[i] = p;
            top = MathF.Min(top, p.Y);
            bottom = MathF.Max(bottom, p.Y);
        }

        var tint = material == null ? Color.White : Colors.ToRay(material.Color);
        uint texture = Rlgl.GetTextureIdDefault();
        // Without a picture, with a shader that uses none, or when the sprite cannot be loaded,
        // the white default texture stays and the mesh shows in its plain tint.
        if (material?.MainTexture is { } picture && material.Shader.UsesTexture && sprites.TryGet(picture, bottom - top, out var tex))
        {
            texture = tex.Id;
        }

        // Texture coordinates are used only if there is one per vertex; otherwise all corners
        // sample (0, 0).
        bool hasUv = uvs.Length == vertices.Length;
        // One or two indices left over at the end form no triangle and are ignored.
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            // As uint a negative index becomes huge, so one comparison covers both ends. The limit
            // is the vertex count, not the buffer length, since the buffer may hold stale points
            // beyond it.
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length)
            {
                continue;
            }

            // Mesh coordinates start at the bottom left, textures at the top left.
            Quads.Triangle(texture, points[a], hasUv ? Flip(uvs[a]) : default, points[b], hasUv ? Flip(uvs[b]) : default, points[c], hasUv ? Flip(uvs[c]) : default, tint);
        }
    }

    private void DrawParticles(ParticleEffect fx, in FrameView view)
    {
        var particles = fx.Particles;
        if (particles.Length == 0)
        {
            return;
        }

        float ppu = view.PixelsPerUnit;
        var sprite = fx.Sprite;
        // Effects without a usable sprite are drawn as circles. The height check also protects the
        // aspect division further down.
        if (sprite == null || sprite.SourceHeight <= 0f)
        {
            for (int i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                // Size is a diameter in world units: 0.2 at 100 pixels per unit gives a radius of
                // 10. The floor of 0.5 keeps tiny particles about a pixel wide.
                Raylib.DrawCircleV(view.ToScreen(p.Position), MathF.Max(0.5f, p.Size * ppu * 0.5f), Colors.ToRay(p.Color));
            }

            return;
        }

        // One texture for the whole effect, at its largest particle, so growing puffs do not re-rasterise.
        float largest = 0f;
        for (int i = 0; i < particles.Length; i++)
        {
            largest = MathF.Max(largest, particles[i].Size);
        }

        // A sprite that cannot be loaded leaves the effect undrawn; it does not fall back to
        // circles.
        if (!sprites.TryGet(sprite, largest * ppu, out var texture))
        {
            return;
        }

        float aspect = sprite.SourceWidth / sprite.SourceHeight;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var centre = view.ToScreen(p.Position);
            // Both are half extents, and size sets the height. Size 0.5 at 100 pixels per unit
            // with an aspect of 2 gives h 25 and w 50, a quad 100 by 50 pixels around the centre.
            float h = p.Size * ppu * 0.5f, w = h * aspect;
            Quads.Quad(texture.Id, centre + new Vector2(-w, -h), centre + new Vector2(w, -h), centre + new Vector2(w, h), centre + new Vector2(-w, h), Vector2.Zero, Vector2.One, Colors.ToRay(p.Color));
        }
    }

    private static Vector2 Flip(Vector2 uv) => new(uv.X, 1f - uv.Y);
}
