/*
 * Finds the doors that start blocked in a scene, then starts the scene afresh for each one, puts
 * the player at that door and presses use. LockedDoors hands back names rather than components,
 * because the objects it looked at belong to a run that the test does not play on.
 */
namespace GutRush.Content.Tests;

/// <summary>Every door that starts locked answers a try: it flashes red and someone says why.</summary>
public class LockedDoorTests
{
    private static List<string> LockedDoors(string scene)
    {
        var run = LevelRun.Start(scene).Step(0.1f);
        var doors = new List<string>();
        foreach (var io in run.Runtime.FindComponents<InteractObject>())
            if (io.type == InteractObject.TypeOfInteract.Door && io.block) doors.Add(io.Name);
        return doors;
    }

    [Theory]
    [InlineData("Level1", 3)]
    [InlineData("Level2", 2)]
    [InlineData("Level3", 2)]
    public void A_locked_door_flashes_red_and_a_cloud_says_why(string scene, int count)
    {
        var doors = LockedDoors(scene);
        // The exact count keeps the loop below from passing on an empty list, and fails when a
        // level gains or loses a locked door.
        Assert.Equal(count, doors.Count);
        foreach (var name in doors)
        {
            // each door in a level of its own, so one try leaves nothing behind for the next
            var run = LevelRun.Start(scene).Step(0.1f);
            var door = run.Run.Get<InteractObject>(name);
            var player = run.Player.GetComponent<PlayerController>()!;
            var at = door.Transform.Position;
            run.Player.Transform.Position = new Vector3(at.X, at.Y, 0f);
            Assert.True(run.Run.StepFor(2f, () => player.focusedItem == door.SceneObject), $"{scene}: {name} takes the focus");
            run.Run.Use();
            run.Step(0.2f);

            Assert.All(door.outline, o => Assert.True(o!.Enabled && o.Color == new Color(1f, 0f, 0f, 1f), $"{scene}: {name} shows red"));
            dialog? said = null;
            // The speaker is reached through the door's OnBlock entries: an entry whose target has
            // no dialog is passed over, and of several the last is kept.
            foreach (var e in door.OnBlock.Entries)
                if (e.TargetComponent?.SceneObject.GetComponent<dialog>() is { } d) said = d;
            Assert.True(said?.curCloud != null, $"{scene}: a cloud says why {name} is shut");
        }
    }
}
