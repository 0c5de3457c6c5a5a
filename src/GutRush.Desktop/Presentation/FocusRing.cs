using GutRush.Engine;
using GutRush.Engine.UI;
using GutRush.Game.UI;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace GutRush.Desktop.Presentation;

/// <summary>
/// The keyboard's focus, drawn as a ring round the selected button over everything else, for a
/// player on keys or a gamepad (a mouse player points at what they want and sees no ring).
/// </summary>
public static class FocusRing
{
    public static readonly Color Outer = new(43, 29, 20, 255);
    public static readonly Color Inner = new(255, 246, 230, 255);

    /// <summary>Where the ring goes, in window pixels from the top left; false when there is none to draw.</summary>
    public static bool TryPlace(Runtime runtime, int width, int height, out Rectangle ring)
    {
        ring = default;
        var selected = runtime.UI.Selected;
        // Only a button the keys can reach gets a ring: one under a popup is out of play until it closes.
        if (runtime.Input.PointerInUse || selected == null || selected.IsDestroyed || !selected.ActiveInHierarchy
            || !Button.OnTopLayer(selected))
        {
            return false;
        }

        var rt = selected.GetComponent<RectTransform>();
        if (rt == null)
        {
            return false;
        }

        var r = rt.GetScreenRect(null, width, height);
        if (r.Width <= 0f || r.Height <= 0f)
        {
            return false;
        }

        float grow = MathF.Max(6f, height / 120f);
        ring = new Rectangle(r.X - grow, height - (r.Y + r.Height) - grow, r.Width + 2 * grow, r.Height + 2 * grow);
        return true;
    }

    public static void Draw(Runtime runtime, int width, int height)
    {
        if (!TryPlace(runtime, width, height, out var ring))
        {
            return;
        }

        float thick = MathF.Max(3f, height / 180f);
        Raylib.DrawRectangleRoundedLinesEx(ring, 0.35f, 12, thick * 2f, Outer);
        Raylib.DrawRectangleRoundedLinesEx(ring, 0.35f, 12, thick, Inner);
    }
}
