/*
 * Checks that the two shipped fonts, Latin and CJK, together have a glyph for the text the game
 * shows. One test uses a sample sentence per language; another gathers the shipped translations,
 * level words, dialogue, publisher cards and policies. Both look characters up in the same pair of
 * lazily read faces. The rest check how font files are read: the CJK face taken out of its
 * collection, broken data refused, a missing file reported.
 */
using GutRush.Desktop.Host;
using GutRush.Engine.Content;
using GutRush.Game.Localization;
using GutRush.Game.Npc;

namespace GutRush.Desktop.Tests;

public sealed class FontCoverageTests
{
    /// <summary>
    /// Read once and shared by the tests. The order matters: index 0 is the Latin face and index 1
    /// the CJK one, and a test below picks them by index.
    /// </summary>
    private static readonly Lazy<TrueTypeFace[]> Faces = new(() =>
    [
        FontSet.ReadFace(Path.Combine(AppContext.BaseDirectory, "content", "fonts", FontSet.LatinFontFile)),
        FontSet.ReadFace(Path.Combine(AppContext.BaseDirectory, "content", "fonts", FontSet.CjkFontFile)),
    ]);

    // A sentence per language of the game, heavy on the letters peculiar to it.
    [Theory]
    [InlineData("en", "The quick brown fox jumps over the lazy dog! 0123456789 (50%) «ok» — “yes”…")]
    [InlineData("ru", "Съешь же ещё этих мягких французских булок, да выпей чаю. Ёж №1")]
    [InlineData("it", "Perché l'età è più città? Così, là: òèéìù")]
    [InlineData("es", "¿Qué? ¡El pingüino Wenceslao hizo kilómetros bajo exhaustiva lluvia y frío! Ñandú")]
    [InlineData("fr", "Ça, c'est l'été à Noël : l'œuvre du cœur, où êtes-vous ? ÀÂÆÇÉÈÊËÎÏÔŒÙÛÜŸ")]
    [InlineData("de", "Falsches Üben von Xylophonmusik quält jeden größeren Zwerg. ÄÖÜß")]
    [InlineData("zh-TW", "我能吞下玻璃而不傷身體。廁所在哪裡？請稍後再試！")]
    [InlineData("zh-CN", "我能吞下玻璃而不伤身体。厕所在哪里？请稍后再试！")]
    [InlineData("pt", "Luís argüia à Júlia que «brações, fé, chá, óxido, pôr, zângão» eram palavras do português.")]
    [InlineData("ja", "いろはにほへと ちりぬるを トイレはどこですか？ 急いでください！ ー・「」")]
    [InlineData("ko", "다람쥐 헌 쳇바퀴에 타고파. 화장실이 어디예요? 빨리요!")]
    [InlineData("pl", "Zażółć gęślą jaźń. Pchnąć w tę łódź jeża lub ośm skrzyń fig. ĄĆĘŁŃÓŚŹŻ")]
    [InlineData("nl", "Pa's wijze lynx bezag vroom het fikse aquaduct. Ĳsje, één, coördinatie")]
    [InlineData("sv", "Flygande bäckasiner söka hwila på mjuka tuvor. ÅÄÖ")]
    [InlineData("tr", "Pijamalı hasta yağız şoföre çabucak güvendi. İĞŞÇÖÜ ıi")]
    [InlineData("cs", "Příliš žluťoučký kůň úpěl ďábelské ódy. ĚŠČŘŽÝÁÍÉŮÚŇŤĎ")]
    public void EveryLetterOfEveryLanguageHasAGlyph(string language, string sample)
    {
        // Goes by runes, not chars, so a character stored as a surrogate pair is looked up as one
        // codepoint. A letter is missing only when neither face has it.
        var missing = sample.EnumerateRunes()
            .Where(r => !Faces.Value.Any(f => f.HasGlyph(r.Value)))
            .Select(r => $"U+{r.Value:X4} '{r}'")
            .ToList();

        Assert.True(missing.Count == 0, $"{language}: no glyph for {string.Join(", ", missing)}");
    }

