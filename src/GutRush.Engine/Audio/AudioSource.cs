namespace GutRush.Engine.Audio;

/// <summary>How a spatial source fades with the distance to the listener.</summary>
public enum AudioRolloff
{
    /// <summary>Full up to the minimum distance, then minimum ÷ distance, held from the maximum distance on.</summary>
    Logarithmic,
    /// <summary>Full up to the minimum distance, silent from the maximum, a straight line between.</summary>
    Linear,
}

/// <summary>
/// A sound source. <see cref="Play"/> starts the clip as the source's main voice (cutting off the
/// previous one); <see cref="PlayOneShot"/> adds a voice that plays once beside it. The audio model
/// works out every voice's gain and pan each frame; the host plays them.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    /// <summary>The mixer group the source plays through; none means straight out at full mixer gain.</summary>
    public AudioMixerGroup? OutputGroup;
    public float Volume = 1f;
    /// <summary>Playback speed; 2 is an octave up and plays twice as fast.</summary>
    public float Pitch = 1f;
    public bool Loop;
    /// <summary>Plays <see cref="Clip"/> whenever the source is switched on (also when its scene starts).</summary>
    public bool PlayOnStart = true;
    public bool Mute;
    /// <summary>0 = heard the same everywhere, 1 = fully positional; in between blends the two.</summary>
    public float SpatialBlend;
    public float MinDistance = 1f;
    public float MaxDistance = 500f;
    public AudioRolloff Rolloff = AudioRolloff.Logarithmic;
    /// <summary>Kept for the host; the model applies no Doppler shift.</summary>
    public float DopplerLevel = 1f;
    /// <summary>Kept for the host; the model has no reverb zones.</summary>
    public float ReverbZoneMix = 1f;
    /// <summary>Keeps playing while the listener is paused (interface sounds in a pause menu).</summary>
    public bool IgnoreListenerPause;

    internal int MainVoice;   // id of the voice Play started, 0 when none
    internal int VoiceCount;

    /// <summary>Paused by <see cref="Pause"/>; the listener pause does not set it.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>A voice of this source (main or one-shot) is sounding or held by the listener pause.</summary>
    public bool IsPlaying => VoiceCount > 0 && !IsPaused;

    /// <summary>Seconds into the main voice's clip; 0 when it is not playing.</summary>
    public float PlayPosition => MainVoice != 0 ? Runtime.Audio.PositionOf(MainVoice) : 0f;

    /// <summary>Starts <see cref="Clip"/> from the beginning. A source that is off, or has no clip, stays silent.</summary>
    public void Play()
    {
        if (!Live || IsDestroyed || Clip == null) return;
        IsPaused = false;
        Runtime.Audio.StartVoice(this, Clip, oneShot: false, 1f);
    }

    /// <summary>Plays <paramref name="clip"/> once beside whatever the source plays, at volume × scale.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!Live || IsDestroyed || clip == null) return;
        IsPaused = false;
        Runtime.Audio.StartVoice(this, clip, oneShot: true, MathF.Max(0f, volumeScale));
    }

    /// <summary>Stops the main voice and the one-shots.</summary>
    public void Stop()
    {
        IsPaused = false;
        if (VoiceCount > 0) Runtime.Audio.StopVoices(this);
    }

    /// <summary>Holds every voice of the source where it is, until <see cref="UnPause"/> or <see cref="Play"/>.</summary>
    public void Pause() => IsPaused = true;

    public void UnPause() => IsPaused = false;

    protected internal override void OnEnable()
    {
        if (OutputGroup != null) Runtime.Audio.Use(OutputGroup.Mixer);
        if (PlayOnStart && Clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();
}
