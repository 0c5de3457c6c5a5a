/*
 * Builds one game from command line arguments and another from the test setup, then compares what
 * the two runtimes expose. The two helpers require an install without errors and hand back only
 * the runtime, so each test shuts down what it was given. The last test expects install errors and
 * therefore calls the builder itself.
 */
using GutRush.Desktop.Cli;
using GutRush.Desktop.Host;
using GutRush.Engine;
using GutRush.Engine.Services;
using GutRush.Game.Core;
using GutRush.Game.Localization;
using GutRush.Playthrough;

namespace GutRush.Desktop.Tests;

/// <summary>The game the tests play is the game the command line builds, not a look-alike wired by hand.</summary>
public sealed class GameBuilderTests
{
    /// <summary>
    /// The process id keeps test processes running at once out of each other's data; the builds in
    /// this class share the folder.
    /// </summary>
    private static readonly string Data = Path.Combine(Path.GetTempPath(), $"gutrush-builder-{Environment.ProcessId}");

    private static Runtime Program(params string[] args)
    {
        Assert.True(Options.TryParse(args, out var options, out var problem), problem);
        var log = new Log(filePath: null, console: false);
        var game = GameBuilder.Build(Desktop.Program.Setup(options, ContentLocator.FindContentRoot(), Data, log));
        Assert.Empty(game.InstallErrors);
        return game.Runtime;
    }

    private static Runtime Tests()
    {
        var game = GameBuilder.Build(GameContent.TestSetup(ContentLocator.FindContentRoot(), seed: 7, dataFolder: Data));
        Assert.Empty(game.InstallErrors);
        return game.Runtime;
    }

    [Fact]
    public void AScriptedRunAndATestPlayOnTheSameWiring()
    {
        // The seed must equal the one in Tests(), or the random draws compared below part ways.
        var program = Program("--headless", "--walkthrough", "any.json", "--seed", "7", "--publisher", "off");
        var test = Tests();
        try
        {
            Assert.Equal(TranslateHost.Off, TranslateHost.Resolve(program));
            Assert.Equal(TranslateHost.Resolve(program), TranslateHost.Resolve(test));
            Assert.Equal(program.Publisher.GetType(), test.Publisher.GetType());
            // Pinned to 1 first: if neither build stored the key, both would read the default 0
            // and the comparison below would still pass.
            Assert.Equal(1, test.Preferences.GetInt(SavedGame.HowToPlayKey, 0));
            Assert.Equal(program.Preferences.GetInt(SavedGame.HowToPlayKey, 0), test.Preferences.GetInt(SavedGame.HowToPlayKey, 0));
            Assert.Equal(program.Scenes.BuildList.Select(e => e.Name), test.Scenes.BuildList.Select(e => e.Name));
            // Also needs both builds to have drawn equally often before this: one extra draw on
            // either side shifts its sequence.
            Assert.Equal(program.Random.Range(0, 1000), test.Random.Range(0, 1000));
        }
        finally
        {
            program.Shutdown();
            test.Shutdown();
        }
    }

    [Fact]
    public void TheWindowGetsThePublisherAndTheCommandLinesTranslationHost()
    {
        var runtime = Program("--translate-host", "http://127.0.0.1:9");
        try
        {
            Assert.IsType<Publisher.DesktopPublisher>(runtime.Publisher);
            Assert.Equal("http://127.0.0.1:9", TranslateHost.Resolve(runtime));
        }
        finally
        {
            runtime.Shutdown();
        }
    }

    [Fact]
    public void LevelDataThatDoesNotInstallIsReportedNotThrown()
    {
        string empty = Path.Combine(Data, "no-content");
        Directory.CreateDirectory(empty);
        var game = GameBuilder.Build(GameContent.TestSetup(empty, dataFolder: Data));
        Assert.False(game.Installed);
        Assert.NotEmpty(game.InstallErrors);
        // A failed install still yields a runtime, which has to be shut down like the others.
        game.Runtime.Shutdown();
    }
}
