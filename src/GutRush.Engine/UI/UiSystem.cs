using System.Numerics;

namespace GutRush.Engine.UI;

/// <summary>
/// The canvases of the running scenes: lays them out each frame, lists their graphics in drawing
/// order for the host, and sends pointer enter, exit, down, drag, up and click to the topmost
/// raycast target under the pointer, bubbling up to the first object that handles the event.
/// </summary>
public sealed class UiSystem
{
    private struct Target
    {
        public Component Component;
        public Canvas Canvas;
        public Matrix3x2 Matrix;
        public UiRect Rect;
    }

    private readonly Runtime runtime;
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> ordered = new();
    private readonly List<UiDrawItem> items = new();
    private readonly List<Target> targets = new();
    private readonly PointerEventData data = new();
    private int registrations;
    private SceneObject? hoverObject, pressHit, pressObject, clickObject, dragObject;
    private Vector2 lastPointer;
    private bool hasLastPointer;

    internal UiSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>Measures glyphs for text layout; the desktop host puts its fonts here.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = EstimatingTextMeasurer.Instance;

    /// <summary>The camera's mapping for world canvases; without it they are drawn but never hit.</summary>
    public IWorldToScreen? WorldProjection { get; set; }

    /// <summary>The selected object: what the last press went to (null when it hit nothing). Code may set it.</summary>
    public SceneObject? Selected { get; set; }

    /// <summary>The topmost raycast target under the pointer at the last dispatch.</summary>
    public SceneObject? PointerTarget { get; private set; }

    /// <summary>The object holding the current press, if any.</summary>
    public SceneObject? Pressed => pressObject;

    /// <summary>Enabled canvases on active objects, in the order they were switched on.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The graphics of the last layout, in drawing order: world canvases, then screen canvases by sort order.</summary>
    public UiDrawList DrawItems => new(items);

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.RegisterIndex = registrations++;
        canvases.Add(c);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    /// <summary>Lays out every canvas at the input's window size and refreshes <see cref="DrawItems"/>.</summary>
    public UiDrawList Collect() => Collect(runtime.Input.ScreenWidth, runtime.Input.ScreenHeight);

    /// <summary>Lays out every canvas for a window size and refreshes <see cref="DrawItems"/>.</summary>
    public UiDrawList Collect(int screenWidth, int screenHeight)
    {
        items.Clear();
        targets.Clear();
        Order();
        for (int i = 0; i < ordered.Count; i++)
        {
            var c = ordered[i];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            c.Drive(screenWidth, screenHeight);
            UiLayout.Root(c, screenWidth, screenHeight, out var m, out var size, out var pivot);
            float depth = c.RenderMode == CanvasRenderMode.WorldSpace ? c.Transform.Position.Z : 0f;
            Visit(c.Transform, c, m, size, pivot, depth);
        }
        return new UiDrawList(items);
    }

    // World canvases first (farther ones first), screen canvases over them; then by sort order.
    private void Order()
    {
        ordered.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = ordered.Count;
            ordered.Add(c);
            while (j > 0 && Before(c, ordered[j - 1]))
            {
                ordered[j] = ordered[j - 1];
                j--;
            }
            ordered[j] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b)
    {
        bool aWorld = a.RenderMode == CanvasRenderMode.WorldSpace, bWorld = b.RenderMode == CanvasRenderMode.WorldSpace;
        if (aWorld != bWorld) return aWorld;
        if (a.SortOrder != b.SortOrder) return a.SortOrder < b.SortOrder;
        if (aWorld)
        {
            float za = a.Transform.Position.Z, zb = b.Transform.Position.Z;
            if (za != zb) return za > zb;
        }
        return a.RegisterIndex < b.RegisterIndex;
    }

