using System.Globalization;
using System.Text;
using System.Text.Json;
using GutRush.Engine.Services;
using TextAsset = GutRush.Engine.Content.TextAsset;

namespace GutRush.Game.Localization;

/// <summary>
/// The dictionary of translated texts: the shipped locale merged with the player's own "Locale.poop"
/// from the data folder, looked up by a hash of the English text and the language's code, written
/// back at quit.
/// </summary>
public partial class Translator : Component
{
    public const string FileName = "Locale.poop";
    public const string NotInBase = "Your request not in base, try later";

    /// <summary>The translator that started last in the runtime running on this thread.</summary>
    public static Translator? instance => GameSingletons.Current?.Translator;

    /// <summary>The translations that come with the game; the player's own file wins over them.</summary>
    public TextAsset? shipped;

    [RuntimeState] public string path = "";
    [RuntimeState] public Dictionary<int, string> library = new();
    [RuntimeState] public bool translatingNow;
    [RuntimeState] public bool error;

    [Serializable]
    public sealed class LocaleFile
    {
        public Item[] items = [];
    }

    [Serializable]
    public sealed class Item
    {
        public int key;
        public char[] value = [];
    }

    protected override void OnStart()
    {
        path = Path.Combine(Runtime.DataFolder, FileName);
        library = new Dictionary<int, string>();
        if (shipped != null) ReadShipped(shipped);
        ReadPlayersFile();
        GameSingletons.Of(Runtime).Translator = this;
        Runtime.KeepAcrossLoads(SceneObject);
        translatingNow = false;
        host = TranslateHost.Resolve(Runtime);
    }

    protected override void OnQuit()
    {
        // Only the translator that started owns the file: a stand-in that stepped aside writes nothing.
        if (path.Length > 0 && GameSingletons.Of(Runtime).Translator == this) SaveData();
    }

    // ---- look-up ----

    /// <summary>The text of the English <paramref name="input"/> in <paramref name="lang"/>.</summary>
    public static string Translate(string input, GameManager.Language lang, string? message = null)
    {
        string code = GameManager.GetLocale(lang);
        int key = Hash(input, code);
        var t = instance;
        if (t == null) return code == "en" ? input : NotInBase;
        var lib = t.library;
        if (code == "en")
        {
            lib[key] = input;
            t.Note(message);
            TranslatePhrase(input);
            return input;
        }

        if (lib.TryGetValue(key, out var found))
        {
            t.Note(message);
            return found;
        }

        // Marked as asked for while the fetch runs; with fetching off nothing is kept, so the next
        // look-up shows the placeholder again rather than an empty text.
        t.StartFetch(input, code, key, message);
        return NotInBase;
    }

    private void Note(string? message)
    {
        if (message != null && Exists(this) && SceneObject.Runtime != null) Runtime.Log.Info(message);
    }

    /// <summary>The key hash: two interleaved times-33 hashes over the UTF-16 code units, combined.</summary>
    public static int Hash(string text) => Hash(text, "");

    /// <summary>The hash of <paramref name="text"/> followed by <paramref name="suffix"/>, without joining them.</summary>
    public static int Hash(string text, string suffix)
    {
        unchecked
        {
            int h1 = 5381, h2 = 5381;
            int n = text.Length + suffix.Length;
            for (int i = 0; i < n; i += 2)
            {
                char first = i < text.Length ? text[i] : suffix[i - text.Length];
                if (first == '\0') break;
                h1 = (h1 * 33) ^ first;
                if (i + 1 >= n) break;
                char second = i + 1 < text.Length ? text[i + 1] : suffix[i + 1 - text.Length];
                if (second == '\0') break;
                h2 = (h2 * 33) ^ second;
            }

            return h1 + h2 * 1566083941;
        }
    }

    // ---- the file ----

