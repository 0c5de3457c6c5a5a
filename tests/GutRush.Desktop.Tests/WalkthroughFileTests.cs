/*
 * Checks that malformed walkthrough JSON is reported with its place and that the shipped
 * walkthroughs are accepted. A table pairs each bad text with a fragment of its expected message,
 * and one theory feeds the pairs to WalkthroughFile.Check; the second test reads the real files
 * from the content folder.
 */
using GutRush.Playthrough;

namespace GutRush.Desktop.Tests;

/// <summary>Walkthrough files checked whole before a run: each bad form is an error at its place, none reaches the runner.</summary>
public sealed class WalkthroughFileTests
{
    /// <summary>
    /// Places read line:column from 1, then a path from the root $. A wrong value is reported where
    /// the value starts, as in 1:12 for "steps": { }, but an unknown member where its name starts,
    /// as in 1:16 for "step". In the last row seven waits make 4200 s and the settle, left out of
    /// the file, adds 30, giving 4230. That row also ends in a comma before the bracket, which the
    /// reader must accept for the length to be its single error.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "", "1:1: $: the file is empty" },
        { "{ \"steps\": [ { \"do\": \"wait\" } ", "the array opened at line 1 is never closed" },
        { "42", "1:1: $: the steps are an array" },
        { "{ \"steps\": [], \"step\": [] }", "1:16: $.step: unknown member 'step' of a walkthrough" },
        { "{ \"settle\": 5 }", "1:1: $: a walkthrough is { \"steps\": [ ... ] }" },
        { "{ \"steps\": { } }", "1:12: $.steps: the steps are an array" },
        { "[ 7 ]", "1:3: $[0]: a step is an object" },
        { "[ { \"seconds\": 1 } ]", "1:3: $[0]: a step needs \"do\"" },
        { "[ { \"do\": 3 } ]", "1:11: $[0].do: a step needs \"do\"" },
        { "[ { \"do\": \"jump\" } ]", "1:11: $[0].do: unknown step \"jump\"" },
        { "[ { \"do\": \"tap\", \"value\": 1 } ]", "1:18: $[0].value: a \"tap\" step has no 'value'" },
        { "[ { \"do\": \"wait\", \"seconds\": \"2\" } ]", "1:30: $[0].seconds: 'seconds' is a number of seconds" },
        { "[ { \"do\": \"wait\", \"seconds\": 1e30 } ]", "1:30: $[0].seconds: 'seconds' is a number of seconds from 0 to 600" },
        { "[ { \"do\": \"wait\", \"seconds\": -1 } ]", "'seconds' is a number of seconds from 0 to 600" },
        { "{ \"settle\": 1e30, \"steps\": [] }", "1:13: $.settle: 'settle' is a number of seconds from 0 to 600" },
        { "[ { \"do\": \"hold\", \"value\": 2, \"seconds\": 1 } ]", "1:28: $[0].value: 'value' is the joystick" },
        { "[ { \"do\": \"taps\", \"rate\": 0 } ]", "1:27: $[0].rate: 'rate' is taps a second" },
        { "[ { \"do\": \"wait\", \"until\": 5 } ]", "1:28: $[0].until: 'until' is a string" },
        { "[ { \"do\": \"wait\", \"until\": \"soon\" } ]", "unknown condition \"soon\"" },
        { "[ { \"do\": \"hold\", \"value\": 1, \"until\": \"x>=far\" } ]", "the condition \"x>=far\" needs a number after 'x>='" },
        { "[ { \"do\": \"wait\", \"until\": \"gone:\" } ]", "needs a name after 'gone:'" },
        { "[ { \"do\": \"wait\", \"until\": \"gone:\\uD800\" } ]", "1:28: $[0].until: 'until' holds half of a UTF-16 surrogate pair" },
        { "[ { \"do\": \"key\", \"until\": \"Nuke\" } ]", "unknown key \"Nuke\"" },
        { "[ { \"do\": \"key\" } ]", "a \"key\" step names its key in 'until'" },
        { "[ { \"do\": \"use\" } ]", "a \"use\" step names its object in 'until'" },
        { "[ { \"do\": \"type\", \"until\": \"\" } ]", "1:28: $[0].until: 'until' is the text to type" },
        { "[ { \"do\": \"wait\", \"seconds\": 1, \"seconds\": 2 } ]", "the member \"seconds\" appears twice" },
        // Each step within its bound, the whole run not: seven waits of ten minutes and the settle.
        { "[" + string.Concat(Enumerable.Repeat("{ \"do\": \"wait\", \"seconds\": 600 },", 7)) + "]", "1:1: $: the steps may keep the game running for 4230 s; a walkthrough runs at most 3600 s" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void EachBadFormIsOneErrorWithItsPlace(string text, string expected)
    {
        // Check takes the file name only to label its errors, so no w.json has to exist.
        var errors = WalkthroughFile.Check("w.json", text);

        // Exactly one error is required: a mistake that also sets off follow-up messages fails
        // here.
        var error = Assert.Single(errors);
        Assert.StartsWith("w.json:", error);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void TheLevelsOwnWalkthroughsPass()
    {
        var folder = Path.Combine(Host.ContentLocator.FindContentRoot(), "walkthroughs");
        var files = Directory.GetFiles(folder, "*.json");
        // Without this an empty folder would pass, as the loop would check nothing.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            // The reader's errors become the failure message, so a bad level file shows what is
            // wrong with it.
            Assert.True(WalkthroughFile.TryRead(file, out _, out var errors), string.Join("\n", errors));
        }

        // The accepting side of the rules above: a settle of 0 is within range, "key" takes a
        // known key name, and "taps" takes a positive rate together with a condition.
        Assert.Empty(WalkthroughFile.Check("w.json", "{ \"settle\": 0, \"steps\": [ { \"do\": \"key\", \"until\": \"Escape\" }, { \"do\": \"taps\", \"rate\": 8, \"until\": \"seated\" } ] }"));
    }
}
