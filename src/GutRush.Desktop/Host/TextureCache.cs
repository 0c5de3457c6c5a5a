using GutRush.Engine.Services;
using Raylib_cs;

namespace GutRush.Desktop.Host;

/// <summary>A sprite registered with a <see cref="TextureCache"/>; per-frame code holds these, never names.</summary>
public readonly record struct SpriteHandle(int Index)
{
    public bool IsValid => Index >= 0;

    public static SpriteHandle None => new(-1);
}

/// <summary>
/// SVG sprites as textures rasterised at the size they are drawn. Sizes snap up to steps 12.5 % apart,
/// so a window growing a little reuses the texture and growing a lot re-rasterises it sharp. With a
/// <see cref="RasterCache"/> the pixels of earlier starts are uploaded as they are, and an SVG whose size is
/// known is parsed only when a size it was never drawn at is asked for.
/// </summary>
public sealed class TextureCache(RasterCache? disk = null) : IDisposable
{
    public const float StepRatio = 1.125f;
    public const int MinPixels = 8;
    public const int MaxPixels = 4096;

    // A texture up to this many steps larger than asked (1.125^6 ≈ 2×) is drawn scaled down rather than re-rasterised.
    private const int ReuseLargerSteps = 6;
    // Four sizes 2× apart cover one sprite drawn from 1× to 16× in the same frame without thrashing.
    private const int SlotsPerSprite = 4;

    /// <summary>The size from which glibc gives each allocation its own mapping, so freeing it returns the memory.</summary>
    public const int OwnMappingBytes = 1 << 20;

    private readonly List<Entry> entries = [];
    private readonly Dictionary<string, int> byName = new(StringComparer.Ordinal);
    private long useClock;
    private long frameStartClock;

    // The software renderer keeps every texture's pixels in malloc'd memory. glibc raises its mmap threshold
    // each time a big block is freed, so after the first scene change the next scene's textures land in the
    // main heap, which cannot shrink past what is still in use above them: tens of MB of freed pixels stayed
    // resident. A fixed threshold keeps blocks of a megabyte and more in mappings of their own.
    static TextureCache()
    {
        if (!OperatingSystem.IsLinux() || !System.Runtime.InteropServices.NativeLibrary.TryLoad("libc.so.6", out IntPtr libc))
        {
            return;
        }

        if (System.Runtime.InteropServices.NativeLibrary.TryGetExport(libc, "mallopt", out IntPtr mallopt))
        {
            const int MmapThreshold = -3; // M_MMAP_THRESHOLD
            unsafe
            {
                _ = ((delegate* unmanaged<int, int, int>)mallopt)(MmapThreshold, OwnMappingBytes);
            }
        }
    }

    /// <summary>GPU bytes the textures may hold before the least recently drawn go; 0 for no limit.</summary>
    public long ByteBudget { get; set; } = 128L << 20;

    /// <summary>Bytes held by live textures now.</summary>
    public long TextureBytes { get; private set; }

    /// <summary>Rasterisations so far; tests and the bench read it to see the cache working.</summary>
    public int RasterCount { get; private set; }

    public int LiveTextureCount { get; private set; }

    /// <summary>Registers a sprite from SVG text; the same name again returns the first handle.</summary>
    public SpriteHandle Add(string name, string svgText)
    {
        if (byName.TryGetValue(name, out int known))
        {
            return new SpriteHandle(known);
        }

        long start = StartupTimes.Now;
        var entry = MakeEntry(name, svgText);
        StartupTimes.Add(StartupTimes.Phase.Raster, start);
        entries.Add(entry);
        byName.Add(name, entries.Count - 1);
        return new SpriteHandle(entries.Count - 1);
    }

    private Entry MakeEntry(string name, string svgText)
    {
        string? key = disk == null ? null : RasterCache.Key(svgText);
        if (key != null && disk!.TryReadDesignSize(key, out float w, out float h))
        {
            return new Entry(name, svgText, key, null, w, h);
        }

        // A broken SVG fails here, when it is registered, cache or not: no size is kept for it.
        var image = SvgRasterizer.Parse(svgText, name);
        ParseCount++;
        if (key != null)
        {
            disk!.WriteDesignSize(key, image.DesignWidth, image.DesignHeight);
        }

        return new Entry(name, svgText, key, image, image.DesignWidth, image.DesignHeight);
    }

