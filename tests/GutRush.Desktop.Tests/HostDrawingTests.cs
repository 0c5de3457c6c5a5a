/*
 * Builds small scenes out of engine objects, lets the whole host draw them and compares single
 * pixels of the picture with the expected colours. Each test passes Frames a function that returns
 * the scene's root objects, a camera among them, and gets the finished picture back. Pixel turns a
 * world position into window coordinates, and Near compares two colours within a tolerance. World
 * y points up and window y points down, so a smaller y in the picture is higher in the world.
 * Sample points keep clear of edges, where smoothing would blend the colours.
 */
using System.Numerics;
using GutRush.Desktop.Host;
using GutRush.Engine;
using GutRush.Engine.Physics;
using GutRush.Engine.Rendering;
using GutRush.Engine.UI;
using static GutRush.Desktop.Tests.HostScenes;
using static GutRush.Desktop.Tests.Pixels;
using FillMethod = GutRush.Engine.UI.FillMethod;
using RayColor = Raylib_cs.Color;

namespace GutRush.Desktop.Tests;

/// <summary>Scenes through the whole host: the engine's models in, the window's pixels out.</summary>
[Collection(WindowCollection.Name)]
public sealed class HostDrawingTests(WindowFixture window)
{
    /// <summary>
    /// Written as 0xRRGGBB. The last four are the quadrant sprite's own colours, and some also
    /// serve as plain fills in other scenes.
    /// </summary>
    private const uint Sky = 0x9FD3F0, Blue = 0x4A7BD1, Yellow = 0xF2B233, Red = 0xD9413A, Green = 0x4FB35E;

    // The quadrant sprite's corners (top left, top right, bottom left, bottom right) on screen.
    [DisplayTheory]
    [InlineData(false, false, 1f, 0f, Blue, Yellow, Red, Green)]
    [InlineData(true, false, 1f, 0f, Yellow, Blue, Green, Red)]
    [InlineData(false, false, -1f, 0f, Yellow, Blue, Green, Red)]
    [InlineData(true, false, -1f, 0f, Blue, Yellow, Red, Green)]
    [InlineData(false, true, 1f, 0f, Red, Green, Blue, Yellow)]
    [InlineData(false, false, 1f, 90f, Yellow, Green, Blue, Red)]
    public void TheCameraBackgroundAndASpriteWhereItStands(bool flipX, bool flipY, float scaleX, float degrees, uint topLeft, uint topRight, uint bottomLeft, uint bottomRight)
    {
        var screen = Frames(window, () =>
        {
            var sprite = SpriteAt(Quadrants, 1f, 0.5f);
            sprite.FlipX = flipX;
            sprite.FlipY = flipY;
            // A negative x scale mirrors just as FlipX does, so the two together cancel out and
            // give the unflipped corners.
            sprite.Transform.LocalScale = new Vector3(scaleX, 1f, 1f);
            // A positive angle turns counterclockwise: at 90 degrees the yellow top right corner
            // comes to the top left and the green bottom right one to the top right.
            sprite.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
            return [Camera(Sky), sprite.SceneObject];
        });

        // The samples lie 25 px from the sprite's centre both ways, one inside each quadrant; 70
        // px to the left is already sky.
        var (cx, cy) = Pixel(1f, 0.5f);
        Near(Hex(topLeft), screen[cx - 25, cy - 25], 3, "top left");
        Near(Hex(topRight), screen[cx + 25, cy - 25], 3, "top right");
        Near(Hex(bottomLeft), screen[cx - 25, cy + 25], 3, "bottom left");
        Near(Hex(bottomRight), screen[cx + 25, cy + 25], 3, "bottom right");
        Near(Hex(Sky), screen[cx - 70, cy], 1, "left of the sprite");
        Near(Hex(Sky), screen[0, 0], 1, "window corner");
        Near(Hex(Sky), screen[WindowFixture.Width - 1, WindowFixture.Height - 1], 1, "opposite corner");
    }

