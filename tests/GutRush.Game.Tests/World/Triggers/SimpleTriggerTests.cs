/*
 * Checks SimpleTrigger's counting of targets, its enter and exit reactions, and the operations
 * that event lists can call on it. TriggerFixture supplies a zone whose OnEnter and OnExit write
 * "enter" and "exit" to a Journal, so most tests compare journal lines after moving bodies. Bodies
 * and event lists are set up before Load, which hands the roots to the scene and runs one frame.
 * The rule test at the end works on scene text instead and reads the warnings in a content report.
 */
namespace GutRush.Game.Tests.World.Triggers;

public class SimpleTriggerTests
{
    [Fact]
    public void OnlyTheFirstTargetInAndTheLastOutReact()
    {
        var f = new TriggerFixture();
        var a = f.Body("A", TriggerFixture.Outside);
        var b = f.Body("B", TriggerFixture.Outside);
        var stranger = f.Body("Stranger", TriggerFixture.Outside);
        var trigger = f.Trigger(a, b);
        // Both subscribers write to the same journal as the event list, which makes the order
        // visible: Notify runs in order of subscription, with the target's name, and OnEnter
        // follows.
        trigger.Notify += name => f.Journal.Note("first:" + name);
        trigger.Notify += name => f.Journal.Note("second:" + name);
        f.Load();

        f.Move(stranger, TriggerFixture.Inside);
        Assert.Empty(f.Journal.Lines);
        f.Move(a, TriggerFixture.Inside);
        Assert.Equal(new[] { "first:A", "second:A", "enter" }, f.Journal.Lines);
        // B enters while A is inside and A leaves while B is still there, so the count goes 1, 2,
        // 1 and nothing is written. The exit reaction waits for the count to reach 0.
        f.Move(b, TriggerFixture.Inside);
        f.Move(a, TriggerFixture.Outside);
        f.Move(stranger, TriggerFixture.Outside);
        Assert.Equal(3, f.Journal.Lines.Count);
        Assert.Equal(1, trigger.targetsInZone);
        f.Move(b, TriggerFixture.Outside);
        Assert.Equal(new[] { "first:A", "second:A", "enter", "exit" }, f.Journal.Lines);
        Assert.Equal(0, trigger.targetsInZone);
    }

    /// <summary>
    /// The exit reaction depends on ignoreDisable alone: it runs on disabling even if no target was
    /// inside. The count falls to 0 in all four cases.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, false)]
    public void DisablingRunsTheExitReactionUnlessIgnored(bool ignoreDisable, bool targetInside, bool exitRuns)
    {
        var f = new TriggerFixture();
        var a = f.Body("A", targetInside ? TriggerFixture.Inside : TriggerFixture.Outside);
        var trigger = f.Trigger(a);
        trigger.ignoreDisable = ignoreDisable;
        f.Load();
        f.Run.Step();
        Assert.Equal(targetInside ? 1 : 0, trigger.targetsInZone);
        // The "enter" written by a target that starts inside is dropped, leaving what disabling
        // itself writes.
        f.Journal.Lines.Clear();

        trigger.Enabled = false;
        Assert.Equal(exitRuns, f.Journal.Lines.Contains("exit"));
        Assert.Equal(0, trigger.targetsInZone);
    }

