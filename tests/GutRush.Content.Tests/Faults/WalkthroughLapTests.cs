using GutRush.Engine.Services;

namespace GutRush.Content.Tests.Faults;

/// <summary>The level bench plays walkthroughs lap after lap in one runtime; each lap must be the game its file was written for.</summary>
public sealed class WalkthroughLapTests
{
    private static string File(string name) => Path.Combine(LevelRun.ContentRoot, "walkthroughs", name);

    private static string Lap(LevelRun run, string level, string walkthrough)
    {
        WalkthroughRunner.PrepareLap(run.Runtime, File(walkthrough));
        GameManager.instance!.LoadScene(level);
        run.Runtime.Step(WalkthroughRunner.Delta);
        var output = new StringWriter();
        WalkthroughRunner.Run(run.Runtime, File(walkthrough), output);
        return output.ToString().Trim();
    }

    // As --walkthrough plays it, in a process of its own.
    private static string Alone(string level, string walkthrough)
    {
        var log = new Log(console: false);
        var run = new HeadlessRunner(new RuntimeOptions { Seed = WalkthroughRunner.WrittenSeed, Log = log, Preferences = SavedGame.Played(new Preferences(null, log)) });
        new ContentSceneSource(LevelRun.ContentRoot, LevelRun.Assemblies).Install(run.Runtime);
        run.Runtime.Scenes.Load(level);
        var output = new StringWriter();
        WalkthroughRunner.RunFromLoad(run.Runtime, File(walkthrough), output, null);
        return output.ToString().Trim();
    }

    [Fact]
    public void ALapAfterOthersWinsLikeARunOnItsOwn()
    {
        // First, as the game manager is one for the process.
        Assert.Matches(@"^result: Complete time: 3\d\.\d\d goals: 10000 ", Alone("Level2", "Level2.goal0.json"));
        var run = LevelRun.Start("Level1");
        foreach (var earlier in new[] { "Level1.goal1.json", "Level1.goal3.json", "Level1.goal4.json" })
            Assert.StartsWith("result: Complete", Lap(run, "Level1", earlier));
        // The same game: won at the same toilet (the game manager's record of the laps before may move it by a frame or two).
        Assert.Matches(@"^result: Complete time: 3\d\.\d\d goals: 10000 ", Lap(run, "Level2", "Level2.goal0.json"));
    }

    [Fact]
    public void ALapBringsOnlyItsOwnKeys()
    {
        var run = LevelRun.Start("Level3");
        Assert.Contains("goals: 00001", Lap(run, "Level3", "Level3.goal4.json"));
        // The golden toilet's lap took key 2 and brought 0 and 1; the loft's key hangs there again.
        Assert.Contains("goals: 01000", Lap(run, "Level3", "Level3.goal1.json"));
        Assert.True(run.Run.Get<InteractObject>("Дверь_на_крышу").block);
    }
}
