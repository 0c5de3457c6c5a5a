/*
 * Checks event lists: ordered entries that call an operation on a component or switch an object or
 * component on or off. An entry is added by name, then bound, which checks the operation and
 * converts its argument, and then run by Invoke, which binds first if that has not happened. The
 * tests build lists in code or load them from scene text, and read the effects from the Door,
 * Marker, Tally and Switchboard components. Cloning and destroyed targets are covered as well.
 */
using GutRush.Engine.Audio;
using GutRush.Engine.Content;
using GutRush.Engine.Events;
using GutRush.Engine.Headless;
using GutRush.Engine.Rendering;

namespace GutRush.Engine.Tests.Content;

public class EventListTests
{
    /// <summary>
    /// The object is named Door, which is why the log below shows Aim(Door), Follow(Door) and
    /// Mark(Door) for the transform, the object and the marker alike.
    /// </summary>
    private static (SceneObject Obj, Door Door, Marker Marker) Target()
    {
        var o = new SceneObject("Door");
        return (o, o.AddComponent<Door>(), o.AddComponent<Marker>());
    }

    [Fact]
    public void EntriesRunInOrderWithTheirConstantOfEveryKind()
    {
        var (o, door, marker) = Target();
        var list = new EventList()
            .AddCall(door, "Open")
            .AddCall(door, "SetCount", 3)
            .AddCall(door, "SetSpeed", 1.5f)
            .AddCall(door, "SetSpeed", 2)            // an int constant where a float is taken
            .AddCall(door, "Say", "Занято!")
            .AddCall(door, "Lock", true)
            .AddCall(door, "Aim", o.Transform)
            .AddCall(door, "Follow", o)
            .AddCall(door, "Mark", marker)
            .AddCall(door, "Paint", new Sprite("sprites/x.svg", 10, 10))
            .AddCall(door, "Play", new AudioClip("boom", 1f))
            .AddCall(door, "Feel", Mood.Panic)
            .AddCall(door, "IsOpen")                // results are dropped
            .AddCall(door, "Knock", 2)
            .AddCall(door, "Action");               // a default argument fills in

        Assert.True(list.Bind(), "bind");
        // Binding only checks and prepares; nothing may run before Invoke.
        Assert.Empty(door.Calls);
        list.Invoke();

        Assert.Equal(new[]
        {
            "Open", "SetCount(3)", "SetSpeed(1.5)", "SetSpeed(2)", "Say(Занято!)", "Lock(True)", "Aim(Door)", "Follow(Door)",
            "Mark(Door)", "Paint(x)", "Play(boom)", "Feel(Panic)", "IsOpen", "Knock(2)", "Action(0)",
        }, door.Calls);
        // Entry 3 was given the int 2. Binding turns it into the float the operation takes, so the
        // argument type is the parameter's and not that of the constant first passed in.
        Assert.Equal(typeof(float), list[3].ArgumentType);
        Assert.Equal(2f, list[3].Argument);
    }

    [Fact]
    public void SwitchingAndEnablingAreKindsOfTheirOwnReadableWithoutRunning()
    {
        var (o, door, _) = Target();
        var board = o.AddComponent<Switchboard>();
        var list = new EventList()
            .AddSetActive(o, false)
            .AddSetEnabled(door, false)
            .AddCall(door, "Open")
            .AddCall(board, "SetEnabled", true);    // the component's own operation of that name

        // The fourth entry bears the name SetEnabled but stays a Call, because Switchboard has an
        // operation of that name. The kind therefore cannot be told from the name alone.
        Assert.Equal(new[] { EventKind.SetActive, EventKind.SetEnabled, EventKind.Call, EventKind.Call }, list.Entries.Select(e => e.Kind));
        Assert.Same(o, list[0].TargetObject);
        Assert.Same(door, list[1].TargetComponent);
        // For a component target, TargetObject is the object that owns it.
        Assert.Same(o, list[1].TargetObject);
        Assert.False(list[1].SwitchValue);
        Assert.True(o.ActiveSelf);

        list.Invoke();

        Assert.False(o.ActiveSelf);
        Assert.False(door.Enabled);
        Assert.True(board.Enabled);
        // The first entry has already switched the object off by now, yet the last one still ran:
        // an inactive target does not stop a list.
        Assert.True(board.lastSet);
    }

