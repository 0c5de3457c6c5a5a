/*
 * Turns text into a JsonDocument with a recursive-descent reader. Parse creates one Reader per
 * call. ReadValue chooses a kind from the first character and hands containers to ReadObject or
 * ReadArray, which call it again for their contents. The methods share a cursor (pos, line,
 * lineStart), and each leaves it just past what it read. A syntax error travels as a SyntaxError
 * up to Parse, which stores it on the document, so a caller gets either a Root or an Error, not a
 * partial tree.
 */
using System.Globalization;
using System.Text;

namespace GutRush.Engine.Content;

/// <summary>
/// Reads the level files: JSON plus // and /* */ comments and trailing commas. It keeps the
/// line and column of every value, stops at the first syntax error with its position, and
/// always moves forward, so no input can make it loop.
/// </summary>
public static class JsonParser
{
    /// <summary>
    /// The root counts as depth 0, so a value at depth 128 is accepted and one at 129 is refused.
    /// The limit bounds the recursion of ReadValue, because a stack overflow in .NET cannot be
    /// caught and would end the process.
    /// </summary>
    public const int MaxDepth = 128;

    public static JsonDocument Parse(string file, string text)
    {
        var doc = new JsonDocument(file);
        var p = new Reader(doc, text);
        try
        {
            p.SkipTrivia();
            if (p.AtEnd) throw p.Fail("the file is empty");
            // The root has no parent, key or index, which gives it the path "$". A key position of
            // 0 means there is no key, as real lines and columns start at 1.
            var root = p.ReadValue(0, null, null, -1, 0, 0);
            p.SkipTrivia();
            if (!p.AtEnd) throw p.Fail($"unexpected '{p.Current}' after the end of the document");
            // Set only after the trailing text has been checked, so a document with an error keeps
            // a null Root.
            doc.Root = root;
        }
        catch (SyntaxError e)
        {
            doc.Error = new ContentError(file, e.Line, e.Column, e.Path, e.Message);
        }
        return doc;
    }

    /// <summary>
    /// Holds the position and path as they were at the throw. The path is already a string, so it
    /// does not depend on the reader's state after unwinding.
    /// </summary>
    private sealed class SyntaxError(int line, int column, string path, string message) : Exception(message)
    {
        public int Line { get; } = line;
        public int Column { get; } = column;
        public string Path { get; } = path;
    }

    private sealed class Reader
    {
        private readonly JsonDocument doc;
        private readonly string s;
        /// <summary>
        /// Index of the next unread character. Only SkipTrivia passes a line break, since strings
        /// refuse raw ones, so it alone keeps line and lineStart up to date.
        /// </summary>
        private int pos;
        private int line = 1;
        /// <summary>
        /// Index of the first character of the current line. With lineStart 10 and pos 12 the
        /// column is 3; a tab counts as one column.
        /// </summary>
        private int lineStart;
        private JsonValue? context;   // the container being read, for the error's path
        /// <summary>
        /// Shared by the strings that contain escapes. One buffer is enough because a string is
        /// finished before the next one starts.
        /// </summary>
        private readonly StringBuilder sb = new();
        // Member names repeat thousands of times in a scene ("type", "fields"): one string each.
        private readonly Dictionary<string, string> names = new(StringComparer.Ordinal);
        /// <summary>
        /// Looks a name up by its span of the text, so a repeated name costs no new string.
        /// </summary>
        private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> nameLookup;
        private const int MaxSharedNames = 4096;

        public Reader(JsonDocument doc, string text)
        {
            this.doc = doc;
            s = text;
            nameLookup = names.GetAlternateLookup<ReadOnlySpan<char>>();
            // Skips a byte order mark. Moving lineStart along with pos keeps the first real
            // character at column 1.
            if (s.Length > 0 && s[0] == '\uFEFF') pos = lineStart = 1;
        }

        public bool AtEnd => pos >= s.Length;
        /// <summary>
        /// Valid only while AtEnd is false.
        /// </summary>
        public char Current => s[pos];
        private int Column => pos - lineStart + 1;

        /// <summary>
        /// Builds the error at the cursor and leaves the throw to the caller. Errors that should
        /// point at an earlier start, such as an unclosed string, create a SyntaxError with a saved
        /// position instead.
        /// </summary>
        public SyntaxError Fail(string message) => new(line, Column, context?.Path ?? "$", message);

