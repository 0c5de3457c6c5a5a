using System.Globalization;
using GutRush.Engine.Content;
using GutRush.Engine.Input;
using GutRush.Engine.Services;

namespace GutRush.Playthrough;

/// <summary>
/// Checks a whole walkthrough file before anything is played, with the level data's error format
/// (file:line:column: $.path: message): the steps, their fields, their conditions, and how long they
/// can keep the game running. A file that passes runs to its end without a surprise.
/// </summary>
public static class WalkthroughFile
{
    /// <summary>The most one step may wait, in seconds of game time.</summary>
    public const float MaxStepSeconds = 600f;

    /// <summary>The most a whole run (steps and settle) may last, in seconds of game time.</summary>
    public const float MaxRunSeconds = 3600f;

    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>The members of a replay's head (<see cref="Replay"/> checks them).</summary>
    private static readonly string[] ReplayMembers = ["scene", "seed", "lang", "screen", "prefs"];

    private const float Frame = WalkthroughRunner.Delta;

    private static readonly Dictionary<string, string[]> Fields = new(StringComparer.Ordinal)
    {
        ["hold"] = ["value", "until", "seconds"],
        ["release"] = [],
        ["tap"] = [],
        ["use"] = ["until", "seconds"],
        ["wait"] = ["until", "seconds"],
        ["taps"] = ["until", "seconds", "rate"],
        ["key"] = ["until"],
        ["type"] = ["until"],
        // Recorded input, one object a frame (a replay's; Replay checks the frames).
        ["frames"] = ["frames"],
    };

    private static readonly string[] Plain = ["seated", "complete", "gameover"];
    private static readonly string[] Named = ["object:", "gone:", "focus:", "unblocked:"];

    /// <summary>Reads and checks the file; the text when it is good, else every problem found.</summary>
    public static bool TryRead(string path, out string text, out List<string> errors)
    {
        errors = [];
        // A replay may be larger than a written walkthrough; Check holds the others to their own size.
        if (!SafeFile.TryReadText(path, Replay.MaxFileBytes, out text, out var why))
        {
            errors.Add($"{path}:1:1: $: the walkthrough {why}");
            return false;
        }

        errors.AddRange(Check(path, text));
        return errors.Count == 0;
    }

    /// <summary>Every problem of the text as the file <paramref name="path"/>.</summary>
    public static List<string> Check(string path, string text)
    {
        var found = new List<ContentError>();
        void Error(JsonValue at, string message) => found.Add(ContentError.At(at, message));
        void ErrorAtKey(JsonValue at, string message) => found.Add(ContentError.AtKey(at, message));

        var doc = JsonParser.Parse(path, text);
        if (doc.Error != null)
        {
            return [doc.Error.ToString()];
        }

        var root = doc.Root!;
        JsonValue? steps = root;
        float settle = 30f;
        if (root.Kind == JsonKind.Object)
        {
            steps = null;
            foreach (var m in root.Items)
            {
                switch (m.Key)
                {
                    case "steps":
                        steps = m;
                        break;
                    case "settle":
                        if (Seconds(m, Error) is { } s) settle = s;
                        break;
                    case "progress":
                        CheckProgress(m, Error, ErrorAtKey);
                        break;
                    case var key when Array.IndexOf(ReplayMembers, key) >= 0:
                        break;
                    default:
                        ErrorAtKey(m, $"unknown member '{m.Key}' of a walkthrough (it has: steps, settle, progress; a replay also scene, seed, lang, screen, prefs)");
                        break;
                }
            }

            if (steps == null)
            {
                Error(root, "a walkthrough is { \"steps\": [ ... ] }: the 'steps' are missing");
                return Strings(found);
            }
        }

        if (steps.Kind != JsonKind.Array)
        {
            Error(steps, $"the steps are an array of {{ \"do\": ... }} objects, not {steps.Describe()}");
            return Strings(found);
        }

        double total = settle;
        foreach (var step in steps.Items)
        {
            total += CheckStep(step, Error, ErrorAtKey);
        }

        if (total > MaxRunSeconds)
        {
            Error(steps, string.Create(CultureInfo.InvariantCulture, $"the steps may keep the game running for {total:0} s; a walkthrough runs at most {MaxRunSeconds:0} s of game time"));
        }

        bool replay = root.Kind == JsonKind.Object && root.Get("seed") != null;
        if (!replay && System.Text.Encoding.UTF8.GetByteCount(text) > MaxFileBytes)
        {
            Error(root, $"a walkthrough is at most {MaxFileBytes / 1024} KB (a replay {Replay.MaxFileBytes / (1024 * 1024)} MB)");
        }

        if (found.Count == 0)
        {
            // The replay's head and its recorded frames, value by value.
            try
            {
                Replay.Parse(path, text);
            }
            catch (ReplayFormatException e)
            {
                found.Add(e.Error);
            }
        }

        return Strings(found);
    }

