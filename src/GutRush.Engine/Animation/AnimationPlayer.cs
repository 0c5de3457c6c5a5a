namespace GutRush.Engine.Animation;

/// <summary>
/// Plays one clip on its object, without a controller: the camera's game-over clip, a prop
/// that wobbles. A clip that does not loop stops at its end, holding its last values.
/// </summary>
public sealed class AnimationPlayer : Component, IAnimated
{
    public AnimationClip? Clip;
    /// <summary>Plays <see cref="Clip"/> when the component starts.</summary>
    public bool PlayAutomatically = true;
    public float Speed = 1f;
    public bool UnscaledTime;

    private ClipBinding? binding;
    private float time;
    private bool playing;
    int IAnimated.AnimationSlot { get; set; } = -1;

    public bool IsPlaying => playing;
    /// <summary>Seconds since the clip began, not wrapped for loops.</summary>
    public float PlayTime => time;

    /// <summary>Starts the clip from its beginning: its first values apply and its events at 0 fire now.</summary>
    public void Play()
    {
        if (Clip == null) return;
        if (binding == null || binding.Clip != Clip)
        {
            var log = SceneObject.Runtime?.Log;
            if (log == null) throw new InvalidOperationException($"The animation player on '{Name}' can only play in a running scene.");
            binding = Clip.Bind(SceneObject, log);
        }
        time = 0f;
        playing = true;
        binding.Advance(0f, 0f, first: true);
        if (!Clip.Loop && Clip.Length <= 0f) playing = false;
    }

    public void Play(AnimationClip clip)
    {
        Clip = clip;
        Play();
    }

    /// <summary>Stops where it is; the values it set stay.</summary>
    public void Stop()
    {
        playing = false;
        time = 0f;
    }

    /// <summary>Forgets the resolved clip targets, for code that rebuilt the animated tree; the next play resolves them again.</summary>
    public void Rebind() => binding = null;

    protected internal override void OnEnable() => Runtime.Animation.Register(this);
    protected internal override void OnDisable() => Runtime.Animation.Unregister(this);

    protected internal override void OnStart()
    {
        if (PlayAutomatically && Clip != null && !playing) Play();
    }

    void IAnimated.Advance(float gameDelta, float realDelta)
    {
        if (!playing || binding == null) return;
        if (binding.Clip != Clip)
        {
            // The clip was swapped under a running play: the new one waits for Play().
            playing = false;
            return;
        }
        float prev = time;
        time += (UnscaledTime ? realDelta : gameDelta) * MathF.Max(Speed, 0f);
        binding.Advance(prev, time, first: false);
        if (!binding.Loop && time >= binding.Length) playing = false;
    }
}
