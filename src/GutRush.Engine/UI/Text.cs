using GutRush.Engine.Rendering;

namespace GutRush.Engine.UI;

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// One laid-out line: the characters text[Start, Start + Length), its width, and its place in the
/// rectangle: X from the left edge, Y from the top edge down to the top of the line (canvas units).
/// </summary>
public readonly record struct TextLine(int Start, int Length, float Width, float X, float Y);

/// <summary>
/// A text in a rectangle: size, colour, alignment, line spacing, and wrapping at the rectangle's
/// width (between words, between CJK characters, and inside a word that is wider than a line).
/// Explicit line feeds always break. A text that does not fit its rectangle at its size is drawn
/// smaller, down to a readable floor (<see cref="Fit"/>).
/// </summary>
public sealed class Text : Graphic
{
    // The component's own name takes the PascalCase spelling, so the string is lower case.
    public string text = "";
    public int FontSize = 14;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    public bool Wrap = true;
    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing = 1f;
    /// <summary>Null: the host's default font for the script.</summary>
    public FontAsset? Font;
    /// <summary>
    /// Shrinks a text that overflows its rectangle (wider, taller, or a word cut to wrap) until it
    /// fits, but not below <see cref="MinFontSize"/>. Translations differ in length; a box sized for
    /// English still has to hold German.
    /// </summary>
    public bool Fit = true;
    /// <summary>The smallest size fitting may go to; 0: half the size, but never under <see cref="ReadableSize"/>.</summary>
    public int MinFontSize;

    /// <summary>Below this a menu text stops being readable at a 720-pixel window.</summary>
    public const int ReadableSize = 18;

    private TextLine[] lines = new TextLine[4];
    private int lineCount;
    private bool laidOut;
    private string cachedText = "";
    private int cachedSize;
    private float cachedWidth, cachedHeight, cachedSpacing;
    private bool cachedWrap, cachedFit;
    private int cachedMin;
    private bool cutWord;
    private TextAnchor cachedAlignment;
    private FontAsset? cachedFont;
    private ITextMeasurer? cachedMeasurer;

    public Text() => Color = new Color(0.2f, 0.2f, 0.2f, 1f);

    /// <summary>Distance between line tops in the last layout.</summary>
    public float LineHeight { get; private set; }
    /// <summary>Height of all the lines of the last layout.</summary>
    public float TextHeight => lineCount * LineHeight;
    /// <summary>The widest line of the last layout.</summary>
    public float TextWidth { get; private set; }
    /// <summary>The size the last layout drew at: <see cref="FontSize"/>, or less where it had to fit.</summary>
    public int ShownFontSize { get; private set; }
    /// <summary>The last layout did not fit its rectangle even at the smallest size it may take.</summary>
    public bool Overflows { get; private set; }
    /// <summary>Goes up each time the lines are worked out anew; the host can key its caches on it.</summary>
    public int LayoutVersion { get; private set; }

    /// <summary>Lays the text out in its own rectangle with the UI system's measurer.</summary>
    public ReadOnlySpan<TextLine> Layout(ITextMeasurer? measurer = null)
    {
        var rt = SceneObject.GetComponent<RectTransform>();
        var size = rt?.Size ?? System.Numerics.Vector2.Zero;
        measurer ??= SceneObject.Runtime?.UI.TextMeasurer ?? EstimatingTextMeasurer.Instance;
        return Layout(measurer, size.X, size.Y);
    }

    /// <summary>
    /// Lays the text out in a rectangle of the given size (canvas units; a width of 0 or less does
    /// not wrap). The lines live in a buffer that is reused; with nothing changed nothing is redone.
    /// </summary>
    public ReadOnlySpan<TextLine> Layout(ITextMeasurer measurer, float width, float height)
    {
        var s = text ?? "";
        if (!laidOut || !ReferenceEquals(measurer, cachedMeasurer) || cachedSize != FontSize || cachedWidth != width
            || cachedHeight != height || cachedWrap != Wrap || cachedFit != Fit || cachedMin != MinFontSize || cachedSpacing != LineSpacing || cachedAlignment != Alignment
            || !ReferenceEquals(cachedFont, Font) || !string.Equals(cachedText, s, StringComparison.Ordinal))
        {
            cachedMeasurer = measurer;
            cachedSize = FontSize;
            cachedWidth = width;
            cachedHeight = height;
            cachedWrap = Wrap;
            cachedFit = Fit;
            cachedMin = MinFontSize;
            cachedSpacing = LineSpacing;
            cachedAlignment = Alignment;
            cachedFont = Font;
            cachedText = s;
            laidOut = true;
            Build(s, measurer, width, height);
            LayoutVersion++;
        }
        return new ReadOnlySpan<TextLine>(lines, 0, lineCount);
    }

    /// <summary>The characters of a line of the last layout.</summary>
    public ReadOnlySpan<char> LineText(in TextLine line) => cachedText.AsSpan(line.Start, line.Length);

    /// <summary>The smallest size fitting may shrink to.</summary>
    public int FitFloor => Math.Min(FontSize, MinFontSize > 0 ? MinFontSize : Math.Max(ReadableSize, FontSize / 2));