    // Everything the game can put on screen in any language: the shipped translations, every
    // language's words of the level data, and the conversations' own Russian and English.
    [Fact]
    public void EveryShippedTextHasAGlyphForEachOfItsLetters()
    {
        string content = ContentLocator.FindContentRoot();
        var texts = new List<string>();
        Assert.True(Translator.TryParse(File.ReadAllText(Path.Combine(content, "locale", Translator.FileName)), out var locale, out var problem), problem);
        texts.AddRange(locale.items.Select(i => Translator.FromCharArray(i.value)));
        var loader = new ContentLoader(content, new ComponentRegistry(Program.ComponentAssemblies));
        // Fields are picked by their "str" prefix, so a new language's field is covered without a
        // change here. They must hold strings, or the cast below throws.
        var words = typeof(VariableLanguage).GetFields().Where(f => f.Name.StartsWith("str", StringComparison.Ordinal)).ToList();
        // Only scenes in the build list are loaded, so text in an unlisted scene is not checked.
        foreach (var scene in loader.ReadBuildList().Scenes.Select(e => loader.LoadScene(e.Name)))
        {
            foreach (var c in scene.Objects().SelectMany(o => o.Components))
            {
                if (c is VariableLanguage v) texts.AddRange(words.Select(f => (string?)f.GetValue(v) ?? ""));
                if (c is dialog d) texts.AddRange(d.rusPhrases.Concat(d.engPhrases).Select(p => p ?? ""));
            }
        }

        // The publisher's cards and every language's privacy policy.
        string publisher = Path.Combine(content, "publisher");
        using (var cards = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(publisher, "cards.json"))))
        {
            // Expects exactly two levels, card and then word, with string values; GetString throws
            // on a number or a nested object.
            texts.AddRange(cards.RootElement.EnumerateObject().SelectMany(card => card.Value.EnumerateObject()).Select(word => word.Value.GetString() ?? ""));
        }

        var policies = Directory.GetFiles(publisher, "policy.*.md");
        // A new language's policy file means raising this count.
        Assert.Equal(16, policies.Length);
        texts.AddRange(policies.Select(File.ReadAllText));

        var missing = texts.SelectMany(t => t.EnumerateRunes())
            .Where(r => r.Value > 32 && !Faces.Value.Any(f => f.HasGlyph(r.Value)))
            .Select(r => $"U+{r.Value:X4} '{r}'").Distinct().ToList();
        // Guards against an empty pass: if gathering broke and found 640 texts or fewer, no letter
        // would be missing for the wrong reason.
        Assert.True(texts.Count > 16 * 40, $"{texts.Count} texts");
        Assert.True(missing.Count == 0, $"no glyph for {string.Join(", ", missing)}");
    }

    [Fact]
    public void TheCjkFaceIsReadOutOfItsCollection()
    {
        var cjk = Faces.Value[1];

        // "ttcf" opens a font collection, so its absence shows that the data is a single face of
        // its own.
        Assert.NotEqual("ttcf", System.Text.Encoding.ASCII.GetString(cjk.Data, 0, 4));
        Assert.True(cjk.GlyphCodepointCount > 20000, $"{cjk.GlyphCodepointCount} codepoints");
        Assert.InRange(cjk.AscentRatio, 0.6f, 0.95f);
        Assert.False(Faces.Value[0].HasGlyph('中')); // so the Latin face alone would not do
    }

    [Theory]
    [InlineData(new byte[] { 0, 1, 0 }, 0, "too short")]
    [InlineData(new byte[] { (byte)'t', (byte)'t', (byte)'c', (byte)'f', 0, 1, 0, 0, 0, 0, 0, 1, 0, 0, 0, 16 }, 3, "face 3")]
    public void BrokenFontFilesAreRefused(byte[] file, int face, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => TrueTypeFace.FromBytes(file, face));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void AMissingFontFileIsAContentError()
    {
        // A missing file surfaces as a host error with an exit code, unlike broken bytes, which
        // raise InvalidDataException.
        var e = Assert.Throws<HostException>(() => FontSet.ReadFace(Path.Combine(AppContext.BaseDirectory, "no-such-font.ttf")));
        Assert.Equal(ExitCodes.ContentError, e.ExitCode);
    }
}
