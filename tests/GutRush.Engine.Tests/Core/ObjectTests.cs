/*
 * Exercises the object model: cloning trees, refreshing copies made earlier, transforms and
 * parents, searches, and scene loads. Trees are built by hand from SceneObject and the small
 * components declared here, and tests that need a runtime pass them to a HeadlessRunner. Holder
 * and Keeper hold one field for each kind of value the cloner must treat in its own way, so the
 * clone tests read as a list of its rules.
 */
using System.Numerics;
using GutRush.Engine.Headless;

namespace GutRush.Engine.Tests.Core;

public class ObjectTests
{
    /// <summary>
    /// Neither a component nor a scene object, so a clone has to copy the instance and also remap
    /// the reference inside it.
    /// </summary>
    [Serializable]
    public sealed class Slot
    {
        public SceneObject? Target;
        public int Weight;
    }

    private sealed class Holder : Component
    {
        public SceneObject? Inner;
        public Transform? InnerTransform;
        public Holder? Self;
        public SceneObject? Outside;
        public List<SceneObject> Many = new();
        public Slot[] Slots = Array.Empty<Slot>();
        public int Number;
        /// <summary>
        /// Private, yet carried into clones thanks to the attribute; the property lets the test
        /// reach it.
        /// </summary>
        [LevelField] private string secret = "";
        /// <summary>
        /// Marked as state of the running game: a source holding 9 gives a clone holding 0.
        /// </summary>
        [RuntimeState] public int Scratch;
        public string Secret { get => secret; set => secret = value; }
    }

    /// <summary>
    /// A reference to something inside the cloned tree must point to its counterpart in the clone,
    /// and one to something outside must stay as it is. This holds for plain fields, for list items
    /// and for fields of nested classes.
    /// </summary>
    [Fact]
    public void CloneRemapsReferencesInsideTheTreeAndKeepsOutsideOnes()
    {
        var outside = new SceneObject("Outside");
        var root = new SceneObject("Root") { Tag = "enemy" };
        var inner = new SceneObject("Inner");
        inner.Transform.SetParent(root.Transform);
        inner.Transform.LocalPosition = new Vector3(1, 2, 3);
        inner.SetActive(false);
        var h = root.AddComponent<Holder>();
        h.Inner = inner; h.InnerTransform = inner.Transform; h.Self = h; h.Outside = outside;
        h.Many.Add(inner); h.Many.Add(outside);
        h.Slots = new[] { new Slot { Target = inner, Weight = 7 } };
        h.Number = 5; h.Secret = "s"; h.Scratch = 9;
        h.Enabled = false;

        var run = new HeadlessRunner().Scene("S", () => new[] { outside, root });
        var clone = run.Runtime.Instantiate(root, new Vector3(10, 0, 0), null);
        var ch = clone.GetComponent<Holder>()!;
        var cInner = clone.Transform.Find("Inner")!.SceneObject;

        // The suffix goes to the root alone; children keep their names, so lookups by path still
        // work in a clone.
        Assert.Equal("Root(Clone)", clone.Name);
        Assert.Equal("Inner", cInner.Name);
        Assert.Equal("enemy", clone.Tag);
        Assert.False(cInner.ActiveSelf);
        Assert.False(ch.Enabled);
        // The clone's root stands at (10, 0, 0) and the child keeps its local (1, 2, 3), which
        // makes (11, 2, 3) in the world.
        Assert.Equal(new Vector3(11, 2, 3), cInner.Transform.Position);
        Assert.Same(cInner, ch.Inner);
        Assert.Same(cInner.Transform, ch.InnerTransform);
        Assert.Same(ch, ch.Self);
        Assert.Same(outside, ch.Outside);
        Assert.Equal(new[] { cInner, outside }, ch.Many);
        // Lists and nested instances are the clone's own; sharing them would let a change in one
        // object show in the other.
        Assert.NotSame(h.Many, ch.Many);
        Assert.NotSame(h.Slots[0], ch.Slots[0]);
        Assert.Same(cInner, ch.Slots[0].Target);
        Assert.Equal(7, ch.Slots[0].Weight);
        Assert.Equal(5, ch.Number);
        Assert.Equal("s", ch.Secret);
        Assert.Equal(0, ch.Scratch);
    }

    private sealed class Keeper : Component
    {
        public SceneObject? Inner;
        public SceneObject?[] Parts = Array.Empty<SceneObject?>();
        public float[] Weights = Array.Empty<float>();
        public Events.EventList OnUse = new();
        public Vector3 Spot;
        public int Number;
    }

