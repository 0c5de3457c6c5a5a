/*
 * Drives pointer input through a headless runner and checks which UI object is hit, pressed or
 * selected, and in which order the handlers run. Most tests start from the scene built by Menu,
 * whose Recorder components append "object.event" strings to one shared Journal, so a single list
 * shows the order across objects. The others build their own canvases; some of these skip input
 * and call Collect followed by Raycast directly. The world-space test also supplies a Projection
 * that turns world points into pixels.
 */
using System.Numerics;
using GutRush.Engine.Headless;
using GutRush.Engine.UI;

namespace GutRush.Engine.Tests.UI;

public class PointerTests
{
    private sealed class Journal : List<string> { }

    private sealed class Recorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler,
        IPointerUpHandler, IPointerClickHandler, IDragHandler
    {
        public Journal Journal = new();
        /// <summary>
        /// Makes Note throw after it has written its entry, so a failing call still counts in the
        /// journal.
        /// </summary>
        public bool Throw;
        public bool SawDownInUpdate;
        /// <summary>
        /// Set by a press and cleared by each OnUpdate, so an update sees it only if a press
        /// arrived since the update before.
        /// </summary>
        private bool downThisFrame;

        private void Note(string e)
        {
            Journal.Add($"{Name}.{e}");
            if (Throw) throw new InvalidOperationException("handler failed");
        }

        public void OnPointerEnter(PointerEventData d) => Note("enter");
        public void OnPointerExit(PointerEventData d) => Note("exit");
        /// <summary>
        /// The flag is set before Note, which may throw and would otherwise skip it.
        /// </summary>
        public void OnPointerDown(PointerEventData d) { downThisFrame = true; Note("down"); }
        public void OnPointerUp(PointerEventData d) => Note("up");
        public void OnPointerClick(PointerEventData d) => Note("click");
        public void OnDrag(PointerEventData d) => Note("drag");

        protected internal override void OnUpdate()
        {
            if (downThisFrame) SawDownInUpdate = true;
            downThisFrame = false;
        }
    }

    /// <summary>A full-window backdrop, a button with a label at the centre, another button to its right.</summary>
    private static (HeadlessRunner Run, Journal Journal) Menu(int width = 1920, int height = 1080)
    {
        var journal = new Journal();
        var run = new HeadlessRunner().ScreenSize(width, height).Scene("menu", () =>
        {
            var canvas = UiBuild.Canvas();
            // Zero size with anchors from (0,0) to (1,1) stretches this over the whole canvas. It
            // carries an Image but no Recorder, so it can be hit yet never writes to the journal.
            var back = UiBuild.Rect(canvas, "Back", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.One);
            back.AddComponent<Image>();
            var button = UiBuild.Image(canvas, "Button", new(200, 100)).SceneObject;
            button.AddComponent<Recorder>().Journal = journal;
            // The label has the button's size and lies on top of it, so a hit there starts at the
            // label and has to travel up to the Recorder on its parent.
            UiBuild.Rect(button, "Label", new(200, 100)).AddComponent<Text>().text = "Play";
            // Centred 300 units right of the first button: x 1160..1360 in a 1920-wide window,
            // clear of the button's 860..1060.
            var other = UiBuild.Image(canvas, "Other", new(200, 100), new(300, 0)).SceneObject;
            other.AddComponent<Recorder>().Journal = journal;
            return [canvas];
        });
        return (run, journal);
    }

    [Fact]
    public void A_tap_on_a_button_enters_presses_releases_and_clicks_it_through_its_label()
    {
        var (run, journal) = Menu();
        run.Tap(960, 540);
        Assert.Equal(["Button.enter", "Button.down", "Button.up", "Button.click"], journal);

        // Moves without pressing to a point only the backdrop covers. The button gets its exit,
        // and the new target shows only in PointerTarget because Back records nothing.
        run.Input.PointerPosition = new Vector2(100, 100);
        run.Step();
        Assert.Equal("Button.exit", journal[^1]);
        Assert.Equal("Back", run.Runtime.UI.PointerTarget?.Name);
    }

