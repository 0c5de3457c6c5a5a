using System.Numerics;

namespace GutRush.Engine.Physics;

/// <summary>
/// Trigger physics, rigid bodies and cloth, stepped once per frame before the start and per-frame
/// steps: bodies move, cloths settle, then trigger contacts are found and reported.
/// <para>
/// A contact is a pair of enabled colliders on active, different objects, at least one of them a
/// trigger, whose world boxes overlap (touching counts). Each step reports, in this order: exit for
/// pairs that stopped overlapping while both colliders stayed registered, enter for new pairs, stay
/// for lasting ones. Within each kind pairs go by the order the colliders were first registered in (the
/// earlier one first), and each report goes first to the components of that collider's object, then to
/// the other's.
/// A collider that is disabled, deactivated or destroyed just drops its contacts (no exit); once it is
/// back it meets what it overlaps as new (enter), even when it was off for no more than a frame.
/// </para>
/// </summary>
public sealed class PhysicsWorld
{
    private const int Exit = 0, Enter = 1, Stay = 2;

    private readonly Runtime runtime;

    private Collider[] colliders = new Collider[64];
    private Box[] boxes = new Box[64];
    private int[] order = new int[64];          // slots sorted by the boxes' left edge
    private float[] orderKeys = new float[64];
    private int[] activeTriggers = new int[64];
    private int[] activeOthers = new int[64];
    private int colliderCount;
    private int nextSeq;
    private bool orderDirty;

    private PairSet previous = new(), current = new();

    private Rigidbody[] bodies = new Rigidbody[16];
    private int bodyCount;
    private Cloth[] cloths = new Cloth[4];
    private int clothCount;

    internal PhysicsWorld(Runtime runtime) => this.runtime = runtime;

    /// <summary>World units per second squared; bodies and cloths with gravity fall by it.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public int ColliderCount => colliderCount;
    public int RigidbodyCount => bodyCount;
    public int ClothCount => clothCount;

    /// <summary>Trigger contacts found by the last step.</summary>
    public int ContactCount => current.Count;

    /// <summary>Whether the last step found these two colliders in contact.</summary>
    public bool AreTouching(Collider a, Collider b)
    {
        if (a.Slot < 0 || b.Slot < 0 || a == b) return false;
        int i = Array.BinarySearch(current.Keys, 0, current.Count, Key(a.Seq, b.Seq));
        return i >= 0 && current[i].IsCurrent;
    }

    private struct Box
    {
        public float MinX, MaxX, MinY, MaxY, MinZ, MaxZ;
        public bool Trigger;
    }

    private struct Pair
    {
        public Collider A, B;   // A registered first
        public int GenA, GenB;  // the registrations the pair was found with

        /// <summary>Both colliders are still registered as they were when the pair was found.</summary>
        public readonly bool IsCurrent => A.Slot >= 0 && B.Slot >= 0 && A.Gen == GenA && B.Gen == GenB;

        public readonly bool SameRegistrations(in Pair other) => GenA == other.GenA && GenB == other.GenB;
    }

    /// <summary>
    /// Pairs of one step: keys sorted, each with the index of its pair in the order found. Sorting
    /// plain numbers is several times cheaper than sorting structs that hold references.
    /// </summary>
    private sealed class PairSet
    {
        public long[] Keys = new long[64];
        public int[] Index = new int[64];
        public Pair[] Items = new Pair[64];
        public int Count;

        public ref Pair this[int sorted] => ref Items[Index[sorted]];

        public void Add(long key, Collider a, Collider b)
        {
            if (Count == Keys.Length)
            {
                Array.Resize(ref Keys, Count * 2);
                Array.Resize(ref Index, Count * 2);
                Array.Resize(ref Items, Count * 2);
            }
            Keys[Count] = key;
            Index[Count] = Count;
            Items[Count++] = new Pair { A = a, B = b, GenA = a.Gen, GenB = b.Gen };
        }

        public void Sort() => Array.Sort(Keys, Index, 0, Count);

        public void Clear()
        {
            Array.Clear(Items, 0, Count);   // let go of colliders that are gone
            Count = 0;
        }
    }

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    // ---- registration (from the components' enable and disable steps) ----

