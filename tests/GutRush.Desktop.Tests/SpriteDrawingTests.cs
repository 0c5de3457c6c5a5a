/*
 * Draws sprites, nine-slice panels, meshes and partly filled images in the fixture's real window
 * and checks chosen pixels of the result. A test loads its sprite through Run, which hands the
 * work to the window's thread, then passes a draw callback to Frame and reads the pixels captured
 * from the last frame. The callback already runs on that thread, so it must use window.Sprites
 * directly: a nested Run would wait for itself for good. The tests share the fixture's sprite
 * cache, so counts taken from it only mean something relative to an earlier reading.
 */
using System.Numerics;
using GutRush.Desktop.Host;
using Raylib_cs;
using static GutRush.Desktop.Tests.Pixels;

namespace GutRush.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class SpriteDrawingTests(WindowFixture window)
{
    /// <summary>
    /// These must match the four quadrant fills in quadrants.svg; recolouring that asset means
    /// changing them too.
    /// </summary>
    private const uint Blue = 0x4A7BD1, Yellow = 0xF2B233, Red = 0xD9413A, Green = 0x4FB35E;
    private static readonly Color Backdrop = Hex(0x202830);

    [DisplayFact]
    public void TheBackgroundColourFillsTheWindow()
    {
        var sky = Hex(0x9FD3F0);
        var screen = window.Frame(sky, () => { });

        Assert.Equal((WindowFixture.Width, WindowFixture.Height), (screen.Width, screen.Height));
        // Opposite corners and the centre, so a clear that misses an edge row or column fails as
        // well.
        foreach (var (x, y) in new[] { (0, 0), (WindowFixture.Width - 1, WindowFixture.Height - 1), (320, 180) })
        {
            Near(sky, screen[x, y], 1, $"({x},{y})");
        }
    }

    // The quadrant sprite's corners (top left, top right, bottom left, bottom right) after each transform.
    [DisplayTheory]
    [InlineData(false, false, 0f, Blue, Yellow, Red, Green)]
    [InlineData(true, false, 0f, Yellow, Blue, Green, Red)]
    [InlineData(false, true, 0f, Red, Green, Blue, Yellow)]
    [InlineData(false, false, 90f, Red, Blue, Green, Yellow)]
    public void ASpriteShowsItsColoursWhereItStands(bool flipX, bool flipY, float rotation, uint topLeft, uint topRight, uint bottomLeft, uint bottomRight)
    {
        // A 200 px sprite centred on (320, 180) spans 220 to 420 across and 80 to 280 down, so the
        // probes at 270/370 and 130/230 hit the middle of each quadrant, away from blended edges.
        // Positive rotation is clockwise on screen: at 90 degrees the blue top left corner moves
        // to the top right.
        var sprite = window.Run(() => window.Sprites.Load(WindowFixture.Asset("quadrants.svg")));
        var screen = window.Frame(Backdrop, () =>
            SpriteDrawer.Draw(window.Sprites, sprite, new Vector2(320, 180), new Vector2(200, 200), new Vector2(0.5f, 0.5f), rotation, Color.White, flipX, flipY));

        Near(Hex(topLeft), screen[270, 130], 3, "top left");
        Near(Hex(topRight), screen[370, 130], 3, "top right");
        Near(Hex(bottomLeft), screen[270, 230], 3, "bottom left");
        Near(Hex(bottomRight), screen[370, 230], 3, "bottom right");
        // x = 200 and x = 440 lie 20 px beyond the sprite's sides, which catches one drawn too
        // large.
        Near(Backdrop, screen[200, 180], 1, "left of the sprite");
        Near(Backdrop, screen[440, 180], 1, "right of the sprite");
    }

