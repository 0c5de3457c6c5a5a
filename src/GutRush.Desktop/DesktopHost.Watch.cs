using GutRush.Desktop.Host;
using GutRush.Desktop.Presentation;

namespace GutRush.Desktop;

// --watch: the current scene built again from its files when they change.
public sealed partial class DesktopHost
{
    private ContentWatcher? watcher;
    private ErrorScreen? reloadErrors;
    private HashSet<string> watchedFiles = [];
    private readonly List<string> changes = [];
    private string? watchedScene;

    /// <summary>Whether a reload under --watch failed: its errors are drawn over the last good scene, which plays on.</summary>
    public bool ShowsReloadErrors => reloadErrors?.IsShown == true;

    public IReadOnlyList<string> ReloadErrors => reloadErrors?.Messages ?? [];

    /// <summary>Reloads under --watch that brought the scene back from its files.</summary>
    public int ReloadCount { get; private set; }

    /// <summary>
    /// Watches the content folder (--watch): when a file of the current scene changes, the scene is built again
    /// from its files, in place, between two frames. <paramref name="scene"/> is the one to build while none has
    /// started yet (the first load failed).
    /// </summary>
    public void Watch(string? scene, TimeSpan? quiet = null)
    {
        try
        {
            watcher ??= Own(new ContentWatcher(ContentRoot, quiet));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or PlatformNotSupportedException)
        {
            // The system's watch limit, say: the game plays on, without reloading.
            runtime.Log.Warning($"watch: the content folder cannot be watched ({e.Message}); files are not reloaded");
            return;
        }

        reloadErrors ??= new ErrorScreen(Fonts);
        watchedScene = scene;
        string name = runtime.Scenes.ActiveName.Length > 0 ? runtime.Scenes.ActiveName : scene ?? "";
        watchedFiles = name.Length > 0 ? ContentWatcher.SceneFiles(ContentRoot, name) : [];
        runtime.Log.Info($"watch: {watcher.Root} ({watchedFiles.Count} files of {name}); a change reloads the scene");
    }

    // On the window's thread, before the frame's input: the watcher's threads only note the changes.
    private void ReloadChangedFiles()
    {
        if (watcher == null || replaying != null)
        {
            return;
        }

        switch (watcher.CheckRoot())
        {
            case ContentWatcher.RootChange.Stopped:
                runtime.Log.Warning($"watch: {watcher.Root} is gone; watching stopped until it is back");
                ShowNotice("Watching stopped: the content folder is gone");
                break;
            case ContentWatcher.RootChange.Rewatched:
                runtime.Log.Warning($"watch: {watcher.Root} was replaced; watching the new one");
                ShowNotice("Watching the content folder again");
                break;
        }

        changes.Clear();
        if (!watcher.TryTake(changes, out bool all))
        {
            return;
        }

        var scenes = runtime.Scenes;
        string name = scenes.ActiveName.Length > 0 ? scenes.ActiveName : watchedScene ?? "";
        if (name.Length == 0)
        {
            return;
        }

        string? touched = all ? "(many files)" : changes.FirstOrDefault(c => ContentWatcher.Touches(watchedFiles, c));
        if (touched == null)
        {
            return;
        }

        foreach (var c in changes)
        {
            // The picture of a changed sprite is read again; an unchanged one keeps its textures.
            if (c.EndsWith(".svg", StringComparison.OrdinalIgnoreCase))
            {
                Textures.Refresh(Path.Combine(ContentRoot, c));
            }
        }

        if (recorder != null)
        {
            runtime.Log.Warning("replay: the scene is reloaded from its files, so the recording stops here");
            StopRecording();
        }

        bool wasBroken = errors.IsShown;
        if (scenes.LoadNow(name))
        {
            errors.Hide();
            reloadErrors!.Hide();
            soundStopped = false;
            ReloadCount++;
            runtime.Log.Info($"watch: {name} reloaded ({touched} changed)");
        }
        else if (wasBroken || scenes.ActiveName.Length == 0)
        {
            // No good scene to keep: the window stays the error list, with the new errors.
            errors.Show("This scene has errors and was not started (they are in the log too):", scenes.LastErrors);
            scenes.LastErrors.Clear();
        }
        else
        {
            reloadErrors!.Show($"{touched} changed and {name} has errors; the last good one plays on until they are fixed:", scenes.LastErrors);
            // Handled here: the scene did not change, so the window is not the error list.
            scenes.LastErrors.Clear();
        }

        watchedFiles = ContentWatcher.SceneFiles(ContentRoot, name);
    }
}
