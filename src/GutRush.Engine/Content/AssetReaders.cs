using System.Globalization;
using System.Linq;
using System.Numerics;
using System.Xml;
using GutRush.Engine.Audio;
using GutRush.Engine.Rendering;
using GutRush.Engine.Services;

namespace GutRush.Engine.Content;

/// <summary>The readers every content folder has.</summary>
public static class AssetReaders
{
    /// <summary>
    /// Makes new readers and a new list on every call. Lookup by kind takes the first match, so
    /// kinds within the list must differ; AssetCache.AddReader inserts at the front, which lets an
    /// added reader take precedence over one of these.
    /// </summary>
    public static List<IAssetReader> BuiltIn() => new()
    {
        new SpriteReader(),
        new AudioClipReader(),
        new FontReader(),
        new ClipReader(),
        new ControllerReader(),
        new MixerReader(),
        new TextAssetReader(),
    };
}

/// <summary>
/// An SVG sprite: its size from the root's width and height (or its viewBox), and pivot,
/// 9-slice border and pixels per unit from an optional "name.sprite.json" beside it.
/// </summary>
public sealed class SpriteReader : IAssetReader
{
    public string Kind => "sprite";
    public Type AssetType => typeof(Sprite);
    /// <summary>
    /// Read cuts four characters off the path to find the sidecar, so an ending of another length
    /// could not simply be added here.
    /// </summary>
    public IReadOnlyList<string> Extensions { get; } = new[] { ".svg" };

    /// <summary>
    /// The size is essential, and without it there is no sprite. Sidecar problems are milder: they
    /// are recorded, the setting concerned keeps its default, and the sprite is still returned.
    /// </summary>
    public object? Read(AssetReadContext ctx)
    {
        if (!TryReadSize(ctx, out float width, out float height)) return null;
        // "sprites/ui/panel.svg" becomes "sprites/ui/panel.sprite.json". The cache has already
        // checked the ending, so the four characters cut are the extension.
        var sidecarPath = ctx.Path[..^4] + ".sprite.json";
        var sidecarFull = ctx.FullPath[..^4] + ".sprite.json";
        // Registered before looking whether the file exists. The cache stamps a missing file as
        // well, so adding a sidecar later makes the cached sprite stale and it is read again.
        ctx.DependsOn(sidecarFull);
        Vector2? pivot = null;
        Vector4? border = null;
        float ppu = 100f;
        // Anything at the sidecar's name counts: a folder or a link out of the content is an error, not "no sidecar".
        if (SafeFile.Kind(sidecarFull) != FileKind.Missing || new FileInfo(sidecarFull).LinkTarget != null)
        {
            var root = ContentPaths.ToFullPath(ctx.Cache.ContentRoot, sidecarPath) == null
                ? Outside(ctx, sidecarPath)
                : ctx.ReadJson(sidecarPath, sidecarFull);
            // Null means the sidecar could not be used and the error is recorded; the defaults
            // above then stand.
            if (root != null) ReadSidecar(ctx, root, width, height, ref pivot, ref border, ref ppu);
        }
        return new Sprite(ctx.Path, width, height, ppu, pivot, border);
    }

    /// <summary>
    /// Returns null so that it fits in the conditional beside ReadJson and the caller skips the
    /// sidecar.
    /// </summary>
    private static JsonValue? Outside(AssetReadContext ctx, string sidecarPath)
    {
        // Built by hand because ctx.Error(string) would put the SVG's path on the error instead of
        // the sidecar's.
        ctx.Errors.Add(new ContentError(sidecarPath, 1, 1, "$", $"'{sidecarPath}' lies outside the content folder"));
        return null;
    }