    [DisplayFact]
    public void TintAndAlphaBlendOverTheBackground()
    {
        // The tint multiplies the colour and alpha 128 then halves it over black: 0x4A (74)
        // becomes 37, green becomes 0 and 0xD1 (209) becomes 104.
        var sprite = window.Run(() => window.Sprites.Load(WindowFixture.Asset("quadrants.svg")));
        var screen = window.Frame(Color.Black, () =>
            SpriteDrawer.Draw(window.Sprites, sprite, new Vector2(320, 180), new Vector2(200, 200), new Vector2(0.5f, 0.5f), 0, new Color(255, 0, 255, 128)));

        // Blue #4A7BD1 with the green channel tinted out, half over black.
        Near(new Color(0x4A / 2, 0, 0xD1 / 2, 255), screen[270, 130], 4, "tinted top left");
    }

    [DisplayFact]
    public void ASpriteIsRasterisedAgainOnlyWhenDrawnPastItsSizeStep()
    {
        // Returns the cache's running raster total after asking for one height. Add runs again
        // with the same name and text on each call, so the equal counts below also need it to keep
        // the texture already made.
        int Draw(float height) => window.Run(() =>
        {
            var sprite = window.Sprites.Add("grow-test", File.ReadAllText(WindowFixture.Asset("quadrants.svg")));
            window.Sprites.Get(sprite, height);
            return window.Sprites.RasterCount;
        });

        int first = Draw(100);
        Assert.Equal(first, Draw(102));
        Assert.Equal(first, Draw(80)); // a smaller drawing reuses the larger texture
        // 240 is past the step that served 100 and costs one raster; 235 then fits the texture
        // made for 240.
        Assert.Equal(first + 1, Draw(240));
        Assert.Equal(first + 1, Draw(235));
    }

    // A panel with a 12 px dark band inside 16 px slice borders, drawn small and large: the band keeps its width.
    [DisplayTheory]
    [InlineData(120, 100)]
    [InlineData(460, 300)]
    public void ANineSlicedPanelKeepsItsBordersAtAnySize(int width, int height)
    {
        var panel = window.Run(() => window.Sprites.Load(WindowFixture.Asset("panel.svg")));
        // Centres the panel: 120 x 100 starts at (260, 130), 460 x 300 at (90, 30).
        int x = (WindowFixture.Width - width) / 2, y = (WindowFixture.Height - height) / 2;
        var screen = window.Frame(Backdrop, () =>
            SpriteDrawer.DrawNineSlice(window.Sprites, panel, new Rectangle(x, y, width, height), SliceBorders.All(16), 1f, Color.White));

        var band = Hex(0x2B1D14);
        var fill = Hex(0xFFF6E6);
        int cx = x + (width / 2), cy = y + (height / 2);
        // 6 px in is the middle of the 12 px band, and height - 7 is the same depth counted from
        // the last row. The probes 20 px in are just past the 16 px border, so a border stretched
        // along with the panel would put band colour there.
        Near(band, screen[cx, y + 6], 8, "top band");
        Near(band, screen[cx, y + height - 7], 8, "bottom band");
        Near(band, screen[x + 6, cy], 8, "left band");
        Near(band, screen[x + width - 7, cy], 8, "right band");
        Near(fill, screen[cx, y + 20], 8, "just inside the top band");
        Near(fill, screen[x + 20, cy], 8, "just inside the left band");
        Near(fill, screen[cx, cy], 8, "middle");
        Near(Backdrop, screen[x - 3, cy], 1, "outside");
    }

    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void MeshTrianglesShowWhicheverWayTheyWind(bool clockwise)
    {
        var sprite = window.Run(() => window.Sprites.Load(WindowFixture.Asset("quadrants.svg")));
        Vector2[] positions = [new(220, 80), new(420, 80), new(420, 280), new(220, 280)];
        Vector2[] uvs = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        // Both lists cut the square along the diagonal from top left to bottom right; only the
        // vertex order differs. With back-face culling in force, one of the two orders would draw
        // nothing.
        int[] triangles = clockwise ? [0, 1, 2, 0, 2, 3] : [0, 2, 1, 0, 3, 2];
        var screen = window.Frame(Backdrop, () =>
            SpriteDrawer.DrawMesh(window.Sprites.Get(sprite, 200), positions, uvs, triangles, Color.White));

        // (380, 120) lies above the diagonal in the yellow quadrant and (260, 240) below it in the
        // red one, so both triangles must be drawn and carry the right texture coordinates.
        Near(Hex(Yellow), screen[380, 120], 3, "upper triangle");
        Near(Hex(Red), screen[260, 240], 3, "lower triangle");
    }