    /// <summary>
    /// The keys the file's "progress" holds at its start, bit k for key k; null without a "progress" (the
    /// game's own keys stay as they are). The file is a checked one (<see cref="Check"/>).
    /// </summary>
    public static int? HeldKeys(string path, string text)
    {
        var root = JsonParser.Parse(path, text).Root;
        if (root is not { Kind: JsonKind.Object } || root.Get("progress") is not { } progress) return null;
        if (progress.Get("keys") is not { Kind: JsonKind.Array } keys) return 0;
        int held = 0;
        foreach (var k in keys.Items) held |= 1 << (int)k.Number;
        return held;
    }

    // What the player brings from the earlier levels: { "keys": [0, 1] }, the three keys being 0, 1 and 2.
    private static void CheckProgress(JsonValue m, Action<JsonValue, string> error, Action<JsonValue, string> errorAtKey)
    {
        if (m.Kind != JsonKind.Object)
        {
            error(m, $"'progress' is {{ \"keys\": [0, 1, 2] }}, not {m.Describe()}");
            return;
        }

        foreach (var p in m.Items)
        {
            if (p.Key != "keys")
            {
                errorAtKey(p, $"'progress' has no '{p.Key}' (it has: keys)");
                continue;
            }

            if (p.Kind != JsonKind.Array)
            {
                error(p, $"'keys' is an array of the keys held (0, 1, 2), not {p.Describe()}");
                continue;
            }

            int seen = 0;
            foreach (var k in p.Items)
            {
                if (k.Kind != JsonKind.Number || !k.IsInteger || k.Number < 0 || k.Number > 2) error(k, "a key is 0, 1 or 2");
                else if ((seen & (1 << (int)k.Number)) != 0) error(k, $"key {k.Number:0} is held twice");
                else seen |= 1 << (int)k.Number;
            }
        }
    }

    private static List<string> Strings(List<ContentError> errors) => errors.Select(e => e.ToString()).ToList();

    /// <summary>Checks one step; the most game time it can take.</summary>
    private static double CheckStep(JsonValue step, Action<JsonValue, string> error, Action<JsonValue, string> errorAtKey)
    {
        if (step.Kind != JsonKind.Object)
        {
            error(step, $"a step is an object {{ \"do\": \"hold\", ... }}, not {step.Describe()}");
            return 0;
        }

        var kindNode = step.Get("do");
        if (kindNode == null || kindNode.Kind != JsonKind.String)
        {
            error(kindNode ?? step, "a step needs \"do\": one of " + string.Join(", ", Fields.Keys));
            return 0;
        }

        string kind = kindNode.String!;
        if (!Fields.TryGetValue(kind, out var allowed))
        {
            error(kindNode, $"unknown step \"{kind}\" (one of {string.Join(", ", Fields.Keys)})");
            return 0;
        }

        float? seconds = null;
        JsonValue? until = null;
        foreach (var m in step.Items)
        {
            if (m.Key == "do")
            {
                continue;
            }

            if (Array.IndexOf(allowed, m.Key) < 0)
            {
                errorAtKey(m, allowed.Length == 0 ? $"a \"{kind}\" step has no '{m.Key}'" : $"a \"{kind}\" step has no '{m.Key}' (it has: {string.Join(", ", allowed)})");
                continue;
            }

            switch (m.Key)
            {
                case "seconds":
                    seconds = Seconds(m, error);
                    break;
                case "value":
                    if (!m.IsFloat || m.Number < -1 || m.Number > 1) error(m, "'value' is the joystick, a number from -1 (left) to 1 (right)");
                    break;
                case "rate":
                    if (!m.IsFloat || m.Number <= 0 || m.Number > 60) error(m, "'rate' is taps a second, above 0 and at most 60");
                    break;
                case "until":
                    until = m;
                    CheckUntil(m, kind, error);
                    break;
            }
        }

        if (until == null && kind is "use" or "key" or "type")
        {
            error(step, kind switch
            {
                "use" => "a \"use\" step names its object in 'until'",
                "key" => "a \"key\" step names its key in 'until'",
                _ => "a \"type\" step has its text in 'until'",
            });
        }

        float s = seconds ?? 0f;
        return kind switch
        {
            "frames" => RecordedSeconds(step.Get("frames")),
            "hold" or "wait" => until != null ? (s > 0 ? s : 60f) : s,
            "use" => (s > 0 ? s : 10f) + (2 * Frame),
            // The last tap may start just before the limit: one tap period more at most.
            "taps" => (s > 0 ? s : 60f) + 2f,
            "release" => Frame,
            // One character a frame, with a frame between.
            "type" => 2 * Frame * (until?.String?.Length ?? 0),
            _ => 2 * Frame,
        };
    }

