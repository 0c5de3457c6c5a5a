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

    /// <summary>Starts the scene; <paramref name="extra"/> adds objects to it.</summary>
    public LocaleFixture Start(string? shipped = null, params SceneObject[] extra)
    {
        var log = new Log(filePath: null, console: false);
        log.Written += Lines.Add;
        Run = new HeadlessRunner(new RuntimeOptions { Seed = 1, Log = log, DataFolder = Folder, Clock = new ManualClock(new DateTime(2026, 12, 24, 9, 0, 0)) });
        if (ExpectedError != null) Run.ExpectError(ExpectedError);
        var gm = new SceneObject("GameManager");
        Manager = gm.AddComponent<GameManager>();
        Translator = gm.AddComponent<Translator>();
        if (shipped != null) Translator.shipped = new TextAsset("locale/Locale.poop", shipped);
        Run.Scene("MainMenu", () => new[] { gm }.Concat(extra));
        Run.Step();
        return this;
    }

    public IEnumerable<string> Logged(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Text);

    public string[] Aside() => Directory.GetFiles(Folder, Translator.FileName + ".bad-*");

    public void Dispose()
    {
        GameManager.instance = null;
        Translator.instance = null;
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { }
    }
}
