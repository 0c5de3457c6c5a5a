using GutRush.Desktop.Host;
using GutRush.Engine.Rendering;
using GutRush.Engine.UI;

namespace GutRush.Desktop.Presentation;

/// <summary>The UI's text metrics from the fonts that draw it, so a line wraps where it will really end.</summary>
public sealed class FontMeasurer(FontSet fonts) : ITextMeasurer
{
    // One set covers every script: the font asset only names which file a text was made with.
    public float Measure(ReadOnlySpan<char> text, float fontSize, FontAsset? font) => fonts.Measure(text, fontSize).X;

    public float LineHeight(float fontSize, FontAsset? font) => fonts.LineHeight(fontSize);
}
