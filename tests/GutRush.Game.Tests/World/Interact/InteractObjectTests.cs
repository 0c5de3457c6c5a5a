/*
 * Walks a hero through usable objects in a headless level and checks who holds the focus, what is
 * shown for it, and what a use does. A test places objects in the build callback of PlayerFixture,
 * moves the hero or an object, and steps the run, since the focus follows from trigger contact.
 * Controller.focusedItem holds one object at a time, and another one in reach waits until it is
 * released. Timed tests fix the step length, because triggers, flashes and cool-downs run on game
 * time. The last tests cover event lists, the icon table and a content rule.
 */
using GutRush.Engine.Content;
using GutRush.Game.Tests.Player;

namespace GutRush.Game.Tests.World.Interact;

public class InteractObjectTests
{
    private const InteractObject.TypeOfInteract Door = InteractObject.TypeOfInteract.Door;
    private const InteractObject.TypeOfInteract Other = InteractObject.TypeOfInteract.Other;
    private const InteractObject.TypeOfInteract Skill = InteractObject.TypeOfInteract.Skillcheck;

    /// <summary>
    /// The controller keeps the SceneObject and not the component, so that is what is compared.
    /// </summary>
    private static bool Focused(PlayerFixture f, InteractObject io) => f.Controller.focusedItem == io.SceneObject;
    private static SpriteRenderer Outline(InteractObject io) => io.outline[0]!;
    private static bool TriggerOn(InteractObject io) => io.GetComponent<Collider>()!.Enabled;

