using System.Text;

namespace GutRush.Content.Tests.Playthrough;

/// <summary>
/// A walkthrough fails at the step that did not happen, with its place and the game's state, and a run
/// that stops short of the level's end says it means to; whatever passes the file's check plays.
/// </summary>
public sealed class WalkthroughStepTests
{
    /// <summary>Counts the uses the game saw.</summary>
    private sealed class Hands : Component
    {
        public int Uses;

        protected override void OnUpdate()
        {
            if (Runtime.Input.UseDown) Uses++;
        }
    }

    // A scene of nothing but a pair of hands: no hero, no level to end.
    private static (HeadlessRunner Run, Hands Hands) Stage()
    {
        var run = new HeadlessRunner { FailOnError = false };
        var o = new SceneObject("Hands");
        var hands = o.AddComponent<Hands>();
        run.Scene("S", () => [o]);
        return (run, hands);
    }

    private static Walkthrough Read(string text)
    {
        var script = WalkthroughFile.Read("w.json", text, out var errors);
        Assert.True(script != null, string.Join("\n", errors));
        return script;
    }

    public static TheoryData<string, string> NeverMet => new()
    {
        // An object that never comes: the step's line and column, what it waited for, the game as it stands.
        { "  { \"do\": \"wait\", \"until\": \"object:Ghost\", \"seconds\": 2 },", "w.json:3:3: $.steps[1]: the \"wait\" step waited 2 s for \"object:Ghost\"; it never came (scene S, no hero)" },
        // No hero is no place reached: the step does not count as done at once.
        { "  { \"do\": \"hold\", \"value\": 1, \"until\": \"x>=5\", \"seconds\": 1 },", "w.json:3:3: $.steps[1]: the \"hold\" step waited 1 s for \"x>=5\" (there is no hero); it never came" },
        // Nothing has the focus: nothing is used.
        { "  { \"do\": \"use\", \"until\": \"Door\", \"seconds\": 1 },", "w.json:3:3: $.steps[1]: the \"use\" step waited 1 s for the focus on \"Door\" (there is no hero); nothing was used" },
    };

    [Theory]
    [MemberData(nameof(NeverMet))]
    public void AStepWhoseConditionNeverComesFailsAtItsDeadlineWithItsPlaceAndTheGamesState(string step, string message)
    {
        var (run, hands) = Stage();
        var script = Read("{ \"steps\": [\n  { \"do\": \"wait\", \"seconds\": 0.5 },\n" + step + "\n  { \"do\": \"tap\" },\n] }");
        int start = run.Runtime.Time.FrameCount;
        var output = new StringWriter();

        Assert.Equal(WalkthroughRunner.NotAsWritten, WalkthroughRunner.Run(run.Runtime, script, output));

        var lines = output.ToString().Trim().Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("error: " + message, lines[0]);
        Assert.StartsWith("result: Unfinished", lines[1]);
        // It stopped at its deadline: the tap after it and the settle never played.
        Assert.Equal(30 + run.FramesFor(script.Steps[1].Deadline), run.Runtime.Time.FrameCount - start);
        Assert.Equal(0, hands.Uses);
    }

    [Theory]
    [InlineData(null, WalkthroughRunner.NotAsWritten, "error: the run ended Unfinished; a walkthrough that means to stop before the level's end says \"expect\": \"Unfinished\"")]
    [InlineData("Unfinished", 0, null)]
    [InlineData("Complete", WalkthroughRunner.NotAsWritten, "error: the run ended Unfinished; the file expects Complete")]
    public void ARunThatEndsUnfinishedFailsUnlessItExpectsTo(string? expect, int code, string? message)
    {
        var (run, _) = Stage();
        var output = new StringWriter();

        Assert.Equal(code, WalkthroughRunner.Run(run.Runtime, new Walkthrough([WalkStep.Wait(0.2f)]) { Settle = 0, Expect = expect }, output));

        var lines = output.ToString().Trim().Split('\n');
        Assert.StartsWith("result: Unfinished", lines[^1]);
        if (message == null) Assert.Single(lines);
        else Assert.Equal(message, lines[0]);
    }

    [Fact]
    public void TheExpectedEndIsOneOfTheThree()
    {
        var error = Assert.Single(WalkthroughFile.Check("w.json", "{ \"expect\": \"Won\", \"steps\": [] }"));
        Assert.StartsWith("w.json:1:13: $.expect: 'expect' is the end the run reaches: one of Complete, GameOver, Unfinished", error);
    }

    // Shapes the check let through and a second, stricter reading of the same file then crashed on.
    public static TheoryData<string, int, string> Hostile => new()
    {
        { "\uFEFF\uFEFF{ \"expect\": \"Unfinished\", \"settle\": 0, \"steps\": [ { \"do\": \"wait\", \"seconds\": 0.1 } ] }", 0, "result: Unfinished" },
        { "{ \"expect\" /* why */ : \"Unfinished\", \"settle\" // none\n : 0, \"steps\" : [ { \"do\" /* a step */ : \"wait\", \"seconds\": 0.1 } ] }", 0, "result: Unfinished" },
        { "{ \"expect\": \"Unfinished\", \"steps\": [], \"prefs\": " + new string('[', 64) + new string(']', 64) + " }", WalkthroughRunner.BadFile, ":1:40: $.prefs: 'prefs' belongs to a replay's head" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void AFileThatPassesTheCheckPlaysAndOneThatFailsItIsRefusedWithItsPlace(string text, int code, string output)
    {
        string file = Path.Combine(Path.GetTempPath(), $"gutrush-hostile-{Guid.NewGuid():N}.json");
        File.WriteAllText(file, text, new UTF8Encoding(false));
        try
        {
            var (run, _) = Stage();
            var printed = new StringWriter();

            Assert.Equal(code, WalkthroughRunner.Run(run.Runtime, file, printed));

            Assert.Equal(code == 0, WalkthroughFile.TryRead(file, out _, out _));
            Assert.Contains(output, printed.ToString());
        }
        finally
        {
            File.Delete(file);
        }
    }
}
