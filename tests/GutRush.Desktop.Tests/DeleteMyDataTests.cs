/*
 * Runs the shipped scenes headlessly over a real data folder and checks what deleting the player's
 * data leaves on disk, in the preferences and in the game's state. The constructor builds the
 * parts in the order they depend on each other: lock, log, preferences, runner, publisher, scenes.
 * The first test plays to the menu, fills the folder, confirms the deletion and follows the
 * restart back to the consent screen. The second uses a runner with preferences in memory, whose
 * deletion must not touch the same folder.
 */
using GutRush.Desktop.Host;
using GutRush.Desktop.Publisher;
using GutRush.Engine;
using GutRush.Engine.Content;
using GutRush.Engine.Headless;
using GutRush.Engine.Services;
using GutRush.Game.Core;

namespace GutRush.Desktop.Tests;

/// <summary>"Delete my data" on the real scenes, with a data folder on disk as a player's game has it.</summary>
public sealed class DeleteMyDataTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"gutrush-delete-{Environment.ProcessId}-{Guid.NewGuid():N}");
    /// <summary>
    /// Held for the whole test, as a running game holds it; the deletion has to leave this file in
    /// place.
    /// </summary>
    private readonly DataFolderLock heldLock;
    private readonly Log log;
    private readonly HeadlessRunner run;
    private readonly DesktopPublisher publisher;

    public DeleteMyDataTests()
    {
        Directory.CreateDirectory(folder);
        heldLock = DataFolderLock.TryTake(folder, out _)!;
        // An earlier run's log, rotated away when this run writes its first line.
        File.WriteAllText(Path.Combine(folder, "gutrush.log"), "an earlier run\n");
        log = new Log(Path.Combine(folder, "gutrush.log"), console: false);
        var prefs = new Preferences(Path.Combine(folder, "prefs.json"), log);
        run = new HeadlessRunner(new RuntimeOptions { Seed = 1, Log = log, Preferences = prefs, DataFolder = folder, SystemLanguage = "de-DE" });
        publisher = new DesktopPublisher(run.Runtime, ContentLocator.FindContentRoot());
        run.Runtime.Publisher = publisher;
        var source = new ContentSceneSource(ContentLocator.FindContentRoot(), Program.ComponentAssemblies);
        // A component type that fails to register would make the scenes meaningless, so the
        // loader's errors are shown at once.
        Assert.True(source.Install(run.Runtime), string.Join("\n", source.Loader.Registry.Errors));
    }

    public void Dispose()
    {
        // The runtime goes first because it still uses the log and the preferences; the log and
        // the lock must be closed before the folder is deleted, since Windows refuses to delete
        // open files.
        run.Runtime.Shutdown();
        log.Dispose();
        heldLock.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private string Scene => run.Runtime.Scenes.ActiveName;

    private void Write(string relative, string text = "x")
    {
        string path = Path.Combine(folder, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Relative paths with forward slashes in ordinal order, so the expected list is the same on
    /// each system. Folders are listed too, so an emptied replays folder left behind would fail the
    /// test.
    /// </summary>
    private string[] Listing() =>
        Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(folder, p).Replace('\\', '/')).Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Accepts either route: the consent screen is agreed to when it appears, after one step in
    /// which its objects can start, and is skipped when the game goes straight to the menu.
    /// </summary>
    private void ToMenu()
    {
        Assert.True(run.StepUntil(() => Scene is "Policy" or "MainMenu", 600), $"still in '{Scene}'");
        if (Scene == "Policy")
        {
            run.Step();
            run.Get<Game.Publisher.VivoStart>("Canvas").Agree();
        }

        Assert.True(run.StepUntil(() => Scene == "MainMenu", 60), $"still in '{Scene}'");
    }

    [Fact]
    public void EverythingTheGameKeptGoesButTheLockAndTheConsentIsAskedAgain()
    {
        run.LoadScene("Splash");
        ToMenu();
        var manager = GameManager.instance!;
        // Each value differs from what a first launch gives, so the checks after the deletion
        // cannot pass by chance: the language is JA while the system's is de-DE.
        manager.data.language = GameManager.Language.JA;
        manager.data.firstScore = 900;
        manager.HowToPlaySeen = true;
        run.Runtime.Preferences.SetInt("Coin", 40);
        run.Step();
        // Flushed to disk now, so its absence later shows that the old log was removed and not
        // merely never written.
        log.Info("a line of the run before the deletion");
        log.Flush();
        // A second save leaves a backup; the rest is what the game writes as it plays.
        run.Runtime.Preferences.SetInt("Coin", 41);
        run.Step();
        Assert.True(File.Exists(Path.Combine(folder, "prefs.json.bak")));
        foreach (var file in new[]
                 {
                     "prefs.json.bad-20260101-120000", "prefs.json.0123abcd.tmp", "Locale.poop", "Locale.poop.bak",
                     "Locale.poop.bad-20260101-120000", "Locale.poop.tmp", "left.tmp", "gutrush.log.2",
                     "replays/Level1-20260101-120000.json", "replays/Level1-20260101-120001.json.tmp",
                     "ghosts/Level1.json", "ghosts/Level2.json.tmp",
                     "screenshots/gutrush-20260101-120000.png", "raster-cache/0123.size", "raster-cache/0123-64x64.rgba",
                 })
        {
            Write(file);
        }

        // The call only brings up a card; nothing is deleted until it is confirmed, and the steps
        // after it let the game load Splash again.
        publisher.Call("CleanPackageData");
        publisher.Card!.Confirm();
        run.Step(2);

        Assert.Equal("Splash", Scene);
        // The log and the preferences are there because the running game writes them afresh, so
        // their contents are checked below as well as their names.
        Assert.Equal(["gutrush.lock", "gutrush.log", "prefs.json"], Listing());
        log.Flush();
        string logText = File.ReadAllText(Path.Combine(folder, "gutrush.log"));
        Assert.DoesNotContain("before the deletion", logText);
        Assert.Contains("the player's saved data was deleted", logText);
        Assert.DoesNotContain("41", File.ReadAllText(Path.Combine(folder, "prefs.json")));

        // A first launch again: the system's language, no records, and the consent screen waits for the player.
        manager = GameManager.instance!;
        // The language comes from the system's de-DE again, not from the JA chosen before.
        Assert.Equal(GameManager.Language.DE, manager.data.language);
        Assert.Equal(0, manager.data.firstScore);
        Assert.False(manager.HowToPlaySeen);
        Assert.Empty(manager.BestRuns);
        run.Step(5);
        // Nothing of the old record finds its way back into the preferences.
        Assert.Equal("de", run.Runtime.Preferences.GetString(SavedGame.LanguageKey, "de"));
        Assert.True(run.StepUntil(() => Scene == "Policy", 600), $"still in '{Scene}'");
        // A stored agreement would carry the game on to the menu by itself, so staying here for
        // three seconds shows that it is gone.
        run.StepSeconds(3f);
        Assert.Equal("Policy", Scene);
    }

    [Fact]
    public void ARunThatDoesNotOwnTheFolderForgetsInMemoryOnly()
    {
        // A replay plays on preferences in memory: the player's files on disk are not its to delete.
        var memory = new HeadlessRunner(new RuntimeOptions { Seed = 1, Log = new Log(null, console: false), Preferences = new Preferences(null), DataFolder = folder });
        // No folder lock is handed to this runner, and its preferences have no file behind them.
        var other = new DesktopPublisher(memory.Runtime, ContentLocator.FindContentRoot());
        memory.Runtime.Publisher = other;
        // An empty Splash is enough here, as the deletion restarts the game from that scene.
        memory.Runtime.Scenes.Define("Splash", () => []);
        memory.Runtime.Scenes.SetBuildList([new SceneEntry("Splash", [])]);
        memory.LoadScene("Splash");
        memory.Runtime.Preferences.SetInt("Coin", 40);
        Write("replays/Level1-20260101-120000.json");

        // Called directly, without the card, since only the extent of the deletion matters here.
        other.DeleteSavedData();
        memory.Step();

        // The coin is forgotten in memory while the replay on disk stays, though DataFolder points
        // at the folder that holds it.
        Assert.False(memory.Runtime.Preferences.HasKey("Coin"));
        Assert.True(File.Exists(Path.Combine(folder, "replays/Level1-20260101-120000.json")));
    }
}
