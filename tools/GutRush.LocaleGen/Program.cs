/*
 * Turns phrases.json into one of two outputs, chosen by the first argument. The locale command
 * hashes every phrase and translation into a keyed entry and writes them as a single file. The
 * voices command takes the phrases that name a speaker and drives espeak-ng, soxi and sox through
 * Run, making two clips for each. The exit code is 0 on success, 1 for a missing translation and 2
 * for an unknown command; other failures surface as exceptions.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using GutRush.Game.Core;
using GutRush.Game.Localization;

namespace GutRush.LocaleGen;

/// <summary>
/// Makes the shipped translations and the conversation voices from phrases.json:
///   locale  writes content/locale/Locale.poop (every English phrase and its 14 translations);
///   voices  speaks every phrase in Russian and English with espeak-ng and sox into content/voices
///           (a developer's machine needs both; the game only plays the WAV files).
/// Run from the repository root: dotnet run --project tools/GutRush.LocaleGen -- locale|voices
/// </summary>
public static class Program
{
    /// <summary>The 14 languages the English phrases are translated into, from IT to CS.</summary>
    public static readonly string[] Translated = Enumerable.Range(2, 14).Select(i => GameManager.GetLocale((GameManager.Language)i)).ToArray();

    public static int Main(string[] args)
    {
        string root = args.Length > 1 ? args[1] : Directory.GetCurrentDirectory();
        string source = Path.Combine(root, "tools", "GutRush.LocaleGen", "phrases.json");
        // The phrase elements are views into this document, so it has to stay undisposed until the
        // chosen Write method returns.
        using var doc = JsonDocument.Parse(File.ReadAllText(source));
        var phrases = doc.RootElement.GetProperty("phrases").EnumerateArray().ToList();
        switch (args.FirstOrDefault())
        {
            case "locale":
                return WriteLocale(phrases, Path.Combine(root, "content", "locale", Translator.FileName));
            case "voices":
                return WriteVoices(phrases, doc.RootElement.GetProperty("speakers"), Path.Combine(root, "content", "voices"));
            default:
                Console.Error.WriteLine("usage: GutRush.LocaleGen locale|voices [repository root]");
                return 2;
        }
    }

    /// <summary>
    /// Collects all entries in memory before touching the disk, so a missing translation or a key
    /// clash leaves an existing file as it was.
    /// </summary>
    private static int WriteLocale(List<JsonElement> phrases, string path)
    {
        var items = new List<Translator.Item>();
        var keys = new HashSet<int>();
        foreach (var p in phrases)
        {
            string en = p.GetProperty("en").GetString()!;
            // The key is the hash of the English text followed by the language code, so "Hello" is
            // stored under the hash of "Helloen". Editing an English phrase therefore changes its
            // key in all 15 languages.
            Add(en + "en", en);
            foreach (var code in Translated)
            {
                // An absent property, a JSON null and a blank string all count as missing.
                if (!p.TryGetProperty(code, out var t) || string.IsNullOrWhiteSpace(t.GetString()))
                {
                    Console.Error.WriteLine($"'{en}' has no {code} translation");
                    return 1;
                }

                Add(en + code, t.GetString()!);
            }
        }

        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, Translator.Serialize(new Translator.LocaleFile { items = items.ToArray() }));
        Console.WriteLine($"{path}: {items.Count} entries");
        return 0;

        void Add(string keyText, string value)
        {
            int key = Translator.Hash(keyText);
            // This catches an English phrase listed twice as well as two different texts with the
            // same hash; either would leave one key with two values.
            if (!keys.Add(key)) throw new InvalidOperationException($"two entries share the key of '{keyText}'");
            items.Add(new Translator.Item { key = key, value = value.ToCharArray() });
        }
    }

    private static int WriteVoices(List<JsonElement> phrases, JsonElement speakers, string folder)
    {
        foreach (var p in phrases)
        {
            // Phrases without a speaker are skipped silently; a speaker name absent from the
            // speakers table throws.
            if (!p.TryGetProperty("speaker", out var who)) continue;
            var speaker = speakers.GetProperty(who.GetString()!);
            string id = p.GetProperty("id").GetString()!;
            string ru = p.GetProperty("ru").GetString()!;
            // The English clip times the phrase in every language but Russian: long enough for the longest.
            int longest = Translated.Select(c => p.GetProperty(c).GetString()!.Length).Append(p.GetProperty("en").GetString()!.Length).Max();
            Speak(speaker, "ru", ru, ru.Length, Path.Combine(folder, id + ".ru.wav"));
            Speak(speaker, "en", p.GetProperty("en").GetString()!, longest, Path.Combine(folder, id + ".en.wav"));
        }

        return 0;
    }

    /// <summary>Reading time of a cloud: its phrase is on screen as long as its clip plays.</summary>
    public static double ReadingSeconds(int characters) => 1.2 + 0.06 * characters;

    private static void Speak(JsonElement speaker, string lang, string text, int characters, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string raw = Path.GetTempFileName();
        Run("espeak-ng", "-v", speaker.GetProperty(lang).GetString()!,
            "-p", speaker.GetProperty("pitch").GetInt32().ToString(CultureInfo.InvariantCulture),
            "-s", speaker.GetProperty("speed").GetInt32().ToString(CultureInfo.InvariantCulture),
            "-w", raw, text);
        double spoken = double.Parse(Run("soxi", "-D", raw).Trim(), CultureInfo.InvariantCulture);
        // Silence fills the gap up to the reading time: 30 characters give 3.0 s, so 2.0 s of
        // speech gets 1.0 s of padding. Speech longer than its reading time still gets 0.15 s.
        double pad = Math.Max(0.15, ReadingSeconds(characters) - spoken);
        var effects = speaker.GetProperty("effects").EnumerateArray().Select(e => e.GetString()!);
        // sox applies effects from left to right: norm follows the speaker's effects so that they
        // cannot shift the final level, and pad comes last so that they never process the added
        // silence.
        Run(["sox", raw, "-r", "44100", "-c", "1", "-b", "16", path, .. effects, "norm", "-3",
             "pad", "0.05", pad.ToString("0.000", CultureInfo.InvariantCulture)]);
        File.Delete(raw);
        Console.WriteLine($"{path}: {Run("soxi", "-D", path).Trim()} s");
    }

    private static string Run(params string[] command)
    {
        var info = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true };
        // Each argument is passed separately, so spaces and quotes in a phrase need no escaping.
        foreach (var a in command.Skip(1)) info.ArgumentList.Add(a);
        using var p = Process.Start(info) ?? throw new InvalidOperationException($"cannot start {command[0]}");
        string output = p.StandardOutput.ReadToEnd();
        string error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        // A failing tool stops the whole run; clips finished before it stay on disk.
        if (p.ExitCode != 0) throw new InvalidOperationException($"{string.Join(' ', command)} failed: {error}");
        return output;
    }
}
