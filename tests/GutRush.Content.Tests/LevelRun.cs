using GutRush.Engine.Headless;
using GutRush.Engine.Services;
using GutRush.Playthrough;

namespace GutRush.Content.Tests;

/// <summary>
/// A level of the repository's content started headless the way the desktop does it (the real
/// loader and build list, a fixed seed), played through the runner's vocabulary in <see cref="Run"/>.
/// </summary>
public sealed class LevelRun
{
    public const float Delta = HeadlessRunner.FrameDelta;

    public static string ContentRoot => GameContent.FindContentRoot() ?? throw new DirectoryNotFoundException("no content folder");

    public static Assembly[] Assemblies => GameContent.ComponentAssemblies;

    private readonly List<LogLine> lines = new();

    /// <summary>The play vocabulary: step for seconds or until, hold, use, taps, keys.</summary>
    public HeadlessRunner Run { get; }
    public Runtime Runtime => Run.Runtime;
    public Log Log => Run.Log;

    /// <summary>Every line the run wrote (the log itself keeps only the latest).</summary>
    public IReadOnlyList<LogLine> Lines => lines;

    /// <summary>Fails the test on the first error line; a test about an error says so with <see cref="ErrorWatch.Expect"/>.</summary>
    public ErrorWatch Errors => Run.Errors;

    private LevelRun(string scene, int seed, string? dataFolder, bool newPlayer)
    {
        Run = GameContent.Start(scene, seed, dataFolder: dataFolder, prepare: r => r.Log.Written += lines.Add, newPlayer: newPlayer);
    }

    /// <param name="newPlayer">a player who has not yet seen the how-to-play card (scripted runs have)</param>
    public static LevelRun Start(string scene, int seed = 1, string? dataFolder = null, bool newPlayer = false) => new(scene, seed, dataFolder, newPlayer);

    public LevelRun Step(float seconds)
    {
        Run.StepSeconds(seconds);
        return this;
    }

    public SceneObject Find(string name) => Runtime.Find(name) ?? throw new Xunit.Sdk.XunitException($"no active object '{name}'");

    public SceneObject Player => Find("Player");

    /// <summary>Errors and warnings the level wrote, which a clean play-through has none of.</summary>
    public List<string> Problems() =>
        lines.Where(l => l.Level != LogLevel.Info).Select(l => $"{l.Level}: {l.Text}").ToList();
}
