using System.Globalization;
using System.Text.Json;
using GutRush.Engine;
using GutRush.Engine.Headless;
using GutRush.Game.Core;
using GutRush.Game.Player;
using GutRush.Game.UI;
using GutRush.Game.World;

namespace GutRush.Playthrough;

/// <summary>
/// Plays a walkthrough file (content/walkthroughs) on a headless runtime through the runner's
/// play vocabulary, the way a player would: hold the joystick until the hero reaches a place,
/// use, wait, tap at a rate while seated. Ends with one result line that tests and people can read.
/// </summary>
public static class WalkthroughRunner
{
    public const float Delta = HeadlessRunner.FrameDelta;

    /// <summary>The exit code of a run that logged an error: the host's code for a fault of the game itself.</summary>
    public const int ErrorsLogged = 70;

    public sealed record Step(string Kind, float Value, float Seconds, string Until, float Rate);

    /// <summary>The exit code of a bad walkthrough file: the host's code for a bad command line.</summary>
    public const int BadFile = 2;

    /// <summary>
    /// Runs the file's steps and prints "result: ..."; 0 on a finished level, <see cref="BadFile"/> on a bad
    /// file (each problem printed), <see cref="ErrorsLogged"/> when the game logged an error on the way
    /// (printed before the result).
    /// </summary>
    public static int Run(Runtime runtime, string path, TextWriter output) => Run(runtime, path, output, null);

    /// <summary>
    /// The same, with every frame stepped by <paramref name="frame"/> (given the runtime; it must step it
    /// once by <see cref="Delta"/>), so a benchmark can time the game's frames apart from the script's.
    /// </summary>
    public static int Run(Runtime runtime, string path, TextWriter output, Action<Runtime>? frame) => Run(runtime, path, output, frame, false, null);

    /// <summary>
    /// Plays the file from the first frame of a scene load the caller asked for: the runner steps that frame,
    /// then calls <paramref name="afterLoad"/>. A replay (a file naming its "seed" and "scene") starts its own
    /// scene on its own seed instead, its first recorded frame being the load. <see cref="SceneFailed"/> when
    /// the scene does not start.
    /// </summary>
    public static int RunFromLoad(Runtime runtime, string path, TextWriter output, Action? afterLoad) => Run(runtime, path, output, null, true, afterLoad);

    /// <summary>The exit code of a scene that did not start (its errors are in the log).</summary>
    public const int SceneFailed = 1;

    private static int Run(Runtime runtime, string path, TextWriter output, Action<Runtime>? frame, bool fromLoad, Action? afterLoad)
    {
        // The whole file is checked before the first step, so a bad one never stops half-way.
        if (!WalkthroughFile.TryRead(path, out var json, out var problems))
        {
            foreach (var p in problems) output.WriteLine($"error: {p}");
            return BadFile;
        }

        var steps = Parse(json);
        float settle = SettleSeconds(json);
        var (header, frameSteps) = Replay.Parse(path, json);
        if (header != null && runtime.Scenes.Resolve(header.Scene) == null)
        {
            output.WriteLine($"error: {path}:1:1: $.scene: the replay's scene '{header.Scene}' is not in the build list");
            return BadFile;
        }

        // What the file brings from earlier levels is the player's before the level's keys and locks start.
        if (header == null && WalkthroughFile.HeldKeys(path, json) is { } held) HoldKeys(runtime, held);

        // The game carries on past a failed step, as for a player; the run's exit code does not.
        var run = new HeadlessRunner(runtime, failOnError: false, frame);
        using var errors = run.Errors;
        var play = new Play(run, frameSteps);
        if (header != null || fromLoad)
        {
            if (header != null)
            {
                // As the window did when F9 started the recording: the same settings and seed, the scene from its start.
                header.ApplyPreferences(runtime);
                runtime.Random.Reseed(header.Seed);
                runtime.Scenes.Load(header.Scene);
            }

            play.AfterFirstFrame = () =>
            {
                afterLoad?.Invoke();
                if (header?.Language != null) GameContent.TrySetLanguage(runtime, header.Language);
            };
            if (steps.Count == 0 || steps[0].Kind != "frames")
            {
                run.Step();
                play.FirstFrameDone();
            }
        }

        foreach (var step in steps)
        {
            if (play.Ended || play.LoadFailed) break;
            play.Do(step);
        }

        if (play.LoadFailed) return SceneFailed;
        // Let the level finish what it started (the completion delay, the game-over sequence).
        run.StepFor(settle, () => play.Ended);
        if (errors.Errors.Count > 0)
            output.WriteLine($"error: {errors.Errors.Count} error(s) logged during the walkthrough; the first: {errors.Errors[0].Text}");
        output.WriteLine(play.FirstEnd ?? ResultLine(runtime));
        return errors.Errors.Count > 0 ? ErrorsLogged : 0;
    }