    [Fact]
    public void Releasing_elsewhere_sends_up_to_the_pressed_object_and_no_click()
    {
        var (run, journal) = Menu();
        run.PressPointer(960, 540).Step();
        // The pointer is still held while it moves to the centre of Other, 960 + 300.
        run.PressPointer(1260, 540).Step();
        run.ReleasePointer().Step();
        // Enter and exit follow the pointer, while drag and up stay with the object that took the
        // press. Other therefore gets nothing but its enter, and no click is sent because press
        // and release hit different buttons.
        Assert.Equal(["Button.enter", "Button.down", "Button.exit", "Other.enter", "Button.drag", "Button.up"], journal);
        Assert.Null(run.Runtime.UI.Pressed);
    }

    [Fact]
    public void Hits_follow_the_window_scale()
    {
        // At 720p the 200×100 button spans x 573..707, y 327..393.
        var (run, journal) = Menu(1280, 720);
        // The scale is 1280 / 1920 = 2/3. Without it the button would span x 540..740 and this tap
        // would hit, so the empty journal shows the scale is applied.
        run.Tap(720, 360);
        Assert.Empty(journal);
        run.Tap(700, 390);
        Assert.Contains("Button.click", journal);
    }

    [Fact]
    public void The_topmost_target_is_the_later_sibling_on_the_higher_canvas()
    {
        Canvas first = null!;
        var run = new HeadlessRunner().Scene("ui", () =>
        {
            // A comes first in the scene list but has the higher sort order, so a hit on A2 shows
            // that canvas order outranks list order, and that a later sibling covers an earlier
            // one.
            var a = UiBuild.Canvas("A", sortOrder: 1);
            first = a.GetComponent<Canvas>()!;
            UiBuild.Image(a, "A1", new(100, 100));
            UiBuild.Image(a, "A2", new(100, 100));
            var b = UiBuild.Canvas("B", sortOrder: 0);
            UiBuild.Image(b, "B1", new(100, 100));
            return [a, b];
        });
        var ui = run.Runtime.UI;
        // No frame is stepped here, so Collect is called by hand before Raycast, and again after
        // the sort order changes.
        ui.Collect();
        Assert.Equal("A2", ui.Raycast(new Vector2(960, 540))?.Name);
        first.SortOrder = -1;
        ui.Collect();
        Assert.Equal("B1", ui.Raycast(new Vector2(960, 540))?.Name);
        // The images cover only x 910..1010, y 490..590, so this point misses them all and gives
        // null.
        Assert.Null(ui.Raycast(new Vector2(10, 10)));
    }

    [Fact]
    public void Targets_that_are_off_hidden_or_not_raycast_targets_let_the_pointer_through()
    {
        Image top = null!;
        var run = new HeadlessRunner().Scene("ui", () =>
        {
            var c = UiBuild.Canvas();
            UiBuild.Image(c, "Under", new(100, 100));
            top = UiBuild.Image(c, "Top", new(100, 100));
            return [c];
        });
        var ui = run.Runtime.UI;
        var centre = new Vector2(960, 540);
        // Collects afresh for each query, so that the change made just before it counts.
        string? HitName() { ui.Collect(); return ui.Raycast(centre)?.Name; }

        Assert.Equal("Top", HitName());
        // Each way of dropping out is undone before the next is tried, so every check tests one
        // cause alone.
        top.RaycastTarget = false;
        Assert.Equal("Under", HitName());
        top.RaycastTarget = true;
        top.Enabled = false;
        Assert.Equal("Under", HitName());
        top.Enabled = true;
        top.SceneObject.SetActive(false);
        Assert.Equal("Under", HitName());
    }

    [Fact]
    public void Events_bubble_past_disabled_handlers_to_the_first_enabled_one()
    {
        var (run, journal) = Menu();
        var label = run.Get("Canvas/Button/Label");
        // This handler sits nearer to the hit than the button's own. If its disabled state were
        // ignored, the journal would hold "Label" entries.
        var own = label.AddComponent<Recorder>();
        own.Journal = journal;
        own.Enabled = false;
        run.Tap(960, 540);
        Assert.Equal(["Button.enter", "Button.down", "Button.up", "Button.click"], journal);
    }