    // How long recorded frames run: their deltas added up (Replay refuses a bad one).
    private static double RecordedSeconds(JsonValue? frames)
    {
        double sum = 0;
        foreach (var f in frames?.Items ?? [])
        {
            if (f.Get("dt") is { Kind: JsonKind.Number } dt && double.IsFinite(dt.Number) && dt.Number > 0) sum += dt.Number;
        }

        return sum;
    }

    // The runner reads the file again with the platform's reader, which refuses half a surrogate pair.
    private static bool WholeText(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) i++;
            else if (char.IsSurrogate(s[i])) return false;
        }

        return true;
    }

    private static void CheckUntil(JsonValue m, string kind, Action<JsonValue, string> error)
    {
        if (m.Kind != JsonKind.String)
        {
            error(m, $"'until' is a string, not {m.Describe()}");
        }
        else if (!WholeText(m.String!))
        {
            error(m, "'until' holds half of a UTF-16 surrogate pair (an escape like \\uD800 alone)");
        }
        else if (kind == "key")
        {
            CheckKey(m, error);
        }
        else if (kind is "type" or "use")
        {
            if (m.String!.Length == 0) error(m, kind == "type" ? "'until' is the text to type" : "'until' names the object to use");
        }
        else
        {
            CheckCondition(m, error);
        }
    }

    private static float? Seconds(JsonValue m, Action<JsonValue, string> error)
    {
        if (!m.IsFloat || m.Number < 0 || m.Number > MaxStepSeconds)
        {
            error(m, string.Create(CultureInfo.InvariantCulture, $"'{m.Key}' is a number of seconds from 0 to {MaxStepSeconds:0}"));
            return null;
        }

        return (float)m.Number;
    }

    private static void CheckKey(JsonValue m, Action<JsonValue, string> error)
    {
        if (!Enum.TryParse<Key>(m.String, ignoreCase: false, out var key) || key == Key.None || !Enum.IsDefined(key) || char.IsDigit(m.String![0]))
        {
            error(m, $"unknown key \"{m.String}\" (one of {string.Join(", ", Enum.GetNames<Key>().Where(n => n != nameof(Key.None)))})");
        }
    }

    private static void CheckCondition(JsonValue m, Action<JsonValue, string> error)
    {
        var c = m.String!;
        if (Array.IndexOf(Plain, c) >= 0)
        {
            return;
        }

        foreach (var prefix in Named)
        {
            if (c.StartsWith(prefix, StringComparison.Ordinal))
            {
                if (c.Length == prefix.Length) error(m, $"the condition \"{c}\" needs a name after '{prefix}'");
                return;
            }
        }

        if (c.StartsWith("x>=", StringComparison.Ordinal) || c.StartsWith("x<=", StringComparison.Ordinal))
        {
            if (!float.TryParse(c.AsSpan(3), NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || !float.IsFinite(x))
            {
                error(m, $"the condition \"{c}\" needs a number after '{c[..3]}'");
            }

            return;
        }

        error(m, $"unknown condition \"{c}\" (x>=N, x<=N, object:NAME, gone:NAME, focus:NAME, unblocked:NAME, seated, complete, gameover)");
    }
}
