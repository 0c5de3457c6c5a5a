using System.Globalization;

namespace GutRush.Game.Localization;

/// <summary>
/// A UI element's picture, text, number or clip for the current language, applied each time the
/// element is switched on and again in the frame the language changes, so a page shows the new
/// language everywhere at once.
/// </summary>
public class VariableLanguage : Component
{
    public enum DataType { Image = 0, Text = 1, Int = 2, Sound = 3 }

    public DataType dataType;
    public string? category;
    public Sprite? rus;
    public Sprite? eng;
    public string? strRus, strEng, strIt, strEs, strFr, strDe, strZh_TW, strZh_CN, strPt, strJa, strKo, strPl, strNl, strSv, strTr, strCs;
    public AudioClip? rusSound;
    public AudioClip? engSound;

    private GameManager.Language shown;

    protected override void OnEnable() => Apply(CurrentLanguage(), onEnable: true);

    // Late, after the frame's clicks (a language button's) have run: the new words are drawn this frame.
    protected override void OnLateUpdate()
    {
        var lang = CurrentLanguage();
        if (lang != shown) Apply(lang, onEnable: false);
    }

    private static GameManager.Language CurrentLanguage()
    {
        // A scene started on its own wakes its texts before its game manager starts, which then
        // chooses Russian anyway.
        var manager = GameManager.instance;
        return manager != null && Exists(manager) ? manager.data.language : GameManager.Language.RU;
    }

    private void Apply(GameManager.Language lang, bool onEnable)
    {
        shown = lang;
        var manager = GameManager.instance;
        switch (dataType)
        {
            case DataType.Image:
                var image = GetComponent<Image>();
                if (image != null) image.Sprite = lang == GameManager.Language.RU ? rus : eng;
                break;
            case DataType.Text:
                var text = GetComponent<Text>();
                // A level text's English as it stands: asking for it in English also orders its 14
                // translations from the web, which a language passing through (a scene's own start
                // before the command line's) must not do; switching the text on again still does.
                string? chosen = !onEnable && lang == GameManager.Language.EN && string.IsNullOrEmpty(strIt) && !string.IsNullOrEmpty(strEng)
                    ? Breaks(strEng)
                    : TextFor(lang);
                if (text != null && chosen != null) text.text = chosen;
                break;
            case DataType.Int:
                ShowNumber(manager);
                break;
            case DataType.Sound:
                var source = GetComponent<AudioSource>();
                if (source != null) source.Clip = lang == GameManager.Language.RU ? rusSound : engSound;
                break;
        }
    }

    /// <summary>The text for a language with its line breaks, or null to leave the element as it is.</summary>
    public string? TextFor(GameManager.Language lang)
    {
        if (string.IsNullOrEmpty(strIt))
        {
            // A template's element that a placement gave no words keeps the text it was placed with.
            if (string.IsNullOrEmpty(strRus) && string.IsNullOrEmpty(strEng)) return null;
            // Level talk: Russian as written, everything else through the translations of the English.
            return lang == GameManager.Language.RU
                ? Breaks(strRus)
                : Breaks(Translator.Translate(Breaks(strEng), lang));
        }

        string? s = lang switch
        {
            GameManager.Language.RU => strRus,
            GameManager.Language.EN => strEng,
            GameManager.Language.IT => strIt,
            GameManager.Language.ES => strEs,
            GameManager.Language.FR => strFr,
            GameManager.Language.DE => strDe,
            GameManager.Language.ZH_TW => strZh_TW,
            GameManager.Language.ZH_CN => strZh_CN,
            GameManager.Language.PT => strPt,
            GameManager.Language.JA => strJa,
            GameManager.Language.KO => strKo,
            GameManager.Language.PL => strPl,
            GameManager.Language.NL => strNl,
            GameManager.Language.SV => strSv,
            GameManager.Language.TR => strTr,
            GameManager.Language.CS => strCs,
            _ => null,
        };
        return (uint)lang < 16u ? Breaks(s) : null;
    }

    /// <summary>Every written backslash-n of the level data becomes a line feed.</summary>
    public static string Breaks(string? s) => string.IsNullOrEmpty(s) ? "" : s.Replace("\\n", "\n", StringComparison.Ordinal);

    private void ShowNumber(GameManager? manager)
    {
        var text = GetComponent<Text>();
        if (text == null || manager == null || !Exists(manager) || category == null) return;
        if (!ReflectableClass.HasField(typeof(GameManager.Data), category) || manager.data[category] is not int value)
        {
            Runtime.Log.Warning($"'{Name}': the game record has no whole-number field '{category}' to show");
            return;
        }

        text.text = value.ToString(CultureInfo.InvariantCulture);
    }
}
