/*
 * Checks the readers that turn content files into sprites, clips, controllers, mixers and fonts,
 * together with the cache in front of them and the path rules. A reader goes through
 * AssetCache.Get, which hands back the asset or null, a list of errors with their place, and a
 * failure text. Tests that write files do so in a folder from Fixtures.Copy, so the shared good
 * fixtures stay unchanged for the others. The WAV and Ogg tests skip the cache and feed the header
 * readers from memory.
 */
using System.Numerics;
using GutRush.Engine.Audio;
using GutRush.Engine.Content;
using GutRush.Engine.Rendering;

namespace GutRush.Engine.Tests.Content;

public class AssetTests
{
    /// <summary>
    /// Makes a new cache for each call, so nothing is carried over from an earlier read. Tests
    /// about caching must therefore hold their own AssetCache.
    /// </summary>
    private static object? Read(string root, IAssetReader reader, string path, out IReadOnlyList<ContentError> errors, out string failure) =>
        new AssetCache(root).Get(reader, path, out errors, out failure);

    [Fact]
    public void ASpriteTakesItsSizeFromTheSvgAndItsPivotAndBorderFromTheSidecar()
    {
        // The size is pixels divided by pixels per unit: 1.28 × 0.64 units at 200 px per unit is
        // 256 × 128 px.
        var panel = (Sprite)Read(Fixtures.Good, new SpriteReader(), "sprites/ui/panel.svg", out var errors, out _)!;
        var hero = (Sprite)Read(Fixtures.Good, new SpriteReader(), "sprites/hero.svg", out _, out _)!;

        Assert.Empty(errors);
        // width/height win over the viewBox; the sidecar sets 200 px per unit.
        Assert.Equal(new Vector2(1.28f, 0.64f), panel.Size);
        Assert.Equal(new Vector2(0.5f, 0f), panel.Pivot);
        // The border is not divided by the pixels per unit as the size is; in units, 32 would be
        // wider than the whole panel.
        Assert.Equal(new Vector4(32, 16, 32, 24), panel.Border);
        // No width/height: the viewBox's size, 100 px per unit, centred, no slicing.
        Assert.Equal(new Vector2(1.6f, 2.9f), hero.Size);
        Assert.Equal(new Vector2(0.5f, 0.5f), hero.Pivot);
        Assert.False(hero.IsSliced);
    }

