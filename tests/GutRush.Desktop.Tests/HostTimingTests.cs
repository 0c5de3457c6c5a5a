/*
 * Checks that two of the host's delays run on seconds and not on frame counts. Each test plays a
 * small scene at 240 and at 30 frames a second, feeds RunFrame a matching delta, and looks just
 * before and just after the delay should end.
 */
using GutRush.Desktop.Host;
using static GutRush.Desktop.Tests.HostScenes;

namespace GutRush.Desktop.Tests;

/// <summary>A notice stays about three seconds of the player's time, at any frame rate.</summary>
[Collection(WindowCollection.Name)]
public sealed class NoticeTimingTests(WindowFixture window)
{
    [DisplayTheory]
    [InlineData(240, 2.9, true)]
    [InlineData(240, 3.1, false)]
    [InlineData(30, 2.9, true)]
    [InlineData(30, 3.1, false)]
    public void ANoticeLastsSecondsNotFrames(int fps, double after, bool shown)
    {
        var notice = Play(window, () => [Camera(0x203040)], (host, _) =>
        {
            host.ShowNotice("hello");
            // Three seconds are 720 frames at 240 and 90 at 30, so the cases stop at 696 or 744
            // and at 87 or 93. Rounding keeps a product that falls a hair under a whole number
            // from losing a frame.
            for (int i = 0; i < (int)Math.Round(after * fps); i++)
            {
                host.RunFrame(1f / fps);
            }

            return host.Notice;
        });

        Assert.Equal(shown ? "hello" : null, notice);
    }
}

/// <summary>The old scene's textures go two seconds of the player's time after a scene change, at any frame rate.</summary>
[Collection(WindowCollection.Name)]
public sealed class TextureReleaseTimingTests(WindowFixture window)
{
    [DisplayTheory]
    [InlineData(240)]
    [InlineData(30)]
    public void TheOldScenesTexturesGoAfterTwoSeconds(int fps)
    {
        // A cache of its own, not the window's shared one, so the live count covers just this
        // scene's single sprite.
        using var textures = new TextureCache();
        var (afterOne, afterTwo) = Play(window, () => [Camera(0x203040), SpriteAt(Quadrants, 0, 0).SceneObject], (host, runtime) =>
        {
            Run(host, fps, 0.1);
            Assert.Equal(1, textures.LiveTextureCount);
            runtime.Scenes.Define("empty", () => [Camera(0x203040)]);
            runtime.Scenes.Load("empty");
            Run(host, fps, 1);
            int afterOne = textures.LiveTextureCount;
            // Brings the total since the scene change to 2.2 seconds, a little past the two-second
            // limit.
            Run(host, fps, 1.2);
            return (afterOne, textures.LiveTextureCount);
        }, textures: textures);

        Assert.Equal(1, afterOne);
        Assert.Equal(0, afterTwo);
    }

    private static void Run(DesktopHost host, int fps, double seconds)
    {
        for (int i = 0; i < (int)Math.Round(seconds * fps); i++)
        {
            host.RunFrame(1f / fps);
        }
    }
}
