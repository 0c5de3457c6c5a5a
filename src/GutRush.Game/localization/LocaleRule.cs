/*
 * Checks a loaded scene for texts that lack a translation or a voice clip and adds each gap to the
 * report as an error. Check first finds the shipped locale on the scene's Translator and turns it
 * into a dictionary keyed by hash, then tests the locale's own English entries, and last walks the
 * components. Both paths end in Missing, which looks an English text up once per required
 * language. Nothing is kept between calls.
 */
using System.Linq;
using GutRush.Engine.Content;
using TextAsset = GutRush.Engine.Content.TextAsset;

namespace GutRush.Game.Localization;

/// <summary>
/// The content check's errors for texts a player would see untranslated or unvoiced: a conversation's
/// phrase without its Russian or English text or clip, and an English text (a phrase, level talk, an
/// English entry of the shipped locale) that the shipped locale lacks in one of the 14 other languages.
/// </summary>
public sealed class LocaleRule : IContentRule
{
    /// <summary>
    /// Range takes a start and a count, so these are the enum values 2 to 15; renumbering the enum
    /// changes which languages are required.
    /// </summary>
    private static readonly GameManager.Language[] Translated = Enumerable.Range(2, 14).Select(i => (GameManager.Language)i).ToArray();

    public void Check(LoadedScene scene, ContentReport report)
    {
        // If several Translators carry a shipped file, the last one met wins.
        TextAsset? shipped = null;
        foreach (var o in scene.Objects())
        {
            foreach (var c in o.Components)
                if (c is Translator { shipped: { } file }) shipped = file;
        }

        // Stays null when there is no shipped file or it does not parse; each English text checked
        // below then gets an error of its own.
        Dictionary<int, string>? locale = null;
        if (shipped != null)
        {
            if (Translator.TryParse(shipped.Text, out var file, out var problem)) locale = Translator.ToDictionary(file);
            else report.Add(new ContentError(shipped.Path, 1, 1, "$", problem));
        }

        if (locale != null) CheckEnglishEntries(shipped!, locale, report);

        foreach (var o in scene.Objects())
        {
            foreach (var c in o.Components)
            {
                if (c is dialog talk)
                {
                    CheckDialog(scene, o, talk, locale, report);
                }
                else if (c is VariableLanguage { dataType: VariableLanguage.DataType.Text } words
                         && string.IsNullOrEmpty(words.strIt) && !string.IsNullOrEmpty(words.strEng))
                {
                    // Only words with English but no Italian text of their own rely on the locale.
                    // Breaks runs first because the hash depends on the exact characters.
                    CheckTranslated(scene, o, VariableLanguage.Breaks(words.strEng), locale, report);
                }
            }
        }
    }

    private static void CheckDialog(LoadedScene scene, SceneObject o, dialog talk, Dictionary<int, string>? locale, ContentReport report)
    {
        if (talk.rusPhrases.Length > 0 && talk.persons.Length == 0) report.Error(scene, o, "this dialog has phrases but nobody to say them");
        // The Russian phrases set the count, and a shorter array counts as a gap: with three
        // Russian and two English phrases, phrase 2 is reported as having no English text.
        for (int i = 0; i < talk.rusPhrases.Length; i++)
        {
            if (string.IsNullOrEmpty(talk.rusPhrases[i])) report.Error(scene, o, $"phrase {i} has no Russian text");
            string? english = i < talk.engPhrases.Length ? talk.engPhrases[i] : null;
            if (string.IsNullOrEmpty(english)) report.Error(scene, o, $"phrase {i} has no English text");
            else CheckTranslated(scene, o, english, locale, report);
            if (i >= talk.rusSounds.Length || talk.rusSounds[i] == null) report.Error(scene, o, $"phrase {i} has no Russian voice clip");
            if (i >= talk.engSounds.Length || talk.engSounds[i] == null) report.Error(scene, o, $"phrase {i} has no English voice clip");
        }
    }

    private static void CheckTranslated(LoadedScene scene, SceneObject o, string english, Dictionary<int, string>? locale, ContentReport report)
    {
        if (locale == null)
        {
            report.Error(scene, o, $"'{english}' needs its translations, and this scene carries no Translator with a shipped locale");
            return;
        }

        var missing = Missing(english, locale);
        if (missing.Count > 0) report.Error(scene, o, $"the shipped locale has no {string.Join(", ", missing)} for '{english}'");
    }

    private static void CheckEnglishEntries(TextAsset shipped, Dictionary<int, string> locale, ContentReport report)
    {
        foreach (var (key, text) in locale)
        {
            // Keys are hashes of the English text plus a language code, so an entry is English
            // when its own text plus "en" hashes back to its key; translations are skipped here.
            if (Translator.Hash(text + "en") != key) continue;
            var missing = Missing(text, locale);
            if (missing.Count > 0)
                report.Add(new ContentError(shipped.Path, 1, 1, "$", $"the English '{text}' has no {string.Join(", ", missing)} translation"));
        }
    }

    private static List<string> Missing(string english, Dictionary<int, string> locale)
    {
        var missing = new List<string>();
        foreach (var lang in Translated)
        {
            string code = GameManager.GetLocale(lang);
            // An empty translation counts as missing, just like an absent key.
            if (!locale.TryGetValue(Translator.Hash(english + code), out var t) || t.Length == 0) missing.Add(code);
        }

        return missing;
    }
}
