/*
 * Makes broken variants of a JSON text and says whether a reader must refuse them. Apply first
 * lets Scan note where objects, numbers and other plain values lie, then edits the text at one of
 * those places. The edits work on raw characters and not on a parsed tree, so they can produce
 * text that no JSON writer would. If the text has no suitable place for a mutation, Apply makes
 * noise instead. The random generator belongs to the caller, and its draws decide the result.
 */
using System.Text;
using GutRush.Engine.Content;

namespace GutRush.Fuzz;

/// <summary>How a mutant was made; those that always break a file must never be accepted.</summary>
public enum Mutation { Truncate, Noise, UnknownMember, DuplicateMember, HugeNumber, TypeSwap, DeepNesting, WideObject, SpecialFile, Chain }

/// <summary>Text mutations of JSON level files: each knows the file's strings, comments, objects and values.</summary>
public static class Mutator
{
    /// <summary>
    /// Mostly characters with a meaning in JSON, so that one edit is likely to hit the structure
    /// and not just a word; the last ones add non-ASCII and control characters.
    /// </summary>
    private const string NoiseChars = "{}[]\":,0-9.eE \n\\/*tfnaxЖ#@\u0000\uFFFF";

    /// <summary>
    /// Values at the edges of number types: 1e39 fits a double but not a float, 1e400 fits neither,
    /// 1e-400 is too small for a double, and 2147483648 is one more than an int holds.
    /// </summary>
    private static readonly string[] HugeNumbers = ["1e39", "-1e39", "1e308", "-1e308", "1e400", "99999999999999999999", "-0", "1e-400", "3.4028236e38", "2147483648", "-2147483649"];
    /// <summary>
    /// Each entry must be a whole JSON token, as it is spliced in place of another value. The last
    /// two are halves of surrogate pairs, legal as escapes but not as text.
    /// </summary>
    private static readonly string[] OtherValues = ["\"\"", "\"x\"", "null", "true", "false", "0", "-1", "[]", "{}", "[0]", "\"#GG0000\"", "\"../../etc/passwd\"", "\"/dev/zero\"", "\"\\uD800\"", "\"\\uDC00x\""];

    /// <summary>Where things are in a JSON text: just after each '{', and each value token.</summary>
    private sealed class Map
    {
        public readonly List<int> ObjectOpens = [];
        /// <summary>
        /// Each number is listed in Values too, so a type swap can hit it as well.
        /// </summary>
        public readonly List<(int Start, int Length)> Numbers = [];
        /// <summary>
        /// Holds strings, numbers, true, false and null; member names, objects and arrays are not
        /// in it.
        /// </summary>
        public readonly List<(int Start, int Length)> Values = [];
    }

