namespace GutRush.Game.UI;

/// <summary>
/// The keyboard's way round the menu pages: when the selected button's page closes, the focus
/// waits and comes back to that button as soon as it is on screen again (so leaving a sub-page
/// returns to the button that opened it), and <see cref="Back"/> (bound to Esc and the gamepad's
/// east button) presses the open page's "BackB".
/// </summary>
public class MenuNavigation : Component
{
    public const string BackButtonName = "BackB";

    /// <summary>The sub-pages that <see cref="Back"/> closes, the first open one wins.</summary>
    public SceneObject?[] pages = Array.Empty<SceneObject?>();

    /// <summary>
    /// The button that closes each page, by the same index, where it is not the page's "BackB"
    /// (a popup whose names are fixed by the code that wires it).
    /// </summary>
    public Button?[] backs = Array.Empty<Button?>();

    private readonly List<SceneObject> remembered = new(8);

    protected override void OnLateUpdate()
    {
        var ui = Runtime.UI;
        var selected = ui.Selected;
        if (selected != null && (selected.IsDestroyed || !selected.ActiveInHierarchy))
        {
            if (!selected.IsDestroyed && (remembered.Count == 0 || remembered[^1] != selected))
            {
                if (remembered.Count == remembered.Capacity) remembered.RemoveAt(0);
                remembered.Add(selected);
            }
            ui.Selected = selected = null;
        }
        if (selected != null || remembered.Count == 0) return;
        for (int i = remembered.Count - 1; i >= 0; i--)
        {
            var o = remembered[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            remembered.RemoveRange(i, remembered.Count - i);
            ui.Selected = o;
            o.GetComponent<Button>()?.ShowSelected();
            return;
        }
    }

    /// <summary>Presses the back button of the first open page; nothing when none is open.</summary>
    public void Back()
    {
        for (int i = 0; i < pages.Length; i++)
        {
            var page = pages[i];
            if (page == null || !page.ActiveInHierarchy) continue;
            var back = i < backs.Length && backs[i] != null ? backs[i]
                : page.Transform.FindDeep(BackButtonName)?.SceneObject.GetComponent<Button>();
            if (back == null || !back.IsActiveAndEnabled) continue;
            // Something over the page (a card, a question of its own) takes the key itself.
            if (Button.OnTopLayer(back.SceneObject)) back.onClick.Invoke();
            return;
        }
    }
}
