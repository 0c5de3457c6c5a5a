using System.Numerics;
using GutRush.Desktop.Host;
using GutRush.Desktop.Presentation;
using GutRush.Engine;
using GutRush.Engine.Physics;
using GutRush.Game.World;
using static GutRush.Desktop.Tests.Pixels;
using static GutRush.Desktop.Tests.RealScenes;

namespace GutRush.Desktop.Tests;

/// <summary>
/// The designer's view over Level1 in the test window: the same frame drawn with it off and on.
/// With GUTRUSH_TEST_SHOTS set to a folder, each test leaves its picture there.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DesignerWindowTests(WindowFixture window)
{
    private static string? Shot(string name)
    {
        var dir = Environment.GetEnvironmentVariable("GUTRUSH_TEST_SHOTS");
        return string.IsNullOrEmpty(dir) ? null : Path.Combine(dir, name + ".png");
    }

    // The window box of a collider as the camera shows it (y down).
    private static PixelBox BoxOf(Runtime runtime, Collider c)
    {
        var view = FrameView.For(runtime.Drawing.MainCamera, WindowFixture.Width, WindowFixture.Height);
        var b = c.Bounds;
        var a = view.ToScreen(new Vector3(b.Min.X, b.Min.Y, 0f));
        var z = view.ToScreen(new Vector3(b.Max.X, b.Max.Y, 0f));
        return PixelBox.Clip(MathF.Min(a.X, z.X), MathF.Min(a.Y, z.Y), MathF.Max(a.X, z.X), MathF.Max(a.Y, z.Y));
    }

    // Pixels along a box's top and left edges (where the outline lies) that differ between two frames.
    private static (int Changed, int Edge) EdgeChange(ScreenPixels off, ScreenPixels on, PixelBox box)
    {
        int changed = 0, edge = 0;
        void Look(int x, int y)
        {
            // Two pixels either side of the edge: raylib may put a thin line on either.
            bool any = false;
            for (int d = -2; d <= 2 && !any; d++)
            {
                int px = Math.Clamp(x, 0, off.Width - 1), py = Math.Clamp(y + d, 0, off.Height - 1);
                any = Distance(off[px, py], on[px, py]) > 40;
            }

            edge++;
            changed += any ? 1 : 0;
        }

        for (int x = box.X + 4; x < box.X + box.Width - 4; x++)
        {
            Look(x, box.Y);
        }

        return (changed, edge);
    }

    [DisplayFact]
    public void F3DrawsEachTriggersOutlineOverTheLevel()
    {
        var problems = new List<string>();
        var (boxes, changes, wallSeen) = Play(window, "Level1", problems, (host, runtime) =>
        {
            Step(host, 20);
            // No pointer, so no panel over the outlines.
            runtime.Input.PointerPresent = false;
            var off = host.DrawOnly(capture: true)!;
            host.Designer.Shown = true;
            var on = host.DrawOnly(Shot("designer-level1"), capture: true)!;
            Assert.Null(host.Designer.Readout.Selected);
            host.Designer.Shown = false;
            var again = host.DrawOnly(capture: true)!;
            Assert.Equal(0, Changed(off, again, new PixelBox(0, 0, 0, 0)).Outside);

            var colliders = runtime.FindComponents<Collider>();
            var shown = new List<PixelBox>();
            var found = new List<(int, int)>();
            bool wall = false;
            foreach (var c in colliders)
            {
                var box = BoxOf(runtime, c);
                // Whole boxes in the window, wide enough to have a top edge of their own, under the HUD's bar.
                if (!c.IsActiveAndEnabled || !c.IsTrigger || box.Width < 16 || box.Y < 40 || box.X <= 0 || box.X + box.Width >= WindowFixture.Width)
                {
                    continue;
                }

                wall |= c.SceneObject.GetComponent<Border>() != null;
                shown.Add(box);
                found.Add(EdgeChange(off, on, box));
            }

            return (shown, found, wall);
        });

        Assert.Empty(problems);
        Assert.True(boxes.Count >= 3, $"only {boxes.Count} triggers in view");
        for (int i = 0; i < boxes.Count; i++)
        {
            var (changed, edge) = changes[i];
            Assert.True(changed > edge * 0.8f, $"the outline of the trigger at {boxes[i]} shows on {changed} of {edge} edge pixels");
        }
    }

    // The HUD's controls in window pixels (y down): the clock with its number and the pause button.
    private static List<PixelBox> HudBoxes(Runtime runtime)
    {
        var boxes = new List<PixelBox>();
        foreach (var name in new[] { "Clock", "Seconds", "PauseB" })
        {
            var r = runtime.Find(name)!.GetComponent<GutRush.Engine.UI.RectTransform>()!.GetScreenRect(null, WindowFixture.Width, WindowFixture.Height);
            boxes.Add(PixelBox.Clip(r.X, WindowFixture.Height - r.YMax, r.XMax, WindowFixture.Height - r.Y));
        }

        return boxes;
    }

    private static bool Overlap(Raylib_cs.Rectangle a, PixelBox b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    // The pointer over the safe (right of the middle) or over the hall's left door: the panel opens on the other side, under the HUD.
    [DisplayTheory]
    [InlineData("safe")]
    [InlineData("door")]
    public void ThePanelShowsTheObjectUnderThePointerAwayFromItAndFromTheHud(string what)
    {
        var problems = new List<string>();
        var (name, selected, panel, pointerX, hud, panelInk, text) = Play(window, "Level1", problems, (host, runtime) =>
        {
            Step(host, 20);
            var off = host.DrawOnly(capture: true)!;
            var target = what == "safe" ? runtime.FindComponent<Safe>()!.SceneObject : runtime.Find("Дверь_на_лестницу")!;
            var box = BoxOf(runtime, target.GetComponent<Collider>()!);
            float x = box.X + (box.Width / 2f);
            // The input's pointer counts from the bottom left.
            runtime.Input.PointerPosition = new Vector2(x, WindowFixture.Height - (box.Y + (box.Height / 2f)));
            host.Designer.Shown = true;
            var on = host.DrawOnly(Shot("designer-panel-" + what), capture: true)!;
            var p = host.Designer.PanelRect;
            // The panel's dark face over the level's light wallpaper.
            var face = PixelBox.Clip(p.X + 8, p.Y + 8, p.X + p.Width - 8, p.Y + 60);
            var (changed, _) = Changed(off, on, face);
            return (target.Name, host.Designer.Readout.Selected?.Name, p, x, HudBoxes(runtime), changed * 100 / face.Area, host.Designer.Readout.Text.ToString());
        });

        Assert.Empty(problems);
        Assert.Equal(name, selected);
        Assert.True(panel.Width > 100 && panel.Height > 100, $"the panel is {panel.Width}x{panel.Height}");
        Assert.True(pointerX > WindowFixture.Width / 2f ? panel.X + panel.Width < pointerX : panel.X > pointerX, $"the panel at x {panel.X}..{panel.X + panel.Width} is on the pointer's side ({pointerX})");
        foreach (var h in hud)
        {
            Assert.False(Overlap(panel, h), $"the panel {panel.X},{panel.Y} {panel.Width}x{panel.Height} covers the HUD's {h}");
        }

        Assert.True(panelInk > 60, $"the panel covers only {panelInk}% of the level under it");
        Assert.Contains(what == "safe" ? "\nSafe\n" : "\nInteractObject\n", text);
    }

    // Every label inside the window and none over another: names stay whole and readable.
    [DisplayFact]
    public void LabelsStayInsideTheWindowAndOffEachOther()
    {
        var problems = new List<string>();
        var labels = Play(window, "Level1", problems, (host, runtime) =>
        {
            Step(host, 20);
            runtime.Input.PointerPresent = false;
            // Far left, the hall's left doors and the litter box crowd their names at the window's edge.
            runtime.Find("Player")!.Transform.Position += new Vector3(-8f, 0f, 0f);
            Step(host, 3);
            host.Designer.Shown = true;
            host.DrawOnly(Shot("designer-labels"));
            return host.Designer.Labels.ToArray();
        });

        Assert.Empty(problems);
        Assert.True(labels.Length >= 8, $"only {labels.Length} labels");
        for (int i = 0; i < labels.Length; i++)
        {
            var a = labels[i];
            Assert.True(a.X >= 0 && a.Y >= 0 && a.X + a.Width <= WindowFixture.Width + 0.5f && a.Y + a.Height <= WindowFixture.Height + 0.5f, $"label {i} at {a.X},{a.Y} {a.Width}x{a.Height} leaves the window");
            for (int k = 0; k < i; k++)
            {
                var b = labels[k];
                bool over = a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                Assert.False(over, $"labels {k} and {i} overlap at {a.X},{a.Y}");
            }
        }
    }

    [DisplayFact]
    public void BetweenItsRefreshesTheViewDrawsWithoutAllocating()
    {
        var problems = new List<string>();
        var (off, on) = Play(window, "Level1", problems, (host, runtime) =>
        {
            Step(host, 20);
            var safe = runtime.FindComponent<Safe>()!;
            var box = BoxOf(runtime, safe.GetComponent<Collider>()!);
            runtime.Input.PointerPosition = new Vector2(box.X + (box.Width / 2f), WindowFixture.Height - (box.Y + (box.Height / 2f)));
            // Drawing again does not move the host's clock: after the first frames, no census and no new panel text.
            long Frames(int n)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < n; i++)
                {
                    host.DrawOnly();
                }

                return GC.GetAllocatedBytesForCurrentThread() - before;
            }

            Frames(5);
            long without = Frames(30);
            host.Designer.Shown = true;
            Frames(5);
            Assert.NotNull(host.Designer.Readout.Selected);
            return (without, Frames(30));
        });

        Assert.Empty(problems);
        Assert.True(on <= off, $"30 frames with the view on allocated {on} bytes, with it off {off}");
    }
}
