using GutRush.Playthrough;

namespace GutRush.Content.Tests.Presentation;

/// <summary>Through a door into a room far off, the view goes with the hero: it never shows the empty world between.</summary>
public class CameraThroughDoorsTests
{
    // Level1's neighbour's room (x 170..194) and basement (98..134) lie far right of the flat (-52..60).
    [Theory]
    [InlineData("Level1.goal1", 62f, 166f)]
    [InlineData("Level1.goal2", 62f, 90f)]
    public void TheCameraNeverCrossesTheGapBetweenTheFlatAndARoomFarOff(string walk, float gapFrom, float gapTo)
    {
        var level = LevelRun.Start(walk.Split('.')[0]);
        var runtime = level.Runtime;
        var camera = level.Find("Main Camera").Transform;
        float farthest = float.MinValue;
        var inGap = new List<float>();
        var output = new StringWriter();
        WalkthroughRunner.Run(runtime, Path.Combine(LevelRun.ContentRoot, "walkthroughs", walk + ".json"), output, _ =>
        {
            runtime.Step(LevelRun.Delta);
            float x = camera.Position.X;
            farthest = MathF.Max(farthest, x);
            if (x > gapFrom && x < gapTo) inGap.Add(x);
        });
        Assert.Contains("result: Complete", output.ToString());
        Assert.True(farthest > gapTo, $"the camera got only to x {farthest}");
        Assert.True(inGap.Count == 0, $"{inGap.Count} frames in the gap, the first at x {inGap.FirstOrDefault()}");
    }
}