    /// <summary>
    /// The number is both the value of the kind and its place in the icon table, so the order of
    /// these rows has to match the enum.
    /// </summary>
    [Theory]
    [InlineData(0, "Иконка_дверь")]
    [InlineData(1, "Иконка_диалоги")]
    [InlineData(2, "Иконка_рука")]
    [InlineData(3, "Иконка_туалет")]
    public void WalkingInFocusesTheObjectWithOutlineAndItsKindsIcon(int kind, string icon)
    {
        InteractObject? io = null;
        var f = new PlayerFixture(build: fx => io = fx.Usable("thing", (InteractObject.TypeOfInteract)kind, new Vector3(5f, 0f, 0f)));
        f.MovePlayer(5f);
        f.Run.Step();
        Assert.True(Focused(f, io!));
        Assert.True(Outline(io!).Enabled);
        var shown = io!.iconInstance!;
        // The icon shown is a copy of the kind's template. It stands at the root of the scene, 3
        // above the object and at half size, so it does not move or scale with a parent.
        Assert.Equal(icon + "(Clone)", shown.Name);
        Assert.Null(shown.Transform.Parent);
        Assert.Equal(new Vector3(5f, 3f, 0f), shown.Transform.Position);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), shown.Transform.LocalScale);

        // Leaving drops the focus and the icon; the trigger is back a moment later.
        f.MovePlayer(0f);
        f.Run.Step();
        Assert.Null(f.Controller.focusedItem);
        Assert.False(Outline(io).Enabled);
        // Losing the focus also switches the trigger off for a moment. Code that looks for the
        // collider right after a release has to expect it disabled.
        Assert.False(TriggerOn(io));
        f.Run.Step(2);
        Assert.False(shown.ActiveInHierarchy);
        Assert.True(TriggerOn(io));

        // Back in: the same icon comes back on, by the name of its kind's copy.
        f.MovePlayer(5f);
        f.Run.Step();
        // The copy is hidden and shown again; a second clone at each entry would fail this check.
        Assert.Same(shown, io.iconInstance);
        Assert.True(shown.ActiveInHierarchy);
        Assert.Equal(icon + "(Clone)", shown.Name);
        Assert.Equal(new Vector3(5f, 3f, 0f), shown.Transform.Position);
    }

    [Fact]
    public void ADuplicateMadeAheadIsFocusedWithoutGarbage()
    {
        static (PlayerFixture, InteractObject) Level()
        {
            InteractObject? io = null;
            var f = new PlayerFixture(build: fx =>
            {
                io = fx.Usable("prop", Other, new Vector3(5f, 0f, 0f));
                // The copy appears 5 to the right of the original, at x = 10, which is where the
                // hero is sent below.
                io.SceneObject.AddComponent<DuplicateSelf>().offset = new Vector3(5f, 0f, 0f);
            });
            f.Run.Step();
            return (f, io!);
        }
        long DuplicateAndWalkUp(PlayerFixture f, InteractObject io)
        {
            // The count covers making the copy, the walk and the focus with its icon, so an
            // allocation on this thread in any of them fails the test.
            long before = GC.GetAllocatedBytesForCurrentThread();
            io.GetComponent<DuplicateSelf>()!.Duplicate();
            f.Run.Step();
            f.MovePlayer(10f);
            f.Run.Step(2);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // A first pass on a level of its own takes the one-time costs, such as compiling methods
        // and filling static data. The measured pass then runs on a fresh level, where no copy has
        // been used yet.
        var (warm, warmIo) = Level();
        DuplicateAndWalkUp(warm, warmIo);
        var (f, io) = Level();

        Assert.Equal(0, DuplicateAndWalkUp(f, io));
        // The name shows that the copy has the focus and not the original at x = 5.
        Assert.Equal("prop(Clone)", f.Controller.focusedItem?.Name);
    }

    [Fact]
    public void AnObjectTheHeroStandsAtWhenTheLevelLoadsIsFocusedAtOnce()
    {
        InteractObject? io = null;
        var f = new PlayerFixture(build: fx => io = fx.Usable("here", Door, Vector3.Zero));
        f.Run.Step();
        Assert.True(Focused(f, io!));
        // The cool-down test expects this line when a trigger is reloaded. Its absence means that
        // the focus came without that detour.
        Assert.False(f.Run.Log.Contains("Start enable collider"));
    }

    [Fact]
    public void TheIconOfAMirroredObjectIsNeverMirroredAndAMissingIconStillFocuses()
    {
        InteractObject? mirrored = null, dialog = null;
        var f = new PlayerFixture(build: fx =>
        {
            var room = new SceneObject("room");
            // The negative x mirrors whatever hangs in the room, and the object below is parented
            // to it.
            room.Transform.LocalScale = new Vector3(-2f, 2f, 1f);
            fx.AddRoot(room);
            mirrored = fx.Usable("mirrored", Door, new Vector3(5f, 0f, 0f), parent: room.Transform);
            dialog = fx.Usable("talker", InteractObject.TypeOfInteract.Dialog, new Vector3(-20f, 0f, 0f));
        });
        f.MovePlayer(5f);
        f.Run.Step();
        Assert.True(Focused(f, mirrored!));
        // The icon's half size is multiplied by the room's scale without its sign: 0.5 x 2 = 1 in
        // x and y, 0.5 x 1 = 0.5 in z.
        Assert.Equal(new Vector3(1f, 1f, 0.5f), mirrored!.iconInstance!.Transform.LocalScale);

        // Both the table entry and the object behind it are removed, so there is nothing left to
        // copy for a dialog.
        InteractObject.Icons(f.Runtime)[1] = null;
        f.Runtime.Destroy(f.Icons[1]);
        f.MovePlayer(-20f);
        f.Run.Step(3);
        Assert.True(Focused(f, dialog!));
        Assert.Null(dialog!.iconInstance);
        Assert.True(Outline(dialog).Enabled);
    }

    [Fact]
    public void OfTwoOverlappingObjectsTheFirstKeepsTheFocusAndTheSecondTakesItOnRelease()
    {
        InteractObject? a = null, b = null;
        var f = new PlayerFixture(build: fx =>
        {
            a = fx.Usable("a", Door, new Vector3(10f, 0f, 0f), width: 4f);   // 8..12
            b = fx.Usable("b", Door, new Vector3(13f, 0f, 0f), width: 4f);   // 11..15
        });
        // At 11.5 the hero is inside both ranges, 8 to 12 and 11 to 15. The second object waits
        // and shows no icon meanwhile.
        f.MovePlayer(11.5f);
        f.Run.Step(5);
        Assert.True(Focused(f, a!));
        Assert.Null(b!.iconInstance);

        f.MovePlayer(13.5f);    // out of a, still in b
        f.Run.Step();
        Assert.True(Focused(f, b));
        Assert.True(Outline(b).Enabled);
        Assert.False(Outline(a!).Enabled);

        // A use releases the focus too: back in both, b is used and a takes over at once.
        f.MovePlayer(11.5f);
        f.Run.Step(3);
        // Walking back into a does not take the focus from b: whoever holds it keeps it, whatever
        // the order in the level.
        Assert.True(Focused(f, b));
        f.Use();
        Assert.True(Focused(f, a!));
        Assert.Equal(0, Assert.Single(f.Log.Uses).List);
    }

    [Fact]
    public void LeavingWhileWaitingForTheFocusCancelsTheWait()
    {
        InteractObject? a = null, b = null;
        var f = new PlayerFixture(build: fx =>
        {
            a = fx.Usable("a", Door, new Vector3(10f, 0f, 0f), width: 4f);
            b = fx.Usable("b", Door, new Vector3(13f, 0f, 0f), width: 4f);
        });
        f.MovePlayer(11.5f);
        f.Run.Step(3);
        f.MovePlayer(9f);       // out of b, still in a
        f.Run.Step(3);
        // Releasing a would hand the focus to b if b were still waiting, so the empty focus below
        // proves that leaving ended the wait.
        a!.RemoveItem(0f);
        f.Run.Step(3);
        Assert.Null(f.Controller.focusedItem);
        Assert.Null(b!.iconInstance);
    }

    [Fact]
    public void ASkillCheckTakesTheFocusFromADoorWhoseTriggerComesBackAfterATenthAndWaits()
    {
        InteractObject? door = null, check = null;
        var f = new PlayerFixture(delta: 0.02f, build: fx =>
        {
            door = fx.Usable("door", Door, new Vector3(5f, 0f, 0f));
            // Starts far out of reach, so the door gets the focus first.
            check = fx.Usable("check", Skill, new Vector3(50f, 0f, 0f));
        });
        f.MovePlayer(5f);
        f.Run.Step();
        var doorIcon = door!.iconInstance!;
        Assert.True(Focused(f, door));

        // The check is moved to the hero and not the hero to the check. The door is therefore
        // never left, and loses the focus only because a skill check takes it.
        check!.Transform.Position = new Vector3(5f, 0f, 0f);
        f.Run.Step();
        Assert.True(Focused(f, check));
        // A skill check holds the focus with neither an outline nor an icon.
        Assert.False(Outline(check).Enabled);
        Assert.Null(check.iconInstance);
        Assert.False(Outline(door).Enabled);
        Assert.False(TriggerOn(door));
        f.Run.Step();
        Assert.False(doorIcon.ActiveInHierarchy);

        f.Run.StepSeconds(0.1f);
        Assert.True(TriggerOn(door));
        // The door's trigger is on again and the hero stands in it, yet the door has to wait while
        // the check holds the focus.
        f.Run.Step(3);
        Assert.True(Focused(f, check));

        // The skill check used and gone, the door gets the focus back.
        f.Use();
        f.Run.Step();
        Assert.True(Focused(f, door));
    }

    [Fact]
    public void AfterTheRedFlashAnOutlineLitInItsOwnColourGetsThatColourBack()
    {
        InteractObject? item = null;
        var gold = new Color(1f, 0.72f, 0.11f, 1f);
        var f = new PlayerFixture(delta: 0.05f, build: fx =>
        {
            item = fx.Usable("item", Other, new Vector3(5f, 0f, 0f));
            item.block = true;
            // Set before the scene loads, so gold is the colour the object starts with and the one
            // the flash has to restore.
            Outline(item).Color = gold;
        });
        f.MovePlayer(5f);
        f.Run.Step();
        f.Use();
        Assert.Equal(new Color(1f, 0f, 0f, 1f), Outline(item!).Color);
        // Long enough for the whole flash, which the next test finds still red at 0.6 s and over
        // at 0.8 s.
        f.Run.StepSeconds(0.8f);
        Assert.Equal(gold, Outline(item!).Color);
    }

    [Fact]
    public void ABlockedUseFlashesRedRunsOnBlockAndFocusesAgainWhenTheTriggerReturns()
    {
        InteractObject? door = null;
        var f = new PlayerFixture(delta: 0.05f, build: fx =>
        {
            door = fx.Usable("door", Door, new Vector3(5f, 0f, 0f));
            door.block = true;
        });
        f.MovePlayer(5f);
        f.Run.Step();
        f.Use();
        Assert.Equal(2, f.LastSlot);
        // The log marks the block list with -1. A blocked use leaves curEvent at 0, so it does not
        // use up the object's first list.
        Assert.Equal(-1, Assert.Single(f.Log.Uses).List);
        Assert.Null(f.Controller.focusedItem);
        Assert.Null(door!.iconInstance);
        // Focus and icon are gone, but the outline stays on, since it is what shows the red.
        Assert.True(Outline(door).Enabled);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), Outline(door).Color);
        Assert.False(TriggerOn(door));
        Assert.Equal(0, door.curEvent);

        f.Run.StepSeconds(0.6f);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), Outline(door).Color);
        f.Run.StepSeconds(0.2f);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), Outline(door).Color);
        // The hero has not moved: the trigger coming back on is enough to count as a new entry.
        f.Run.Step(2);
        Assert.True(Focused(f, door));
        Assert.True(Outline(door).Enabled);

        // Unblocked, the next use runs the first list.
        door.BlockOff();
        f.Use();
        // The first list runs now, because the blocked use before it did not advance the count.
        Assert.Equal(0, f.Log.Uses[^1].List);
        Assert.False(TriggerOn(door));
    }

    [Fact]
    public void EnteringDuringTheCoolDownOfAHandUseFocusesOnceItIsOverAndTheTriggerReloaded()
    {
        InteractObject? cup = null, door = null;
        var f = new PlayerFixture(delta: 0.01f, build: fx =>
        {
            cup = fx.Usable("cup", Other, new Vector3(5f, 0f, 0f));
            door = fx.Usable("door", Door, new Vector3(20f, 0f, 0f));
        });
        f.MovePlayer(5f);
        f.Run.Step();
        f.Use();
        float used = f.Controller.lastInteractTime;
        // Waits until exactly 0.3 s after the use, taking off whatever time the use itself took,
        // so that the entry below falls inside the cool-down.
        f.Run.StepSeconds(0.3f - (f.Now - used));

        f.MovePlayer(20f);
        f.Run.Step();
        float entered = f.Now;
        Assert.Null(f.Controller.focusedItem);
        // The limit of 200 steps is 2 s at this step length, so a focus that does not come fails
        // the test instead of hanging it.
        Assert.True(f.Run.StepUntil(() => Focused(f, door!), 200));
        // The door was entered about 0.31 s after the cup was used, so the focus comes about 0.84
        // to 0.89 s after that use.
        Assert.InRange(f.Now - entered, 0.53f, 0.58f);
        Assert.True(f.Run.Log.Contains("Start enable collider"));
    }

    [Fact]
    public void UsesRunTheEventListsInTurnAndSetCurEventKeepsInsideThem()
    {
        InteractObject? io = null;
        var f = new PlayerFixture(build: fx => io = fx.Usable("thing", Door, new Vector3(50f, 0f, 0f), lists: 3));
        // Action is called directly, so the object needs no focus and can stand far from the hero.
        for (int i = 0; i < 5; i++) io!.Action();
        io!.SetCurEvent(2);
        io.Action();
        io.SetCurEvent(3);
        io.SetCurEvent(-1);
        io.Action();
        // The list run is curEvent modulo 3. Five uses give 0, 1, 2, 0, 1; setting 2 runs list 2
        // and leaves the count at 3. Neither 3 nor -1 moves it from there, so the last use runs 3
        // modulo 3 = 0 and ends at 4.
        Assert.Equal(new[] { 0, 1, 2, 0, 1, 2, 0 }, f.Log.Uses.Select(u => u.List));
        Assert.Equal(4, io.curEvent);   // never reduced
    }

    [Fact]
    public void AnObjectWithoutUsesDoesNothingWhenUsed()
    {
        InteractObject? io = null;
        var f = new PlayerFixture(build: fx => io = fx.Usable("thing", Door, new Vector3(50f, 0f, 0f), lists: 0));
        io!.Action();
        f.Run.Step();
        Assert.Empty(f.Log.Uses);
        // An empty list of uses would also result from a use that failed, so the log is searched
        // for errors as well.
        Assert.DoesNotContain(f.Run.Log.Recent, l => l.Level == GutRush.Engine.Services.LogLevel.Error);
    }

    [Fact]
    public void RemovingTheObjectsColliderForAWhileAndItsOtherOperations()
    {
        InteractObject? io = null;
        SceneObject? marker = null;
        var f = new PlayerFixture(build: fx =>
        {
            io = fx.Usable("thing", Door, new Vector3(10f, 0f, 0f));
            marker = new SceneObject("marker");
            marker.Transform.Position = new Vector3(12f, 1f, 0f);
            fx.AddRoot(marker);
        });
        io!.RemoveItem(0.5f);
        Assert.False(TriggerOn(io));
        // Slightly longer than the 0.5 s asked for, to leave room for the step in which the
        // trigger returns.
        f.Run.StepSeconds(0.55f);
        Assert.True(TriggerOn(io));

        io.SetColliderPosition(marker!.Transform);
        // The centre is relative to the object: the marker at (12, 1) less the object at (10, 0)
        // gives (2, 1).
        Assert.Equal(new Vector3(2f, 1f, 0f), io.GetComponent<Collider>()!.Center);
        io.ReBlock();
        Assert.True(io.block);
        io.DestroyObject();
        // The object is looked up after a step, so the test does not demand that it is gone within
        // the call itself.
        f.Run.Step();
        Assert.False(SceneObject.Exists(io.SceneObject));
    }

    [Fact]
    public void AfterASceneChangeTheFirstObjectToStartFindsTheNewIcons()
    {
        var f = new PlayerFixture(build: fx => fx.Usable("door", Door, new Vector3(50f, 0f, 0f)));
        Assert.Same(f.Icons[0], InteractObject.Icons(f.Runtime)[0]);
        var newDoorIcon = new SceneObject("Иконка_дверь");
        // The second level has a door icon but none for dialogs. The table has to be filled again
        // from this scene: the new icon at 0, and a null at 1 instead of a leftover from the first
        // level.
        f.Runtime.Scenes.Define("Level2", () => new[]
        {
            newDoorIcon,
            new SceneObject("door").AddComponent<InteractObject>().SceneObject,
        });
        f.Runtime.Scenes.LoadNow("Level2");
        f.Run.Step();
        Assert.Same(newDoorIcon, InteractObject.Icons(f.Runtime)[0]);
        Assert.Null(InteractObject.Icons(f.Runtime)[1]);
    }

    [Fact]
    public void TheContentCheckWarnsAboutAUsableObjectWithoutUses()
    {
        var loader = new ContentLoader(Path.GetTempPath(), new ComponentRegistry(typeof(InteractObject).Assembly));
        // Empty has no Events at all, while Used has one list with nothing in it. A single empty
        // list already counts as a use for the rule.
        var scene = loader.LoadSceneText("scenes/t.scene.json", """
            { "objects": [
                { "name": "Empty", "components": [ { "type": "InteractObject" } ] },
                { "name": "Used", "components": [ { "type": "InteractObject", "fields": { "Events": [ [] ] } } ] },
            ] }
            """);
        // Stops here with the loader's own messages if the text does not load, since the rule's
        // result would then mean nothing.
        Assert.True(scene.Ok, string.Join("\n", scene.Errors));
        var report = new ContentReport();
        new InteractObjectRule().Check(scene, report);
        // Single also proves that Used gets no warning. The finding is a warning and not an error,
        // so the report as a whole stays without errors.
        Assert.Contains("'Empty'", Assert.Single(report.Warnings).Message);
        Assert.False(report.HasErrors);
    }
}