    // Two white sprites tinted red and blue on the same spot: the drawing order puts the later one on top.
    [DisplayTheory]
    [InlineData(0, 1, 1f, 0x0000FF)]
    [InlineData(1, 0, 1f, 0xFF0000)]
    [InlineData(0, 1, 0.5f, 0x800080)]
    public void SortingOrderTintAndAlphaDecideTheColour(int redOrder, int blueOrder, float blueAlpha, uint expected)
    {
        var screen = Frames(window, () =>
        {
            // Both sprites share place and texture, so the order is all that decides. With red at
            // 1 and blue at 0, red must win although it comes first in the list.
            var red = SpriteAt(White, 0, 0, "red");
            red.Color = new Engine.Color(1, 0, 0);
            red.SortingOrder = redOrder;
            var blue = SpriteAt(White, 0, 0, "blue");
            // At alpha 0.5 over opaque red the result is half of each, about 128 red and 128 blue,
            // which is the expected 0x800080.
            blue.Color = new Engine.Color(0, 0, 1, blueAlpha);
            blue.SortingOrder = blueOrder;
            return [Camera(Sky), red.SceneObject, blue.SceneObject];
        });

        var (cx, cy) = Pixel(0, 0);
        Near(Hex(expected), screen[cx, cy], 3, "where both sprites lie");
    }

    // The panel has a 12 px dark band inside 16 px slice borders; drawn small and large, the band keeps its width.
    [DisplayTheory]
    [InlineData(1.2f, 1.0f)]
    [InlineData(4.6f, 3.0f)]
    public void ASlicedSpriteKeepsItsBordersAtBothSizes(float width, float height)
    {
        var screen = Frames(window, () =>
        {
            var panel = SpriteAt(Panel, 0, 0);
            panel.DrawMode = SpriteDrawMode.Sliced;
            panel.Size = new Vector2(width, height);
            return [Camera(Sky), panel.SceneObject];
        });

        // The panel stands at the world's origin, which is the window's centre, so half of the
        // leftover space gives its top left corner in pixels.
        int w = (int)(width * PixelsPerUnit), h = (int)(height * PixelsPerUnit);
        int x = (WindowFixture.Width - w) / 2, y = (WindowFixture.Height - h) / 2;
        int cx = x + (w / 2), cy = y + (h / 2);
        var band = Hex(0x2B1D14);
        var fill = Hex(0xFFF6E6);
        // 6 px in is the middle of the 12 px band. On the far sides the last pixel is at h - 1 or
        // w - 1, so the same depth is h - 7 or w - 7.
        Near(band, screen[cx, y + 6], 10, "top band");
        Near(band, screen[cx, y + h - 7], 10, "bottom band");
        Near(band, screen[x + 6, cy], 10, "left band");
        Near(band, screen[x + w - 7, cy], 10, "right band");
        // 20 px in lies past the 16 px border, so a band that had grown with the panel would show
        // here instead of the fill.
        Near(fill, screen[cx, y + 20], 10, "just inside the top band");
        Near(fill, screen[x + 20, cy], 10, "just inside the left band");
        Near(fill, screen[cx, cy], 10, "middle");
        Near(Hex(Sky), screen[x - 3, cy], 2, "outside");
    }

    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheCamerasVignetteDarkensTheCornersOnlyWhenOn(bool vignette)
    {
        const uint grey = 0xC8C8C8;
        var screen = Frames(window, () => [Camera(grey, fx =>
        {
            fx.Vignette.Enabled = vignette;
            // Strong settings, so that the darkening at the corners is far larger than the
            // tolerances.
            fx.Vignette.Intensity = 1f;
            fx.Vignette.Smoothness = 0.5f;
        })]);

        var centre = screen[WindowFixture.Width / 2, WindowFixture.Height / 2];
        // Holds in both cases: the vignette may touch the centre by no more than 8.
        Near(Hex(grey), centre, 8, "centre");
        // Width - 3 and Height - 3 mirror 2, as the last pixel is at the size minus 1.
        foreach (var (x, y) in new[] { (2, 2), (WindowFixture.Width - 3, 2), (2, WindowFixture.Height - 3), (WindowFixture.Width - 3, WindowFixture.Height - 3) })
        {
            float drop = Luma(centre) - Luma(screen[x, y]);
            if (vignette)
            {
                Assert.True(drop > 60, $"corner ({x},{y}) is only {drop:0} darker than the centre");
            }
            else
            {
                // With the effect off the tolerance is only 1, so even a faint leftover darkening
                // fails.
                Near(Hex(grey), screen[x, y], 1, $"corner ({x},{y}) with the effects off");
            }
        }
    }