    /// <summary>
    /// The ref values come in holding the defaults and are overwritten only by settings that pass,
    /// so one bad setting does not affect the others.
    /// </summary>
    private static void ReadSidecar(AssetReadContext ctx, JsonValue root, float width, float height, ref Vector2? pivot, ref Vector4? border, ref float ppu)
    {
        if (root.Kind != JsonKind.Object) { ctx.Error(root, "a sprite sidecar is an object: { \"pivot\": [x, y], \"border\": [l, b, r, t], \"pixelsPerUnit\": 100 }"); return; }
        foreach (var m in root.Items)
        {
            switch (m.Key)
            {
                case "pivot":
                    if (Numbers(ctx, m, 2) is { } p) pivot = new Vector2(p[0], p[1]);
                    break;
                case "border":
                    if (Numbers(ctx, m, 4) is { } b)
                    {
                        // The order is left, bottom, right, top, hence 0 pairs with 2 across and 1
                        // with 3 down. Borders may meet but not overlap: on a 64 px wide sprite,
                        // 40 and 24 add up to 64 and pass, while 40 and 25 give 65 and fail.
                        if (b.Any(x => x < 0)) ctx.Error(m, "borders cannot be negative");
                        else if (b[0] + b[2] > width || b[1] + b[3] > height) ctx.Error(m, $"the borders are wider than the sprite ({width} x {height} px)");
                        else border = new Vector4(b[0], b[1], b[2], b[3]);
                    }
                    break;
                case "pixelsPerUnit":
                    if (!m.IsFloat || m.Number <= 0) ctx.Error(m, "pixelsPerUnit is a number above 0");
                    else ppu = (float)m.Number;
                    break;
                default:
                    ctx.Errors.Add(ContentError.AtKey(m, $"unknown sprite setting '{m.Key}' (a sidecar has pivot, border, pixelsPerUnit)"));
                    break;
            }
        }
    }

    /// <summary>
    /// Returns null after reporting the error itself, so callers just skip the setting. The length
    /// must match exactly.
    /// </summary>
    private static float[]? Numbers(AssetReadContext ctx, JsonValue v, int count)
    {
        if (v.Kind != JsonKind.Array || v.Count != count || v.Items.Any(i => !i.IsFloat))
        {
            ctx.Error(v, $"expected an array of {count} numbers");
            return null;
        }
        return v.Items.Select(i => (float)i.Number).ToArray();
    }

    /// <summary>
    /// Looks at the root element alone, so the drawing inside is not checked here. When this
    /// returns false an error has been recorded.
    /// </summary>
    private static bool TryReadSize(AssetReadContext ctx, out float width, out float height)
    {
        width = height = 0;
        // Ignoring the DTD lets an SVG with a DOCTYPE line through, where the default setting
        // would throw. Without a resolver, no external resources are fetched.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null, IgnoreComments = true, IgnoreWhitespace = true };
        try
        {
            using var stream = ctx.OpenRead();
            using var xml = XmlReader.Create(stream, settings);
            if (xml.MoveToContent() != XmlNodeType.Element || xml.LocalName != "svg")
            {
                ctx.Error("the file is not an SVG: its root element is not <svg>");
                return false;
            }
            // TryLength has three outcomes: a number, nothing usable (absent or a percentage), or
            // text in another unit. The second falls back to the viewBox; the third stops the
            // read, as guessing a size would be wrong.
            bool hasW = TryLength(xml.GetAttribute("width"), out width, out var wBad);
            bool hasH = TryLength(xml.GetAttribute("height"), out height, out var hBad);
            if (wBad != null || hBad != null)
            {
                ctx.Error($"the <svg> size '{wBad ?? hBad}' is not in pixels; write width and height as plain numbers");
                return false;
            }
            if (!hasW || !hasH)
            {
                // A viewBox holds min-x, min-y, width and height, so the last two are used. Only a
                // missing side is filled in: width="48" without a height and viewBox="0 0 24 16"
                // gives 48 x 16.
                var box = xml.GetAttribute("viewBox")?.Split(new[] { ' ', ',', '\t', '\n', '\r' }, StringSplitOptions.RemoveEmptyEntries);
                if (box is { Length: 4 } &&
                    float.TryParse(box[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var bw) &&
                    float.TryParse(box[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var bh))
                {
                    if (!hasW) width = bw;
                    if (!hasH) height = bh;
                }
                else
                {
                    ctx.Error("the <svg> root has neither width and height nor a viewBox");
                    return false;
                }
            }
            // Written as a negated test so that NaN, which fails every comparison, is rejected
            // too. float.TryParse accepts "NaN" and "Infinity", so both can reach this point.
            if (!(width > 0 && height > 0 && float.IsFinite(width) && float.IsFinite(height)))
            {
                ctx.Error($"the sprite's size {width} x {height} is not positive");
                return false;
            }
            return true;
        }
        catch (XmlException e)
        {
            // The exception may carry 0 when it has no position, while error positions here start
            // at 1.
            ctx.Errors.Add(new ContentError(ctx.Path, Math.Max(1, e.LineNumber), Math.Max(1, e.LinePosition), "$", $"malformed SVG: {e.Message}"));
            return false;
        }
    }

    /// <summary>
    /// "32" and "32px" give 32; "100%" gives false with bad left null, as it states no size of its
    /// own; "2em" gives false with bad set to the text for the error message.
    /// </summary>
    private static bool TryLength(string? text, out float value, out string? bad)
    {
        value = 0;
        bad = null;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var t = text.Trim();
        if (t.EndsWith('%')) return false;
        if (t.EndsWith("px", StringComparison.Ordinal)) t = t[..^2];
        if (float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out value)) return true;
        bad = text;
        return false;
    }
}

/// <summary>A sound file under content/audio: WAV (length from the header) or Ogg (from the last page).</summary>
public sealed class AudioClipReader : IAssetReader
{
    public string Kind => "clip";
    public Type AssetType => typeof(AudioClip);
    public IReadOnlyList<string> Extensions { get; } = new[] { ".wav", ".ogg" };

