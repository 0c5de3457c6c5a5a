/*
 * Builds small UI trees for the tests and compares rectangles. Canvas makes a root object; Rect
 * hangs a child with a RectTransform under a parent, and Image does the same through Rect and adds
 * an Image component. Unless told otherwise, a child is anchored and pivoted at the centre of its
 * parent, so its position is an offset from there.
 */
using System.Numerics;
using GutRush.Engine.UI;

namespace GutRush.Engine.Tests.UI;

/// <summary>Small UI trees in code: canvases and rectangles with the fields tests care about.</summary>
internal static class UiBuild
{
    public static SceneObject Canvas(string name = "Canvas", int sortOrder = 0, CanvasRenderMode mode = CanvasRenderMode.ScreenOverlay)
    {
        var o = new SceneObject(name);
        var c = o.AddComponent<Canvas>();
        c.RenderMode = mode;
        c.SortOrder = sortOrder;
        o.AddComponent<RectTransform>();
        return o;
    }

    public static SceneObject Rect(SceneObject parent, string name, Vector2 size, Vector2 position = default,
        Vector2? anchorMin = null, Vector2? anchorMax = null, Vector2? pivot = null)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchorMin = anchorMin ?? new Vector2(0.5f, 0.5f);
        // With only anchorMin given, both anchors coincide and the size is taken as it is;
        // stretching needs both.
        rt.AnchorMax = anchorMax ?? rt.AnchorMin;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        o.Transform.LocalPosition = new Vector3(position, 0f);
        return o;
    }

    public static Image Image(SceneObject parent, string name, Vector2 size, Vector2 position = default)
    {
        var o = Rect(parent, name, size, position);
        return o.AddComponent<Image>();
    }

    public static void Near(UiRect expected, UiRect actual, float tolerance = 1e-3f)
    {
        // A difference equal to the tolerance passes, while a NaN in any field fails, because
        // comparisons with NaN are false.
        Assert.True(MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
            && MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance,
            $"expected {expected}, got {actual}");
    }
}