    // A white image 200 px square at (220, 80); which of its quarters show (top left, top right, bottom left, bottom right).
    [DisplayTheory]
    [InlineData(ImageType.Simple, FillMethod.Horizontal, 0, 1f, true, "TL TR BL BR")]
    [InlineData(ImageType.Filled, FillMethod.Horizontal, (int)FillOriginHorizontal.Left, 0.5f, true, "TL BL")]
    [InlineData(ImageType.Filled, FillMethod.Vertical, (int)FillOriginVertical.Bottom, 0.5f, true, "BL BR")]
    [InlineData(ImageType.Filled, FillMethod.Radial360, (int)FillOrigin360.Top, 0.25f, true, "TR")]
    [InlineData(ImageType.Filled, FillMethod.Radial360, (int)FillOrigin360.Top, 0.25f, false, "TL")]
    [InlineData(ImageType.Filled, FillMethod.Radial360, (int)FillOrigin360.Top, 0f, true, "")]
    public void ScreenImagesShowTheirFill(ImageType type, FillMethod method, int origin, float amount, bool clockwise, string shown)
    {
        var screen = Frames(window, () =>
        {
            var canvas = ScreenCanvas();
            var image = RectAt(canvas, "meter", 220, 80, 200, 200).AddComponent<Image>();
            image.Sprite = White;
            image.Type = type;
            image.FillMethod = method;
            // A plain number, because each fill method has an origin enum of its own; the cases
            // cast theirs to int.
            image.FillOrigin = origin;
            image.FillAmount = amount;
            // Matters to the radial cases: a quarter turn from the top fills the top right
            // clockwise and the top left counterclockwise.
            image.FillClockwise = clockwise;
            return [Camera(0x202830), canvas];
        });

        // The middles of the four quarters: the image starts at 220, 80 and its quarters are 100
        // px wide, so they lie 50 and 150 px in.
        var quarters = new Dictionary<string, (int X, int Y)> { ["TL"] = (270, 130), ["TR"] = (370, 130), ["BL"] = (270, 230), ["BR"] = (370, 230) };
        // A case that names no quarter gives an empty set, and then none of the four may be white.
        var expected = shown.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        foreach (var (name, (x, y)) in quarters)
        {
            // The background is dark, so an unfilled quarter is far from white and 10 is a wide
            // enough margin.
            bool isShown = Distance(screen[x, y], RayColor.White) < 10;
            Assert.True(isShown == expected.Contains(name), $"the {name} quarter is {(isShown ? "shown" : "empty")}");
        }
    }

    [DisplayFact]
    public void AWorldCanvasSitsInTheWorldAndTheScreenCanvasOverEverything()
    {
        var screen = Frames(window, () =>
        {
            var worldCanvas = new SceneObject("Sign");
            worldCanvas.Transform.LocalPosition = new Vector3(-1f, -0.5f, 0f);
            // The canvas is 100 units in its own measure; scaled by 0.01 it is 1 world unit wide
            // and high.
            worldCanvas.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1f);
            worldCanvas.AddComponent<RectTransform>().SizeDelta = new Vector2(100, 100);
            worldCanvas.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
            var board = new SceneObject("Board");
            // Keeps the local pose, so the board takes on the canvas's place and scale.
            board.Transform.SetParent(worldCanvas.Transform, keepWorld: false);
            var rt = board.AddComponent<RectTransform>();
            // Anchored to all four corners with no extra size, the board fills the canvas exactly.
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.One;
            rt.SizeDelta = Vector2.Zero;
            board.AddComponent<Image>().Color = Colour(Red);

            // A sprite under a screen image: the image covers it.
            var sprite = SpriteAt(Quadrants, 1f, 0.5f);
            var (cx, cy) = Pixel(1f, 0.5f);
            var canvas = ScreenCanvas();
            // A 20 px square centred on the sprite, so it covers the middle but leaves the point
            // 25 px away to the sprite.
            RectAt(canvas, "cover", cx - 10, cy - 10, 20, 20).AddComponent<Image>().Color = Colour(Green);
            return [Camera(Sky), worldCanvas, sprite.SceneObject, canvas];
        });

