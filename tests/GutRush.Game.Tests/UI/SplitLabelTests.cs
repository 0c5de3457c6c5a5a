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
}