    /// <summary>
    /// Reads a registered SVG file again (a level designer changed it): when its text changed, the handle
    /// draws the new picture from the next frame on. False when nothing changed or the new file does not
    /// parse (the old picture stays; the level data's load reports the file).
    /// </summary>
    public bool Refresh(string path)
    {
        if (!byName.TryGetValue(path, out int index))
        {
            return false;
        }

        Entry fresh;
        try
        {
            string text = File.ReadAllText(path);
            if (text == entries[index].SvgText)
            {
                return false;
            }

            fresh = MakeEntry(path, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or HostException or FormatException or InvalidOperationException)
        {
            return false;
        }

        var old = entries[index];
        for (int i = 0; i < SlotsPerSprite; i++)
        {
            Unload(ref old.Slots[i]);
        }

        old.Image?.Dispose();
        entries[index] = fresh;
        return true;
    }

    /// <summary>Registers the SVG file at <paramref name="path"/>.</summary>
    public SpriteHandle Load(string path)
    {
        if (byName.TryGetValue(path, out int known))
        {
            return new SpriteHandle(known);
        }

        if (!SafeFile.TryReadText(path, GutRush.Engine.Content.ContentPaths.MaxFileBytes, out var text, out var why))
        {
            throw new HostException(ExitCodes.ContentError, $"{path}: cannot read sprite (it {why})");
        }

        return Add(path, text);
    }

    public float DesignWidth(SpriteHandle sprite) => entries[sprite.Index].DesignWidth;

    public float DesignHeight(SpriteHandle sprite) => entries[sprite.Index].DesignHeight;

    /// <summary>SVG parses so far (a sprite whose size and pixels come from the disk cache needs none).</summary>
    public int ParseCount { get; private set; }

    /// <summary>
    /// Marks the start of a frame: textures drawn from here on are in use and never evicted for the budget
    /// in this frame, however far over it the frame goes.
    /// </summary>
    public void BeginFrame() => frameStartClock = useClock;

    /// <summary>
    /// Releases every texture not drawn since <paramref name="clock"/> (see <see cref="UseClock"/>): a scene
    /// that no longer shows a sprite gives its memory back. A sprite drawn again is rasterised again.
    /// </summary>
    public int ReleaseUnusedSince(long clock)
    {
        int released = 0;
        foreach (var entry in entries)
        {
            // Registered but not drawn by now: the scene does not show it yet, and a parse is quick.
            DropParsed(entry);
            for (int i = 0; i < SlotsPerSprite; i++)
            {
                ref var slot = ref entry.Slots[i];
                if (slot.Step >= 0 && slot.LastUse <= clock)
                {
                    Unload(ref slot);
                    released++;
                }
            }
        }

        return released;
    }

    /// <summary>Each live texture: sprite, texture height and the tallest it was drawn; the memory bench prints them.</summary>
    public IEnumerable<(string Name, int Width, int Height, float MaxDrawnHeight)> LiveTextures()
    {
        foreach (var entry in entries)
        {
            foreach (var slot in entry.Slots)
            {
                if (slot.Step >= 0)
                {
                    yield return (entry.Name, slot.Texture.Width, slot.Texture.Height, slot.MaxDrawn);
                }
            }
        }
    }

    /// <summary>Counts texture lookups; a point in the frames to release from.</summary>
    public long UseClock => useClock;

    /// <summary>The texture for drawing <paramref name="sprite"/> at about <paramref name="drawnPixelHeight"/> pixels tall.</summary>
    public Texture2D Get(SpriteHandle sprite, float drawnPixelHeight)
    {
        var entry = entries[sprite.Index];
        int step = StepFor(drawnPixelHeight);
        useClock++;

        int best = -1;
        for (int i = 0; i < SlotsPerSprite; i++)
        {
            ref var slot = ref entry.Slots[i];
            if (slot.Step >= step && slot.Step <= step + ReuseLargerSteps && (best < 0 || slot.Step < entry.Slots[best].Step))
            {
                best = i;
            }
        }

        if (best < 0)
        {
            best = Rasterize(entry, step);
            KeepToBudget();
        }

        entry.Slots[best].LastUse = useClock;
        entry.Slots[best].MaxDrawn = MathF.Max(entry.Slots[best].MaxDrawn, drawnPixelHeight);
        return entry.Slots[best].Texture;
    }

    /// <summary>The smallest step whose pixel size is at least <paramref name="pixelHeight"/>.</summary>
    public static int StepFor(float pixelHeight)
    {
        if (!(pixelHeight > MinPixels))
        {
            return 0;
        }

        int step = (int)MathF.Floor(MathF.Log(pixelHeight / MinPixels) / MathF.Log(StepRatio));
        while (PixelsForStep(step) < pixelHeight)
        {
            step++;
        }

        while (step > 0 && PixelsForStep(step - 1) >= pixelHeight)
        {
            step--;
        }

        return step;
    }

    public static int PixelsForStep(int step) => (int)MathF.Ceiling(MinPixels * MathF.Pow(StepRatio, step) - 0.001f);

    public void Dispose()
    {
        foreach (var entry in entries)
        {
            for (int i = 0; i < SlotsPerSprite; i++)
            {
                Unload(ref entry.Slots[i]);
            }

            entry.Image?.Dispose();
        }

        entries.Clear();
        byName.Clear();
    }

    // Least recently drawn out first, never what this frame has drawn already.
    private void KeepToBudget()
    {
        while (ByteBudget > 0 && TextureBytes > ByteBudget)
        {
            Entry? oldest = null;
            int oldestSlot = -1;
            foreach (var entry in entries)
            {
                for (int i = 0; i < SlotsPerSprite; i++)
                {
                    ref var slot = ref entry.Slots[i];
                    if (slot.Step >= 0 && slot.LastUse < frameStartClock && (oldest == null || slot.LastUse < oldest.Slots[oldestSlot].LastUse))
                    {
                        oldest = entry;
                        oldestSlot = i;
                    }
                }
            }

            if (oldest == null)
            {
                return;
            }

            Unload(ref oldest.Slots[oldestSlot]);
        }
    }

    private unsafe int Rasterize(Entry entry, int step)
    {
        int victim = 0;
        for (int i = 0; i < SlotsPerSprite; i++)
        {
            if (entry.Slots[i].Step < 0)
            {
                victim = i;
                break;
            }

            if (entry.Slots[i].LastUse < entry.Slots[victim].LastUse)
            {
                victim = i;
            }
        }

        ref var slot = ref entry.Slots[victim];
        Unload(ref slot);

        float height = PixelsForStep(step);
        float width = height * entry.DesignWidth / entry.DesignHeight;
        float fit = MathF.Min(1f, MaxPixels / MathF.Max(width, height));
        long start = StartupTimes.Now;
        int pixelsWide = Math.Max(1, (int)MathF.Round(width * fit)), pixelsHigh = Math.Max(1, (int)MathF.Round(height * fit));
        Texture2D texture = default;
        bool fromDisk = false;
        if (entry.Key != null)
        {
            // Native memory, freed once uploaded: the renderer keeps its own copy of the pixels.
            nuint bytes = (nuint)pixelsWide * (nuint)pixelsHigh * 4;
            byte* pixels = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc(bytes);
            try
            {
                fromDisk = disk!.TryReadInto(entry.Key, pixelsWide, pixelsHigh, new Span<byte>(pixels, (int)bytes));
                if (fromDisk)
                {
                    texture = Upload(pixels, pixelsWide, pixelsHigh);
                }
            }
            finally
            {
                System.Runtime.InteropServices.NativeMemory.Free(pixels);
            }
        }

        if (!fromDisk)
        {
            if (entry.Image == null)
            {
                entry.Image = SvgRasterizer.Parse(entry.SvgText, entry.Name);
                ParseCount++;
            }

            using var bitmap = SvgRasterizer.Rasterize(entry.Image, pixelsWide, pixelsHigh);
            // The parsed SVG is most of the managed heap (its element tree and drawing commands): a sprite
            // seldom needs a second size, and then parsing again costs a few milliseconds.
            DropParsed(entry);
            texture = Upload((byte*)bitmap.GetPixels(), bitmap.Width, bitmap.Height);
            if (entry.Key != null)
            {
                disk!.Write(entry.Key, bitmap.Width, bitmap.Height, new ReadOnlySpan<byte>((void*)bitmap.GetPixels(), bitmap.Width * bitmap.Height * 4));
            }
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        slot = new Slot { Step = step, Texture = texture, LastUse = useClock };
        StartupTimes.Add(StartupTimes.Phase.Raster, start);
        RasterCount++;
        LiveTextureCount++;
        TextureBytes += Bytes(texture);
        return victim;
    }

    private void DropParsed(Entry entry)
    {
        if (entry.Image != null)
        {
            entry.Image.Dispose();
            entry.Image = null;
        }
    }

    /// <summary>Sprites holding a parsed SVG now (only those registered and not yet drawn).</summary>
    public int ParsedCount
    {
        get
        {
            int n = 0;
            foreach (var entry in entries)
            {
                n += entry.Image != null ? 1 : 0;
            }

            return n;
        }
    }

    private static unsafe Texture2D Upload(byte* rgba, int width, int height)
    {
        var image = new Image
        {
            Data = rgba,
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        return Raylib.LoadTextureFromImage(image);
    }

    private void Unload(ref Slot slot)
    {
        if (slot.Step >= 0)
        {
            Raylib.UnloadTexture(slot.Texture);
            LiveTextureCount--;
            TextureBytes -= Bytes(slot.Texture);
        }

        slot = Slot.Empty;
    }

    private static long Bytes(Texture2D texture) => (long)texture.Width * texture.Height * 4;

    private struct Slot
    {
        public int Step;
        public Texture2D Texture;
        public long LastUse;
        public float MaxDrawn;

        public static Slot Empty => new() { Step = -1 };
    }

    private sealed class Entry(string name, string svgText, string? key, SvgImage? image, float designWidth, float designHeight)
    {
        public readonly string Name = name;
        public readonly string SvgText = svgText;
        public readonly string? Key = key;
        public readonly float DesignWidth = designWidth;
        public readonly float DesignHeight = designHeight;
        public SvgImage? Image = image;
        public readonly Slot[] Slots = [.. Enumerable.Repeat(Slot.Empty, SlotsPerSprite)];
    }
}
