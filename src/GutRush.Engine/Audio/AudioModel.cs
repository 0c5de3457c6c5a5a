using System.Numerics;

namespace GutRush.Engine.Audio;

/// <summary>
/// One sounding voice, as the host reads it after the frame: what to play, how loud, where.
/// <see cref="Id"/> stays the same for the voice's whole life; a voice that is restarted
/// (<see cref="AudioSource.Play"/> again) is a new voice with a new id.
/// </summary>
public struct Voice
{
    internal AudioSource source;
    internal AudioClip clip;
    internal int id;
    internal float gain, pan, position, volumeScale;
    internal bool loop, paused, oneShot;
    internal int startFrame;

    public readonly int Id => id;
    public readonly AudioClip Clip => clip;
    public readonly AudioSource Source => source;
    /// <summary>Final gain 0..1: volume × mixer groups × distance fade blended by spatial blend.</summary>
    public readonly float Gain => gain;
    /// <summary>−1 left … +1 right.</summary>
    public readonly float Pan => pan;
    public readonly float Pitch => MathF.Max(0f, source.Pitch);
    /// <summary>Seconds into the clip.</summary>
    public readonly float Position => position;
    public readonly bool Loop => loop;
    /// <summary>Held (by its source or by the listener pause); the host pauses it and resumes it later.</summary>
    public readonly bool Paused => paused;
    public readonly bool IsOneShot => oneShot;

    public override readonly string ToString() => $"Voice {id}: {clip?.Name} at {position:0.###} s, gain {gain:0.###}, pan {pan:0.##}{(paused ? ", paused" : "")}";
}

/// <summary>
/// The sound model: sources, listeners and mixers, and the voices they make. Each frame, after the
/// late steps, it advances the mixers' transitions and the voices' play positions and gives every
/// voice its final gain and pan; the host only applies them. Nothing here makes a sound.
/// <para>
/// Time: voices and mixer transitions advance in real (unscaled) frame time, as sound does: a paused
/// game (time scale 0) silences what it pauses through <see cref="ListenerPaused"/> or
/// <see cref="AudioSource.Pause"/>, not through the clock. A voice started during a frame begins to
/// advance with the next one, when the host has just started it.
/// </para>
/// <para>
/// Distance and pan use the active listener: d = distance from listener to source; the fade is the
/// source's roll-off over its minimum and maximum distance, blended with 1 by the spatial blend
/// (gain × (1 − blend + blend × fade)); pan = blend × (the source's offset along the listener's
/// right ÷ d). Without a listener every voice is heard flat and centred.
/// </para>
/// </summary>
public sealed class AudioModel
{
    private readonly Runtime runtime;
    private readonly List<AudioListener> listeners = new();
    private readonly List<AudioMixer> mixers = new();
    private Voice[] voices = new Voice[32];
    private int voiceCount;
    private int nextVoiceId = 1;
    private bool hasListener;
    private Vector3 listenerPosition, listenerRight;

    internal AudioModel(Runtime runtime) => this.runtime = runtime;

    /// <summary>Pauses every voice whose source does not ignore the listener pause.</summary>
    public bool ListenerPaused { get; set; }

    /// <summary>The listener switched on last, of those switched on.</summary>
    public AudioListener? ActiveListener => listeners.Count > 0 ? listeners[^1] : null;

    /// <summary>The voices after this frame's step, in the order they started.</summary>
    public ReadOnlySpan<Voice> Voices => voices.AsSpan(0, voiceCount);

    public int VoiceCount => voiceCount;

    /// <summary>The mixers this model advances.</summary>
    public IReadOnlyList<AudioMixer> Mixers => mixers;

    internal int Frame => runtime.Time.FrameCount;

    /// <summary>Lets this model advance the mixer's snapshot transitions (sources routed to it do this by themselves).</summary>
    public void Use(AudioMixer mixer)
    {
        if (mixer.Model == this) return;
        mixer.Model = this;
        if (!mixers.Contains(mixer)) mixers.Add(mixer);
    }

