using GutRush.Engine;
using GutRush.Playthrough;

namespace GutRush.Bench;

/// <summary>A quiet runtime on the repository's content, as the window benches play it.</summary>
internal static class BenchRuntime
{
    /// <summary>The runtime with the build list installed, or null after one line on stderr.</summary>
    public static Runtime? Start(string content, string bench)
    {
        var game = GameBuilder.Build(new GameSetup
        {
            ContentRoot = content,
            DataFolder = Path.Combine(Path.GetTempPath(), $"gutrush-bench-{Environment.ProcessId}"),
        });
        if (game.Installed)
        {
            return game.Runtime;
        }

        Console.Error.WriteLine($"{bench} bench: the build list does not install");
        return null;
    }
}
