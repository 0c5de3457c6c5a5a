/*
 * Checks how rectangles are placed from anchors, pivot, size and parent transforms, and in which
 * order canvases are drawn. Most tests build a small tree with UiBuild and ask a rectangle
 * directly for its screen rectangle or corners, without a running scene. The last two start a
 * runner, since they look at a canvas following the window and at the collected draw items. Screen
 * canvases have a reference height of 1080 units, which is scaled to the window's height.
 */
using System.Numerics;
using GutRush.Engine.Headless;
using GutRush.Engine.UI;

namespace GutRush.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The window size is passed in, so a case can choose any window without starting a runner.
    /// </summary>
    private static UiRect ScreenRect(SceneObject o, int w, int h) =>
        o.GetComponent<RectTransform>()!.GetScreenRect(null, w, h);

    /// <summary>
    /// The scale is the window height over 1080, so at 720 a width of 200 becomes 200 · 2/3 =
    /// 133.3. Position moves the pivot away from the anchor: in the third row the right edge is at
    /// 1920 - 10 and the left edge 100 before it, at 1810. Extra window width moves that panel by
    /// the same 480 pixels and does not resize it.
    /// </summary>
    public static TheoryData<int, int, Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> ScreenCases => new()
    {
        // Centred, at the reference size and scaled down by the window height.
        { 1920, 1080, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(200, 100), new(100, 50), new UiRect(960, 540, 200, 100) },
        { 1280, 720, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(200, 100), new(100, 50), new UiRect(640, 360, 400f / 3f, 200f / 3f) },
        // Anchored to the top-right corner, it stays there on a wider window.
        { 1920, 1080, new(1, 1), new(1, 1), new(1, 1), new(100, 50), new(-10, -10), new UiRect(1810, 1020, 100, 50) },
        { 2400, 1080, new(1, 1), new(1, 1), new(1, 1), new(100, 50), new(-10, -10), new UiRect(2290, 1020, 100, 50) },
        // Stretched over the canvas with margins: size delta is what the anchors do not give.
        { 1920, 1080, new(0, 0), new(1, 1), new(0.5f, 0.5f), new(-40, -20), Vector2.Zero, new UiRect(20, 10, 1880, 1060) },
        { 1280, 720, new(0, 0), new(1, 1), new(0.5f, 0.5f), new(-40, -20), Vector2.Zero, new UiRect(40f / 3f, 20f / 3f, 1280 - 80f / 3f, 720 - 40f / 3f) },
        // A bottom bar stretched in x only, pivot at its bottom.
        { 1920, 1080, new(0, 0), new(1, 0), new(0.5f, 0), new(0, 120), new(0, 30), new UiRect(0, 30, 1920, 120) },
    };

    [Theory]
    [MemberData(nameof(ScreenCases))]
    public void Screen_rectangles_follow_anchors_pivot_and_window_height(int w, int h, Vector2 aMin, Vector2 aMax, Vector2 pivot,
        Vector2 size, Vector2 pos, UiRect expected)
    {
        var canvas = UiBuild.Canvas();
        var panel = UiBuild.Rect(canvas, "Panel", size, pos, aMin, aMax, pivot);
        UiBuild.Near(expected, ScreenRect(panel, w, h));
    }

    [Fact]
    public void Children_are_placed_in_their_parent_and_scaled_and_turned_about_their_pivot()
    {
        var canvas = UiBuild.Canvas();
        // Parent: 400×200 with its pivot at the bottom left, at the canvas centre.
        var parent = UiBuild.Rect(canvas, "Parent", new(400, 200), Vector2.Zero, pivot: Vector2.Zero);
        // Child anchored to the parent's top-right corner.
        var child = UiBuild.Rect(parent, "Child", new(50, 20), new(-5, -5), new(1, 1), new(1, 1), new(1, 1));
        // In the parent the child's left edge is 400 - 5 - 50 = 345 and its bottom 200 - 5 - 20 =
        // 175, counted from the parent's corner at the canvas centre.
        UiBuild.Near(new UiRect(960 + 345, 540 + 175, 50, 20), ScreenRect(child, 1920, 1080));

        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        // Scaling about the parent's pivot doubles the child's offset as well as its size: 345
        // becomes 690 and 50 becomes 100.
        UiBuild.Near(new UiRect(960 + 690, 540 + 350, 100, 40), ScreenRect(child, 1920, 1080));

        // A quarter turn about the parent's pivot (its bottom-left corner at the canvas centre).
        parent.Transform.LocalScale = Vector3.One;
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // The 400 × 200 rectangle now stands 200 wide and 400 high, to the left of the pivot,
        // which has not moved.
        UiBuild.Near(new UiRect(960 - 200, 540, 200, 400), ScreenRect(parent, 1920, 1080));
    }

    [Fact]
    public void An_object_without_a_rectangle_is_a_point_its_children_hang_from()
    {
        var canvas = UiBuild.Canvas();
        var group = new SceneObject("Group");
        group.Transform.SetParent(canvas.Transform, keepWorld: false);
        group.Transform.LocalPosition = new Vector3(100, 0, 0);
        var child = UiBuild.Rect(group, "Child", new(20, 20), new(0, 10));
        // The group's point is at 960 + 100 = 1060. The child is centred on it with half its width
        // of 10, so it starts at 1050; in y, 540 + 10 - 10 = 540.
        UiBuild.Near(new UiRect(1050, 540, 20, 20), ScreenRect(child, 1920, 1080));
        // Without a canvas above it a rectangle has no place on the screen, and the result is the
        // default value.
        Assert.Equal(default, ScreenRect(UiBuild.Rect(new SceneObject("NoCanvas"), "Loose", new(5, 5)), 1920, 1080));
    }

    [Fact]
    public void SetSize_undoes_the_stretch_of_the_anchors()
    {
        var canvas = UiBuild.Canvas();
        var parent = UiBuild.Rect(canvas, "Parent", new(400, 200));
        // These anchors span the parent's full width and half its height, which is 400 × 100.
        var child = UiBuild.Rect(parent, "Child", Vector2.Zero, Vector2.Zero, new(0, 0), new(1, 0.5f));
        var rt = child.GetComponent<RectTransform>()!;
        rt.SetSize(new Vector2(300, 150));
        // The size delta holds what the anchors do not give: 300 - 400 = -100 and 150 - 100 = 50.
        Assert.Equal(new Vector2(-100, 50), rt.SizeDelta);
        Assert.Equal(new Vector2(300, 150), rt.Size);
    }

    [Fact]
    public void A_world_canvas_is_world_units_times_its_scale_and_flips_with_its_pivot()
    {
        // A speech cloud: a scaled world canvas child whose rectangle is cloud size / scale.
        var cloud = new SceneObject("Cloud");
        cloud.Transform.LocalPosition = new Vector3(3, 2, -7);
        var canvasObject = UiBuild.Canvas("Canvas", mode: CanvasRenderMode.WorldSpace);
        canvasObject.Transform.SetParent(cloud.Transform, keepWorld: false);
        const float k = 0.01f;
        canvasObject.Transform.LocalScale = new Vector3(k, k, k);
        var rt = canvasObject.GetComponent<RectTransform>()!;
        // 500 × 200 canvas units at a scale of 0.01 make 5 × 2 world units.
        rt.SizeDelta = new Vector2(5 / k, 2 / k);
        rt.Pivot = Vector2.Zero;
        // The text is 34 units lower than the canvas and centred in it, so 17 units (0.17) stay
        // free below: it starts at y = 2.17 and is 1.66 high.
        var text = UiBuild.Rect(canvasObject, "Text", new(5 / k, 2 / k - 34));

        Span<Vector2> c = stackalloc Vector2[4];
        // For a world canvas the corners come out in world units and the window size has no
        // influence on them.
        Assert.True(rt.GetCorners(c, 1920, 1080));
        UiBuild.Near(new UiRect(3, 2, 5, 2), UiRect.Bounding(c));
        Assert.True(text.GetComponent<RectTransform>()!.GetCorners(c, 1920, 1080));
        UiBuild.Near(new UiRect(3, 2.17f, 5, 1.66f), UiRect.Bounding(c));

        // The cloud flipped to the other side of its speaker: pivot x 0 → 1; the text goes along.
        rt.Pivot = new Vector2(1, 0);
        Assert.True(text.GetComponent<RectTransform>()!.GetCorners(c, 1920, 1080));
        UiBuild.Near(new UiRect(-2, 2.17f, 5, 1.66f), UiRect.Bounding(c));

        // The cloud's scale multiplies with the canvas's own, giving 10 × 4 units that still end
        // at the pivot, x = 3.
        cloud.Transform.LocalScale = new Vector3(2, 2, 1);
        Assert.True(rt.GetCorners(c, 1920, 1080));
        UiBuild.Near(new UiRect(3 - 10, 2, 10, 4), UiRect.Bounding(c));
    }

    [Fact]
    public void A_running_screen_canvas_follows_the_window_so_world_moves_are_pixels()
    {
        // Assigned inside the scene's build function, so they may be used only after Scene has
        // run.
        SceneObject canvas = null!, panel = null!;
        var run = new HeadlessRunner().ScreenSize(1280, 720).Scene("ui", () =>
        {
            canvas = UiBuild.Canvas();
            panel = UiBuild.Rect(canvas, "Loading", new(1920, 1080), new(5800, 0));
            return [canvas];
        });
        run.Step();
        var c = canvas.GetComponent<Canvas>()!;
        Assert.Equal(new UiRect(0, 0, 1280, 720), c.PixelRect);
        // 720 / 1080 = 2/3 pixels to a canvas unit. The canvas keeps its width of 1920 units
        // because 1280 / (2/3) = 1920.
        Assert.Equal(720f / 1080f, c.ScaleFactor, 5);
        // The canvas transform sits at the window's centre in pixels, which is why world positions
        // below can be read as pixels.
        Assert.Equal(new Vector3(640, 360, 0), canvas.Transform.Position);
        Assert.Equal(new Vector2(1920, 1080), canvas.GetComponent<RectTransform>()!.SizeDelta);

        // Sliding left by 540 window pixels at 720p is 810 canvas units.
        panel.Transform.Position -= new Vector3(540, 0, 0);
        // The move is made in world space and read back in local space, where it is divided by the
        // canvas scale: 540 / (2/3) = 810.
        Assert.Equal(5800 - 810, panel.Transform.LocalPosition.X, 2);

        // Resizing the running scene must bring the scale to 1080 / 1080 = 1 after one step.
        run.ScreenSize(1920, 1080).Step();
        Assert.Equal(Vector3.One, canvas.Transform.LocalScale);
        Assert.Equal(new Vector2(1920, 1080), canvas.GetComponent<RectTransform>()!.SizeDelta);
    }

    [Fact]
    public void Draw_items_come_in_order_world_canvases_first_then_screen_canvases_by_sort_order()
    {
        var run = new HeadlessRunner().Scene("ui", () =>
        {
            // Top is built and returned before Low, so the expected order can only come from the
            // sort order.
            var top = UiBuild.Canvas("Top", sortOrder: 5);
            UiBuild.Image(top, "TopImage", new(10, 10));
            var low = UiBuild.Canvas("Low", sortOrder: 0);
            var back = UiBuild.Image(low, "Back", new(10, 10));
            // A child is drawn after its parent but before the parent's next sibling, so BackChild
            // comes between Back and Front.
            UiBuild.Image(back.SceneObject, "BackChild", new(10, 10));
            UiBuild.Image(low, "Front", new(10, 10));
            var hidden = UiBuild.Image(low, "Hidden", new(10, 10));
            // An inactive object and a disabled graphic are two separate ways out of the list, and
            // both are missing from the result.
            hidden.SceneObject.SetActive(false);
            var off = UiBuild.Image(low, "Off", new(10, 10));
            off.Enabled = false;
            // Its sort order of 9 is the highest of the three, yet it comes first: world canvases
            // go before screen canvases whatever their number.
            var world = UiBuild.Canvas("World", sortOrder: 9, mode: CanvasRenderMode.WorldSpace);
            UiBuild.Image(world, "WorldImage", new(10, 10));
            return [top, low, world];
        });
        run.Step();
        var names = run.Runtime.UI.Collect().Select(i => i.Graphic.Name).ToArray();
        Assert.Equal(["WorldImage", "Back", "BackChild", "Front", "TopImage"], names);
    }
}
