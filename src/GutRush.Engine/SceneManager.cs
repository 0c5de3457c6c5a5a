namespace GutRush.Engine;

/// <summary>Builds the detached root objects of a scene by name, or reports why it cannot.</summary>
public interface ISceneSource
{
    bool TryBuild(string sceneName, List<SceneObject> roots, List<string> errors);
}

/// <summary>One entry of the build list: its name and the other names that also load it.</summary>
public sealed record SceneEntry(string Name, IReadOnlyList<string> Aliases);

/// <summary>
/// The build list and scene loading. A load asked for during a frame happens at the start of
/// the next one; objects kept across loads stay.
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime runtime;
    private readonly List<SceneEntry> build = new();
    private readonly Dictionary<string, Func<IEnumerable<SceneObject>>> codeScenes = new();
    private string? pending;

    internal SceneManager(Runtime runtime) => this.runtime = runtime;

    public ISceneSource? Source { get; set; }
    public string ActiveName { get; private set; } = "";
    public int ActiveIndex { get; private set; } = -1;
    public IReadOnlyList<SceneEntry> BuildList => build;
    /// <summary>The errors of the last load that failed, empty after a good load.</summary>
    public List<string> LastErrors { get; } = new();
    public int LoadCount { get; private set; }
    public bool IsLoadPending => pending != null;
    /// <summary>Raised after a scene has loaded (with its name).</summary>
    public event Action<string>? Loaded;

    public void SetBuildList(IEnumerable<SceneEntry> entries)
    {
        build.Clear();
        build.AddRange(entries);
    }

    /// <summary>A scene made in code (tests, tools); it also joins the build list if missing.</summary>
    public void Define(string name, Func<IEnumerable<SceneObject>> roots)
    {
        codeScenes[name] = roots;
        if (Resolve(name) == null) build.Add(new SceneEntry(name, Array.Empty<string>()));
    }

    /// <summary>The build list's entry for a name or an alias.</summary>
    public SceneEntry? Resolve(string nameOrAlias)
    {
        foreach (var e in build)
            if (e.Name == nameOrAlias) return e;
        foreach (var e in build)
        {
            foreach (var a in e.Aliases)
                if (a == nameOrAlias) return e;
        }

        return null;
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < build.Count; i++)
            if (build[i].Name == name) return i;
        return -1;
    }

    /// <summary>Asks for a load at the start of the next frame.</summary>
    public void Load(string nameOrAlias)
    {
        if (Resolve(nameOrAlias) == null)
        {
            runtime.Log.Error($"Scene '{nameOrAlias}' is not in the build list; staying in '{ActiveName}'.");
            return;
        }
        pending = nameOrAlias;
    }

    public void Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= build.Count)
        {
            runtime.Log.Error($"There is no scene with build index {buildIndex}; staying in '{ActiveName}'.");
            return;
        }
        pending = build[buildIndex].Name;
    }

    internal void ApplyPending()
    {
        if (pending == null) return;
        var name = pending;
        pending = null;
        LoadNow(name);
    }

    /// <summary>Loads at once, replacing the active scene; false (and the scene stays) on errors.</summary>
    public bool LoadNow(string nameOrAlias)
    {
        var entry = Resolve(nameOrAlias);
        if (entry == null)
        {
            runtime.Log.Error($"Scene '{nameOrAlias}' is not in the build list; staying in '{ActiveName}'.");
            return false;
        }
        var roots = new List<SceneObject>();
        var errors = new List<string>();
        bool ok;
        if (codeScenes.TryGetValue(entry.Name, out var make))
        {
            roots.AddRange(make());
            ok = true;
        }
        else if (Source != null)
        {
            ok = Source.TryBuild(entry.Name, roots, errors);
        }
        else
        {
            errors.Add($"No source can build scene '{entry.Name}'.");
            ok = false;
        }
        if (!ok || errors.Count > 0)
        {
            LastErrors.Clear();
            LastErrors.AddRange(errors);
            runtime.Log.Error($"Scene '{entry.Name}' has {errors.Count} error(s) and was not started:");
            foreach (var e in errors) runtime.Log.Error("  " + e);
            return false;
        }
        LastErrors.Clear();
        runtime.UnloadScene();
        ActiveName = entry.Name;
        ActiveIndex = IndexOf(entry.Name);
        LoadCount++;
        runtime.Stock.Begin(entry.Name, codeScenes.ContainsKey(entry.Name) ? null : (Source as ITemplateSource)?.LastTemplates, runtime.Log);
        runtime.AttachAll(roots);
        Loaded?.Invoke(entry.Name);
        return true;
    }
}