    /// <summary>The seed written walkthroughs play on (the README's command line, the tests); a replay names its own.</summary>
    public const int WrittenSeed = 1;

    /// <summary>
    /// Readies a runtime that has played other runs for the walkthrough <paramref name="path"/> (the level
    /// bench's laps): its seed again, the keys it brings (none without a "progress"), and none of the delayed
    /// calls the run before left on the game manager (a completion still on its way would end the new lap),
    /// whatever the run before drew, found or started. Call before the level's load.
    /// </summary>
    public static void PrepareLap(Runtime runtime, string path)
    {
        if (GameManager.instance is { } manager && Component.Exists(manager) && manager.SceneObject.Runtime == runtime) manager.StopAllRoutines();
        runtime.Random.Reseed(WrittenSeed);
        HoldKeys(runtime, WalkthroughFile.HeldKeys(path, File.ReadAllText(path)) ?? 0);
    }

    /// <summary>
    /// Makes <paramref name="keys"/> (bit k for key k) the keys held: in the preferences, which a game manager
    /// still to come reads, and in the running one's record. The walkthrough's preferences live in memory only.
    /// </summary>
    public static void HoldKeys(Runtime runtime, int keys)
    {
        runtime.Preferences.SetInt(SavedGame.KeysKey, keys);
        if (GameManager.instance is not { } manager || !Component.Exists(manager) || manager.SceneObject.Runtime != runtime) return;
        manager.data.firstKey = (keys & 1) != 0;
        manager.data.secondKey = (keys & 2) != 0;
        manager.data.thirdKey = (keys & 4) != 0;
    }

    private static PauseMenu.FlowState State(Runtime rt) => rt.FindComponent<PauseMenu>()?.state ?? PauseMenu.FlowState.Default;

    /// <summary>Whether the level has ended (complete or game over).</summary>
    public static bool Ended(Runtime runtime) => State(runtime) != PauseMenu.FlowState.Default;

    /// <summary>"result: Complete time: T goals: G score: S medal: M" (or GameOver, Unfinished) for the game as it stands.</summary>
    public static string ResultLine(Runtime runtime)
    {
        var d = GameManager.instance?.data;
        string state = State(runtime) switch
        {
            PauseMenu.FlowState.Complete => "Complete",
            PauseMenu.FlowState.GameOver => "GameOver",
            _ => "Unfinished",
        };
        if (d == null) return $"result: {state} time: 0 goals: 00000 score: 0 medal: none";
        var goals = string.Concat(d.curGoals.Select(g => g ? '1' : '0'));
        string medal = state != "Complete" ? "none" : d.curScore >= 80000 ? "gold" : d.curScore >= 40000 ? "silver" : "bronze";
        return string.Create(CultureInfo.InvariantCulture, $"result: {state} time: {d.curTime:0.00} goals: {goals} score: {d.curScore} medal: {medal}");
    }

