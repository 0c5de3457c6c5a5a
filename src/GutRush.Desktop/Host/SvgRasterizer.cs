using SkiaSharp;
using Svg.Skia;

namespace GutRush.Desktop.Host;

/// <summary>A parsed SVG sprite, ready to be rasterised at any size.</summary>
public sealed class SvgImage : IDisposable
{
    private readonly SKSvg svg;

    internal SvgImage(SKSvg svg, SKPicture picture)
    {
        this.svg = svg;
        Picture = picture;
        DesignWidth = picture.CullRect.Width;
        DesignHeight = picture.CullRect.Height;
    }

    internal SKPicture Picture { get; }

    /// <summary>Size in the SVG's own units (our sprites use 100 per world unit).</summary>
    public float DesignWidth { get; }

    public float DesignHeight { get; }

    public void Dispose() => svg.Dispose();
}

/// <summary>SVG text to straight-alpha RGBA pixels, the layout raylib uploads as is.</summary>
public static class SvgRasterizer
{
    private const string WarmUpSvg = "<svg xmlns='http://www.w3.org/2000/svg' width='4' height='4'><rect width='4' height='4' rx='1' fill='#E0583E'/></svg>";

    /// <summary>The first parse loads the SVG and Skia machinery (about a third of a second): pay it at start.</summary>
    public static void WarmUp()
    {
        using var image = Parse(WarmUpSvg, "warm-up");
        using var bitmap = Rasterize(image, 4, 4);
    }

    public static SvgImage Parse(string svgText, string sourceName)
    {
        var svg = new SKSvg();
        SKPicture? picture;
        try
        {
            picture = svg.FromSvg(svgText);
        }
        catch (Exception e)
        {
            svg.Dispose();
            throw new HostException(ExitCodes.ContentError, $"{sourceName}: not a readable SVG ({e.Message})", e);
        }

        if (picture == null || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
        {
            svg.Dispose();
            throw new HostException(ExitCodes.ContentError, $"{sourceName}: SVG has no size (give it width/height or a viewBox)");
        }

        return new SvgImage(svg, picture);
    }

    /// <summary>Rasterises to an unpremultiplied RGBA8888 bitmap: premultiplied pixels would come out dark at soft edges.</summary>
    public static SKBitmap Rasterize(SvgImage image, int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        var cull = image.Picture.CullRect;
        canvas.Scale(width / cull.Width, height / cull.Height);
        canvas.Translate(-cull.Left, -cull.Top);
        canvas.DrawPicture(image.Picture);
        canvas.Flush();
        return bitmap;
    }
}
