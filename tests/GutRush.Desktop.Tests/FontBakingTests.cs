using System.Numerics;
using GutRush.Desktop.Host;
using Raylib_cs;
using static GutRush.Desktop.Tests.Pixels;

namespace GutRush.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class FontBakingTests(WindowFixture window)
{
    // Wrapping measures a line one character longer at a time, so each new glyph gets an atlas of its own and the
    // atlases are merged later. However the glyphs arrived, the text must come out the same as baked in one go.
    [DisplayTheory]
    [InlineData("厕所在哪里 トイレはどこ 화장실 어디")]
    [InlineData("廁所在哪裡，請快一點！我的肚子好痛")]
    public void GlyphsBakedOneByOneDrawLikeGlyphsBakedTogether(string text)
    {
        var (oneByOne, together) = window.Run(() => (Draw(text, oneByOne: true), Draw(text, oneByOne: false)));

        int inked = together.Count(b => b);
        int differing = oneByOne.Zip(together, (a, b) => a != b).Count(d => d);
        Assert.True(inked > 500, $"only {inked} inked pixels");
        Assert.True(differing < inked / 50, $"{differing} of {inked} pixels differ");
    }

    private bool[] Draw(string text, bool oneByOne)
    {
        using var fonts = FontSet.LoadDefault();
        if (oneByOne)
        {
            for (int i = 1; i <= text.Length; i++)
            {
                fonts.Measure(text.AsSpan(0, i), 32);
            }
        }
        else
        {
            fonts.EnsureGlyphs(text);
        }

        Assert.True(window.Window.BeginFrame());
        Raylib.ClearBackground(Color.White);
        fonts.DrawText(text, new Vector2(10, 100), 28, Color.Black);
        var screen = window.Window.Capture();
        window.Window.EndFrame();
        return Ink(screen, 0, 0, WindowFixture.Width, WindowFixture.Height, Color.White);
    }
}
