/*
 * Feeds short walkthrough texts to the checker to pin down what a progress entry may hold and how
 * its keys are read back. The texts live in memory; w.json is only the name that errors are
 * reported under.
 */
namespace GutRush.Content.Tests.Faults;

public sealed class WalkthroughProgressFileTests
{
    private const string Steps = "\"steps\": [ { \"do\": \"wait\", \"seconds\": 1 } ]";

    [Theory]
    [InlineData("\"progress\": [0]", "'progress' is { \"keys\": [0, 1, 2] }")]
    [InlineData("\"progress\": { \"coins\": 3 }", "'progress' has no 'coins' (it has: keys)")]
    [InlineData("\"progress\": { \"keys\": 1 }", "'keys' is an array")]
    [InlineData("\"progress\": { \"keys\": [3] }", "a key is 0, 1 or 2")]
    [InlineData("\"progress\": { \"keys\": [0.5] }", "a key is 0, 1 or 2")]
    [InlineData("\"progress\": { \"keys\": [1, 1] }", "key 1 is held twice")]
    public void ABadProgressIsOneErrorAtItsPlace(string progress, string expected)
    {
        var error = Assert.Single(WalkthroughFile.Check("w.json", $"{{ {progress}, {Steps} }}"));
        Assert.StartsWith("w.json:1:", error);
        Assert.Contains(expected, error);
    }

    /// <summary>
    /// The keys come back as bits: [2, 0] gives 4 + 1 = 5. An entry without keys gives 0, while no
    /// entry at all gives null, so the two can be told apart.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData("\"progress\": {},", 0)]
    [InlineData("\"progress\": { \"keys\": [2, 0] },", 5)]
    public void TheHeldKeysAreTheFilesOrNone(string progress, int? keys)
    {
        string text = $"{{ {progress} {Steps} }}";
        Assert.Empty(WalkthroughFile.Check("w.json", text));
        Assert.Equal(keys, WalkthroughFile.HeldKeys("w.json", text));
    }
}
