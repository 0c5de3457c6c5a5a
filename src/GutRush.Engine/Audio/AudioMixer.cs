namespace GutRush.Engine.Audio;

/// <summary>
/// The mixer: a tree of groups under "Master", each with a volume in decibels; exposed parameters
/// that name a group's volume; snapshots of all the group volumes with timed, weighted transitions.
/// <para>
/// A group's volume is its snapshot value, unless an exposed parameter on it was set with
/// <see cref="SetFloat"/>: that value holds until <see cref="ClearFloat"/>. Transitions blend the
/// decibel values linearly and run in real (unscaled) time, so a paused game still fades; the audio
/// model of the running game advances them once it knows the mixer (a source routed to it, or
/// <see cref="AudioModel.Use"/>).
/// </para>
/// </summary>
public sealed class AudioMixer : IAsset
{
    /// <summary>At or below this a group is silent.</summary>
    public const float SilentDecibels = -80f;

    private readonly List<AudioMixerGroup> groups = new();
    private readonly List<AudioMixerSnapshot> snapshots = new();
    private readonly Dictionary<string, AudioMixerGroup> exposed = new(StringComparer.Ordinal);
    private float[] from = Array.Empty<float>();
    private float[] to = Array.Empty<float>();
    private float duration, elapsed;
    private int startFrame = -1;
    internal AudioModel? Model;

    public AudioMixer(string name = "Mixer")
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null, 0, 0f);
        groups.Add(Master);
    }

    public string Name { get; }
    public AudioMixerGroup Master { get; }
    /// <summary>All groups in creation order, "Master" first.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => groups;
    public IReadOnlyList<AudioMixerSnapshot> Snapshots => snapshots;
    public IEnumerable<string> ExposedParameters => exposed.Keys;
    public bool IsTransitioning { get; private set; }
    /// <summary>The snapshot the last transition went to (the heaviest of a blend).</summary>
    public AudioMixerSnapshot? TargetSnapshot { get; private set; }

    /// <summary>Linear gain of a volume in decibels: 10^(dB/20), and 0 at <see cref="SilentDecibels"/> or below.</summary>
    public static float DecibelsToGain(float db) => db <= SilentDecibels ? 0f : MathF.Pow(10f, db / 20f);

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null, float volume = 0f)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('/')) throw new ArgumentException($"'{name}' is not a group name.", nameof(name));
        parent ??= Master;
        if (parent.Mixer != this) throw new ArgumentException($"Group '{parent.Name}' belongs to another mixer.", nameof(parent));
        var g = new AudioMixerGroup(this, name, parent, groups.Count, volume);
        groups.Add(g);
        parent.ChildList.Add(g);
        foreach (var s in snapshots) s.Grow(volume);
        if (from.Length > 0)
        {
            Array.Resize(ref from, groups.Count);
            Array.Resize(ref to, groups.Count);
            from[g.Index] = to[g.Index] = volume;
        }
        return g;
    }

    /// <summary>
    /// The groups whose name, path below "Master" ("SFX/Steps") or whole path ("Master/SFX/Steps")
    /// starts with <paramref name="subPath"/>, in tree order; so "SFX" finds the group SFX first.
    /// </summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        var found = new List<AudioMixerGroup>();
        Collect(Master, subPath ?? "", found);
        return found.ToArray();
    }

    /// <summary>The first of <see cref="FindMatchingGroups"/>, or null, found without listing them.</summary>
    public AudioMixerGroup? FindFirstGroup(string subPath) => First(Master, subPath ?? "");

    private static AudioMixerGroup? First(AudioMixerGroup g, string subPath)
    {
        if (Matches(g, subPath)) return g;
        var children = g.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var f = First(children[i], subPath);
            if (f != null) return f;
        }
        return null;
    }

    private static bool Matches(AudioMixerGroup g, string subPath) =>
        g.Name.StartsWith(subPath, StringComparison.Ordinal)
        || g.Path.StartsWith(subPath, StringComparison.Ordinal)
        || (g.Parent != null && g.RelativePath.StartsWith(subPath, StringComparison.Ordinal));

    private static void Collect(AudioMixerGroup g, string subPath, List<AudioMixerGroup> found)
    {
        if (Matches(g, subPath)) found.Add(g);
        foreach (var c in g.Children) Collect(c, subPath, found);
    }

    /// <summary>Makes <paramref name="parameter"/> the name of <paramref name="group"/>'s volume.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        if (group.Mixer != this) throw new ArgumentException($"Group '{group.Name}' belongs to another mixer.", nameof(group));
        exposed[parameter] = group;
    }

    public AudioMixerGroup? ExposedGroup(string parameter) => exposed.TryGetValue(parameter, out var g) ? g : null;

    /// <summary>Sets an exposed volume (dB); it overrides the snapshots until cleared. False if no such parameter.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (!exposed.TryGetValue(parameter, out var g) || !float.IsFinite(decibels)) return false;
        g.Override = decibels;
        return true;
    }

    public bool GetFloat(string parameter, out float decibels)
    {
        if (exposed.TryGetValue(parameter, out var g))
        {
            decibels = g.Volume;
            return true;
        }
        decibels = 0f;
        return false;
    }

    /// <summary>Hands an exposed volume back to the snapshots.</summary>
    public bool ClearFloat(string parameter)
    {
        if (!exposed.TryGetValue(parameter, out var g)) return false;
        g.Override = null;
        return true;
    }

    /// <summary>A new snapshot holding the groups' current volumes.</summary>
    public AudioMixerSnapshot AddSnapshot(string name)
    {
        var s = new AudioMixerSnapshot(this, name, groups);
        snapshots.Add(s);
        return s;
    }

    public AudioMixerSnapshot? FindSnapshot(string name)
    {
        foreach (var s in snapshots)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>
    /// Moves every group from its current volume to the weighted blend of the snapshots' volumes
    /// over <paramref name="seconds"/> of real time (at once for 0). Weights need not add up to 1;
    /// a call with no positive weight changes nothing.
    /// </summary>
    public void TransitionToSnapshots(AudioMixerSnapshot[] snapshots, float[] weights, float seconds)
    {
        ArgumentNullException.ThrowIfNull(snapshots);
        ArgumentNullException.ThrowIfNull(weights);
        if (snapshots.Length != weights.Length) throw new ArgumentException("One weight per snapshot.", nameof(weights));
        float total = 0f, heaviest = 0f;
        AudioMixerSnapshot? target = null;
        for (int k = 0; k < snapshots.Length; k++)
        {
            if (snapshots[k] == null || snapshots[k].Mixer != this) throw new ArgumentException("A snapshot of another mixer.", nameof(snapshots));
            float w = weights[k];
            if (!(w > 0f)) continue;
            total += w;
            if (w > heaviest) { heaviest = w; target = snapshots[k]; }
        }
        if (total <= 0f) return;

        int n = groups.Count;
        if (from.Length != n)
        {
            from = new float[n];
            to = new float[n];
        }
        for (int i = 0; i < n; i++)
        {
            from[i] = groups[i].SnapshotValue;
            float v = 0f;
            for (int k = 0; k < snapshots.Length; k++)
                if (weights[k] > 0f) v += weights[k] * snapshots[k].Volumes[i];
            to[i] = v / total;
        }
        TargetSnapshot = target;
        duration = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        elapsed = 0f;
        // Started during a frame: the fade begins with the next one, as a sound started then would.
        startFrame = Model?.Frame ?? -1;
        IsTransitioning = true;
        if (duration == 0f) Finish();
    }

    internal void Advance(float realDelta, int frame)
    {
        if (!IsTransitioning || frame == startFrame) return;
        elapsed += realDelta;
        // Frame times summed in floats fall a hair short of the duration; do not leave a last sliver.
        if (duration - elapsed <= 1e-5f) { Finish(); return; }
        float t = elapsed / duration;
        for (int i = 0; i < groups.Count; i++) groups[i].SnapshotValue = from[i] + (to[i] - from[i]) * t;
    }

    private void Finish()
    {
        for (int i = 0; i < groups.Count; i++) groups[i].SnapshotValue = to[i];
        IsTransitioning = false;
    }

    public override string ToString() => $"AudioMixer({Name})";
}