    /// <summary>
    /// mustFail is true only where the edit breaks the file whatever its fields mean. False leaves
    /// both answers open: the reader may accept or refuse.
    /// </summary>
    public static string Apply(Mutation m, string text, Random rng, out bool mustFail)
    {
        mustFail = false;
        var map = Scan(text);
        switch (m)
        {
            case Mutation.Truncate:
                {
                    // Cuts somewhere before the last closing bracket, so the outermost value stays
                    // open. In {"a":1} that bracket is at 6, and 0 to 5 characters are kept.
                    int closing = Math.Max(text.LastIndexOf('}'), text.LastIndexOf(']'));
                    if (closing <= 0) return "";
                    mustFail = true;
                    return text[..rng.Next(closing)];
                }
            case Mutation.UnknownMember when map.ObjectOpens.Count > 0:
                mustFail = true;
                // Goes in right after an opening brace; the comma at its end joins it to the
                // member that follows.
                return text.Insert(Pick(map.ObjectOpens, rng), " \"zzFuzz\": 1, ");
            case Mutation.DuplicateMember when map.ObjectOpens.Count > 0:
                mustFail = true;
                return text.Insert(Pick(map.ObjectOpens, rng), " \"dupFuzz\": 1, \"dupFuzz\": 2, ");
            case Mutation.HugeNumber when map.Numbers.Count > 0:
                {
                    var (start, length) = map.Numbers[rng.Next(map.Numbers.Count)];
                    var huge = HugeNumbers[rng.Next(HugeNumbers.Length)];
                    // Only this one is out of range for a double. The others may be legal,
                    // depending on the type of the field they land in.
                    mustFail = huge == "1e400";
                    return text[..start] + huge + text[(start + length)..];
                }
            case Mutation.TypeSwap when map.Values.Count > 0:
                {
                    var (start, length) = map.Values[rng.Next(map.Values.Count)];
                    // mustFail stays false, because the new value may happen to suit the field.
                    return text[..start] + OtherValues[rng.Next(OtherValues.Length)] + text[(start + length)..];
                }
            // The four depth ranges, with M for the parser's limit: 1 to M, 60 to 69, M-4 to M+3,
            // and M+2 to M+2001.
            case Mutation.DeepNesting when map.Values.Count > 0:
                {
                    var (start, length) = map.Values[rng.Next(map.Values.Count)];
                    // From well below the reader's limit to far past it, most often right around it (and around 64,
                    // where other readers stop), so a depth one reader takes and another refuses shows.
                    int depth = rng.Next(4) switch
                    {
                        0 => 1 + rng.Next(JsonParser.MaxDepth),
                        1 => 60 + rng.Next(10),
                        2 => JsonParser.MaxDepth - 4 + rng.Next(8),
                        _ => JsonParser.MaxDepth + 2 + rng.Next(2000),
                    };
                    // Past the limit by itself is wrong wherever it sits; below it, the file's own rules decide.
                    mustFail = depth > JsonParser.MaxDepth;
                    // Wraps the value instead of replacing it: depth 3 turns 5 into [[[5]]].
                    return text[..start] + new string('[', depth) + text.Substring(start, length) + new string(']', depth) + text[(start + length)..];
                }
            case Mutation.WideObject when map.ObjectOpens.Count > 0:
                {
                    // From 5,000 to 64,999 members, enough for a check for repeated names that
                    // compares all pairs to become slow.
                    int width = 5_000 + rng.Next(60_000);
                    var sb = new StringBuilder(width * 12);
                    for (int i = 0; i < width; i++) sb.Append(" \"w").Append(i).Append("\": 0,");
                    // A repeated member at the end: the file is wrong whatever the object allows.
                    sb.Append(" \"w0\": 1,");
                    mustFail = true;
                    return text.Insert(Pick(map.ObjectOpens, rng), sb.ToString());
                }
            default:
                {
                    // Noise: a few characters changed, removed, added or moved.
                    var chars = new StringBuilder(text);
                    int edits = 1 + rng.Next(4);
                    // One to four edits; stops early if removals have emptied the text, since
                    // there is then no position to draw.
                    for (int e = 0; e < edits && chars.Length > 0; e++)
                    {
                        int at = rng.Next(chars.Length);
                        switch (rng.Next(4))
                        {
                            case 0: chars[at] = NoiseChars[rng.Next(NoiseChars.Length)]; break;
                            case 1: chars.Remove(at, 1); break;
                            case 2: chars.Insert(at, NoiseChars[rng.Next(NoiseChars.Length)]); break;
                            default:
                                // Moves a piece of 1 to 39 characters, cut short at the end of the
                                // text.
                                int len = Math.Min(rng.Next(1, 40), chars.Length - at);
                                var piece = chars.ToString(at, len);
                                chars.Remove(at, len);
                                // The length is taken after the removal, and the +1 allows the
                                // very end; it also makes 0 a valid place when nothing is left.
                                chars.Insert(rng.Next(chars.Length + 1), piece);
                                break;
                        }
                    }

                    return chars.ToString();
                }
        }
    }

    /// <summary>
    /// The list must not be empty; the when conditions in Apply see to that.
    /// </summary>
    private static int Pick(List<int> list, Random rng) => list[rng.Next(list.Count)];

    /// <summary>
    /// One pass that accepts broken input: it checks no grammar, and each branch moves i forward,
    /// so it ends on any text. Comments are stepped over so that braces and quotes inside them are
    /// not taken for real ones.
    /// </summary>
    private static Map Scan(string s)
    {
        var map = new Map();
        int i = 0;
        while (i < s.Length)
        {
            char c = s[i];
            if (c == '/' && i + 1 < s.Length && s[i + 1] == '/')
            {
                while (i < s.Length && s[i] != '\n') i++;
            }
            else if (c == '/' && i + 1 < s.Length && s[i + 1] == '*')
            {
                int end = s.IndexOf("*/", i + 2, StringComparison.Ordinal);
                // A comment that is not closed runs to the end of the text.
                i = end < 0 ? s.Length : end + 2;
            }
            else if (c == '"')
            {
                int start = i++;
                while (i < s.Length && s[i] != '"')
                {
                    // Skips the character after a backslash, so an escaped quote does not end the
                    // string.
                    if (s[i] == '\\') i++;
                    i++;
                }

                // A backslash at the very end can push i past the text, so it is brought back to
                // the length.
                i = Math.Min(i + 1, s.Length);
                int after = i;
                while (after < s.Length && char.IsWhiteSpace(s[after])) after++;
                // A string followed by a colon is a member name and is left out. A comment between
                // the two hides the colon, and the name then counts as a value.
                if (after >= s.Length || s[after] != ':') map.Values.Add((start, i - start));
            }
            else if (c == '{')
            {
                map.ObjectOpens.Add(++i);
            }
            else if (c == '-' || char.IsAsciiDigit(c))
            {
                int start = i;
                while (i < s.Length && (char.IsAsciiDigit(s[i]) || s[i] is '-' or '+' or '.' or 'e' or 'E')) i++;
                // The token is read loosely: any run of digits, signs, dots and e is one number,
                // valid or not.
                map.Numbers.Add((start, i - start));
                map.Values.Add((start, i - start));
            }
            else if (s.AsSpan(i).StartsWith("true") || s.AsSpan(i).StartsWith("null"))
            {
                map.Values.Add((i, 4));
                i += 4;
            }
            else if (s.AsSpan(i).StartsWith("false"))
            {
                map.Values.Add((i, 5));
                i += 5;
            }
            else
            {
                i++;
            }
        }

        return map;
    }
}
