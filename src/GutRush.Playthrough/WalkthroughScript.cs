using System.Globalization;
using GutRush.Engine.Input;

namespace GutRush.Playthrough;

public enum StepKind { Hold, Release, Tap, Use, Wait, Taps, Key, Type, Frames }

public enum ConditionKind { None, XAtLeast, XAtMost, Object, Gone, Focus, Unblocked, Seated, Complete, GameOver }

/// <summary>What a step waits for, read once: the hero's place, an object by name, the toilet, the level's end.</summary>
public readonly record struct Condition(ConditionKind Kind, string Name = "", float X = 0f)
{
    public bool IsNone => Kind == ConditionKind.None;

    /// <summary>The condition as a file writes it.</summary>
    public override string ToString() => Kind switch
    {
        ConditionKind.None => "",
        ConditionKind.XAtLeast => "x>=" + X.ToString(CultureInfo.InvariantCulture),
        ConditionKind.XAtMost => "x<=" + X.ToString(CultureInfo.InvariantCulture),
        ConditionKind.Object => "object:" + Name,
        ConditionKind.Gone => "gone:" + Name,
        ConditionKind.Focus => "focus:" + Name,
        ConditionKind.Unblocked => "unblocked:" + Name,
        ConditionKind.Seated => "seated",
        ConditionKind.Complete => "complete",
        _ => "gameover",
    };

    /// <summary>The condition a text names; false (with the reason) when it names none.</summary>
    public static bool TryParse(string text, out Condition condition, out string problem)
    {
        condition = default;
        problem = "";
        switch (text)
        {
            case "seated": condition = new(ConditionKind.Seated); return true;
            case "complete": condition = new(ConditionKind.Complete); return true;
            case "gameover": condition = new(ConditionKind.GameOver); return true;
        }

        foreach (var (prefix, kind) in Named)
        {
            if (!text.StartsWith(prefix, StringComparison.Ordinal)) continue;
            if (text.Length == prefix.Length)
            {
                problem = $"the condition \"{text}\" needs a name after '{prefix}'";
                return false;
            }

            condition = new(kind, text[prefix.Length..]);
            return true;
        }

        if (text.StartsWith("x>=", StringComparison.Ordinal) || text.StartsWith("x<=", StringComparison.Ordinal))
        {
            if (!float.TryParse(text.AsSpan(3), NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || !float.IsFinite(x))
            {
                problem = $"the condition \"{text}\" needs a number after '{text[..3]}'";
                return false;
            }

            condition = new(text[1] == '>' ? ConditionKind.XAtLeast : ConditionKind.XAtMost, "", x);
            return true;
        }

        problem = $"unknown condition \"{text}\" (x>=N, x<=N, object:NAME, gone:NAME, focus:NAME, unblocked:NAME, seated, complete, gameover)";
        return false;
    }

    private static readonly (string, ConditionKind)[] Named =
    [
        ("object:", ConditionKind.Object), ("gone:", ConditionKind.Gone), ("focus:", ConditionKind.Focus), ("unblocked:", ConditionKind.Unblocked),
    ];
}

/// <summary>
/// One step of scripted play, read from its file once (with its place there) or made in code by a test.
/// <see cref="Seconds"/> is the step's length, or with a condition the most it waits (0: the step's own default).
/// </summary>
public sealed record WalkStep(StepKind Kind)
{
    public float Value { get; init; }
    public float Seconds { get; init; }
    public Condition Until { get; init; }

    /// <summary>The object a "use" step uses, the text a "type" step types.</summary>
    public string Text { get; init; } = "";
    public Key Key { get; init; }
    public float Rate { get; init; } = 8f;
    public IReadOnlyList<ReplayFrame> Frames { get; init; } = [];

    /// <summary>Where the step is written: "file:line:column: $.steps[n]"; a step made in code says "step n".</summary>
    public string File { get; init; } = "";
    public int Line { get; init; }
    public int Column { get; init; }
    public string JsonPath { get; init; } = "";

    public string Place(int index) => Line > 0 ? $"{File}:{Line}:{Column}: {JsonPath}" : $"{(File.Length > 0 ? File + ": " : "")}step {index + 1}";

    public string Name => Kind switch
    {
        StepKind.Hold => "hold",
        StepKind.Release => "release",
        StepKind.Tap => "tap",
        StepKind.Use => "use",
        StepKind.Wait => "wait",
        StepKind.Taps => "taps",
        StepKind.Key => "key",
        StepKind.Type => "type",
        _ => "frames",
    };

    /// <summary>How long the step waits for its condition when its file gives no seconds.</summary>
    public float Deadline => Seconds > 0 ? Seconds : Kind == StepKind.Use ? 10f : 60f;

    private static Condition When(string? until)
    {
        if (until == null) return default;
        if (!Condition.TryParse(until, out var c, out var problem)) throw new ArgumentException(problem, nameof(until));
        return c;
    }

    public static WalkStep Hold(float value, string? until = null, float seconds = 0f) => new(StepKind.Hold) { Value = value, Until = When(until), Seconds = seconds };
    public static WalkStep Wait(float seconds, string? until = null) => new(StepKind.Wait) { Seconds = seconds, Until = When(until) };
    public static WalkStep Use(string name, float seconds = 0f) => new(StepKind.Use) { Text = name, Seconds = seconds };
    public static WalkStep Taps(float rate, float seconds, string? until = null) => new(StepKind.Taps) { Rate = rate, Seconds = seconds, Until = When(until) };
    public static WalkStep Press(Key key) => new(StepKind.Key) { Key = key };
    public static WalkStep Type(string text) => new(StepKind.Type) { Text = text };
    public static WalkStep Release() => new(StepKind.Release);
    public static WalkStep Tap() => new(StepKind.Tap);
}

/// <summary>A walkthrough or a replay, read once: its steps, the settle after them, what it brings and what it expects.</summary>
public sealed class Walkthrough
{
    public Walkthrough(IEnumerable<WalkStep> steps) => Steps = [.. steps];

    public string File { get; init; } = "";
    public List<WalkStep> Steps { get; }

    /// <summary>How long the level may go on after the last step to reach its end.</summary>
    public float Settle { get; init; } = 30f;

    /// <summary>The keys held at the start, bit k for key k; null: the game's own.</summary>
    public int? HeldKeys { get; init; }

    /// <summary>The head of a replay (its scene, seed, language, screen, preferences); null for a written walkthrough.</summary>
    public Replay? Header { get; init; }

    /// <summary>The end the file says it reaches ("Complete", "GameOver", "Unfinished"); null: any but Unfinished.</summary>
    public string? Expect { get; init; }

    public static readonly string[] Ends = ["Complete", "GameOver", "Unfinished"];
}