        /// <summary>
        /// Stops at the first character of a token or at the end. A // comment leaves its '\n'
        /// unread, so the next turn of the loop counts the line.
        /// </summary>
        public void SkipTrivia()
        {
            while (pos < s.Length)
            {
                char c = s[pos];
                if (c == '\n') { pos++; line++; lineStart = pos; }
                else if (c is ' ' or '\t' or '\r')
                {
                    pos++;
                }
                else if (c == '/' && pos + 1 < s.Length && s[pos + 1] == '/')
                {
                    while (pos < s.Length && s[pos] != '\n') pos++;
                }
                else if (c == '/' && pos + 1 < s.Length && s[pos + 1] == '*')
                {
                    int startLine = line, startCol = Column;
                    pos += 2;
                    while (true)
                    {
                        if (pos >= s.Length) throw new SyntaxError(startLine, startCol, context?.Path ?? "$", "the comment is never closed");
                        if (s[pos] == '*' && pos + 1 < s.Length && s[pos + 1] == '/') { pos += 2; break; }
                        // The next line starts after this '\n', which pos has yet to pass.
                        if (s[pos] == '\n') { line++; lineStart = pos + 1; }
                        pos++;
                    }
                }
                else
                {
                    break;
                }
            }
        }

        /// <summary>
        /// Expects the cursor on the value's first character, so callers skip trivia first. Members
        /// pass a key and index -1; array items pass a null key and their index.
        /// </summary>
        public JsonValue ReadValue(int depth, JsonValue? parent, string? key, int index, int keyLine, int keyColumn)
        {
            if (depth > MaxDepth) throw Fail($"values are nested deeper than {MaxDepth} levels");
            if (AtEnd) throw Fail("the file ends where a value should be");
            int l = line, col = Column;
            char c = s[pos];
            // The first character alone settles the kind. A 't' only promises "true"; Word and the
            // other readers check the rest.
            var kind = c switch
            {
                '{' => JsonKind.Object,
                '[' => JsonKind.Array,
                '"' => JsonKind.String,
                't' => JsonKind.True,
                'f' => JsonKind.False,
                'n' => JsonKind.Null,
                _ when c == '-' || char.IsAsciiDigit(c) => JsonKind.Number,
                _ => throw Fail($"unexpected '{Printable(c)}' where a value should be"),
            };
            // Linked to its parent before its own contents are read, so errors inside it know their path.
            var v = new JsonValue(doc, kind, l, col) { Parent = parent, Key = key, Index = index, KeyLine = keyLine, KeyColumn = keyColumn };
            switch (kind)
            {
                case JsonKind.Object: ReadObject(v, depth); break;
                case JsonKind.Array: ReadArray(v, depth); break;
                case JsonKind.String: v.String = ReadString(); break;
                case JsonKind.True: Word("true"); break;
                case JsonKind.False: Word("false"); break;
                case JsonKind.Null: Word("null"); break;
                default: ReadNumber(v); break;
            }
            return v;
        }

        private static string Printable(char c) => char.IsControl(c) ? $"\\u{(int)c:X4}" : c.ToString();

        private void Word(string w)
        {
            // Compares at most w.Length characters, and a shorter remainder of the text counts as
            // unequal, so no separate length check is needed.
            if (string.CompareOrdinal(s, pos, w, 0, w.Length) != 0)
                throw Fail($"unexpected '{Printable(s[pos])}' where a value should be");
            pos += w.Length;
            // Refuses a longer word such as "truex", which would otherwise pass as "true".
            if (pos < s.Length && char.IsLetterOrDigit(s[pos])) throw Fail($"unexpected '{s[pos]}' after '{w}'");
        }

        // Small objects (nearly all of them) scan their few members; a wide one gets a set, so no file is quadratic.
        private const int ScanLimit = 16;

