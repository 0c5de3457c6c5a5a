using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace GutRush.Engine.Services;

/// <summary>
/// Persistent integers and strings in a JSON file. Changes are written whole at the end of the
/// frame; a file that cannot be read is kept aside, logged, and the game starts from defaults.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, int> ints = new();
    private readonly Dictionary<string, string> strings = new();
    // Strings whose text is composed when they are read or saved, not when they change: a
    // change in play then makes no garbage, and the frame's save still writes the text.
    private readonly Dictionary<string, Func<string>> later = new(4);
    private readonly string? path;
    private readonly Log? log;
    private readonly bool readOnly;
    private bool dirty;

    /// <param name="path">null: in memory only.</param>
    /// <param name="readOnly">Read the file but never write it (another instance of the game owns it).</param>
    public Preferences(string? path, Log? log = null, bool readOnly = false)
    {
        this.path = path;
        this.log = log;
        this.readOnly = readOnly;
        Load();
    }

    public string? FilePath => path;

    /// <summary>Goes up on every change, so a reader can notice one without looking keys up each frame.</summary>
    public int Version { get; private set; }

    public bool HasKey(string key) => ints.ContainsKey(key) || strings.ContainsKey(key) || later.ContainsKey(key);

    /// <summary>Every integer and every string as they stand (a replay keeps them with the run they shaped).</summary>
    public IReadOnlyDictionary<string, int> Ints => ints;
    public IReadOnlyDictionary<string, string> Strings
    {
        get
        {
            Compose();
            return strings;
        }
    }

    public int GetInt(string key, int fallback = 0) => ints.TryGetValue(key, out var v) ? v : fallback;

    public string GetString(string key, string fallback = "")
    {
        // Only this key's text is made: reading another string leaves a pending one pending.
        if (later.Remove(key, out var compose)) strings[key] = compose();
        return strings.TryGetValue(key, out var v) ? v : fallback;
    }

    public void SetInt(string key, int value)
    {
        strings.Remove(key);
        later.Remove(key);
        if (ints.TryGetValue(key, out var old) && old == value) return;
        ints[key] = value;
        dirty = true;
        Version++;
    }

    public void SetString(string key, string value)
    {
        ints.Remove(key);
        later.Remove(key);
        if (strings.TryGetValue(key, out var old) && old == value) return;
        strings[key] = value;
        dirty = true;
        Version++;
    }

    /// <summary>
    /// Sets a string whose text <paramref name="compose"/> makes when the key is next read or the
    /// preferences are saved (at the end of this frame, for a file). The caller keeps what it
    /// composes from unchanged until then, or sets it again.
    /// </summary>
    public void SetStringLater(string key, Func<string> compose)
    {
        ints.Remove(key);
        later[key] = compose;
        dirty = true;
        Version++;
    }

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | strings.Remove(key) | later.Remove(key))
        {
            dirty = true;
            Version++;
        }
    }

    public void DeleteAll()
    {
        ints.Clear();
        strings.Clear();
        later.Clear();
        dirty = true;
        Version++;
    }

    public void SaveIfDirty()
    {
        if (dirty) Save();
    }

    public void Save()
    {
        dirty = false;
        if (path == null) return;
        if (readOnly)
        {
            if (!toldUntouched) log?.Warning($"Preferences are not saved: another instance of the game is using {path}.");
            toldUntouched = true;
            return;
        }
        if (untouched)
        {
            if (!toldUntouched) log?.Warning($"Preferences are not saved: {path} could not be read nor moved aside, and is left as it is.");
            toldUntouched = true;
            return;
        }

        Compose();
        var root = new JsonObject { ["ints"] = Sorted(ints, static v => v), ["strings"] = Sorted(strings, static v => v) };
        var text = root.ToJsonString(WriteOptions);
        // A file larger than the reader takes would be refused at every later start, losing
        // everything in it: keep the last good one instead.
        int size = Encoding.UTF8.GetByteCount(text);
        if (size > MaxFileBytes)
        {
            log?.Error($"Preferences not saved: {size} bytes is more than the {MaxFileBytes} bytes the game reads back; {path} keeps the last save.");
            return;
        }
        try
        {
            SafeFile.WriteAllText(path, text, keepBackup: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"Preferences could not be saved to {path}: {e.Message}");
        }
    }

    // Letters as themselves: escaped, a Cyrillic or CJK text takes three times the room and a
    // file near the limit grew past what the reader takes.
    private static readonly JsonSerializerOptions WriteOptions = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The biggest preferences file read; anything larger is not ours.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>True when an unreadable file could not be moved aside: it is left as it is and never written over.</summary>
    public bool KeepsFileUntouched => untouched;

    private bool untouched;
    private bool toldUntouched;

    private void Load()
    {
        if (path == null) return;
        if (!readOnly) SafeFile.RemoveLeftovers(path, log);
        var backup = path + ".bak";
        if (SafeFile.Kind(path) == FileKind.Missing)
        {
            // A save cut off between its two renames leaves only the previous good file.
            if (SafeFile.Kind(backup) != FileKind.Missing && TryRead(backup, out _))
                log?.Warning($"Preferences file {path} is missing; read the previous one, {backup}.");
            return;
        }

        if (TryRead(path, out var problem)) return;
        if (readOnly)
        {
            // Not ours to move aside: the instance that owns the folder does that.
            log?.Warning($"Preferences file {path} could not be read ({problem}); this run uses defaults.");
            return;
        }
        string where;
        try
        {
            where = SafeFile.KeepAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            untouched = true;
            log?.Error($"Preferences file {path} could not be read ({problem}) nor moved aside ({e.Message}); it is left as it is, the game runs on defaults and saves nothing over it.");
            return;
        }

        if (SafeFile.Kind(backup) != FileKind.Missing && TryRead(backup, out _))
            log?.Error($"Preferences file {path} could not be read ({problem}); kept it as {where} and read the previous one, {backup}.");
        else
            log?.Error($"Preferences file {path} could not be read ({problem}); kept it as {where} and started from defaults.");
    }

    /// <summary>Reads one file into the tables, all or nothing; false with a reason for any unreadable form.</summary>
    private bool TryRead(string file, out string problem)
    {
        ints.Clear();
        strings.Clear();
        try
        {
            if (!SafeFile.TryReadText(file, MaxFileBytes, out var text, out problem)) return false;
            var node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false }) as JsonObject
                ?? throw new JsonException("the file is not a JSON object");
            if (node["ints"] is JsonObject i)
                foreach (var (k, v) in i) ints[k] = v!.GetValue<int>();
            if (node["strings"] is JsonObject s)
                foreach (var (k, v) in s) strings[k] = v!.GetValue<string>();
            problem = "";
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Any shape of bad file (a duplicate key, a number too big, a list where an object goes) is just unreadable.
            ints.Clear();
            strings.Clear();
            problem = e.Message;
            return false;
        }
    }

    private void Compose()
    {
        if (later.Count == 0) return;
        foreach (var (key, compose) in later) strings[key] = compose();
        later.Clear();
    }

    // Keys in order, so the saved file does not churn between runs.
    private static JsonObject Sorted<T>(Dictionary<string, T> values, Func<T, JsonNode?> node)
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        var o = new JsonObject();
        foreach (var k in keys) o[k] = node(values[k]);
        return o;
    }
}