    [Fact]
    public void TheKindsComeThroughFromTheFile()
    {
        var scene = Fixtures.Loader(Fixtures.Good).LoadScene("Level");
        var list = scene.Roots[3].GetComponent<Marker>()!.onHit!;

        Assert.Equal(new[] { EventKind.Call, EventKind.SetEnabled, EventKind.SetActive, EventKind.Call }, list.Entries.Select(e => e.Kind));
        // References in the file resolve to the live objects of this same load. The root indices
        // follow the order of objects in the fixture, so reordering it breaks this test.
        Assert.Same(scene.Roots[1].GetComponent<Marker>(), list[1].Target);
        Assert.Same(scene.Roots[2].Transform.Find("Right")!.SceneObject, list[2].Target);
        Assert.Same(scene.Roots[1], list[3].Argument);
    }

    /// <summary>
    /// An empty error text means that binding must succeed. The Aim case passes null on purpose: a
    /// null that was given is a valid argument for a reference, while a missing argument is an
    /// error.
    /// </summary>
    [Theory]
    [InlineData("Opne", false, null, "Door has no operation 'Opne' that an event list can call; did you mean 'Open'?")]
    [InlineData("SetCount", true, "three", "Door.SetCount takes int, not string")]
    [InlineData("SetCount", false, null, "Door.SetCount needs an argument (int)")]
    [InlineData("Open", true, 1, "Door.Open takes no argument, but the entry gives int")]
    [InlineData("Twice", true, 1, "Door.Twice cannot be called from an event list")]
    [InlineData("Move", false, null, "Door.Move cannot be called from an event list")]
    [InlineData("Aim", true, null, "")]
    public void BindingChecksTheOperationAndItsArgument(string op, bool hasArgument, object? argument, string error)
    {
        var (_, door, _) = Target();
        // The constructor is chosen by the flag and not by a null check, since null can itself be
        // the argument.
        var list = new EventList().Add(hasArgument ? new EventEntry(door, op, argument) : new EventEntry(door, op));
        var errors = new List<string>();

        bool ok = list.Bind(errors);

        Assert.Equal(error.Length == 0, ok);
        if (!ok) Assert.Contains(error, Assert.Single(errors));
    }

    /// <summary>
    /// Both a missing argument and the number 1 are refused; 1 is not taken as true.
    /// </summary>
    [Theory]
    [InlineData(false, null)]
    [InlineData(true, 1)]
    public void SwitchEntriesTakeABool(bool hasArgument, object? argument)
    {
        var o = new SceneObject("O");
        var entry = hasArgument ? new EventEntry(o, "SetActive", argument) : new EventEntry(o, "SetActive");

        Assert.False(entry.TryBind(out var error));
        Assert.StartsWith("SetActive takes a bool", error);
    }

    [Fact]
    public void AnUnboundListBindsOnItsFirstRunAndFailsLoudly()
    {
        var (_, door, _) = Target();

        new EventList().AddCall(door, "Open").Invoke();
        Assert.Equal(1, door.opened);
        // An entry that cannot be bound throws when the list is run, where Bind would only return
        // false.
        Assert.Throws<InvalidOperationException>(() => new EventList().AddCall(door, "Nope").Invoke());
    }

    [Fact]
    public void RunningAListAllocatesNothing()
    {
        var o = new SceneObject("T");
        var tally = o.AddComponent<Tally>();
        // The switches come in off-then-on pairs, so each pass ends in the state it began with and
        // the next does the same work.
        var list = new EventList()
            .AddCall(tally, "Bump").AddCall(tally, "Add", 2).AddCall(tally, "Weigh", 0.5f).AddCall(tally, "Any")
            .AddSetEnabled(tally, false).AddSetEnabled(tally, true).AddSetActive(o, false).AddSetActive(o, true);
        Assert.True(list.Bind());
        // One run before measuring keeps first-time costs, such as JIT compilation, out of the
        // count.
        list.Invoke();

        // The counter covers the current thread only, so tests running in parallel on other
        // threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) list.Invoke();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Bump adds 1 and Add adds 2, so a pass adds 3; with the run before measuring there are
        // 1001 passes, which makes 3003.
        Assert.Equal(3003, tally.total);
    }

    [Fact]
    public void EntriesOnDestroyedTargetsAreSkipped()
    {
        var runner = new HeadlessRunner();
        // Filled in by the scene factory, which runs inside the Scene call, so both are set by the
        // time their components are fetched.
        SceneObject a = null!, b = null!;
        runner.Scene("S", () =>
        {
            a = new SceneObject("A");
            b = new SceneObject("B");
            a.AddComponent<Tally>();
            b.AddComponent<Tally>();
            return new[] { a, b };
        });
        var (ta, tb) = (a.GetComponent<Tally>()!, b.GetComponent<Tally>()!);
        var list = new EventList().AddCall(ta, "Bump").AddCall(tb, "Bump").AddSetActive(a, false);
        runner.Runtime.Destroy(a);
        // The step lets the destruction take effect. The component references were fetched
        // beforehand, as the list must hold targets that die after it was built.
        runner.Step();

        list.Invoke();

        Assert.Equal(0, ta.total);
        Assert.Equal(1, tb.total);
        // The switch entry on the destroyed object was skipped too; had it run, ActiveSelf would
        // be false.
        Assert.True(a.ActiveSelf);
    }

