using System.Globalization;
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

    /// <summary>The exit code of a bad walkthrough file: the host's code for a bad command line.</summary>
    public const int BadFile = 2;

    /// <summary>The exit code of a scene that did not start (its errors are in the log).</summary>
    public const int SceneFailed = 1;

    /// <summary>
    /// The exit code of a run that did not play as written: a step's condition did not come within its
    /// seconds, or the run ended other than the file expects (Unfinished, unless it says so).
    /// </summary>
    public const int NotAsWritten = 5;

    /// <summary>
    /// Runs the file's steps and prints "result: ..."; 0 on a run that played as written, <see cref="BadFile"/>
    /// on a bad file (each problem printed), <see cref="NotAsWritten"/> when a step failed or the end is not the
    /// expected one, <see cref="ErrorsLogged"/> when the game logged an error on the way (printed before the result).
    /// </summary>
    public static int Run(Runtime runtime, string path, TextWriter output) => Run(runtime, path, output, null);

    /// <summary>
    /// The same, with every frame stepped by <paramref name="frame"/> (given the runtime; it must step it
    /// once by <see cref="Delta"/>), so a benchmark can time the game's frames apart from the script's.
    /// </summary>
    public static int Run(Runtime runtime, string path, TextWriter output, Action<Runtime>? frame) =>
        Read(path, output) is { } script ? PlayScript(runtime, script, output, frame, false, null, null) : BadFile;

    /// <summary>
    /// Plays the file from the first frame of a scene load the caller asked for: the runner steps that frame,
    /// then calls <paramref name="afterLoad"/>. A replay (a file naming its "seed" and "scene") starts its own
    /// scene on its own seed instead, its first recorded frame being the load. <see cref="SceneFailed"/> when
    /// the scene does not start.
    /// </summary>
    public static int RunFromLoad(Runtime runtime, string path, TextWriter output, Action? afterLoad) =>
        Read(path, output) is { } script ? PlayScript(runtime, script, output, null, true, afterLoad, null) : BadFile;

    /// <summary>The same, every frame stepped through <paramref name="game"/>, with whatever it owes after each step.</summary>
    public static int RunFromLoad(GameFrame game, string path, TextWriter output) =>
        Read(path, output) is { } script ? PlayScript(game.Runtime, script, output, null, true, null, game) : BadFile;

    /// <summary>Plays steps read or made elsewhere (a test's, a bench's) as <see cref="Run(Runtime, string, TextWriter, Action{Runtime})"/> plays a file's.</summary>
    public static int Run(Runtime runtime, Walkthrough script, TextWriter output, Action<Runtime>? frame = null) => PlayScript(runtime, script, output, frame, false, null, null);

    /// <summary>Steps read or made elsewhere, from a scene load, as <see cref="RunFromLoad(Runtime, string, TextWriter, Action)"/>.</summary>
    public static int RunFromLoad(Runtime runtime, Walkthrough script, TextWriter output, Action? afterLoad) => PlayScript(runtime, script, output, null, true, afterLoad, null);

    // The whole file is checked before the first step, so a bad one never stops half-way.
    private static Walkthrough? Read(string path, TextWriter output)
    {
        var script = WalkthroughFile.Read(path, out var problems);
        foreach (var p in problems) output.WriteLine($"error: {p}");
        return script;
    }

    private static int PlayScript(Runtime runtime, Walkthrough script, TextWriter output, Action<Runtime>? frame, bool fromLoad, Action? afterLoad, GameFrame? game)
    {
        var header = script.Header;
        if (header != null && runtime.Scenes.Resolve(header.Scene) == null)
        {
            output.WriteLine($"error: {script.File}:1:1: $.scene: the replay's scene '{header.Scene}' is not in the build list");
            return BadFile;
        }

        // What the file brings from earlier levels is the player's before the level's keys and locks start.
        if (header == null && script.HeldKeys is { } held) HoldKeys(runtime, held);

        // The game carries on past a failed step, as for a player; the run's exit code does not.
        var run = new HeadlessRunner(runtime, failOnError: false, frame, game);
        using var errors = run.Errors;
        var play = new Play(run);
        var steps = script.Steps;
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
            if (steps.Count == 0 || steps[0].Kind != StepKind.Frames)
            {
                run.Step();
                play.FirstFrameDone();
            }
        }

        string? failed = null;
        for (int i = 0; i < steps.Count && failed == null; i++)
        {
            if (play.Ended || play.LoadFailed) break;
            if (play.Do(steps[i]) is { } why) failed = $"error: {steps[i].Place(i)}: {why} ({play.Situation()})";
        }

        if (play.LoadFailed) return SceneFailed;
        // Let the level finish what it started (the completion delay, the game-over sequence); a failed step stops where it failed.
        if (failed == null) run.StepFor(script.Settle, () => play.Ended);
        if (errors.Errors.Count > 0)
            output.WriteLine($"error: {errors.Errors.Count} error(s) logged during the walkthrough; the first: {errors.Errors[0].Text}");
        if (failed != null) output.WriteLine(failed);
        string line = play.FirstEnd ?? ResultLine(runtime);
        string end = EndOf(line);
        string? wrongEnd = null;
        if (failed == null && script.Expect != null && script.Expect != end)
            wrongEnd = $"error: {Where(script)}the run ended {end}; the file expects {script.Expect}";
        // A replay holds whatever the player did, often a run stopped half-way; a written walkthrough means to reach an end.
        else if (failed == null && script.Expect == null && header == null && end == "Unfinished")
            wrongEnd = $"error: {Where(script)}the run ended Unfinished; a walkthrough that means to stop before the level's end says \"expect\": \"Unfinished\"";
        if (wrongEnd != null) output.WriteLine(wrongEnd);
        output.WriteLine(line);
        if (errors.Errors.Count > 0) return ErrorsLogged;
        return failed != null || wrongEnd != null ? NotAsWritten : 0;
    }

    private static string Where(Walkthrough script) => script.File.Length > 0 ? script.File + ": " : "";

    // "result: Complete time: ..." -> "Complete"
    private static string EndOf(string resultLine)
    {
        int start = "result: ".Length, space = resultLine.IndexOf(' ', start);
        return space < 0 ? resultLine[start..] : resultLine[start..space];
    }

    /// <summary>The seed written walkthroughs play on (the README's command line, the tests); a replay names its own.</summary>
    public const int WrittenSeed = 1;

    /// <summary>
    /// Readies a runtime that has played other runs for the walkthrough <paramref name="path"/> (the level
    /// bench's laps): its seed again, the keys it brings (none without a "progress"), and none of the delayed
    /// calls the run before left on the game manager (a completion still on its way would end the new lap),
    /// whatever the run before drew, found or started. Call before the level's load.
    /// </summary>
    public static void PrepareLap(Runtime runtime, string path) => PrepareLap(runtime, WalkthroughFile.Read(path, out _));

    /// <summary>The same for a walkthrough read once for all its laps (none read: no keys).</summary>
    public static void PrepareLap(Runtime runtime, Walkthrough? script)
    {
        if (GameSingletons.Of(runtime).Manager is { } manager && Component.Exists(manager)) manager.StopAllRoutines();
        runtime.Random.Reseed(WrittenSeed);
        HoldKeys(runtime, script?.HeldKeys ?? 0);
    }

    /// <summary>
    /// Makes <paramref name="keys"/> (bit k for key k) the keys held: in the preferences, which a game manager
    /// still to come reads, and in the running one's record. The walkthrough's preferences live in memory only.
    /// </summary>
    public static void HoldKeys(Runtime runtime, int keys)
    {
        runtime.Preferences.SetInt(SavedGame.KeysKey, keys);
        if (GameSingletons.Of(runtime).Manager is not { } manager || !Component.Exists(manager)) return;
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
        var d = GameSingletons.Of(runtime).Manager?.data;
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

    private sealed class Play
    {
        private readonly HeadlessRunner run;
        private readonly Runtime rt;

        public Play(HeadlessRunner run)
        {
            this.run = run;
            rt = run.Runtime;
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
        private void Frames(IReadOnlyList<ReplayFrame> frames)
        {
            for (int i = 0; i < frames.Count; i++)
            {
                var f = frames[i];
                ReplayInput.Apply(f, rt);
                run.StepBy(f.Delta);
                if (AfterFirstFrame != null)
                {
                    FirstFrameDone();
                    if (LoadFailed) return;
                }

                if (FirstEnd == null && Ended) FirstEnd = ResultLine(rt);
            }
        }

        /// <summary>Plays one step; null when it did what it says, else what it waited for in vain.</summary>
        public string? Do(WalkStep s)
        {
            // A step with a condition ends when it holds; every step ends with the level.
            var when = s.Until;
            bool waits = !when.IsNone;
            Func<bool> until = waits ? () => Ended || Holds(when) : () => Ended;
            bool met = true;
            switch (s.Kind)
            {
                case StepKind.Hold:
                    met = run.Hold(s.Value, waits ? s.Deadline : s.Seconds, until);
                    break;
                case StepKind.Release:
                    run.Joystick(0f).Step();
                    break;
                case StepKind.Tap:
                    run.Use();
                    break;
                case StepKind.Use:
                    {
                        // Stand still until the named object has the hero's focus, then use it; without the focus there is nothing to use.
                        var focus = new Condition(ConditionKind.Focus, s.Text);
                        if (!run.Hold(0f, s.Deadline, () => Ended || Holds(focus)))
                            return Waited(s, $"the focus on \"{s.Text}\"", "nothing was used");
                        if (!Ended) run.Use();
                        return null;
                    }

                case StepKind.Key:
                    run.PressKey(s.Key);
                    break;
                case StepKind.Type:
                    // One character a frame, with a frame between, as fingers on a keyboard.
                    foreach (char c in s.Text)
                    {
                        if (Ended) break;
                        run.Type(c.ToString()).Type("");
                    }

                    break;
                case StepKind.Wait:
                    met = run.StepFor(waits ? s.Deadline : s.Seconds, until);
                    break;
                case StepKind.Taps:
                    met = run.Taps(s.Rate, s.Deadline, until);
                    break;
                case StepKind.Frames:
                    Frames(s.Frames);
                    break;
            }

            return waits && !met ? Waited(s, $"\"{when}\"", "it never came") : null;
        }

        private string Waited(WalkStep s, string what, string outcome)
        {
            bool noHero = s.Until.Kind is ConditionKind.XAtLeast or ConditionKind.XAtMost or ConditionKind.Focus || s.Kind == StepKind.Use;
            string hero = noHero && rt.Find("Player") == null ? " (there is no hero)" : "";
            return string.Create(CultureInfo.InvariantCulture, $"the \"{s.Name}\" step waited {s.Deadline:0.##} s for {what}{hero}; {outcome}");
        }

        /// <summary>The game as it stands, for a failed step: the scene, the hero's place and focus, the time left.</summary>
        public string Situation()
        {
            var player = rt.Find("Player");
            if (player == null) return $"scene {rt.Scenes.ActiveName}, no hero";
            var p = player.Transform.Position;
            var focused = player.GetComponent<PlayerController>()?.focusedItem;
            string focus = focused != null && !focused.IsDestroyed ? focused.Name : "none";
            string time = player.GetComponent<GutRush.Game.Core.Timer>() is { } timer ? string.Create(CultureInfo.InvariantCulture, $", time left {timer.timeLeft:0.0} s") : "";
            return string.Create(CultureInfo.InvariantCulture, $"scene {rt.Scenes.ActiveName}, hero at x={p.X:0.00} y={p.Y:0.00}, focus {focus}{time}");
        }

        /// <summary>
        /// Whether a condition holds: "x>=N", "x<=N" (never without a hero), "object:NAME", "gone:NAME", "focus:NAME"
        /// (the hero's focused object), "unblocked:NAME" (a usable object that may be used now), "seated", "complete", "gameover".
        /// </summary>
        private bool Holds(Condition c)
        {
            switch (c.Kind)
            {
                case ConditionKind.Complete: return State == PauseMenu.FlowState.Complete;
                case ConditionKind.GameOver: return State == PauseMenu.FlowState.GameOver;
                case ConditionKind.Seated: return rt.FindComponent<ToiletBar>() != null;
                case ConditionKind.Unblocked: return rt.Find(c.Name)?.GetComponent<InteractObject>() is { block: false };
                case ConditionKind.Object: return rt.Find(c.Name) != null;
                case ConditionKind.Gone: return rt.Find(c.Name) == null;
            }

            var player = rt.Find("Player");
            if (player == null) return false;
            if (c.Kind == ConditionKind.Focus)
            {
                var focused = player.GetComponent<PlayerController>()?.focusedItem;
                return focused != null && !focused.IsDestroyed && focused.Name == c.Name;
            }

            float x = player.Transform.Position.X;
            return c.Kind == ConditionKind.XAtLeast ? x >= c.X : x <= c.X;
        }
    }
}
