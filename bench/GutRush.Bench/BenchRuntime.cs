using GutRush.Engine;
using GutRush.Engine.Content;
using GutRush.Engine.Services;
using GutRush.Game.Core;

namespace GutRush.Bench;

/// <summary>A quiet runtime on the repository's content, as the window benches play it.</summary>
internal static class BenchRuntime
{
    /// <summary>The runtime with the build list installed, or null after one line on stderr.</summary>
    public static Runtime? Start(string content, string bench)
    {
        var log = new Log(filePath: null, console: false);
        var runtime = new Runtime(new RuntimeOptions
        {
            Seed = 1,
            Log = log,
            Preferences = new Preferences(null, log),
            DataFolder = Path.Combine(Path.GetTempPath(), $"gutrush-bench-{Environment.ProcessId}"),
        });
        var source = new ContentSceneSource(content, typeof(Runtime).Assembly, typeof(GameManager).Assembly);
        if (source.Install(runtime))
        {
            return runtime;
        }

        Console.Error.WriteLine($"{bench} bench: the build list does not install");
        return null;
    }
}
