namespace GutRush.Game.Audio;

/// <summary>
/// Plays the game's sound effects: by slot on one shared source, at a position through a
/// temporary spatial source, or as a named temporary source that callers can find and stop;
/// the temporary sources are pooled.
/// </summary>
public class AudioSystem : Component
{
    /// <summary>The audio system created last in the runtime running on this thread.</summary>
    public static AudioSystem? instance => GameSingletons.Current?.Audio;

    public AudioMixer? mixer;
    public AudioClip?[] clips = Array.Empty<AudioClip?>();
    [RuntimeState] public AudioSource? audioSrc;

    protected override void OnCreate()
    {
        audioSrc = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
        audioSrc.OutputGroup = FirstGroup(mixer, "SFX");
        audioSrc.IgnoreListenerPause = true;
        // Slot sounds play when asked; switching "Player" back on must not replay the last one.
        audioSrc.PlayOnStart = false;
        GameSingletons.Of(Runtime).Audio = this;
        sfx = FirstGroup(mixer, "SFX");
        sfxOf = mixer;
        // A few of each kind made with the scene, switched off as if back from a sound, so the
        // level's first sounds make no garbage either.
        for (int i = 0; i < Ready; i++)
        {
            Spare(flatFree, Make("Audio", spatial: false));
            Spare(spatialFree, Make("One shot audio", spatial: true));
        }
    }

    private const int Ready = 4;

    private static void Spare(List<SceneObject> free, SceneObject o)
    {
        o.SetActive(false);
        free.Add(o);
    }

    protected override void OnDestroy()
    {
        var mine = GameSingletons.Of(Runtime);
        if (mine.Audio == this) mine.Audio = null;
    }

    internal static AudioMixerGroup? FirstGroup(AudioMixer? mixer, string name)
    {
        if (mixer == null) return null;
        var groups = mixer.FindMatchingGroups(name);
        return groups.Length > 0 ? groups[0] : null;
    }

    /// <summary>Plays slot <paramref name="i"/> on the shared source, cutting off what it played.</summary>
    public void PlaySound(int i)
    {
        // A slot the level data did not fill is reported, not thrown: the game goes on silently.
        if ((uint)i >= (uint)clips.Length)
        {
            Runtime.Log.Warning($"AudioSystem has no sound slot {i} (the table holds {clips.Length}).");
            return;
        }
        if (audioSrc == null || clips[i] == null) return;
        audioSrc.Stop();
        audioSrc.Clip = clips[i];
        audioSrc.Play();
    }

    /// <summary>A positioned sound that fades with the distance to "Player".</summary>
    public void PlaySound(AudioClip i, Vector3 pos)
    {
        if (i == null) return;
        var o = Take(spatialFree, "One shot audio", spatial: true);
        o.Transform.Position = pos;
        Sound(o, i, spatial: true);
    }

    /// <summary>A flat sound on a temporary object named after its clip.</summary>
    public void PlayClip(AudioClip i)
    {
        if (i == null) return;
        var o = Take(flatFree, i.Name, spatial: false);
        o.Name = i.Name;
        Sound(o, i, spatial: false);
    }

    // Temporary sound objects go back to a pool when their clip's game time is up, switched off
    // (so nothing finds them by name), and come back for the next sound: a sound at an event
    // makes no garbage. One a caller destroyed is simply not taken again.
    private struct Playing
    {
        public SceneObject Object;
        public AudioSource Source;
        public long Due;
        public bool Spatial;
    }

    // Sized up front: they are made with the scene, and growing them later would be garbage at an event.
    private readonly List<SceneObject> spatialFree = new(8);
    private readonly List<SceneObject> flatFree = new(8);
    private readonly List<Playing> playing = new(16);
    private AudioMixer? sfxOf;
    private AudioMixerGroup? sfx;

    private SceneObject Take(List<SceneObject> free, string name, bool spatial)
    {
        while (free.Count > 0)
        {
            var o = free[^1];
            free.RemoveAt(free.Count - 1);
            if (SceneObject.Exists(o) && o.Runtime == Runtime) return o;
        }
        return Make(name, spatial);
    }

    private SceneObject Make(string name, bool spatial)
    {
        var made = Runtime.CreateObject(name);
        made.AddComponent<AudioSource>();
        if (spatial) made.AddComponent<ControlSpatial>();
        return made;
    }

    private void Sound(SceneObject o, AudioClip clip, bool spatial)
    {
        var src = o.GetComponent<AudioSource>()!;
        if (spatial)
        {
            // Looked up once per mixer: the lookup makes an array.
            if (!ReferenceEquals(sfxOf, mixer)) { sfx = FirstGroup(mixer, "SFX"); sfxOf = mixer; }
            src.OutputGroup = sfx;
        }
        src.Clip = clip;
        if (o.ActiveSelf) src.Play();
        else o.SetActive(true);   // its source plays the clip as it comes on
        playing.Add(new Playing { Object = o, Source = src, Due = Time.DueIn(clip.Length), Spatial = spatial });
    }

    protected override void OnUpdate()
    {
        long now = Time.Ticks;
        for (int k = playing.Count - 1; k >= 0; k--)
        {
            var p = playing[k];
            if (SceneObject.Exists(p.Object) && now < p.Due) continue;
            playing.RemoveAt(k);
            if (!SceneObject.Exists(p.Object)) continue;
            p.Object.SetActive(false);
            (p.Spatial ? spatialFree : flatFree).Add(p.Object);
        }
    }

    public void SetMixerSnapshot(string name) => GameManager.instance?.SetMixerSnapshot(name);

    public void TranslateLevel() { }
}
