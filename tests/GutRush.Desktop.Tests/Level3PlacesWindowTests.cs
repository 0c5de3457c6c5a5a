/*
 * Plays Level3 by script up to three places and judges each by its colours in the window. The
 * scripts are joined from shared pieces: Loaded waits for the hero, and UpToFloor1 adds the first
 * lift ride. Each test then measures a box on screen, captures a frame and counts the pixels in
 * the box close to a known colour. The box's size or position is checked as well, so that a count
 * is not taken from a sliver or from something out of view.
 */
using System.Numerics;
using GutRush.Desktop.Host;
using GutRush.Engine;
using GutRush.Playthrough;
using static GutRush.Desktop.Tests.Pixels;
using static GutRush.Desktop.Tests.RealScenes;
using Color = Raylib_cs.Color;

namespace GutRush.Desktop.Tests;

/// <summary>Level3's places in the window, reached the way a player gets there: the stage, the lift, the roof.</summary>
[Collection(WindowCollection.Name)]
public sealed class Level3PlacesWindowTests(WindowFixture window)
{
    /// <summary>
    /// Both colours are counted with a tolerance of 40, so somewhat lighter or darker shades of
    /// them count too.
    /// </summary>
    private static readonly Color Velvet = Hex(0x9E2235);
    private static readonly Color Gold = Hex(0xE3B341);

    // The host's whole frame on the script's input, without the window's own keyboard and mouse over it.
    private static ScreenPixels? Frame(DesktopHost host, Runtime runtime, bool capture = false) => ScriptedFrame(host, capture);

    /// <summary>
    /// The projection counts y from the bottom and the captures from the top, so the higher corner
    /// becomes the box's top edge: a screen height of 200 in a window 360 high is row 160.
    /// </summary>
    private static PixelBox WorldBox(Runtime runtime, Vector2 min, Vector2 max, float z)
    {
        int w = WindowFixture.Width, h = WindowFixture.Height;
        var camera = runtime.Drawing.MainCamera!;
        var a = camera.WorldToScreen(new Vector3(min, z), w, h);
        var b = camera.WorldToScreen(new Vector3(max, z), w, h);
        return PixelBox.Clip(MathF.Min(a.X, b.X), h - MathF.Max(a.Y, b.Y), MathF.Max(a.X, b.X), h - MathF.Min(a.Y, b.Y));
    }

    // the level loads on the first frame; the walk starts once the hero is there
    private const string Loaded = """{ "do": "wait", "until": "object:Player", "seconds": 2 },""";

    /// <summary>
    /// Begins with Loaded and, like it, ends with a comma, so further steps can be joined straight
    /// on. The last wait covers the ride; the hero has to be off the lift before the next step
    /// moves him.
    /// </summary>
    private const string UpToFloor1 = Loaded + """
        { "do": "hold", "value": 1, "until": "x>=-3.3", "seconds": 4 },
        { "do": "use", "until": "Вверх_0" },
        { "do": "wait", "seconds": 3.6 },
        """;

    [DisplayFact]
    public void InTheIntervalTheCurtainComesDownOverTheHall()
    {
        var problems = new List<string>();
        var (box, during, interval) = Play(window, "Level3", problems, (host, runtime) =>
        {
            Walk(host, runtime, Loaded + """
                { "do": "hold", "value": 1, "until": "x>=10", "seconds": 5 },
                { "do": "release" },
                """);
            // the hall between the gathered drapes, seen from the wings
            var stage = WorldBox(runtime, new Vector2(17f, 3f), new Vector2(31f, 8f), 2.5f);
            // Both captures are counted in the same box, which holds because the hero has been
            // released and the view stays where it was when the box was measured.
            var act = Frame(host, runtime, capture: true)!;
            Walk(host, runtime, """{ "do": "wait", "seconds": 24 },""");
            var closed = Frame(host, runtime, capture: true)!;
            return (stage, Count(act, stage, Velvet, 40), Count(closed, stage, Velvet, 40));
        });

        Assert.Empty(problems);
        Assert.True(box.Area > 5000, $"the stage's box {box}");
        Assert.True(interval > box.Area / 3, $"only {interval} of {box.Area} pixels are velvet in the interval");
        // The gathered drapes are velvet during the act too, so a large share alone proves little.
        // With 1500 velvet pixels in the act, the interval must show more than 3000.
        Assert.True(interval > during * 2, $"velvet {during} in the act, {interval} in the interval");
    }

    [DisplayFact]
    public void TheLiftTakesTheHeroUpAndTheViewGoesWithHim()
    {
        var problems = new List<string>();
        var (y, box, shirt) = Play(window, "Level3", problems, (host, runtime) =>
        {
            Walk(host, runtime, UpToFloor1);
            // Gives the camera time to catch up with the hero before his body is measured.
            for (int i = 0; i < 60; i++) Frame(host, runtime);
            var body = PartBox(runtime, "Тело");
            var shot = Frame(host, runtime, capture: true)!;
            return (Get(runtime, "Player").Transform.Position.Y, body, Count(shot, body, Shirt, 30));
        });

        Assert.Empty(problems);
        // The height is compared to three decimals, so he must be standing on the upper floor and
        // not still on the way.
        Assert.Equal(13f, y, 3);
        // Strict at both edges: the body must lie wholly between the top and bottom of the window,
        // which fails if the view stays below.
        Assert.True(box.Area > 1000 && box.Y > 0 && box.Y + box.Height < WindowFixture.Height, $"the hero's body at {box}");
        Assert.True(shirt > box.Area / 10, $"the shirt shows {shirt} of {box.Area} pixels");
    }

    [DisplayFact]
    public void FromTheTopGalleryTheGoldenToiletGlintsPastTheLockedDoor()
    {
        var problems = new List<string>();
        var (box, gold) = Play(window, "Level3", problems, (host, runtime) =>
        {
            // The second lift is on the other side, so the hero walks back left to x -3.3, rides
            // up, and then goes right to x 6, from where the toilet comes into view.
            Walk(host, runtime, UpToFloor1 + """
                { "do": "hold", "value": -1, "until": "x<=-3.3", "seconds": 4 },
                { "do": "use", "until": "Вверх_1" },
                { "do": "wait", "seconds": 3.6 },
                { "do": "hold", "value": 1, "until": "x>=6", "seconds": 4 },
                { "do": "release" },
                """);
            for (int i = 0; i < 60; i++) Frame(host, runtime);
            var toilet = ScreenBox(runtime, Get(runtime, "Золотой_унитаз/Картинка"));
            var shot = Frame(host, runtime, capture: true)!;
            return (toilet, Count(shot, toilet, Gold, 40));
        });

        Assert.Empty(problems);
        // The hero comes from the left, so the right edge is the one that could still be cut off.
        Assert.True(box.Area > 2000 && box.X + box.Width < WindowFixture.Width, $"the golden toilet at {box}");
        Assert.True(gold > box.Area / 8, $"only {gold} of {box.Area} pixels are gold");
    }
}
