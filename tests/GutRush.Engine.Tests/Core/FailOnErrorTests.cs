/*
 * Runs a headless engine with a component that throws at a chosen point, and checks how a logged
 * error ends a test run. Armed builds the runner and puts one Bomb in its scene; the Bomb's Where
 * text picks the step that throws. Each test then steps the runner and inspects either the
 * LoggedErrorException that comes out or the errors collected in run.Errors.
 */
using System.Collections;
using GutRush.Engine.Headless;

namespace GutRush.Engine.Tests.Core;

/// <summary>A step that throws is logged and the frame goes on for a player, but fails a test run.</summary>
public class FailOnErrorTests
{
    private sealed class Bomb : Component
    {
        public string Where = "";

        protected internal override void OnStart()
        {
            if (Where == "start") Boom();
            if (Where == "routine") StartRoutine(Later());
            // The delay has to run out within the ten steps the theory takes, or nothing is logged
            // and that case fails.
            if (Where == "delayed call") CallLater(nameof(Boom), 0.05f);
        }

        protected internal override void OnUpdate()
        {
            // The throw repeats on each later frame, so a run that carries on collects more than
            // one error.
            if (Where == "update" && Time.FrameCount > 2) Boom();
        }

        private IEnumerator Later()
        {
            // Suspends once, so the throw comes when the routine is resumed and not on its first
            // advance.
            yield return null;
            Boom();
        }

        public void Boom() => throw new InvalidOperationException("the bomb went off in " + Where);
    }

    /// <summary>Catches what it calls and logs it, the way the engine's own dispatch does.</summary>
    private sealed class Swallower : Component
    {
        public Bomb? Target;

        protected internal override void OnUpdate()
        {
            // Passing the caught exception to the log is what lets the test find it again as
            // InnerException.
            try { Target!.Boom(); }
            catch (Exception e) { Runtime.Log.Error("swallowed: " + e.Message, e); }
        }
    }

    private static (HeadlessRunner Run, Bomb Bomb) Armed(string where, Action<HeadlessRunner>? before = null)
    {
        var run = new HeadlessRunner();
        // The callback runs before the scene is set up, so expected errors and FailOnError are in
        // force before any component step can log.
        before?.Invoke(run);
        var o = new SceneObject("Crate");
        var bomb = o.AddComponent<Bomb>();
        bomb.Where = where;
        run.Scene("S", () => new[] { o });
        return (run, bomb);
    }

    [Theory]
    [InlineData("start", "Bomb(Crate) failed")]
    [InlineData("update", "Bomb(Crate) failed in its per-frame step")]
    [InlineData("routine", "Routine of Bomb(Crate) failed")]
    [InlineData("delayed call", "Delayed call Bomb.Boom on 'Crate' failed")]
    public void TheFirstErrorFailsTheRunWithTheThrowerAndItsException(string where, string line)
    {
        var (run, _) = Armed(where);
        var e = Assert.Throws<LoggedErrorException>(() => run.Step(10));
        Assert.Contains(line, e.Message);
        Assert.Contains("the bomb went off in " + where, e.Message);
        var inner = Assert.IsType<InvalidOperationException>(e.InnerException);
        Assert.Equal("the bomb went off in " + where, inner.Message);
    }

    [Fact]
    public void ACatchThatLogsWhatItCaughtStillFailsWithTheFirstError()
    {
        var (run, bomb) = Armed("");
        // Where matches no step here, so the Bomb throws only when the Swallower calls it, inside
        // the try.
        bomb.AddComponent<Swallower>().Target = bomb;
        var e = Assert.Throws<LoggedErrorException>(() => run.Step());
        Assert.StartsWith("An error was logged: swallowed: the bomb went off", e.Message);
        Assert.IsType<InvalidOperationException>(e.InnerException);
    }

    [Fact]
    public void ExpectedErrorsAreKeptButOnlyAnUnexpectedOneFails()
    {
        // A fragment is enough to match: "per-frame step" covers "Bomb(Crate) failed in its
        // per-frame step".
        var (run, _) = Armed("update", r => r.ExpectError("per-frame step"));
        run.Step(5);
        Assert.True(run.Errors.Errors.Count > 1);
        Assert.All(run.Errors.Errors, l => Assert.Contains("per-frame step", l.Text));
        Assert.Null(run.Errors.Unexpected);

        run.Runtime.Log.Warning("a warning is no error");
        var e = Assert.Throws<LoggedErrorException>(() => run.Runtime.Log.Error("something else broke"));
        Assert.Equal("something else broke", e.Line.Text);
        // Also thrown by the next step, in case a catch on the way hid it.
        Assert.Throws<LoggedErrorException>(() => run.Step());
    }

    [Fact]
    public void WithFailOnErrorOffTheRunCarriesOnAndRecordsEveryError()
    {
        var (run, bomb) = Armed("", r => r.FailOnError = false);
        // Setting Where after the scene is up still works, because OnUpdate reads it anew in each
        // frame.
        bomb.Where = "update";
        run.Step(6);
        Assert.True(run.Errors.Errors.Count > 1, "the frames went on after the first error");
        Assert.Contains("the bomb went off in update", run.Errors.Unexpected!.Value.Text);
        Assert.IsType<InvalidOperationException>(run.Errors.Unexpected!.Value.Exception);
    }
}
