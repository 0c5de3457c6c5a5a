using GutRush.Desktop.Host;
using GutRush.Engine;
using GutRush.Engine.UI;
using GutRush.Game.Core;
using static GutRush.Desktop.Tests.RealScenes;
using Color = Raylib_cs.Color;

namespace GutRush.Desktop.Tests;

/// <summary>
/// The two ends of a level and the how-to-play card as a player reads them: every text must stand
/// out from what is drawn behind it (WCAG contrast, measured on the window's pixels). With
/// GUTRUSH_TEST_SHOTS set to a folder, each screen leaves its picture there.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class EndScreensWindowTests(WindowFixture window)
{
    private const double Needed = 4.5;

    public static TheoryData<string> Screens => new() { "results", "gameover", "howto" };

    [DisplayTheory]
    [MemberData(nameof(Screens))]
    public void EveryTextStandsOutFromWhatIsBehindIt(string screen)
    {
        var problems = new List<string>();
        var measured = Play(window, "Level1", problems, (host, runtime) =>
        {
            var root = Reach(host, runtime, screen);
            return Measure(host, runtime, root, Shot(screen));
        }, newPlayer: screen == "howto");

        Assert.Empty(problems);
        Assert.NotEmpty(measured);
        var poor = measured.Where(m => m.Ratio < Needed).Select(m => $"'{m.Text}' {m.Ratio:0.00}:1").ToList();
        Assert.True(poor.Count == 0, $"{screen}: below {Needed}:1: {string.Join(", ", poor)}");
    }

    // Plays Level1 up to the screen and gives the object whose texts make it.
    private static SceneObject Reach(DesktopHost host, Runtime runtime, string screen)
    {
        Step(host, 20);
        var gm = GameManager.instance!;
        switch (screen)
        {
            case "results":
                gm.data.curTime = 70f;
                gm.data.curGoals[0] = true;
                gm.data.totalSkill = 5;
                gm.data.greatSkill = 2;
                gm.data.goodSkill = 1;
                // a slower needle, so the results' note about it is measured too
                runtime.Preferences.SetInt(GutRush.Game.UI.Assists.DialSpeedKey, 75);
                gm.Complete();
                // the curtain closes, the results wait two seconds and fade in
                Step(host, 60 * 4);
                return Get(runtime, "Canvas/Stats");
            case "gameover":
                gm.GameOver();
                // the sign at 2.25 s, its buttons at 6.25 s
                Step(host, 60 * 7);
                // the sign is a card of its own: no dark band across the screen behind it
                Assert.Null(runtime.Find("Band"));
                return Get(runtime, "Canvas/Wasted");
            default:
                return Get(runtime, "Canvas/HowToPlay/Card");
        }
    }

    internal readonly record struct Contrast(string Text, double Ratio);

    /// <summary>
    /// Draws the frame with and without the texts under <paramref name="root"/>: the pixels that
    /// change are the letters, the frame without them is what lies behind and around them.
    /// </summary>
    private static List<Contrast> Measure(DesktopHost host, Runtime runtime, SceneObject root, string? shot)
    {
        var texts = root.GetComponentsInChildren<Text>().Where(t => t.SceneObject.ActiveInHierarchy && t.Enabled && !string.IsNullOrWhiteSpace(t.text) && t.Color.A > 0f).ToList();
        var with = host.DrawOnly(shot, capture: true)!;
        var colours = texts.Select(t => t.Color).ToList();
        foreach (var t in texts)
        {
            t.Color = new GutRush.Engine.Color(t.Color.R, t.Color.G, t.Color.B, 0f);
        }

        var without = host.DrawOnly(capture: true)!;
        for (int i = 0; i < texts.Count; i++)
        {
            texts[i].Color = colours[i];
        }

        return texts.Select(t => new Contrast(t.text, Ratio(with, without, ScreenBox(runtime, t.SceneObject), t.text))).ToList();
    }

    /// <summary>
    /// The letters' colour (the median of their strongest pixels) against the backdrop within a few
    /// pixels of them, taking the backdrop's end nearest to the letters (5 % of it may be nearer still:
    /// an outline's edge).
    /// </summary>
    internal static double Ratio(ScreenPixels with, ScreenPixels without, PixelBox box, string what)
    {
        const int Around = 3;
        var area = box.Grow(Around);
        var ink = new List<(int X, int Y, int D)>();
        for (int y = box.Y; y < box.Y + box.Height; y++)
        {
            for (int x = box.X; x < box.X + box.Width; x++)
            {
                int d = Pixels.Distance(with[x, y], without[x, y]);
                if (d > 40)
                {
                    ink.Add((x, y, d));
                }
            }
        }

        Assert.True(ink.Count >= 12, $"'{what}' is hardly drawn: {ink.Count} pixels in {box}");
        int strongest = ink.Max(p => p.D);
        var letters = ink.Where(p => p.D >= strongest * 3 / 4).Select(p => Luminance(with[p.X, p.Y])).OrderBy(l => l).ToList();
        double text = letters[letters.Count / 2];

        var near = new bool[area.Width * area.Height];
        foreach (var (px, py, _) in ink)
        {
            for (int y = Math.Max(area.Y, py - Around); y <= Math.Min(area.Y + area.Height - 1, py + Around); y++)
            {
                for (int x = Math.Max(area.X, px - Around); x <= Math.Min(area.X + area.Width - 1, px + Around); x++)
                {
                    near[((y - area.Y) * area.Width) + (x - area.X)] = true;
                }
            }
        }

        var backdrop = new List<double>();
        for (int i = 0; i < near.Length; i++)
        {
            if (near[i])
            {
                backdrop.Add(Luminance(without[area.X + (i % area.Width), area.Y + (i / area.Width)]));
            }
        }

        backdrop.Sort();
        double median = backdrop[backdrop.Count / 2];
        double nearest = text > median ? backdrop[(int)(backdrop.Count * 0.95)] : backdrop[(int)(backdrop.Count * 0.05)];
        return (Math.Max(text, nearest) + 0.05) / (Math.Min(text, nearest) + 0.05);
    }

    /// <summary>WCAG relative luminance of an sRGB pixel.</summary>
    internal static double Luminance(Color c)
    {
        static double Lin(byte v)
        {
            double s = v / 255.0;
            return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }

        return (0.2126 * Lin(c.R)) + (0.7152 * Lin(c.G)) + (0.0722 * Lin(c.B));
    }

    private static string? Shot(string name)
    {
        var dir = Environment.GetEnvironmentVariable("GUTRUSH_TEST_SHOTS");
        return string.IsNullOrEmpty(dir) ? null : Path.Combine(dir, name + ".png");
    }
}
