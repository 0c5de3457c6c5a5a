using GutRush.Engine.Services;
using Raylib_cs;

namespace GutRush.Desktop.Host;

/// <summary>
/// Clips are only appended while the output is in use, so an index keeps naming the same clip until
/// Dispose empties the list.
/// </summary>
public readonly record struct ClipHandle(int Index)
{
    /// <summary>
    /// Zero is the first clip loaded, so a default handle counts as valid and "no clip" needs a
    /// negative index.
    /// </summary>
    public bool IsValid => Index >= 0;
}

/// <summary>One playing (or paused) sound; a stale handle is ignored by every call.</summary>
public readonly record struct VoiceHandle(int Slot, int Generation)
{
    /// <summary>
    /// Slot -1 fails the range check in Live, so calls given this handle do nothing.
    /// </summary>
    public static VoiceHandle None => new(-1, 0);
}

/// <summary>
/// Sound out through raylib: clips from WAV or OGG bytes, any number of voices of one clip at once, gain,
/// pan, pitch and loop per voice. Without an audio device everything still works, silently, and voices
/// still end when their clip would have, so the game behaves the same.
/// </summary>
public sealed class SoundOutput : IDisposable
{
    private readonly Action<string> log;
    private readonly List<Clip> clips = [];
    private Voice[] voices = new Voice[32];
    /// <summary>
    /// The factor last sent to raylib on top of each voice's own gain; 1 means the mix fits the
    /// headroom.
    /// </summary>
    private float limiterScale = 1f;

    public SoundOutput(Action<string> log, bool useDevice = true)
    {
        this.log = log;
        if (useDevice)
        {
            // Without a sound card the sound library's probing prints some 35 lines of its own and raylib
            // one more; the game says it once, below.
            QuietAlsa();
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(GameWindow.TraceLevel);
            HasDevice = Raylib.IsAudioDeviceReady();
        }

        if (!HasDevice)
        {
            log(NoDeviceLine);
        }
    }

    public const string NoDeviceLine = "no sound device: playing silent";

    private static bool alsaQuiet;

    /// <summary>
    /// ALSA writes its errors straight to stderr unless given a handler; this one drops them. The library
    /// the sound backend opens later is this same one, so the handler holds for it. Nothing where there is no ALSA.
    /// </summary>
    private static unsafe void QuietAlsa()
    {
        if (alsaQuiet || !OperatingSystem.IsLinux()) return;
        alsaQuiet = true;
        if (!System.Runtime.InteropServices.NativeLibrary.TryLoad("libasound.so.2", out IntPtr alsa)
            || !System.Runtime.InteropServices.NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out IntPtr setHandler))
        {
            return;
        }

        _ = ((delegate* unmanaged<IntPtr, int>)setHandler)((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&DropAlsaError);
    }

    // ALSA's handler takes a printf format and its arguments; the arguments are never read, so the fixed part is enough.
    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void DropAlsaError(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }

    public bool HasDevice { get; }

    /// <summary>The most the gains of all playing voices may add up to; above it all are turned down alike (raylib mixes without a limiter).</summary>
    public float Headroom { get; set; } = 1f;

