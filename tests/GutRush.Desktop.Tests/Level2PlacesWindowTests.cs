/*
 * Draws Level2 in the window and checks the picture by colour. The first test takes the opening
 * view, then hides the hero and each meter in turn to show that the coloured pixels in its box
 * belong to it. The second puts the hero straight into a place by x, lets the scene run, and looks
 * for a varied picture with his shirt in it. Save keeps those place pictures when GUTRUSH_DOCS
 * names a folder.
 */
using System.Numerics;
using GutRush.Desktop.Host;
using GutRush.Engine;
using static GutRush.Desktop.Tests.Pixels;
using static GutRush.Desktop.Tests.RealScenes;

namespace GutRush.Desktop.Tests;

/// <summary>Level2 in the window: drawn whole at the start, and each of its five places with the hero in it.</summary>
[Collection(WindowCollection.Name)]
public sealed class Level2PlacesWindowTests(WindowFixture window)
{
    private void Save(string name)
    {
        var folder = Environment.GetEnvironmentVariable("GUTRUSH_DOCS");
        if (!string.IsNullOrEmpty(folder)) window.Window.SaveScreenshot(Path.Combine(folder, name));
    }

    [DisplayFact]
    public void AtTheStartTheStreetTheHeroAndTheMetersAreDrawn()
    {
        var problems = new List<string>();
        var (screen, pieces) = Play(window, "Level2", problems, (host, runtime) =>
        {
            Step(host, 10);
            // The overall picture is taken before the loop starts hiding things.
            var shot = host.RunFrame(Delta, capture: true)!;
            var found = new List<(string, PixelBox, int, int)>();
            foreach (var (path, colour) in new[] { ("Player", 0x4A7BD1u), ("Canvas/Clock", 0x4FB35Eu), ("Canvas/Gut", 0xE0583Eu) })
            {
                var piece = Get(runtime, path);
                var box = ScreenBox(runtime, piece);
                // Shown and hidden are drawn with no step between them, and the piece is switched
                // back on before the next one is measured, so each is judged against an otherwise
                // whole scene.
                var with = host.DrawOnly(capture: true)!;
                piece.SetActive(false);
                var without = host.DrawOnly(capture: true)!;
                piece.SetActive(true);
                found.Add((path, box, Count(with, box, Hex(colour), 30), Count(without, box, Hex(colour), 30)));
            }
            return (shot, found);
        });

        Assert.Empty(problems);
        // Guards against a blank or nearly flat window: more than 150 colours are needed, and no
        // single one may reach 60% of the pixels.
        var (colours, commonest) = Palette(screen);
        Assert.True(colours > 150 && commonest < 0.6f, $"{colours} colours, the commonest on {commonest:P0} of the window");
        // Hiding a piece must remove over nine tenths of its colour. With 300 matching pixels
        // shown, at most 29 may remain, which leaves room for scenery of a similar shade.
        foreach (var (path, box, seen, left) in pieces)
            Assert.True(box.Area > 100 && seen > 50 && left < seen / 10, $"'{path}' in {box}: {seen} pixels of its colour shown, {left} hidden");
    }

    // The hero put down in each place (the rooms and the rain react to him standing there), a moment
    // for the camera and the fades, then the picture: lively, with the hero's blue shirt in it.
    [DisplayTheory]
    [InlineData("street", 12f)]
    [InlineData("cafe", -50f)]
    [InlineData("paytoilet", 38f)]
    [InlineData("site", 72f)]
    [InlineData("park", 108f)]
    public void EachPlaceIsDrawnWithTheHeroInIt(string place, float x)
    {
        var problems = new List<string>();
        var (screen, hero, rocks) = Play(window, "Level2", problems, (host, runtime) =>
        {
            Step(host, 5);
            // Sets the position directly, so no door or walk is involved; the 150 steps after it
            // give the place time to react.
            Get(runtime, "Player").Transform.Position = new Vector3(x, 0f, 0f);
            Step(host, 150);
            var shot = host.RunFrame(Delta, capture: true)!;
            Save($"level2-{place}.png");
            // Rocks are looked up at the end of the wait, while the runtime is still alive; the
            // answer is only asserted for "site".
            return (shot, ScreenBox(runtime, Get(runtime, "Player")), runtime.Find("Rock") != null);
        });

        // Only problems mentioning "no perch 40 units" are let through.
        Assert.DoesNotContain(problems, p => !p.Contains("no perch 40 units"));
        var (colours, commonest) = Palette(screen);
        Assert.True(colours > 150 && commonest < 0.6f, $"{place}: {colours} colours, the commonest on {commonest:P0}");
        Assert.True(Count(screen, hero, Shirt, 30) > 50, $"{place}: the hero's shirt is not in {hero}");
        if (place == "site") Assert.True(rocks, "rocks rain under the crane");
    }
}
