namespace GutRush.Game.Publisher;

/// <summary>
/// The dimmed field round a popup: a press on it, outside the popup's panel, presses the popup's
/// close button, as a player expects of anything drawn over the screen.
/// </summary>
public class ShadeClose : Component, IPointerDownHandler
{
    public Button? close;

    public void OnPointerDown(PointerEventData data)
    {
        // A press on the panel or its texts comes up here too: only the shade itself closes.
        if (data.Hovered == SceneObject && close != null && close.IsActiveAndEnabled)
        {
            close.Click();
        }
    }
}
