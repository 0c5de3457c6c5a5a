/*
 * Turns the bytes of a font file into one standalone face and a table of the codepoints it can
 * draw. FromBytes is the way in: a plain file goes through as it is, while a face of a collection
 * is first rebuilt by ExtractFace. The constructor then reads coverage and metrics from that
 * result, both finding their tables through FindTable. The reading is all done by then, so
 * HasGlyph is a single bit lookup.
 */
using System.Buffers.Binary;

namespace GutRush.Desktop.Host;

/// <summary>
/// One face of a TrueType file: its bytes as a standalone TTF (raylib reads no .ttc collections),
/// which codepoints it has glyphs for, and its vertical metrics.
/// </summary>
public sealed class TrueTypeFace
{
    /// <summary>
    /// One bit per codepoint, 64 to a word, which makes 17408 words or 136 KiB for a face.
    /// </summary>
    private readonly ulong[] coverage = new ulong[0x110000 / 64];

    private TrueTypeFace(byte[] ttf)
    {
        // Data has to be set first, because both readers below take their bytes from it.
        Data = ttf;
        ReadCoverage();
        ReadMetrics();
    }

    /// <summary>A standalone TTF file image of this face.</summary>
    public byte[] Data { get; }

    /// <summary>Ascent as a share of ascent − descent: raylib sizes fonts by that span, not by the em.</summary>
    public float AscentRatio { get; private set; }

    /// <summary>
    /// Counts distinct codepoints: Mark adds one only when it sets a bit that was clear.
    /// </summary>
    public int GlyphCodepointCount { get; private set; }

    /// <summary>Reads a .ttf, or face <paramref name="faceIndex"/> of a .ttc collection.</summary>
    public static TrueTypeFace FromBytes(byte[] file, int faceIndex = 0)
    {
        // The face count of a collection sits in bytes 8 to 11, so 12 bytes is the least that can
        // be read below.
        if (file.Length < 12)
        {
            throw new InvalidDataException("not a TrueType file: too short");
        }

        if (ReadTag(file, 0) != "ttcf")
        {
            // Keeps the caller's array rather than a copy, and ignores faceIndex.
            return new TrueTypeFace(file);
        }

        uint faces = U32(file, 8);
        if (faceIndex < 0 || faceIndex >= faces)
        {
            throw new InvalidDataException($"collection has {faces} faces, face {faceIndex} asked for");
        }

        return new TrueTypeFace(ExtractFace(file, (int)U32(file, 12 + (4 * faceIndex))));
    }

    /// <summary>
    /// The cast turns a negative codepoint into a huge one, so one comparison rejects both ends.
    /// 'A' (65) is bit 1 of word 1.
    /// </summary>
    public bool HasGlyph(int codepoint) =>
        (uint)codepoint < 0x110000 && (coverage[codepoint >> 6] & (1UL << (codepoint & 63))) != 0;

    // A face inside a collection points at tables anywhere in the file: copy them after a fresh
    // directory and rewrite the offsets.
    private static byte[] ExtractFace(byte[] ttc, int dirOffset)
    {
        int tables = U16(ttc, dirOffset + 4);
        int headerSize = 12 + (16 * tables);
        int total = headerSize;
        for (int i = 0; i < tables; i++)
        {
            total += Pad4((int)U32(ttc, dirOffset + 12 + (16 * i) + 12));
        }

        var ttf = new byte[total];
        // The 12-byte header holds the table count, which stays right because every table is
        // carried over.
        Array.Copy(ttc, dirOffset, ttf, 0, 12);
        int next = headerSize;
        for (int i = 0; i < tables; i++)
        {
            int rec = dirOffset + 12 + (16 * i);
            int offset = (int)U32(ttc, rec + 8);
            int length = (int)U32(ttc, rec + 12);
            if (offset < 0 || length < 0 || offset + length > ttc.Length)
            {
                throw new InvalidDataException($"table {ReadTag(ttc, rec)} runs past the end of the collection");
            }

            // A record is tag, checksum, offset and length, 4 bytes each. Only the offset changes,
            // since the table's bytes are copied unaltered.
            Array.Copy(ttc, rec, ttf, 12 + (16 * i), 16);
            BinaryPrimitives.WriteUInt32BigEndian(ttf.AsSpan(12 + (16 * i) + 8), (uint)next);
            Array.Copy(ttc, offset, ttf, next, length);
            // Steps by the padded length, as the sum for total did; the padding keeps the new
            // array's zeros.
            next += Pad4(length);
        }

        return ttf;
    }

