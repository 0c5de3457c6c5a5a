/*
 * Draws small made-up scenes through a camera carrying the game's effects and judges them by the
 * pixels read back. GameCamera sets up the camera, while Wall and Panel supply flat colours to
 * look at. The grain test compares two separate scenes. The other two capture one scene before and
 * after an effect is triggered, so the first frame proves that the colour was there to be changed.
 */
using System.Numerics;
using GutRush.Desktop.Host;
using GutRush.Engine;
using GutRush.Engine.Animation;
using GutRush.Engine.Content;
using GutRush.Engine.Rendering;
using GutRush.Game.Presentation;
using static GutRush.Desktop.Tests.HostScenes;
using static GutRush.Desktop.Tests.Pixels;

namespace GutRush.Desktop.Tests;

/// <summary>The camera's game effects as the window shows them: grain, the game-over look, the closed curtain.</summary>
[Collection(WindowCollection.Name)]
public sealed class ScreenEffectsWindowTests(WindowFixture window)
{
    private const uint Grey = 0x808080, Brick = 0xCC4D33, Sky = 0x9FD3F0, Cloth = 0x6B1F2A;

    /// <summary>
    /// A camera at rest: the clip does not start by itself, and a test that needs no clip leaves it
    /// null.
    /// </summary>
    private static SceneObject GameCamera(uint background, float grain, AnimationClip? clip = null, float halfHeight = CameraHalfHeight)
    {
        var camera = Camera(background, fx =>
        {
            fx.Grain.Enabled = true;
            fx.Vignette.Enabled = true;
            // Switched on but at zero, so the corners stay as bright as the centre until something
            // raises the intensity.
            fx.Vignette.Intensity = 0f;
        });
        camera.GetComponent<GutRush.Engine.Rendering.Camera>()!.OrthographicSize = halfHeight;
        var player = camera.AddComponent<AnimationPlayer>();
        player.PlayAutomatically = false;
        player.Clip = clip;
        // The strength goes to the game's component while the camera's own grain is only enabled
        // above, so the grain test also covers the way from one to the other.
        camera.AddComponent<PostProcessingAnimation>().grain = grain;
        return camera;
    }

    // A tinted square big enough to fill the view.
    private static SceneObject Wall(uint colour, float size)
    {
        var wall = SpriteAt(White, 0f, 0f, "wall");
        wall.Color = Colour(colour);
        wall.Transform.LocalScale = new Vector3(size * 10f, size * 10f, 1f);
        return wall.SceneObject;
    }

    /// <summary>
    /// Looks at every second pixel of every second row, a quarter of the frame, and passes over
    /// differences of 6 or less. Both frames must be the same size, since the bounds come from the
    /// first.
    /// </summary>
    private static int Differing(ScreenPixels a, ScreenPixels b)
    {
        int n = 0;
        for (int y = 0; y < a.Height; y += 2)
        {
            for (int x = 0; x < a.Width; x += 2)
            {
                n += Distance(a[x, y], b[x, y]) > 6 ? 1 : 0;
            }
        }

        return n;
    }

    [DisplayFact]
    public void StrongGrainChangesThePictureAndNoGrainLeavesItClean()
    {
        var clean = Frames(window, () => [GameCamera(Grey, 0f)]);
        var grainy = Frames(window, () => [GameCamera(Grey, 1f)]);
        // The size of the grid Differing walks, which holds as long as the window's sides are
        // even.
        int samples = (WindowFixture.Width / 2) * (WindowFixture.Height / 2);
        Near(Hex(Grey), clean[WindowFixture.Width / 2, WindowFixture.Height / 2], 1, "centre without grain");
        Assert.True(Differing(clean, grainy) > samples / 4, $"only {Differing(clean, grainy)} of {samples} samples changed");
    }

