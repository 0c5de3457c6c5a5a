using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;

namespace GutRush.Desktop.Host;

/// <summary>
/// Rasterised sprites kept on disk in the data folder, found by the SVG's content hash and the pixel size,
/// so a second start uploads pixels instead of parsing and drawing SVG. An entry that cannot be read, is cut
/// short or fails its checksum is ignored (and rewritten by the caller); an edited SVG has a new hash.
/// </summary>
public sealed class RasterCache(string folder, Action<string>? warn = null)
{
    private const uint PixelsMagic = 0x31435247; // "GRC1"
    private const uint SizeMagic = 0x31535247; // "GRS1"
    private const int PixelsHeader = 4 + 4 + 4 + 8;
    private bool warned;

    public string Folder { get; } = folder;

    /// <summary>The key of an SVG: a 128-bit hash of its content, whatever the file is called.</summary>
    /// <remarks>
    /// Not a cryptographic hash: the files are our own, and the one the runtime offers loads the system's
    /// crypto library (some 5 MB resident) into a game that otherwise never needs it.
    /// </remarks>
    public static string Key(string svgText)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(svgText);
        Span<byte> hash = stackalloc byte[16];
        BinaryPrimitives.WriteUInt64LittleEndian(hash, Hash64(bytes, 0x9E3779B97F4A7C15UL));
        BinaryPrimitives.WriteUInt64LittleEndian(hash[8..], Hash64(bytes, 0xC2B2AE3D27D4EB4FUL));
        return Convert.ToHexStringLower(hash);
    }

    // Two of these with different seeds make the key; each word is mixed in fully (multiply, rotate, fold),
    // so a one-byte edit anywhere changes both halves.
    private static ulong Hash64(ReadOnlySpan<byte> bytes, ulong seed)
    {
        const ulong M = 0x9FB21C651E98DF25UL;
        ulong h = seed ^ ((ulong)bytes.Length * M);
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        foreach (ulong w in words)
        {
            h = BitOperations.RotateLeft(h ^ Mix(w + seed), 27) * M;
        }

        ulong tail = 0;
        for (int i = words.Length * 8; i < bytes.Length; i++)
        {
            tail = (tail << 8) | bytes[i];
        }

        return Mix(h ^ Mix(tail ^ seed ^ (ulong)(bytes.Length & 7)));
    }

    private static ulong Mix(ulong x)
    {
        x ^= x >> 33;
        x *= 0xFF51AFD7ED558CCDUL;
        x ^= x >> 33;
        x *= 0xC4CEB9FE1A85EC53UL;
        x ^= x >> 33;
        return x;
    }

    /// <summary>The SVG's own width and height as its last parse gave them, so a hit needs no parse.</summary>
    public bool TryReadDesignSize(string key, out float width, out float height)
    {
        width = height = 0;
        byte[]? data = ReadAll(Path.Combine(Folder, $"{key}.size"));
        if (data is not { Length: 20 } || BinaryPrimitives.ReadUInt32LittleEndian(data) != SizeMagic
            || BinaryPrimitives.ReadUInt64LittleEndian(data.AsSpan(12)) != Checksum(data.AsSpan(4, 8)))
        {
            return false;
        }

        width = BinaryPrimitives.ReadSingleLittleEndian(data.AsSpan(4));
        height = BinaryPrimitives.ReadSingleLittleEndian(data.AsSpan(8));
        return width > 0 && height > 0 && float.IsFinite(width) && float.IsFinite(height);
    }

    public void WriteDesignSize(string key, float width, float height)
    {
        var data = new byte[20];
        BinaryPrimitives.WriteUInt32LittleEndian(data, SizeMagic);
        BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(4), width);
        BinaryPrimitives.WriteSingleLittleEndian(data.AsSpan(8), height);
        BinaryPrimitives.WriteUInt64LittleEndian(data.AsSpan(12), Checksum(data.AsSpan(4, 8)));
        WriteAll(Path.Combine(Folder, $"{key}.size"), data, default);
    }

    /// <summary>The straight-alpha RGBA pixels of the SVG at this size, or null when there is no sound entry.</summary>
    public byte[]? TryRead(string key, int width, int height)
    {
        byte[]? data = ReadAll(PixelsPath(key, width, height));
        long pixels = (long)width * height * 4;
        if (data == null || data.Length != PixelsHeader + pixels
            || BinaryPrimitives.ReadUInt32LittleEndian(data) != PixelsMagic
            || BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(4)) != width
            || BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(8)) != height
            || BinaryPrimitives.ReadUInt64LittleEndian(data.AsSpan(12)) != Checksum(data.AsSpan(PixelsHeader)))
        {
            return null;
        }

        return data;
    }

    /// <summary>Where the pixels start in what <see cref="TryRead"/> returned.</summary>
    public static int PixelOffset => PixelsHeader;

    public void Write(string key, int width, int height, ReadOnlySpan<byte> rgba)
    {
        // The header, then the pixels straight from the caller's memory: a copy the size of the sprite in a
        // managed array would be garbage on the large-object heap for every sprite rasterised.
        Span<byte> header = stackalloc byte[PixelsHeader];
        BinaryPrimitives.WriteUInt32LittleEndian(header, PixelsMagic);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], width);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], height);
        BinaryPrimitives.WriteUInt64LittleEndian(header[12..], Checksum(rgba));
        WriteAll(PixelsPath(key, width, height), header, rgba);
    }

    /// <summary>
    /// Reads the pixels of the SVG at this size into <paramref name="rgba"/> (width × height × 4 bytes), so
    /// they can go to the renderer without passing through a managed array. False when there is no sound entry.
    /// </summary>
    public bool TryReadInto(string key, int width, int height, Span<byte> rgba)
    {
        string path = PixelsPath(key, width, height);
        try
        {
            if (rgba.Length != (long)width * height * 4 || !File.Exists(path))
            {
                return false;
            }

            using var file = File.OpenHandle(path);
            Span<byte> header = stackalloc byte[PixelsHeader];
            return RandomAccess.GetLength(file) == PixelsHeader + rgba.Length
                && ReadFully(file, header, 0) && ReadFully(file, rgba, PixelsHeader)
                && BinaryPrimitives.ReadUInt32LittleEndian(header) == PixelsMagic
                && BinaryPrimitives.ReadInt32LittleEndian(header[4..]) == width
                && BinaryPrimitives.ReadInt32LittleEndian(header[8..]) == height
                && BinaryPrimitives.ReadUInt64LittleEndian(header[12..]) == Checksum(rgba);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool ReadFully(Microsoft.Win32.SafeHandles.SafeFileHandle file, Span<byte> into, long offset)
    {
        while (into.Length > 0)
        {
            int read = RandomAccess.Read(file, into, offset);
            if (read <= 0)
            {
                return false;
            }

            into = into[read..];
            offset += read;
        }

        return true;
    }

    /// <summary>
    /// Keeps the folder under <paramref name="maxBytes"/> by removing the entries written longest ago: sizes
    /// no window asks for any more (an old monitor, an edited sprite) would otherwise pile up.
    /// </summary>
    public void Trim(long maxBytes)
    {
        try
        {
            if (!Directory.Exists(Folder))
            {
                return;
            }

            var files = new DirectoryInfo(Folder).GetFiles().OrderByDescending(f => f.LastWriteTimeUtc).ToList();
            long total = 0;
            foreach (var file in files)
            {
                total += file.Length;
                if (total > maxBytes || file.Name.EndsWith(".tmp", StringComparison.Ordinal))
                {
                    file.Delete();
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another start may be trimming too; what is left is trimmed next time.
        }
    }

    private string PixelsPath(string key, int width, int height) => Path.Combine(Folder, $"{key}-{width}x{height}.rgba");

    // Not cryptographic: it only has to notice a file that was cut short or scribbled on.
    private static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        ulong h = 0xCBF29CE484222325UL ^ (ulong)bytes.Length;
        var words = MemoryMarshal.Cast<byte, ulong>(bytes);
        foreach (ulong w in words)
        {
            h = (h ^ w) * 0x100000001B3UL;
            h ^= h >> 29;
        }

        for (int i = words.Length * 8; i < bytes.Length; i++)
        {
            h = (h ^ bytes[i]) * 0x100000001B3UL;
        }

        return h;
    }

    private static byte[]? ReadAll(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // Written aside and moved into place, so a start that is killed halfway leaves no half entry.
    private void WriteAll(string path, ReadOnlySpan<byte> head, ReadOnlySpan<byte> body)
    {
        string temp = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                file.Write(head);
                file.Write(body);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
            }

            // The game runs on without the cache; one line says why the next start is not quicker.
            if (!warned)
            {
                warned = true;
                warn?.Invoke($"the sprite cache cannot be written in {Folder} ({e.Message}); sprites are drawn afresh each start");
            }
        }
    }
}
