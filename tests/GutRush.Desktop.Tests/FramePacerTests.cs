using GutRush.Desktop.Host;

namespace GutRush.Desktop.Tests;

/// <summary>The pacer on a clock of its own: frames that take <c>work</c> seconds, and what it waits after each.</summary>
public sealed class FramePacerTests
{
    private double time;

    private FramePacer Pacer(int limit) => new(() => time, s => time += s) { Limit = limit, DisplayRate = 60 };

    // Runs frames of the given cost; returns the frames per second they ended up at.
    private double Rate(FramePacer pacer, double work, int frames, bool background = false)
    {
        double start = time;
        for (int i = 0; i < frames; i++)
        {
            time += work;
            pacer.EndFrame(background);
        }

        return frames / (time - start);
    }

    [Theory]
    [InlineData(FrameLimit.Unlimited, 0.001, 1000)] // nothing paces: as fast as the frames are
    [InlineData(30, 0.001, 30)]
    [InlineData(60, 0.001, 60)]
    [InlineData(144, 0.001, 144)]
    [InlineData(FrameLimit.Display, 0.001, 60)] // vsync not in effect: held to the display's rate
    [InlineData(60, 0.030, 1 / 0.030)] // slower than the limit: never waits
    public void FastFramesAreHeldToTheLimit(int limit, double work, double expected)
    {
        var pacer = Pacer(limit);
        Rate(pacer, work, 10);

        Assert.Equal(expected, Rate(pacer, work, 120), expected * 0.01);
    }

    [Fact]
    public void ABackgroundWindowDropsToTenFramesASecond()
    {
        var pacer = Pacer(FrameLimit.Unlimited);

        Assert.Equal(10, Rate(pacer, 0.001, 20, background: true), 0.1);
        Assert.Equal(1000, Rate(pacer, 0.001, 20), 1.0);
    }

    [Fact]
    public void FramesHeldByVsyncGetNoWaitOnTop()
    {
        var pacer = Pacer(FrameLimit.Display);
        // Swaps that block for a refresh period: after a while the pacer trusts them and stops waiting.
        Rate(pacer, 1 / 60.0, 40);

        Assert.True(pacer.HeldByVsync);
        time += 1 / 60.0;
        pacer.EndFrame(background: false);
        Assert.Equal(0, pacer.LastWait);

        // A fast frame means vsync went away (a driver setting, another monitor): pacing comes back.
        Assert.Equal(60, Rate(pacer, 0.001, 60), 1.0);
        Assert.False(pacer.HeldByVsync);
    }

    [Fact]
    public void AHitchIsNotMadeUpForByRushing()
    {
        var pacer = Pacer(60);
        Rate(pacer, 0.001, 10);
        time += 0.5; // a scene load
        pacer.EndFrame(background: false);

        // The next frames keep the normal rhythm instead of running unpaced to catch up on the lost half second.
        time += 0.001;
        pacer.EndFrame(background: false);
        Assert.True(pacer.LastWait > 0.01, $"waited {pacer.LastWait}");
    }

    [Theory]
    [InlineData(-1, -1)]
    [InlineData(0, 0)]
    [InlineData(60, 60)]
    [InlineData(5, -1)]
    [InlineData(-7, -1)]
    [InlineData(100000, -1)]
    public void AStoredLimitOutsideTheChoicesReadsAsTheDisplay(int stored, int used) => Assert.Equal(used, FrameLimit.Sanitize(stored));
}
