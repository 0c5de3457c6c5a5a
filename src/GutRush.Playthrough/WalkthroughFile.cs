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

    /// <summary>
    /// Counted in UTF-8 bytes of the text, and applied only to a file without a top-level "seed"; a
    /// replay is held to Replay.MaxFileBytes when it is read.
    /// </summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>The members of a replay's head (<see cref="Replay"/> checks them).</summary>
    // "ghost": a kept best run's own head (its level, time and splits); the replay plays without it.
    private static readonly string[] ReplayMembers = ["scene", "seed", "lang", "screen", "prefs", "ghost"];

    /// <summary>
    /// Shares the runner's own frame length, so the estimates in CheckStep follow if that constant
    /// changes.
    /// </summary>
    private const float Frame = WalkthroughRunner.Delta;

    /// <summary>
    /// Maps each step kind to the members it may have besides "do"; the match is case-sensitive, so
    /// "Hold" is unknown. A new kind needs an entry here, a time in CheckStep, and its name in the
    /// runner's Parse and Do.
    /// </summary>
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

    private static readonly Dictionary<string, StepKind> Kinds = new(StringComparer.Ordinal)
    {
        ["hold"] = StepKind.Hold,
        ["release"] = StepKind.Release,
        ["tap"] = StepKind.Tap,
        ["use"] = StepKind.Use,
        ["wait"] = StepKind.Wait,
        ["taps"] = StepKind.Taps,
        ["key"] = StepKind.Key,
        ["type"] = StepKind.Type,
        ["frames"] = StepKind.Frames,
    };

    /// <summary>Reads and checks the file; the text when it is good, else every problem found.</summary>
    public static bool TryRead(string path, out string text, out List<string> errors)
    {
        errors = [];
        // A replay may be larger than a written walkthrough; Check holds the others to their own size.
        if (!SafeFile.TryReadText(path, Replay.MaxFileBytes, out text, out var why))
        {
            // Nothing has been parsed at this point, so the position is simply the start of the
            // file.
            errors.Add($"{path}:1:1: $: the walkthrough {why}");
            return false;
        }

        errors.AddRange(Check(path, text));
        return errors.Count == 0;
    }

    /// <summary>Reads and checks the file once into its steps; null with every problem found when it is bad.</summary>
    public static Walkthrough? Read(string path, out List<string> errors)
    {
        if (!SafeFile.TryReadText(path, Replay.MaxFileBytes, out var text, out var why))
        {
            errors = [$"{path}:1:1: $: the walkthrough {why}"];
            return null;
        }

        return Read(path, text, out errors);
    }

    /// <summary>Every problem of the text as the file <paramref name="path"/>.</summary>
    public static List<string> Check(string path, string text)
    {
        Read(path, text, out var errors);
        return errors;
    }

    /// <summary>
    /// The keys the file's "progress" holds at its start, bit k for key k; null without a "progress" (the
    /// game's own keys stay as they are). The file is a checked one (<see cref="Check"/>).
    /// </summary>
    public static int? HeldKeys(string path, string text) => Read(path, text, out _)?.HeldKeys;

    /// <summary>The text as the file <paramref name="path"/>, checked and read into its steps; null when it has a problem.</summary>
    public static Walkthrough? Read(string path, string text, out List<string> errors)
    {
        var found = new List<ContentError>();
        void Error(JsonValue at, string message) => found.Add(ContentError.At(at, message));
        void ErrorAtKey(JsonValue at, string message) => found.Add(ContentError.AtKey(at, message));

        var doc = JsonParser.Parse(path, text);
        if (doc.Error != null)
        {
            errors = [doc.Error.ToString()];
            return null;
        }

        var root = doc.Root!;
        JsonValue? steps = root;
        float settle = 30f;
        int? held = null;
        string? expect = null;
        bool replay = root.Kind == JsonKind.Object && root.Get("seed") != null;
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
                        held = CheckProgress(m, Error, ErrorAtKey);
                        break;
                    case "expect":
                        if (m.Kind != JsonKind.String || Array.IndexOf(Walkthrough.Ends, m.String) < 0) Error(m, $"'expect' is the end the run reaches: one of {string.Join(", ", Walkthrough.Ends)}");
                        else expect = m.String;
                        break;
                    case var key when Array.IndexOf(ReplayMembers, key) >= 0:
                        // Read by Replay with its seed; without one nothing would read it, so it is a mistake.
                        if (!replay) ErrorAtKey(m, $"'{m.Key}' belongs to a replay's head, beside its \"seed\" and \"scene\"");
                        break;
                    default:
                        ErrorAtKey(m, $"unknown member '{m.Key}' of a walkthrough (it has: steps, settle, progress, expect; a replay also scene, seed, lang, screen, prefs, ghost)");
                        break;
                }
            }

            if (steps == null)
            {
                Error(root, "a walkthrough is { \"steps\": [ ... ] }: the 'steps' are missing");
                errors = Strings(found);
                return null;
            }
        }

        if (steps.Kind != JsonKind.Array)
        {
            Error(steps, $"the steps are an array of {{ \"do\": ... }} objects, not {steps.Describe()}");
            errors = Strings(found);
            return null;
        }

        double total = settle;
        var read = new List<WalkStep>(steps.Count);
        foreach (var step in steps.Items)
        {
            total += CheckStep(step, Error, ErrorAtKey, out var one);
            if (one != null) read.Add(one);
        }

        if (total > MaxRunSeconds)
        {
            Error(steps, string.Create(CultureInfo.InvariantCulture, $"the steps may keep the game running for {total:0} s; a walkthrough runs at most {MaxRunSeconds:0} s of game time"));
        }

        if (!replay && System.Text.Encoding.UTF8.GetByteCount(text) > MaxFileBytes)
        {
            Error(root, $"a walkthrough is at most {MaxFileBytes / 1024} KB (a replay {Replay.MaxFileBytes / (1024 * 1024)} MB)");
        }

        Replay? header = null;
        if (found.Count == 0)
        {
            // The replay's head and its recorded frames, value by value, from the same reading.
            try
            {
                (header, var frameSteps) = Replay.Parse(root);
                int next = 0;
                for (int i = 0; i < read.Count; i++)
                {
                    if (read[i].Kind == StepKind.Frames) read[i] = read[i] with { Frames = frameSteps[next++] };
                }
            }
            catch (ReplayFormatException e)
            {
                found.Add(e.Error);
            }
        }

        errors = Strings(found);
        if (errors.Count > 0) return null;
        return new Walkthrough(read) { File = path, Settle = settle, HeldKeys = header == null ? held : null, Header = header, Expect = expect };
    }

    // What the player brings from the earlier levels: { "keys": [0, 1] }, the three keys being 0, 1 and 2.
    private static int CheckProgress(JsonValue m, Action<JsonValue, string> error, Action<JsonValue, string> errorAtKey)
    {
        int seen = 0;
        if (m.Kind != JsonKind.Object)
        {
            error(m, $"'progress' is {{ \"keys\": [0, 1, 2] }}, not {m.Describe()}");
            return 0;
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

            foreach (var k in p.Items)
            {
                if (k.Kind != JsonKind.Number || !k.IsInteger || k.Number < 0 || k.Number > 2) error(k, "a key is 0, 1 or 2");
                else if ((seen & (1 << (int)k.Number)) != 0) error(k, $"key {k.Number:0} is held twice");
                else seen |= 1 << (int)k.Number;
            }
        }

        return seen;
    }

    private static List<string> Strings(List<ContentError> errors) => errors.Select(e => e.ToString()).ToList();

    /// <summary>Checks one step and reads it (null when it has a problem); the most game time it can take.</summary>
    private static double CheckStep(JsonValue step, Action<JsonValue, string> error, Action<JsonValue, string> errorAtKey, out WalkStep? read)
    {
        read = null;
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
        float value = 0f, rate = 8f;
        var condition = default(Condition);
        var key = Key.None;
        bool bad = false;
        void Bad(JsonValue at, string message)
        {
            bad = true;
            error(at, message);
        }

        foreach (var m in step.Items)
        {
            if (m.Key == "do")
            {
                continue;
            }

            if (Array.IndexOf(allowed, m.Key) < 0)
            {
                bad = true;
                errorAtKey(m, allowed.Length == 0 ? $"a \"{kind}\" step has no '{m.Key}'" : $"a \"{kind}\" step has no '{m.Key}' (it has: {string.Join(", ", allowed)})");
                continue;
            }

            switch (m.Key)
            {
                case "seconds":
                    seconds = Seconds(m, Bad);
                    break;
                case "value":
                    if (!m.IsFloat || m.Number < -1 || m.Number > 1) Bad(m, "'value' is the joystick, a number from -1 (left) to 1 (right)");
                    else value = (float)m.Number;
                    break;
                case "rate":
                    if (!m.IsFloat || m.Number <= 0 || m.Number > 60) Bad(m, "'rate' is taps a second, above 0 and at most 60");
                    else rate = (float)m.Number;
                    break;
                case "until":
                    until = m;
                    CheckUntil(m, kind, Bad, ref condition, ref key);
                    break;
            }
        }

        if (until == null && kind is "use" or "key" or "type")
        {
            Bad(step, kind switch
            {
                "use" => "a \"use\" step names its object in 'until'",
                "key" => "a \"key\" step names its key in 'until'",
                _ => "a \"type\" step has its text in 'until'",
            });
        }

        float s = seconds ?? 0f;
        if (!bad)
        {
            read = new WalkStep(Kinds[kind])
            {
                Value = value,
                Seconds = s,
                Rate = rate,
                Until = condition,
                Key = key,
                Text = kind is "use" or "type" ? until!.String! : "",
                File = step.Document.File,
                Line = step.Line,
                Column = step.Column,
                JsonPath = step.Path,
            };
        }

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
        // Deltas that are missing, zero or negative add nothing, so they cannot lower the total:
        // 0.02, -1 and 0.03 give 0.05.
        double sum = 0;
        foreach (var f in frames?.Items ?? [])
        {
            if (f.Get("dt") is { Kind: JsonKind.Number } dt && double.IsFinite(dt.Number) && dt.Number > 0) sum += dt.Number;
        }

        return sum;
    }

    // Half a surrogate pair names nothing the game has, and prints as garbage.
    private static bool WholeText(string s)
    {
        // A high half followed by a low half is skipped as one; a half alone, or the two in
        // reverse order, fails.
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) i++;
            else if (char.IsSurrogate(s[i])) return false;
        }

        return true;
    }

    private static void CheckUntil(JsonValue m, string kind, Action<JsonValue, string> error, ref Condition condition, ref Key key)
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
            key = CheckKey(m, error);
        }
        else if (kind is "type" or "use")
        {
            if (m.String!.Length == 0) error(m, kind == "type" ? "'until' is the text to type" : "'until' names the object to use");
        }
        else if (!Condition.TryParse(m.String!, out condition, out var problem))
        {
            error(m, problem);
        }
    }

    /// <summary>
    /// Both ends of the range are allowed. Null means the problem has been reported and the caller
    /// should keep its default.
    /// </summary>
    private static float? Seconds(JsonValue m, Action<JsonValue, string> error)
    {
        if (!m.IsFloat || m.Number < 0 || m.Number > MaxStepSeconds)
        {
            error(m, string.Create(CultureInfo.InvariantCulture, $"'{m.Key}' is a number of seconds from 0 to {MaxStepSeconds:0}"));
            return null;
        }

        return (float)m.Number;
    }

    private static Key CheckKey(JsonValue m, Action<JsonValue, string> error)
    {
        if (!Enum.TryParse<Key>(m.String, ignoreCase: false, out var key) || key == Key.None || !Enum.IsDefined(key) || char.IsDigit(m.String![0]))
        {
            error(m, $"unknown key \"{m.String}\" (one of {string.Join(", ", Enum.GetNames<Key>().Where(n => n != nameof(Key.None)))})");
            return Key.None;
        }

        return key;
    }
}
