/*
 * Checks the disk cache of rasterised sprites from two sides. RasterCacheTests drives RasterCache
 * directly: a key is made from the SVG text, pixels and a design size are written under it, and a
 * second cache on the same folder plays the part of a restarted program. RasterCacheWindowTests
 * draws the main menu without a cache, with an empty one and with a filled one, then compares the
 * frames and the number of SVG parses. Both classes make a temporary folder per instance and
 * delete it in Dispose.
 */
using GutRush.Desktop.Host;
using static GutRush.Desktop.Tests.RealScenes;

namespace GutRush.Desktop.Tests;

/// <summary>Rasterised sprites on disk: they outlive the process, a damaged entry is no entry, and nobody sees a difference.</summary>
public sealed class RasterCacheTests : IDisposable
{
    /// <summary>
    /// Only turned into a key here, never drawn; the bytes stored under that key come from Pixels.
    /// </summary>
    private const string Svg = "<svg xmlns='http://www.w3.org/2000/svg' width='8' height='4'><rect width='8' height='4' fill='#E0583E'/></svg>";

    /// <summary>
    /// xUnit builds a new instance for each test case, so every InlineData row also starts with an
    /// empty folder.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("gutrush-raster-cache-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void AnEntrySurvivesARestartAndIsFoundByContentAndSize()
    {
        byte[] pixels = Pixels(3, 2);
        string key = RasterCache.Key(Svg);
        var first = new RasterCache(folder);
        first.Write(key, 3, 2, pixels);
        first.WriteDesignSize(key, 8, 4);

        // The next start: a new cache on the same folder.
        var again = new RasterCache(folder);
        // TryRead returns the entry with its leading bytes, so the pixels start at PixelOffset.
        Assert.Equal(pixels, again.TryRead(key, 3, 2)![RasterCache.PixelOffset..]);
        Assert.True(again.TryReadDesignSize(key, out float w, out float h));
        Assert.Equal((8f, 4f), (w, h));
        // 2 by 3 needs the same 24 bytes as 3 by 2, so the byte count cannot tell them apart:
        // width and height must each match.
        Assert.Null(again.TryRead(key, 2, 3));
        var into = new byte[pixels.Length];
        Assert.True(again.TryReadInto(key, 3, 2, into));
        Assert.Equal(pixels, into);
        Assert.False(again.TryReadInto(key, 2, 3, into));
        // A buffer one byte too short is refused with false, not with an exception.
        Assert.False(again.TryReadInto(key, 3, 2, new byte[pixels.Length - 1]));
        // An edited SVG is another entry, whatever the file is called.
        Assert.NotEqual(key, RasterCache.Key(Svg.Replace("#E0583E", "#E0583F")));
    }

    [Fact]
    public void EveryOneCharacterEditGivesItsOwnKey()
    {
        // Any length, so the last few bytes that do not fill a word count as much as the rest.
        string svg = File.ReadAllText(WindowFixture.Asset("toilet.svg"));
        // One set collects the keys of all the texts, so each new key is compared with every
        // earlier one and not just with the unedited file's. Add returns false on a repeat.
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (string text in new[] { svg, svg + " ", svg[..^1], "" })
        {
            Assert.True(keys.Add(RasterCache.Key(text)), $"length {text.Length}");
        }

        for (int at = 0; at < svg.Length; at++)
        {
            // An x becomes y and anything else becomes x, so the edited text differs from the file
            // at exactly this position.
            string edited = string.Concat(svg.AsSpan(0, at), svg[at] == 'x' ? "y" : "x", svg.AsSpan(at + 1));
            string key = RasterCache.Key(edited);
            Assert.Matches("^[0-9a-f]{32}$", key);
            Assert.True(keys.Add(key), $"an edit at {at} kept the key");
            Assert.Equal(key, RasterCache.Key(edited));
        }
    }

    [Theory]
    [InlineData("cut short")]
    [InlineData("a pixel scribbled on")]
    [InlineData("not ours")]
    [InlineData("empty")]
    public void ADamagedEntryIsIgnoredAndRewritten(string damage)
    {
        byte[] pixels = Pixels(4, 4);
        string key = RasterCache.Key(Svg);
        var cache = new RasterCache(folder);
        cache.Write(key, 4, 4, pixels);
        cache.WriteDesignSize(key, 8, 4);
        // Damages whatever files the two writes left, so the pixels and the design size must both
        // be rejected below.
        foreach (string file in Directory.GetFiles(folder))
        {
            byte[] bytes = File.ReadAllBytes(file);
            // The cases call for different checks: cutting three bytes changes the length, the
            // GIF89a start keeps the length but spoils the first six bytes, and the flipped bit
            // near the end leaves both length and start intact, so only a check of the content can
            // notice it.
            File.WriteAllBytes(file, damage switch
            {
                "cut short" => bytes[..^3],
                "a pixel scribbled on" => Flip(bytes, bytes.Length - 5),
                "not ours" => [.. "GIF89a"u8, .. bytes[6..]],
                _ => [],
            });
        }

        var restarted = new RasterCache(folder);
        Assert.Null(restarted.TryRead(key, 4, 4));
        Assert.False(restarted.TryReadInto(key, 4, 4, new byte[pixels.Length]));
        Assert.False(restarted.TryReadDesignSize(key, out _, out _));

        // Writing over the damaged entry must replace it, or the sprite would miss the cache on
        // every start.
        restarted.Write(key, 4, 4, pixels);
        Assert.Equal(pixels, restarted.TryRead(key, 4, 4)![RasterCache.PixelOffset..]);
    }

