/*
 * Checks the real window through one fixture shared by the whole collection. Work that needs the
 * window goes through window.Run, and window.Frame draws a callback over a backdrop and returns
 * the screen to sample. Because the window and its sprites outlive each test, raster counts are
 * compared with a first reading and not with fixed numbers.
 */
using System.Numerics;
using GutRush.Desktop.Host;
using GutRush.Desktop.Presentation;
using Raylib_cs;
using static GutRush.Desktop.Tests.Pixels;

namespace GutRush.Desktop.Tests;

/// <summary>The window itself: its background, the sprite textures behind the painters, its screenshots.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowPixelsTests(WindowFixture window)
{
    private const uint Blue = 0x4A7BD1;
    private static readonly Color Backdrop = Hex(0x202830);

    [DisplayFact]
    public void TheBackgroundColourFillsTheWindow()
    {
        var sky = Hex(0x9FD3F0);
        var screen = window.Frame(sky, () => { });

        Assert.Equal((WindowFixture.Width, WindowFixture.Height), (screen.Width, screen.Height));
        // Two opposite corners and an inner point, so a fill that covers only part of the window
        // fails.
        foreach (var (x, y) in new[] { (0, 0), (WindowFixture.Width - 1, WindowFixture.Height - 1), (320, 180) })
        {
            Near(sky, screen[x, y], 1, $"({x},{y})");
        }
    }

    [DisplayFact]
    public void ASecondWindowIsRefusedAndTheFirstStaysOpen()
    {
        // Raylib keeps one window a process; asking for another must not reset the first one's context.
        var refused = window.Run(() => Record.Exception(() => GameWindow.Open(new WindowOptions { Width = 64, Height = 64 })));
        Assert.IsType<InvalidOperationException>(refused);
        Assert.Equal(WindowFixture.Width, window.Frame(Hex(0x9FD3F0), () => { }).Width);
    }

    [DisplayFact]
    public void ASpriteIsRasterisedAgainOnlyWhenDrawnPastItsSizeStep()
    {
        // RasterCount is a running total, so the first call gives the baseline. Height 100 makes a
        // texture that also serves 102 and 80; 240 outgrows it and costs one more raster, which
        // then serves 235.
        int Draw(float height) => window.Run(() =>
        {
            var sprite = window.Sprites.Add("grow-test", File.ReadAllText(WindowFixture.Asset("quadrants.svg")));
            window.Sprites.Get(sprite, height);
            return window.Sprites.RasterCount;
        });

        int first = Draw(100);
        Assert.Equal(first, Draw(102));
        Assert.Equal(first, Draw(80)); // a smaller drawing reuses the larger texture
        Assert.Equal(first + 1, Draw(240));
        Assert.Equal(first + 1, Draw(235));
    }

    [DisplayFact]
    public void AScreenshotHoldsWhatWasDrawn()
    {
        string path = Path.Combine(Path.GetTempPath(), $"gutrush-shot-{Environment.ProcessId}", "frame.png");
        var sprite = window.Run(() => window.Sprites.Load(WindowFixture.Asset("quadrants.svg")));
        window.Frame(Backdrop, () =>
        {
            var texture = window.Sprites.Get(sprite, 200).Id;
            Quads.Quad(texture, new(220, 80), new(420, 80), new(420, 280), new(220, 280), Vector2.Zero, Vector2.One, Color.White);
            // Saved inside the draw callback, after the quad, so that the file holds it.
            Assert.True(window.Window.SaveScreenshot(path));
        }, frames: 1);

        using var png = SkiaSharp.SKBitmap.Decode(path);
        Directory.Delete(Path.GetDirectoryName(path)!, recursive: true);
        // The quad starts at (220, 80) and is 200 wide, so this point lies 50 pixels in, the
        // middle of its upper left quadrant.
        var c = png.GetPixel(270, 130);
        Near(Hex(Blue), new Color(c.Red, c.Green, c.Blue, c.Alpha), 3, "sprite in the saved file");
    }
}
