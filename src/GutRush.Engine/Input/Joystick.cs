using System.Numerics;
using GutRush.Engine.UI;

namespace GutRush.Engine.Input;

/// <summary>
/// The on-screen joystick: press inside its rectangle and drag sideways. Its value is the drag's
/// offset from the rectangle's centre over half the rectangle's width, clamped to −1..1, or the
/// gamepad's stick or the walk keys (A/D and the arrows unless rebound), whichever is further from rest.
/// </summary>
public sealed class Joystick : Component, IRaycastTarget, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    /// <summary>The knob, moved sideways with the value (optional).</summary>
    public RectTransform? Handle;
    /// <summary>How far the knob travels at full deflection, in half-widths of the joystick.</summary>
    public float HandleRange = 1f;

    private float dragValue;
    private bool dragging;

    /// <summary>−1 (left) .. 1 (right), 0 at rest.</summary>
    public float Horizontal
    {
        get
        {
            var input = SceneObject.Runtime?.Input;
            if (input == null) return dragValue;
            float v = Furthest(dragValue, Math.Clamp(input.Horizontal, -1f, 1f));
            return Furthest(v, HeldKeys(input));
        }
    }

    // The host writes the gamepad's stick into the input's horizontal value; the walk keys are
    // whatever the controls bind, held in the window or pressed by a script.
    private static float HeldKeys(InputState input) => input.WalkKeys;

    private static float Furthest(float a, float b) => MathF.Abs(a) >= MathF.Abs(b) ? a : b;

    /// <summary>The value from the pointer alone.</summary>
    public float DragValue => dragValue;
    public bool IsDragging => dragging;

    bool IRaycastTarget.IsRaycastTarget => true;

    protected internal override void OnCreate() => RectTransform.Ensure(SceneObject);

    // The game reads the player's input through the runtime's joystick.
    protected internal override void OnEnable() => Runtime.Input.Joystick = this;

    protected internal override void OnDisable()
    {
        dragging = false;
        dragValue = 0f;
    }

    protected internal override void OnDestroy()
    {
        var input = SceneObject.Runtime?.Input;
        if (input != null && input.Joystick == this) input.Joystick = null;
    }

    protected internal override void OnLateUpdate()
    {
        if (Handle == null || Handle.IsDestroyed) return;
        var rt = SceneObject.GetComponent<RectTransform>();
        float halfWidth = rt == null ? 0f : rt.Size.X * 0.5f;
        Handle.AnchoredPosition = new Vector2(Horizontal * halfWidth * HandleRange, Handle.AnchoredPosition.Y);
    }

    public void OnPointerDown(PointerEventData data)
    {
        dragging = true;
        Follow(data.Position);
    }

    public void OnDrag(PointerEventData data)
    {
        if (dragging) Follow(data.Position);
    }

    public void OnPointerUp(PointerEventData data)
    {
        dragging = false;
        dragValue = 0f;
    }

    private void Follow(Vector2 screen)
    {
        var rt = SceneObject.GetComponent<RectTransform>();
        var input = Runtime.Input;
        Span<Vector2> c = stackalloc Vector2[4];
        if (rt == null || rt.RootCanvas?.RenderMode != CanvasRenderMode.ScreenOverlay) return;
        if (!rt.GetCorners(c, input.ScreenWidth, input.ScreenHeight)) return;
        // Corners are window pixels on a screen canvas; the half-width is measured along the bottom edge.
        var centre = (c[0] + c[2]) * 0.5f;
        var along = (c[1] - c[0]) * 0.5f;
        float half2 = along.LengthSquared();
        if (half2 <= 0f) return;
        dragValue = Math.Clamp(Vector2.Dot(screen - centre, along) / half2, -1f, 1f);
    }
}