    /// <summary>Writes the player's locale; false when the file could not be written (the error is logged).</summary>
    public bool SaveData()
    {
        StopAllRoutines();
        // The stopped fetches gave up their turns: later misses must not wait on them.
        translatingNow = false;
        fetchesWaiting = 0;
        ClearDictionary(library);
        var file = ToLocaleFile(library);
        // A fresh run (--fresh) writes nothing into the player's folder.
        if (file == null || path.Length == 0 || Runtime.Fresh) return true;
        try
        {
            SafeFile.WriteAllText(path, Serialize(file), keepBackup: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Runtime.Log.Error($"{path}: the translations could not be saved ({e.Message})");
            return false;
        }
    }

    public static void ClearDictionary(Dictionary<int, string>? d)
    {
        if (d == null) return;
        var empty = new List<int>();
        foreach (var (key, value) in d)
            if (value.Length == 0) empty.Add(key);
        foreach (var key in empty) d.Remove(key);
    }

    public LocaleFile? ToLocaleFile(Dictionary<int, string>? source)
    {
        if (source == null)
        {
            Runtime.Log.Info("Dictionary is null");
            return null;
        }

        Runtime.Log.Info("Strings will be serialized: " + source.Count.ToString(CultureInfo.InvariantCulture));
        var items = new Item[source.Count];
        int i = 0;
        foreach (var (key, value) in source) items[i++] = new Item { key = key, value = value.ToCharArray() };
        return new LocaleFile { items = items };
    }

    public static Dictionary<int, string> ToDictionary(LocaleFile source) => ToDictionary(source, out _);

    /// <summary>A repeated key keeps its last value; <paramref name="repeated"/> counts the repeats.</summary>
    public static Dictionary<int, string> ToDictionary(LocaleFile source, out int repeated)
    {
        repeated = 0;
        var d = new Dictionary<int, string>(source.items.Length);
        foreach (var item in source.items)
        {
            if (d.ContainsKey(item.key)) repeated++;
            d[item.key] = FromCharArray(item.value);
        }

        return d;
    }

    public static string FromCharArray(char[] units) => new(units);

    /// <summary>The file's text: compact JSON, each value as the numbers of its UTF-16 code units.</summary>
    public static string Serialize(LocaleFile file)
    {
        var sb = new StringBuilder(32 + file.items.Length * 64);
        sb.Append("{\"items\":[");
        for (int i = 0; i < file.items.Length; i++)
        {
            if (i > 0) sb.Append(',');
            var item = file.items[i];
            sb.Append("{\"key\":").Append(item.key.ToString(CultureInfo.InvariantCulture)).Append(",\"value\":[");
            for (int j = 0; j < item.value.Length; j++)
            {
                if (j > 0) sb.Append(',');
                sb.Append(((int)item.value[j]).ToString(CultureInfo.InvariantCulture));
            }

            sb.Append("]}");
        }

        return sb.Append("]}").ToString();
    }

    /// <summary>Reads the file's text; false with the reason when it is not a locale file.</summary>
    public static bool TryParse(string text, out LocaleFile file, out string problem)
    {
        file = new LocaleFile();
        problem = "";
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Fail(out problem, "the file is not a JSON object");
            if (!root.TryGetProperty("items", out var items) || items.ValueKind != JsonValueKind.Array)
                return Fail(out problem, "the file has no array 'items'");
            var list = new Item[items.GetArrayLength()];
            int i = 0;
            foreach (var entry in items.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.Object
                    || !entry.TryGetProperty("key", out var key) || key.ValueKind != JsonValueKind.Number || !key.TryGetInt32(out int k)
                    || !entry.TryGetProperty("value", out var value) || value.ValueKind != JsonValueKind.Array)
                {
                    return Fail(out problem, $"item {i} needs a whole-number 'key' and an array 'value'");
                }

                var units = new char[value.GetArrayLength()];
                int j = 0;
                foreach (var unit in value.EnumerateArray())
                {
                    if (unit.ValueKind != JsonValueKind.Number || !unit.TryGetInt32(out int u) || u < 0 || u > 0xFFFF)
                        return Fail(out problem, $"item {i} has a value that is not a UTF-16 code unit");
                    units[j++] = (char)u;
                }

                list[i++] = new Item { key = k, value = units };
            }

            file.items = list;
            return true;
        }
        catch (JsonException e)
        {
            return Fail(out problem, $"the file is not valid JSON ({e.Message})");
        }
    }

    private static bool Fail(out string problem, string text)
    {
        problem = text;
        return false;
    }

    private void ReadShipped(TextAsset asset)
    {
        if (!TryParse(asset.Text, out var file, out var problem))
        {
            Runtime.Log.Error($"{asset.Path}: {problem}");
            return;
        }

        library = ToDictionary(file, out int repeated);
        if (repeated > 0) Runtime.Log.Warning($"{asset.Path}: {repeated} repeated key(s); the last value of each is kept");
    }

    /// <summary>The largest player's locale file read: far more than every phrase in every language.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private void ReadPlayersFile()
    {
        string backup = path + ".bak";
        SafeFile.RemoveLeftovers(path, Runtime.Log, Runtime.Clock);
        if (SafeFile.Kind(path) == FileKind.Missing)
        {
            // A save cut off between its two renames leaves only the previous good file.
            if (SafeFile.Kind(backup) == FileKind.Regular && ReadPlayersText(backup, out var kept)) Take(kept);
            return;
        }

        // A regular file only, bounded: a FIFO or a link to a device in its place would stop the start.
        if (!SafeFile.TryReadText(path, MaxFileBytes, out var text, out var why))
        {
            if (why.StartsWith("cannot be read", StringComparison.Ordinal))
            {
                Runtime.Log.Error($"{path}: {why}; the game's own translations are used");
                return;
            }

            var moved = KeepAside(move: true);
            Runtime.Log.Error($"{path}: {why}; kept aside as {moved ?? "(could not move it)"}, the game's own translations are used");
            return;
        }

        if (!TryParse(text, out var file, out var problem))
        {
            var aside = KeepAside(move: true);
            bool previous = SafeFile.Kind(backup) == FileKind.Regular && ReadPlayersText(backup, out file);
            Runtime.Log.Error($"{path}: {problem}; kept aside as {aside ?? "(could not move it)"}, " +
                              (previous ? $"the previous one, {backup}, is read" : "the game's own translations are used"));
            if (previous) Take(file);
            return;
        }

        Take(file);
    }

    private static bool ReadPlayersText(string file, out LocaleFile locale)
    {
        locale = new LocaleFile();
        return SafeFile.TryReadText(file, MaxFileBytes, out var text, out _) && TryParse(text, out locale, out _);
    }

    private void Take(LocaleFile file)
    {
        var entries = ToDictionary(file, out int repeated);
        if (repeated > 0)
        {
            // The writer never repeats a key: somebody edited the file. Keep their original too.
            var aside = KeepAside(move: false);
            Runtime.Log.Warning($"{path}: {repeated} repeated key(s), the last value of each is kept; the file as it was is in {aside ?? "(could not copy it)"}");
        }

        foreach (var (key, value) in entries) library[key] = value;
    }

    private string? KeepAside(bool move)
    {
        try
        {
            if (move) return SafeFile.KeepAside(path, Runtime.Clock);
            var stamp = Runtime.Clock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var aside = $"{path}.bad-{stamp}";
            for (int i = 1; File.Exists(aside); i++) aside = $"{path}.bad-{stamp}-{i}";
            File.Copy(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
