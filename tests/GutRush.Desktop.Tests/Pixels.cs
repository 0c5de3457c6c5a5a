/*
 * Colour helpers shared by the window tests. Hex builds opaque colours from 0xRRGGBB, Distance
 * measures how far apart two are, and Near and Ink build on Distance to assert one pixel or mark
 * many.
 */
using GutRush.Desktop.Host;
using Raylib_cs;

namespace GutRush.Desktop.Tests;

internal static class Pixels
{
    public static Color Hex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, (byte)255);

    /// <summary>
    /// The largest difference on any one channel, alpha ignored: 0x808080 against 0xD9413A differs
    /// by 89, 63 and 70, giving 89.
    /// </summary>
    public static int Distance(Color a, Color b) => Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

    public static void Near(Color expected, Color actual, int tolerance, string where)
    {
        Assert.True(Distance(expected, actual) <= tolerance, $"{where}: expected {expected}, got {actual}");
    }

    public static float Luma(Color c) => (0.2126f * c.R) + (0.7152f * c.G) + (0.0722f * c.B);

    /// <summary>Pixels in the rectangle that differ from the background by more than a little.</summary>
    public static bool[] Ink(ScreenPixels screen, int x0, int y0, int w, int h, Color background)
    {
        var ink = new bool[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Stored row by row, relative to the rectangle's corner.
                ink[(y * w) + x] = Distance(screen[x0 + x, y0 + y], background) > 60;
            }
        }

        return ink;
    }
}
