using System.Numerics;

namespace GutRush.Engine.UI;

public enum CanvasRenderMode { ScreenOverlay, WorldSpace }

/// <summary>
/// The root of a UI tree. A screen canvas covers the window and is laid out for the reference
/// resolution, scaled by the window's height; a world canvas is a rectangle in the world that
/// moves with its object. A canvas under another canvas is laid out as part of that one.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasRenderMode RenderMode = CanvasRenderMode.ScreenOverlay;
    /// <summary>Higher orders are drawn later, on top, and hit first by the pointer.</summary>
    public int SortOrder;
    public Vector2 ReferenceResolution = new(1920f, 1080f);

    /// <summary>Window pixels per canvas unit: the window height over the reference height for a screen canvas, 1 in the world.</summary>
    public float ScaleFactor => ScaleFactorFor(SceneObject.Runtime?.Input.ScreenHeight ?? (int)ReferenceResolution.Y);

    public float ScaleFactorFor(int screenHeight)
    {
        if (RenderMode != CanvasRenderMode.ScreenOverlay || ReferenceResolution.Y <= 0f || screenHeight <= 0) return 1f;
        return screenHeight / ReferenceResolution.Y;
    }

    /// <summary>The canvas's area in window pixels; both kinds of canvas show through the full-window camera.</summary>
    public UiRect PixelRect
    {
        get
        {
            var input = SceneObject.Runtime?.Input;
            return input == null
                ? new UiRect(0f, 0f, ReferenceResolution.X, ReferenceResolution.Y)
                : new UiRect(0f, 0f, input.ScreenWidth, input.ScreenHeight);
        }
    }

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRootCanvas => UiLayout.FindRootCanvas(Transform) == this;

    internal int RegisterIndex;

    protected internal override void OnCreate() => RectTransform.Ensure(SceneObject);

    protected internal override void OnEnable()
    {
        var input = Runtime.Input;
        Runtime.UI.Register(this);
        Drive(input.ScreenWidth, input.ScreenHeight);
    }

    protected internal override void OnDisable() => SceneObject.Runtime?.UI.Unregister(this);

    /// <summary>
    /// A screen canvas's transform follows the window: centred, scaled to pixels. Moving a child's
    /// world position therefore moves it in window pixels, whatever the window's size.
    /// </summary>
    internal void Drive(int screenWidth, int screenHeight)
    {
        if (RenderMode != CanvasRenderMode.ScreenOverlay || !IsRootCanvas) return;
        float s = ScaleFactorFor(screenHeight);
        var t = Transform;
        var scale = new Vector3(s, s, 1f);
        if (t.Parent != null)
        {
            var ps = t.Parent.LossyScale;
            scale = new Vector3(Div(s, ps.X), Div(s, ps.Y), Div(1f, ps.Z));
        }
        t.LocalScale = scale;
        t.Rotation = Quaternion.Identity;
        t.Position = new Vector3(screenWidth * 0.5f, screenHeight * 0.5f, 0f);
        var rt = SceneObject.GetComponent<RectTransform>();
        if (rt != null)
        {
            rt.SizeDelta = new Vector2(screenWidth / s, screenHeight / s);
            rt.Pivot = new Vector2(0.5f, 0.5f);
        }
    }

    private static float Div(float a, float b) => b == 0f ? a : a / b;
}
