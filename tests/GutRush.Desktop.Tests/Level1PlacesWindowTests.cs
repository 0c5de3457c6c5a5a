/*
 * Walks the hero through Level1 with scripted input and checks what the window then shows. Walk
 * plays a list of steps written as JSON, Frames lets fades and movement settle, and the tests then
 * compare two captures inside a box on screen. The balcony test compares two moments in time,
 * while the basement test compares the same moment with and without the rat. The first test checks
 * the script player itself: that recorded frames keep their own lengths.
 */
using System.Numerics;
using GutRush.Desktop.Host;
using GutRush.Engine;
using GutRush.Engine.Physics;
using GutRush.Playthrough;
using static GutRush.Desktop.Tests.RealScenes;

namespace GutRush.Desktop.Tests;

/// <summary>Level1's outdoor and underground places in the window, reached the way a player walks there.</summary>
[Collection(WindowCollection.Name)]
public sealed class Level1PlacesWindowTests(WindowFixture window)
{
    // The host's whole frame on the script's input, without the window's own keyboard and mouse over it.
    private static ScreenPixels? Frame(DesktopHost host, Runtime runtime, bool capture = false) => ScriptedFrame(host, capture);

    private static void Frames(DesktopHost host, Runtime runtime, int n)
    {
        for (int i = 0; i < n; i++)
        {
            Frame(host, runtime);
        }
    }

    /// <summary>
    /// Projects two opposite corners at depth z and turns them into a box with y down. In a window
    /// 360 high, corners at screen heights 50 and 200 give a top of 360 - 200 = 160 and a bottom of
    /// 360 - 50 = 310. Min and max make the order of the corners irrelevant.
    /// </summary>
    private static PixelBox WorldBox(Runtime runtime, Vector2 min, Vector2 max, float z)
    {
        int w = WindowFixture.Width, h = WindowFixture.Height;
        var camera = runtime.Drawing.MainCamera!;
        var a = camera.WorldToScreen(new Vector3(min, z), w, h);
        var b = camera.WorldToScreen(new Vector3(max, z), w, h);
        return PixelBox.Clip(MathF.Min(a.X, b.X), h - MathF.Max(a.Y, b.Y), MathF.Max(a.X, b.X), h - MathF.Min(a.Y, b.Y));
    }

    [DisplayFact]
    public void RecordedFramesPlayThroughTheHostsFrameEachByItsOwnDelta()
    {
        var problems = new List<string>();
        var (frames, seconds, walked) = Play(window, "Level1", problems, (host, runtime) =>
        {
            Walk(host, runtime, """{ "do": "wait", "seconds": 0.5 },""");
            // Read after the half-second wait, so the differences below cover the recorded frames
            // alone.
            int before = host.FrameCount;
            double start = runtime.Time.ExactRealTime;
            float x = Get(runtime, "Player").Transform.Position.X;
            Walk(host, runtime, """
                { "do": "frames", "frames": [ {"dt": 0.02, "x": 1}, {"dt": 0.05}, {"dt": 0.05}, {"dt": 0.05, "x": 0} ] },
                """);
            return (host.FrameCount - before, runtime.Time.ExactRealTime - start, Get(runtime, "Player").Transform.Position.X - x);
        });

        Assert.Empty(problems);
        Assert.Equal(4, frames);
        // The deltas add up to 0.02 + 3 * 0.05 = 0.17; four frames of a fixed 1/60 would give only
        // about 0.067.
        Assert.Equal(0.17, seconds, 4);
        Assert.True(walked > 0.1f, $"the hero walked {walked}");
    }