    internal void AddListener(AudioListener l)
    {
        listeners.Remove(l);
        listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    internal void StartVoice(AudioSource src, AudioClip clip, bool oneShot, float volumeScale)
    {
        if (!oneShot && src.MainVoice != 0) Remove(src, mainOnly: true);
        if (src.OutputGroup != null && src.OutputGroup.Mixer.Model != this) Use(src.OutputGroup.Mixer);
        if (voiceCount == voices.Length) Array.Resize(ref voices, voiceCount * 2);
        var v = new Voice
        {
            source = src,
            clip = clip,
            id = nextVoiceId++,
            volumeScale = volumeScale,
            oneShot = oneShot,
            loop = !oneShot && src.Loop,
            startFrame = Frame,
        };
        PrepareListener();
        Mix(ref v);
        voices[voiceCount++] = v;
        src.VoiceCount++;
        if (!oneShot) src.MainVoice = v.id;
    }

    internal void StopVoices(AudioSource src) => Remove(src, mainOnly: false);

    internal float PositionOf(int id)
    {
        for (int i = 0; i < voiceCount; i++)
            if (voices[i].id == id) return voices[i].position;
        return 0f;
    }

    private void Remove(AudioSource src, bool mainOnly)
    {
        int w = 0;
        for (int i = 0; i < voiceCount; i++)
        {
            ref var v = ref voices[i];
            if (v.source == src && (!mainOnly || !v.oneShot))
            {
                Ended(in v);
                continue;
            }
            voices[w++] = v;
        }
        Array.Clear(voices, w, voiceCount - w);
        voiceCount = w;
    }

    private static void Ended(in Voice v)
    {
        v.source.VoiceCount--;
        if (v.source.MainVoice == v.id) v.source.MainVoice = 0;
    }

    internal void Step(float dt)
    {
        _ = dt;   // game time; sound runs on the real clock (see the class notes)
        float real = runtime.Time.UnscaledDelta;
        int frame = Frame;
        for (int i = 0; i < mixers.Count; i++)
            if (mixers[i].Model == this) mixers[i].Advance(real, frame);

        PrepareListener();
        int w = 0;
        for (int i = 0; i < voiceCount; i++)
        {
            var v = voices[i];
            var src = v.source;
            if (src.IsDestroyed || !src.Live)
            {
                Ended(in v);
                continue;
            }
            if (!v.oneShot) v.loop = src.Loop;
            v.paused = src.IsPaused || (ListenerPaused && !src.IgnoreListenerPause);
            if (!v.paused && v.startFrame != frame)
            {
                v.position += real * MathF.Max(0f, src.Pitch);
                float length = v.clip.Length;
                if (v.position >= length)
                {
                    if (!v.loop || length <= 0f)
                    {
                        Ended(in v);
                        continue;
                    }
                    v.position %= length;
                }
            }
            Mix(ref v);
            voices[w++] = v;
        }
        Array.Clear(voices, w, voiceCount - w);
        voiceCount = w;
    }

    private void PrepareListener()
    {
        var l = ActiveListener;
        hasListener = l != null;
        if (l == null) return;
        listenerPosition = l.Transform.Position;
        listenerRight = l.Transform.Right;
    }

    private void Mix(ref Voice v)
    {
        var src = v.source;
        float gain = src.Mute ? 0f : Math.Clamp(src.Volume, 0f, 1f) * v.volumeScale;
        if (gain > 0f && src.OutputGroup != null) gain *= src.OutputGroup.ChainGain;
        float pan = 0f;
        float blend = Math.Clamp(src.SpatialBlend, 0f, 1f);
        if (blend > 0f && hasListener)
        {
            var offset = src.Transform.Position - listenerPosition;
            float d = offset.Length();
            gain *= 1f - blend + blend * Fade(src, d);
            if (d > 1e-6f) pan = blend * Math.Clamp(Vector3.Dot(offset, listenerRight) / d, -1f, 1f);
        }
        v.gain = float.IsFinite(gain) ? Math.Clamp(gain, 0f, 1f) : 0f;
        v.pan = float.IsFinite(pan) ? pan : 0f;
    }

    /// <summary>The distance fade of a source at <paramref name="d"/> from the listener, 0..1.</summary>
    public static float Fade(AudioSource src, float d)
    {
        float min = MathF.Max(0f, src.MinDistance), max = src.MaxDistance;
        if (d <= min) return 1f;
        if (src.Rolloff == AudioRolloff.Linear)
        {
            if (d >= max) return 0f;
            return (max - d) / (max - min);
        }
        return min > 0f ? min / MathF.Min(d, MathF.Max(max, min)) : 0f;
    }
}
