using System.Linq;

namespace GutRush.Engine.Content;

/// <summary>
/// Builds scenes and templates from the level files, strictly: every problem is collected with
/// its place, nothing is thrown for bad input, and a scene with errors is not handed out to run.
/// </summary>
public sealed class ContentLoader
{
    public ContentLoader(string contentRoot, ComponentRegistry registry, AssetCache? assets = null)
    {
        ContentRoot = Path.GetFullPath(contentRoot);
        Registry = registry;
        Assets = assets ?? new AssetCache(ContentRoot);
    }

    public string ContentRoot { get; }
    public ComponentRegistry Registry { get; }
    public AssetCache Assets { get; }

    /// <summary>How deep templates may be placed inside templates; deeper is an error naming the chain.</summary>
    public const int MaxTemplateDepth = 64;

    public static string SceneFile(string sceneName) => $"scenes/{sceneName}.scene.json";

    /// <summary>Loads content/scenes/&lt;name&gt;.scene.json.</summary>
    public LoadedScene LoadScene(string sceneName) => LoadSceneFile(SceneFile(sceneName), sceneName);

    public LoadedScene LoadSceneFile(string path, string? sceneName = null)
    {
        var name = sceneName ?? SceneNameOf(path);
        if (!ContentPaths.TryNormalize(path, out var normalized, out var pathError))
        {
            var bad = new LoadedScene(name, path);
            bad.Errors.Add(new ContentError(path, 1, 1, "$", pathError));
            return bad;
        }
        var full = ContentPaths.ToFullPath(ContentRoot, normalized);
        string text = "", error = "lies outside the content folder";
        if (full == null || !ContentPaths.TryReadText(full, out text, out error))
        {
            var missing = new LoadedScene(name, normalized);
            missing.Errors.Add(new ContentError(normalized, 1, 1, "$", $"scene file '{normalized}' {error}"));
            return missing;
        }
        return LoadSceneText(normalized, text, name);
    }

    /// <summary>Loads a scene from text, as if it were the file <paramref name="path"/> (tools and tests).</summary>
    public LoadedScene LoadSceneText(string path, string text, string? sceneName = null)
    {
        var session = new LoadSession(this);
        var scene = new LoadedScene(sceneName ?? SceneNameOf(path), path);
        try
        {
            var doc = JsonParser.Parse(path, text);
            if (doc.Error != null) session.Errors.Add(doc.Error);
            else session.BuildScene(doc, scene.Roots);
        }
        catch (Exception e)
        {
            // A fault of ours, not of the file; still the caller gets an error list, not a crash.
            session.Errors.Add(new ContentError(path, 1, 1, "$", $"the loader failed: {e.GetType().Name}: {e.Message}"));
        }
        session.Finish(scene);
        return scene;
    }

    /// <summary>Builds a template file on its own.</summary>
    public LoadedScene LoadTemplate(string path) => LoadTemplates([path]);

    /// <summary>
    /// Builds template files in one load, as the checker looks at every template: each file is read and
    /// built once however many others place it, and its problems are told once.
    /// </summary>
    public LoadedScene LoadTemplates(IReadOnlyList<string> paths)
    {
        var session = new LoadSession(this);
        var first = paths.Count > 0 ? paths[0] : "templates";
        var scene = new LoadedScene(Path.GetFileNameWithoutExtension(first), first);
        foreach (var path in paths)
        {
            try
            {
                var root = session.TemplateFromFile(path);
                if (root != null) scene.Roots.Add(root);
            }
            catch (Exception e)
            {
                session.Errors.Add(new ContentError(path, 1, 1, "$", $"the loader failed: {e.GetType().Name}: {e.Message}"));
            }
        }
        session.Finish(scene);
        return scene;
    }

    /// <summary>Reads content/build.json.</summary>
    public BuildList ReadBuildList() => BuildList.Read(this);

    private static string SceneNameOf(string path)
    {
        var file = Path.GetFileName(path);
        return file.EndsWith(".scene.json", StringComparison.Ordinal) ? file[..^".scene.json".Length] : Path.GetFileNameWithoutExtension(file);
    }
}

/// <summary>The state of one load: errors, the templates built so far, assets met, places of objects.</summary>
internal sealed class LoadSession
{
    private sealed class TemplateState
    {
        public SceneObject? Root;
        public bool Building;
    }

    private readonly Dictionary<string, TemplateState> templates = new(StringComparer.Ordinal);
    private readonly List<string> building = new();
    private readonly Dictionary<string, (object? Asset, string Failure)> assetMemo = new(StringComparer.Ordinal);
    private readonly HashSet<object> assetsUsed = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<ContentError> toldAssetErrors = new();

    public LoadSession(ContentLoader loader) => Loader = loader;

    public ContentLoader Loader { get; }
    public ComponentRegistry Registry => Loader.Registry;
    public AssetCache Assets => Loader.Assets;
    public List<ContentError> Errors { get; } = new();
    public Dictionary<SceneObject, JsonValue> Locations { get; } = new(ReferenceEqualityComparer.Instance);
    public int EventEntries;
    /// <summary>Scenes named by the event lists' load operations, where each is written.</summary>
    public List<(string Name, JsonValue At)> SceneNames { get; } = new();

    public void Error(JsonValue at, string message) => Errors.Add(ContentError.At(at, message));
    public void ErrorAtKey(JsonValue member, string message) => Errors.Add(ContentError.AtKey(member, message));

