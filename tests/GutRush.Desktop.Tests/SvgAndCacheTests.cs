/*
 * Checks SVG parsing, rasterising and the texture size steps without opening a window, so these
 * tests stay outside the window collection. The rasteriser tests go from markup to a parsed SVG to
 * raw pixels, and the step tests call only static arithmetic.
 */
using GutRush.Desktop.Host;

namespace GutRush.Desktop.Tests;

public sealed class SvgAndCacheTests
{
    [Fact]
    public void SoftEdgesKeepTheirColourInStraightAlpha()
    {
        // The 8 px square is rasterised at 16 x 16, and the slice below takes the pixel at column
        // 8, row 8, well inside the shape. Straight alpha keeps red near 0xD9 (217) with alpha
        // near 128; premultiplied red would be about 109.
        using var svg = SvgRasterizer.Parse("<svg xmlns='http://www.w3.org/2000/svg' width='8' height='8'><rect width='8' height='8' fill='#D9413A' fill-opacity='0.5'/></svg>", "half");
        using var bitmap = SvgRasterizer.Rasterize(svg, 16, 16);

        // The raw bytes, as raylib uploads them: premultiplied ones would be about half as bright.
        var rgba = bitmap.GetPixelSpan().Slice(((8 * 16) + 8) * 4, 4);
        Assert.InRange(rgba[0], 0xD9 - 3, 0xD9 + 3);
        Assert.InRange(rgba[3], 120, 135);
    }

    [Fact]
    public void TheDesignSizeComesFromTheSvg()
    {
        using var svg = SvgRasterizer.Parse(File.ReadAllText(WindowFixture.Asset("toilet.svg")), "toilet");

        Assert.Equal((120f, 160f), (svg.DesignWidth, svg.DesignHeight));
    }

    [Theory]
    [InlineData("not markup at all")]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg'><g></svg>")]
    public void AnUnreadableSvgIsAContentError(string text)
    {
        var e = Assert.Throws<HostException>(() => SvgRasterizer.Parse(text, "broken.svg"));
        Assert.Equal(ExitCodes.ContentError, e.ExitCode);
        Assert.Contains("broken.svg", e.Message);
    }

    [Fact]
    public void SizeStepsCoverEveryHeightWithinOneStep()
    {
        int previous = -1;
        // Growing by 1% a time tries heights densely at small and large sizes alike.
        for (float h = 1; h < 5000; h *= 1.01f)
        {
            int step = TextureCache.StepFor(h);
            int pixels = TextureCache.PixelsForStep(step);
            Assert.True(pixels >= h, $"{h} px drawn from a {pixels} px texture");
            // Heights up to MinPixels are exempt because the smallest texture may be far larger
            // than they need; the extra 1 allows for rounding to whole pixels.
            Assert.True(h <= TextureCache.MinPixels || pixels <= (h * TextureCache.StepRatio) + 1, $"{h} px rasterised at {pixels} px");
            Assert.True(step >= previous, "steps go down as size goes up");
            previous = step;
        }
    }

    [Theory]
    [InlineData(100f, 103f, true)]
    [InlineData(100f, 150f, false)]
    [InlineData(0f, -5f, true)]
    public void SmallChangesStayOnTheirStep(float a, float b, bool same)
    {
        // Zero and negative heights must share a step rather than fail.
        Assert.Equal(same, TextureCache.StepFor(a) == TextureCache.StepFor(b));
    }
}
