/*
 * Reads a mixer file into an AudioMixer. The master volume and the group tree are read first,
 * because exposed parameters and snapshots look up their groups with FindGroup and need the
 * finished tree; the order of the members in the file does not matter. Read returns null only if
 * there is no root or the root is not an object. Other mistakes are added to the context's errors
 * and the faulty piece is skipped or keeps its default, so a mixer can come back together with
 * errors.
 */
using System.Linq;
using GutRush.Engine.Audio;

namespace GutRush.Engine.Content;

/// <summary>
/// content/audio/*.mixer.json: the group tree under "Master" with volumes in decibels, exposed
/// volume parameters and snapshots. Fields name a group or snapshot as
/// {"mixer": "audio/Main.mixer.json", "group": "SFX/Steps"} or {..., "snapshot": "Paused"}.
/// </summary>
public sealed class MixerReader : IAssetReader
{
    private static readonly string[] Keys = { "name", "masterVolume", "groups", "exposed", "snapshots" };

    public string Kind => "mixer";
    public Type AssetType => typeof(AudioMixer);
    public IReadOnlyList<string> Extensions { get; } = new[] { ".mixer.json" };

    public object? Read(AssetReadContext ctx)
    {
        var root = ctx.ReadJson(ctx.Path, ctx.FullPath);
        if (root == null) return null;
        if (root.Kind != JsonKind.Object) { ctx.Error(root, "a mixer file is an object: { \"groups\": [...], \"exposed\": {...}, \"snapshots\": [...] }"); return null; }
        foreach (var m in root.Items)
            if (Array.IndexOf(Keys, m.Key) < 0) ctx.Errors.Add(ContentError.AtKey(m, $"unknown member '{m.Key}' of a mixer (it has: {string.Join(", ", Keys)})"));
        // A missing name, or one that is not a string, falls back to the file's stem without an
        // error.
        var name = root.Get("name") is { Kind: JsonKind.String } n ? n.String! : ClipReader.FileStem(ctx.Path);
        var mixer = new AudioMixer(name);
        if (root.Get("masterVolume") is { } mv)
        {
            // A refused value has been reported by Decibels and leaves the master volume as the
            // mixer was created with.
            if (Decibels(ctx, mv) is { } db) mixer.Master.Volume = db;
        }
        if (root.Get("groups") is { } groups) ReadGroups(ctx, groups, mixer, mixer.Master);

        if (root.Get("exposed") is { } exposed)
        {
            if (exposed.Kind != JsonKind.Object)
            {
                ctx.Error(exposed, "'exposed' is { \"parameter\": \"group path\" }");
            }
            else
            {
                foreach (var m in exposed.Items)
                {
                    if (m.Kind != JsonKind.String) { ctx.Error(m, "an exposed parameter names a group by its path"); continue; }
                    // The key is the parameter's name and the value the path of the group whose
                    // volume it controls, "Master" included.
                    var g = FindGroup(mixer, m.String!);
                    if (g == null) ctx.Error(m, $"the mixer has no group '{m.String}'");
                    else mixer.ExposeVolume(m.Key!, g);
                }
            }
        }

