using System.Numerics;
using System.Runtime.InteropServices;

namespace GutRush.Engine.Rendering;

/// <summary>
/// What there is to draw this frame, in order; the host turns it into pixels. Items are drawn
/// by sorting order (lower first), then by depth along the main camera's view axis (farther,
/// that is larger z for an unrotated camera, first), then in the order they were enabled.
/// </summary>
public sealed class DrawingModel
{
    private const string MainCameraTag = "MainCamera";
    private const string MainCameraName = "Main Camera";

    private readonly Runtime runtime;
    private readonly List<IDrawableWorldItem?> registered = new();
    private readonly Dictionary<IDrawableWorldItem, int> slots = new(ReferenceEqualityComparer.Instance);
    private readonly List<Camera> cameras = new();
    private readonly List<DrawItem> items = new();
    private DrawItem[] scratch = Array.Empty<DrawItem>();
    private Camera? mainCamera;
    private bool mainCameraDirty;
    private bool holes;
    private int effectSeeds = 0x5EED;

    internal DrawingModel(Runtime runtime) => this.runtime = runtime;

    public Runtime Runtime => runtime;

    /// <summary>Leaves out sprites whose bounds lie outside the main camera's view.</summary>
    public bool CullToView { get; set; } = true;

    /// <summary>The last list <see cref="Collect"/> made.</summary>
    public IReadOnlyList<DrawItem> Items => items;

    /// <summary>How many items are registered for drawing, visible or not.</summary>
    public int RegisteredCount => slots.Count;

    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>
    /// The enabled camera tagged "MainCamera", else the one named "Main Camera", else the first
    /// enabled camera, else none. Found again when cameras come or go.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            if (mainCameraDirty || (mainCamera != null && !Component.Exists(mainCamera)))
            {
                mainCamera = PickMainCamera();
                mainCameraDirty = false;
            }
            return mainCamera;
        }
    }

    /// <summary>The main camera's screen effects, if it has any.</summary>
    public PostProcessSettings? PostProcessing => MainCamera?.PostProcessing;

    public void Register(IDrawableWorldItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (slots.ContainsKey(item)) return;
        // Reuse the holes before the list would grow: objects switched off and on every frame
        // (walk frames) must not grow it when nothing collects (headless runs).
        if (holes && registered.Count == registered.Capacity) Compact();
        slots[item] = registered.Count;
        registered.Add(item);
    }

    public void Unregister(IDrawableWorldItem item)
    {
        if (!slots.Remove(item, out int slot)) return;
        registered[slot] = null;
        holes = true;
    }

    public bool IsRegistered(IDrawableWorldItem item) => slots.ContainsKey(item);

    internal void RegisterCamera(Camera c)
    {
        if (!cameras.Contains(c)) cameras.Add(c);
        mainCameraDirty = true;
    }

    internal void UnregisterCamera(Camera c)
    {
        cameras.Remove(c);
        mainCameraDirty = true;
    }

    internal int NextEffectSeed() => ++effectSeeds;

    /// <summary>Fills <see cref="Items"/> with this frame's visible items in drawing order. Allocation-free once the list has grown.</summary>
    public IReadOnlyList<DrawItem> Collect()
    {
        if (holes) Compact();
        items.Clear();
        var cam = MainCamera;
        var camPos = cam?.Transform.Position ?? Vector3.Zero;
        var forward = cam?.Forward ?? Vector3.UnitZ;
        bool byDistance = cam != null && cam.TransparencySortMode == TransparencySortMode.Perspective;
        bool cull = CullToView && cam != null;
        var view = cull ? Grow(cam!.ViewRect) : default;

        for (int i = 0; i < registered.Count; i++)
        {
            var d = registered[i];
            if (d == null || !d.IsVisible) continue;
            if (cull && d is SpriteRenderer sr && !sr.Bounds.Overlaps(view)) continue;
            var p = d.DepthPoint;
            float depth = cam == null ? p.Z : byDistance ? Vector3.Distance(p, camPos) : Vector3.Dot(p - camPos, forward);
            items.Add(new DrawItem(d, d.DrawKind, d.SortingOrder, depth, i));
        }
        Sort(CollectionsMarshal.AsSpan(items));
        return items;
    }

    /// <summary>
    /// Merge sort into a kept buffer: stable, n log n, and no allocation (the library's span sort
    /// wraps its comparer in a delegate on every call).
    /// </summary>
    private void Sort(Span<DrawItem> a)
    {
        int n = a.Length;
        if (n < 2) return;
        if (scratch.Length < n) scratch = new DrawItem[Math.Max(n, scratch.Length * 2)];
        var order = default(DrawOrder);
        // Short runs by insertion first: frame to frame the list is nearly sorted already.
        const int Run = 16;
        for (int lo = 0; lo < n; lo += Run)
        {
            int hi = Math.Min(lo + Run, n);
            for (int i = lo + 1; i < hi; i++)
            {
                var x = a[i];
                int j = i - 1;
                while (j >= lo && order.Compare(a[j], x) > 0) { a[j + 1] = a[j]; j--; }
                a[j + 1] = x;
            }
        }
        var src = a;
        var dst = scratch.AsSpan(0, n);
        bool inScratch = false;
        for (int width = Run; width < n; width *= 2)
        {
            for (int lo = 0; lo < n; lo += 2 * width)
            {
                int mid = Math.Min(lo + width, n), hi = Math.Min(lo + 2 * width, n);
                int i = lo, j = mid, k = lo;
                while (i < mid && j < hi) dst[k++] = order.Compare(src[j], src[i]) < 0 ? src[j++] : src[i++];
                while (i < mid) dst[k++] = src[i++];
                while (j < hi) dst[k++] = src[j++];
            }
            var t = src; src = dst; dst = t;
            inScratch = !inScratch;
        }
        if (inScratch) src.CopyTo(a);
    }

    private static WorldRect Grow(WorldRect r)
    {
        // A little slack so a sprite sliding in is there on its first visible frame.
        var m = r.Size * 0.05f;
        return new WorldRect(r.Min - m, r.Max + m);
    }

    private Camera? PickMainCamera()
    {
        foreach (var c in cameras)
            if (c.IsActiveAndEnabled && c.SceneObject.CompareTag(MainCameraTag)) return c;
        foreach (var c in cameras)
            if (c.IsActiveAndEnabled && c.SceneObject.Name == MainCameraName) return c;
        foreach (var c in cameras)
            if (c.IsActiveAndEnabled) return c;
        return null;
    }

    private void Compact()
    {
        holes = false;
        int w = 0;
        for (int i = 0; i < registered.Count; i++)
        {
            var d = registered[i];
            if (d == null) continue;
            slots[d] = w;
            registered[w++] = d;
        }
        registered.RemoveRange(w, registered.Count - w);
    }

    private readonly struct DrawOrder
    {
        public readonly int Compare(DrawItem a, DrawItem b)
        {
            if (a.SortingOrder != b.SortingOrder) return a.SortingOrder < b.SortingOrder ? -1 : 1;
            if (a.Depth != b.Depth) return a.Depth > b.Depth ? -1 : 1;
            return a.Sequence.CompareTo(b.Sequence);
        }
    }
}