        /// <summary>
        /// Returns the earlier member with this key, or null. While seen is null it scans the list;
        /// ReadObject owns the set and passes it by reference so that it can be created here.
        /// </summary>
        private static JsonValue? FindMember(List<JsonValue> members, ref HashSet<string>? seen, string key)
        {
            if (seen == null)
            {
                foreach (var m in members)
                    if (m.Key == key) return m;
                // With 16 members already present, the 17th name is scanned for once more and then
                // the set is built from those 16. ReadObject adds the 17th itself.
                if (members.Count < ScanLimit) return null;
                seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var m in members) seen.Add(m.Key!);
                return null;
            }
            if (!seen.Contains(key)) return null;
            // Only on the error: the first one is looked up once.
            foreach (var m in members)
                if (m.Key == key) return m;
            return null;
        }

        /// <summary>
        /// Expects the cursor on '{' and leaves it after the matching '}'.
        /// </summary>
        private void ReadObject(JsonValue obj, int depth)
        {
            obj.Children = new List<JsonValue>();
            HashSet<string>? seen = null;
            var outer = context;
            // Errors between members now name this object. The outer container comes back only
            // after a normal close; a throw ends the parse anyway.
            context = obj;
            pos++;
            while (true)
            {
                SkipTrivia();
                if (AtEnd) throw Fail($"the object opened at line {obj.Line} is never closed with '}}'");
                // Tested at the top of the loop, so it accepts both "{}" and a trailing comma,
                // while "{,}" fails on the next test.
                if (s[pos] == '}') { pos++; break; }
                if (s[pos] != '"') throw Fail($"expected a member name in double quotes, found '{Printable(s[pos])}'");
                // Saved before ReadString moves the cursor: a duplicate is reported at its second
                // name, and the member keeps the position of its key.
                int kl = line, kc = Column;
                string key = ReadString(name: true);
                var twin = FindMember(obj.Children, ref seen, key);
                if (twin != null) throw new SyntaxError(kl, kc, obj.Path, $"the member \"{key}\" appears twice (first at line {twin.KeyLine})");
                SkipTrivia();
                if (AtEnd || s[pos] != ':') throw Fail($"expected ':' after the member name \"{key}\"");
                pos++;
                SkipTrivia();
                var member = ReadValue(depth + 1, obj, key, -1, kl, kc);
                obj.Children.Add(member);
                // Once the set exists, FindMember relies on it alone to rule a name out, so each
                // accepted name must be added.
                seen?.Add(key);
                SkipTrivia();
                if (AtEnd) throw Fail($"the object opened at line {obj.Line} is never closed with '}}'");
                if (s[pos] == ',') { pos++; continue; }
                if (s[pos] == '}') { pos++; break; }
                throw Fail($"expected ',' or '}}' after the member \"{key}\", found '{Printable(s[pos])}'");
            }
            context = outer;
        }

        private void ReadArray(JsonValue arr, int depth)
        {
            arr.Children = new List<JsonValue>();
            var outer = context;
            context = arr;
            pos++;
            while (true)
            {
                SkipTrivia();
                if (AtEnd) throw Fail($"the array opened at line {arr.Line} is never closed with ']'");
                if (s[pos] == ']') { pos++; break; }
                // The count before the add is the item's zero-based index, so the third item of a
                // root array gets the path "$[2]".
                arr.Children.Add(ReadValue(depth + 1, arr, null, arr.Children.Count, 0, 0));
                SkipTrivia();
                if (AtEnd) throw Fail($"the array opened at line {arr.Line} is never closed with ']'");
                if (s[pos] == ',') { pos++; continue; }
                if (s[pos] == ']') { pos++; break; }
                throw Fail($"expected ',' or ']' in the array, found '{Printable(s[pos])}'");
            }
            context = outer;
        }

