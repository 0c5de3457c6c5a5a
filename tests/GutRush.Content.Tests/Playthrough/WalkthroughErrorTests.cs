/*
 * Runs a short wait over a component that can throw at intervals, and checks that logged errors
 * change the runner's exit code and output without cutting the run short.
 */
namespace GutRush.Content.Tests.Playthrough;

/// <summary>A walkthrough plays on past a failed step, as the game does, but does not end as a clean run.</summary>
public sealed class WalkthroughErrorTests
{
    private sealed class Flaky : Component
    {
        public bool Fail;

        protected override void OnUpdate()
        {
            // Throws on each frame whose number is a multiple of ten, so the number of errors
            // follows from the length of the run.
            if (Fail && Time.FrameCount % 10 == 0) throw new InvalidOperationException("the flaky step gave way");
        }
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, WalkthroughRunner.ErrorsLogged)]
    public void AnErrorLoggedOnTheWayEndsTheRunWithItsOwnCodeAndIsPrinted(bool fail, int code)
    {
        var run = new HeadlessRunner { FailOnError = false };
        run.Scene("S", () => [new SceneObject("Floor")]);
        run.Get("Floor").AddComponent<Flaky>().Fail = fail;
        var output = new StringWriter();

        // Half a second is 30 frames, which hold three multiples of ten, hence the "3 error(s)"
        // below. Settle = 0 adds no frames that could raise the count, and Expect keeps the
        // unfinished end from failing the run by itself.
        Assert.Equal(code, WalkthroughRunner.Run(run.Runtime, new Walkthrough([WalkStep.Wait(0.5f)]) { Settle = 0, Expect = "Unfinished" }, output));

        var lines = output.ToString().Trim().Split('\n');
        Assert.StartsWith("result: Unfinished", lines[^1]);
        if (fail)
        {
            // The first error comes whole, with its stack.
            Assert.True(lines.Length > 2);
            Assert.StartsWith("error: 3 error(s) logged during the walkthrough; the first: Flaky(Floor) failed in its per-frame step", lines[0]);
            Assert.Contains("the flaky step gave way", lines[0]);
        }
        else
        {
            Assert.Single(lines);
        }
    }
}