    private void Visit(Transform t, Canvas canvas, in Matrix3x2 m, Vector2 size, Vector2 pivot, float depth)
    {
        var rect = new UiRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        var comps = t.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            if (c is Graphic g) items.Add(new UiDrawItem(g, canvas, m, rect, depth));
            if (c is IRaycastTarget r && r.IsRaycastTarget)
                targets.Add(new Target { Component = c, Canvas = canvas, Matrix = m, Rect = rect });
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.SceneObject.ActiveSelf || child.SceneObject.IsDestroyed) continue;
            UiLayout.PlaceChild(child, m, size, pivot, out var cm, out var cs, out var cp);
            Visit(child, canvas, cm, cs, cp, depth);
        }
    }

    /// <summary>The topmost raycast target under a window point (origin bottom left) in the last layout.</summary>
    public SceneObject? Raycast(Vector2 screen)
    {
        int w = runtime.Input.ScreenWidth, h = runtime.Input.ScreenHeight;
        Span<Vector2> quad = stackalloc Vector2[4];
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            var t = targets[i];
            if (t.Canvas.RenderMode == CanvasRenderMode.ScreenOverlay)
            {
                if (Matrix3x2.Invert(t.Matrix, out var inverse) && t.Rect.Contains(Vector2.Transform(screen, inverse)))
                    return t.Component.SceneObject;
                continue;
            }
            if (WorldProjection == null) continue;
            UiLayout.Corners(t.Matrix, t.Rect, quad);
            float z = t.Canvas.Transform.Position.Z;
            bool visible = true;
            for (int k = 0; k < 4 && visible; k++)
                visible = WorldProjection.WorldToScreen(new Vector3(quad[k], z), w, h, out quad[k]);
            if (visible && UiLayout.InQuad(quad, screen)) return t.Component.SceneObject;
        }
        return null;
    }

    /// <summary>Runs each frame once the input is in, before physics and the per-frame steps.</summary>
    internal void DispatchPointer()
    {
        var input = runtime.Input;
        if (canvases.Count == 0 && hoverObject == null && pressObject == null && dragObject == null && items.Count == 0)
        {
            PointerTarget = null;
            return;
        }
        Collect(input.ScreenWidth, input.ScreenHeight);
        var pos = input.PointerPosition;
        bool present = input.PointerPresent || input.PointerHeld || input.PointerDown || input.PointerUp;
        var hit = present ? Raycast(pos) : null;
        PointerTarget = hit;
        data.Position = pos;
        data.Delta = hasLastPointer ? pos - lastPointer : Vector2.Zero;
        data.Hovered = hit;
        lastPointer = pos;
        hasLastPointer = true;

        var hover = FindHover(hit);
        if (hover != hoverObject)
        {
            var old = hoverObject;
            hoverObject = hover;
            if (old != null) Send<IPointerExitHandler>(old, static (h, d) => h.OnPointerExit(d));
            if (hover != null) Send<IPointerEnterHandler>(hover, static (h, d) => h.OnPointerEnter(d));
        }

        if (input.PointerDown)
        {
            pressHit = hit;
            var down = FindHandler<IPointerDownHandler>(hit);
            clickObject = FindHandler<IPointerClickHandler>(hit);
            pressObject = down ?? clickObject;
            dragObject = FindHandler<IDragHandler>(hit);
            data.PressPosition = pos;
            data.PressedObject = pressObject;
            Selected = pressObject;
            if (down != null) Send<IPointerDownHandler>(down, static (h, d) => h.OnPointerDown(d));
        }
        else if (input.PointerHeld && dragObject != null && data.Delta != Vector2.Zero)
        {
            Send<IDragHandler>(dragObject, static (h, d) => h.OnDrag(d));
        }

        if (input.PointerUp && pressHit != null)
        {
            var up = FindHandler<IPointerUpHandler>(pressHit);
            if (up != null) Send<IPointerUpHandler>(up, static (h, d) => h.OnPointerUp(d));
            if (clickObject != null && FindHandler<IPointerClickHandler>(hit) == clickObject)
                Send<IPointerClickHandler>(clickObject, static (h, d) => h.OnPointerClick(d));
            pressHit = pressObject = clickObject = dragObject = null;
            data.PressedObject = null;
        }
    }

    private static SceneObject? FindHandler<T>(SceneObject? from) where T : class
    {
        for (var t = from?.Transform; t != null; t = t.Parent)
            if (Handles<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    // Enter and exit go to the same object, so a handler of either claims the hover.
    private static SceneObject? FindHover(SceneObject? from)
    {
        for (var t = from?.Transform; t != null; t = t.Parent)
            if (Handles<IPointerEnterHandler>(t.SceneObject) || Handles<IPointerExitHandler>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    private static bool Handles<T>(SceneObject o) where T : class
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].IsActiveAndEnabled) return true;
        return false;
    }

    // Every enabled handler on the object gets the event; one that throws does not stop the others.
    private void Send<T>(SceneObject o, Action<T, PointerEventData> call) where T : class
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            try
            {
                call(h, data);
            }
            catch (Exception e)
            {
                runtime.Log.Error($"{c} failed in a pointer event: {e}", e);
            }
        }
    }
}