    public object? Read(AssetReadContext ctx)
    {
        var name = Path.GetFileNameWithoutExtension(ctx.Path);
        using var stream = ctx.OpenRead();
        // The cache lets only .wav and .ogg through, so whatever is not .wav is read as Ogg. Both
        // methods then check the content's own signature.
        bool ok = ctx.Path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)
            ? ReadWav(stream, out float length, out int channels, out int rate, out string error)
            : ReadOgg(stream, out length, out channels, out rate, out error);
        if (!ok)
        {
            ctx.Error(error);
            return null;
        }
        return new AudioClip(name, length, ctx.Path, null, channels, rate);
    }

    /// <summary>
    /// Walks the chunks until it finds the samples and works out the length from their size,
    /// without reading them. The stream must be seekable and stand at its start.
    /// </summary>
    public static bool ReadWav(Stream s, out float length, out int channels, out int rate, out string error)
    {
        length = 0; channels = 0; rate = 0; error = "";
        var head = new byte[12];
        if (!ReadExactly(s, head) || !Tag(head, 0, "RIFF") || !Tag(head, 8, "WAVE")) { error = "not a WAV file (no RIFF/WAVE header)"; return false; }
        int blockAlign = 0;
        var chunk = new byte[8];
        while (ReadExactly(s, chunk))
        {
            // Held as a long so that the sums with padding and position below cannot overflow for
            // sizes near 4 GB.
            long size = BitConverter.ToUInt32(chunk, 4);
            if (Tag(chunk, 0, "fmt "))
            {
                // The first 16 bytes hold all that is needed; longer format chunks carry extras
                // that are skipped below.
                if (size < 16) { error = "the WAV format chunk is too short"; return false; }
                var fmt = new byte[16];
                if (!ReadExactly(s, fmt)) break;
                channels = BitConverter.ToUInt16(fmt, 2);
                rate = (int)BitConverter.ToUInt32(fmt, 4);
                blockAlign = BitConverter.ToUInt16(fmt, 12);
                // Chunks are padded to an even length. An 18-byte format chunk skips 2 more bytes;
                // one of 17 skips 1 plus 1 of padding. Without this the next chunk header would be
                // read from the wrong place.
                s.Seek(size - 16 + (size & 1), SeekOrigin.Current);
            }
            else if (Tag(chunk, 0, "data"))
            {
                // All three are still 0 if no format chunk came first, and blockAlign and rate are
                // divisors below.
                if (blockAlign == 0 || rate == 0 || channels == 0) { error = "the WAV data comes before a valid format chunk"; return false; }
                // A streamed file may claim more than it holds; trust what is there.
                long available = s.Length - s.Position;
                long bytes = Math.Min(size, available);
                // The first division is in whole numbers and drops an incomplete last frame:
                // 176403 bytes at 4 per frame are 44100 frames, which at 44100 Hz is 1 second.
                length = (float)(bytes / blockAlign / (double)rate);
                return true;
            }
            else
            {
                // A chunk that claims to run past the end cannot be followed by another, so the
                // search ends in the error below.
                if (s.Position + size > s.Length) break;
                s.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }
        error = "the WAV file has no data chunk";
        return false;
    }

    /// <summary>
    /// Takes channels and rate from the first page and the length from the last, leaving out
    /// everything between. The stream must be seekable and stand at its start.
    /// </summary>
    public static bool ReadOgg(Stream s, out float length, out int channels, out int rate, out string error)
    {
        length = 0; channels = 0; rate = 0; error = "";
        var page = new byte[27];
        if (!ReadExactly(s, page) || !Tag(page, 0, "OggS")) { error = "not an Ogg file (no OggS page)"; return false; }
        // Identifies the logical stream, so that the search at the end can pass over pages
        // belonging to others in the same file.
        uint serial = BitConverter.ToUInt32(page, 14);
        int segments = page[26];
        var table = new byte[segments];
        if (!ReadExactly(s, table)) { error = "the first Ogg page is cut short"; return false; }
        // The segment table's bytes add up to the size of the page's body. The fields used below
        // end within 16 bytes, so 64 is ample, and a shorter body is read only as far as it goes.
        var packet = new byte[Math.Min(64, table.Sum(b => b))];
        if (!ReadExactly(s, packet)) { error = "the first Ogg page is cut short"; return false; }
        long preSkip = 0;
        if (packet.Length >= 16 && packet[0] == 1 && Tag(packet, 1, "vorbis"))
        {
            channels = packet[11];
            rate = (int)BitConverter.ToUInt32(packet, 12);
        }
        else if (packet.Length >= 16 && Tag(packet, 0, "OpusHead"))
        {
            channels = packet[9];
            // The number of samples an Opus decoder discards at the start. They are counted in the
            // page positions, so they are taken off the length later.
            preSkip = BitConverter.ToUInt16(packet, 10);
            rate = 48000; // Opus positions always count 48 kHz samples.
        }
        else { error = "the Ogg file holds neither Vorbis nor Opus"; return false; }
        // The rate can also be negative here, when the unsigned value in the file does not fit an
        // int.
        if (rate <= 0 || channels <= 0) { error = "the Ogg header gives no sample rate or channels"; return false; }

        // The last page of the stream carries the total sample count.
        int tail = (int)Math.Min(s.Length, 65536 + 27);
        // A page is at most 27 + 255 + 255 * 255 = 65307 bytes, so these 65563 bytes cover the
        // last page whole. A smaller file is read completely.
        var buf = new byte[tail];
        s.Seek(s.Length - tail, SeekOrigin.Begin);
        if (!ReadExactly(s, buf)) { error = "the Ogg file cannot be read to its end"; return false; }
        // Searches backwards from the last place a page header fits, so the first match is the
        // latest page. Pages of other streams are passed over, as are negative positions, which
        // mark a page on which no packet ends.
        for (int i = tail - 27; i >= 0; i--)
        {
            if (!Tag(buf, i, "OggS") || BitConverter.ToUInt32(buf, i + 14) != serial) continue;
            long granule = BitConverter.ToInt64(buf, i + 6);
            if (granule < 0) continue;
            // An Opus stream ending at 96312 with a pre-skip of 312 has 96000 samples, or 2
            // seconds at 48 kHz. The lower bound keeps a stream shorter than its pre-skip at 0.
            length = (float)(Math.Max(0, granule - preSkip) / (double)rate);
            return true;
        }
        error = "the Ogg file has no final page with a sample position";
        return false;
    }

    private static bool Tag(byte[] b, int at, string tag)
    {
        // A tag that would run past the end counts as no match, so callers need not check the
        // length first.
        if (at + tag.Length > b.Length) return false;
        for (int i = 0; i < tag.Length; i++)
            if (b[at + i] != tag[i]) return false;
        return true;
    }

    /// <summary>
    /// Turns a short read into false so that a truncated file gets the caller's own message. Other
    /// exceptions pass through. An empty buffer succeeds, which happens with an Ogg page of no
    /// segments.
    /// </summary>
    private static bool ReadExactly(Stream s, byte[] buffer)
    {
        try
        {
            s.ReadExactly(buffer);
            return true;
        }
        catch (EndOfStreamException)
        {
            return false;
        }
    }
}

/// <summary>A TrueType or OpenType font (or collection) under content/fonts.</summary>
public sealed class FontReader : IAssetReader
{
    public string Kind => "font";
    public Type AssetType => typeof(FontAsset);
    public IReadOnlyList<string> Extensions { get; } = new[] { ".ttf", ".otf", ".ttc" };

    /// <summary>
    /// Checks the signature alone; a file that is damaged further in still yields a FontAsset.
    /// Files under four bytes are turned away as empty.
    /// </summary>
    public object? Read(AssetReadContext ctx)
    {
        var magic = new byte[4];
        using (var s = ctx.OpenRead())
            if (s.Read(magic, 0, 4) != 4) { ctx.Error("the font file is empty"); return null; }
        // Font files store numbers with the high byte first, so the tag is put together by hand:
        // the bytes of "OTTO" give 0x4F54544F on any machine.
        uint tag = (uint)(magic[0] << 24 | magic[1] << 16 | magic[2] << 8 | magic[3]);
        if (tag is not (0x00010000 or 0x4F54544F /* OTTO */ or 0x74727565 /* true */ or 0x74746366 /* ttcf */))
        {
            ctx.Error("not a TrueType or OpenType font");
            return null;
        }
        return new FontAsset(ctx.Path);
    }
}