    [Fact]
    public void ACloneMovesTargetsAndObjectArgumentsInsideTheTreeAndKeepsOutsideOnes()
    {
        var outside = new SceneObject("Outside");
        var outsideDoor = outside.AddComponent<Door>();
        var root = new SceneObject("Root");
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform);
        var childDoor = child.AddComponent<Door>();
        var marker = root.AddComponent<Marker>();
        // Three mixes of inside and outside: target and argument both in the tree, an outside
        // target with an inside argument, and a switch on an inside object.
        marker.onHit = new EventList()
            .AddCall(childDoor, "Aim", child.Transform)
            .AddCall(outsideDoor, "Follow", child)
            .AddSetActive(child, false);
        Assert.True(marker.onHit.Bind());

        var copy = Cloner.Clone(root);
        var copyChild = copy.Transform.GetChild(0).SceneObject;
        var copied = copy.GetComponent<Marker>()!.onHit!;
        copied.Invoke();

        Assert.NotSame(marker.onHit, copied);
        Assert.Same(copyChild.GetComponent<Door>(), copied[0].Target);
        Assert.Same(copyChild.Transform, copied[0].Argument);
        // Target and argument are mapped separately: the outside door is kept, while the child it
        // is given becomes the copied child.
        Assert.Same(outsideDoor, copied[1].Target);
        Assert.Same(copyChild, copied[1].Argument);
        Assert.True(copied[2].IsBound);
        Assert.False(copyChild.ActiveSelf);
        // Running the copy must leave the original tree alone: its child is still active and its
        // door has logged no call.
        Assert.True(child.ActiveSelf);
        Assert.Equal(new[] { "Aim(Child)" }, copyChild.GetComponent<Door>()!.Calls);
        Assert.Empty(childDoor.Calls);
    }

    /// <summary>
    /// Each case is the inside of one entry's JSON object, and an empty error means that the scene
    /// must load. A plain id is enough where an operation takes a component, as in the Mark case.
    /// </summary>
    [Theory]
    [InlineData("\"target\": \"a\", \"op\": \"SetActive\", \"arg\": 1", "SetActive takes true or false, not a number")]
    [InlineData("\"target\": {\"ref\": \"a\", \"component\": \"Door\"}, \"op\": \"Feel\", \"arg\": \"Sad\"", "'Sad' is not a Mood")]
    [InlineData("\"target\": {\"ref\": \"a\", \"component\": \"Door\"}, \"op\": \"Paint\", \"arg\": \"sprites/none.svg\"", "sprite 'sprites/none.svg' does not exist")]
    [InlineData("\"target\": {\"ref\": \"a\", \"component\": \"Door\"}, \"op\": \"Mark\", \"arg\": \"a\"", "")]
    [InlineData("\"target\": {\"ref\": \"a\", \"component\": \"Door\"}, \"op\": \"Aim\", \"arg\": {\"ref\": \"a\"}", "")]
    [InlineData("\"target\": {\"ref\": \"a\", \"component\": \"Door\"}, \"op\": \"Knock\", \"arg\": 2.5", "expected a whole number, not 2.5")]
    [InlineData("\"target\": {\"ref\": \"a\", \"component\": \"Door\"}, \"op\": \"Open\", \"delay\": 1", "unknown member 'delay' of an event entry")]
    [InlineData("\"op\": \"Open\"", "the event entry has no 'target'")]
    [InlineData("\"target\": \"a\", \"op\": \"SetEnabled\", \"arg\": true", "SceneObject has no operation 'SetEnabled'")]
    public void EntriesInTheFileAreCheckedAgainstTheOperation(string entry, string error)
    {
        // With two dollar signs, single braces are plain JSON and only the double-braced entry is
        // filled in.
        var text = $$"""
            { "objects": [ { "name": "A", "id": "a", "components": [ { "type": "Door" }, { "type": "Marker" },
              { "type": "Marker", "fields": { "onHit": [ { {{entry}} } ] } } ] } ] }
            """;

        var scene = Fixtures.Loader(Fixtures.Good).LoadSceneText("scenes/e.scene.json", text);

        // The joined errors serve as the failure message, so a case that should load shows what
        // the loader objected to.
        if (error.Length == 0) Assert.True(scene.Ok, string.Join("\n", scene.Errors));
        else Assert.Contains(error, Assert.Single(scene.Errors).Message);
    }
}
