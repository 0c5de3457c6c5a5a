using GutRush.Engine.Services;

namespace GutRush.Engine.Tests.Core;

/// <summary>Starting the log over (the player's data deleted) while the game runs on.</summary>
public sealed class LogStartOverTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "gutrush-log-over-" + Guid.NewGuid().ToString("N"));

    public LogStartOverTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private string PathOf(string name) => Path.Combine(dir, name);

    [Theory]
    [InlineData(true)]  // the file is open: emptied in place, the next line is its first
    [InlineData(false)] // nothing written yet: what is there is an earlier run's
    public void EarlierRunsAndThisRunsLinesGo(bool writtenBefore)
    {
        File.WriteAllText(PathOf("gutrush.log"), "an earlier run\n");
        File.WriteAllText(PathOf("gutrush.log.1"), "two runs ago\n");
        var log = new Log(PathOf("gutrush.log"), console: false);
        if (writtenBefore)
        {
            log.Warning("before");
        }

        log.StartOver();
        log.Warning("after");
        log.Dispose();

        Assert.Equal("warning: after" + Environment.NewLine, File.ReadAllText(PathOf("gutrush.log")));
        Assert.Equal(["gutrush.log"], Directory.GetFiles(dir).Select(Path.GetFileName));
        Assert.False(log.Contains("before"));
    }
}
