using static GutRush.Desktop.Tests.HostScenes;

namespace GutRush.Desktop.Tests;

/// <summary>The splash switches the debug lines off for the run; where a screenshot went is the game's own word, not one of them.</summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenshotNoticeTests(WindowFixture window)
{
    [DisplayFact]
    public void ASavedScreenshotSaysWhereInTheWindowAndTheLogAfterTheSplash()
    {
        string shot = Path.Combine(Path.GetTempPath(), $"gutrush-notice-{Environment.ProcessId}.png");
        try
        {
            var (notice, logged) = Play(window, () => [Camera(0x203040)], (host, runtime) =>
            {
                runtime.Log.SwitchOff();
                host.RunFrame(1 / 60f, screenshot: shot);
                host.RunFrame(1 / 60f);
                return (host.Notice, runtime.Log.Contains($"screenshot saved to {shot}"));
            });

            Assert.True(File.Exists(shot));
            // no game manager here: the English words
            Assert.Equal($"Screenshot saved: {shot}", notice);
            Assert.True(logged, "the log says where");
        }
        finally
        {
            File.Delete(shot);
        }
    }
}
