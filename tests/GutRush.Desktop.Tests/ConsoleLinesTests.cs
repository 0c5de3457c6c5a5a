namespace GutRush.Desktop.Tests;

/// <summary>
/// What a window run prints: warnings, errors and the game's notices; its debug lines with --verbose
/// only; the sound library's own chatter never.
/// </summary>
public sealed class ConsoleLinesTests
{
    [XvfbFact]
    public void AScenesDebugLinesReachTheConsoleOnlyWithVerbose()
    {
        using var server = GameProcess.Xvfb.Start();
        string shot = Path.Combine(Path.GetTempPath(), $"gutrush-console-{Environment.ProcessId}.png");
        try
        {
            // The menu started on its own: no splash ever switches the debug lines off.
            var quiet = GameProcess.Run(server.Name, ["--scene", "MainMenu", "--frames", "30", "--screenshot", shot]);
            Assert.True(quiet.Code == 0, quiet.Stderr);
            Assert.Equal($"screenshot saved to {shot}", quiet.Stdout.Trim());
            Assert.DoesNotContain("ALSA", quiet.Stderr);
            foreach (var line in quiet.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries))
                Assert.Matches("^(warning|error): ", line);
            if (quiet.Stderr.Contains("sound", StringComparison.Ordinal))
                Assert.Equal("warning: no sound device: playing silent", Assert.Single(quiet.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("sound", StringComparison.Ordinal)));

            var verbose = GameProcess.Run(server.Name, ["--scene", "MainMenu", "--frames", "30", "--mute", "--verbose"]);
            Assert.True(verbose.Code == 0, verbose.Stderr);
            Assert.Contains("Strings will be serialized: ", verbose.Stdout);
            Assert.Contains("startup: first frame", verbose.Stdout);
        }
        finally
        {
            File.Delete(shot);
        }
    }
}
