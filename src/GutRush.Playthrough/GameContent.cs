using System.Reflection;
using GutRush.Engine;
using GutRush.Engine.Content;
using GutRush.Engine.Headless;
using GutRush.Engine.Services;
using GutRush.Game.Core;

namespace GutRush.Playthrough;

/// <summary>The game's own content folder and components, and a headless game started on them the way the desktop starts it.</summary>
public static class GameContent
{
    /// <summary>Where the game's component types live: the engine's and the game's.</summary>
    public static Assembly[] ComponentAssemblies => [typeof(Runtime).Assembly, typeof(GameManager).Assembly];

    /// <summary>The repository's content folder (the one being edited), else the one beside the executable; null when there is neither.</summary>
    public static string? FindContentRoot()
    {
        string? repo = FindRepositoryRoot();
        if (repo != null) return Path.Combine(repo, "content");
        string beside = Path.Combine(AppContext.BaseDirectory, "content");
        return Directory.Exists(beside) ? beside : null;
    }

    /// <summary>The folder holding GutRush.sln above the executable, or null for an installed build.</summary>
    public static string? FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "GutRush.sln")) && Directory.Exists(Path.Combine(dir.FullName, "content"))) return dir.FullName;
        return null;
    }

    /// <summary>
    /// A headless game on the real build list, seeded, with <paramref name="scene"/> (the build list's
    /// first when null) loaded; it fails on the first error line unless told otherwise.
    /// <paramref name="prepare"/> sees the runner before anything is read (to listen to the log, to expect an error).
    /// </summary>
    public static HeadlessRunner Start(string? scene = null, int seed = 1, string? contentRoot = null, Action<HeadlessRunner>? prepare = null, string? dataFolder = null)
    {
        contentRoot ??= FindContentRoot() ?? throw new DirectoryNotFoundException("No content folder above or beside " + AppContext.BaseDirectory);
        var log = new Log(filePath: null, console: false);
        var run = new HeadlessRunner(new RuntimeOptions
        {
            Seed = seed,
            Log = log,
            Preferences = new Preferences(null, log),
            DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "gutrush-playthrough"),
        });
        prepare?.Invoke(run);
        var source = new ContentSceneSource(contentRoot, ComponentAssemblies);
        if (!source.Install(run.Runtime)) throw new InvalidOperationException("The build list does not install: " + string.Join("; ", source.Loader.Registry.Errors));
        run.LoadScene(scene ?? run.Runtime.Scenes.BuildList[0].Name);
        return run;
    }
}
