using System.Linq;
using System.Reflection;

namespace GutRush.Engine.Content;

/// <summary>
/// Scenes from the content folder for the runtime's scene manager. The build list comes from
/// content/build.json; a scene with any error does not start, and its errors go to the
/// manager's LastErrors and the log (the host shows them on screen).
/// </summary>
public sealed class ContentSceneSource : ISceneSource, ITemplateSource
{
    public ContentSceneSource(string contentRoot, params Assembly[] componentAssemblies)
        : this(new ContentLoader(contentRoot, new ComponentRegistry(componentAssemblies))) { }

    public ContentSceneSource(ContentLoader loader) => Loader = loader;

    public ContentLoader Loader { get; }
    /// <summary>The last scene built, good or bad (the error screen reads it).</summary>
    public LoadedScene? LastScene { get; private set; }

    /// <summary>The templates of the last scene built, by content path.</summary>
    public IReadOnlyDictionary<string, SceneObject>? LastTemplates => LastScene?.Ok == true ? LastScene.Templates : null;

    /// <summary>Makes this the runtime's scene source and sets its build list; false (errors logged) if the list is bad.</summary>
    public bool Install(Runtime runtime)
    {
        runtime.Scenes.Source = this;
        var list = Loader.ReadBuildList();
        foreach (var e in Loader.Registry.Errors) runtime.Log.Error(e);
        foreach (var e in list.Errors) runtime.Log.Error(e.ToString());
        runtime.Scenes.SetBuildList(list.Scenes);
        return list.Ok;
    }

    // Scenes read ahead on a worker, each handed over once to the load that asks for it.
    private readonly object gate = new();
    private readonly Dictionary<string, Ahead> ahead = new(StringComparer.Ordinal);

    // One scene on the worker's list. Scene and Done change under the gate; Finished is for
    // those who may wait for the worker (benchmarks, tests), never for a load.
    private sealed class Ahead
    {
        public Prepared? Scene;
        public bool Done;
        public readonly TaskCompletionSource Finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    private sealed record Prepared(LoadedScene Scene, FileStamp Stamp, (string Path, FileStamp Stamp)[] Templates)
    {
        public bool IsCurrent(string sceneFile, string contentRoot)
        {
            if (Stamp != FileStamp.Of(sceneFile)) return false;
            foreach (var (path, stamp) in Templates)
                if (stamp != FileStamp.Of(Path.Combine(contentRoot, path))) return false;
            return true;
        }
    }

    /// <summary>
    /// Reads these scenes on a worker while the game shows something else (the splash, the menu),
    /// one after another, so the first load of each finds its level data parsed, its templates and
    /// assets read and the loader's code warm. The load that asks for one takes it when the worker
    /// has finished it and its scene file has not changed since; a load that comes before the
    /// worker is done reads the scene on the spot rather than wait on the main loop. Its errors
    /// are the same errors, told the same way, as a load on the spot would find.
    /// </summary>
    public void PrepareAhead(IEnumerable<string> sceneNames)
    {
        var queue = new List<(string Name, Ahead Slot)>();
        lock (gate)
        {
            foreach (var name in sceneNames)
            {
                if (ahead.ContainsKey(name)) continue;
                var slot = new Ahead();
                ahead[name] = slot;
                queue.Add((name, slot));
            }
        }
        if (queue.Count == 0) return;
        // Below the main loop, so the splash and the menu keep their frames.
        var worker = new Thread(() =>
        {
            foreach (var (name, slot) in queue)
            {
                var scene = Prepare(name);
                lock (gate)
                {
                    slot.Scene = scene;
                    slot.Done = true;
                }
                slot.Finished.SetResult();
            }
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "scenes ahead",
        };
        worker.Start();
    }

    /// <summary>Done when the scenes asked for ahead are read (benchmarks and tests wait for it).</summary>
    public Task WhenPrepared()
    {
        Task[] tasks;
        lock (gate) tasks = ahead.Values.Select(a => a.Finished.Task).ToArray();
        return Task.WhenAll(tasks);
    }

    private Prepared? Prepare(string name)
    {
        try
        {
            var stamp = FileStamp.Of(SceneFullPath(name));
            var scene = Loader.LoadScene(name);
            var templates = scene.Templates.Keys.Select(p => (p, FileStamp.Of(Path.Combine(Loader.ContentRoot, p)))).ToArray();
            return new Prepared(scene, stamp, templates);
        }
        catch (Exception)
        {
            // The load on the spot will meet it again and report it there.
            return null;
        }
    }

    private string SceneFullPath(string name) => Path.Combine(Loader.ContentRoot, ContentLoader.SceneFile(name));

    private LoadedScene Load(string sceneName)
    {
        // Taken only when the worker is done with it: the main loop never waits for the worker.
        Prepared? prepared = null;
        lock (gate)
        {
            if (ahead.Remove(sceneName, out var slot) && slot.Done) prepared = slot.Scene;
        }
        // Its file or a template edited since it was read: read again, as any load would.
        if (prepared != null && prepared.IsCurrent(SceneFullPath(sceneName), Loader.ContentRoot)) return prepared.Scene;
        return Loader.LoadScene(sceneName);
    }

    public bool TryBuild(string sceneName, List<SceneObject> roots, List<string> errors)
    {
        var scene = Load(sceneName);
        LastScene = scene;
        if (!scene.Ok)
        {
            foreach (var e in scene.Errors) errors.Add(e.ToString());
            return false;
        }
        roots.AddRange(scene.Roots);
        return true;
    }
}

/// <summary>A file's length and last write, to tell whether it changed.</summary>
internal readonly record struct FileStamp(long Ticks, long Length)
{
    public static FileStamp Of(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists ? new FileStamp(info.LastWriteTimeUtc.Ticks, info.Length) : new FileStamp(-1, -1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new FileStamp(-2, -2);
        }
    }
}