    /// <summary>
    /// Returns the table's offset from the start of Data, and throws when the face lacks it.
    /// </summary>
    private int FindTable(string tag)
    {
        int tables = U16(Data, 4);
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + (16 * i);
            if (ReadTag(Data, rec) == tag)
            {
                return (int)U32(Data, rec + 8);
            }
        }

        throw new InvalidDataException($"font has no '{tag}' table");
    }

    private void ReadMetrics()
    {
        int hhea = FindTable("hhea");
        short ascent = (short)U16(Data, hhea + 4);
        short descent = (short)U16(Data, hhea + 6);
        // Descent is normally negative, hence the signed reads: ascent 1900 and descent -500 give
        // 1900 / 2400, about 0.79.
        AscentRatio = ascent / (float)(ascent - descent);
    }

    private void ReadCoverage()
    {
        int cmap = FindTable("cmap");
        int records = U16(Data, cmap + 2);
        int best = -1;
        int bestRank = 0;
        for (int i = 0; i < records; i++)
        {
            int rec = cmap + 4 + (8 * i);
            int platform = U16(Data, rec);
            int encoding = U16(Data, rec + 2);
            int sub = cmap + (int)U32(Data, rec + 4);
            int format = U16(Data, sub);
            // Full-repertoire Unicode subtables beat BMP-only ones.
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            // Rank 0 never beats the starting bestRank, so a subtable that is not Unicode or has
            // another format is never picked. Between equal ranks the first one stays.
            int rank = !unicode ? 0 : format == 12 ? 3 : format == 4 ? 2 : 0;
            if (rank > bestRank)
            {
                bestRank = rank;
                best = sub;
            }
        }

        if (best < 0)
        {
            throw new InvalidDataException("font has no Unicode character map");
        }

        if (U16(Data, best) == 12)
        {
            ReadFormat12(best);
        }
        else
        {
            ReadFormat4(best);
        }
    }

    private void ReadFormat4(int sub)
    {
        // The file stores twice the segment count. Four parallel arrays of 16-bit values follow,
        // with one padding word between the ends and the starts.
        int segments = U16(Data, sub + 6) / 2;
        int ends = sub + 14;
        int starts = ends + (2 * segments) + 2;
        int deltas = starts + (2 * segments);
        int rangeOffsets = deltas + (2 * segments);
        for (int s = 0; s < segments; s++)
        {
            int end = U16(Data, ends + (2 * s));
            int start = U16(Data, starts + (2 * s));
            int delta = U16(Data, deltas + (2 * s));
            int rangeOffsetAt = rangeOffsets + (2 * s);
            int rangeOffset = U16(Data, rangeOffsetAt);
            // 0xFFFF is left out: it is the end marker of the last segment, not a character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // The sum wraps at 16 bits, which lets a delta act as negative: 0x41 + 0xFFE3
                    // gives glyph 0x24.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts bytes from its own place in the file, not from the
                    // start of the subtable.
                    int at = rangeOffsetAt + rangeOffset + (2 * (c - start));
                    // A lookup past the end of the file counts as glyph 0, the missing glyph;
                    // delta is added only to real glyphs.
                    glyph = at + 1 < Data.Length ? U16(Data, at) : 0;
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }

                if (glyph != 0)
                {
                    Mark(c);
                }
            }
        }
    }

    private void ReadFormat12(int sub)
    {
        uint groups = U32(Data, sub + 12);
        for (uint g = 0; g < groups; g++)
        {
            int rec = sub + 16 + (int)(12 * g);
            uint start = U32(Data, rec);
            // The cap keeps Mark inside the coverage array and stops c from wrapping round at the
            // top of uint.
            uint end = Math.Min(U32(Data, rec + 4), 0x10FFFF);
            uint glyph = U32(Data, rec + 8);
            // Glyph numbers rise in step with the codepoints, so a group starting at glyph 0 loses
            // only its first codepoint.
            for (uint c = start; c <= end; c++, glyph++)
            {
                if (glyph != 0)
                {
                    Mark((int)c);
                }
            }
        }
    }

    private void Mark(int codepoint)
    {
        ref ulong word = ref coverage[codepoint >> 6];
        ulong bit = 1UL << (codepoint & 63);
        if ((word & bit) == 0)
        {
            word |= bit;
            GlyphCodepointCount++;
        }
    }

    /// <summary>
    /// Rounds up to a multiple of 4: 5 becomes 8, and 8 stays 8.
    /// </summary>
    private static int Pad4(int n) => (n + 3) & ~3;

    private static int U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at));

    private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at));

    private static string ReadTag(byte[] b, int at) =>
        string.Create(4, (b, at), static (span, s) =>
        {
            for (int i = 0; i < 4; i++)
            {
                span[i] = (char)s.b[s.at + i];
            }
        });
}
