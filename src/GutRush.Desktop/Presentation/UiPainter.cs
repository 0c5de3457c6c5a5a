/*
 * Turns laid-out UI items into textured quads, triangles and glyph runs in window pixels. Draw
 * picks out the items of one canvas kind and hands each to DrawImage or DrawText, which place
 * their corners through Point and ToScreen, so the two coordinate systems meet in one spot. Sliced
 * images are passed on to the WorldPainter, which shares its border code. The fan buffer and the
 * table of baked text versions live between calls, so one painter handles one draw at a time.
 */
using System.Numerics;
using GutRush.Desktop.Host;
using GutRush.Engine.UI;
using Raylib_cs;
using Color = Raylib_cs.Color;
using FillMethod = GutRush.Engine.UI.FillMethod;
using Image = GutRush.Engine.UI.Image;

namespace GutRush.Desktop.Presentation;

/// <summary>
/// Draws the UI system's graphics: images (plain, 9-sliced, filled) and texts. Screen canvases map canvas
/// pixels (origin bottom left) straight to the window; world canvases go through the frame's view.
/// </summary>
public sealed class UiPainter(SpriteLibrary sprites, WorldPainter world, FontSet fonts)
{
    /// <summary>
    /// The LayoutVersion at which each text last had its glyphs ensured, keyed by object identity
    /// so two texts with equal words stay apart.
    /// </summary>
    private readonly Dictionary<Text, int> bakedVersions = new(ReferenceEqualityComparer.Instance);
    private readonly Vector2[] fan = new Vector2[Image.RadialFanMaxPoints];

    public int DrawnCount { get; private set; }

    /// <summary>
    /// Drops the references to texts that would otherwise keep them in memory. A text still in use
    /// just has its glyphs ensured again on its next draw.
    /// </summary>
    public void ForgetObjects() => bakedVersions.Clear();

    /// <summary>Draws the items of one kind of canvas: the world ones (inside the screen effects) or the screen ones (over them).</summary>
    public void Draw(UiDrawList items, in FrameView view, ITextMeasurer measurer, bool worldCanvases)
    {
        DrawnCount = 0;
        var span = items.AsSpan();
        for (int i = 0; i < span.Length; i++)
        {
            ref readonly var item = ref span[i];
            // The flags differ exactly when the item belongs to this pass. Empty rects are dropped
            // here because the slicing below divides by the width and height.
            if (item.IsScreenSpace == worldCanvases || item.Rect.Width <= 0f || item.Rect.Height <= 0f)
            {
                continue;
            }

            switch (item.Graphic)
            {
                case Image image:
                    DrawImage(image, item, view);
                    break;
                case Text text:
                    DrawText(text, item, view, measurer);
                    break;
                default:
                    continue;
            }

            // Counts items handed to a draw method, even if that method then found nothing visible
            // to draw.
            DrawnCount++;
        }
    }

    private void DrawImage(Image image, in UiDrawItem item, in FrameView view)
    {
        var tint = Colors.ToRay(image.Color);
        // Leaving before the sprite lookup means a fully transparent image does not cause its
        // texture to be loaded.
        if (tint.A == 0)
        {
            return;
        }

        var tl = Point(item, new Vector2(0, 1), view);
        var tr = Point(item, new Vector2(1, 1), view);
        var bl = Point(item, new Vector2(0, 0), view);
        var sprite = image.Sprite;
        // The default texture is plain white, so an image without a sprite comes out as a block of
        // its tint.
        uint texture = Rlgl.GetTextureIdDefault();
        if (sprite != null)
        {
            if (image.Type == ImageType.Sliced && sprite.IsSliced && sprite.PixelsPerUnit > 0f)
            {
                // Borders are 100 canvas units per world unit of the sprite, like its native size.
                float perSourcePixel = 100f / sprite.PixelsPerUnit;
                // Window pixels per canvas unit times canvas units per source pixel. At 50 pixels
                // per unit the second factor is 2; a 200-wide rect covering 300 window pixels
                // gives 1.5, so kx is 3 and a 10-pixel border is drawn 30 wide.
                float kx = Vector2.Distance(tl, tr) / item.Rect.Width * perSourcePixel;
                float ky = Vector2.Distance(tl, bl) / item.Rect.Height * perSourcePixel;
                world.DrawSlicedScaled(sprite, kx, ky, tl, tr, bl, tint);
                return;
            }

            if (!sprites.TryGet(sprite, Vector2.Distance(tl, bl), out var tex))
            {
                return;
            }

            texture = tex.Id;
        }

        if (image.Type != ImageType.Filled)
        {
            // The fourth corner is worked out from the other three, as in a parallelogram. Sliced
            // images whose sprite has no usable borders also end up here and are stretched whole.
            Quads.Quad(texture, tl, tr, tr + bl - tl, bl, Vector2.Zero, Vector2.One, tint);
            return;
        }

        if (image.FillMethod == FillMethod.Radial360)
        {
            int n = image.GetRadialFan(fan);
            // All triangles share fan[0], so 5 points give (0,1,2), (0,2,3) and (0,3,4), and fewer
            // than 3 give none.
            for (int k = 1; k + 1 < n; k++)
            {
                Quads.Triangle(texture, Point(item, fan[0], view), Uv(fan[0]), Point(item, fan[k], view), Uv(fan[k]), Point(item, fan[k + 1], view), Uv(fan[k + 1]), tint);
            }

            return;
        }

        var r = image.GetFillBounds();
        if (r.Width <= 0f || r.Height <= 0f)
        {
            return;
        }

        // The same bounds cut both the shape and the picture, so a partial fill crops the sprite
        // instead of squeezing it. Bounds from Y 0 to 0.25 take v from 0.75 to 1, the picture's
        // lowest quarter.
        Quads.Quad(
            texture,
            Point(item, new Vector2(r.X, r.YMax), view),
            Point(item, new Vector2(r.XMax, r.YMax), view),
            Point(item, new Vector2(r.XMax, r.Y), view),
            Point(item, new Vector2(r.X, r.Y), view),
            new Vector2(r.X, 1f - r.YMax),
            new Vector2(r.XMax, 1f - r.Y),
            tint);
    }

