/*
 * Sends operation names to components and checks which method answers. Each helper named By...
 * builds a fresh World, fires one name by its own route, steps the headless runner and joins the
 * door's Calls into one string, so the theories compare routes by comparing text. The later tests
 * skip the routes and ask OperationTable directly for delegates, number setters and members. Two
 * reaches matter throughout: Reach.All finds private members, Reach.Public does not.
 */
using GutRush.Engine.Animation;
using GutRush.Engine.Events;
using GutRush.Engine.Headless;
using GutRush.Engine.Publisher;

namespace GutRush.Engine.Tests.Core;

/// <summary>Every way a name reaches a component (delayed calls, clip events, event lists, publisher messages) takes the same overload.</summary>
public class OperationTableTests
{
    public enum Side { Left, Right }

    /// <summary>
    /// Each method appends its own text to Calls, so the log tells which overload ran and with what
    /// converted argument.
    /// </summary>
    private class Door : Component
    {
        public readonly List<string> Calls = new();
        public float angle = 0f;   // set by clips only

        public virtual void Open() => Calls.Add("base open");
        public void Show(object o) => Calls.Add("show object");
        public void Show(string s) => Calls.Add("show string " + s);
        public void Push(float f) => Calls.Add("push " + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
        public void Face(Transform t) => Calls.Add("face " + t.Name);
        public void Wait(float seconds = 2f) => Calls.Add("wait " + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        public void Place(Side side = Side.Right) => Calls.Add("place " + side);
        private void Secret() => Calls.Add("secret");
    }

    /// <summary>
    /// Secret is private to Door, and .NET reflection on a derived type does not list its base's
    /// private methods. Finding Secret through RedDoor therefore needs a search of the base types
    /// too.
    /// </summary>
    private sealed class RedDoor : Door
    {
        private float hinge = 0f;   // set by clips only

        public float Hinge => hinge;
        public override void Open() => Calls.Add("red open");
    }

    private class Dial : Component, INumberSetters
    {
        /// <summary>
        /// Held in one static field so that a test can check by reference that the table hands out
        /// this very delegate.
        /// </summary>
        public static readonly Action<Component, float> TurnSetter = static (c, v) => ((Dial)c).turn = v;
        public float turn, tilt = 0f;   // set by clips only

        /// <summary>
        /// Answers for turn only. The null for tilt sends the table on to its general way of
        /// finding a setter.
        /// </summary>
        static Action<Component, float>? INumberSetters.NumberSetter(string member) => member == nameof(turn) ? TurnSetter : null;
    }

    private sealed class BigDial : Dial
    {
    }

    private static (HeadlessRunner Run, RedDoor Door) World()
    {
        var o = new SceneObject("Door");
        var door = o.AddComponent<RedDoor>();
        o.AddComponent<AnimationPlayer>();
        // The scene function returns the object built above, so the door handed back is the one
        // the runner steps. A step of 1/16 s is exact in binary.
        var run = new HeadlessRunner(delta: 1f / 16f).Scene("S", () => [o, new SceneObject("Target")]);
        return (run, door);
    }

    private static string ByEventList(string op, object? arg, bool hasArg)
    {
        var (run, door) = World();
        // hasArg keeps a call without an argument apart from a call whose argument happens to be
        // null.
        var list = hasArg ? new EventList().AddCall(door, op, arg) : new EventList().AddCall(door, op);
        list.Invoke();
        run.Step();
        return string.Join(", ", door.Calls);
    }

    private static string ByClip(string op, object? arg)
    {
        var (run, door) = World();
        var player = door.GetComponent<AnimationPlayer>()!;
        var clip = new AnimationClip("c").AddEvent(0f, op, arg);
        // Two steps cover 2/16 = 0.125 s, well inside this length, so the event at 0 s is reached
        // and the clip does not come round to it again.
        clip.Length = 1f;
        player.Clip = clip;
        player.Play();
        run.Step(2);
        return string.Join(", ", door.Calls);
    }

    private static string ByDelayedCall(string op)
    {
        var (run, door) = World();
        door.CallLater(op, 0f);
        run.Step(2);
        return string.Join(", ", door.Calls);
    }

    /// <summary>
    /// Each row holds the operation, the argument and the log text expected from both routes.
    /// </summary>
    public static TheoryData<string, object?, string> WithArgument => new()
    {
        { "Show", "hi", "show string hi" },       // the exact type before a base type
        { "Push", 2, "push 2" },                  // a whole number widens to a float
        { "Face", new SceneObject("Target"), "face Target" },   // an object reaches a transform parameter
    };

    [Theory]
    [MemberData(nameof(WithArgument))]
    public void AnArgumentPicksTheSameOverloadFromAnEventListAndAClip(string op, object? arg, string expected)
    {
        Assert.Equal(expected, ByEventList(op, arg, hasArg: true));
        Assert.Equal(expected, ByClip(op, arg));
    }

    [Theory]
    [InlineData("Open", "red open")]   // an override counts once: the object's own runs
    [InlineData("Wait", "wait 2")]     // a parameter with a default is called without an argument
    [InlineData("Place", "place Right")]   // an enum default too
    public void WithoutAnArgumentEveryWayCallsTheSameMethod(string op, string expected)
    {
        Assert.Equal(expected, ByEventList(op, null, hasArg: false));
        // AddEvent has no counterpart to hasArg in this helper, so a null argument means none
        // here.
        Assert.Equal(expected, ByClip(op, null));
        Assert.Equal(expected, ByDelayedCall(op));
    }

    [Fact]
    public void NamesFromTheCodeReachPrivateMembersNamesFromOutsideOnlyPublicOnes()
    {
        // The code's own names: a delayed call and a clip event.
        Assert.Equal("secret", ByDelayedCall("Secret"));
        Assert.Equal("secret", ByClip("Secret", null));
        Assert.True(AnimationClip.CanAnimate(typeof(RedDoor), "hinge"));

        // Level data and the publisher's side.
        var (run, door) = World();
        // Binding fails with a message instead of throwing, and the message names the operation
        // asked for.
        Assert.False(new EventEntry(door, "Secret").TryBind(out var error));
        Assert.Contains("no operation 'Secret'", error);
        var messages = new PublisherMessageQueue();
        // The message finds its object by the name "Door". Delivery must pass over the private
        // method without throwing, and the empty log below covers this route and the refused entry
        // together.
        messages.Post("Door", "Secret", "");
        messages.Deliver(run.Runtime);
        Assert.Empty(door.Calls);
        // hinge is a private field, so the public reach gives null, while angle is public and is
        // found although the base type declares it.
        Assert.Null(OperationTable.For(typeof(RedDoor)).Member("hinge", Reach.Public));
        Assert.NotNull(OperationTable.For(typeof(RedDoor)).Member("angle", Reach.Public));
    }

    [Fact]
    public void CallsWithoutParametersOrWithAStringArePlainDelegatesThatStillDispatchOnTheObject()
    {
        var (_, door) = World();
        // The table is the base type's, but the object is a RedDoor. Open must still log "red
        // open", which a delegate bound to the base body would not do.
        var table = OperationTable.For(typeof(Door));
        var open = table.Action("Open", Reach.All)!;
        var show = table.StringCall("Show", Reach.All)!;
        // Open takes no parameter, yet a string call to it is allowed: the delegate accepts the
        // string and drops it.
        var openDroppingTheString = table.StringCall("Open", Reach.All)!;
        // The engine's own code, not calls compiled in the frame that first needs them.
        foreach (Delegate call in new Delegate[] { open, show, openDroppingTheString })
            Assert.Same(typeof(OperationTable).Assembly, call.Method.Module.Assembly);

        open(door);
        show(door, "hi");
        openDroppingTheString(door, "ignored");
        OperationTable.For(typeof(RedDoor)).Action("Secret", Reach.All)!(door);
        Assert.Equal(new[] { "red open", "show string hi", "red open", "secret" }, door.Calls);
    }

    [Theory]
    [InlineData(typeof(Dial))]
    [InlineData(typeof(BigDial))]   // a subclass keeps its base's setters
    public void ATypeThatGivesItsOwnSettersIsTakenAtItsWordAndTheRestFollowTheGeneralRule(Type type)
    {
        var table = OperationTable.For(type);
        // Holds for BigDial as well, since it inherits the interface implementation from Dial.
        Assert.Same(Dial.TurnSetter, table.NumberSetter("turn"));

        var dial = (Dial)new SceneObject("Dial").AddComponent(type);
        // turn has its own setter but tilt has none, so this one comes from the general rule and
        // must write the real field.
        table.NumberSetter("tilt")!(dial, 2f);
        Assert.Equal(2f, dial.tilt);
        Assert.Null(table.NumberSetter("spin"));
    }

    [Fact]
    public void ANameIsResolvedOnceAndWhatDoesNotFitIsNull()
    {
        var table = OperationTable.For(typeof(RedDoor));
        Assert.Same(table, OperationTable.For(typeof(RedDoor)));
        // The int argument needs widening to float, and even that adapted call is kept and handed
        // out again.
        Assert.Same(table.Call("Push", Reach.All, typeof(int)), table.Call("Push", Reach.All, typeof(int)));
        Assert.Same(table.NumberSetter("angle"), table.NumberSetter("angle"));
        // Narrowing is not a match, nor a number for a string, nor a method of object.
        Assert.Null(table.Pick("Push", Reach.All, typeof(double)));
        Assert.Null(table.Pick("Face", Reach.All, typeof(int)));
        // The method exists on every object, but only through System.Object, which the table
        // leaves out.
        Assert.Null(table.Action("GetHashCode", Reach.All));
        Assert.Null(table.NumberSetter("Hinge"));   // read-only
    }
}
