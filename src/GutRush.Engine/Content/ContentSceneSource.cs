using System.Reflection;

namespace GutRush.Engine.Content;

/// <summary>
/// Scenes from the content folder for the runtime's scene manager. The build list comes from
/// content/build.json; a scene with any error does not start, and its errors go to the
/// manager's LastErrors and the log (the host shows them on screen).
/// </summary>
public sealed class ContentSceneSource : ISceneSource
{
    public ContentSceneSource(string contentRoot, params Assembly[] componentAssemblies)
        : this(new ContentLoader(contentRoot, new ComponentRegistry(componentAssemblies))) { }

    public ContentSceneSource(ContentLoader loader) => Loader = loader;

    public ContentLoader Loader { get; }
    /// <summary>The last scene built, good or bad (the error screen reads it).</summary>
    public LoadedScene? LastScene { get; private set; }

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

    public bool TryBuild(string sceneName, List<SceneObject> roots, List<string> errors)
    {
        var scene = Loader.LoadScene(sceneName);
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