    [Fact]
    public void AFolderThatCannotBeWrittenCostsOneWarningAndNoCrash()
    {
        // A file where the folder should be: nothing can be created below it.
        string blocked = Path.Combine(folder, "blocked");
        File.WriteAllText(blocked, "");
        var warnings = new List<string>();
        var cache = new RasterCache(Path.Combine(blocked, "raster-cache"), warnings.Add);

        cache.Write("k", 1, 1, Pixels(1, 1));
        cache.WriteDesignSize("k", 1, 1);

        // Two writes failed but only one warning came: the cache reports the first failure and
        // stays quiet after it. Reading then gives null, like any missing entry.
        Assert.Single(warnings);
        Assert.Null(cache.TryRead("k", 1, 1));
    }

    [Fact]
    public void TrimmingKeepsTheEntriesWrittenLastWithinTheLimit()
    {
        var cache = new RasterCache(folder);
        var start = DateTime.UtcNow.AddHours(-1);
        for (int i = 0; i < 3; i++)
        {
            cache.Write($"k{i}", 4, 4, Pixels(4, 4));
            // Sets the ages by hand, a minute apart with k0 the oldest, since writes this close
            // together could end up with equal times.
            File.SetLastWriteTimeUtc(Path.Combine(folder, $"k{i}-4x4.rgba"), start.AddMinutes(i));
        }

        long one = new FileInfo(Path.Combine(folder, "k0-4x4.rgba")).Length;
        // The three entries have the same dimensions, so a limit of two file lengths forces one
        // out, and a total exactly at the limit is allowed to stay.
        cache.Trim(2 * one);

        Assert.Null(cache.TryRead("k0", 4, 4));
        Assert.NotNull(cache.TryRead("k1", 4, 4));
        Assert.NotNull(cache.TryRead("k2", 4, 4));
    }

    /// <summary>
    /// Gives w * h * 4 bytes running 11, 48, 85 and so on, wrapping at 256 (i = 7 gives 270, stored
    /// as 14). As 37 is odd, no value repeats within 256 bytes, so shifted or swapped bytes show
    /// up.
    /// </summary>
    private static byte[] Pixels(int w, int h) => [.. Enumerable.Range(0, w * h * 4).Select(i => (byte)(i * 37 + 11))];

    /// <summary>
    /// XOR with one bit always changes the byte. The array is edited in place and returned so the
    /// call fits in the switch.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        bytes[at] ^= 0x40;
        return bytes;
    }
}

/// <summary>The menu drawn from SVG and drawn from the disk cache is the same picture, pixel for pixel.</summary>
[Collection(WindowCollection.Name)]
public sealed class RasterCacheWindowTests(WindowFixture window) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("gutrush-raster-cache-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact]
    public void TheFirstMenuFrameIsTheSameWithoutTheCacheAndWithAColdOrWarmOne()
    {
        var (plain, _) = FirstFrame(null);
        // Order matters: this run fills the folder that the next one reads. Each run gets new
        // cache objects, so only the files on disk carry over.
        var (cold, coldParses) = FirstFrame(new RasterCache(folder));
        var (warm, warmParses) = FirstFrame(new RasterCache(folder));

        // Without this, zero parses in the warm run would prove nothing, as the menu might not use
        // any SVG.
        Assert.True(coldParses > 0);
        // The warm start drew every sprite from the disk: not one SVG was parsed.
        Assert.Equal(0, warmParses);
        Assert.Equal(0, Differing(plain, cold));
        Assert.Equal(0, Differing(plain, warm));
    }

    /// <summary>
    /// Draws the menu's very first frame with a texture cache of its own; null means no disk cache
    /// behind it.
    /// </summary>
    private (ScreenPixels Frame, int Parses) FirstFrame(RasterCache? disk)
    {
        var textures = new TextureCache(disk);
        var problems = new List<string>();
        var result = Play(window, "MainMenu", problems, (host, _) =>
        {
            try
            {
                // The tuple is evaluated left to right, so the count is read after the frame is
                // drawn and includes the parses that frame caused.
                return (host.RunFrame(Delta, capture: true)!, textures.ParseCount);
            }
            finally
            {
                // Runs inside the callback, before Play returns, and also when the frame throws.
                textures.Dispose();
            }
        }, textures);
        Assert.Empty(problems);
        return result;
    }

    /// <summary>
    /// Counts pixels that are not exactly equal, with no tolerance. The sizes are compared first
    /// because b is indexed with a's bounds.
    /// </summary>
    private static int Differing(ScreenPixels a, ScreenPixels b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int n = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                if (!a[x, y].Equals(b[x, y]))
                {
                    n++;
                }
            }
        }

        return n;
    }
}
