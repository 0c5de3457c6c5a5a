using GutRush.Desktop.Host;
using Raylib_cs;

namespace GutRush.Desktop.Tests;

/// <summary>What the texture cache keeps beside the textures: no parsed SVG once drawn, yet any size still draws.</summary>
[Collection(WindowCollection.Name)]
public sealed class TextureMemoryTests(WindowFixture window) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("gutrush-texture-memory-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void ADrawnSpriteKeepsNoParsedSvgAndALaterSizeIsTheSamePicture()
    {
        window.Run(() =>
        {
            string svg = File.ReadAllText(WindowFixture.Asset("quadrants.svg"));
            using var cache = new TextureCache();
            var sprite = cache.Add("q", svg);
            var undrawn = cache.Add("undrawn", svg.Replace("<svg", "<svg id='other'", StringComparison.Ordinal));
            Assert.Equal(2, cache.ParsedCount);

            cache.Get(sprite, 64);
            Assert.Equal(1, cache.ParsedCount);

            // A size it was never drawn at parses the SVG again and matches what a fresh cache draws.
            int parses = cache.ParseCount;
            byte[] later = Pixels(cache.Get(sprite, 300));
            Assert.Equal(parses + 1, cache.ParseCount);
            using var fresh = new TextureCache();
            Assert.Equal(Pixels(fresh.Get(fresh.Add("q", svg), 300)), later);

            // Two seconds into a scene that has not drawn a sprite, its parse goes too; drawing it later still works.
            cache.ReleaseUnusedSince(cache.UseClock);
            Assert.Equal(0, cache.ParsedCount);
            Assert.InRange(cache.Get(undrawn, 64).Height, 64, 72);
            return 0;
        });
    }

    [DisplayFact]
    public void PixelsFromTheDiskAreThoseRasterised()
    {
        window.Run(() =>
        {
            string svg = File.ReadAllText(WindowFixture.Asset("quadrants.svg"));
            byte[] drawn, loaded;
            using (var cold = new TextureCache(new RasterCache(folder)))
            {
                drawn = Pixels(cold.Get(cold.Add("q", svg), 200));
            }

            using (var warm = new TextureCache(new RasterCache(folder)))
            {
                loaded = Pixels(warm.Get(warm.Add("q", svg), 200));
                Assert.Equal(0, warm.ParseCount);
            }

            Assert.Equal(drawn, loaded);
            return 0;
        });
    }

    private static unsafe byte[] Pixels(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
