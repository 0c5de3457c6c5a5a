/*
 * Pins down the order in which the engine calls component steps, by having Recorder components
 * write each call into a shared journal that the tests compare with an exact list. The tests build
 * objects by hand, hand them to a HeadlessRunner scene, step frames and flip switches or destroy
 * things in between. The journal is often cleared after the set-up, so the later lists hold only
 * what the tested action caused. The last test uses no journal and checks through lookups when
 * destruction takes effect.
 */
using GutRush.Engine.Headless;

namespace GutRush.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>Not serializable, so clones share it by reference.</summary>
    private sealed class Journal : List<string> { }

    /// <summary>Writes every step it receives into a shared journal.</summary>
    private sealed class Recorder : Component
    {
        public Journal Journal = new();
        public string Label = "";
        public SceneObject? SpawnTemplate;
        public bool SpawnOnFirstUpdate;
        public SceneObject? Spawned;

        /// <summary>
        /// The label is read at the moment of the call, so renaming a recorder changes only its
        /// later entries.
        /// </summary>
        private void Note(string step) => Journal.Add($"{Label}.{step}");
        protected internal override void OnCreate() => Note("create");
        protected internal override void OnEnable() => Note("enable");
        protected internal override void OnStart() => Note("start");
        protected internal override void OnUpdate()
        {
            Note("update");
            // Spawned doubles as the guard that limits this to one clone; without it the journal
            // would gain a new clone in each frame.
            if (SpawnOnFirstUpdate && Spawned == null && SpawnTemplate != null)
            {
                // The clone's create and enable steps run inside this call, so the label set below
                // comes too late for them.
                Spawned = Runtime.Instantiate(SpawnTemplate);
                var r = Spawned.GetComponent<Recorder>()!;
                r.Label = "clone";
            }
        }
        protected internal override void OnLateUpdate() => Note("late");
        protected internal override void OnDisable() => Note("disable");
        protected internal override void OnDestroy() => Note("destroy");
    }

    private sealed class Silent : Component { }

    /// <summary>Switches another object off from its own disable step, as a trigger's exit list can.</summary>
    private sealed class HidesOnDisable : Component
    {
        public SceneObject? Other;
        protected internal override void OnDisable() => Other?.SetActive(false);
    }

    [Fact]
    public void StepsRunInFrameOrderAcrossTwoComponentsAndACloneMadeDuringAFrame()
    {
        var journal = new Journal();
        var template = new SceneObject("T");
        // The template is never put in the scene, so it writes nothing itself; only its clone
        // does.
        template.AddComponent<Recorder>().Journal = journal;

        var a = new SceneObject("A");
        var ra = a.AddComponent<Recorder>();
        ra.Label = "a"; ra.Journal = journal; ra.SpawnTemplate = template; ra.SpawnOnFirstUpdate = true;
        var rb = a.AddComponent<Recorder>();
        rb.Label = "b"; rb.Journal = journal;

        var run = new HeadlessRunner().Scene("S", () => new[] { a });
        // Setting the scene up is enough for create and enable, without a frame. Each component
        // gets both before the next one gets its first.
        Assert.Equal(new[] { "a.create", "a.enable", "b.create", "b.enable" }, journal);

        journal.Clear();
        run.Step();
        // The clone is made during a's update: it is created at once (with the template's label,
        // renamed right after) and starts in the next frame, before its first update.
        Assert.Equal(new[] { "a.start", "b.start", "a.update", ".create", ".enable", "b.update", "a.late", "b.late" }, journal);
        Assert.Equal("T(Clone)", ra.Spawned!.Name);

        journal.Clear();
        run.Step();
        // The clone updates after the objects that were there before it, and no late step runs
        // until the updates are all done.
        Assert.Equal(new[] { "clone.start", "a.update", "b.update", "clone.update", "a.late", "b.late", "clone.late" }, journal);

        journal.Clear();
        // Destroy only marks the object. It still exists and takes part in the whole next frame,
        // and goes at the end of it: both components are disabled first, then both are destroyed.
        run.Runtime.Destroy(a);
        Assert.True(SceneObject.Exists(a));
        run.Step();
        Assert.False(SceneObject.Exists(a));
        Assert.Equal(new[] { "a.update", "b.update", "clone.update", "a.late", "b.late", "clone.late", "a.disable", "b.disable", "a.destroy", "b.destroy" }, journal);
    }

    [Fact]
    public void ASiblingSwitchedOffWhileItsParentGoesToSleepStillGetsItsDisableStep()
    {
        var journal = new Journal();
        var parent = new SceneObject("P");
        var first = new SceneObject("A");
        // A must be the first child. It is then put to sleep before B, and its disable step
        // switches B off while the parent is still working through its children.
        first.Transform.SetParent(parent.Transform);
        var second = new SceneObject("B");
        second.Transform.SetParent(parent.Transform);
        var r = second.AddComponent<Recorder>();
        r.Label = "b"; r.Journal = journal;
        first.AddComponent<HidesOnDisable>().Other = second;
        var run = new HeadlessRunner().Scene("S", () => new[] { parent });
        run.Step();
        journal.Clear();

        parent.SetActive(false);
        // Exactly one entry: B must neither miss its disable step nor get it twice, once from A
        // and once from the parent.
        Assert.Equal(new[] { "b.disable" }, journal);

        // Awake again only when both switches say so.
        parent.SetActive(true);
        // HidesOnDisable turned off B's own switch, so waking the parent alone adds nothing.
        Assert.Equal(new[] { "b.disable" }, journal);
        second.SetActive(true);
        Assert.Equal(new[] { "b.disable", "b.enable" }, journal);
    }

    [Fact]
    public void DisablingAndDeactivatingFollowTheSwitches()
    {
        var journal = new Journal();
        var parent = new SceneObject("P");
        var child = new SceneObject("C");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        r.Label = "c"; r.Journal = journal;
        var run = new HeadlessRunner().Scene("S", () => new[] { parent });
        run.Step();
        journal.Clear();

        // Enabled acts on the component alone, and the frame stepped while it is off adds no
        // update.
        r.Enabled = false;
        run.Step();
        r.Enabled = true;
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        run.Step();
        parent.SetActive(true);
        run.Step();
        // The first disable and enable come from Enabled, the second pair from the parent's
        // switch. Only the last of the three steps finds the component awake, hence one update and
        // one late. Start is absent because it ran before the journal was cleared.
        Assert.Equal(new[] { "c.disable", "c.enable", "c.disable", "c.enable", "c.update", "c.late" }, journal);
    }

    [Fact]
    public void ComponentsOnInactiveObjectsAreCreatedOnFirstActivationAndStartOnce()
    {
        var journal = new Journal();
        var o = new SceneObject("O");
        // Switched off before the scene takes it, so even the create step is held back until the
        // first activation.
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        r.Label = "o"; r.Journal = journal;
        var run = new HeadlessRunner().Scene("S", () => new[] { o });
        run.Step();
        Assert.Empty(journal);
        o.SetActive(true);
        run.Step();
        o.SetActive(false);
        o.SetActive(true);
        run.Step();
        // The second activation brings only enable: create and start are not repeated.
        Assert.Equal(new[] { "o.create", "o.enable", "o.start", "o.update", "o.late", "o.disable", "o.enable", "o.update", "o.late" }, journal);
    }

    [Fact]
    public void DestroyedComponentLeavesItsObjectAndDelayedDestroyWaitsForGameTime()
    {
        var o = new SceneObject("O");
        var silent = o.AddComponent<Silent>();
        var keep = o.AddComponent<Silent>();
        // A fixed step of 0.1 seconds lets the delays below be counted in frames.
        var run = new HeadlessRunner(delta: 0.1f).Scene("S", () => new[] { o });
        run.Runtime.Destroy(silent);
        // The lookup returns the component added first. Until the frame has run that is still the
        // destroyed one; afterwards the second takes its place.
        Assert.Same(silent, o.GetComponent<Silent>());
        run.Step();
        Assert.Same(keep, o.GetComponent<Silent>());
        Assert.True(silent.IsDestroyed);

        run.Runtime.Destroy(o, 0.5f);
        // Four steps make 0.4 seconds, short of the 0.5 asked for. Two more make 0.6, which passes
        // the limit clearly and does not depend on how float sums round at exactly 0.5.
        run.Step(4);
        Assert.True(SceneObject.Exists(o));
        run.Step(2);
        Assert.False(SceneObject.Exists(o));
        Assert.Null(run.Runtime.Find("O"));
    }
}
