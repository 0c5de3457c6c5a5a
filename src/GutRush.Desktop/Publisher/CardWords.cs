/*
 * Load reads the JSON once into a table of key, then locale, and Get answers from that table
 * alone, so after an absent or unreadable file every lookup gives null.
 */
using System.Text.Json;
using GutRush.Engine.Services;

namespace GutRush.Desktop.Publisher;

/// <summary>The publisher cards' words in every language, from content/publisher/cards.json ({ key: { locale: text } }).</summary>
public sealed class CardWords
{
    public const string FileName = "cards.json";
    private const long MaxBytes = 256 * 1024;

    private readonly Dictionary<string, Dictionary<string, string>> byKey = new(StringComparer.Ordinal);

    public static CardWords Load(string path, Log? log)
    {
        var words = new CardWords();
        if (!File.Exists(path))
        {
            return words;
        }

        try
        {
            // A regular file within its cap, checked on the open handle.
            if (!SafeFile.TryReadText(path, MaxBytes, out var text, out var why))
            {
                // Thrown only to reach the catch below, so a refused file gets the same warning
                // and empty table as malformed JSON.
                throw new InvalidDataException($"the file {why}");
            }

            using var doc = JsonDocument.Parse(text);
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                // Locales match in any case, while the outer keys must match exactly.
                var texts = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                foreach (var lang in entry.Value.EnumerateObject())
                {
                    // A JSON null becomes empty text, which Get treats as missing; a number or
                    // object throws and rejects the whole file.
                    texts[lang.Name] = lang.Value.GetString() ?? "";
                }

                words.byKey[entry.Name] = texts;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidDataException or InvalidOperationException)
        {
            log?.Warning($"{path}: the cards' words cannot be read ({e.Message}); they show in English");
            // A new instance, because words may already hold entries read before the failure.
            return new CardWords();
        }

        return words;
    }

    /// <summary>The text in <paramref name="locale"/>, else in English, else null.</summary>
    public string? Get(string key, string locale)
    {
        if (!byKey.TryGetValue(key, out var texts))
        {
            return null;
        }

        // With "en" as "Play" and "it" as "", asking for "it" gives "Play".
        return texts.TryGetValue(locale, out var text) && text.Length > 0 ? text
            : texts.TryGetValue("en", out var english) && english.Length > 0 ? english
            : null;
    }
}
