using System.Numerics;
using System.Text;
using GutRush.Engine.Services;
using Raylib_cs;

namespace GutRush.Desktop.Host;

/// <summary>
/// The game's text: a Latin and Cyrillic face and a Chinese, Japanese and Korean face, chosen per
/// codepoint. Glyphs are baked on first use, a small atlas per batch (translations arrive while the game
/// runs), and batches are merged once there are many.
/// </summary>
public sealed unsafe class FontSet : IDisposable
{
    public const string LatinFontFile = "DejaVuSans.ttf";
    public const string CjkFontFile = "wqy-microhei.ttc";

    private const int MaxAtlasesPerFace = 6;
    private const int MaxGlyphsPerAtlas = 1024;
    private const int Missing = -1;
    private const int Pending = -2;

    private readonly TrueTypeFace[] faces;
    private readonly List<Atlas?> atlases = [];
    // Codepoint → (atlas + 1) << 16 | glyph index; 0 = not baked yet, Missing = in no face.
    private readonly int[] bmpGlyphs = new int[0x10000];
    private readonly Dictionary<int, int> otherGlyphs = [];
    private readonly List<int>[] pending;
    private readonly List<int>[] baked;
    private readonly List<int> mergeBuffer = [];
    private int fallbackGlyph;

    public FontSet(IReadOnlyList<TrueTypeFace> faces, int baseSize = 64)
    {
        if (faces.Count == 0)
        {
            throw new ArgumentException("a font set needs a face", nameof(faces));
        }

        this.faces = [.. faces];
        BaseSize = baseSize;
        pending = new List<int>[faces.Count];
        baked = new List<int>[faces.Count];
        for (int i = 0; i < faces.Count; i++)
        {
            pending[i] = [];
            baked[i] = [];
        }

        EnsureGlyphs(CommonLatinAndCyrillic());
        fallbackGlyph = Get('?');
    }

    /// <summary>Pixel size the glyphs are baked at; drawing scales from it.</summary>
    public int BaseSize { get; }

    /// <summary>Distance between baselines, as a share of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    public int AtlasCount
    {
        get
        {
            int n = 0;
            foreach (var a in atlases)
            {
                n += a == null ? 0 : 1;
            }

            return n;
        }
    }

    /// <summary>Pixel bytes of the glyph atlases built so far (grey and alpha: two bytes a texel).</summary>
    public long AtlasBytes
    {
        get
        {
            long n = 0;
            foreach (var a in atlases)
            {
                n += a == null ? 0 : 2L * a.Font.Texture.Width * a.Font.Texture.Height;
            }

            return n;
        }
    }

    /// <summary>Loads the shipped fonts from content/fonts (or <paramref name="fontsFolder"/>).</summary>
    public static FontSet LoadDefault(string? fontsFolder = null, int baseSize = 64)
    {
        fontsFolder ??= Path.Combine(ContentLocator.FindContentRoot(), "fonts");
        TrueTypeFace[]? faces = null;
        lock (AheadGate)
        {
            // Taken once, and only when the worker is done: the start never waits for it.
            if (aheadFolder == fontsFolder)
            {
                faces = aheadFaces;
                aheadFolder = null;
                aheadFaces = null;
            }
        }

        return new FontSet(faces ?? ReadDefaultFaces(fontsFolder), baseSize);
    }

    private static readonly object AheadGate = new();
    private static string? aheadFolder;
    private static TrueTypeFace[]? aheadFaces;

    /// <summary>
    /// Starts reading the shipped faces of <paramref name="fontsFolder"/> on a worker, so the window opens
    /// meanwhile (the CJK collection is a few MiB). <see cref="LoadDefault"/> takes them when the worker is
    /// done; before that, or when the worker failed, it reads them itself and reports what it finds.
    /// </summary>
    public static void ReadAhead(string fontsFolder)
    {
        lock (AheadGate)
        {
            aheadFolder = fontsFolder;
            aheadFaces = null;
        }

        var worker = new Thread(() =>
        {
            TrueTypeFace[]? faces = null;
            try
            {
                faces = ReadDefaultFaces(fontsFolder);
            }
            catch (Exception)
            {
                // The read on the spot meets it again and reports it there.
            }

            lock (AheadGate)
            {
                if (aheadFolder == fontsFolder)
                {
                    aheadFaces = faces;
                }
            }
        })
        {
            IsBackground = true,
            Name = "fonts ahead",
        };
        worker.Start();
    }

