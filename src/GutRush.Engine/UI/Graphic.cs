namespace GutRush.Engine.UI;

/// <summary>Something a canvas draws inside its object's rectangle: a colour, and whether the pointer can hit it.</summary>
public abstract class Graphic : Component, IRaycastTarget
{
    public Color Color = Color.White;
    public bool RaycastTarget = true;

    bool IRaycastTarget.IsRaycastTarget => RaycastTarget;

    public RectTransform? RectTransform => SceneObject.GetComponent<RectTransform>();

    protected internal override void OnCreate() => RectTransform.Ensure(SceneObject);
}
