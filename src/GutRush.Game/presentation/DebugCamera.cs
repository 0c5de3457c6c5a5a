namespace GutRush.Game.Presentation;

/// <summary>Sorts transparent sprites by depth along the view axis, as a side view wants.</summary>
public class DebugCamera : Component
{
    protected override void OnStart()
    {
        var cam = GetComponent<Camera>();
        if (cam != null) cam.TransparencySortMode = TransparencySortMode.Orthographic;
    }
}
