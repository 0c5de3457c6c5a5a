/*
 * Draws text in several scripts in the real window and judges it by which pixels carry ink.
 * DrawAndRead renders a string at a fixed origin and returns its ink map and measured size;
 * comparing two such maps shows whether real glyphs were drawn or the '?' fallback.
 */
using System.Numerics;
using Raylib_cs;
using static GutRush.Desktop.Tests.Pixels;

namespace GutRush.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class TextDrawingTests(WindowFixture window)
{
    private const float Size = 40;

    // A glyph missing from the baked set draws as '?': a string and as many question marks must differ.
    // None of the CJK text is baked before its test, so these also show glyphs being added while running.
    [DisplayTheory]
    [InlineData("Hello, GutRush")]
    [InlineData("Привет, мир")]
    [InlineData("你好世界")]
    [InlineData("廁所在哪裡")]
    [InlineData("トイレはどこ")]
    [InlineData("화장실 어디")]
    [InlineData("Zażółć ğış řů")]
    public void TextShowsItsOwnGlyphsWhereItIsDrawn(string text)
    {
        var (ink, size) = DrawAndRead(text);
        // Goes by runes so that a surrogate pair becomes one question mark, and keeps spaces so
        // the words stay in place.
        var (questionInk, _) = DrawAndRead(string.Concat(text.EnumerateRunes().Select(r => r.Value == ' ' ? " " : "?")));

        int inked = ink.Count(b => b);
        Assert.True(inked > text.Length * 20, $"only {inked} inked pixels for '{text}'");
        int differing = ink.Zip(questionInk, (a, b) => a != b).Count(d => d);
        // Both maps cover the same rectangle, so Zip compares them pixel by pixel.
        Assert.True(differing > inked / 3, $"'{text}' looks like question marks ({differing} of {inked} pixels differ)");
        // Loose lower bounds: at size 40 the width must exceed 10 px per char, so four characters
        // need more than 40 px.
        Assert.True(size.X > Size * 0.5f * text.Length / 2 && size.Y >= Size, $"measured {size}");
    }

    [DisplayFact]
    public void LinesStackDownwards()
    {
        var screen = window.Frame(Color.White, () => window.Fonts.DrawText("I\nI", new Vector2(40, 40), Size, Color.Black));
        var measured = window.Run(() => window.Fonts.Measure("I\nI", Size));

        int x = 40 + (int)(Size * 0.15f);
        // Scans 12 columns from x = 40, since the exact place of the thin stem depends on the
        // font. The rows tried are y = 60 and y = 108, one in each line.
        bool InkAt(int y) => Enumerable.Range(x - 6, 12).Any(px => Distance(screen[px, y], Color.White) > 100);
        Assert.True(InkAt(40 + (int)(Size * 0.5f)), "first line");
        Assert.True(InkAt(40 + (int)(Size * 1.7f)), "second line");
        Assert.InRange(measured.Y, Size * 2f, Size * 2.5f);
    }

    private (bool[] Ink, Vector2 Size) DrawAndRead(string text)
    {
        var origin = new Vector2(20, 100);
        var screen = window.Frame(Color.White, () =>
        {
            // Glyphs must be added before the draw that uses them.
            window.Fonts.EnsureGlyphs(text);
            window.Fonts.DrawText(text, origin, Size, Color.Black);
        });
        var size = window.Run(() => window.Fonts.Measure(text, Size));
        // Nothing lands above the line's top.
        var outside = Ink(screen, 0, 0, WindowFixture.Width, (int)origin.Y - 4, Color.White);
        Assert.DoesNotContain(true, outside);
        return (Ink(screen, (int)origin.X, (int)origin.Y, 600, (int)Size + 10, Color.White), size);
    }
}
