using System.Collections;

namespace GutRush.Game.Audio;

/// <summary>
/// Plays the game's sound effects: by slot on one shared source, at a position through a
/// temporary spatial source, or as a named temporary source that callers can find and stop.
/// </summary>
public class AudioSystem : Component
{
    public static AudioSystem? instance;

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
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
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
        var o = Runtime.CreateObject("One shot audio");
        o.Transform.Position = pos;
        var src = o.AddComponent<AudioSource>();
        o.AddComponent<ControlSpatial>();
        src.OutputGroup = FirstGroup(mixer, "SFX");
        src.Clip = i;
        src.Play();
        StartRoutine(DestroyObject(o, i.Length));
    }

    /// <summary>A flat sound on a temporary object named after its clip.</summary>
    public void PlayClip(AudioClip i)
    {
        if (i == null) return;
        var o = Runtime.CreateObject(i.Name);
        var src = o.AddComponent<AudioSource>();
        src.Clip = i;
        src.Play();
        StartRoutine(DestroyObject(o, i.Length));
    }

    private IEnumerator DestroyObject(SceneObject obj, float time)
    {
        yield return WaitFor(time);
        Runtime.Destroy(obj);
    }

    public void SetMixerSnapshot(string name) => GameManager.instance?.SetMixerSnapshot(name);

    public void TranslateLevel() { }
}
