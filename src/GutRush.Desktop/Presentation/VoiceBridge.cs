using System.Buffers.Binary;
using GutRush.Desktop.Host;
using GutRush.Engine.Audio;

namespace GutRush.Desktop.Presentation;

/// <summary>
/// Plays the audio model's voices through the sound output: a voice id seen for the first time starts an
/// output voice, a known one gets this frame's gain, pan, pitch and pause, and one the model dropped is
/// stopped. Clips are decoded once, from their content path (or from samples made in code).
/// </summary>
public sealed class VoiceBridge(SoundOutput output, string contentRoot, Action<string> logError)
{
    private readonly Dictionary<AudioClip, ClipHandle> clips = new(ReferenceEqualityComparer.Instance);
    private Link[] links = new Link[32];
    private int linkCount;
    private int frame;

    public SoundOutput Output { get; } = output;

    /// <summary>Output voices started so far; tests read it.</summary>
    public int Started { get; private set; }

    public int LiveCount => linkCount;

    public void Apply(ReadOnlySpan<Voice> voices, float unscaledDelta)
    {
        frame++;
        for (int i = 0; i < voices.Length; i++)
        {
            ref readonly var v = ref voices[i];
            int at = Find(v.Id);
            if (at < 0)
            {
                Start(v);
                continue;
            }

            // Stale or silent handles are ignored by the output, so a clip that failed to load costs nothing here.
            ref var link = ref links[at];
            link.Seen = frame;
            // The output re-levels every voice on a gain change, so only changes are sent.
            if (link.Gain != v.Gain)
            {
                link.Gain = v.Gain;
                Output.SetGain(link.Voice, v.Gain);
            }

            if (link.Pan != v.Pan)
            {
                link.Pan = v.Pan;
                Output.SetPan(link.Voice, v.Pan);
            }

            if (link.Pitch != Pitch(v))
            {
                link.Pitch = Pitch(v);
                Output.SetPitch(link.Voice, link.Pitch);
            }

            Output.SetLoop(link.Voice, v.Loop);
            if (v.Paused)
            {
                Output.Pause(link.Voice);
            }
            else
            {
                Output.Resume(link.Voice);
            }
        }

        // Voices the model no longer has end now, whatever the output thinks of them.
        int w = 0;
        for (int i = 0; i < linkCount; i++)
        {
            if (links[i].Seen != frame)
            {
                Output.Stop(links[i].Voice);
                continue;
            }

            links[w++] = links[i];
        }

        linkCount = w;
        Output.Update(unscaledDelta);
    }

    /// <summary>Stops every output voice, as when the game quits.</summary>
    public void StopAll()
    {
        for (int i = 0; i < linkCount; i++)
        {
            Output.Stop(links[i].Voice);
        }

        linkCount = 0;
    }

    private void Start(in Voice v)
    {
        if (linkCount == links.Length)
        {
            Array.Resize(ref links, links.Length * 2);
        }

        var voice = VoiceHandle.None;
        var clip = ClipFor(v.Clip);
        if (clip.IsValid)
        {
            voice = Output.Play(clip, v.Gain, v.Pan, Pitch(v), v.Loop);
            if (v.Paused)
            {
                Output.Pause(voice);
            }

            Started++;
        }

        links[linkCount++] = new Link { Id = v.Id, Voice = voice, Seen = frame, Gain = v.Gain, Pan = v.Pan, Pitch = Pitch(v) };
    }

    private ClipHandle ClipFor(AudioClip? clip)
    {
        if (clip == null)
        {
            return new ClipHandle(-1);
        }

        if (clips.TryGetValue(clip, out var handle))
        {
            return handle;
        }

        handle = new ClipHandle(-1);
        try
        {
            if (clip.Path != null)
            {
                handle = Output.LoadClipFile(Path.Combine(contentRoot, clip.Path));
            }
            else if (clip.Samples is { Length: > 0 } samples)
            {
                handle = Output.LoadClip(WaveFile.FromSamples(samples, clip.Channels, clip.Frequency), ".wav", clip.Name);
            }
            else
            {
                logError($"sound {clip.Name} has neither a file nor samples; it stays silent");
            }
        }
        catch (HostException e)
        {
            logError($"sound {clip.Name} stays silent: {e.Message}");
        }

        clips.Add(clip, handle);
        return handle;
    }

    private int Find(int id)
    {
        for (int i = 0; i < linkCount; i++)
        {
            if (links[i].Id == id)
            {
                return i;
            }
        }

        return -1;
    }

    private static float Pitch(in Voice v) => MathF.Max(0.01f, v.Pitch);

    private struct Link
    {
        public int Id;
        public VoiceHandle Voice;
        public int Seen;
        public float Gain, Pan, Pitch;
    }
}

/// <summary>16-bit PCM WAV bytes from float samples, for clips the game makes in code.</summary>
public static class WaveFile
{
    public static byte[] FromSamples(float[] samples, int channels, int frequency)
    {
        channels = Math.Max(1, channels);
        frequency = Math.Max(1, frequency);
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], (short)1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], frequency);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], (short)16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            float s = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (i * 2))..], (short)MathF.Round(s * short.MaxValue));
        }

        return bytes;
    }
}