    /// <summary>
    /// How long the level may go on after the last step to reach its end: the file's "settle"
    /// (seconds; 0 stops right after the last step, to look at the level there), else 30.
    /// </summary>
    public static float SettleSeconds(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("settle", out var v)) return 30f;
        if (v.ValueKind != JsonValueKind.Number) throw new FormatException("\"settle\" is a number of seconds");
        return Math.Max(v.GetSingle(), 0f);
    }

    public static List<Step> Parse(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var list = new List<Step>();
        var root = doc.RootElement.ValueKind == JsonValueKind.Object ? doc.RootElement.GetProperty("steps") : doc.RootElement;
        foreach (var e in root.EnumerateArray())
        {
            string kind = e.GetProperty("do").GetString() ?? throw new FormatException("a step without \"do\"");
            float F(string name, float fallback) => e.TryGetProperty(name, out var v) ? v.GetSingle() : fallback;
            string S(string name) => e.TryGetProperty(name, out var v) ? v.GetString() ?? "" : "";
            var step = new Step(kind, F("value", 0f), F("seconds", 0f), S("until"), F("rate", 8f));
            if (kind is not ("hold" or "release" or "tap" or "wait" or "taps" or "key" or "use" or "type" or "frames"))
                throw new FormatException($"unknown step \"{kind}\" (hold, release, tap, wait, taps, key, use, type, frames)");
            list.Add(step);
        }
        return list;
    }

    private sealed class Play
    {
        private readonly HeadlessRunner run;
        private readonly Runtime rt;

        private readonly List<List<ReplayFrame>> frameSteps;
        private int nextFrames;

        public Play(HeadlessRunner run, List<List<ReplayFrame>> frameSteps)
        {
            this.run = run;
            rt = run.Runtime;
            this.frameSteps = frameSteps;
        }

        private PauseMenu.FlowState State => WalkthroughRunner.State(rt);
        public bool Ended => State != PauseMenu.FlowState.Default;

        /// <summary>The result line when the level first ended inside recorded frames, which play on past it.</summary>
        public string? FirstEnd { get; private set; }

        public Action? AfterFirstFrame { get; set; }

        public bool LoadFailed { get; private set; }

        public void FirstFrameDone()
        {
            var after = AfterFirstFrame;
            AfterFirstFrame = null;
            LoadFailed = rt.Scenes.LastErrors.Count > 0;
            if (!LoadFailed) after?.Invoke();
        }

        // Recorded frames play whole, each by its own delta, on past the level's end as the player went on.
        private void Frames(List<ReplayFrame> frames)
        {
            foreach (var f in frames)
            {
                ReplayInput.Apply(f, rt);
                rt.Step(f.Delta);
                if (AfterFirstFrame != null)
                {
                    FirstFrameDone();
                    if (LoadFailed) return;
                }

                if (FirstEnd == null && Ended) FirstEnd = ResultLine(rt);
            }
        }

        public void Do(Step s)
        {
            // A step with a condition ends when it holds; every step ends with the level.
            Func<bool> until = s.Until.Length > 0 ? () => Ended || Holds(s.Until) : () => Ended;
            switch (s.Kind)
            {
                case "hold":
                    run.Hold(s.Value, s.Until.Length > 0 && s.Seconds <= 0 ? 60f : s.Seconds, until);
                    break;
                case "release":
                    run.Joystick(0f).Step();
                    break;
                case "tap":
                    run.Use();
                    break;
                case "use":
                    // Stand still until the named object has the hero's focus, then use it.
                    run.Hold(0f, s.Seconds > 0 ? s.Seconds : 10f, () => Ended || Holds("focus:" + s.Until));
                    if (!Ended) run.Use();
                    break;
                case "key":
                    if (Enum.TryParse<GutRush.Engine.Input.Key>(s.Until, out var key)) run.PressKey(key);
                    break;
                case "type":
                    // One character a frame, with a frame between, as fingers on a keyboard.
                    foreach (char c in s.Until)
                    {
                        if (Ended) break;
                        run.Type(c.ToString()).Type("");
                    }
                    break;
                case "wait":
                    run.StepFor(s.Until.Length > 0 && s.Seconds <= 0 ? 60f : s.Seconds, until);
                    break;
                case "taps":
                    run.Taps(s.Rate, s.Seconds > 0 ? s.Seconds : 60f, until);
                    break;
                case "frames":
                    Frames(frameSteps[nextFrames++]);
                    break;
            }
        }

        /// <summary>
        /// Conditions: "x>=N", "x<=N", "object:NAME", "gone:NAME", "focus:NAME" (the hero's focused
        /// object), "unblocked:NAME" (a usable object that may be used now), "seated", "complete", "gameover".
        /// </summary>
        private bool Holds(string until)
        {
            var player = rt.Find("Player");
            if (until == "complete") return State == PauseMenu.FlowState.Complete;
            if (until == "gameover") return State == PauseMenu.FlowState.GameOver;
            if (until == "seated") return rt.FindComponent<ToiletBar>() != null;
            if (until.StartsWith("focus:", StringComparison.Ordinal))
            {
                var focused = player?.GetComponent<PlayerController>()?.focusedItem;
                return focused != null && !focused.IsDestroyed && focused.Name == until[6..];
            }
            if (until.StartsWith("unblocked:", StringComparison.Ordinal))
                return rt.Find(until[10..])?.GetComponent<InteractObject>() is { block: false };
            if (until.StartsWith("object:", StringComparison.Ordinal)) return rt.Find(until[7..]) != null;
            if (until.StartsWith("gone:", StringComparison.Ordinal)) return rt.Find(until[5..]) == null;
            if (player == null) return true;
            float x = player.Transform.Position.X;
            if (until.StartsWith("x>=", StringComparison.Ordinal)) return x >= ParseF(until[3..]);
            if (until.StartsWith("x<=", StringComparison.Ordinal)) return x <= ParseF(until[3..]);
            throw new FormatException($"unknown condition \"{until}\"");
        }

        private static float ParseF(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
    }
}
