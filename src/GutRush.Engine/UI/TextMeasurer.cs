using GutRush.Engine.Rendering;

namespace GutRush.Engine.UI;

/// <summary>Glyph metrics for laying out text; the desktop host answers with its real fonts.</summary>
public interface ITextMeasurer
{
    /// <summary>The advance width of the characters at a font size, in the units of the size.</summary>
    float Measure(ReadOnlySpan<char> text, float fontSize, FontAsset? font);

    /// <summary>The distance from one line to the next at a font size (before the text's line spacing).</summary>
    float LineHeight(float fontSize, FontAsset? font);
}

/// <summary>
/// A font-free guess for headless runs: every character is 0.55 of the size wide, Chinese,
/// Japanese and Korean ones a full size; lines are 1.2 sizes apart.
/// </summary>
public sealed class EstimatingTextMeasurer : ITextMeasurer
{
    public static readonly EstimatingTextMeasurer Instance = new();

    public const float NarrowWidth = 0.55f;
    public const float WideWidth = 1f;
    public const float LineHeightFactor = 1.2f;

    public float Measure(ReadOnlySpan<char> text, float fontSize, FontAsset? font)
    {
        float w = 0f;
        foreach (var ch in text)
        {
            if (char.IsLowSurrogate(ch) || ch == '\r' || ch == '\n') continue;
            w += IsWide(ch) ? WideWidth : NarrowWidth;
        }
        return w * fontSize;
    }

    public float LineHeight(float fontSize, FontAsset? font) => fontSize * LineHeightFactor;

    /// <summary>
    /// Full-width scripts: Hangul, CJK and its punctuation, kana, full-width forms. A high surrogate
    /// counts as wide too: what lies beyond the basic plane here is mostly rare ideographs.
    /// </summary>
    public static bool IsWide(char c) =>
        (c >= '\u1100' && c <= '\u115F') ||
        (c >= '\u2E80' && c <= '\uA4CF') ||
        (c >= '\uAC00' && c <= '\uD7A3') ||
        char.IsHighSurrogate(c) ||
        (c >= '\uF900' && c <= '\uFAFF') ||
        (c >= '\uFE30' && c <= '\uFE4F') ||
        (c >= '\uFF00' && c <= '\uFF60') ||
        (c >= '\uFFE0' && c <= '\uFFE6');
}