    private void Build(string s, ITextMeasurer m, float width, float height)
    {
        BuildAt(s, m, width, height, FontSize);
        Overflows = Overflowing(width, height);
        if (!Overflows || !Fit || FontSize <= 1) return;

        // The largest size that fits: sizes are few and each try is one layout, so halve the range.
        int floor = FitFloor;
        int lo = floor, hi = FontSize - 1, best = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            BuildAt(s, m, width, height, mid);
            if (Overflowing(width, height))
            {
                hi = mid - 1;
            }
            else
            {
                best = mid;
                lo = mid + 1;
            }
        }
        BuildAt(s, m, width, height, best > 0 ? best : floor);
        Overflows = best <= 0;
    }

    private bool Overflowing(float width, float height)
    {
        const float Slack = 0.5f;
        return cutWord || (width > 0f && TextWidth > width + Slack) || (height > 0f && TextHeight > height + Slack);
    }

    private void BuildAt(string s, ITextMeasurer m, float width, float height, int size)
    {
        lineCount = 0;
        TextWidth = 0f;
        cutWord = false;
        ShownFontSize = size;
        LineHeight = m.LineHeight(size, Font) * LineSpacing;
        bool wrap = Wrap && width > 0f;
        int p = 0;
        while (true)
        {
            int nl = s.IndexOf('\n', p);
            int end = nl < 0 ? s.Length : nl;
            int contentEnd = end > p && s[end - 1] == '\r' ? end - 1 : end;
            if (wrap) WrapParagraph(s, p, contentEnd, m, width);
            else AddLine(s, p, contentEnd, m);
            if (nl < 0) break;
            p = nl + 1;
        }
        Align(width, height);
    }

    private void WrapParagraph(string s, int start, int end, ITextMeasurer m, float width)
    {
        const float Slack = 1e-3f;
        int lineStart = start;
        do
        {
            int fitEnd = lineStart, fitNext = end;
            float fitWidth = 0f;
            bool fitted = false;
            int i = lineStart;
            while (i < end)
            {
                NextSegment(s, i, end, out int wordEnd, out int next);
                float w = m.Measure(s.AsSpan(lineStart, wordEnd - lineStart), ShownFontSize, Font);
                if (w <= width + Slack || wordEnd == lineStart)
                {
                    if (wordEnd > lineStart) fitted = true;
                    fitEnd = wordEnd;
                    fitNext = next;
                    fitWidth = w;
                    i = next;
                    continue;
                }
                if (!fitted)
                {
                    // A word wider than the line: cut it where it stops fitting.
                    fitEnd = LongestFit(s, lineStart, wordEnd, m, width + Slack, out fitWidth);
                    cutWord = true;
                    fitNext = fitEnd;
                }
                break;
            }
            Push(lineStart, fitEnd - lineStart, fitWidth);
            lineStart = fitNext;
        }
        while (lineStart < end);
    }

    /// <summary>A word (or one wide character) from i, and where the spaces after it end.</summary>
    private static void NextSegment(string s, int i, int end, out int wordEnd, out int next)
    {
        int j = i;
        if (j < end && !IsSpace(s[j]))
        {
            if (EstimatingTextMeasurer.IsWide(s[j]))
            {
                j++;
                if (j < end && char.IsLowSurrogate(s[j])) j++;
            }
            else
            {
                while (j < end && !IsSpace(s[j]) && !EstimatingTextMeasurer.IsWide(s[j])) j++;
            }
        }
        wordEnd = j;
        while (j < end && IsSpace(s[j])) j++;
        next = j;
    }

    private int LongestFit(string s, int start, int end, ITextMeasurer m, float width, out float fitWidth)
    {
        int cut = start + 1;
        if (cut < end && char.IsLowSurrogate(s[cut])) cut++;
        fitWidth = m.Measure(s.AsSpan(start, cut - start), ShownFontSize, Font);
        while (cut < end)
        {
            int next = cut + 1;
            if (next < end && char.IsLowSurrogate(s[next])) next++;
            float w = m.Measure(s.AsSpan(start, next - start), ShownFontSize, Font);
            if (w > width) break;
            cut = next;
            fitWidth = w;
        }
        return cut;
    }

    private static bool IsSpace(char c) => c == ' ' || c == '\t';

    private void AddLine(string s, int start, int end, ITextMeasurer m) =>
        Push(start, end - start, m.Measure(s.AsSpan(start, end - start), ShownFontSize, Font));

    private void Push(int start, int length, float width)
    {
        if (lineCount == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[lineCount++] = new TextLine(start, length, width, 0f, 0f);
        if (width > TextWidth) TextWidth = width;
    }

    private void Align(float width, float height)
    {
        int column = (int)Alignment % 3;
        int row = (int)Alignment / 3;
        float block = lineCount * LineHeight;
        float top = row switch { 0 => 0f, 1 => (height - block) * 0.5f, _ => height - block };
        for (int i = 0; i < lineCount; i++)
        {
            var l = lines[i];
            float x = column switch { 0 => 0f, 1 => (width - l.Width) * 0.5f, _ => width - l.Width };
            lines[i] = l with { X = x, Y = top + i * LineHeight };
        }
    }
}