    /// <summary>
    /// The cases fail at different stages: parsing the XML, checking the root element, then finding
    /// a size, its unit and its sign. Whichever stage fails, a single error comes back.
    /// </summary>
    [Theory]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\"/>", "neither width and height nor a viewBox")]
    [InlineData("<svg width=\"10mm\" height=\"10mm\"/>", "is not in pixels")]
    [InlineData("<html/>", "its root element is not <svg>")]
    [InlineData("<svg width=\"10\" height=\"10\"", "malformed SVG")]
    [InlineData("<svg width=\"0\" height=\"10\"/>", "is not positive")]
    public void BadSvgFilesAreReported(string svg, string error)
    {
        var root = Fixtures.Copy("good");
        File.WriteAllText(Path.Combine(root, "sprites", "odd.svg"), svg);

        // Two levels of message: the error list holds the exact cause, while the failure text only
        // says that the asset could not be read.
        Assert.Null(Read(root, new SpriteReader(), "sprites/odd.svg", out var errors, out var failure));
        Assert.Contains(error, Assert.Single(errors).Message);
        Assert.Contains("could not be read", failure);
    }

    /// <summary>
    /// The file name's ending picks the reader, and the cases cover both misspelt names inside a
    /// file and links to assets that are not there.
    /// </summary>
    [Theory]
    [InlineData("animations/x.clip.json", "{ \"floats\": { \"\": { \"AllTypes.label\": {\"preset\": \"linear\"} } } }", "AllTypes has no number member 'label'")]
    [InlineData("animations/x.clip.json", "{ \"floats\": { \"\": { \"Nobody.x\": {\"preset\": \"linear\"} } } }", "unknown component 'Nobody'")]
    [InlineData("animations/x.clip.json", "{ \"events\": [ { \"time\": 1, \"method\": \"A\", \"int\": 1.5 } ] }", "'int' does not fit a number")]
    [InlineData("animations/x.clip.json", "{ \"sprites\": { \"a\": [ [0, \"sprites/none.svg\"] ] } }", "sprite 'sprites/none.svg' does not exist")]
    [InlineData("animations/x.clip.json", "{ \"rotation\": { \"\": { \"w\": {\"preset\": \"linear\"} } } }", "unknown axis 'w'")]
    [InlineData("animations/x.controller.json", "{ \"states\": [ { \"name\": \"a\", \"transitions\": [ { \"to\": \"b\", \"exitTime\": 1 } ] } ] }", "leads to a state that does not exist")]
    [InlineData("animations/x.controller.json", "{ \"parameters\": [ { \"name\": \"p\", \"type\": \"vector\" } ], \"states\": [ { \"name\": \"a\" } ] }", "unknown parameter type 'vector'")]
    [InlineData("animations/x.controller.json", "{ \"states\": [ { \"name\": \"a\", \"clip\": \"animations/none.clip.json\" } ] }", "animation 'animations/none.clip.json' does not exist")]
    [InlineData("audio/x.mixer.json", "{ \"exposed\": { \"vol\": \"Sfx\" } }", "the mixer has no group 'Sfx'")]
    [InlineData("audio/x.mixer.json", "{ \"groups\": [ { \"name\": \"A\", \"volume\": 100 } ] }", "a volume is a number of decibels")]
    [InlineData("audio/x.mixer.json", "{ \"snapshots\": [ { \"name\": \"S\", \"volumes\": { \"Nope\": 0 } } ] }", "the mixer has no group 'Nope'")]
    public void ClipControllerAndMixerFilesAreCheckedStrictly(string path, string json, string error)
    {
        var root = Fixtures.Copy("good");
        File.WriteAllText(Path.Combine(root, path), json);
        var cache = new AssetCache(root);
        // Whatever is neither a clip nor a controller is taken as a mixer, so a case for a new
        // kind of file needs its own branch here.
        var kind = path.EndsWith(".clip.json", StringComparison.Ordinal) ? "animation" : path.EndsWith(".controller.json", StringComparison.Ordinal) ? "controller" : "mixer";

        // The registry lets the clip reader look up names such as AllTypes.label among the
        // component types. The returned asset is ignored, as only the errors matter here.
        cache.Get(cache.ReaderForKind(kind)!, path, out var errors, out _, Fixtures.Registry());

        // One and the same error must carry the text, a file and a line. Further errors are
        // allowed, unlike in the SVG test.
        Assert.Contains(errors, e => e.Message.Contains(error) && e.File.Length > 0 && e.Line >= 1);
    }

    [Fact]
    public void AClipFileBuildsItsTracks()
    {
        var cache = new AssetCache(Fixtures.Good);
        var clip = (GutRush.Engine.Animation.AnimationClip)cache.Get(cache.ReaderForKind("animation")!, "animations/hero/walk.clip.json", out var errors, out _, Fixtures.Registry())!;

        Assert.Empty(errors);
        Assert.Equal("walk", clip.Name);
        // The last key holds no sprite; null is a legal value of a sprite key, so readers of Keys
        // must allow for it.
        Assert.Equal(new[] { "hero", "panel", null }, clip.SpriteTracks[0].Keys.Select(k => k.Value?.Name));
        Assert.Equal("Тело", clip.TransformTracks.Single(t => t.Property == GutRush.Engine.Animation.TransformProperty.Position).Path);
        // A transform track has a curve per axis, and an axis may have none, hence the
        // null-forgiving mark on Y.
        Assert.Equal(0.1f, clip.TransformTracks[0].Y!.Evaluate(0.5f), 4);
        Assert.Equal("AllTypes.speed", clip.FloatTracks[0].Member);
        // An event without an argument gives null, and text comes through unchanged, Cyrillic
        // included.
        Assert.Equal(new object?[] { null, "ой" }, clip.Events.Select(e => e.Argument));
    }

    /// <summary>
    /// The stereo case guards the division by the channel count: taken as mono, its data would last
    /// 0.5 s and not 0.25.
    /// </summary>
    [Theory]
    [InlineData(1, 44100, 1.0)]
    [InlineData(2, 22050, 0.25)]
    public void AWavClipsLengthComesFromItsHeader(int channels, int rate, double seconds)
    {
        using var s = new MemoryStream(Fixtures.Wav(channels, rate, seconds));

        Assert.True(AudioClipReader.ReadWav(s, out var length, out var ch, out var r, out _));
        Assert.Equal(seconds, length, 4);
        Assert.Equal((channels, rate), (ch, r));
    }

    [Fact]
    public void ACutShortWavCountsOnlyTheSamplesItHolds()
    {
        var full = Fixtures.Wav(1, 1000, 1.0);
        // The header still describes a full second. At 1000 Hz, mono, 2 bytes a sample, the 500
        // missing bytes are 250 samples, so 0.75 s is left: the length follows the data present,
        // not the size stated.
        using var s = new MemoryStream(full[..^500]);

        Assert.True(AudioClipReader.ReadWav(s, out var length, out _, out _, out _));
        Assert.Equal(0.75, length, 4);
    }

    /// <summary>
    /// The first case has nothing to read at all; the second has a valid opening but ends before
    /// any chunk. Both return false with a message and do not throw.
    /// </summary>
    [Theory]
    [InlineData(new byte[0], "no RIFF/WAVE header")]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 4, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' }, "no data chunk")]
    public void BrokenWavFilesAreReported(byte[] bytes, string error)
    {
        using var s = new MemoryStream(bytes);

        Assert.False(AudioClipReader.ReadWav(s, out _, out _, out _, out var message));
        Assert.Contains(error, message);
    }

    [Fact]
    public void AnOggClipsLengthComesFromItsLastPage()
    {
        // 120000 samples at 48000 per second are 2.5 s. The count is per channel, so the two
        // channels do not halve it.
        using var s = new MemoryStream(Fixtures.Ogg(48000, 120000));

        Assert.True(AudioClipReader.ReadOgg(s, out var length, out var channels, out var rate, out _));
        Assert.Equal(2.5, length, 4);
        Assert.Equal((2, 48000), (channels, rate));
    }

    [Fact]
    public void AFontMustBeAFont()
    {
        var root = Fixtures.Copy("good");
        // The extension is right and only the content is wrong, so the reader has to look at the
        // bytes.
        File.WriteAllText(Path.Combine(root, "fonts", "Fake.ttf"), "not a font");

        Assert.IsType<FontAsset>(Read(root, new FontReader(), "fonts/Face.ttf", out _, out _));
        Assert.Null(Read(root, new FontReader(), "fonts/Fake.ttf", out var errors, out _));
        Assert.Contains("not a TrueType or OpenType font", Assert.Single(errors).Message);
    }

    [Fact]
    public void TheCacheKeepsAnAssetUntilItsFilesChange()
    {
        var root = Fixtures.Copy("good");
        var cache = new AssetCache(root);
        var reader = new SpriteReader();
        var first = cache.Get(reader, "sprites/hero.svg", out _, out _);

        Assert.Same(first, cache.Get(reader, "sprites/hero.svg", out _, out _));

        // A new sidecar beside the sprite counts as a change.
        File.WriteAllText(Path.Combine(root, "sprites", "hero.sprite.json"), """{ "pivot": [0.5, 0] }""");
        // No call tells the cache about the change: the same Get notices the new sidecar, although
        // the SVG itself was not touched.
        var second = (Sprite)cache.Get(reader, "sprites/hero.svg", out _, out _)!;
        Assert.NotSame(first, second);
        Assert.Equal(new Vector2(0.5f, 0f), second.Pivot);
    }

    [Fact]
    public void AnAssetIsTheSameObjectAcrossLoadsOfOneFolder()
    {
        var root = Fixtures.Copy("good");
        var loader = Fixtures.Loader(root);

        var a = loader.LoadScene("Types").Roots[0].GetComponent<AllTypes>()!;
        // Both loads go through one loader. The scene's objects and components are built anew,
        // while the assets they point to are shared, so changing an asset would show in both
        // scenes.
        var b = loader.LoadScene("Types").Roots[0].GetComponent<AllTypes>()!;

        Assert.Same(a.sprite, b.sprite);
        Assert.Same(a.clip, b.clip);
        Assert.NotSame(a, b);
    }

    /// <summary>
    /// "." segments are dropped, but ".." is refused even where the result would stay inside, as in
    /// "sprites/../hero.svg". Empty segments, backslashes, drive letters and "~" are refused as
    /// well.
    /// </summary>
    [Theory]
    [InlineData("sprites/ui/panel.svg", "sprites/ui/panel.svg")]
    [InlineData("./sprites/./hero.svg", "sprites/hero.svg")]
    [InlineData("sprites/../hero.svg", null)]
    [InlineData("..", null)]
    [InlineData("/abs.svg", null)]
    [InlineData("C:/x.svg", null)]
    [InlineData("~/x.svg", null)]
    [InlineData("sprites\\hero.svg", null)]
    [InlineData("sprites//hero.svg", null)]
    [InlineData("", null)]
    [InlineData("спрайты/дверь.svg", "спрайты/дверь.svg")]
    public void PathsStayInsideTheContentFolder(string raw, string? normalized)
    {
        bool ok = ContentPaths.TryNormalize(raw, out var result, out var error);

        Assert.Equal(normalized != null, ok);
        // Either a normalized path or a non-empty reason comes back, so a caller can always show
        // why a path was turned down.
        if (ok) Assert.Equal(normalized, result);
        else Assert.NotEmpty(error);
    }

    [Fact]
    public void ASymlinkOrOddPathCannotLeadOutOfTheFolder()
    {
        // ToFullPath answers null for a path that climbs out of the folder, so callers must check
        // for it before opening a file.
        Assert.Null(ContentPaths.ToFullPath("/tmp/content", "../etc/passwd"));
        Assert.Equal(Path.GetFullPath("/tmp/content/a/b.svg"), ContentPaths.ToFullPath("/tmp/content", "a/b.svg"));
    }

    [Fact]
    public void AnAudioClipFromTheFolderKeepsItsPathForTheHost()
    {
        var clip = (AudioClip)Read(Fixtures.Copy("good"), new AudioClipReader(), "audio/beep.wav", out _, out _)!;

        Assert.Equal("audio/beep.wav", clip.Path);
        // A clip read from a file carries its length and path but no decoded samples.
        Assert.Null(clip.Samples);
    }
}