    internal void Register(Collider c)
    {
        if (c.Slot >= 0) return;
        if (colliderCount == colliders.Length)
        {
            int size = colliderCount * 2;
            Array.Resize(ref colliders, size);
            Array.Resize(ref boxes, size);
            Array.Resize(ref order, size);
            Array.Resize(ref orderKeys, size);
            Array.Resize(ref activeTriggers, size);
            Array.Resize(ref activeOthers, size);
        }
        if (c.Seq < 0) c.Seq = nextSeq++;
        c.Gen++;
        c.Slot = colliderCount;
        colliders[colliderCount++] = c;
        orderDirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (c.Slot < 0) return;
        int s = c.Slot, last = --colliderCount;
        if (s != last)
        {
            colliders[s] = colliders[last];
            colliders[s].Slot = s;
        }
        colliders[last] = null!;
        c.Slot = -1;
        orderDirty = true;
    }

    internal void Register(Rigidbody b)
    {
        if (b.Slot >= 0) return;
        if (bodyCount == bodies.Length) Array.Resize(ref bodies, bodyCount * 2);
        b.Slot = bodyCount;
        bodies[bodyCount++] = b;
    }

    internal void Unregister(Rigidbody b)
    {
        if (b.Slot < 0) return;
        int s = b.Slot, last = --bodyCount;
        if (s != last)
        {
            bodies[s] = bodies[last];
            bodies[s].Slot = s;
        }
        bodies[last] = null!;
        b.Slot = -1;
    }

    internal void Register(Cloth c)
    {
        if (c.Slot >= 0) return;
        if (clothCount == cloths.Length) Array.Resize(ref cloths, clothCount * 2);
        c.Slot = clothCount;
        cloths[clothCount++] = c;
    }

    internal void Unregister(Cloth c)
    {
        if (c.Slot < 0) return;
        int s = c.Slot, last = --clothCount;
        if (s != last)
        {
            cloths[s] = cloths[last];
            cloths[s].Slot = s;
        }
        cloths[last] = null!;
        c.Slot = -1;
    }

    // ---- the step ----

    internal void Step(float dt)
    {
        var g = Gravity;
        for (int i = 0; i < bodyCount; i++) bodies[i].Integrate(dt, g);
        for (int i = 0; i < clothCount; i++) cloths[i].Simulate(dt, g);

        (previous, current) = (current, previous);
        current.Clear();
        FindPairs();
        current.Sort();
        Report(Exit);
        Report(Enter);
        Report(Stay);
    }

    private void FindPairs()
    {
        int n = colliderCount;
        for (int s = 0; s < n; s++)
        {
            var c = colliders[s];
            var b = c.Bounds;
            Vector3 min = b.Min, max = b.Max;
            boxes[s] = new Box { MinX = min.X, MaxX = max.X, MinY = min.Y, MaxY = max.Y, MinZ = min.Z, MaxZ = max.Z, Trigger = c.IsTrigger };
        }
        SortByLeftEdge(n);

        // Sweep along x. Only pairs with a trigger matter, so a plain collider is tested against the
        // open triggers alone; the open plain colliders wait for the next trigger to test (and prune) them.
        int openTriggers = 0, openOthers = 0;
        for (int i = 0; i < n; i++)
        {
            int s = order[i];
            float left = boxes[s].MinX;
            bool trigger = boxes[s].Trigger;
            for (int k = 0; k < openTriggers;)
            {
                int t = activeTriggers[k];
                if (boxes[t].MaxX < left) { activeTriggers[k] = activeTriggers[--openTriggers]; continue; }
                Test(s, t);
                k++;
            }
            if (trigger)
            {
                for (int k = 0; k < openOthers;)
                {
                    int t = activeOthers[k];
                    if (boxes[t].MaxX < left) { activeOthers[k] = activeOthers[--openOthers]; continue; }
                    Test(s, t);
                    k++;
                }
                activeTriggers[openTriggers++] = s;
            }
            else
            {
                activeOthers[openOthers++] = s;
            }
        }
    }

