/*
 * Checks which trigger reports colliders give, in what order and after which changes, by stepping
 * a headless scene and reading a journal. Box builds an object with a collider and a Probe, and
 * probes that share one Journal write their calls into it, so its order is the order of the
 * reports. Tests move or switch objects between steps, since contacts are worked out during a
 * step, and clear the journal to look at one phase alone. Two tests go beyond the journal: one
 * checks the world bounds directly, the other compares the physics contacts with a brute-force
 * test of all pairs.
 */
using System.Numerics;
using GutRush.Engine.Headless;
using GutRush.Engine.Physics;

namespace GutRush.Engine.Tests.Physics;

public class TriggerTests
{
    private sealed class Journal : List<string> { }

    /// <summary>Writes "label enter Other" and the like into a shared journal.</summary>
    private sealed class Probe : Component
    {
        /// <summary>
        /// Starts as a private list; unless it is replaced by the shared one, this probe's entries
        /// are missing from the order a test compares.
        /// </summary>
        public Journal Journal = new();
        public string Label = "";
        public Action<Collider>? OnEnterDo;

        protected internal override void OnTriggerEnter(Collider other)
        {
            Journal.Add($"{Label} enter {other.Name}");
            // Runs after the entry is written, so the report stays in the journal even when the
            // action switches the collider off.
            OnEnterDo?.Invoke(other);
        }

        protected internal override void OnTriggerStay(Collider other) => Journal.Add($"{Label} stay {other.Name}");
        protected internal override void OnTriggerExit(Collider other) => Journal.Add($"{Label} exit {other.Name}");
    }

