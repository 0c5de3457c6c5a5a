using System.Globalization;
using GutRush.Desktop.Presentation;
using GutRush.Engine.Input;
using GutRush.Playthrough;
using Raylib_cs;

namespace GutRush.Desktop;

// Recording a replay with the record key and playing one back in the window.
public sealed partial class DesktopHost
{
    private ReplayRecorder? recorder;
    private string? recordedEnd;
    private Host.ReplayInput? replaying;

    /// <summary>Whether F9 is recording a replay.</summary>
    public bool Recording => recorder != null;

    /// <summary>The replay file written when the last recording stopped.</summary>
    public string? LastReplayPath { get; private set; }

    /// <summary>Whether a replay given to <see cref="PlayReplay"/> has played all its frames.</summary>
    public bool ReplayDone => replaying is { Done: true };

    /// <summary>The result line of the replay played, once it is done.</summary>
    public string? ReplayResult => replaying?.Result;

    /// <summary>
    /// Starts a recording: the current scene starts over on a fresh seed (on the next step), so the replay holds
    /// the whole run and a new game on that seed plays it the same.
    /// </summary>
    public void StartRecording(int? seed = null)
    {
        if (recorder != null || replaying != null || runtime.Scenes.ActiveName.Length == 0)
        {
            return;
        }

        recorder = new ReplayRecorder();
        recordedEnd = null;
        int chosen = seed ?? (Environment.TickCount & int.MaxValue);
        recorder.Begin(runtime, chosen, language: GameContent.LanguageOf(runtime));
        // The mark names the key that stops it, which the player may have moved off F9.
        recordingMark = "REC  " + Controls.DisplayName(runtime.Input.Controls.Get(InputAction.Record, 0));
        Fonts.EnsureGlyphs(recordingMark);
        runtime.Log.Notice($"replay: recording {recorder.Replay.Scene} from its start on seed {chosen} ({Controls.DisplayName(runtime.Input.Controls.Get(InputAction.Record, 0))} stops)");
    }

    /// <summary>Stops a recording and writes it to the data folder's replays; the file's path, or null when none was recording.</summary>
    public string? StopRecording()
    {
        if (recorder == null)
        {
            return null;
        }

        var replay = recorder.Replay;
        recorder = null;
        var stamp = runtime.Clock.LocalNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var name = string.Concat(replay.Scene.Select(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' ? c : '_'));
        var path = Path.Combine(runtime.DataFolder, "replays", $"{name}-{stamp}.json");
        for (int n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(runtime.DataFolder, "replays", $"{name}-{stamp}-{n}.json");
        }

        try
        {
            replay.Save(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Warning($"replay: could not be written to {path}: {e.Message}");
            return null;
        }

        LastReplayPath = path;
        runtime.Log.Notice(string.Create(CultureInfo.InvariantCulture, $"replay saved to {path} ({replay.Frames.Count} frames, {replay.Seconds:0.0} s)"));
        runtime.Log.Notice(recordedEnd ?? WalkthroughRunner.ResultLine(runtime));
        return path;
    }

    /// <summary>
    /// Plays a replay in the window from its scene's start, at the speed it was recorded: it becomes the frame's
    /// input source. The loop of <see cref="Run"/> ends when the frames are played, with the result line in the log.
    /// </summary>
    public void PlayReplay(Replay replay)
    {
        replaying = new Host.ReplayInput(replay);
        InputSource = replaying;
        replay.ApplyPreferences(runtime);
        runtime.Random.Reseed(replay.Seed);
        runtime.Scenes.Load(replay.Scene);
    }

    private string recordingMark = "REC";

    private void ToggleRecording()
    {
        if (recorder == null)
        {
            StartRecording();
        }
        else
        {
            StopRecording();
        }
    }

    private void AfterRecordingFrame()
    {
        if (recorder == null)
        {
            return;
        }

        // The line the replay will end with: the level's end, even if the player went on past it.
        recordedEnd ??= WalkthroughRunner.Ended(runtime) ? WalkthroughRunner.ResultLine(runtime) : null;
        if (recorder.Replay.Frames.Count == 1 && recorder.Replay.Language is { } code)
        {
            GameContent.TrySetLanguage(runtime, code);
        }

        if (recorder.Full)
        {
            runtime.Log.Warning("replay: the recording reached its longest; it stops here");
            StopRecording();
        }
    }

    // Top middle, small: the corners hold the game's own clock and pause button.
    private void DrawRecordingMark(int w, int h)
    {
        float size = Math.Clamp(h / 40f, 12f, 24f);
        float wide = Fonts.Measure(recordingMark, size).X + size;
        var at = new System.Numerics.Vector2((w - wide) / 2f + size, size * 0.5f);
        Raylib.DrawCircleV(at + new System.Numerics.Vector2(-size * 0.6f, size * 0.55f), size * 0.4f, ErrorScreen.Bad);
        Fonts.DrawText(recordingMark, at, size, ErrorScreen.Bad);
    }
}
