namespace GutRush.Game.Tests.UI;

public class HowToPlayCardTests
{
    // With nothing else bound, the words lose the placeholder and whatever only framed it.
    [Theory]
    [InlineData("Pause ({alt})", "Pad B", "Pause (Pad B)")]
    [InlineData("Pause ({alt})", "", "Pause")]
    [InlineData("暂停（{alt}）", "", "暂停")]
    [InlineData("Walk ({alt}, the stick on screen)", "", "Walk (the stick on screen)")]
    [InlineData("向左走（{alt}、屏幕上的摇杆）", "", "向左走（屏幕上的摇杆）")]
    public void TheOtherKeysGoWhereTheWordsSayOrLeaveNoGap(string words, string alternatives, string expected) =>
        Assert.Equal(expected, HowToPlayRow.WithAlternatives(words, alternatives));
}