    /// <summary>Colliders move little between frames, so an insertion sort of last frame's order is nearly free.</summary>
    private void SortByLeftEdge(int n)
    {
        if (!orderDirty)
        {
            for (int i = 0; i < n; i++) orderKeys[i] = boxes[order[i]].MinX;
            int budget = 8 * n + 64;
            for (int i = 1; i < n; i++)
            {
                float key = orderKeys[i];
                if (!(orderKeys[i - 1] > key)) continue;
                int slot = order[i], j = i - 1;
                while (j >= 0 && orderKeys[j] > key)
                {
                    orderKeys[j + 1] = orderKeys[j];
                    order[j + 1] = order[j];
                    j--;
                    budget--;
                }
                orderKeys[j + 1] = key;
                order[j + 1] = slot;
                // A big shuffle (a teleport of many objects): the full sort is cheaper from here.
                if (budget < 0) { Array.Sort(orderKeys, order, 0, n); break; }
            }
            return;
        }
        for (int i = 0; i < n; i++)
        {
            order[i] = i;
            orderKeys[i] = boxes[i].MinX;
        }
        Array.Sort(orderKeys, order, 0, n);
        orderDirty = false;
    }

    /// <summary>Slot t opened before slot s and still reaches it along x; check y and z.</summary>
    private void Test(int s, int t)
    {
        ref var a = ref boxes[s];
        ref var b = ref boxes[t];
        if (a.MinY > b.MaxY || b.MinY > a.MaxY || a.MinZ > b.MaxZ || b.MinZ > a.MaxZ) return;
        var ca = colliders[s];
        var cb = colliders[t];
        if (ca.SceneObject == cb.SceneObject) return;
        if (ca.Seq < cb.Seq) current.Add(Key(ca.Seq, cb.Seq), ca, cb);
        else current.Add(Key(ca.Seq, cb.Seq), cb, ca);
    }

    /// <summary>Walks last step's and this step's sorted pairs side by side and reports one kind.</summary>
    private void Report(int kind)
    {
        var prev = previous;
        var cur = current;
        int i = 0, j = 0, pc = prev.Count, cc = cur.Count;
        while (i < pc || j < cc)
        {
            if (j >= cc || (i < pc && prev.Keys[i] < cur.Keys[j]))
            {
                // Gone from the overlaps: an exit, unless a collider went away meanwhile.
                if (kind == Exit) ReportPair(prev[i], Exit);
                i++;
            }
            else if (i >= pc || cur.Keys[j] < prev.Keys[i])
            {
                if (kind == Enter) ReportPair(cur[j], Enter);
                j++;
            }
            else
            {
                // Overlapping both times; if a collider was switched off and on between, it is a new entry.
                bool lasting = prev[i].SameRegistrations(cur[j]);
                if (kind == (lasting ? Stay : Enter)) ReportPair(cur[j], kind);
                i++;
                j++;
            }
        }
    }

    private void ReportPair(in Pair p, int kind)
    {
        if (!p.IsCurrent) return;
        Dispatch(p.A.SceneObject, p.B, kind, p);
        Dispatch(p.B.SceneObject, p.A, kind, p);
    }

    private void Dispatch(SceneObject target, Collider other, int kind, in Pair p)
    {
        var mask = kind == Enter ? StepMask.TriggerEnter : kind == Stay ? StepMask.TriggerStay : StepMask.TriggerExit;
        var list = target.Components;
        for (int i = 0; i < list.Count; i++)
        {
            // A report handler may switch either collider off; the pair's reports end there.
            if (!p.IsCurrent) return;
            var c = list[i];
            if ((c.Steps & mask) == 0 || !c.Live || c.IsDestroyed) continue;
            runtime.Probe?.Begin();
            try
            {
                if (kind == Enter) c.OnTriggerEnter(other);
                else if (kind == Stay) c.OnTriggerStay(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                runtime.Log.Error($"{c} failed in its trigger report: {e}", e);
            }
            runtime.Probe?.End(kind == Enter ? "trigger enter" : kind == Stay ? "trigger stay" : "trigger exit", c, null);
        }
    }
}