    private void DrawText(Text text, in UiDrawItem item, in FrameView view, ITextMeasurer measurer)
    {
        var color = Colors.ToRay(text.Color);
        if (color.A == 0 || string.IsNullOrEmpty(text.text) || text.FontSize <= 0)
        {
            return;
        }

        var rect = item.Rect;
        var lines = text.Layout(measurer, rect.Width, rect.Height);
        if (!bakedVersions.TryGetValue(text, out int baked) || baked != text.LayoutVersion)
        {
            // New words (a translation arriving, a counter) get their glyphs before they are drawn.
            fonts.EnsureGlyphs(text.text);
            bakedVersions[text] = text.LayoutVersion;
        }

        // One own unit along the line and one down it, in window pixels.
        var origin = ToScreen(item, item.Map(Vector2.Zero), view);
        var across = ToScreen(item, item.Map(Vector2.UnitX), view) - origin;
        // Canvas y grows upwards and window y downwards, hence the minus.
        var down = ToScreen(item, item.Map(-Vector2.UnitY), view) - origin;
        // Upright means no turn, no mirroring and equal scale both ways to within 0.1%. Then the
        // scale can go into the font size: size 24 with down.Y 1.5 is drawn at 36 pixels.
        bool upright = MathF.Abs(across.Y) < 1e-4f && MathF.Abs(down.X) < 1e-4f && across.X > 0f && down.Y > 0f
            && MathF.Abs(across.X - down.Y) < 1e-3f * down.Y;
        for (int i = 0; i < lines.Length; i++)
        {
            ref readonly var line = ref lines[i];
            if (line.Length == 0)
            {
                continue;
            }

            // line.Y is measured down from the top edge of the rect.
            var at = ToScreen(item, item.Map(new Vector2(rect.X + line.X, rect.YMax - line.Y)), view);
            var chars = text.LineText(line);
            if (upright)
            {
                fonts.DrawText(chars, at, text.ShownFontSize * down.Y, color);
                continue;
            }

            // Turned, stretched or mirrored text: let the batch transform the glyphs.
            float turn = MathF.Atan2(across.Y, across.X) * (180f / MathF.PI);
            // The cross product turns negative when one axis is flipped. Across (-1,0) with down
            // (0,1) gives -1: the turn is 180 degrees, which also upends the glyphs, and the
            // negative y scale below sets them upright again.
            bool mirrored = (across.X * down.Y) - (across.Y * down.X) < 0f;
            // Glyph corners are scaled first, then turned, then moved to the line's start, the
            // reverse of the call order. The pop keeps this from reaching later drawing.
            Rlgl.PushMatrix();
            Rlgl.Translatef(at.X, at.Y, 0f);
            Rlgl.Rotatef(turn, 0f, 0f, 1f);
            Rlgl.Scalef(across.Length(), down.Length() * (mirrored ? -1f : 1f), 1f);
            fonts.DrawText(chars, Vector2.Zero, text.ShownFontSize, color);
            Rlgl.PopMatrix();
        }
    }

    private static Vector2 Uv(Vector2 normalised) => new(normalised.X, 1f - normalised.Y);

    private static Vector2 Point(in UiDrawItem item, Vector2 normalised, in FrameView view) => ToScreen(item, item.MapNormalised(normalised), view);

    /// <summary>
    /// On a 720-pixel-high window, canvas y 100 becomes window y 620.
    /// </summary>
    private static Vector2 ToScreen(in UiDrawItem item, Vector2 canvasPoint, in FrameView view) =>
        item.IsScreenSpace ? new Vector2(canvasPoint.X, view.Height - canvasPoint.Y) : view.ToScreen(canvasPoint, item.Depth);
}