    public void BuildScene(JsonDocument doc, List<SceneObject> roots)
    {
        var root = doc.Root!;
        if (root.Kind != JsonKind.Object)
        {
            Error(root, "a scene file is an object: { \"objects\": [ ... ] }");
            return;
        }
        JsonValue? objects = null;
        foreach (var m in root.Items)
        {
            if (m.Key == "objects") objects = m;
            else ErrorAtKey(m, $"unknown member '{m.Key}' of a scene file (it has: objects)");
        }
        var file = new FileBuild(this, doc);
        if (objects != null)
        {
            if (objects.Kind != JsonKind.Array)
            {
                Error(objects, $"'objects' is an array of objects, not {objects.Describe()}");
            }
            else
            {
                foreach (var item in objects.Items)
                {
                    var o = file.BuildObject(item, null);
                    if (o != null) file.Roots.Add(o);
                }
            }
        }
        file.Finish();
        roots.AddRange(file.Roots);
    }

    public const int MaxTemplateDepth = ContentLoader.MaxTemplateDepth;

    /// <summary>A template by a path written at <paramref name="at"/>; placements may not include themselves.</summary>
    public SceneObject? Template(JsonValue at, string rawPath, bool placement)
    {
        if (!ContentPaths.TryNormalize(rawPath, out var path, out var pathError))
        {
            Error(at, pathError);
            return null;
        }
        if (templates.TryGetValue(path, out var state))
        {
            if (state.Building && placement)
            {
                int from = building.IndexOf(path);
                var circle = string.Join(" -> ", building.Skip(from).Append(path));
                Error(at, $"template '{path}' includes itself: {circle}");
                return null;
            }
            if (state.Building && state.Root == null)
            {
                Error(at, $"template '{path}' is used while it is still being built (templates refer to each other in a circle)");
                return null;
            }
            return state.Root;
        }
        if (building.Count >= MaxTemplateDepth)
        {
            // Each level costs stack; thousands of chained files would end the process with nothing said.
            var chain = string.Join(" -> ", building.Append(path));
            Error(at, $"templates are placed inside each other more than {MaxTemplateDepth} deep: {chain}");
            return null;
        }
        var doc = Assets.GetDocument(path, out var failure);
        if (failure.Length > 0)
        {
            templates[path] = new TemplateState();
            Error(at, $"template {failure}");
            return null;
        }
        return BuildTemplate(path, doc);
    }

    /// <summary>A template straight from its file, for checking it alone.</summary>
    public SceneObject? TemplateFromFile(string path)
    {
        // Already built in this load (placed by a template checked earlier): built once, told once.
        if (templates.TryGetValue(path, out var built)) return built.Root;
        var doc = Assets.GetDocument(path, out var failure);
        if (failure.Length > 0)
        {
            Errors.Add(new ContentError(path, 1, 1, "$", $"template {failure}"));
            return null;
        }
        return BuildTemplate(path, doc);
    }

    private SceneObject? BuildTemplate(string path, JsonDocument doc)
    {
        var state = new TemplateState { Building = true };
        templates[path] = state;
        if (doc.Error != null)
        {
            Errors.Add(doc.Error);
            state.Building = false;
            return null;
        }
        building.Add(path);
        var file = new FileBuild(this, doc);
        var root = file.BuildObject(doc.Root!, null);
        if (root != null)
        {
            state.Root = root;
            file.Roots.Add(root);
        }
        file.Finish();
        building.RemoveAt(building.Count - 1);
        state.Building = false;
        return root;
    }

    /// <summary>An asset by kind and path, read once per load (and cached across loads by the cache).</summary>
    public object? Asset(JsonValue at, IAssetReader reader, string rawPath)
    {
        if (!ContentPaths.TryNormalize(rawPath, out var path, out var pathError))
        {
            Error(at, pathError);
            return null;
        }
        var key = reader.Kind + "|" + path;
        if (!assetMemo.TryGetValue(key, out var result))
        {
            var asset = Assets.Get(reader, path, out var ownErrors, out var failure, Registry);
            // The asset's own problems (its sidecar, its header) are told once per load,
            // even when two assets share them (a clip and a scene naming the same sprite).
            foreach (var e in ownErrors)
                if (toldAssetErrors.Add(e)) Errors.Add(e);
            result = (asset, failure);
            assetMemo[key] = result;
        }
        if (result.Asset == null)
        {
            Error(at, result.Failure);
            return null;
        }
        assetsUsed.Add(result.Asset);
        return result.Asset;
    }

    public void NoteAsset(object asset) => assetsUsed.Add(asset);

    public void Finish(LoadedScene scene)
    {
        scene.Errors.AddRange(Errors);
        scene.Locations = Locations;
        var built = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var (path, state) in templates)
            if (state.Root != null) built[path] = state.Root;
        scene.Templates = built;
        int objects = 0, components = 0;
        foreach (var o in scene.Objects())
        {
            objects++;
            components += o.Components.Count;
        }
        scene.ObjectCount = objects;
        scene.ComponentCount = components;
        scene.EventEntryCount = EventEntries;
        scene.SceneNames = SceneNames.Select(s => (s.Name, ContentLocation.Of(s.At))).ToList();
        scene.Assets = assetsUsed;
    }
}