    // Probes 80 px from the centre of the image at these angles (degrees clockwise from up), clear of every fill edge.
    private static readonly int[] ProbeAngles = [20, 65, 110, 200, 290, 335];

    [DisplayTheory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.5f, true, "200 290 335")]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.5f, true, "20 65 110")]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.3f, true, "200")]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.3f, true, "20 335")]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, 0.25f, true, "20 65")]
    [InlineData(FillMethod.Radial360, FillOrigin.Top, 0.25f, false, "290 335")]
    [InlineData(FillMethod.Radial360, FillOrigin.Bottom, 0.75f, true, "200 290 335 20 65")]
    [InlineData(FillMethod.Radial360, FillOrigin.Left, 1f, true, "20 65 110 200 290 335")]
    [InlineData(FillMethod.Radial360, FillOrigin.Left, 0f, true, "")]
    public void AFilledImageShowsOnlyItsFilledPart(FillMethod method, FillOrigin origin, float amount, bool clockwise, string shown)
    {
        // Plain white, so a probe is either the image or the backdrop and the tint leaves it
        // unchanged.
        var sprite = window.Run(() => window.Sprites.Add("white", "<svg xmlns='http://www.w3.org/2000/svg' width='10' height='10'><rect width='10' height='10' fill='#FFFFFF'/></svg>"));
        var screen = window.Frame(Backdrop, () =>
            SpriteDrawer.DrawFilled(window.Sprites.Get(sprite, 200), new Rectangle(220, 80, 200, 200), method, origin, amount, clockwise, Color.White));

        // Dropping empty entries turns "" into an empty set for the zero fill; int.Parse would
        // throw on an empty piece.
        var expected = shown.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToHashSet();
        foreach (int angle in ProbeAngles)
        {
            float rad = angle * MathF.PI / 180f;
            // Sine goes to x and cosine is subtracted from y because angles start at up and screen
            // y grows downwards. Angle 200 gives (293, 255), inside the bottom 30% that starts at
            // y = 220, while 110 gives (395, 207), just above it.
            int x = 320 + (int)MathF.Round(80 * MathF.Sin(rad)), y = 180 - (int)MathF.Round(80 * MathF.Cos(rad));
            bool isShown = Distance(screen[x, y], Color.White) < 10;
            Assert.True(isShown == expected.Contains(angle), $"probe at {angle} degrees is {(isShown ? "filled" : "empty")}");
        }
    }

    [DisplayFact]
    public void AScreenshotHoldsWhatWasDrawn()
    {
        // The process id keeps parallel runs apart. The test does not create the folder itself, so
        // saving has to.
        string path = Path.Combine(Path.GetTempPath(), $"gutrush-shot-{Environment.ProcessId}", "frame.png");
        var sprite = window.Run(() => window.Sprites.Load(WindowFixture.Asset("quadrants.svg")));
        window.Frame(Backdrop, () =>
        {
            SpriteDrawer.Draw(window.Sprites, sprite, new Vector2(320, 180), new Vector2(200, 200), new Vector2(0.5f, 0.5f), 0, Color.White);
            // Saved inside the callback, after the draw and before EndFrame; a failed assertion
            // here travels back through Run to the test's thread.
            Assert.True(window.Window.SaveScreenshot(path));
        }, frames: 1);

        using var png = SkiaSharp.SKBitmap.Decode(path);
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        var c = png.GetPixel(270, 130);
        Near(Hex(Blue), new Color(c.Red, c.Green, c.Blue, c.Alpha), 3, "sprite in the saved file");
    }
}
