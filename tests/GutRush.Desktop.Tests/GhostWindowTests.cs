/*
 * Plays Level1 twice in the window, first at full stick and then at half, and checks that the
 * second run sees the first as a ghost in the right place and gets a split time. WalkToKitchen
 * drives the hero frame by frame and returns his path. Win ends a run with a chosen time so that a
 * ghost is kept. The order matters: the first win must be stored before Level1 loads again,
 * because that load is what brings the ghost in.
 */
using System.Numerics;
using GutRush.Engine;
using GutRush.Engine.UI;
using GutRush.Game.Core;
using GutRush.Game.UI;
using GutRush.Playthrough;
using static GutRush.Desktop.Tests.RealScenes;

namespace GutRush.Desktop.Tests;

/// <summary>Two Level1 runs in the window: the second races the first one's ghost and splits.</summary>
[Collection(WindowCollection.Name)]
public sealed class GhostWindowTests(WindowFixture window)
{
    /// <summary>
    /// The deletes at the start and end reach the kept ghosts only if this is the folder the
    /// runtime works in. The process id keeps two test processes apart.
    /// </summary>
    private static readonly string DataFolder = Path.Combine(Path.GetTempPath(), $"gutrush-real-scenes-{Environment.ProcessId}");

    // Walks right at the given stick until the kitchen is lit and a second on; the hero's place at each level time.
    private static List<(float Time, Vector2 Place)> WalkToKitchen(DesktopHost host, Runtime runtime, float stick, Action? eachFrame = null)
    {
        var places = new List<(float, Vector2)>();
        GutRush.Game.World.RoomManager? kitchen = null;
        // -1 until the kitchen is lit, then 60 counting down to 0, so 60 more frames are walked
        // after the one that lit it.
        int after = -1;
        for (int i = 0; i < 1200 && after != 0; i++)
        {
            runtime.Input.Horizontal = stick;
            ScriptedFrame(host);
            // Looked up with inactive objects included, since the room is still off when the walk
            // begins. Single throws if the name is missing or doubled.
            kitchen ??= runtime.FindComponents<GutRush.Game.World.RoomManager>(includeInactive: true).Single(r => r.SceneObject.Name == "Кухня");
            var p = runtime.Find("Player")!.Transform.Position;
            places.Add((host.Race!.LevelTime, new Vector2(p.X, p.Y)));
            eachFrame?.Invoke();
            if (after > 0) after--;
            else if (after < 0 && kitchen.enable) after = 60;
        }

        // Still -1 or above 0 here means that 1200 frames ran out before the walk was complete.
        Assert.Equal(0, after);
        return places;
    }

    private static void Win(DesktopHost host, Runtime runtime, float time)
    {
        runtime.Input.Horizontal = 0;
        GameManager.instance!.Complete();
        // Set after Complete and before the frame, so that frame sees the given time and not the
        // one the walk really took.
        GameManager.instance.data.curTime = time;
        ScriptedFrame(host);
    }

    [DisplayFact]
    public void ASecondRunDrawsTheFirstRunsGhostAtItsPlaceAndShowsTheSplitAtTheKitchen()
    {
        Ghosts.DeleteAll(DataFolder, new GutRush.Engine.Services.Log(null, console: false));
        var problems = new List<string>();
        Play(window, "Level1", problems, (host, runtime) =>
        {
            host.RaceGhosts();
            var first = WalkToKitchen(host, runtime, 1f);
            Assert.Null(host.Race!.Ghost);
            Win(host, runtime, 40f);
            var kept = GhostStore.Load(runtime.DataFolder, "Level1", runtime.Log);
            Assert.NotNull(kept);
            Assert.Equal(40f, kept.Time);
            Assert.Equal("Кухня", Assert.Single(kept.Splits).Room);

            // The second run walks at half speed: behind at the kitchen, and the ghost runs ahead.
            runtime.Scenes.Load("Level1");
            var label = (Text?)null;
            string? shown = null;
            int checkedFrames = 0;
            WalkToKitchen(host, runtime, 0.5f, () =>
            {
                var ghost = host.Race.Ghost!;
                float t = host.Race.LevelTime;
                // Both runs are compared at equal level times. A time the first run has no frame
                // for gives -1 and is skipped, which is why the number of compared frames is
                // asserted afterwards.
                int at = first.FindIndex(f => Math.Abs(f.Time - t) < 1e-4f);
                if (at >= 0)
                {
                    Assert.True(Vector2.Distance(first[at].Place, ghost.Place) < 0.1f, $"at {t} s the ghost is at {ghost.Place}, the first run's hero was at {first[at].Place}");
                    // Place is what the ghost reports; the transform is where it is drawn. Both
                    // must follow the first run.
                    var drawn = ghost.Transform.Position;
                    Assert.True(Vector2.Distance(first[at].Place, new Vector2(drawn.X, drawn.Y)) < 0.1f);
                    checkedFrames++;
                }

                label ??= runtime.FindComponent<SplitLabel>()!.text;
                // Keeps the first text that appears, so later changes of the label do not matter.
                if (shown == null && label!.text.Length > 0) shown = label.text;
            });
            Assert.True(checkedFrames > 100, $"only {checkedFrames} frames compared");
            Assert.NotNull(shown);
            Assert.StartsWith("+", shown);
            Assert.EndsWith(" s", shown);
            // Cuts the sign and the unit off: "+1.25 s" is parsed as 1.25.
            Assert.True(float.Parse(shown[1..^2], System.Globalization.CultureInfo.InvariantCulture) > 0.5f, shown);

            // The ghost is drawn: hiding it changes the pixels where it stands and nowhere else.
            var ghostObject = host.Race.Ghost!.SceneObject;
            // No game frame runs between the two pictures, so the ghost's visibility is the one
            // thing the test changes.
            var with = host.DrawOnly(capture: true)!;
            ghostObject.SetActive(false);
            var without = host.DrawOnly(capture: true)!;
            ghostObject.SetActive(true);
            var box = ScreenBox(runtime, ghostObject);
            var (inside, outside) = Changed(with, without, box.Grow(4));
            Assert.True(inside > 200, $"the ghost changed {inside} pixels in {box}");
            Assert.True(outside < 20, $"{outside} pixels changed outside the ghost");

            // A slower win keeps the best; a faster one replaces it.
            Win(host, runtime, 55f);
            Assert.Equal(40f, GhostStore.Load(runtime.DataFolder, "Level1", runtime.Log)!.Time);
            runtime.Scenes.Load("Level1");
            ScriptedFrame(host);
            // The ghost raced here is still the 40 s run, since 55 s did not replace it; 30 s then
            // does.
            Assert.NotNull(host.Race.Ghost);
            Win(host, runtime, 30f);
            Assert.Equal(30f, GhostStore.Load(runtime.DataFolder, "Level1", runtime.Log)!.Time);
            return 0;
        });
        Assert.Empty(problems);
        Ghosts.DeleteAll(DataFolder, new GutRush.Engine.Services.Log(null, console: false));
    }
}
