using System.Numerics;

namespace GutRush.Engine.UI;

/// <summary>
/// What a pointer handler learns about the pointer. One instance is reused for every event,
/// so read it during the call and do not keep it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Window pixels, origin at the bottom left.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous frame, in window pixels.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Where the current press went down.</summary>
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The object that took the current (or just released) press; null when none did.</summary>
    public SceneObject? PressedObject { get; internal set; }
    /// <summary>The topmost raycast target under the pointer this frame.</summary>
    public SceneObject? Hovered { get; internal set; }
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData data); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData data); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData data); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData data); }
/// <summary>Released over the object it was pressed on.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData data); }
/// <summary>The pointer moved while the press this object took is held.</summary>
public interface IDragHandler { void OnDrag(PointerEventData data); }

/// <summary>A component that the pointer can hit inside its object's rectangle.</summary>
public interface IRaycastTarget
{
    bool IsRaycastTarget { get; }
}

/// <summary>Maps world points to window pixels (origin bottom left); the camera provides it for world-space canvases.</summary>
public interface IWorldToScreen
{
    bool WorldToScreen(Vector3 world, int screenWidth, int screenHeight, out Vector2 screen);
}
