/*
 * Shows two small scenes one after the other and collects the lines StartupTimes.SceneShown sends,
 * expecting one per scene, in loading order and with the scene's name.
 */
using GutRush.Desktop.Host;
using static GutRush.Desktop.Tests.HostScenes;

namespace GutRush.Desktop.Tests;

/// <summary>The startup bench times the player's path to the menu by the line each scene's first frame gives.</summary>
[Collection(WindowCollection.Name)]
public sealed class SceneShownTests(WindowFixture window)
{
    [DisplayFact]
    public void EachLoadedSceneIsSaidOnceWhenItsFirstFrameIsOnScreen()
    {
        var lines = new List<string>();
        Action<string> listen = lines.Add;
        StartupTimes.SceneShown += listen;
        try
        {
            Play(window, () => [Camera(0x203040)], (host, runtime) =>
            {
                runtime.Scenes.Define("next", () => [Camera(0x402030)]);
                host.RunFrame(1 / 60f);
                // Each scene gets a second frame, which must add no line: four frames, two lines.
                host.RunFrame(1 / 60f);
                runtime.Scenes.Load("next");
                host.RunFrame(1 / 60f);
                host.RunFrame(1 / 60f);
                return 0;
            });
        }
        finally
        {
            // The event is static, so a handler left on it would outlive this test and hear later
            // scenes.
            StartupTimes.SceneShown -= listen;
        }

        Assert.Equal(2, lines.Count);
        Assert.Matches(@"^startup: scene test first frame \d+ ms after the process started$", lines[0]);
        Assert.StartsWith("startup: scene next first frame ", lines[1]);
    }
}