        /// <summary>
        /// Expects the cursor on the opening quote. Text without escapes is cut straight from the
        /// source; an escape or control character moves on to the slower loop below. Names are
        /// shared only on the fast path, so one with an escape gets its own string.
        /// </summary>
        private string ReadString(bool name = false)
        {
            int startLine = line, startCol = Column;
            pos++;
            int runStart = pos;
            // Fast path: no escapes.
            while (pos < s.Length)
            {
                char c = s[pos];
                if (c == '"')
                {
                    var span = s.AsSpan(runStart, pos - runStart);
                    pos++;
                    if (!name) return span.ToString();
                    if (nameLookup.TryGetValue(span, out var known)) return known;
                    var fresh = span.ToString();
                    // Past a few thousand names they are not repeats worth sharing: a wide object is not read twice.
                    if (names.Count < MaxSharedNames) names[fresh] = fresh;
                    return fresh;
                }
                // Left unread, so the slower loop decides whether it is an escape or an error.
                if (c == '\\' || c < ' ') break;
                pos++;
            }
            sb.Clear();
            // Carries over what was already scanned: for "ab\tc" the run "ab" is copied, then the
            // loop adds the tab and the 'c'.
            sb.Append(s, runStart, pos - runStart);
            while (true)
            {
                if (pos >= s.Length) throw new SyntaxError(startLine, startCol, context?.Path ?? "$", "the string is never closed with '\"'");
                char c = s[pos];
                if (c == '"') { pos++; return sb.ToString(); }
                // Must come before the control character test, which would also match '\n' and
                // give the less useful message.
                if (c == '\n') throw new SyntaxError(startLine, startCol, context?.Path ?? "$", "the string is never closed on its line");
                if (c < ' ') throw Fail($"control character \\u{(int)c:X4} inside a string; write it as an escape");
                if (c != '\\') { sb.Append(c); pos++; continue; }
                pos++;
                if (pos >= s.Length) throw Fail("the string ends inside an escape");
                char e = s[pos++];
                switch (e)
                {
                    case '"': sb.Append('"'); break;
                    case '\\': sb.Append('\\'); break;
                    case '/': sb.Append('/'); break;
                    case 'b': sb.Append('\b'); break;
                    case 'f': sb.Append('\f'); break;
                    case 'n': sb.Append('\n'); break;
                    case 'r': sb.Append('\r'); break;
                    case 't': sb.Append('\t'); break;
                    case 'u':
                        if (pos + 4 > s.Length || !int.TryParse(s.AsSpan(pos, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int code))
                        {
                            // Goes back over the 'u' and the backslash, so the error's column is
                            // that of the escape.
                            pos -= 2;
                            throw Fail("\\u must be followed by four hex digits");
                        }
                        sb.Append((char)code);
                        pos += 4;
                        break;
                    default:
                        pos -= 2;
                        throw Fail($"unknown escape '\\{Printable(e)}' in a string");
                }
            }
        }

        /// <summary>
        /// Checks the JSON grammar by hand before converting, so double.Parse only sees text it can
        /// read. IsInteger follows the spelling and not the value: 10 is an integer, 10.0 and 1e1
        /// are not.
        /// </summary>
        private void ReadNumber(JsonValue v)
        {
            int start = pos;
            bool integer = true;
            if (s[pos] == '-') pos++;
            if (pos >= s.Length || !char.IsAsciiDigit(s[pos])) throw Fail("a digit must follow '-'");
            // A leading zero stands alone, so "01" stops before the '1' and is refused by the
            // check after the exponent.
            if (s[pos] == '0') pos++;
            else while (pos < s.Length && char.IsAsciiDigit(s[pos])) pos++;
            if (pos < s.Length && s[pos] == '.')
            {
                integer = false;
                pos++;
                if (pos >= s.Length || !char.IsAsciiDigit(s[pos])) throw Fail("a digit must follow the decimal point");
                while (pos < s.Length && char.IsAsciiDigit(s[pos])) pos++;
            }
            if (pos < s.Length && (s[pos] == 'e' || s[pos] == 'E'))
            {
                integer = false;
                pos++;
                if (pos < s.Length && (s[pos] == '+' || s[pos] == '-')) pos++;
                if (pos >= s.Length || !char.IsAsciiDigit(s[pos])) throw Fail("a digit must follow the exponent");
                while (pos < s.Length && char.IsAsciiDigit(s[pos])) pos++;
            }
            if (pos < s.Length && (char.IsAsciiLetterOrDigit(s[pos]) || s[pos] == '.'))
                throw Fail($"unexpected '{s[pos]}' in a number");
            var text = s.AsSpan(start, pos - start);
            double n = double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
            // double.Parse gives infinity for a number such as 1e400. The cursor is already past
            // it, so the error uses the value's own start.
            if (double.IsInfinity(n)) throw new SyntaxError(v.Line, v.Column, v.Path, "the number is too large");
            v.Number = n;
            v.IsInteger = integer;
        }
    }
}