/// <summary>A group of the mixer: sources route to it; its gain is its volume times its parents'.</summary>
public sealed class AudioMixerGroup : IAsset
{
    internal readonly List<AudioMixerGroup> ChildList = new();
    internal float SnapshotValue;
    internal float? Override;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, int index, float volume)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        Index = index;
        SnapshotValue = volume;
        Path = parent == null ? name : parent.Path + "/" + name;
        RelativePath = parent == null ? "" : parent.Parent == null ? name : parent.RelativePath + "/" + name;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }
    public IReadOnlyList<AudioMixerGroup> Children => ChildList;
    /// <summary>"Master/SFX/Steps".</summary>
    public string Path { get; }
    /// <summary>The path below "Master": "SFX/Steps" ("" for Master itself).</summary>
    public string RelativePath { get; }
    internal int Index { get; }

    /// <summary>Volume in decibels: the exposed parameter's value while one is set, else the snapshots'.
    /// Setting it changes the snapshot-driven value (a running transition overwrites it).</summary>
    public float Volume
    {
        get => Override ?? SnapshotValue;
        set => SnapshotValue = float.IsFinite(value) ? value : SnapshotValue;
    }

    /// <summary>Linear gain of this group and every group above it.</summary>
    public float ChainGain
    {
        get
        {
            float g = 1f;
            for (var p = this; p != null && g > 0f; p = p.Parent) g *= AudioMixer.DecibelsToGain(p.Volume);
            return g;
        }
    }

    public override string ToString() => $"AudioMixerGroup({Path})";
}

/// <summary>A stored state of the mixer: a volume (dB) for every group.</summary>
public sealed class AudioMixerSnapshot : IAsset
{
    internal float[] Volumes;

    internal AudioMixerSnapshot(AudioMixer mixer, string name, List<AudioMixerGroup> groups)
    {
        Mixer = mixer;
        Name = name;
        Volumes = new float[groups.Count];
        for (int i = 0; i < groups.Count; i++) Volumes[i] = groups[i].SnapshotValue;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }

    public float GetVolume(AudioMixerGroup group) => Volumes[Check(group)];

    public void SetVolume(AudioMixerGroup group, float decibels) => Volumes[Check(group)] = decibels;

    /// <summary>Transition to this snapshot alone.</summary>
    public void TransitionTo(float seconds) => Mixer.TransitionToSnapshots(new[] { this }, new[] { 1f }, seconds);

    internal void Grow(float volume)
    {
        Array.Resize(ref Volumes, Volumes.Length + 1);
        Volumes[^1] = volume;
    }

    private int Check(AudioMixerGroup group)
    {
        if (group.Mixer != Mixer) throw new ArgumentException($"Group '{group.Name}' belongs to another mixer.", nameof(group));
        return group.Index;
    }

    public override string ToString() => $"AudioMixerSnapshot({Name})";
}