    /// <summary>
    /// CopyInto brings an existing copy up to date with its source, reusing the copy's arrays and
    /// event list so that nothing is allocated.
    /// </summary>
    [Fact]
    public void ACopyMadeAheadIsBroughtToWhatACloneWouldBeNowWithoutGarbage()
    {
        var outside = new SceneObject("Outside");
        var root = new SceneObject("Root");
        var inner = new SceneObject("Inner");
        inner.Transform.SetParent(root.Transform);
        inner.SetActive(false);
        var k = root.AddComponent<Keeper>();
        k.Inner = inner;
        k.Parts = new SceneObject?[] { inner, root };
        k.Weights = new[] { 1f, 2f };
        k.OnUse.AddSetActive(inner, true);
        // Two copies are made: the first refresh may allocate for one-time set-up, so it is spent
        // on "warm" and the measured one runs on "ahead".
        var warm = Cloner.Clone(root);
        var ahead = Cloner.Clone(root);
        var kept = (ahead.GetComponent<Keeper>()!.Parts, ahead.GetComponent<Keeper>()!.OnUse);
        // What play changes after the copy was made.
        k.Number = 8;
        k.Spot = new Vector3(1, 2, 3);
        // The slot held the root, which a copy remaps to its own root; now it must hold the
        // outside object unchanged.
        k.Parts[1] = outside;
        k.Weights[1] = 5f;
        k.Enabled = false;
        inner.SetActive(true);
        inner.Transform.LocalPosition = new Vector3(0, 4, 0);
        var ctx = new CloneContext(16);
        Assert.True(Cloner.CopyInto(root, warm, ctx));

        // Nothing but the CopyInto call may stand between the two readings, as an assert there
        // would add its own allocations. The counter covers this thread alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool copied = Cloner.CopyInto(root, ahead, ctx);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(copied);
        Assert.Equal(0, bytes);
        var c = ahead.GetComponent<Keeper>()!;
        var cInner = ahead.Transform.Find("Inner")!.SceneObject;
        Assert.Equal(("Root(Clone)", 8, new Vector3(1, 2, 3), false), (ahead.Name, c.Number, c.Spot, c.Enabled));
        Assert.Equal((true, new Vector3(0, 4, 0)), (cInner.ActiveSelf, cInner.Transform.LocalPosition));
        Assert.Same(cInner, c.Inner);
        Assert.Equal(new[] { cInner, outside }, c.Parts);
        Assert.Equal(new[] { 1f, 5f }, c.Weights);
        Assert.NotSame(k.Weights, c.Weights);
        Assert.Same(cInner, c.OnUse[0].Target);
        // The copy's own array and event list, still the same as a clone's.
        Assert.Same(kept.Parts, c.Parts);
        Assert.Same(kept.OnUse, c.OnUse);

        // Built differently since: the copy is left as it was.
        k.Number = 9;
        // An extra component makes source and copy differ in structure. CopyInto must notice
        // before it writes anything: Number stays 8 although the source already says 9.
        root.AddComponent<Holder>();
        Assert.False(Cloner.CopyInto(root, ahead, ctx));
        Assert.Equal(8, c.Number);
    }

