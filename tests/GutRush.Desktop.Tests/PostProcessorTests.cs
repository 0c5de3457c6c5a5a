/*
 * Draws a flat background with one red square through the post-processing effects in a real window
 * and checks the pixels that come out. Fx builds the settings on a camera object, DrawWith puts
 * the drawing between Begin and End and returns the frame, and the tests compare single pixels,
 * brightness or two whole pictures. The square covers x 300 to 339 and y 160 to 199, so (320, 180)
 * samples it and (320, 150) samples bare background.
 */
using System.Numerics;
using GutRush.Desktop.Host;
using GutRush.Engine;
using GutRush.Engine.Rendering;
using Raylib_cs;
using static GutRush.Desktop.Tests.Pixels;
using Color = Raylib_cs.Color;

namespace GutRush.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class PostProcessorTests(WindowFixture window)
{
    private static readonly Color Grey = Hex(0x808080);

    /// <summary>A camera's settings, its object 10 units in front of the sprites' plane as the game's cameras stand.</summary>
    private static PostProcessSettings Fx(Action<PostProcessSettings> set)
    {
        var camera = new SceneObject("Main Camera");
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        // The component is attached before set runs, because a callback may reach through it to
        // the SceneObject, as the "object off" case does.
        var fx = camera.AddComponent<PostProcessSettings>();
        set(fx);
        return fx;
    }

    private ScreenPixels DrawWith(PostProcessSettings settings, Color scene, bool expectCapture = true)
    {
        return window.Frame(Color.Black, () =>
        {
            // True means an effect is active and End is owed, not that the scene needs capturing:
            // a vignette alone gives true here although NeedsScene is false for it.
            bool captured = window.Effects.Begin(settings, window.Window.Width, window.Window.Height);
            Assert.Equal(expectCapture, captured);
            Raylib.ClearBackground(scene);
            Raylib.DrawRectangle(300, 160, 40, 40, Hex(0xD9413A));
            if (captured)
            {
                window.Effects.End(settings, 1f);
            }
        });
    }

    [DisplayFact]
    public void TheShadersBuildOnThisDriver() => Assert.True(window.Effects.IsAvailable);

    [DisplayFact]
    public void TheVignetteDarkensTheCornersAndKeepsTheCentre()
    {
        var screen = DrawWith(Fx(f => f.Vignette = new Vignette { Enabled = true, Intensity = 0.5f }), Grey);

        Near(Grey, screen[320, 150], 4, "near the centre");
        foreach (var (x, y) in new[] { (0, 0), (WindowFixture.Width - 1, 0), (0, WindowFixture.Height - 1), (WindowFixture.Width - 1, WindowFixture.Height - 1) })
        {
            Assert.True(Luma(screen[x, y]) < Luma(Grey) * 0.75f, $"corner ({x},{y}) is {screen[x, y]}");
        }
    }

    // Strong numbers count for nothing while their effect, the settings or the camera's object is off.
    public static TheoryData<string> OffCases => ["effects off", "settings off", "object off"];

    [DisplayTheory]
    [MemberData(nameof(OffCases))]
    public void WithEverythingOffTheSceneIsDrawnStraight(string off)
    {
        var settings = Fx(f =>
        {
            // Each case switches off one thing and leaves the other two on. The vignette has full
            // intensity, so a leak would darken the corner read below.
            f.Vignette = new Vignette { Enabled = off != "effects off", Intensity = 1f };
            f.Grain = new Grain { Intensity = 1f };
            f.Enabled = off != "settings off";
            f.SceneObject.SetActive(off != "object off");
        });
        var screen = DrawWith(settings, Grey, expectCapture: false);

        Near(Grey, screen[0, 0], 1, "corner");
        Near(Hex(0xD9413A), screen[320, 180], 1, "sprite");
    }

    [DisplayFact]
    public void ZeroSaturationTurnsColoursGrey()
    {
        var screen = DrawWith(Fx(f => f.ColorGrading = new ColorGrading { Enabled = true, Saturation = -100f }), Grey);

        // This pixel lies in the red square; the background is grey already and would prove
        // nothing.
        var c = screen[320, 180];
        Assert.True(Math.Abs(c.R - c.G) < 4 && Math.Abs(c.G - c.B) < 4, $"still coloured: {c}");
    }

    [DisplayFact]
    public void GrainChangesPixelsAndDepthOfFieldSoftensEdges()
    {
        var grain = DrawWith(Fx(f => f.Grain = new Grain { Enabled = true, Intensity = 0.8f }), Grey);
        // Row 20 lies above the square, so a departure from grey there comes from the grain.
        int noisy = Enumerable.Range(0, 200).Count(i => Distance(grain[i, 20], Grey) > 3);
        Assert.True(noisy > 50, $"only {noisy} of 200 pixels show grain");

        // The camera stands 10 units from the sprites, so a focus distance of 10 is sharp and 30
        // is not.
        var sharp = DrawWith(Fx(f => f.DepthOfField = new DepthOfField { Enabled = true, FocusDistance = 10f }), Grey);
        var soft = DrawWith(Fx(f => f.DepthOfField = new DepthOfField { Enabled = true, FocusDistance = 30f }), Grey);
        // Just outside the square's left edge: red bleeds out only when out of focus.
        Near(Grey, sharp[296, 180], 3, "in focus");
        Assert.True(Distance(soft[296, 180], Grey) > 3, $"out of focus edge stayed hard: {soft[296, 180]}");
    }

    [DisplayFact]
    public void TheVignetteOverTheScreenMatchesTheCapturedSceneOne()
    {
        // A neutral grading sends the same vignette through the captured scene and its composite.
        var vignette = new Vignette { Enabled = true, Intensity = 0.5f, Smoothness = 0.35f };
        var layered = Fx(f => f.Vignette = vignette);
        var captured = Fx(f =>
        {
            f.Vignette = vignette;
            f.ColorGrading = new ColorGrading { Enabled = true };
        });
        // These two asserts show that the drawings take different paths; without them the
        // comparison could match one path with itself.
        Assert.False(PostProcessor.NeedsScene(layered));
        Assert.True(PostProcessor.NeedsScene(captured));

        var a = DrawWith(layered, Grey);
        var b = DrawWith(captured, Grey);
        // Steps of 7 both ways compare about one pixel in 49, spread over the whole picture.
        for (int y = 0; y < a.Height; y += 7)
        {
            for (int x = 0; x < a.Width; x += 7)
            {
                Near(b[x, y], a[x, y], 2, $"({x},{y})");
            }
        }
    }
}