        var (bx, by) = Pixel(-1f, -0.5f);
        Near(Hex(Red), screen[bx, by], 3, "the world canvas's board");
        Near(Hex(Red), screen[bx + 45, by - 45], 3, "the board's top right, half a unit away");
        Near(Hex(Sky), screen[bx + 56, by], 2, "beyond the board");
        var (sx, sy) = Pixel(1f, 0.5f);
        Near(Hex(Green), screen[sx, sy], 3, "the screen image over the sprite");
        Near(Hex(Blue), screen[sx - 25, sy - 25], 3, "the sprite around it");
    }

    // The mesh's triangles wound either way: the host draws with culling off, so both show.
    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void MeshesClothAndParticlesAppearInTheirColours(bool clockwise)
    {
        var screen = Frames(window, () =>
        {
            var square = new Mesh("square")
            {
                Vertices = [new(-0.4f, -0.4f, 0), new(0.4f, -0.4f, 0), new(0.4f, 0.4f, 0), new(-0.4f, 0.4f, 0)],
            };
            // Seen with y up, 0 1 2 runs counterclockwise and 0 2 1 clockwise; both lists cover
            // the same square.
            square.Triangles = clockwise ? [0, 2, 1, 0, 3, 2] : [0, 1, 2, 0, 2, 3];

            var tile = new SceneObject("tile");
            tile.Transform.LocalPosition = new Vector3(-1.5f, 0, 0);
            tile.AddComponent<MeshHolder>().Mesh = square;
            tile.AddComponent<MeshRenderer>().Material = new Material(Shader.Find("Unlit")!) { Color = Colour(Red) };

            // The cloth is a draw item of its own, in its own material: no renderer on its object.
            var curtain = new SceneObject("curtain");
            curtain.Transform.LocalPosition = new Vector3(1.5f, 0, 0);
            var cloth = curtain.AddComponent<Cloth>();
            cloth.Columns = cloth.Rows = 4;
            // Gravity would make the cloth sag, and its corner would no longer be where the test
            // samples it.
            cloth.UseGravity = false;
            cloth.Material = new Material(Shader.Find("Unlit")!) { Color = Colour(Blue) };

            var puff = new SceneObject("puff");
            puff.Transform.LocalPosition = new Vector3(0, -1f, 0);
            var fx = puff.AddComponent<ParticleEffect>();
            // One particle, with no further emission and no speed, stays at the emitter, where the
            // sample is taken.
            fx.BurstCount = 1;
            fx.EmissionRate = 0;
            fx.StartSpeed = 0;
            fx.StartSize = 0.4f;
            fx.StartColor = Colour(Green);
            return [Camera(Sky), tile, curtain, puff];
        });

        var (tx, ty) = Pixel(-1.5f, 0);
        // The square reaches 0.4 units from its centre: 30 px lies inside, 45 px outside.
        Near(Hex(Red), screen[tx + 30, ty - 30], 3, "the mesh");
        Near(Hex(Sky), screen[tx + 45, ty], 2, "beside the mesh");
        var (cx, cy) = Pixel(1.5f, 0);
        Near(Hex(Blue), screen[cx + 45, cy - 45], 3, "the cloth's corner");
        Near(Hex(Sky), screen[cx + 55, cy], 2, "beside the cloth");
        var (px, py) = Pixel(0, -1f);
        Near(Hex(Green), screen[px, py], 3, "the particle");
        // The particle is 0.4 units across, so 25 px from its centre is already sky.
        Near(Hex(Sky), screen[px + 25, py], 2, "beside the particle");
    }
}
