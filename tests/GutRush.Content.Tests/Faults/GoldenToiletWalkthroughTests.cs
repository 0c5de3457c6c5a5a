/*
 * Plays the walkthrough of Level3's golden toilet on the real content and checks both sides of its
 * key rule: with the progress keys the run ends with the fifth goal won, and with that entry cut
 * from the file the roof door stays blocked. The game manager is a static of the process, so the
 * key flags are read from it after the run, whichever runner played it.
 */
using GutRush.Engine.Services;

namespace GutRush.Content.Tests.Faults;

/// <summary>
/// Level3's golden toilet needs a key from each level: its walkthrough brings keys 0 and 1 in its
/// "progress", held in memory for the run only.
/// </summary>
public sealed class GoldenToiletWalkthroughTests
{
    private static string File(string name) => Path.Combine(LevelRun.ContentRoot, "walkthroughs", name);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheGoldenToiletWinsWithTheKeysOfTheEarlierLevels(bool fromLoad)
    {
        string result;
        if (fromLoad)
        {
            // As --walkthrough plays it: the scene's load is the run's first frame.
            var run = new HeadlessRunner(new RuntimeOptions { Seed = 1, Log = new Log(console: false), Preferences = SavedGame.Played(new Preferences(null, new Log(console: false))) });
            new ContentSceneSource(LevelRun.ContentRoot, LevelRun.Assemblies).Install(run.Runtime);
            run.Runtime.Scenes.Load("Level3");
            var output = new StringWriter();
            Assert.Equal(0, WalkthroughRunner.RunFromLoad(run.Runtime, File("Level3.goal4.json"), output, null));
            result = output.ToString().Trim();
        }
        else
        {
            // LevelRun has already started the scene here, so Run takes over a level in play. This
            // branch also asks for the run's problems.
            var run = LevelRun.Start("Level3");
            var output = new StringWriter();
            Assert.Equal(0, WalkthroughRunner.Run(run.Runtime, File("Level3.goal4.json"), output));
            result = output.ToString().Trim();
            Assert.Empty(run.Problems());
        }

        Assert.Matches(@"^result: Complete time: [0-9.]+ goals: 00001 score: \d+ medal: (bronze|silver|gold)$", result);
        var data = GameManager.instance!.data;
        Assert.True(data.firstKey && data.secondKey && data.thirdKey);
    }

    [Fact]
    public void WithoutTheEarlierKeysTheSameStepsMeetALockedRoofDoor()
    {
        // The text must match the file to the letter: with other spacing nothing is cut, the keys
        // stay and the run wins, which the goal check below then reports.
        var steps = System.IO.File.ReadAllText(File("Level3.goal4.json")).Replace("\"progress\": { \"keys\": [0, 1] },", "", StringComparison.Ordinal);
        string script = Path.Combine(Path.GetTempPath(), $"gutrush-golden-{Guid.NewGuid():N}.json");
        System.IO.File.WriteAllText(script, steps);
        try
        {
            var run = LevelRun.Start("Level3");
            var output = new StringWriter();
            // The exit code is left unchecked, as the steps are not expected to reach their goal.
            WalkthroughRunner.Run(run.Runtime, script, output);
            Assert.DoesNotContain("goals: 00001", output.ToString());
            Assert.True(run.Run.Get<InteractObject>("Дверь_на_крышу").block);
        }
        finally
        {
            System.IO.File.Delete(script);
        }
    }
}
