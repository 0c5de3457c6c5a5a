namespace GutRush.Game.Tests.UI;

public class SplitLabelTests
{
    // Behind the best is "+", ahead a true minus, both to a tenth; what rounds to nothing is level.
    [Theory]
    [InlineData(2.44f, "+2.4 s")]
    [InlineData(-1.06f, "\u22121.1 s")]
    [InlineData(0.04f, "\u00B10.0 s")]
    [InlineData(-0.04f, "\u00B10.0 s")]
    [InlineData(65.25f, "+65.3 s")]
    public void ASplitReadsAsTheDifferenceToATenth(float difference, string shown) =>
        Assert.Equal(shown, SplitLabel.Format(difference));

    // A race shows its splits from words made with the level: the same words, and no garbage at a room entry.
    [Fact]
    public void APreparedLabelShowsTheSameWordsWithoutGarbage()
    {
        var label = new SplitLabel { text = new Text() };
        label.Prepare();
        float[] cases = [2.44f, -1.06f, 0.04f, 65.25f, -59.96f];
        foreach (float d in cases)
        {
            label.Show(d);
            Assert.Equal(SplitLabel.Format(d), label.text.text);
        }

        // Within a minute of the best; a split further off is made when it comes.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (float d in cases) if (MathF.Abs(d) < 60f) label.Show(d);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