    [Fact]
    public void ReEnablingWithATargetInsideEntersAgain()
    {
        var f = new TriggerFixture();
        var a = f.Body("A", TriggerFixture.Inside);
        var trigger = f.Trigger(a);
        f.Load();
        f.Run.Step();
        Assert.Equal(new[] { "enter" }, f.Journal.Lines);

        // Disabling clears the count and writes "exit", so the target that never moved is counted
        // afresh on the next frame, giving 1 and not 2.
        trigger.Enabled = false;
        trigger.Enabled = true;
        f.Run.Step();
        Assert.Equal(new[] { "enter", "exit", "enter" }, f.Journal.Lines);
        Assert.Equal(1, trigger.targetsInZone);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void RandomOnExitSwitchesOnExactlyOneTarget(int seed)
    {
        var f = new TriggerFixture();
        var a = f.Body("A", TriggerFixture.Inside);
        var trigger = f.Trigger(a);
        var doors = new SceneObject[3];
        // This list replaces the fixture's journal entry, so leaving the zone acts on the doors
        // alone.
        trigger.OnExit = new EventList();
        for (int i = 0; i < doors.Length; i++)
        {
            doors[i] = new SceneObject("Door" + i);
            // The doors start switched off, so if the entries ran as written none would be on at
            // the end and the count below would be 0.
            doors[i].SetActive(false);
            f.Roots.Add(doors[i]);
            // The entries would switch their objects off: only their targets count.
            trigger.OnExit.AddSetActive(doors[i], false);
        }
        trigger.randomOnExit = true;
        f.Load();
        // Reseeding after Load ties the pick to the seed, whatever was drawn while loading.
        f.Run.Runtime.Random.Reseed(seed);

        f.Move(a, TriggerFixture.Outside);
        Assert.Equal(1, doors.Count(d => d.ActiveSelf));
        var opened = doors.Single(d => d.ActiveSelf);
        Assert.True(f.Run.Log.Contains(opened.Name + " SetActive"));
    }

    [Fact]
    public void RandomOnExitEnablesAColliderTargetAndIgnoresEmptyLists()
    {
        var f = new TriggerFixture();
        var trigger = f.Trigger();
        var wall = f.Body("Wall", TriggerFixture.Outside);
        var box = wall.GetComponent<Collider>()!;
        box.Enabled = false;
        trigger.OnExit = new EventList().AddSetEnabled(box, false);
        f.Load();

        // Called directly, so no body has to leave the zone. The single entry makes the pick
        // certain, and its collider is switched on although the entry's argument is false.
        trigger.RandomOnExit();
        Assert.True(box.Enabled);

        // An empty list and a null one have nothing to pick from; the test passes if neither call
        // throws.
        trigger.OnExit = new EventList();
        trigger.RandomOnExit();
        trigger.OnExit = null;
        trigger.RandomOnExit();
    }

    [Fact]
    public void OperationsReachTheTargetsCountersAndCharacters()
    {
        var f = new TriggerFixture();
        var a = f.Body("A", TriggerFixture.Outside);
        var npc = a.AddComponent<NPCController>();
        var first = a.AddComponent<Counter>();
        var second = a.AddComponent<Counter>();
        first.count = 2;
        second.count = 1;
        second.Actions.AddCall(f.Journal, nameof(Journal.Note), "counted");
        var plain = f.Body("Plain", TriggerFixture.Outside);
        var trigger = f.Trigger(a, plain);
        var camera = new SceneObject("Main Camera");
        var effects = camera.AddComponent<PostProcessingAnimation>();
        f.Roots.Add(camera);
        var spot = new SceneObject("Spot");
        spot.Transform.LocalPosition = new Vector3(3f, 4f, 5f);
        f.Roots.Add(spot);
        f.Load();

        // Each Counter on a target takes the -1: 2 becomes 1 and 1 becomes 0. Reaching 0 runs that
        // counter's Actions, so "counted" is written once. Plain has no Counter and is passed
        // over.
        trigger.AddTargetCounter(-1);
        Assert.Equal((1, 0), (first.count, second.count));
        Assert.Equal(new[] { "counted" }, f.Journal.Lines);

        // The dash moves A, which has an NPCController, from z 0 to 2.5, and leaves Plain, which
        // has none, where it is.
        trigger.DashZAxeAllTargets(2.5f);
        Assert.Equal(2.5f, a.Transform.Position.Z);
        Assert.Equal(0f, plain.Transform.Position.Z);

        // AddGrain adds to the value already there, so two calls of 0.1 give 0.2.
        trigger.AddGrain(0.1f);
        trigger.AddGrain(0.1f);
        Assert.Equal(0.2f, effects.grain, 5);

        // The box's centre takes the world position as it is, though the zone stands elsewhere.
        trigger.Transform.Position = new Vector3(10f, 0f, 0f);
        trigger.SetColliderPosition(spot.Transform);
        Assert.Equal(new Vector3(3f, 4f, 5f), trigger.GetComponent<Collider>()!.Center);
    }
}

public class SimpleTriggerRuleTests
{
    /// <summary>
    /// The rule warns where randomOnExit is set and an exit entry cannot be switched on, or there
    /// are no entries. Empty has no OnExit; in Calls entry 0 is a SetActive and passes, while entry
    /// 1, counted from zero, is AddGrain. Plain does not ask for a random exit and gets no warning.
    /// </summary>
    [Fact]
    public void TheContentCheckWarnsAboutRandomExitsThatCannotSwitchAnything()
    {
        var loader = new GutRush.Engine.Content.ContentLoader(Path.GetTempPath(),
            new GutRush.Engine.Content.ComponentRegistry(typeof(SimpleTrigger).Assembly, typeof(Collider).Assembly));
        var scene = loader.LoadSceneText("scenes/t.scene.json", """
            { "objects": [
                { "name": "Door" },
                { "name": "Empty", "components": [ { "type": "SimpleTrigger", "fields": { "randomOnExit": true } } ] },
                { "name": "Calls", "components": [ { "type": "SimpleTrigger", "fields": { "randomOnExit": true,
                    "OnExit": [ { "target": "Door", "op": "SetActive", "arg": false },
                                { "target": {"ref": "Calls", "component": "SimpleTrigger"}, "op": "AddGrain", "arg": 0.1 } ] } } ] },
                { "name": "Plain", "components": [ { "type": "SimpleTrigger" } ] },
            ] }
            """);
        // Checked first, with the loader's errors as the message, so that bad scene text is not
        // mistaken for a failure of the rule.
        Assert.True(scene.Ok, string.Join("\n", scene.Errors));
        var report = new GutRush.Engine.Content.ContentReport();
        new SimpleTriggerRule().Check(scene, report);
        Assert.Equal(2, report.Warnings.Count);
        Assert.Contains("'Empty'", report.Warnings[0].Message);
        Assert.Contains("entry 1 (AddGrain)", report.Warnings[1].Message);
        Assert.False(report.HasErrors);
    }
}
