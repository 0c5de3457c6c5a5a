namespace GutRush.Engine.Content;

/// <summary>
/// The result of loading one scene (or one template on its own): detached roots ready for the
/// runtime to attach, every error found, and counts for the checker's summary.
/// </summary>
public sealed class LoadedScene
{
    internal LoadedScene(string name, string file)
    {
        Name = name;
        File = file;
    }

    public string Name { get; }
    /// <summary>The file's path inside the content folder.</summary>
    public string File { get; }
    public List<SceneObject> Roots { get; } = new();
    public List<ContentError> Errors { get; } = new();
    public bool Ok => Errors.Count == 0;

    public int ObjectCount { get; internal set; }

    /// <summary>Scenes the event lists' load operations name ("LoadScene", "LoadSceneLatency"), with their places.</summary>
    public IReadOnlyList<(string Name, ContentLocation At)> SceneNames { get; internal set; } = [];
    public int ComponentCount { get; internal set; }
    public int EventEntryCount { get; internal set; }
    public int AssetCount => Assets.Count;
    /// <summary>The distinct assets this load's fields refer to (sprites, clips, curves...).</summary>
    public IReadOnlyCollection<object> Assets { get; internal set; } = Array.Empty<object>();
    /// <summary>The template instances built for this load, by path; game code clones them.</summary>
    public IReadOnlyDictionary<string, SceneObject> Templates { get; internal set; } = new Dictionary<string, SceneObject>();

    internal Dictionary<SceneObject, JsonValue> Locations { get; set; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>Where an object of this load was written (a placed template's root: at its placement).</summary>
    public ContentLocation? LocationOf(SceneObject o) => Locations.TryGetValue(o, out var at) ? ContentLocation.Of(at) : null;

    /// <summary>Every object of the roots' trees, depth first.</summary>
    public IEnumerable<SceneObject> Objects()
    {
        var stack = new Stack<SceneObject>();
        for (int i = Roots.Count - 1; i >= 0; i--) stack.Push(Roots[i]);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            var children = o.Transform.Children;
            for (int i = children.Count - 1; i >= 0; i--) stack.Push(children[i].SceneObject);
        }
    }

    /// <summary>"Root/Child/Grandchild".</summary>
    public static string PathOf(SceneObject o)
    {
        var parts = new List<string>();
        for (var t = o.Transform; t != null; t = t.Parent) parts.Add(t.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    public override string ToString() => $"LoadedScene({Name}, {Roots.Count} roots, {Errors.Count} errors)";
}