    private static TrueTypeFace[] ReadDefaultFaces(string fontsFolder) =>
        [ReadFace(Path.Combine(fontsFolder, LatinFontFile)), ReadFace(Path.Combine(fontsFolder, CjkFontFile))];

    /// <summary>The largest font file read (the CJK collection is a few MiB).</summary>
    public const long MaxFontBytes = 64L * 1024 * 1024;

    public static TrueTypeFace ReadFace(string path, int faceIndex = 0)
    {
        // A regular file only: a FIFO or a device in the fonts folder would stop the start for ever.
        if (!SafeFile.TryReadBytes(path, MaxFontBytes, out var bytes, out var why))
        {
            throw new HostException(ExitCodes.ContentError, $"{path}: cannot read font (it {why})");
        }

        try
        {
            return TrueTypeFace.FromBytes(bytes, faceIndex);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException)
        {
            throw new HostException(ExitCodes.ContentError, $"{path}: cannot read font ({e.Message})", e);
        }
    }

    /// <summary>True when some face has a real glyph for the codepoint (not a box or a question mark).</summary>
    public bool Covers(int codepoint)
    {
        foreach (var face in faces)
        {
            if (face.HasGlyph(codepoint))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Bakes the glyphs of <paramref name="text"/> that are not baked yet; cheap when there are none.</summary>
    public void EnsureGlyphs(ReadOnlySpan<char> text)
    {
        bool any = false;
        for (int i = 0; i < text.Length;)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp < 32 || Get(cp) != 0)
            {
                continue;
            }

            int face = FaceFor(cp);
            if (face < 0)
            {
                Set(cp, Missing);
                continue;
            }

            Set(cp, Pending);
            pending[face].Add(cp);
            any = true;
        }

        if (any)
        {
            BakePending();
        }
    }

    public void EnsureGlyphs(string text) => EnsureGlyphs(text.AsSpan());

    /// <summary>Draws <paramref name="text"/> with its top left at <paramref name="position"/>; '\n' starts a new line.</summary>
    public void DrawText(ReadOnlySpan<char> text, Vector2 position, float size, Color color)
    {
        float scale = size / BaseSize;
        float x = position.X, y = position.Y;
        float baseline = faces[0].AscentRatio * size;
        for (int i = 0; i < text.Length;)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n')
            {
                x = position.X;
                y += size * LineSpacing;
                continue;
            }

            if (!Resolve(cp, text, out var atlas, out int glyph))
            {
                continue;
            }

            var info = atlas.Font.Glyphs[glyph];
            var rec = atlas.Font.Recs[glyph];
            if (cp != ' ' && rec.Width > 0)
            {
                float pad = atlas.Font.GlyphPadding;
                // Faces differ in ascent: line their baselines up with the first face's.
                float top = y + baseline - (atlas.AscentRatio * size);
                var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + (2 * pad), rec.Height + (2 * pad));
                var dst = new Rectangle(x + ((info.OffsetX - pad) * scale), top + ((info.OffsetY - pad) * scale), src.Width * scale, src.Height * scale);
                Raylib.DrawTexturePro(atlas.Font.Texture, src, dst, Vector2.Zero, 0f, color);
                if (Presentation.Quads.Recorder is { } recorder)
                {
                    Record(recorder, atlas.Font.Texture, src, dst, color);
                }
            }

