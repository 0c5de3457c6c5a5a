using System.Text;

namespace GutRush.Engine.Content;

public enum JsonKind : byte { Null, False, True, Number, String, Array, Object }

/// <summary>
/// One node of a parsed level file. Every node knows where it stood in the text and how it
/// hangs in the tree, so an error anywhere can name its file, line, column and JSON path.
/// </summary>
public sealed class JsonValue
{
    private static readonly List<JsonValue> NoItems = new();

    internal JsonValue(JsonDocument document, JsonKind kind, int line, int column)
    {
        Document = document;
        Kind = kind;
        Line = line;
        Column = column;
    }

    public JsonDocument Document { get; }
    public JsonKind Kind { get; }
    public int Line { get; }
    public int Column { get; }
    public JsonValue? Parent { get; internal set; }
    /// <summary>The member name when this is a member of an object.</summary>
    public string? Key { get; internal set; }
    public int KeyLine { get; internal set; }
    public int KeyColumn { get; internal set; }
    /// <summary>The position when this is an item of an array, else -1.</summary>
    public int Index { get; internal set; } = -1;

    public string? String { get; internal set; }
    public double Number { get; internal set; }
    /// <summary>True for a number written without fraction or exponent.</summary>
    public bool IsInteger { get; internal set; }
    internal List<JsonValue>? Children;

    public bool IsNull => Kind == JsonKind.Null;
    /// <summary>A number a float holds without turning infinite: the only kind a float field, a time or a size may take.</summary>
    public bool IsFloat => Kind == JsonKind.Number && Math.Abs(Number) <= float.MaxValue;
    public bool IsBool => Kind is JsonKind.True or JsonKind.False;
    public bool Bool => Kind == JsonKind.True;
    /// <summary>Array items, or object members (each carrying its <see cref="Key"/>).</summary>
    public List<JsonValue> Items => Children ?? NoItems;
    public int Count => Children?.Count ?? 0;

    /// <summary>The member named <paramref name="key"/> of an object, or null.</summary>
    public JsonValue? Get(string key)
    {
        if (Kind != JsonKind.Object || Children == null) return null;
        foreach (var m in Children)
            if (m.Key == key) return m;
        return null;
    }

    /// <summary>"$.objects[2].components[0].fields.speed", built only when an error needs it.</summary>
    public string Path
    {
        get
        {
            var chain = new List<JsonValue>();
            for (var v = this; v.Parent != null; v = v.Parent) chain.Add(v);
            var sb = new StringBuilder("$");
            for (int i = chain.Count - 1; i >= 0; i--)
            {
                var v = chain[i];
                if (v.Index >= 0) sb.Append('[').Append(v.Index).Append(']');
                else AppendKey(sb, v.Key!);
            }
            return sb.ToString();
        }
    }

    private static void AppendKey(StringBuilder sb, string key)
    {
        bool plain = key.Length > 0 && !char.IsDigit(key[0]);
        foreach (var ch in key)
            if (!char.IsLetterOrDigit(ch) && ch != '_') { plain = false; break; }
        if (plain) sb.Append('.').Append(key);
        else sb.Append("[\"").Append(key.Replace("\\", "\\\\").Replace("\"", "\\\"")).Append("\"]");
    }

    /// <summary>A short description of the value for messages: "a string", "a number"...</summary>
    public string Describe() => Kind switch
    {
        JsonKind.Null => "null",
        JsonKind.False or JsonKind.True => "a boolean",
        JsonKind.Number => "a number",
        JsonKind.String => "a string",
        JsonKind.Array => "an array",
        _ => "an object",
    };

    public override string ToString() => Kind switch
    {
        JsonKind.String => $"\"{String}\"",
        JsonKind.Number => Number.ToString(System.Globalization.CultureInfo.InvariantCulture),
        JsonKind.Array => $"[{Count} items]",
        JsonKind.Object => $"{{{Count} members}}",
        _ => Describe(),
    };
}

/// <summary>A parsed file: its path relative to the content folder, and its root or the parse error.</summary>
public sealed class JsonDocument
{
    internal JsonDocument(string file) => File = file;

    public string File { get; }
    public JsonValue? Root { get; internal set; }
    public ContentError? Error { get; internal set; }
}