    public int PlayingVoiceCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < voices.Length; i++)
            {
                n += voices[i].InUse && !voices[i].Paused ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>Bytes of decoded samples the device holds for the clips loaded.</summary>
    public long DecodedBytes { get; private set; }

    /// <summary>Our pan runs −1 (left) … +1 (right); raylib's runs 1 (left) … 0 (right).</summary>
    public static float ToRaylibPan(float pan) => 0.5f - (0.5f * Math.Clamp(pan, -1f, 1f));

    /// <summary>Decodes a clip; <paramref name="fileType"/> is ".wav" or ".ogg".</summary>
    public ClipHandle LoadClip(byte[] data, string fileType, string name)
    {
        var wave = Raylib.LoadWaveFromMemory(fileType, data);
        if (!Raylib.IsWaveValid(wave))
        {
            throw new HostException(ExitCodes.ContentError, $"{name}: not a readable {fileType} sound");
        }

        // raylib's "sample count" counts frames: one sample per channel.
        var clip = new Clip(name, wave.SampleRate == 0 ? 0f : wave.SampleCount / (float)wave.SampleRate);
        if (HasDevice)
        {
            var sound = Raylib.LoadSoundFromWave(wave);
            // Aliases of an invalid sound crash the process: only a valid one gets voices.
            if (Raylib.IsSoundValid(sound))
            {
                // What the device holds, not what the file held: the sound library converts every clip to
                // its own format (stereo 32-bit float at the device's rate), several times the 16-bit mono.
                DecodedBytes += (long)sound.FrameCount * sound.Stream.Channels * Math.Max(1, (int)sound.Stream.SampleSize / 8);
                clip.Sound = sound;
                clip.Aliases.Add(sound);
                clip.AliasOwner.Add(-1);
            }
        }

        Raylib.UnloadWave(wave);
        clips.Add(clip);
        return new ClipHandle(clips.Count - 1);
    }

    public ClipHandle LoadClipFile(string path)
    {
        if (!SafeFile.TryReadBytes(path, GutRush.Engine.Content.ContentPaths.MaxFileBytes, out var data, out var why))
        {
            throw new HostException(ExitCodes.ContentError, $"{path}: cannot read sound (it {why})");
        }

        // The extension keeps its dot and is lowercased, so "Hit.OGG" is decoded as ".ogg".
        return LoadClip(data, Path.GetExtension(path).ToLowerInvariant(), path);
    }

    public float Length(ClipHandle clip) => clips[clip.Index].Length;

    /// <summary>Starts a new voice of <paramref name="clip"/>; earlier voices of the same clip play on.</summary>
    public VoiceHandle Play(ClipHandle clip, float gain = 1f, float pan = 0f, float pitch = 1f, bool loop = false)
    {
        // Must come before the ref below: FreeSlot may replace the array, and an earlier ref would
        // write to the old one.
        int slot = FreeSlot();
        ref var v = ref voices[slot];
        var c = clips[clip.Index];
        v.InUse = true;
        // Makes handles from the slot's earlier voices stale. Counting starts at 1, so a default
        // handle (slot 0, generation 0) does not match the first voice.
        v.Generation++;
        v.Clip = clip.Index;
        v.Alias = HasDevice && c.Sound.HasValue ? TakeAlias(c, slot) : -1;
        v.Loop = loop;
        v.Paused = false;
        v.Gain = Math.Clamp(gain, 0f, 1f);
        v.Pan = Math.Clamp(pan, -1f, 1f);
        v.Pitch = Math.Max(0.01f, pitch);
        // Seconds left at this pitch: a 3 s clip at pitch 2 lasts 1.5 s. The pitch floor of 0.01
        // keeps the division finite.
        v.Remaining = c.Length / v.Pitch;
        if (v.Alias >= 0)
        {
            var sound = c.Aliases[v.Alias];
            // The new voice is already in use with its gain set, so the sum includes it and the
            // scale is right before the first sample is heard.
            ApplyLimiter(true);
            Raylib.SetSoundVolume(sound, v.Gain * limiterScale);
            Raylib.SetSoundPan(sound, ToRaylibPan(v.Pan));
            Raylib.SetSoundPitch(sound, v.Pitch);
            Raylib.PlaySound(sound);
        }

        return new VoiceHandle(slot, v.Generation);
    }

    public bool IsPlaying(VoiceHandle voice)
    {
        if (!Live(voice))
        {
            return false;
        }

        ref var v = ref voices[voice.Slot];
        if (v.Paused)
        {
            return false;
        }

        // A looping voice counts as playing even in the gap between its end and the restart in
        // Update.
        return v.Alias >= 0 ? v.Loop || Raylib.IsSoundPlaying(AliasOf(v)) : v.Loop || v.Remaining > 0f;
    }

    public bool IsPaused(VoiceHandle voice) => Live(voice) && voices[voice.Slot].Paused;

    public void SetGain(VoiceHandle voice, float gain)
    {
        if (Live(voice))
        {
            ref var v = ref voices[voice.Slot];
            v.Gain = Math.Clamp(gain, 0f, 1f);
            // Forced, because this voice's volume must be sent even when the common scale hardly
            // changes.
            ApplyLimiter(true);
        }
    }

    public void SetPan(VoiceHandle voice, float pan)
    {
        if (Live(voice))
        {
            ref var v = ref voices[voice.Slot];
            v.Pan = Math.Clamp(pan, -1f, 1f);
            if (v.Alias >= 0)
            {
                Raylib.SetSoundPan(AliasOf(v), ToRaylibPan(v.Pan));
            }
        }
    }

    public void SetPitch(VoiceHandle voice, float pitch)
    {
        if (Live(voice))
        {
            ref var v = ref voices[voice.Slot];
            // Rescales the time left before the old pitch is overwritten: 2 s left at pitch 1
            // becomes 1 s at pitch 2.
            v.Remaining *= v.Pitch / Math.Max(0.01f, pitch);
            v.Pitch = Math.Max(0.01f, pitch);
            if (v.Alias >= 0)
            {
                Raylib.SetSoundPitch(AliasOf(v), v.Pitch);
            }
        }
    }

    public void SetLoop(VoiceHandle voice, bool loop)
    {
        if (Live(voice))
        {
            // Read when the voice next reaches its end, so clearing it lets the current pass
            // finish.
            voices[voice.Slot].Loop = loop;
        }
    }

    public void Pause(VoiceHandle voice)
    {
        if (Live(voice) && !voices[voice.Slot].Paused)
        {
            ref var v = ref voices[voice.Slot];
            v.Paused = true;
            if (v.Alias >= 0)
            {
                Raylib.PauseSound(AliasOf(v));
            }
        }
    }

    public void Resume(VoiceHandle voice)
    {
        if (Live(voice) && voices[voice.Slot].Paused)
        {
            ref var v = ref voices[voice.Slot];
            v.Paused = false;
            if (v.Alias >= 0)
            {
                Raylib.ResumeSound(AliasOf(v));
            }
        }
    }

    public void Stop(VoiceHandle voice)
    {
        if (Live(voice))
        {
            Release(voice.Slot, stopSound: true);
        }
    }

    /// <summary>Once a frame: restarts looping voices that reached their end, frees finished ones, keeps the mix in range.</summary>
    public void Update(float unscaledDeltaSeconds)
    {
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            // Paused voices are skipped because raylib reports a paused sound as not playing,
            // which would look like an end here.
            if (!v.InUse || v.Paused)
            {
                continue;
            }

            bool ended;
            if (v.Alias >= 0)
            {
                ended = !Raylib.IsSoundPlaying(AliasOf(v));
            }
            else
            {
                v.Remaining -= unscaledDeltaSeconds;
                ended = v.Remaining <= 0f;
            }

            if (!ended)
            {
                continue;
            }

            if (v.Loop)
            {
                float length = clips[v.Clip].Length / v.Pitch;
                // Adds whole passes so that overshoot carries over: length 2 with -0.5 left gives
                // 1.5, and -4.5 adds three passes, also 1.5. The small term makes exactly 0 left
                // add one pass rather than none. A zero-length clip stays at 0, avoiding a
                // division by zero.
                v.Remaining = length > 0 ? v.Remaining + (length * MathF.Ceiling(-v.Remaining / length + 1e-6f)) : 0f;
                if (v.Alias >= 0)
                {
                    Raylib.PlaySound(AliasOf(v));
                }
            }
            else
            {
                Release(i, stopSound: false);
            }
        }

        // Runs after the releases, and also picks up voices paused, resumed or stopped since the
        // last scale was set.
        ApplyLimiter(false);
    }

    public void Dispose()
    {
        foreach (var clip in clips)
        {
            // Starts at 1 because entry 0 is the sound itself, unloaded below once the aliases
            // sharing its samples are gone.
            for (int a = 1; a < clip.Aliases.Count; a++)
            {
                Raylib.UnloadSoundAlias(clip.Aliases[a]);
            }

            if (clip.Sound is { } sound)
            {
                Raylib.UnloadSound(sound);
            }
        }

        clips.Clear();
        if (HasDevice)
        {
            Raylib.CloseAudioDevice();
        }
    }

    private bool Live(VoiceHandle h) =>
        h.Slot >= 0 && h.Slot < voices.Length && voices[h.Slot].InUse && voices[h.Slot].Generation == h.Generation;

    private Sound AliasOf(in Voice v) => clips[v.Clip].Aliases[v.Alias];

    private int FreeSlot()
    {
        for (int i = 0; i < voices.Length; i++)
        {
            if (!voices[i].InUse)
            {
                return i;
            }
        }

        int old = voices.Length;
        // Doubling keeps existing slots at their index, so handles stay good; with 32 voices in
        // use, the new one gets slot 32 of 64.
        Array.Resize(ref voices, old * 2);
        return old;
    }

    /// <summary>
    /// Reuses a free alias of the clip or adds one, so the list grows only to the most voices the
    /// clip has had at once. The caller must have checked that the clip has a sound.
    /// </summary>
    private static int TakeAlias(Clip clip, int slot)
    {
        for (int a = 0; a < clip.AliasOwner.Count; a++)
        {
            if (clip.AliasOwner[a] < 0)
            {
                clip.AliasOwner[a] = slot;
                return a;
            }
        }

        clip.Aliases.Add(Raylib.LoadSoundAlias(clip.Sound!.Value));
        clip.AliasOwner.Add(slot);
        return clip.Aliases.Count - 1;
    }

    private void Release(int slot, bool stopSound)
    {
        ref var v = ref voices[slot];
        if (v.Alias >= 0)
        {
            if (stopSound)
            {
                Raylib.StopSound(AliasOf(v));
            }

            // Frees the alias for the clip's next voice; the generation is left alone, as InUse
            // being false already makes the handle stale.
            clips[v.Clip].AliasOwner[v.Alias] = -1;
        }

        v.InUse = false;
        v.Alias = -1;
    }

    // Scales every voice alike when their gains add up past the headroom, instead of letting the mix clip.
    private void ApplyLimiter(bool force)
    {
        float sum = 0f;
        for (int i = 0; i < voices.Length; i++)
        {
            if (voices[i].InUse && !voices[i].Paused)
            {
                sum += voices[i].Gain;
            }
        }

        // With headroom 1 and gains 1, 0.6 and 0.4 the sum is 2, so the scale is 0.5 and they go
        // out at 0.5, 0.3 and 0.2.
        float scale = sum > Headroom && sum > 0f ? Headroom / sum : 1f;
        if (!force && MathF.Abs(scale - limiterScale) < 0.001f)
        {
            return;
        }

        limiterScale = scale;
        for (int i = 0; i < voices.Length; i++)
        {
            // Paused voices are left out of the sum but still get the new volume, so they resume
            // at the current scale.
            if (voices[i].InUse && voices[i].Alias >= 0)
            {
                Raylib.SetSoundVolume(AliasOf(voices[i]), voices[i].Gain * limiterScale);
            }
        }
    }

    /// <summary>The gain a voice is sent out at after the limiter, 0 for a stale handle.</summary>
    public float EffectiveGain(VoiceHandle voice) => Live(voice) ? voices[voice.Slot].Gain * limiterScale : 0f;

    private struct Voice
    {
        public bool InUse;
        public int Generation;
        public int Clip;
        /// <summary>
        /// Index into the clip's Aliases, or -1 for a voice that is silent and timed by Remaining.
        /// </summary>
        public int Alias;
        public bool Loop;
        public bool Paused;
        public float Gain;
        public float Pan;
        public float Pitch;
        /// <summary>
        /// Seconds to the end at the current pitch; Update counts it down only for voices without
        /// an alias.
        /// </summary>
        public float Remaining;
    }

    private sealed class Clip(string name, float length)
    {
        public readonly string Name = name;
        public readonly float Length = length;
        public readonly List<Sound> Aliases = [];
        /// <summary>
        /// Runs parallel to Aliases: the voice slot using each one, or -1 when free. Both lists
        /// must grow together.
        /// </summary>
        public readonly List<int> AliasOwner = [];
        public Sound? Sound;
    }
}
