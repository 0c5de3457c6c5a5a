/*
 * Records a run in the window, then plays the saved file back from two other starting points and
 * compares one line of text. That line joins the runner's result with where the people and the
 * player stand, so it has to be read at the same moment of each run, right after its last step.
 * The recording's path links the three runs, and the file is deleted once every comparison has
 * held.
 */
using System.Globalization;
using GutRush.Engine;
using GutRush.Game.Npc;
using GutRush.Playthrough;
using static GutRush.Desktop.Tests.RealScenes;

namespace GutRush.Desktop.Tests;

/// <summary>F9's recording in the window, played back headless and in the window to the same result line.</summary>
[Collection(WindowCollection.Name)]
public sealed class ReplayWindowTests(WindowFixture window)
{
    // Where everyone stands: the people walk their own random ways, so a seed or a delta astray shows here.
    private static string Places(Runtime runtime) => string.Join(" ", runtime.FindComponents<NPCController>()
        .Select(n => n.Transform.Position.X.ToString("0.0000", CultureInfo.InvariantCulture))
        .Append(runtime.Find("Player")!.Transform.Position.X.ToString("0.0000", CultureInfo.InvariantCulture)));

    [DisplayFact]
    public void ARunRecordedInTheWindowPlaysBackHeadlessAndInTheWindowToTheSameLine()
    {
        var problems = new List<string>();
        // Uneven frame times taken in turn, so a playback that ignored the recorded deltas would
        // drift away from the recorded places.
        float[] deltas = [1f / 60f, 0.021f, 0.0123f, 1f / 30f];
        var (path, line, frames) = Play(window, "Level1", problems, (host, runtime) =>
        {
            Step(host, 30);
            host.StartRecording(seed: 77);
            Assert.True(host.Recording);
            for (int i = 0; i < 240; i++)
            {
                host.RunFrame(deltas[i % deltas.Length]);
            }

            string line = WalkthroughRunner.ResultLine(runtime) + " " + Places(runtime);
            return (host.StopRecording(), line, runtime.Time.FrameCount);
        });
        Assert.NotNull(path);
        Assert.StartsWith(Path.Combine(Path.GetTempPath(), $"gutrush-real-scenes-{Environment.ProcessId}", "replays", "Level1-"), path);
        Assert.StartsWith("result: Unfinished", line);

        // Scene and seed both differ from the recording's Level1 and 77, so the lines can match
        // only if the replay brings its own.
        var headless = GameContent.Start("MainMenu", seed: 3, prepare: r => r.FailOnError = false);
        var output = new StringWriter();
        Assert.Equal(0, WalkthroughRunner.RunFromLoad(headless.Runtime, path, output, null));
        Assert.Equal(line, output.ToString().Trim() + " " + Places(headless.Runtime));

        var (shown, played) = Play(window, "MainMenu", problems, (host, runtime) =>
        {
            Assert.True(Program.TryReadReplay(path, out var replay, out var problem), problem);
            host.PlayReplay(replay!);
            // The cap lies above the 240 recorded frames; a replay that never finishes ends in a
            // failed comparison instead of a hang.
            for (int i = 0; i < 300 && !host.ReplayDone; i++)
            {
                host.RunFrame(Delta);
            }

            return (host.ReplayResult + " " + Places(runtime), runtime.Scenes.ActiveName);
        });
        Assert.Equal(line, shown);
        Assert.Equal("Level1", played);
        Assert.Empty(problems);
        File.Delete(path);
    }
}
