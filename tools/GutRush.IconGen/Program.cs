/*
 * Draws one SVG at several sizes and writes it as a PNG, an .ico or both. Main reads the arguments
 * and loads the picture, RenderPng fits the chosen area into a square and returns PNG bytes, and
 * Ico packs one such image per size into a container. The exit code is 0 on success, 1 for an
 * unusable SVG or a file error, and 2 for bad arguments.
 */
using System.Globalization;
using SkiaSharp;
using Svg.Skia;

namespace GutRush.IconGen;

/// <summary>
/// Renders the logo's SVG into the game's icons: a square PNG (the Linux desktop icon) and a Windows .ico
/// holding PNG images at the sizes Explorer and the task bar ask for.
/// </summary>
public static class Program
{
    public const string Usage = "usage: GutRush.IconGen SVG --png OUT.png [--size N] [--ico OUT.ico] [--crop X,Y,W,H] [--plate #RRGGBB]";

    /// <summary>The sizes inside the .ico; 256 is the largest the format has.</summary>
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    public static int Main(string[] args)
    {
        string? svgPath = null, pngPath = null, icoPath = null;
        int size = 256;
        SKRect? crop = null;
        SKColor? plate = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Null at the last argument, which makes the guards below fail, so an option without
            // its value is reported as a bad argument.
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--png" when next != null: pngPath = next; i++; break;
                case "--ico" when next != null: icoPath = next; i++; break;
                // NumberStyles.None refuses signs and spaces. A failed parse sets size to 0, but
                // the default case then ends the program before it is used.
                case "--size" when next != null && int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out size) && size is > 0 and <= 4096: i++; break;
                case "--crop" when next != null && TryRect(next, out var r): crop = r; i++; break;
                case "--plate" when next != null && SKColor.TryParse(next, out var c): plate = c; i++; break;
                default:
                    if (args[i].StartsWith('-') || svgPath != null)
                    {
                        Console.Error.WriteLine($"GutRush.IconGen: bad argument '{args[i]}'\n{Usage}");
                        return 2;
                    }

                    svgPath = args[i];
                    break;
            }
        }

        if (svgPath == null || (pngPath == null && icoPath == null))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }

        try
        {
            using var svg = new SKSvg();
            var picture = svg.FromSvg(File.ReadAllText(svgPath));
            // An area without width or height would leave RenderPng nothing to scale by.
            if (picture == null || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
            {
                Console.Error.WriteLine($"GutRush.IconGen: {svgPath}: not a readable SVG with a size");
                return 1;
            }

            // The crop is in the picture's own units, the same as CullRect, and not in output
            // pixels.
            var area = crop ?? picture.CullRect;
            if (pngPath != null)
            {
                Write(pngPath, RenderPng(picture, area, size, plate));
                Console.WriteLine($"{pngPath}: {size}x{size}");
            }

            if (icoPath != null)
            {
                // Each size is drawn afresh from the vector picture, so small icons are not
                // shrunken copies of a large one.
                Write(icoPath, Ico(IcoSizes.Select(s => (s, RenderPng(picture, area, s, plate))).ToList()));
                Console.WriteLine($"{icoPath}: {string.Join(' ', IcoSizes)}");
            }

            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"GutRush.IconGen: {e.Message}");
            return 1;
        }
    }

    /// <summary>
    /// The area fitted into a transparent square, centred, its proportions kept; on a rounded plate when one is
    /// given, so the dark outlines stay readable on a dark panel or task bar.
    /// </summary>
    public static byte[] RenderPng(SKPicture picture, SKRect area, int size, SKColor? plate = null)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            float inner = size;
            if (plate is { } colour)
            {
                using var paint = new SKPaint { Color = colour, IsAntialias = true };
                float radius = size * 0.18f;
                canvas.DrawRoundRect(SKRect.Create(0, 0, size, size), radius, radius, paint);
                // Keep the drawing off the rounded corners.
                inner = size * 0.86f;
                canvas.Translate((size - inner) / 2, (size - inner) / 2);
            }

            // The longer side sets the scale. An area of 200 by 100 in 256 pixels is scaled by
            // 1.28 to 256 by 128, and the next line moves it down by 64.
            float scale = inner / Math.Max(area.Width, area.Height);
            canvas.Translate((inner - area.Width * scale) / 2, (inner - area.Height * scale) / 2);
            canvas.Scale(scale);
            // Canvas transforms act on the drawing in reverse order of the calls: the area's
            // corner goes to the origin, then it is scaled, then centred.
            canvas.Translate(-area.Left, -area.Top);
            // Clipped after the transforms, so in picture units; without it, parts outside a crop
            // would show in the margins.
            canvas.ClipRect(area);
            canvas.DrawPicture(picture);
        }

        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>An .ico whose images are PNG streams (read by Windows since Vista); 256 is written as 0.</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        // The header is a reserved 0, type 1 for an icon, and the image count; BinaryWriter writes
        // little-endian, as the format needs.
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)images.Count);
        // Image data begins after the 6-byte header and one 16-byte entry per image, so seven
        // images start at 118.
        int offset = 6 + 16 * images.Count;
        foreach (var (s, png) in images)
        {
            // Width and height have one byte each, which cannot hold 256.
            w.Write((byte)(s >= 256 ? 0 : s));
            w.Write((byte)(s >= 256 ? 0 : s));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(png.Length);
            w.Write(offset);
            // Moves on to where the next image will start, so the loop below must write the images
            // in this same order, with nothing between them.
            offset += png.Length;
        }

        foreach (var (_, png) in images)
        {
            w.Write(png);
        }

        w.Flush();
        return stream.ToArray();
    }

    /// <summary>
    /// Takes exactly four numbers, as in "0,0,100,50", with a dot for decimals whatever the
    /// system's language. The origin may be negative, but width and height must be above zero
    /// because RenderPng divides by the larger.
    /// </summary>
    private static bool TryRect(string text, out SKRect rect)
    {
        var parts = text.Split(',');
        var v = new float[4];
        rect = default;
        if (parts.Length != 4)
        {
            return false;
        }

        for (int i = 0; i < 4; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]))
            {
                return false;
            }
        }

        if (v[2] <= 0 || v[3] <= 0)
        {
            return false;
        }

        rect = SKRect.Create(v[0], v[1], v[2], v[3]);
        return true;
    }

    private static void Write(string path, byte[] bytes)
    {
        // The full path is taken first so that a bare file name also yields a folder; a missing
        // output folder is then created.
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null)
        {
            Directory.CreateDirectory(dir);
        }

        File.WriteAllBytes(path, bytes);
    }
}