    [DisplayFact]
    public void OnTheBalconyTheSheetSwaysOutOfItsRestShapeFromFrameToFrame()
    {
        var problems = new List<string>();
        var (box, changed, offRest) = Play(window, "Level1", problems, (host, runtime) =>
        {
            Walk(host, runtime, """
                { "do": "hold", "value": -1, "until": "focus:Дверь_балкона", "seconds": 8 },
                { "do": "use", "until": "Дверь_балкона" },
                { "do": "hold", "value": -1, "until": "x<=-43", "seconds": 6 },
                { "do": "release" },
                """);
            // the room's fade, and the pigeon the hero walked into is off out of the view
            Frames(host, runtime, 90);
            var sheet = Get(runtime, "Балкон/Простыня");
            var cloth = sheet.GetComponent<Cloth>()!;
            var at = sheet.Transform.Position;
            // A patch 2 units wide and 3 high around the sheet's centre, so the comparison looks
            // at cloth and not at the rest of the balcony.
            var inner = WorldBox(runtime, new Vector2(at.X - 1f, at.Y - 1.5f), new Vector2(at.X + 1f, at.Y + 1.5f), at.Z);
            var first = Frame(host, runtime, capture: true)!;
            // These 24 frames and the captured one after them put the two pictures 25 frames
            // apart.
            Frames(host, runtime, 24);
            var later = Frame(host, runtime, capture: true)!;
            // the bottom corners against where they hang at rest
            var v = cloth.Vertices;
            // At rest the cloth hangs centred on its own origin, with the bottom corners at minus
            // and plus half its width. For a width of 4, a left corner at -1.93 is 0.07 off. The
            // larger of the two distances is returned, so one swaying corner is enough.
            float left = v[cloth.VertexIndex(0, cloth.Rows - 1)].X - (-cloth.Width / 2f);
            float right = v[cloth.VertexIndex(cloth.Columns - 1, cloth.Rows - 1)].X - (cloth.Width / 2f);
            return (inner, Changed(first, later, inner).Inside, MathF.Max(MathF.Abs(left), MathF.Abs(right)));
        });

        // Lets through problems that mention the missing perch and fails on any other.
        Assert.DoesNotContain(problems, p => !p.Contains("no perch 40 units"));
        Assert.True(box.Area > 1000, $"the sheet's box {box}");
        Assert.True(offRest > 0.05f, $"the sheet's bottom corners are {offRest} from their rest place");
        // Asks for more than a fiftieth of the patch, since a gentle sway alters few pixels
        // between two pictures.
        Assert.True(changed > box.Area / 50, $"only {changed} of {box.Area} pixels of the sheet changed in 25 frames");
    }

    [DisplayFact]
    public void DownInTheBasementARatSitsWithItsKey()
    {
        var problems = new List<string>();
        var (box, inside, outside) = Play(window, "Level1", problems, (host, runtime) =>
        {
            Walk(host, runtime, """
                { "do": "hold", "value": -1, "until": "focus:Дверь_подвала", "seconds": 8 },
                { "do": "use", "until": "Дверь_подвала" },
                { "do": "hold", "value": 1, "until": "x>=110.5", "seconds": 6 },
                { "do": "release" },
                """);
            // the basement's light comes on over 1.2 s
            Frames(host, runtime, 80);
            var rat = Get(runtime, "Rat");
            var at = ScreenBox(runtime, rat);
            var shown = host.DrawOnly(capture: true)!;
            // Hiding the rat between two draws, with no frame run in between, leaves its own
            // pixels as the only difference. That is why the test can demand that nothing outside
            // the box changes.
            rat.SetActive(false);
            var hidden = host.DrawOnly(capture: true)!;
            var (i, o) = Changed(shown, hidden, at.Grow(2));
            return (at, i, o);
        });

        Assert.DoesNotContain(problems, p => !p.Contains("no spot 20 units"));
        Assert.True(box.Area > 200, $"the rat covers only {box}");
        // The box is a rectangle around an uneven shape, so an eighth of it is enough.
        Assert.True(inside > box.Area / 8, $"the rat changed only {inside} of the {box.Area} pixels of {box}");
        Assert.Equal(0, outside);
    }
}