            x += Advance(cp, info, rec) * scale;
        }
    }

    public void DrawText(string text, Vector2 position, float size, Color color) => DrawText(text.AsSpan(), position, size, color);

    private static void Record(List<Presentation.RecordedQuad> recorder, Texture2D texture, Rectangle src, Rectangle dst, Color color)
    {
        float w = Math.Max(1, texture.Width), h = Math.Max(1, texture.Height);
        float u0 = src.X / w, v0 = src.Y / h, u1 = (src.X + src.Width) / w, v1 = (src.Y + src.Height) / h;
        recorder.Add(new Presentation.RecordedQuad(
            texture.Id,
            new Vector2(dst.X, dst.Y), new Vector2(dst.X + dst.Width, dst.Y), new Vector2(dst.X + dst.Width, dst.Y + dst.Height), new Vector2(dst.X, dst.Y + dst.Height),
            new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u1, v1), new Vector2(u0, v1),
            color));
    }

    /// <summary>Width of the widest line and height from the first line's top to the last line's bottom.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        if (text.IsEmpty)
        {
            return Vector2.Zero;
        }

        float scale = size / BaseSize;
        float line = 0, widest = 0;
        int lines = 1;
        for (int i = 0; i < text.Length;)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0;
                lines++;
                continue;
            }

            if (Resolve(cp, text, out var atlas, out int glyph))
            {
                line += Advance(cp, atlas.Font.Glyphs[glyph], atlas.Font.Recs[glyph]) * scale;
            }
        }

        return new Vector2(MathF.Max(widest, line), size + ((lines - 1) * size * LineSpacing));
    }

    public Vector2 Measure(string text, float size) => Measure(text.AsSpan(), size);

    /// <summary>Distance from one baseline to the next at a font size.</summary>
    public float LineHeight(float size) => size * LineSpacing;

    public void Dispose()
    {
        foreach (var atlas in atlases)
        {
            if (atlas != null)
            {
                Raylib.UnloadFont(atlas.Font);
            }
        }

        atlases.Clear();
    }

    private static float Advance(int cp, GlyphInfo info, Rectangle rec) =>
        cp == '\t' ? 0 : info.AdvanceX != 0 ? info.AdvanceX : rec.Width;

    private bool Resolve(int cp, ReadOnlySpan<char> text, out Atlas atlas, out int glyph)
    {
        int packed = cp < 32 ? Missing : Get(cp);
        if (packed == 0)
        {
            // Text that skipped EnsureGlyphs still draws; the bake happens once.
            EnsureGlyphs(text);
            packed = Get(cp);
        }

        if (packed < 0 || packed == 0)
        {
            packed = cp < 32 ? 0 : fallbackGlyph;
        }

        if (packed <= 0)
        {
            atlas = null!;
            glyph = 0;
            return false;
        }

        atlas = atlases[(packed >> 16) - 1]!;
        glyph = packed & 0xFFFF;
        return true;
    }

    private int FaceFor(int cp)
    {
        for (int f = 0; f < faces.Length; f++)
        {
            if (faces[f].HasGlyph(cp))
            {
                return f;
            }
        }

        return -1;
    }

    private void BakePending()
    {
        for (int f = 0; f < faces.Length; f++)
        {
            var list = pending[f];
            for (int start = 0; start < list.Count; start += MaxGlyphsPerAtlas)
            {
                int count = Math.Min(MaxGlyphsPerAtlas, list.Count - start);
                Bake(f, list.GetRange(start, count));
            }

            list.Clear();
            MergeIfMany(f);
        }
    }

    private void Bake(int face, List<int> codepoints)
    {
        int[] cps = [.. codepoints];
        var font = BakeAtlas(faces[face].Data, cps, face);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        atlases.Add(new Atlas(font, face, faces[face].AscentRatio));
        int atlasNumber = atlases.Count;
        for (int g = 0; g < font.GlyphCount; g++)
        {
            Set(font.Glyphs[g].Value, (atlasNumber << 16) | g);
        }

        baked[face].AddRange(codepoints);
    }

    // raylib's own atlas guesses its size from the font size and silently drops the glyphs that do not fit
    // (wide CJK glyphs overflow it at some counts, leaving rectangles of garbage), so the glyphs are
    // rendered by raylib and packed here, into rows of an atlas made tall enough for all of them.
    private Font BakeAtlas(byte[] ttf, int[] codepoints, int face)
    {
        const int Padding = 4;
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* cps = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, ttf.Length, BaseSize, cps, codepoints.Length, FontType.Default);
        }

        if (glyphs == null)
        {
            throw new HostException(ExitCodes.ContentError, $"font face {face} could not be baked");
        }

        int count = codepoints.Length;
        float area = 0;
        int widest = 0;
        for (int i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            widest = Math.Max(widest, image.Width);
            area += (image.Width + (2 * Padding)) * (float)(image.Height + (2 * Padding));
        }

        int width = 64;
        while (width < widest + (2 * Padding) || (float)width * width < area * 1.3f)
        {
            width *= 2;
        }

        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        int x = Padding, y = Padding, rowHeight = 0;
        for (int i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            if (x + image.Width + Padding > width)
            {
                x = Padding;
                y += rowHeight + (2 * Padding);
                rowHeight = 0;
            }

            recs[i] = new Rectangle(x, y, image.Width, image.Height);
            x += image.Width + (2 * Padding);
            rowHeight = Math.Max(rowHeight, image.Height);
        }

        int height = y + rowHeight + Padding;
        // White everywhere, the glyph in the alpha: tinted text then takes exactly the tint's colour.
        var pixels = new byte[width * height * 2];
        for (int p = 0; p < pixels.Length; p += 2)
        {
            pixels[p] = 255;
        }

        for (int i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            if (image.Data == null || image.Format != PixelFormat.UncompressedGrayscale)
            {
                continue;
            }

            var source = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height);
            int left = (int)recs[i].X, top = (int)recs[i].Y;
            for (int row = 0; row < image.Height; row++)
            {
                for (int col = 0; col < image.Width; col++)
                {
                    pixels[((((top + row) * width) + left + col) * 2) + 1] = source[(row * image.Width) + col];
                }
            }
        }

        Texture2D texture;
        fixed (byte* atlasPixels = pixels)
        {
            var atlas = new Image { Data = atlasPixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            texture = Raylib.LoadTextureFromImage(atlas);
        }

        return new Font { BaseSize = BaseSize, GlyphCount = count, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
    }

    // Many small atlases mean many texture switches per line of text; fold them into full ones.
    private void MergeIfMany(int face)
    {
        int count = 0;
        foreach (var a in atlases)
        {
            count += a != null && a.Face == face ? 1 : 0;
        }

        if (count <= MaxAtlasesPerFace)
        {
            return;
        }

        for (int i = 0; i < atlases.Count; i++)
        {
            if (atlases[i] is { } a && a.Face == face)
            {
                Raylib.UnloadFont(a.Font);
                atlases[i] = null;
            }
        }

        mergeBuffer.Clear();
        mergeBuffer.AddRange(baked[face]);
        baked[face].Clear();
        for (int start = 0; start < mergeBuffer.Count; start += MaxGlyphsPerAtlas)
        {
            Bake(face, mergeBuffer.GetRange(start, Math.Min(MaxGlyphsPerAtlas, mergeBuffer.Count - start)));
        }

        if (face == FaceFor('?'))
        {
            fallbackGlyph = Get('?');
        }
    }

    private int Get(int cp) =>
        cp < 0x10000 ? bmpGlyphs[cp] : otherGlyphs.GetValueOrDefault(cp);

    private void Set(int cp, int value)
    {
        if (cp < 0x10000)
        {
            bmpGlyphs[cp] = value;
        }
        else
        {
            otherGlyphs[cp] = value;
        }
    }

    private static int NextCodepoint(ReadOnlySpan<char> text, ref int i)
    {
        if (Rune.DecodeFromUtf16(text[i..], out var rune, out int used) != System.Buffers.OperationStatus.Done)
        {
            i++;
            return 0xFFFD;
        }

        i += used;
        return rune.Value;
    }

    private static string CommonLatinAndCyrillic()
    {
        var sb = new StringBuilder();
        for (int c = 32; c < 127; c++)
        {
            sb.Append((char)c);
        }

        // Latin-1 and Extended-A carry every accent of the game's European languages.
        for (int c = 0xA0; c < 0x180; c++)
        {
            sb.Append((char)c);
        }

        for (int c = 0x400; c < 0x460; c++)
        {
            sb.Append((char)c);
        }

        sb.Append("–—‘’‚“”„…«»•€№");
        return sb.ToString();
    }

    private sealed class Atlas(Font font, int face, float ascentRatio)
    {
        public readonly Font Font = font;
        public readonly int Face = face;
        public readonly float AscentRatio = ascentRatio;
    }
}
