/*
 * Starts the desktop program in-process through Program.Run and checks its exit code and captured
 * text for good, malformed and misplaced replays. Each test writes its JSON through File into a
 * temporary folder, which most of them also pass as the data folder. The limits on a replay are
 * checked on Program.TryReadReplay directly, which reads the file without playing it.
 */
using GutRush.Desktop.Host;

namespace GutRush.Desktop.Tests;

/// <summary>Replays on the command line: the file's scene and seed win, and a bad file is one line with its place before any window.</summary>
public sealed class ReplayCommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, theory rows included, so the GUID gives each
    /// one an empty folder of its own.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), $"gutrush-replay-cli-{Guid.NewGuid():N}");

    public ReplayCommandLineTests() => Directory.CreateDirectory(data);

    public void Dispose() => Directory.Delete(data, recursive: true);

    private static (int Exit, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int exit = Program.Run(args, output, error);
        return (exit, output.ToString(), error.ToString());
    }

    /// <summary>
    /// The file name is fixed, so a second call in one test overwrites the first replay. This
    /// method hides the File class, hence System.IO.File in full.
    /// </summary>
    private string File(string text)
    {
        string path = Path.Combine(data, "replay.json");
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void AReplayPlaysHeadlessInItsOwnSceneWhateverTheCommandLineSays()
    {
        string replay = File("""
            { "scene": "Level1", "seed": 5, "steps": [ { "do": "frames", "frames": [
              {"dt": 0.02, "x": 1}, {"dt": 0.05}, {"dt": 0.05}, {"dt": 0.05, "x": 0}, ] } ], "settle": 0 }
            """);

        // The command line names another scene and seed than the file, so the scene read below
        // shows which one won.
        var (exit, output, error) = Run("--walkthrough", replay, "--scene", "MainMenu", "--seed", "9", "--data-dir", data);

        Assert.True(exit == ExitCodes.Ok, output + error);
        Assert.StartsWith("result: Unfinished", output.Trim());
        // The static instance still refers to the game after Run has returned, which is how its
        // scene can be read here.
        Assert.Equal("Level1", GutRush.Game.Core.GameManager.instance!.SceneObject.Runtime!.Scenes.ActiveName);
    }

    [Theory]
    [InlineData("--replay", "GutRush: replay {0}:2:43: $.steps[0].frames[1].x: \"x\" (the joystick) is a number from -1 to 1, not a number")]
    [InlineData("--walkthrough", "error: {0}:2:43: $.steps[0].frames[1].x: \"x\" (the joystick) is a number from -1 to 1, not a number")]
    public void ABadReplayIsOneLineWithItsPlaceAndTheBadCommandLineCode(string option, string message)
    {
        string replay = File("""
            { "scene": "Level1", "seed": 5, "steps": [ { "do": "frames", "frames": [
              {"dt": 0.02, "x": 1}, {"dt": 0.05, "x": 3} ] } ] }
            """);

        var (exit, output, error) = Run(option, replay, "--data-dir", data);

        Assert.Equal(ExitCodes.BadCommandLine, exit);
        Assert.Contains(message.Replace("{0}", replay, StringComparison.Ordinal), output + error);
        Assert.DoesNotContain("result:", output);
    }

    // What a replay may ask of the machine is what a recording could hold: a display's size, frames of real time.
    [Theory]
    [InlineData("\"screen\": [16384, 16384],", "{\"dt\": 0.02}", "the screen's width is a whole number from 1 to 7680")]
    [InlineData("\"screen\": [7680, 7680],", "{\"dt\": 0.02}", "the screen is larger than a display")]
    [InlineData("", "{\"dt\": 0}", "\"dt\" (seconds) is more than 0")]
    [InlineData("", "{\"dt\": 0.5}", "\"dt\" (seconds) is a number from 0 to 0.1")]
    [InlineData("", "{\"dt\": 0.02, \"w\": 9000, \"h\": 10}", "\"w\" is a whole number from 1 to 7680")]
    public void AReplayAsksNoMoreThanARecordingCouldHold(string screen, string frame, string problem)
    {
        // With two dollar signs only double braces are holes, so JSON's single ones stay as text.
        // The screen piece brings its own comma, so an empty one still leaves valid JSON.
        string replay = File($$"""
            { "scene": "Level1", "seed": 5, {{screen}} "steps": [ { "do": "frames", "frames": [ {{frame}} ] } ] }
            """);

        Assert.False(Program.TryReadReplay(replay, out _, out var why));
        Assert.Contains(problem, why);
    }

    [Fact]
    public void AReplayInTheWindowIsNotHeadless()
    {
        var (exit, _, error) = Run("--replay", File("{}"), "--headless");

        Assert.Equal(ExitCodes.BadCommandLine, exit);
        Assert.Contains("--replay plays in the window", error);
    }
}
