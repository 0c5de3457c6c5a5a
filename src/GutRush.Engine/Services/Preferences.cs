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
    private readonly string? path;
    private readonly Log? log;
    private bool dirty;

    /// <param name="path">null: in memory only.</param>
    public Preferences(string? path, Log? log = null)
    {
        this.path = path;
        this.log = log;
        Load();
    }

    public string? FilePath => path;

    /// <summary>Goes up on every change, so a reader can notice one without looking keys up each frame.</summary>
    public int Version { get; private set; }

    public bool HasKey(string key) => ints.ContainsKey(key) || strings.ContainsKey(key);
    public int GetInt(string key, int fallback = 0) => ints.TryGetValue(key, out var v) ? v : fallback;
    public string GetString(string key, string fallback = "") => strings.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value)
    {
        strings.Remove(key);
        if (ints.TryGetValue(key, out var old) && old == value) return;
        ints[key] = value;
        dirty = true;
        Version++;
    }

    public void SetString(string key, string value)
    {
        ints.Remove(key);
        if (strings.TryGetValue(key, out var old) && old == value) return;
        strings[key] = value;
        dirty = true;
        Version++;
    }

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | strings.Remove(key))
        {
            dirty = true;
            Version++;
        }
    }

    public void DeleteAll()
    {
        ints.Clear();
        strings.Clear();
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
        var root = new JsonObject { ["ints"] = Sorted(ints, static v => v), ["strings"] = Sorted(strings, static v => v) };
        try
        {
            SafeFile.WriteAllText(path, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"Preferences could not be saved to {path}: {e.Message}");
        }
    }

    private void Load()
    {
        if (path == null || !File.Exists(path)) return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new JsonException("the file is not a JSON object");
            if (node["ints"] is JsonObject i)
                foreach (var (k, v) in i) ints[k] = v!.GetValue<int>();
            if (node["strings"] is JsonObject s)
                foreach (var (k, v) in s) strings[k] = v!.GetValue<string>();
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException or NullReferenceException)
        {
            ints.Clear();
            strings.Clear();
            string where;
            try { where = SafeFile.KeepAside(path); }
            catch (IOException) { where = "(could not be moved)"; }
            log?.Error($"Preferences file {path} could not be read ({e.Message}); kept it as {where} and started from defaults.");
        }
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
