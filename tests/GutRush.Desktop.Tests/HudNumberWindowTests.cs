using GutRush.Engine.UI;
using static GutRush.Desktop.Tests.RealScenes;

namespace GutRush.Desktop.Tests;

/// <summary>The clock's seconds as a player reads them over each level's wall (WCAG contrast, on the window's pixels).</summary>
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
}
