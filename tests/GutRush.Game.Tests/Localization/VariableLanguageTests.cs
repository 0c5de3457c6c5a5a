/*
 * Checks what a VariableLanguage component puts on its object for each language and data type.
 * Element builds the object switched off and starts the game with it; Show then sets the language
 * and switches the object off and on, because the component refreshes when it is enabled. Tests
 * change fields between calls to Show, so a later check builds on the state left by an earlier
 * one.
 */
namespace GutRush.Game.Tests.Localization;

public sealed class VariableLanguageTests : IDisposable
{
    private readonly LocaleFixture f = new();

    public void Dispose() => f.Dispose();

    private (VariableLanguage, Text) Element(Action<VariableLanguage> setup)
    {
        var o = new SceneObject("Label");
        var text = o.AddComponent<Text>();
        text.text = "as placed";
        var v = o.AddComponent<VariableLanguage>();
        v.dataType = VariableLanguage.DataType.Text;
        setup(v);
        // Switched off before the start, so "as placed" is not replaced until the first Show has
        // set a language.
        o.SetActive(false);
        f.Start(extra: o);
        return (v, text);
    }

    private static string Show(VariableLanguage v, Text text, GameManager.Language lang)
    {
        GameManager.instance!.data.language = lang;
        // Switching off first makes the next line a real change even when the object is already
        // on.
        v.SceneObject.SetActive(false);
        v.SceneObject.SetActive(true);
        return text.text;
    }

    [Fact]
    public void UiWordsShowTheirLanguagesFieldAsWritten()
    {
        var (v, text) = Element(v =>
        {
            // The doubled backslash puts a backslash and an n in the string, as typed in an
            // editor; the Japanese check expects them to come out as one line feed.
            v.strRus = "Пауза"; v.strEng = "Pause"; v.strIt = "Pausa"; v.strFr = ""; v.strJa = "一時停止\\nです";
        });

        Assert.Equal("Пауза", Show(v, text, GameManager.Language.RU));
        Assert.Equal("Pause", Show(v, text, GameManager.Language.EN));
        Assert.Equal("", Show(v, text, GameManager.Language.FR));          // filled-in words are not looked up
        Assert.Equal("一時停止\nです", Show(v, text, GameManager.Language.JA));
        text.text = "kept";
        // For language value 16 the text is left as it was, not blanked.
        Assert.Equal("kept", Show(v, text, (GameManager.Language)16));
    }

    [Fact]
    public void LevelTalkIsRussianAsWrittenAndTranslatedOtherwise()
    {
        // Only Russian and English are filled in, so the other languages go through Translator.
        var (v, text) = Element(v => { v.strRus = "Занято!\\nЖди"; v.strEng = "Taken!\\nWait"; });
        // The key is hashed from the English text after its line break has been converted, with
        // "fr" appended. Swedish gets no entry and so shows the placeholder.
        f.Translator.library[Translator.Hash("Taken!\nWaitfr")] = "Occupé !\nAttends";

        Assert.Equal("Занято!\nЖди", Show(v, text, GameManager.Language.RU));
        Assert.Equal("Taken!\nWait", Show(v, text, GameManager.Language.EN));
        Assert.Equal("Occupé !\nAttends", Show(v, text, GameManager.Language.FR));
        Assert.Equal(Translator.NotInBase, Show(v, text, GameManager.Language.SV));

        v.strRus = v.strEng = null;   // a template's label its placement gave no words
        text.text = "−";
        Assert.Equal("−", Show(v, text, GameManager.Language.SV));
    }

    [Fact]
    public void ANumberComesFromTheRecordAndPicturesAndClipsByRussianOrNot()
    {
        // For Int, category names the field of the game data whose value is shown.
        var (v, text) = Element(v => { v.dataType = VariableLanguage.DataType.Int; v.category = "curScore"; });
        GameManager.instance!.data.curScore = 1250;
        Assert.Equal("1250", Show(v, text, GameManager.Language.EN));

        var rus = new Sprite("ru.svg", 10, 10); var eng = new Sprite("en.svg", 10, 10);
        var image = v.SceneObject.AddComponent<Image>();
        var source = v.SceneObject.AddComponent<AudioSource>();
        // With this off, the final check shows that changing the clip does not start playback by
        // itself.
        source.PlayOnStart = false;
        v.rus = rus; v.eng = eng;
        v.rusSound = new AudioClip("ru", 1f); v.engSound = new AudioClip("en", 1f);
        v.dataType = VariableLanguage.DataType.Image;
        Show(v, text, GameManager.Language.RU);
        Assert.Same(rus, image.Sprite);
        // Korean stands here for the languages other than Russian, which get the eng picture.
        Show(v, text, GameManager.Language.KO);
        Assert.Same(eng, image.Sprite);
        v.dataType = VariableLanguage.DataType.Sound;
        Show(v, text, GameManager.Language.RU);
        Assert.Same(v.rusSound, source.Clip);
        Assert.False(source.IsPlaying);
    }
}
