/*
 * Turns floating-point channels into the bytes of a WAV file in two steps: Quantize makes 16-bit
 * samples, then Encode puts a 44-byte header before them. Neither step keeps state, so equal input
 * gives equal bytes.
 */
using System.Buffers.Binary;

namespace GutRush.SoundGen;

/// <summary>16-bit PCM WAV: a plain RIFF header, a fmt chunk and a data chunk, nothing that varies between runs.</summary>
public static class Wav
{
    /// <summary>Rounds each channel to 16 bits; the channels must be of equal length.</summary>
    public static short[][] Quantize(double[][] channels)
    {
        var o = new short[channels.Length][];
        for (int c = 0; c < channels.Length; c++)
        {
            var src = channels[c];
            var dst = new short[src.Length];
            for (int i = 0; i < src.Length; i++)
            {
                // Halves round away from zero, so 0.5 (16383.5) gives 16384 and -0.5 gives -16384.
                // Clamping comes before the cast, so a peak of 1.2 stays at 32767.
                dst[i] = (short)Math.Clamp(Math.Round(src[i] * 32767.0, MidpointRounding.AwayFromZero), -32768, 32767);
            }

            o[c] = dst;
        }

        return o;
    }

    /// <summary>
    /// Needs at least one channel; the first sets the frame count, so a shorter later one throws
    /// and a longer one is cut.
    /// </summary>
    public static byte[] Encode(short[][] channels, int rate)
    {
        int ch = channels.Length;
        int frames = channels[0].Length;
        int dataBytes = frames * ch * 2;
        var b = new byte[44 + dataBytes];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes: 44 - 8 = 36.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)ch);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * ch * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(ch * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        int o = 44;
        // Samples are interleaved by frame: stereo runs L0, R0, L1, R1.
        for (int i = 0; i < frames; i++)
        {
            for (int c = 0; c < ch; c++)
            {
                BinaryPrimitives.WriteInt16LittleEndian(s[o..], channels[c][i]);
                o += 2;
            }
        }

        return b;
    }
}
