/*
 * Checks that a recorded run can be saved, read back and played again with the same outcome.
 * Recording follows one order throughout: Begin on a runtime, then for each frame Capture the
 * input and step by the same delta, and lastly save or write the Replay. Playback goes through
 * WalkthroughRunner.RunFromLoad, which starts from a different scene and has to load the recorded
 * one itself; one test instead applies parsed frames by hand to compare them field by field.
 * Refused files take the same entry point and must leave the frame count untouched.
 */
using System.Numerics;
using GutRush.Engine.Input;
using GutRush.Engine.Services;

namespace GutRush.Content.Tests.Playthrough;

/// <summary>Replays: a recorded run plays back on a new game to the same end, and a bad file is refused with its place.</summary>
public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives each case its own folder
    /// and fixed names such as run.json cannot collide between cases running side by side. The
    /// constructor creates it and Dispose removes it with whatever was saved.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"gutrush-replay-{Guid.NewGuid():N}");

    public ReplayTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static string Walkthrough(string name) => Path.Combine(GameContent.FindContentRoot()!, "walkthroughs", name);

    // Recorded as the window records: into a game that had already run a while (its clock and kept objects not
    // fresh), the scene restarted on a new seed, frames of uneven length; played back on a new game started
    // elsewhere on another seed.
    [Theory]
    [InlineData("Level1.win.json", "result: Complete")]
    [InlineData("Level1.goal2.json", "result: Complete")]
    public void AScriptedRunRecordedPlaysBackOnANewGameToTheSameResultLine(string script, string ends)
    {
        var recording = GameContent.Start("Level1", seed: 7, prepare: r => r.FailOnError = false);
        recording.Hold(1f, 3f);
        var recorder = new ReplayRecorder();
        recorder.Begin(recording.Runtime, seed: 4242);
        float[] deltas = [1f / 60f, 0.0171f, 0.0159f, 1f / 60f, 0.0183f];
        int n = 0;
        // Capture comes before Step because it must see the input this step is about to consume,
        // and both get the same dt or the replay's clock would drift. The counter n is shared by
        // the direct call below and the runner's calls, so the lengths cycle without a break: the
        // fifth frame takes 0.0183 and the sixth 1/60 again.
        void Frame(Runtime rt)
        {
            float dt = deltas[n++ % deltas.Length];
            recorder.Capture(rt.Input, dt);
            rt.Step(dt);
        }

        // One frame goes by before the script starts. It passes through Frame too, so the
        // recording has no uncaptured step between Begin and the script's first frame.
        Frame(recording.Runtime);
        var recorded = new StringWriter();
        // Handing Frame to the runner makes it advance the game through the recorder; stepping any
        // other way would leave the script's frames out of the replay.
        Assert.Equal(0, WalkthroughRunner.Run(recording.Runtime, Walkthrough(script), recorded, Frame));
        string line = recorded.ToString().Trim();
        Assert.StartsWith(ends, line);
        string file = Path.Combine(folder, "run.json");
        recorder.Replay.Save(file);

        var playback = GameContent.Start("MainMenu", seed: 99, prepare: r => r.FailOnError = false);
        var played = new StringWriter();
        Assert.Equal(0, WalkthroughRunner.RunFromLoad(playback.Runtime, file, played, null));
        // The whole result line is compared, not just its beginning, so any figure printed in it
        // has to match as well.
        Assert.Equal(line, played.ToString().Trim());
        // Playback began in MainMenu, so standing in Level1 at the end shows that the scene came
        // from the replay.
        Assert.Equal("Level1", playback.Runtime.Scenes.ActiveName);
    }

    // Every field a frame can carry, through the file and back into the engine's input, reads the same again.
    [Fact]
    public void EveryKindOfInputWritesAndReadsBackExactly()
    {
        // The scene is empty, so no object in it reacts to the input and the test is about the
        // data alone.
        var rt = new HeadlessRunner().Scene("Nowhere", () => []).Runtime;
        // Three kinds of preference go in: an int that must be carried, a window setting that must
        // be left out, and a string whose quotes have to survive escaping.
        rt.Preferences.SetInt(SavedGame.HowToPlayKey, 1);
        rt.Preferences.SetInt("window.width", 1280);
        rt.Preferences.SetString("settings.language", "de \"quoted\"");
        var input = rt.Input;
        var recorder = new ReplayRecorder();
        recorder.Begin(rt, seed: -5, scene: "Nowhere", language: "de");
        // Each action changes the input just before one capture. Together they cover a press and
        // release within one frame, the reverse order, keys held over several frames, and typed
        // text with a quote, a backslash and a non-ASCII letter.
        var frames = new List<Action>
        {
            () => { input.Horizontal = -0.37f; input.ScreenWidth = 1280; input.ScreenHeight = 720; },
            () => input.PressPointer(new Vector2(960.25f, 359.5f)),
            () => { input.ReleasePointer(); input.PressKey(Key.Space); input.PressKey(Key.GamepadSouth); input.PressKey(Key.GamepadDpadRight); input.PressKey(Key.F9); input.PressKey(Key.Digit7); },
            () => { input.ReleaseKey(Key.Space); input.ReleaseKey(Key.GamepadDpadRight); input.TypedText = "7\"\\é"; input.AnyKeyDown = true; input.PressUse(); input.PointerInUse = false; },
            () => { input.PressPointer(new Vector2(3, 4)); input.ReleasePointer(); },
            () => { input.PressPointer(new Vector2(1500, 6)); input.PressUse(); input.PointerInUse = true; },
            () => { input.ReleasePointer(); input.PressPointer(new Vector2(5, 6)); },
            () => input.AnyKeyDown = true,
        };
        var captured = new List<ReplayFrame>();
        // About 0.0333, a value with no short decimal form, so it reads back equal only if it is
        // written with full float precision. It also stays below the 0.1 s a frame may last.
        float dt = 0.1f / 3f;
        foreach (var f in frames)
        {
            f();
            recorder.Capture(input, dt);
            rt.Step(dt);
        }

        var text = new StringWriter();
        recorder.Replay.Write(text);
        var (header, steps) = Replay.Parse("replay.json", text.ToString());
        Assert.NotNull(header);
        // The size is still 1920 by 1080 although the first action sets 1280 by 720: the header
        // describes the start of the recording, and later changes belong to the frames.
        Assert.Equal(("Nowhere", -5, "de", 1920, 1080), (header.Scene, header.Seed, header.Language, header.Width, header.Height));
        // The settings it was recorded with replace the player's, all but where the window sits.
        var preferences = new Preferences(null);
        // This entry stands for a player's own progress. It must be gone after ApplyPreferences,
        // which shows that the recorded settings replace the existing ones instead of merging with
        // them.
        preferences.SetInt("progress.level1", 3);
        header.ApplyPreferences(preferences);
        Assert.Equal([new(SavedGame.HowToPlayKey, 1)], preferences.Ints);
        Assert.Equal([new("settings.language", "de \"quoted\"")], preferences.Strings);

        // Played into a fresh game's input, the frames record to the very same frames.
        var again = new HeadlessRunner().Scene("Nowhere", () => []).Runtime;
        var second = new ReplayRecorder();
        second.Begin(again, seed: 0);
        // The whole recording parses to a single step that holds all its frames, hence
        // Assert.Single before the loop. Apply, Capture and Step then keep the order used while
        // recording.
        foreach (var f in Assert.Single(steps))
        {
            ReplayInput.Apply(f, again);
            second.Capture(again.Input, f.Delta);
            again.Step(f.Delta);
        }

        Assert.Equal(recorder.Replay.Frames, second.Replay.Frames);
        Assert.Equal(dt, second.Replay.Frames[0].Delta);
    }

    // The player's keys are part of the run: walking on L recorded where L walks plays back where the keys were never moved.
    [Fact]
    public void ARunOnReboundKeysPlaysBackOnThem()
    {
        var recording = GameContent.Start("Level1", seed: 2, prepare: r =>
        {
            r.FailOnError = false;
            r.Runtime.Input.Controls.Bind(InputAction.WalkRight, 0, Key.L, out _);
            // Saving matters as much as binding: a replay carries preferences, so a binding kept
            // only in the live Controls would not reach the file.
            r.Runtime.Input.Controls.Save(r.Runtime.Preferences);
        });
        var recorder = new ReplayRecorder();
        recorder.Begin(recording.Runtime, seed: 3);
        void Frame(Runtime rt)
        {
            recorder.Capture(rt.Input, Delta);
            rt.Step(Delta);
        }

        Frame(recording.Runtime);
        float start = recording.Get("Player").Transform.Position.X;
        // L is pressed once and not released, so it stays down for the 120 frames that follow, two
        // seconds of walking.
        recording.Runtime.Input.PressKey(Key.L);
        for (int i = 0; i < 120; i++) Frame(recording.Runtime);
        float walked = recording.Get("Player").Transform.Position.X;
        string file = Path.Combine(folder, "keys.json");
        recorder.Replay.Save(file);

        var playback = GameContent.Start("MainMenu", prepare: r => r.FailOnError = false);
        Assert.Equal(0, WalkthroughRunner.RunFromLoad(playback.Runtime, file, new StringWriter(), null));

        // Without this check the comparison below would also pass if the hero had stood still in
        // both runs.
        Assert.True(walked > start + 1f, $"the hero walked from {start} to {walked}");
        Assert.Equal(walked, playback.Get("Player").Transform.Position.X);
    }

    private const float Delta = 1f / 60f;

    /// <summary>
    /// Pairs a file's text with a piece of the expected error, in the form line:column: JSON path:
    /// reason. The column points at the offending value: in "3:27" the second frame's brace is at
    /// column 20 and its value 2, above the 0.1 limit, at column 27. A missing field has no value,
    /// so the frame's opening brace is given instead. Limits are tried just past their edge, as
    /// with 65 characters against 64.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "{ \"seed\": 1, \"steps\": [] }", "1:1: $: a replay names its \"scene\" beside its \"seed\"" },
        { "{ \"seed\": 1.5, \"scene\": \"Level1\", \"steps\": [] }", "1:11: $.seed: \"seed\" is a whole number" },
        { "{ \"seed\": 1, \"scene\": \"Level1\", \"steps\": [\n  { \"do\": \"frames\", \"frames\": [\n    {\"dt\": 0.016}, {\"dt\": 2} ] } ] }", "3:27: $.steps[0].frames[1].dt: \"dt\" (seconds) is a number from 0 to 0.1" },
        { "{ \"seed\": 1, \"scene\": \"Level1\", \"steps\": [\n  { \"do\": \"frames\", \"frames\": [ {\"dt\": 0.016, \"kd\": [\"F13\"]} ] } ] }", "2:54: $.steps[0].frames[0].kd[0]: unknown key \"F13\"" },
        { "{ \"seed\": 1, \"scene\": \"Level1\", \"steps\": [\n  { \"do\": \"frames\", \"frames\": [ {\"dt\": 0.016, \"mouse\": 1} ] } ] }", "2:47: $.steps[0].frames[0].mouse: unknown frame field \"mouse\"" },
        { "{ \"seed\": 1, \"scene\": \"Level1\", \"steps\": [\n  { \"do\": \"frames\", \"frames\": [ {\"x\": 1} ] } ] }", "2:33: $.steps[0].frames[0]: a frame without \"dt\"" },
        { "{ \"seed\": 1, \"scene\": \"Level1\", \"steps\": [ { \"do\": \"frames\", \"frames\": [ {\"dt\": 0.01, \"t\": \"" + new string('1', 65) + "\"} ] } ] }", "\"t\" (typed text) is a text of at most 64" },
        { "{ \"seed\": 1, \"scene\": \"Level1\", \"steps\": [ { \"do\": \"frames\", \"frames\": [ {\"dt\": 0.01, \"x\": NaN} ] } ] }", "1:92: $.steps[0].frames[0]: unexpected 'N' where a value should be" },
        // A replay may be larger than a written walkthrough, which keeps to its own size.
        { "// " + new string('x', 1_100_000) + "\n{ \"steps\": [] }", "2:1: $: a walkthrough is at most 1024 KB (a replay 16 MB)" },
        { "{ \"seed\": 1, \"scene\": \"Level1\", \"steps\": [ { \"do\": \"frames\", \"frames\": [ {\"dt\": 0.01, \"kd\": [\"7\"]} ] } ] }", "unknown key \"7\"" },
        { "{ \"seed\": 1, \"scene\": \"Attic\", \"steps\": [] }", "1:1: $.scene: the replay's scene 'Attic' is not in the build list" },
    };

    /// <summary>
    /// The frame count is read before and after the refusal, so a file that is rejected only after
    /// some frames have played fails here. The "Attic" case is well-formed JSON and is refused only
    /// because the game has no such scene.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadReplayIsRefusedWithItsPlaceBeforeAnythingPlays(string text, string message)
    {
        string file = Path.Combine(folder, "bad.json");
        File.WriteAllText(file, text);
        var run = GameContent.Start("MainMenu");
        int frames = run.Runtime.Time.FrameCount;
        var output = new StringWriter();

        Assert.Equal(WalkthroughRunner.BadFile, WalkthroughRunner.RunFromLoad(run.Runtime, file, output, null));

        // The output is passed as the assertion's message so that a failure shows the full error
        // text.
        Assert.True(output.ToString().StartsWith("error: " + file + ":", StringComparison.Ordinal), output.ToString());
        Assert.True(output.ToString().Contains(message, StringComparison.Ordinal), output.ToString());
        Assert.Equal(frames, run.Runtime.Time.FrameCount);
    }
}
