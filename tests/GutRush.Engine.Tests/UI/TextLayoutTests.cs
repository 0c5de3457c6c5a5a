using GutRush.Engine.Headless;
using GutRush.Engine.Rendering;
using GutRush.Engine.UI;

namespace GutRush.Engine.Tests.UI;

public class TextLayoutTests
{
    // At size 10 the estimator gives 5.5 per Latin character and 10 per CJK one: 10 Latin characters fit in 60.
    private static string[] Lines(string s, float width, bool wrap = true, float height = 100f)
    {
        var t = new Text { text = s, FontSize = 10, Wrap = wrap };
        // The height is passed along but does not limit the number of lines in these cases.
        var lines = t.Layout(EstimatingTextMeasurer.Instance, width, height);
        var result = new string[lines.Length];
        for (int i = 0; i < lines.Length; i++) result[i] = t.LineText(lines[i]).ToString();
        return result;
    }

    /// <summary>
    /// At width 60, "the quick" takes 9 × 5.5 = 49.5 and adding " brown" would make 82.5, so it
    /// breaks there. "exactly10c" measures 55 in a width of 55, so an exact fit stays on its line.
    /// In the mixed row "Hi 世" is 3 × 5.5 + 10 = 26.5, and one more character would reach 36.5,
    /// over 35.
    /// </summary>
    [Theory]
    [InlineData("the quick brown fox jumps", 60f, new[] { "the quick", "brown fox", "jumps" })]
    [InlineData("short", 60f, new[] { "short" })]
    [InlineData("exactly10c next", 55f, new[] { "exactly10c", "next" })]
    // A word longer than the line is cut where it stops fitting.
    [InlineData("abcdefghijklmnop", 60f, new[] { "abcdefghij", "klmnop" })]
    [InlineData("ab abcdefghijklmnop", 60f, new[] { "ab", "abcdefghij", "klmnop" })]
    // Line feeds always break, CR LF too, and an empty paragraph is an empty line.
    [InlineData("ab\ncd", 60f, new[] { "ab", "cd" })]
    [InlineData("ab\r\ncd", 60f, new[] { "ab", "cd" })]
    [InlineData("a\n\nb", 60f, new[] { "a", "", "b" })]
    [InlineData("", 60f, new[] { "" })]
    // Spaces where a line breaks are dropped; leading spaces of a paragraph stay.
    [InlineData("aaaa     bbbb", 40f, new[] { "aaaa", "bbbb" })]
    [InlineData("  ab", 60f, new[] { "  ab" })]
    // Chinese, Japanese and Korean break between any two characters.
    [InlineData("你好世界你好", 35f, new[] { "你好世", "界你好" })]
    [InlineData("Hi 世界和平", 35f, new[] { "Hi 世", "界和平" })]
    [InlineData("안녕하세요", 20f, new[] { "안녕", "하세", "요" })]
    // No width: no wrapping.
    [InlineData("the quick brown fox", 0f, new[] { "the quick brown fox" })]
    public void Wraps_inside_the_rectangle_width(string s, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(s, width));
    }

    [Fact]
    public void Without_wrapping_only_line_feeds_break()
    {
        // The first line is 19 × 5.5 = 104.5 wide in a width of 30, so unwrapped text may run past
        // its rectangle.
        Assert.Equal(["the quick brown fox", "jumps"], Lines("the quick brown fox\njumps", 30f, wrap: false));
    }

    /// <summary>
    /// For "ab" the free width is 55 − 11 = 44, giving x 0, 22 or 44. The block is 2 × 12 = 24
    /// high, which leaves 76 and gives y 0, 38 or 76.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.UpperCenter, 22f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 22f, 38f)]
    [InlineData(TextAnchor.LowerRight, 44f, 76f)]
    [InlineData(TextAnchor.MiddleRight, 44f, 38f)]
    public void Aligns_each_line_and_the_block_in_the_rectangle(TextAnchor alignment, float firstX, float firstY)
    {
        // Two lines, "ab" (11 wide) and "abcdef" (33 wide), 12 apart, in a 55×100 rectangle.
        var t = new Text { text = "ab\nabcdef", FontSize = 10, Alignment = alignment };
        var lines = t.Layout(EstimatingTextMeasurer.Instance, 55f, 100f);
        Assert.Equal(firstX, lines[0].X, 3);
        Assert.Equal(firstY, lines[0].Y, 3);
        // Lines are 1.2 times the font size apart: 10 × 1.2 = 12.
        Assert.Equal(firstY + 12f, lines[1].Y, 3);
        Assert.Equal(33f, lines[1].Width, 3);
        // The text's width is that of its widest line, "abcdef", not of the first.
        Assert.Equal(33f, t.TextWidth, 3);
        Assert.Equal(24f, t.TextHeight, 3);
    }

    [Fact]
    public void Line_spacing_multiplies_the_distance_between_lines()
    {
        var t = new Text { text = "a\nb\nc", FontSize = 20, LineSpacing = 1.5f };
        var lines = t.Layout(EstimatingTextMeasurer.Instance, 100f, 200f);
        Assert.Equal(2 * 20 * 1.2f * 1.5f, lines[2].Y, 3);
    }

    [Fact]
    public void Unchanged_text_is_not_laid_out_again_and_a_change_of_any_input_is()
    {
        var t = new Text { text = "hello world", FontSize = 10 };
        t.Layout(EstimatingTextMeasurer.Instance, 30f, 50f);
        // The version after the first layout is the baseline; repeating the call with equal inputs
        // must leave it alone.
        int v = t.LayoutVersion;
        t.Layout(EstimatingTextMeasurer.Instance, 30f, 50f);
        t.text = new string("hello world".AsSpan());   // same characters, new string
        t.Layout(EstimatingTextMeasurer.Instance, 30f, 50f);
        Assert.Equal(v, t.LayoutVersion);

        t.text = "hello there";
        t.Layout(EstimatingTextMeasurer.Instance, 30f, 50f);
        // From here one input changes at a time, and each change must raise the version by exactly
        // one.
        Assert.Equal(++v, t.LayoutVersion);
        t.FontSize = 12;
        t.Layout(EstimatingTextMeasurer.Instance, 30f, 50f);
        Assert.Equal(++v, t.LayoutVersion);
        t.Layout(EstimatingTextMeasurer.Instance, 31f, 50f);
        Assert.Equal(++v, t.LayoutVersion);
        t.Alignment = TextAnchor.LowerCenter;
        t.Layout(EstimatingTextMeasurer.Instance, 31f, 50f);
        Assert.Equal(++v, t.LayoutVersion);
        // The measurer counts as an input too: text, size and alignment are unchanged here.
        t.Layout(new FixedMeasurer(), 31f, 50f);
        Assert.Equal(++v, t.LayoutVersion);
    }

    [Fact]
    public void Layout_uses_the_own_rectangle_and_the_hosts_measurer()
    {
        Text text = null!;
        var run = new HeadlessRunner().Scene("ui", () =>
        {
            var canvas = UiBuild.Canvas();
            var o = UiBuild.Rect(canvas, "Label", new(10, 40));
            text = o.AddComponent<Text>();
            text.text = "aa bb cc";
            return [canvas];
        });
        // Replaces the measurer before the layout call, which takes no arguments and so has to
        // find it through the running UI.
        run.Runtime.UI.TextMeasurer = new FixedMeasurer();
        // The label is 10 wide and FixedMeasurer gives 5 per character, so each two-letter word
        // fills a line and "aa bb", at 25, does not fit.
        var lines = text.Layout();
        Assert.Equal(3, lines.Length);
        Assert.Equal("bb", text.LineText(lines[1]).ToString());
    }

    [Fact]
    public void Show_text_wrapping()
    {
        // A speech-cloud line at font size 65 in a 700-unit-wide rectangle (19 estimated characters).
        var t = new Text { text = "Занято! Подождите, пожалуйста, я скоро выйду.", FontSize = 65, Alignment = TextAnchor.MiddleCenter };
        var lines = t.Layout(EstimatingTextMeasurer.Instance, 700f, 300f);
        var shown = new string[lines.Length];
        for (int i = 0; i < lines.Length; i++) shown[i] = t.LineText(lines[i]).ToString();
        Assert.Equal(["Занято! Подождите,", "пожалуйста, я скоро", "выйду."], shown);
        foreach (var l in lines)
        {
            Assert.InRange(l.Width, 0f, 700f);
            // Each line is centred by its own width; the 19-character line starts at (700 −
            // 679.25) / 2 = 10.375.
            Assert.Equal((700f - l.Width) / 2f, l.X, 3);
        }
    }

    // The estimator: 0.55 of the size per Latin character, lines 1.2 sizes apart.
    [Theory]
    // Fits as it is: drawn at its size.
    [InlineData("abcd", 40, false, 200f, 100f, 40, false)]
    // One line too wide: the largest size whose width fits (10 chars * 0.55 * 36 = 198).
    [InlineData("abcdefghij", 40, false, 200f, 100f, 36, false)]
    // Wrapped lines too tall for the box: smaller until all of them fit (4 lines * 1.2 * 25 = 120).
    [InlineData("aaaa bbbb cccc dddd", 40, true, 100f, 120f, 25, false)]
    // A word that would have to be cut: smaller until it fits whole (8 * 0.55 * 22 = 96.8).
    [InlineData("abcdefgh", 40, true, 100f, 100f, 22, false)]
    // Not below the readable floor: it still overflows there, and says so.
    [InlineData("abcdefghijklmnopqrstuvwxyz", 40, false, 100f, 100f, 20, true)]
    public void A_text_too_big_for_its_box_is_drawn_smaller_down_to_a_floor(string s, int size, bool wrap, float width, float height, int shown, bool overflows)
    {
        var t = new Text { text = s, FontSize = size, Wrap = wrap };
        var lines = t.Layout(EstimatingTextMeasurer.Instance, width, height);

        Assert.Equal(shown, t.ShownFontSize);
        Assert.Equal(overflows, t.Overflows);
        if (!overflows)
        {
            Assert.InRange(t.TextWidth, 0f, width + 0.5f);
            Assert.InRange(t.TextHeight, 0f, height + 0.5f);
        }
        // No word is cut where a smaller size keeps it whole.
        var words = new List<string>();
        foreach (var l in lines) words.AddRange(t.LineText(l).ToString().Split(' ', StringSplitOptions.RemoveEmptyEntries));
        if (!overflows) Assert.Equal(s.Split(' '), words);
    }

    [Fact]
    public void Fitting_can_be_switched_off_and_a_floor_set()
    {
        var t = new Text { text = "abcdefghij", FontSize = 40, Wrap = false, Fit = false };
        t.Layout(EstimatingTextMeasurer.Instance, 100f, 100f);
        Assert.Equal(40, t.ShownFontSize);
        Assert.True(t.Overflows);

        t.Fit = true;
        t.MinFontSize = 30;
        t.Layout(EstimatingTextMeasurer.Instance, 100f, 100f);
        Assert.Equal(30, t.ShownFontSize);
        Assert.True(t.Overflows);
    }

    /// <summary>Every character 5 units wide, whatever the size.</summary>
    private sealed class FixedMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Ignoring the font size keeps the break positions independent of the Text's default size.
        /// </summary>
        public float Measure(ReadOnlySpan<char> text, float fontSize, FontAsset? font) => text.Length * 5f;
        public float LineHeight(float fontSize, FontAsset? font) => fontSize;
    }
}