        if (root.Get("snapshots") is { } snapshots)
        {
            if (snapshots.Kind != JsonKind.Array)
            {
                ctx.Error(snapshots, "'snapshots' is an array of { \"name\": \"Paused\", \"volumes\": { \"group\": dB } }");
            }
            else
            {
                foreach (var s in snapshots.Items)
                {
                    // Get returns null on anything but an object, so it can be called before the
                    // kind is checked.
                    var sn = s.Get("name");
                    if (s.Kind != JsonKind.Object || sn?.Kind != JsonKind.String || sn.String!.Length == 0) { ctx.Error(s, "a snapshot needs a 'name'"); continue; }
                    foreach (var m in s.Items)
                        if (m.Key is not ("name" or "volumes")) ctx.Errors.Add(ContentError.AtKey(m, $"unknown member '{m.Key}' of a snapshot"));
                    // Checked before adding, so the first snapshot of a name stays and the second
                    // is skipped with all its volumes.
                    if (mixer.FindSnapshot(sn.String) != null) { ctx.Error(sn, $"the snapshot '{sn.String}' is declared twice"); continue; }
                    // A snapshot starts from the groups' declared volumes and changes only what it lists.
                    var snapshot = mixer.AddSnapshot(sn.String);
                    // The snapshot is already part of the mixer, so without "volumes" it stays
                    // there with the declared levels.
                    if (s.Get("volumes") is not { } volumes) continue;
                    if (volumes.Kind != JsonKind.Object) { ctx.Error(volumes, "'volumes' is { \"group path\": dB }"); continue; }
                    foreach (var v in volumes.Items)
                    {
                        var g = FindGroup(mixer, v.Key!);
                        if (g == null) { ctx.Errors.Add(ContentError.AtKey(v, $"the mixer has no group '{v.Key}'")); continue; }
                        // A refused volume leaves this group at its declared level in the
                        // snapshot.
                        if (Decibels(ctx, v) is { } db) snapshot.SetVolume(g, db);
                    }
                }
            }
        }
        return mixer;
    }

    /// <summary>
    /// Adds each group below the parent and then calls itself for the group's children. A group
    /// that is refused takes its whole subtree with it, and mistakes inside that subtree are not
    /// reported.
    /// </summary>
    private static void ReadGroups(AssetReadContext ctx, JsonValue groups, AudioMixer mixer, AudioMixerGroup parent)
    {
        if (groups.Kind != JsonKind.Array) { ctx.Error(groups, "'groups' is an array of { \"name\": \"SFX\", \"volume\": 0, \"children\": [...] }"); return; }
        foreach (var g in groups.Items)
        {
            var name = g.Get("name");
            // The '/' separates the groups in a path, so a group named "A/B" could not be told
            // from B below A.
            if (g.Kind != JsonKind.Object || name?.Kind != JsonKind.String || name.String!.Length == 0 || name.String.Contains('/'))
            {
                ctx.Error(g, "a group is { \"name\": \"SFX\", \"volume\": dB, \"children\": [...] }, its name without '/'");
                continue;
            }
            foreach (var m in g.Items)
                if (m.Key is not ("name" or "volume" or "children")) ctx.Errors.Add(ContentError.AtKey(m, $"unknown member '{m.Key}' of a group"));
            // "Master" already names the root: a group of that name could never be found.
            if (name.String == "Master") { ctx.Error(name, "a group cannot be named 'Master': that is the mixer's root"); continue; }
            // Names are unique only among siblings: "SFX/Steps" and "Music/Steps" can stand side
            // by side, since groups are found by their full path.
            if (parent.Children.Any(c => c.Name == name.String)) { ctx.Error(name, $"'{parent.Name}' already has a group '{name.String}'"); continue; }
            // 0 dB leaves the level unchanged. It also applies if the written volume is refused;
            // the group is added all the same.
            float volume = 0f;
            if (g.Get("volume") is { } vol && Decibels(ctx, vol) is { } db) volume = db;
            var group = mixer.AddGroup(name.String, parent, volume);
            // Comes after AddGroup because the children need the new group as their parent.
            if (g.Get("children") is { } children) ReadGroups(ctx, children, mixer, group);
        }
    }

    private static float? Decibels(AssetReadContext ctx, JsonValue v)
    {
        // Both limits are allowed: 24 and -200 pass, 24.5 does not. Null tells the caller to keep
        // its default, as the error is reported here.
        if (v.Kind == JsonKind.Number && v.Number <= 24 && v.Number >= -200) return (float)v.Number;
        ctx.Error(v, "a volume is a number of decibels, from -200 (silent below -80) to 24");
        return null;
    }

    /// <summary>"Master", or a path below it ("SFX/Steps").</summary>
    public static AudioMixerGroup? FindGroup(AudioMixer mixer, string path)
    {
        // The root is matched by name because the paths of the other groups start below it. The
        // comparison is exact and minds case; null means no such group, which Read reports at the
        // place of the path.
        if (path == "Master") return mixer.Master;
        foreach (var g in mixer.Groups)
            if (g.RelativePath == path) return g;
        return null;
    }
}
