/*
 * Checks that the screen canvas draws text with the loaded fonts and breaks lines by their real
 * widths. One test draws three scripts and compares them with the same rows written as question
 * marks; the other lays out a long sentence in a narrow rectangle and compares each line's width
 * with the font's own measurement. Both then look for ink, meaning pixels that differ from the
 * paper colour, inside and outside the rectangles.
 */
using GutRush.Desktop.Host;
using GutRush.Engine;
using GutRush.Engine.UI;
using static GutRush.Desktop.Tests.HostScenes;
using static GutRush.Desktop.Tests.Pixels;

namespace GutRush.Desktop.Tests;

/// <summary>Texts of the screen canvas through the host: drawn with the real fonts, and wrapped by them too.</summary>
[Collection(WindowCollection.Name)]
public sealed class HostTextTests(WindowFixture window)
{
    private const uint Paper = 0xFFF6E6;
    /// <summary>
    /// In window pixels; the texts take canvas units, so this becomes 36 * 3 = 108 there.
    /// </summary>
    private const float FontPixels = 36;
    private static readonly string[] Rows = ["Toilet, quick!", "Где туалет?", "厕所在哪里"];

    [DisplayFact]
    public void LatinCyrillicAndCjkTextsShowTheirOwnGlyphsInTheirRectangles()
    {
        var words = Draw(Rows);
        // Replaces each character except the spaces with a question mark. A font without the
        // glyphs that fell back to question marks would draw the same picture.
        var marks = Draw(Rows.Select(r => string.Concat(r.EnumerateRunes().Select(c => c.Value == ' ' ? " " : "?"))).ToArray());
        var paper = Hex(Paper);

        // The strip above the first row must be empty, which catches text drawn too high.
        Assert.DoesNotContain(true, Ink(words, 0, 0, WindowFixture.Width, RowTop(0) - 3, paper));
        for (int i = 0; i < Rows.Length; i++)
        {
            var ink = Ink(words, 20, RowTop(i), 600, 60, paper);
            var questions = Ink(marks, 20, RowTop(i), 600, 60, paper);
            int inked = ink.Count(b => b);
            // Twenty pixels a character is a low bar that only rules out blank or nearly blank
            // rows: 100 pixels for the five Chinese characters.
            Assert.True(inked > Rows[i].Length * 20, $"only {inked} inked pixels for '{Rows[i]}'");
            int differing = ink.Zip(questions, (a, b) => a != b).Count(d => d);
            Assert.True(differing > inked / 3, $"'{Rows[i]}' looks like question marks ({differing} of {inked} pixels differ)");
        }
    }

    [DisplayFact]
    public void TextWrapsWhereTheRealFontsEndItsLines()
    {
        const string words = "Grandmother is in the bathroom again, so run to the neighbour's door";
        const int left = 40, width = 260;
        var (screen, lines, measured) = Play(window, () =>
        {
            var canvas = ScreenCanvas();
            var text = RectAt(canvas, "note", left, 40, width, 300).AddComponent<Text>();
            text.text = words;
            text.FontSize = (int)(FontPixels * CanvasUnitsPerPixel);
            text.Color = Colour(0x2B1D14);
            return [Camera(Paper), canvas];
        }, (host, runtime) =>
        {
            host.RunFrame(1f / 60f);
            var shot = host.RunFrame(1f / 60f, capture: true)!;
            var text = runtime.FindComponent<Text>()!;
            // Line widths and characters are copied into plain values here, while the host and its
            // text still exist.
            var laidOut = text.Layout().ToArray().Select(l => (Width: l.Width, Chars: text.LineText(l).ToString())).ToArray();
            var fontWidths = laidOut.Select(l => window.Fonts.Measure(l.Chars, text.FontSize).X).ToArray();
            return (shot, laidOut, fontWidths);
        });

        Assert.True(lines.Length >= 3, $"{lines.Length} lines");
        float widthUnits = width * CanvasUnitsPerPixel;
        for (int i = 0; i < lines.Length; i++)
        {
            Assert.True(lines[i].Width <= widthUnits + 0.01f, $"line '{lines[i].Chars}' is {lines[i].Width} wide in a {widthUnits} rectangle");
            // Layout and font must agree to two decimals, or lines would break at places that
            // don't match what is drawn.
            Assert.Equal(measured[i], lines[i].Width, 2);
        }

        // Nothing spills past the rectangle's right edge.
        Assert.DoesNotContain(true, Ink(screen, left + width + 2, 40, WindowFixture.Width - left - width - 2, 250, Hex(Paper)));
        // Without this check a blank picture would pass the one above.
        Assert.Contains(true, Ink(screen, left, 40, width, 250, Hex(Paper)));
    }

    /// <summary>
    /// Rows start at 30, 130 and 230; they are 60 pixels high, so 40 pixels stay free between them.
    /// </summary>
    private static int RowTop(int row) => 30 + (row * 100);

    private ScreenPixels Draw(string[] rows) => Frames(window, () =>
    {
        var canvas = ScreenCanvas();
        for (int i = 0; i < rows.Length; i++)
        {
            var text = RectAt(canvas, $"row{i}", 20, RowTop(i), 600, 60).AddComponent<Text>();
            text.text = rows[i];
            text.FontSize = (int)(FontPixels * CanvasUnitsPerPixel);
            text.Color = Colour(0x2B1D14);
            // Keeps each row on a single line, so its ink stays in the band where the test looks
            // for it.
            text.Wrap = false;
        }

        return [Camera(Paper), canvas];
    });
}
