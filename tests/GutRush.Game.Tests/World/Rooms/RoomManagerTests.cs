/*
 * Checks how RoomManager fades a room's sprites by reading their alpha after a known number of
 * frames. The tests call EnableRoom or DisableRoom and then step a HeadlessRunner, because a fade
 * moves on with the runner's frames. Room builds the sprite tree used by the tests of fading
 * itself, while the unload test makes its own scenes with a Door that reacts to being switched
 * off.
 */
namespace GutRush.Game.Tests.World.Rooms;

public class RoomManagerTests
{
    /// <summary>
    /// A sixteenth of a second is exact in binary, so frames add up without drift: 0.25 s is 4
    /// steps and 1 s is 16.
    /// </summary>
    private const float Delta = 0.0625f;

    /// <summary>
    /// Each sprite is one case of the walk through the tree: the root's own renderer, a tagged
    /// child, a child below the tagged one, an inactive child and a grandchild.
    /// </summary>
    private sealed class Room
    {
        public readonly HeadlessRunner Run = new(delta: Delta);
        public readonly RoomManager Manager;
        public readonly SpriteRenderer Walls, Outline, Lamp, Hidden, Chair;
        public readonly Transform Corner;

        public Room()
        {
            var room = new SceneObject("Kitchen");
            Manager = room.AddComponent<RoomManager>();
            Walls = room.AddComponent<SpriteRenderer>();
            Outline = Child(room, "Outline", tag: "Outline");
            Lamp = Child(Outline.SceneObject, "Lamp");
            Hidden = Child(room, "Hidden");
            Hidden.SceneObject.SetActive(false);
            Chair = Child(Child(room, "Corner").SceneObject, "Chair");
            Corner = room.Transform.Find("Corner")!;
            Run.Scene("Level1", () => new[] { room });
            Run.Step();
        }

        private static SpriteRenderer Child(SceneObject parent, string name, string tag = "Untagged")
        {
            var o = new SceneObject(name) { Tag = tag };
            o.Transform.SetParent(parent.Transform);
            var r = o.AddComponent<SpriteRenderer>();
            // The tint differs from a new renderer's white, so a fade that touched more than alpha
            // would show.
            r.Color = new Color(0.5f, 0.25f, 1f, 1f);
            return r;
        }
    }

    [Fact]
    public void ARoomStartsHiddenExceptItsOutlines()
    {
        var room = new Room();
        Assert.False(room.Manager.enable);
        // Walls keeps the default white and the others carry the tint from Child, hence the two
        // expected colours. Lamp is hidden though its parent is an outline: the tag spares that
        // one sprite, not those below it.
        foreach (var r in new[] { room.Walls, room.Lamp, room.Hidden, room.Chair })
            Assert.Equal(new Color(r == room.Walls ? 1f : 0.5f, r == room.Walls ? 1f : 0.25f, 1f, 0f), r.Color);
        Assert.Equal(1f, room.Outline.Color.A);
    }

    [Fact]
    public void ASubTreeFadesOnItsOwnAndLeavesTheFlagAlone()
    {
        var room = new Room();
        // A fade lasts 0.5 s here, so 4 steps bring the chair to 0.5 and 4 more to 1. Walls lies
        // outside Corner and stays at 0.
        room.Manager.EnableRoom(room.Corner);
        room.Run.StepSeconds(0.25f);
        Assert.Equal(0.5f, room.Chair.Color.A, 5);
        room.Run.StepSeconds(0.25f);
        Assert.Equal(1f, room.Chair.Color.A);
        Assert.Equal(0f, room.Walls.Color.A);
        Assert.False(room.Manager.enable);

        room.Manager.EnableRoom();
        Assert.True(room.Manager.enable);
        room.Manager.DisableRoom(room.Corner);
        Assert.True(room.Manager.enable);
    }

    [Fact]
    public void ANewFadeOfASpriteTakesOverFromTheOneRunning()
    {
        var room = new Room();
        room.Manager.EnableRoom();
        // Two steps are 0.125 s, a quarter of the fade-in, so it is still running when the
        // fade-out starts. The shortened time then lets the fade-out finish long before the
        // fade-in would have.
        room.Run.Step(2);
        room.Manager.appearanceTime = Delta;
        room.Manager.DisableRoom();
        room.Run.Step(20);
        // Had the slow fade-in kept running, it would have finished last, at full colour.
        Assert.Equal(0f, room.Walls.Color.A);
        Assert.Equal(0f, room.Chair.Color.A);
    }

    [Fact]
    public void EnteringAndLeavingAgainMakesNoGarbageAndSwitchedOffARoomStopsWhereItIs()
    {
        var room = new Room();
        // A full lap comes first, so that whatever is allocated on first use falls outside the
        // measurement.
        room.Manager.EnableRoom();
        room.Run.StepSeconds(1f);
        room.Manager.DisableRoom();
        room.Run.StepSeconds(1f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        room.Manager.EnableRoom();
        room.Run.StepSeconds(1f);
        room.Manager.DisableRoom();
        // Four steps are half of the fade-out, which leaves alpha at 0.5 for the check after the
        // switch-off.
        room.Run.Step(4);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Equal(0.5f, room.Walls.Color.A, 5);

        // Switching the object off drops the fade rather than pausing it: a further second after
        // it is back on still leaves 0.5.
        room.Manager.SceneObject.SetActive(false);
        room.Run.StepSeconds(1f);
        room.Manager.SceneObject.SetActive(true);
        room.Run.StepSeconds(1f);
        Assert.Equal(0.5f, room.Walls.Color.A, 5);
    }

    // A door trigger that, switched off, fades the room out, as a trigger's exit reaction does.
    private sealed class Door : Component
    {
        public RoomManager? Room;
        protected override void OnDisable() => Room?.DisableRoom();
    }

    [Fact]
    public void ARoomFadedOutWhileItsSceneUnloadsLeavesNoFadeBehind()
    {
        // Left behind, fades pile up scene after scene and every later room walks past them each frame.
        var run = new HeadlessRunner(delta: Delta);
        var rooms = new List<RoomManager>();
        for (int lap = 0; lap < 3; lap++)
        {
            run.Scene("Level" + (1 + lap), () =>
            {
                var room = new SceneObject("Kitchen");
                var manager = room.AddComponent<RoomManager>();
                room.AddComponent<SpriteRenderer>();
                var table = new SceneObject("Table");
                table.Transform.SetParent(room.Transform);
                table.AddComponent<SpriteRenderer>();
                var door = new SceneObject("Door");
                door.AddComponent<Door>().Room = manager;
                rooms.Add(manager);
                // One root, as in a level: the door is switched off after the room, before anything is destroyed.
                var level = new SceneObject("Level");
                room.Transform.SetParent(level.Transform);
                door.Transform.SetParent(level.Transform);
                return new[] { level };
            });
            run.Step();
            rooms[^1].EnableRoom();
            // One frame into a half-second fade both are still running, one for the room's sprite
            // and one for the table's.
            run.Step();
            Assert.Equal(2, RoomManager.FadesOf(rooms[^1]));
        }
        // Unloading switches the door off, and its OnDisable asks a room that is itself going away
        // to fade out. The list keeps the old managers reachable, so their fades can still be
        // counted here.
        run.Scene("Empty", Array.Empty<SceneObject>);
        Assert.All(rooms, r => Assert.Equal(0, RoomManager.FadesOf(r)));
    }
}
