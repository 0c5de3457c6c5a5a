/*
 * Checks the runner's scripted play: fixed stepping, stepping until a condition, a held stick,
 * uses, keys, typed text and timed taps. Stage loads a scene with one recording component, and
 * OnUpdate adds one entry to its Frames list per frame. The tests drive the runner and then
 * compare those entries, or their number, with what a player would have caused.
 */
using GutRush.Engine.Headless;
using GutRush.Engine.Input;

namespace GutRush.Engine.Tests.Core;

/// <summary>The runner's play steps, on the fixed clock every play-through shares.</summary>
public class PlayVocabularyTests
{
    /// <summary>Writes down each frame what the input looked like to the game.</summary>
    private sealed class Hands : Component
    {
        public readonly List<string> Frames = new();

        protected internal override void OnUpdate()
        {
            var i = Runtime.Input;
            var parts = new List<string>();
            if (i.PointerDown) parts.Add($"press@{i.PointerPosition.X:0},{i.PointerPosition.Y:0}");
            if (i.PointerUp) parts.Add("lift");
            if (i.UseDown) parts.Add("use");
            if (i.Horizontal != 0f) parts.Add($"stick{i.Horizontal:0.#}");
            if (i.IsKeyDown(Key.Escape)) parts.Add("esc");
            if (i.TypedText.Length > 0) parts.Add("typed " + i.TypedText);
            // A quiet frame is written as an empty string, so the number of entries is also the
            // number of frames stepped.
            Frames.Add(string.Join(' ', parts));
        }

        public int Uses => Frames.Count(f => f.Contains("use", StringComparison.Ordinal));
    }

    private static (HeadlessRunner Run, Hands Hands) Stage()
    {
        var run = new HeadlessRunner().ScreenSize(1920, 1080);
        var o = new SceneObject("Hands");
        var hands = o.AddComponent<Hands>();
        // Whatever is recorded while the scene comes up is cleared next, so tests count from zero.
        run.Scene("S", () => [o]).Step();
        hands.Frames.Clear();
        return (run, hands);
    }

    [Fact]
    public void TheClockIsASixtiethAndSecondsAreWholeFramesThatCoverThem()
    {
        var (run, hands) = Stage();
        Assert.Equal(1f / 60f, run.Delta);
        run.StepSeconds(0.5f);
        Assert.Equal(30, hands.Frames.Count);
        // 0.01 s is shorter than one frame of about 0.0167 s but still costs a whole one: 30
        // becomes 31.
        run.StepSeconds(0.01f);
        Assert.Equal(31, hands.Frames.Count);
    }

    [Fact]
    public void StepForEndsWhenItsConditionHoldsOrItsTimeIsUp()
    {
        var (run, hands) = Stage();
        Assert.True(run.StepFor(10f, () => hands.Frames.Count == 12));
        Assert.Equal(12, hands.Frames.Count);
        // A quarter of a second is 15 frames, added to the 12 before.
        Assert.False(run.StepFor(0.25f, () => false));
        Assert.Equal(27, hands.Frames.Count);
    }

    [Fact]
    public void HoldUseKeysAndTextReachTheGameAsAPlayersHandsWould()
    {
        var (run, hands) = Stage();
        run.Hold(0.5f, 2f / 60f);
        run.Joystick(0f).Use().PressKey(Key.Escape).Type("ab");
        // Hold fills two frames, use and key each bring a quiet frame after them, and letting go
        // of the stick adds none.
        Assert.Equal(["stick0.5", "stick0.5", "use", "", "esc", "", "typed ab"], hands.Frames);
    }

    [Theory]
    [InlineData(10f, 1f, 10)]
    [InlineData(30f, 1f, 30)]   // as fast as a use and its quiet frame allow: one every two frames
    [InlineData(60f, 0.5f, 15)]
    [InlineData(0.1f, 3f, 2)]   // no slower than one every two seconds
    public void TapsComeAtTheirRateForTheirTime(float rate, float seconds, int uses)
    {
        var (run, hands) = Stage();
        run.Taps(rate, seconds);
        Assert.Equal(uses, hands.Uses);
    }

    [Fact]
    public void TapsStopWhenTheirConditionHolds()
    {
        var (run, hands) = Stage();
        // At 8 taps a second the third comes after about 15 frames, far short of the 3600 that 60
        // s would take.
        Assert.True(run.Taps(8f, 60f, () => hands.Uses == 3));
        Assert.Equal(3, hands.Uses);
        Assert.True(hands.Frames.Count < 60);
    }
}