    /// <summary>
    /// Parent A stands at (5, 0, 0), doubles the scale and turns by 90 degrees. To stay at world
    /// (1, 1, 0), B gets the local position (0.5, 2, 0): doubled (1, 4), turned (-4, 1), moved by 5
    /// (1, 1).
    /// </summary>
    [Fact]
    public void TransformsKeepWorldValuesWhenReparentedIfAsked()
    {
        var a = new SceneObject("A");
        a.Transform.LocalPosition = new Vector3(5, 0, 0);
        a.Transform.LocalScale = new Vector3(2, 2, 1);
        a.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var b = new SceneObject("B");
        b.Transform.LocalPosition = new Vector3(1, 1, 0);

        b.Transform.SetParent(a.Transform, keepWorld: true);
        AssertNear(new Vector3(1, 1, 0), b.Transform.Position);
        AssertNear(new Vector3(0.5f, 0.5f, 1), b.Transform.LocalScale);
        AssertNear(Vector3.One, b.Transform.LossyScale);
        Assert.Equal(0f, b.Transform.EulerAngles.Z, 3);

        // Detaching with the world values kept brings B's local values back to (1, 1, 0), scale 1
        // and no turn, which the next line then puts under A unchanged.
        b.Transform.SetParent(null, keepWorld: true);
        b.Transform.SetParent(a.Transform, keepWorld: false);
        // Local (1,1) scaled by 2 and turned a quarter: (-2, 2) from the parent.
        AssertNear(new Vector3(3, 2, 0), b.Transform.Position);
        Assert.Equal(90f, b.Transform.EulerAngles.Z, 3);
        Assert.Same(b.Transform, a.Transform.Find("B"));
        // A is B's parent, so this would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    /// <summary>
    /// Find follows a path of names split at slashes, taking spaces and brackets literally, while
    /// FindDeep looks for a name at any depth.
    /// </summary>
    [Fact]
    public void ChildrenByPathAndComponentsUpAndDownIncludingInactive()
    {
        var root = new SceneObject("Тело");
        var hand = new SceneObject("Рука");
        var bottle = new SceneObject("Бутылка (1)");
        hand.Transform.SetParent(root.Transform);
        bottle.Transform.SetParent(hand.Transform);
        bottle.AddComponent<Holder>();
        hand.SetActive(false);

        Assert.Same(bottle.Transform, root.Transform.Find("Рука/Бутылка (1)"));
        Assert.Null(root.Transform.Find("Рука/Нет"));
        Assert.Same(bottle.Transform, root.Transform.FindDeep("Бутылка (1)"));
        // The bottle itself was not switched off, but its parent was, and that is enough to hide
        // its component.
        Assert.Null(root.GetComponentInChildren<Holder>());
        Assert.NotNull(root.GetComponentInChildren<Holder>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<Holder>(includeInactive: true));
        var added = root.AddComponent<Holder>();
        Assert.Same(added, hand.GetComponentInParent<Holder>(includeInactive: true));
        // The search upwards begins at the object itself, so the bottle's own Holder wins over the
        // root's.
        Assert.NotSame(added, bottle.GetComponentInParent<Holder>(includeInactive: true));
    }

    /// <summary>
    /// "Hidden" has the tag and a Holder, so it would show up in a search that forgot to skip
    /// inactive objects. The list of roots does include it, and leaves out B, which is a child of
    /// A.
    /// </summary>
    [Fact]
    public void FindingSkipsInactiveObjectsAndListsRootsOfTheActiveScene()
    {
        var a = new SceneObject("A") { Tag = "enemy" };
        var b = new SceneObject("B") { Tag = "enemy" };
        var hidden = new SceneObject("Hidden") { Tag = "enemy" };
        hidden.SetActive(false);
        hidden.AddComponent<Holder>();
        b.Transform.SetParent(a.Transform);
        var run = new HeadlessRunner().Scene("S", () => new[] { a, hidden });

        Assert.Same(b, run.Runtime.Find("B"));
        Assert.Null(run.Runtime.Find("Hidden"));
        Assert.Equal(new[] { a, b }, run.Runtime.FindAllWithTag("enemy"));
        Assert.Null(run.Runtime.FindComponent<Holder>());
        Assert.NotNull(run.Runtime.FindComponent<Holder>(includeInactive: true));
        var roots = new List<SceneObject>();
        run.Runtime.GetRootObjects(roots);
        Assert.Equal(new[] { a, hidden }, roots);
    }

    /// <summary>
    /// Load queues the change until the next step, whereas LoadNow acts at once. Scenes get their
    /// index in the order they are defined, so "Two" is 1.
    /// </summary>
    [Fact]
    public void SceneLoadsHappenNextFrameAndKeepSurvivors()
    {
        var run = new HeadlessRunner();
        var keeper = new SceneObject("Keeper");
        run.Runtime.Scenes.Define("One", () => new[] { keeper, new SceneObject("Local1") });
        run.Runtime.Scenes.Define("Two", () => new[] { new SceneObject("Local2") });
        run.Runtime.Scenes.LoadNow("One");
        // Has to be called before the next load, which destroys the scene's other objects, as
        // Local1 shows.
        run.Runtime.KeepAcrossLoads(keeper);
        var local1 = run.Runtime.Find("Local1")!;

        run.Runtime.Scenes.Load("Two");
        Assert.Equal("One", run.Runtime.Scenes.ActiveName);
        run.Step();
        Assert.Equal("Two", run.Runtime.Scenes.ActiveName);
        Assert.Equal(1, run.Runtime.Scenes.ActiveIndex);
        Assert.True(SceneObject.Exists(keeper));
        Assert.False(SceneObject.Exists(local1));
        Assert.NotNull(run.Runtime.Find("Local2"));

        run.ExpectError("Scene 'Nowhere' is not in the build list").ExpectError("no scene with build index 7");
        // An unknown name or index is logged as an error and the active scene stays.
        run.Runtime.Scenes.Load("Nowhere");
        run.Runtime.Scenes.Load(7);
        run.Step();
        Assert.Equal("Two", run.Runtime.Scenes.ActiveName);
        Assert.True(run.Log.Contains("Scene 'Nowhere' is not in the build list"));
        Assert.True(run.Log.Contains("no scene with build index 7"));

        run.Runtime.Scenes.Load(0);
        run.Step();
        Assert.Equal("One", run.Runtime.Scenes.ActiveName);
    }

    /// <summary>
    /// The build list supplies the alias and Define the objects; the two are joined by the name
    /// "Level1".
    /// </summary>
    [Fact]
    public void AliasesLoadTheirScene()
    {
        var run = new HeadlessRunner();
        run.Runtime.Scenes.SetBuildList(new[] { new SceneEntry("Level1", new[] { "1" }) });
        run.Runtime.Scenes.Define("Level1", () => new[] { new SceneObject("X") });
        Assert.True(run.Runtime.Scenes.LoadNow("1"));
        Assert.Equal("Level1", run.Runtime.Scenes.ActiveName);
    }

    /// <summary>
    /// Turning and scaling in floats leaves small rounding errors, so points count as equal when
    /// less than 0.0001 apart.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
