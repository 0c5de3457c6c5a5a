using GutRush.Engine.Content;
using GutRush.Engine.Services;

namespace GutRush.Game.Tests.Localization;

/// <summary>The game manager and the translator in a scene of their own, over a data folder of the test's own.</summary>
internal sealed class LocaleFixture : IDisposable
{
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "gutrush-locale-" + Guid.NewGuid().ToString("N"));
    public readonly List<LogLine> Lines = new();
    public HeadlessRunner Run = null!;
    public GameManager Manager = null!;
    public Translator Translator = null!;

    public LocaleFixture() => Directory.CreateDirectory(Folder);

    /// <summary>An error line the test is about; any other fails it.</summary>
    public string? ExpectedError { get; set; }

    public string LocalePath => Path.Combine(Folder, Translator.FileName);

    /// <summary>The player's preference translateHost; null leaves it out.</summary>
    public string? Host { get; set; }

    /// <summary>The runtime's HTTP service; null takes the engine's own.</summary>
    public Func<HttpService>? Http { get; set; }

    /// <summary>A log file besides the lines in memory; null: none.</summary>
    public string? LogFile { get; set; }

    /// <summary>Starts the scene; <paramref name="extra"/> adds objects to it.</summary>
    public LocaleFixture Start(string? shipped = null, params SceneObject[] extra)
    {
        var log = new Log(filePath: LogFile, console: false);
        log.Written += Lines.Add;
        var prefs = new Preferences(null, log);
        if (Host != null) prefs.SetString(TranslateHost.Setting, Host);
        Run = new HeadlessRunner(new RuntimeOptions { Seed = 1, Log = log, Preferences = prefs, Http = Http?.Invoke(), DataFolder = Folder, Clock = new ManualClock(new DateTime(2026, 12, 24, 9, 0, 0)) });
        if (ExpectedError != null) Run.ExpectError(ExpectedError);
        var gm = new SceneObject("GameManager");
        Manager = gm.AddComponent<GameManager>();
        Translator = gm.AddComponent<Translator>();
        if (shipped != null) Translator.shipped = new TextAsset("locale/Locale.poop", shipped);
        Run.Scene("MainMenu", () => new[] { gm }.Concat(extra));
        Run.Step();
        return this;
    }

    /// <summary>Plays frames (the peer answers in real time meanwhile) until no fetch waits or runs.</summary>
    public void Settle(double seconds = 15)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        do
        {
            Run.Step();
            Thread.Sleep(1);
        }
        while (Translator.Fetching && DateTime.UtcNow < deadline);
        Assert.False(Translator.Fetching, "the fetches did not end");
    }

    /// <summary>Quits the game and launches it again on the same data folder.</summary>
    public LocaleFixture Restart(string? shipped = null)
    {
        Run.Runtime.Shutdown();
        Lines.Clear();
        return Start(shipped);
    }

    public IEnumerable<string> Logged(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Text);

    public string[] Aside() => Directory.GetFiles(Folder, Translator.FileName + ".bad-*");

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