    /// <summary>
    /// Makes a box that is a unit cube unless a size is given. The probe's label is the object's
    /// name, which is what the expected journal lines are built from.
    /// </summary>
    private static SceneObject Box(string name, Vector3 at, bool trigger, Journal journal, Vector3? size = null)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = at;
        var c = o.AddComponent<Collider>();
        c.IsTrigger = trigger;
        c.Size = size ?? Vector3.One;
        var p = o.AddComponent<Probe>();
        p.Journal = journal;
        p.Label = name;
        return o;
    }

    /// <summary>
    /// Places two unit boxes on the x axis: at 0.3 they overlap from the start, at 5 they are well
    /// apart. The zone comes first in the scene, and the expected order of reports depends on that.
    /// </summary>
    private static (HeadlessRunner Run, SceneObject Zone, SceneObject Hero, Journal Journal) ZoneAndHero(float heroX = 0.3f)
    {
        var j = new Journal();
        var zone = Box("Zone", Vector3.Zero, trigger: true, j);
        var hero = Box("Hero", new Vector3(heroX, 0f, 0f), trigger: false, j);
        var run = new HeadlessRunner().Scene("S", () => new[] { zone, hero });
        return (run, zone, hero, j);
    }

    [Fact]
    public void EnterStayAndExitReachBothObjectsInRegistrationOrder()
    {
        var (run, _, hero, j) = ZoneAndHero(heroX: 5f);
        run.Step();
        Assert.Empty(j);

        hero.Transform.LocalPosition = new Vector3(0.9f, 0f, 0f);   // faces 0.5 and 0.4 overlap
        run.Step();
        Assert.Equal(new[] { "Zone enter Hero", "Hero enter Zone" }, j);

        j.Clear();
        run.Step();
        Assert.Equal(new[] { "Zone stay Hero", "Hero stay Zone" }, j);

        j.Clear();
        // The faces now lie at 0.5 and 0.51, a gap of 0.01, so the pair has just parted.
        hero.Transform.LocalPosition = new Vector3(1.01f, 0f, 0f);
        run.Step();
        Assert.Equal(new[] { "Zone exit Hero", "Hero exit Zone" }, j);

        j.Clear();
        // An exit is reported once; a further step apart must stay silent.
        run.Step();
        Assert.Empty(j);
    }

    /// <summary>
    /// The boxes overlap in every case, with centres 0.5 apart, so the trigger flags alone decide
    /// the result.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]   // two plain colliders never report
    [InlineData(true, false, true)]
    [InlineData(true, true, true)]      // two triggers do
    public void OnlyPairsWithATriggerAreReported(bool firstTrigger, bool secondTrigger, bool reported)
    {
        var j = new Journal();
        var a = Box("A", Vector3.Zero, firstTrigger, j);
        var b = Box("B", new Vector3(0.5f, 0f, 0f), secondTrigger, j);
        new HeadlessRunner().Scene("S", () => new[] { a, b }).Step();
        Assert.Equal(reported, j.Contains("A enter B"));
    }

    public enum Off { ColliderDisabled, ObjectDeactivated, ParentDeactivated }

    [Theory]
    [InlineData(Off.ColliderDisabled)]
    [InlineData(Off.ObjectDeactivated)]
    [InlineData(Off.ParentDeactivated)]
    public void SwitchingOffGivesNoExitAndSwitchingOnReportsEnterAgain(Off how)
    {
        var j = new Journal();
        var holder = new SceneObject("Holder");
        var zone = Box("Zone", Vector3.Zero, trigger: true, j);
        // The zone hangs under the holder in all three cases, so that the parent case has
        // something to switch. The scene therefore lists only the holder, and the zone comes in as
        // its child.
        zone.Transform.SetParent(holder.Transform);
        var hero = Box("Hero", new Vector3(0.3f, 0f, 0f), trigger: false, j);
        var run = new HeadlessRunner().Scene("S", () => new[] { holder, hero });
        // One step for the enter and one for the stay, so the contact is well established before
        // it is switched off.
        run.Step(2);
        j.Clear();

        void Switch(bool on)
        {
            switch (how)
            {
                case Off.ColliderDisabled: zone.GetComponent<Collider>()!.Enabled = on; break;
                case Off.ObjectDeactivated: zone.SetActive(on); break;
                case Off.ParentDeactivated: holder.SetActive(on); break;
            }
        }

        Switch(false);
        run.Step(2);
        // Losing a contact by switching off is silent, unlike moving apart, so code that pairs
        // enter with exit can't count on an exit here.
        Assert.DoesNotContain(j, e => e.Contains("exit"));
        Assert.DoesNotContain("Hero stay Zone", j);

        Switch(true);
        run.Step();
        Assert.Equal(new[] { "Zone enter Hero", "Hero enter Zone" }, j);
    }

    [Fact]
    public void OffAndOnBetweenTwoStepsIsAFreshEntry()
    {
        var (run, zone, _, j) = ZoneAndHero();
        run.Step(2);
        j.Clear();

        var c = zone.GetComponent<Collider>()!;
        // No step runs between off and on, so the collider is enabled at both steps and still
        // overlaps. Getting an enter instead of a stay shows that the contact doesn't survive
        // being switched off, however briefly.
        c.Enabled = false;
        c.Enabled = true;
        run.Step();
        Assert.Equal(new[] { "Zone enter Hero", "Hero enter Zone" }, j);
    }

    [Fact]
    public void DestroyedColliderGivesNoExit()
    {
        var (run, zone, _, j) = ZoneAndHero();
        run.Step();
        run.Runtime.Destroy(zone);
        run.Step();   // still there during this frame's physics: one more stay
        j.Clear();
        run.Step(2);
        Assert.Empty(j);
        // Only the hero's collider is left registered.
        Assert.Equal(1, run.Runtime.Physics.ColliderCount);
    }

    [Fact]
    public void AHandlerThatSwitchesTheTriggerOffEndsThePairsReports()
    {
        var j = new Journal();
        var zone = Box("Zone", Vector3.Zero, trigger: true, j);
        var collider = zone.GetComponent<Collider>()!;
        // The first probe switches the zone's collider off in the middle of the enter report. The
        // second probe on the zone and the probe on the hero come later in the order and must then
        // hear nothing.
        zone.GetComponent<Probe>()!.OnEnterDo = _ => collider.Enabled = false;
        var second = zone.AddComponent<Probe>();
        second.Journal = j;
        second.Label = "Zone2";
        var hero = Box("Hero", new Vector3(0.3f, 0f, 0f), trigger: false, j);
        var run = new HeadlessRunner().Scene("S", () => new[] { zone, hero });

        // The second step makes sure that neither a stay nor an exit follows for the pair.
        run.Step(2);
        Assert.Equal(new[] { "Zone enter Hero" }, j);

        // Back on while the hero stands inside: a fresh entry, and the handler switches it off again.
        j.Clear();
        collider.Enabled = true;
        run.Step();
        Assert.Equal(new[] { "Zone enter Hero" }, j);
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void ReportsSkipDisabledComponentsAndSurviveAThrowingHandler()
    {
        // They start apart, so that the extra components are in place before the first contact.
        var (run, zone, _, j) = ZoneAndHero(heroX: 5f);
        var off = zone.AddComponent<Probe>();
        off.Journal = j;
        off.Label = "Off";
        off.Enabled = false;
        // The thrower sits before the hero's probe in report order.
        var thrower = new Thrower();
        zone.AddExisting(thrower);

        // Brings the zone to within 0.3 of the hero at 5, so the next step reports an enter.
        zone.Transform.LocalPosition = new Vector3(4.7f, 0f, 0f);
        // The error is announced before the step that raises it. The journal below then shows that
        // the hero still got its report after the throw, and that the disabled probe wrote
        // nothing.
        run.ExpectError("Thrower(Zone) failed in its trigger report").Step();
        Assert.Equal(new[] { "Zone enter Hero", "Hero enter Zone" }, j);
        Assert.True(run.Log.Contains("boom"));
    }

    [Theory]
    // A rat trigger of depth 2 (times its world z scale) against a unit box at depth z.
    [InlineData(1f, 1.4f, true)]
    [InlineData(1f, 1.5f, true)]     // faces touch
    [InlineData(1f, 1.6f, false)]
    [InlineData(1f, -1.6f, false)]
    [InlineData(2f, 2.4f, true)]     // depth 4 once scaled
    [InlineData(2f, 2.6f, false)]
    public void DepthCountsInWorldScale(float ratScaleZ, float otherZ, bool meets)
    {
        // The boxes meet while the distance is at most the sum of the half depths: 1 + 0.5 = 1.5
        // at scale 1, and 2 + 0.5 = 2.5 at scale 2. Hence 2.4 meets and 2.6 doesn't.
        var j = new Journal();
        var rat = Box("Rat", Vector3.Zero, trigger: true, j, new Vector3(1f, 1f, 2f));
        rat.Transform.LocalScale = new Vector3(1f, 1f, ratScaleZ);
        var other = Box("Other", new Vector3(0f, 0f, otherZ), trigger: false, j);
        new HeadlessRunner().Scene("S", () => new[] { rat, other }).Step();
        Assert.Equal(meets, j.Contains("Rat enter Other"));
    }

    [Fact]
    public void BoundsFollowLocalCentreAndSizeInWorldScale()
    {
        var parent = new SceneObject("P");
        parent.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 3f, 1f);
        var child = new SceneObject("C");
        // The local values set next are meant relative to the parent, so its scale of (2, 3, 1)
        // applies to them.
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        child.Transform.LocalScale = new Vector3(-1f, 1f, 1f);   // flipped, as sprites facing left are
        var c = child.AddComponent<Collider>();
        c.Center = new Vector3(0.5f, 1f, 0f);
        c.Size = new Vector3(1f, 2f, 4f);

        var b = c.Bounds;
        // Child sits at 10 + 1×2; its centre offset is scaled by (−2, 3, 1).
        AssertNear(new Vector3(11f, 3f, 0f), b.Center);
        // The x scale is −2, yet the size comes out as +2: a flip moves the centre but must not
        // give a negative extent.
        AssertNear(new Vector3(2f, 6f, 4f), b.Size);

        // A turn moves the centre offset but keeps the box upright.
        child.Transform.LocalScale = Vector3.One;
        parent.Transform.LocalScale = Vector3.One;
        child.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        b = c.Bounds;
        // With the scales back at 1 the child sits at 11. The quarter turn takes the offset (0.5,
        // 1) to (−1, 0.5), which gives (10, 0.5).
        AssertNear(new Vector3(10f, 0.5f, 0f), b.Center);
        // The size is not swapped to (2, 1, 4), so bounds ignore rotation.
        AssertNear(new Vector3(1f, 2f, 4f), b.Size);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Drifting boxes, now and then one switched off or on, once a wild shuffle; every tenth object
    /// carries a second, trigger box of its own. The sweep must agree with testing every pair.
    /// </summary>
    [Fact]
    public void BroadPhaseFindsExactlyTheOverlappingPairs()
    {
        // The fixed seed repeats the same boxes and moves on each run, so a failing frame can be
        // reproduced.
        var rng = new Random(7);
        var objects = new List<SceneObject>();
        for (int i = 0; i < 150; i++)
        {
            var o = new SceneObject("B" + i);
            o.Transform.LocalPosition = new Vector3(rng.NextSingle() * 40f, rng.NextSingle() * 6f, rng.NextSingle() * 2f);
            var c = o.AddComponent<Collider>();
            c.IsTrigger = i % 3 == 0;
            c.Size = new Vector3(0.2f + rng.NextSingle() * 3f, 0.2f + rng.NextSingle() * 3f, 0.2f + rng.NextSingle());
            if (i % 10 == 0)
            {
                // This box sits on the same object as the first one. Such pairs may overlap but
                // must not count as contacts, which the check below covers with its SceneObject
                // comparison.
                var own = o.AddComponent<Collider>();
                own.IsTrigger = true;
                own.Center = new Vector3(0.5f, 0f, 0f);
            }
            objects.Add(o);
        }
        var run = new HeadlessRunner().Scene("S", () => objects);
        var physics = run.Runtime.Physics;
        var colliders = objects.SelectMany(o => o.GetComponents<Collider>()).ToArray();

        for (int frame = 0; frame < 40; frame++)
        {
            foreach (var o in objects)
                o.Transform.LocalPosition += new Vector3((rng.NextSingle() - 0.5f) * (frame == 20 ? 60f : 1f), (rng.NextSingle() - 0.5f) * 0.5f, 0f);
            // Flips one collider at frames 3, 10, 17 and so on; one drawn twice comes back on.
            if (frame % 7 == 3) colliders[rng.Next(colliders.Length)].Enabled ^= true;
            // The step must come after the moves and before the comparison, so that the contacts
            // and the bounds read below describe the same positions.
            run.Step();

            int expected = 0;
            for (int a = 0; a < colliders.Length; a++)
            {
                // Starting at a + 1 visits each unordered pair once: 165 colliders make 13,530
                // pairs a frame.
                for (int b = a + 1; b < colliders.Length; b++)
                {
                    var ca = colliders[a];
                    var cb = colliders[b];
                    bool should = ca.Enabled && cb.Enabled && ca.SceneObject != cb.SceneObject
                        && (ca.IsTrigger || cb.IsTrigger) && ca.Bounds.Intersects(cb.Bounds);
                    if (should) expected++;
                    Assert.True(should == physics.AreTouching(ca, cb), $"frame {frame}: {ca.Name}/{cb.Name} should {(should ? "" : "not ")}touch");
                }
            }

            // The pair checks can't see a contact stored twice or left behind for something else;
            // the total can.
            Assert.Equal(expected, physics.ContactCount);
        }
    }
}