    [Fact]
    public void A_press_selects_what_it_went_to_and_a_press_on_nothing_clears_the_selection()
    {
        var (run, _) = Menu();
        var ui = run.Runtime.UI;
        run.Tap(960, 540);
        Assert.Equal("Button", ui.Selected?.Name);
        // The tap does land on the backdrop, but no handler there takes the press, and that is
        // enough to clear the selection.
        run.Tap(100, 100);
        Assert.Null(ui.Selected);
        ui.Selected = run.Get("Canvas/Other");
        Assert.Equal("Other", ui.Selected.Name);
    }

    [Fact]
    public void A_touch_leaves_its_button_when_the_finger_lifts()
    {
        var (run, journal) = Menu();
        // With no pointer present, a position over the button must not cause an enter.
        run.Input.PointerPresent = false;
        run.Input.PointerPosition = new Vector2(960, 540);
        run.Step();
        Assert.Empty(journal);
        // The exit follows the release although the position has not changed. In the first test,
        // where the pointer stays present, the same tap leaves the button entered.
        run.Tap(960, 540).Step();
        Assert.Equal(["Button.enter", "Button.down", "Button.up", "Button.click", "Button.exit"], journal);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_on_the_object_still_run()
    {
        var (run, journal) = Menu();
        var button = run.Get("Canvas/Button");
        button.GetComponent<Recorder>()!.Throw = true;
        var second = button.AddComponent<Recorder>();
        second.Journal = journal;
        // The error is announced before the tap that causes it.
        run.ExpectError("failed in a pointer event").Tap(960, 540);
        // Two recorders with four events each make 8. The throwing one is counted too, since it
        // writes before it throws.
        Assert.Equal(8, journal.Count);
        Assert.Contains(run.Log.Recent, l => l.Level == Services.LogLevel.Error && l.Text.Contains("pointer event"));
    }

    [Fact]
    public void Pointer_events_arrive_before_the_per_frame_steps_of_the_same_frame()
    {
        var (run, _) = Menu();
        // Only one step is run. If updates came before pointer events, the flag would still be
        // unseen when it ends.
        run.PressPointer(960, 540).Step();
        Assert.True(run.Get<Recorder>("Canvas/Button").SawDownInUpdate);
    }

    private sealed class Projection : IWorldToScreen
    {
        // 100 pixels per world unit, the world origin at the window centre.
        public bool WorldToScreen(Vector3 world, int w, int h, out Vector2 screen)
        {
            // With a 1920×1080 window, world (2, 1) becomes (2 × 100 + 960, 1 × 100 + 540) =
            // (1160, 640), the point tapped below.
            screen = new Vector2(world.X * 100f + w / 2f, world.Y * 100f + h / 2f);
            return true;
        }
    }

    [Fact]
    public void World_canvases_are_hit_through_the_camera_mapping_and_only_with_one()
    {
        var journal = new Journal();
        var run = new HeadlessRunner().Scene("world", () =>
        {
            var c = UiBuild.Canvas("Sign", mode: CanvasRenderMode.WorldSpace);
            c.Transform.LocalPosition = new Vector3(2, 1, 0);
            // Shrinks the 200×100 canvas to 2×1 world units around (2, 1).
            c.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1);
            c.GetComponent<RectTransform>()!.SizeDelta = new Vector2(200, 100);
            var b = UiBuild.Image(c, "WorldButton", new(200, 100)).SceneObject;
            b.AddComponent<Recorder>().Journal = journal;
            return [c];
        });
        // The sign spans world x 1..3, y 0.5..1.5: pixels 1060..1260, 590..690.
        run.Tap(1160, 640);
        // Without a WorldProjection the world canvas takes no hits, even at the right pixel.
        Assert.Empty(journal);
        run.Runtime.UI.WorldProjection = new Projection();
        run.Tap(1160, 640);
        Assert.Equal(["WorldButton.enter", "WorldButton.down", "WorldButton.up", "WorldButton.click"], journal);
    }
}
