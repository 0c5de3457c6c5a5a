using GutRush.Desktop.Host;
using GutRush.Engine.Headless;
using GutRush.Engine.Services;
using GutRush.Game.Audio;

namespace GutRush.Content.Tests;

/// <summary>
/// A level of the repository's content started headless the way the desktop does it: the real
/// loader and build list, a fixed seed, the game's statics cleared first.
/// </summary>
public sealed class LevelRun
{
    public const float Delta = 1f / 60f;

    public static string ContentRoot => ContentLocator.FindContentRoot();

    public static Assembly[] Assemblies => [typeof(Runtime).Assembly, typeof(GameManager).Assembly];

    private readonly List<LogLine> lines = new();

    public Runtime Runtime { get; }
    public Log Log { get; }

    /// <summary>Every line the run wrote (the log itself keeps only the latest).</summary>
    public IReadOnlyList<LogLine> Lines => lines;

    private LevelRun(Runtime runtime, Log log)
    {
        Runtime = runtime;
        Log = log;
        log.Written += lines.Add;
        Errors = new ErrorWatch(log);
    }

    /// <summary>Fails the test on the first error line; a test about an error says so with <see cref="ErrorWatch.Expect"/>.</summary>
    public ErrorWatch Errors { get; }

    public static LevelRun Start(string scene, int seed = 1)
    {
        var log = new Log(filePath: null, console: false);
        var runtime = new Runtime(new RuntimeOptions
        {
            Seed = seed,
            Log = log,
            Preferences = new Preferences(null, log),
            DataFolder = Path.Combine(Path.GetTempPath(), "gutrush-content-tests"),
        });
        var run = new LevelRun(runtime, log);
        var source = new ContentSceneSource(ContentRoot, Assemblies);
        Assert.True(source.Install(runtime), "the build list installs");
        Assert.True(runtime.Scenes.LoadNow(scene), $"{scene} loads: {string.Join("; ", runtime.Scenes.LastErrors)}");
        return run;
    }

    public LevelRun Step(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Delta);
        for (int i = 0; i < frames; i++) Runtime.Step(Delta);
        return this;
    }

    public SceneObject Find(string name) => Runtime.Find(name) ?? throw new Xunit.Sdk.XunitException($"no active object '{name}'");

    public SceneObject Player => Find("Player");

    /// <summary>Errors and warnings the level wrote, which a clean play-through has none of.</summary>
    public List<string> Problems() =>
        lines.Where(l => l.Level != LogLevel.Info).Select(l => $"{l.Level}: {l.Text}").ToList();
}