    [DisplayFact]
    public void DuringTheGameOverClipThePictureIsGreyAndDarkerAtTheCorners()
    {
        var registry = new ComponentRegistry(typeof(PostProcessingAnimation).Assembly);
        var clip = new AssetCache(ContentLocator.FindContentRoot()).Get(new ClipReader(), "animations/camera_gameover.clip.json", out var errors, out _, registry) as AnimationClip;
        Assert.Empty(errors);
        var (before, during, banded) = Play(window, () => [GameCamera(Sky, 0f, clip), Wall(Brick, 10f)], (host, runtime) =>
        {
            var first = host.RunFrame(1f / 60f, capture: true)!;
            runtime.Find("Main Camera")!.GetComponent<PostProcessingAnimation>()!.GameOver();
            // Two seconds in: grey already, and before the band covers the middle at 2.25 s.
            Step(host, 125);
            // This is the 126th frame after GameOver, 2.1 s at 60 frames a second.
            var grey = host.RunFrame(1f / 60f, capture: true)!;
            // With the captured frame after them these bring the clip to 157 frames, about 2.6 s,
            // past the band's arrival.
            Step(host, 30);
            return (first, grey, host.RunFrame(1f / 60f, capture: true)!);
        });

        var c = (x: WindowFixture.Width / 2, y: WindowFixture.Height / 2);
        Near(Hex(Brick), before[c.x, c.y], 10, "centre before the game over");
        var centre = during[c.x, c.y];
        // The spread between the strongest and weakest channel, which is 0 for a pure grey. The
        // brick itself has 204 − 51 = 153, so a limit of 6 leaves no doubt that the colour is
        // gone.
        int chroma = Math.Max(centre.R, Math.Max(centre.G, centre.B)) - Math.Min(centre.R, Math.Min(centre.G, centre.B));
        Assert.True(chroma <= 6, $"the centre {centre} still has colour");
        Assert.True(Luma(centre) > 40, $"the centre {centre} went dark");
        // Every corner is checked by itself, two pixels in from the edges, so a vignette that is
        // off centre fails too.
        foreach (var (x, y) in new[] { (2, 2), (WindowFixture.Width - 3, 2), (2, WindowFixture.Height - 3), (WindowFixture.Width - 3, WindowFixture.Height - 3) })
        {
            float drop = Luma(centre) - Luma(during[x, y]);
            Assert.True(drop > 30, $"corner ({x},{y}) is only {drop:0} darker than the centre");
        }

        // Then the band: a dark strip a quarter of the view high across the middle.
        Assert.True(Luma(banded[c.x, c.y]) < 30, $"the band's middle is {banded[c.x, c.y]}");
        // A centred band a quarter of the view high reaches from 0.375 to 0.625 of the height, so
        // a sample at 0.3 lies just above it.
        Assert.True(Luma(banded[c.x, WindowFixture.Height * 3 / 10]) > Luma(banded[c.x, c.y]) + 30, "above the band is as dark as the band");
    }

    [DisplayFact]
    public void TheClosedCurtainCoversTheSidesOfTheScreenAndLeavesTheMiddle()
    {
        var (open, closed) = Play(window, () =>
        {
            var camera = GameCamera(Sky, 0f, halfHeight: GutRush.Engine.Rendering.Camera.ReferenceSize);
            var cam = camera.GetComponent<GutRush.Engine.Rendering.Camera>()!;
            var curtain = new SceneObject("Curtain");
            curtain.Transform.SetParent(camera.Transform);
            curtain.Transform.LocalPosition = new Vector3(0f, 0f, 10f);
            // Inactive at first so that the opening capture shows bare sky; the test switches it
            // on to set it closing.
            curtain.SetActive(false);
            var c = curtain.AddComponent<Curtain>();
            c.speed = 40f;
            c.cam = cam;
            c.plane_L = Panel(curtain, -10f);
            c.plane_R = Panel(curtain, 10f);
            return [camera];
        }, (host, runtime) =>
        {
            var first = host.RunFrame(1f / 60f, capture: true)!;
            runtime.Find("Main Camera")!.Transform.Find("Curtain")!.SceneObject.SetActive(true);
            Step(host, 60);
            return (first, host.RunFrame(1f / 60f, capture: true)!);
        });

        int y = WindowFixture.Height / 2;
        // Two points near each edge, mirrored: 3 and 120 pixels in from the left, and the same
        // from the right, so both panels have to arrive.
        foreach (var x in new[] { 3, 120, WindowFixture.Width - 121, WindowFixture.Width - 4 })
        {
            Near(Hex(Sky), open[x, y], 4, $"({x},{y}) before the curtain closes");
            Near(Hex(Cloth), closed[x, y], 6, $"({x},{y}) with the curtain closed");
        }

        Near(Hex(Sky), closed[WindowFixture.Width / 2, y], 4, "the middle stays open");
    }

    // A panel 20 units wide hanging off the side its slide comes from: the left one ends at its origin, the right one starts there.
    private static Transform Panel(SceneObject curtain, float side)
    {
        var panel = new SceneObject(side < 0 ? "Left" : "Right");
        panel.Transform.SetParent(curtain.Transform);
        var cloth = SpriteAt(White, side, 0f, "cloth");
        cloth.Color = Colour(Cloth);
        cloth.Transform.SetParent(panel.Transform);
        cloth.Transform.LocalPosition = new Vector3(side, 0f, 0f);
        // The white sprite is a tenth of a unit across, so this makes 20 by 30 units. Centred on
        // −10 the left cloth spans −20 to 0, and the right one spans 0 to 20.
        cloth.Transform.LocalScale = new Vector3(200f, 300f, 1f);
        return panel.Transform;
    }

    /// <summary>
    /// Runs frames without capturing them, each worth a sixtieth of a second, so 60 of them are one
    /// second of game time.
    /// </summary>
    private static void Step(DesktopHost host, int count)
    {
        for (int i = 0; i < count; i++)
        {
            host.RunFrame(1f / 60f);
        }
    }
}
