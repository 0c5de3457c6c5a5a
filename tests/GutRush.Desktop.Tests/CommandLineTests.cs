/*
 * Checks the command line from both ends. Options.TryParse is called directly for the fields it
 * fills and the faults it words, and the help text is compared with the README's block. The built
 * game is then started as a process to see its usage line, and Program.Run is called in-process
 * with a scratch content folder to see the exit code of a failed save. Only that last test writes
 * to disk, under the data folder that Dispose removes.
 */
using System.Diagnostics;
using GutRush.Desktop.Cli;
using GutRush.Desktop.Host;
using GutRush.Engine.Content;
using GutRush.Game.Localization;
using GutRush.Game.Tests.Localization;

namespace GutRush.Desktop.Tests;

/// <summary>The options as the parser reads them, the help it writes, and the README that quotes it.</summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// Only a path at this point: the process id and a fresh Guid keep parallel runs apart, and the
    /// folder appears when a test creates it, which is why Dispose looks before deleting.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), $"gutrush-cli-{Environment.ProcessId}-{Guid.NewGuid():N}");

    public void Dispose()
    {
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void EveryOptionLandsInItsField()
    {
        // Some values are chosen for their edge: -3 must be read as the seed and not as an option,
        // 800X600 has a capital X, and 0 is the frame rate that means unlimited.
        string[] args =
        [
            "--scene", "Level2", "--lang", "ja", "--seed", "-3", "--size", "800X600", "--mute", "--frames", "9", "--fps", "0",
            "--screenshot", "s.png", "--watch", "--verbose", "--data-dir", "d", "--content", "c", "--publisher", "off",
            "--translate-host", "http://127.0.0.1:9", "--fresh", "--check-content", "--designer",
        ];

        Assert.True(Options.TryParse(args, out var o, out var error), error);

        // WindowGiven is true here because of --size; the empty command line at the end leaves it
        // false with the default 1280 by 720.
        Assert.Equal(("Level2", "ja", -3, 800, 600, true), (o.Scene, o.Lang, o.Seed, o.Width, o.Height, o.WindowGiven));
        Assert.Equal((true, 9, 0, "s.png", true, true), (o.Mute, o.Frames, o.Fps, o.Screenshot, o.Watch, o.Verbose));
        Assert.Equal(("d", "c", true, "http://127.0.0.1:9", true, true), (o.DataDir, o.ContentDir, o.PublisherOff, o.TranslateHost, o.Fresh, o.CheckContent));
        // Options that were not on the line keep their defaults, so nothing above may switch them
        // on by the way.
        Assert.Equal((false, false, false, null, null), (o.Headless, o.Fullscreen, o.Help, o.Walkthrough, o.Replay));
        Assert.True(o.Designer);

        // No --size this time, so it is --fullscreen that makes WindowGiven true; -h stands for
        // --help, and an explicit "on" leaves PublisherOff false.
        Assert.True(Options.TryParse(["--replay", "r.json", "--fullscreen", "--publisher", "on", "-h"], out o, out error), error);
        Assert.Equal(("r.json", true, true, false, true), (o.Replay, o.Fullscreen, o.WindowGiven, o.PublisherOff, o.Help));
        // Translating a level implies Headless without --headless being given.
        Assert.True(Options.TryParse(["--translate-level", "Level1"], out o, out _));
        Assert.True(o.Headless);
        Assert.True(Options.TryParse([], out o, out _));
        Assert.Equal((1280, 720, false, false, false), (o.Width, o.Height, o.WindowGiven, o.PublisherOff, o.Designer));
    }

    // The fault a reader meets first, left to right, in our words and never the parser's.
    [Theory]
    [InlineData("unknown option '--warp' (see --help)", "--warp", "--scene")]
    [InlineData("--scene needs a name", "--scene", "--warp")]
    [InlineData("--walkthrough needs a file", "--walkthrough", "--data-dir", "x")]
    [InlineData("unknown option 'b' (see --help)", "--scene", "a", "b")]
    [InlineData("unknown option 'true' (see --help)", "--mute", "true")]
    [InlineData("--scene is given 2 times (once is enough)", "--scene", "a", "--scene", "b")]
    [InlineData("--publisher takes on or off", "--publisher", "maybe")]
    [InlineData("--size needs WxH, e.g. 1280x720 (at least 160x120)", "--size", "100x100")]
    [InlineData("--fps needs 0 (unlimited) or a rate from 10 to 1000", "--fps", "+60")]
    [InlineData("unknown option '@args.txt' (see --help)", "@args.txt")]
    [InlineData("unknown option '-?' (see --help)", "-?")]
    [InlineData("--replay plays in the window; headless, give the file to --walkthrough", "--replay", "r.json", "--headless")]
    public void AFaultIsTheFirstOneInOurWords(string expected, params string[] args)
    {
        // The whole message is compared, so rewording one in the parser means changing its case
        // here. In the first case both --warp and the valueless --scene are wrong, and the
        // leftmost is the one reported.
        Assert.False(Options.TryParse(args, out _, out var error));
        Assert.Equal(expected, error);
    }

    [Fact]
    public void TheReadmeOptionsBlockIsTheHelpText()
    {
        // The README lies beside the content folder, one level up; line endings are made uniform
        // so a checkout with CRLF compares equal.
        string readme = File.ReadAllText(Path.Combine(ContentLocator.FindContentRoot(), "..", "README.md")).ReplaceLineEndings("\n");
        int heading = readme.IndexOf("\n## Options\n", StringComparison.Ordinal);
        Assert.True(heading >= 0, "the README has no Options section");
        // The search starts at the heading so that an earlier code block is not taken; the 4 skips
        // the three backticks and the newline, landing on the first character of the help.
        int open = readme.IndexOf("```\n", heading, StringComparison.Ordinal) + 4;
        // This stops before the newline that ends the last help line, so the comparison has to add
        // it back.
        int close = readme.IndexOf("\n```", open, StringComparison.Ordinal);

        // The README shows what `dotnet run --project src/GutRush.Desktop -- --help` prints.
        Assert.Equal(Options.HelpText("GutRush.Desktop"), readme[open..close] + "\n");
    }

    // The usage line names what the player started, dots and all, whichever way it was started.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task TheUsageLineNamesTheExecutable(bool apphost)
    {
        string folder = AppContext.BaseDirectory;
        // Either the native executable, whose name has .exe on Windows only, or the dll handed to
        // the dotnet command.
        var start = apphost
            ? new ProcessStartInfo(Path.Combine(folder, OperatingSystem.IsWindows() ? "GutRush.Desktop.exe" : "GutRush.Desktop"))
            : new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(folder, "GutRush.Desktop.dll") } };
        start.ArgumentList.Add("--help");
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        using var game = Process.Start(start)!;
        // Reading stderr begins before stdout is awaited: a child that filled an unread pipe would
        // block, and neither read would ever finish.
        var stderr = game.StandardError.ReadToEndAsync();
        string output = await game.StandardOutput.ReadToEndAsync();
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)));

        Assert.Equal(0, game.ExitCode);
        Assert.Equal("", await stderr);
        // The surrounding newlines pin the whole line, so a name cut at its dot or followed by
        // .exe or .dll fails.
        Assert.Contains("\n  GutRush.Desktop [options]\n", output.ReplaceLineEndings("\n"));
    }

    // Fetched but not written is a failed refresh: a Locale.poop that is a folder (which cannot be moved aside) takes no file.
    [Fact]
    public void TranslateLevelFailsWhenItsSaveFails()
    {
        using var peer = new TranslatePeer();
        string content = Path.Combine(data, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "build.json"), """{ "scenes": [ { "name": "Room" } ] }""");
        File.WriteAllText(Path.Combine(content, "scenes", "Room.scene.json"), """
            { "objects": [
                { "name": "GM", "components": [ { "type": "GameManager" }, { "type": "Translator" } ] },
                { "name": "Talk", "components": [ { "type": "dialog", "fields": { "rusPhrases": ["Привет"], "engPhrases": ["Hello"] } } ] } ] }
            """);
        // A folder takes the place of the translations file, so the fetches succeed and only the
        // save fails.
        Directory.CreateDirectory(Path.Combine(data, Translator.FileName));
        var output = new StringWriter();
        var error = new StringWriter();

        int exit = Program.Run(["--translate-level", "Room", "--translate-host", peer.Host, "--content", content, "--data-dir", data], output, error);

        Assert.Equal(ExitCodes.ContentError, exit);
        // The summary counts fetches alone, hence 0 failed beside an exit code that reports an
        // error; the failed save shows up on the error writer.
        Assert.Equal("translate-level Room: 14 translations looked up, 14 added, 0 failed, 14 request(s)", output.ToString().Trim());
        Assert.Contains("the translations could not be saved", error.ToString());
    }
}
