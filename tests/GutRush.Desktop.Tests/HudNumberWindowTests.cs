using GutRush.Engine.Rendering;
using GutRush.Engine.UI;
using static GutRush.Desktop.Tests.RealScenes;

namespace GutRush.Desktop.Tests;

/// <summary>The clock's seconds and the keys row as a player reads them over each level's wall (WCAG contrast, on the window's pixels).</summary>
[Collection(WindowCollection.Name)]
public sealed class HudNumberWindowTests(WindowFixture window)
{
    public static TheoryData<string> Levels => new() { "Level1", "Level2" };

    [DisplayTheory]
    [MemberData(nameof(Levels))]
    public void TheClocksSecondsStandOutFromTheWallBehind(string level)
    {
        var problems = new List<string>();
        double ratio = Play(window, level, problems, (host, runtime) =>
        {
            Step(host, 20);
            var seconds = Get(runtime, "Canvas/Clock/Seconds").GetComponent<Text>()!;
            Assert.False(string.IsNullOrWhiteSpace(seconds.text));
            var with = host.DrawOnly(capture: true)!;
            var colour = seconds.Color;
            seconds.Color = new GutRush.Engine.Color(colour.R, colour.G, colour.B, 0f);
            var without = host.DrawOnly(capture: true)!;
            seconds.Color = colour;
            return EndScreensWindowTests.Ratio(with, without, ScreenBox(runtime, seconds.SceneObject), seconds.text);
        });

        Assert.Empty(problems);
        Assert.True(ratio >= 4.5, $"{level}: the seconds stand out {ratio:0.00}:1");
    }

    // The empty key places are see-through shapes: over a sign's letters or a pale wall they fade
    // unless the row has its own backdrop. 3:1 is the bar for a graphic a player must make out.
    [DisplayTheory]
    [InlineData("Level1")]
    [InlineData("Level2")]
    [InlineData("Level3")]
    public void TheKeyPlacesStandOutFromWhatIsBehindThem(string level)
    {
        var problems = new List<string>();
        var ratios = Play(window, level, problems, (host, runtime) =>
        {
            Step(host, 20);
            var found = new List<double>();
            for (int k = 0; k < 3; k++)
            {
                var slot = Get(runtime, $"KeysHud/Slot_{k}").GetComponent<SpriteRenderer>()!;
                var with = host.DrawOnly(capture: true)!;
                var colour = slot.Color;
                slot.Color = new GutRush.Engine.Color(colour.R, colour.G, colour.B, 0f);
                var without = host.DrawOnly(capture: true)!;
                slot.Color = colour;
                found.Add(EndScreensWindowTests.Ratio(with, without, ScreenBox(runtime, slot.SceneObject), $"key place {k}"));
            }

            return found;
        });

        Assert.Empty(problems);
        for (int k = 0; k < ratios.Count; k++)
            Assert.True(ratios[k] >= 3.0, $"{level}: key place {k} stands out {ratios[k]:0.00}:1");
    }
}
