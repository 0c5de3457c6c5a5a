/*
 * Checks the runtime's drawing model: which items it collects, in what order, through which
 * camera, and with which post-processing settings. Small factories build sprite and camera
 * objects, a headless runner starts them as a scene, and each test reads the result from the
 * runtime's Drawing. The list is a snapshot, so the tests call Collect again after changing
 * something. The sprite bounds test needs no runner, because it reads the renderer directly.
 */
using System.Numerics;
using GutRush.Engine.Headless;
using GutRush.Engine.Rendering;

namespace GutRush.Engine.Tests.Rendering;

public class DrawingModelTests
{
    private static readonly Sprite Wide = new("sprites/wide.svg", 200, 100);   // 2 × 1 units

    /// <summary>
    /// Drawable that is no scene component, so a test has to register and unregister it by hand.
    /// Its fixed depth point at z = 2 places it between sprites at z = 5 and z = 0.
    /// </summary>
    private sealed class FakeCloth : IDrawableWorldItem
    {
        public DrawKind DrawKind => DrawKind.Cloth;
        public int SortingOrder => 0;
        public Vector3 DepthPoint => new(0f, 0f, 2f);
        public bool IsVisible => true;
    }

    /// <summary>
    /// A null sprite falls back to Wide, so a renderer without a sprite can only be had by clearing
    /// the property afterwards, as the "blank" object does.
    /// </summary>
    private static SceneObject Sprite(string name, int order, float z, Sprite? sprite = null, float x = 0f)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = new Vector3(x, 0f, z);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite ?? Wide;
        r.SortingOrder = order;
        return o;
    }

    /// <summary>
    /// Stands at z = -10 by default, so a sprite at z = 0 has depth 10.
    /// </summary>
    private static SceneObject CameraObject(string name, string tag = "Untagged", Vector3? position = null)
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.LocalPosition = position ?? new Vector3(0f, 0f, -10f);
        o.AddComponent<Camera>();
        return o;
    }

    /// <summary>
    /// Joins the items in draw order into one string, so a single comparison covers both membership
    /// and order. A source that is not a component, such as FakeCloth, shows up as its draw kind.
    /// </summary>
    private static string Names(IReadOnlyList<DrawItem> items) =>
        string.Join(" ", items.Select(i => i.Source is Component c ? c.Name : i.Kind.ToString()));

    [Fact]
    public void TheListIsSortedByOrderThenFartherFirstThenEnableOrderAndHoldsOnlyWhatShows()
    {
        // Three ways not to show: zero alpha, no sprite, and a disabled renderer. They stay out
        // even when culling is switched off further down.
        var hidden = Sprite("hidden", 0, 0f);
        hidden.GetComponent<SpriteRenderer>()!.Color = new Color(1f, 1f, 1f, 0f);
        var blank = Sprite("blank", 0, 0f);
        blank.GetComponent<SpriteRenderer>()!.Sprite = null;
        var off = Sprite("off", 0, 0f);
        off.GetComponent<SpriteRenderer>()!.Enabled = false;
        // The order in this array is also the enable order, which settles ties: a and d share
        // order 0 and z = 0, so a comes first.
        var roots = new[]
        {
            CameraObject("Main Camera"),
            Sprite("a", 0, 0f), Sprite("b", 1, 5f), Sprite("c", 0, 5f), Sprite("d", 0, 0f), Sprite("e", -1, -3f),
            Sprite("far", 0, 0f, x: 500f), hidden, blank, off,
        };
        var run = new HeadlessRunner().Scene("S", () => roots);
        var drawing = run.Runtime.Drawing;
        var cloth = new FakeCloth();
        drawing.Register(cloth);

        // Sorting order outranks depth: e has order -1 and comes first though it is nearest, b has
        // order 1 and comes last though it is far. Within order 0 the depths are 15 for c, 12 for
        // the cloth and 10 for a and d. The sprite at x = 500 is outside the view.
        Assert.Equal("e c Cloth a d b", Names(drawing.Collect()));
        // The cloth's depth point at z = 2 seen from z = -10 gives 12.
        Assert.Equal(12f, drawing.Items.First(i => i.Kind == DrawKind.Cloth).Depth, 1e-5f);

        // Without culling, far joins its equals a and d at depth 10, and comes after them because
        // it was enabled later.
        drawing.CullToView = false;
        Assert.Equal("e c Cloth a d far b", Names(drawing.Collect()));

        // Re-enabling puts a renderer last among its equals; unregistering takes the cloth out.
        var a = run.Get<SpriteRenderer>("a");
        a.Enabled = false;
        a.Enabled = true;
        drawing.Unregister(cloth);
        Assert.Equal("e c d far a b", Names(drawing.Collect()));
    }

    [Fact]
    public void SortingByDistanceFromTheCameraIsTheOtherMode()
    {
        // Both sprites have depth 10, but aside is also 6 units off the axis, so its straight
        // distance is √(36 + 100) ≈ 11.7 against 10 for near.
        var run = new HeadlessRunner().Scene("S", () => new[] { CameraObject("Main Camera"), Sprite("near", 0, 0f), Sprite("aside", 0, 0f, x: 6f) });
        var cam = run.Get<Camera>("Main Camera");
        // By depth the two are equal, so enable order decides; by distance aside is farther and is
        // drawn first.
        Assert.Equal("near aside", Names(run.Runtime.Drawing.Collect()));
        cam.TransparencySortMode = TransparencySortMode.Perspective;
        Assert.Equal("aside near", Names(run.Runtime.Drawing.Collect()));
    }

    public static TheoryData<string[], string?, string?> Cameras => new()
    {
        // name:tag entries; the camera named in the third column is switched off before asking.
        { new[] { "Main Camera:Untagged", "Cam2:MainCamera" }, null, "Cam2" },
        { new[] { "Main Camera:Untagged", "Cam2:MainCamera" }, "Cam2", "Main Camera" },
        { new[] { "Cam1:Untagged", "Main Camera:Untagged" }, null, "Main Camera" },
        { new[] { "Cam1:Untagged", "Cam2:Untagged" }, null, "Cam1" },
        { new[] { "Cam1:Untagged" }, "Cam1", null },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void TheMainCameraIsTheTaggedOneThenTheNamedOne(string[] cameras, string? switchedOff, string? expected)
    {
        var roots = cameras.Select(c => c.Split(':')).Select(p => CameraObject(p[0], p[1])).ToArray();
        var run = new HeadlessRunner().Scene("S", () => roots);
        // Switched off after the scene has started, so the main camera must follow the current
        // state and not a choice made at the start. With no active camera left the answer is null.
        if (switchedOff != null) roots.First(r => r.Name == switchedOff).SetActive(false);
        Assert.Equal(expected, run.Runtime.Drawing.MainCamera?.Name);
    }

    [Fact]
    public void TheCameraConvertsBetweenWorldAndWindowPixels()
    {
        var run = new HeadlessRunner().Scene("S", () => new[] { CameraObject("Main Camera", position: new Vector3(10f, 5f, -10f)) });
        var cam = run.Get<Camera>("Main Camera");
        // The orthographic size is half the view's height. With aspect 2 the view is 20 × 10 units
        // around (10, 5), so a 1000 × 500 window has 50 pixels to a unit.
        cam.OrthographicSize = 5f;
        cam.Aspect = 2f;

        Assert.Equal(new WorldRect(new Vector2(0f, 0f), new Vector2(20f, 10f)), cam.ViewRect);
        // The third component is the depth from the camera at z = -10: 10 for a point at z = 0, 11
        // for one at z = 1.
        Assert.Equal(new Vector3(500f, 250f, 10f), cam.WorldToScreen(new Vector3(10f, 5f, 0f), 1000f, 500f));
        Assert.Equal(new Vector3(1000f, 500f, 10f), cam.WorldToScreen(new Vector3(20f, 10f, 0f), 1000f, 500f));
        Assert.Equal(new Vector3(0f, 0f, 11f), cam.WorldToScreen(new Vector3(0f, 0f, 1f), 1000f, 500f));
        // The way back uses the same depth: 250 / 50 = 5, 125 / 50 = 2.5 and z = -10 + 10 = 0.
        Assert.Equal(new Vector3(5f, 2.5f, 0f), cam.ScreenToWorld(new Vector3(250f, 125f, 10f), 1000f, 500f));

        // Turned a quarter to the left, the view's right edge points up.
        cam.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        // The point lies 10 units above the camera, which is half the view's width. After the turn
        // it therefore lands on the right edge at half height.
        var p = cam.WorldToScreen(new Vector3(10f, 15f, 0f), 1000f, 500f);
        Assert.Equal(1000f, p.X, 1e-3f);
        Assert.Equal(250f, p.Y, 1e-3f);
    }

    /// <summary>
    /// The sprite is 2 × 1 units and its pivot sits at (10, 5). In the fifth row the pivot is the
    /// lower-left corner, so a quarter turn swings the height to the left and the width up, giving
    /// x 9 to 10 and y 5 to 7. In the last row a sliced 4 × 3 scaled by (0.5, 2) becomes 2 × 6.
    /// </summary>
    public static TheoryData<Vector2, Vector3, float, Vector2, Vector2, Vector2, bool> Bounds => new()
    {
        // pivot, scale, rotation (degrees), sliced size (zero: simple), expected min, max, mirrored
        { new(0.5f, 0.5f), Vector3.One, 0f, Vector2.Zero, new(9f, 4.5f), new(11f, 5.5f), false },
        { new(0.5f, 0f), Vector3.One, 0f, Vector2.Zero, new(9f, 5f), new(11f, 6f), false },
        { new(0.5f, 0.5f), new(-2f, 1f, 1f), 0f, Vector2.Zero, new(8f, 4.5f), new(12f, 5.5f), true },
        { new(0.5f, 0.5f), Vector3.One, 90f, Vector2.Zero, new(9.5f, 4f), new(10.5f, 6f), false },
        { new(0f, 0f), Vector3.One, 90f, Vector2.Zero, new(9f, 5f), new(10f, 7f), false },
        { new(0.5f, 0.5f), Vector3.One, 0f, new(4f, 3f), new(8f, 3.5f), new(12f, 6.5f), false },
        { new(0.5f, 0.5f), new(0.5f, 2f, 1f), 0f, new(4f, 3f), new(9f, 2f), new(11f, 8f), false },
    };

    [Theory]
    [MemberData(nameof(Bounds))]
    public void ASpriteCoversTheRectangleItsPivotScaleRotationAndSizeGive(Vector2 pivot, Vector3 scale, float degrees, Vector2 sliced, Vector2 min, Vector2 max, bool mirrored)
    {
        var o = new SceneObject("s");
        o.Transform.LocalPosition = new Vector3(10f, 5f, 0f);
        o.Transform.LocalScale = scale;
        o.Transform.LocalEulerAngles = new Vector3(0f, 0f, degrees);
        var r = o.AddComponent<SpriteRenderer>();
        // Only the sliced cases get a border; a zero size in the table means the sprite's own size
        // is used.
        r.Sprite = new Sprite("sprites/wide.svg", 200, 100, pivot: pivot, border: sliced == Vector2.Zero ? null : new Vector4(10f));
        if (sliced != Vector2.Zero)
        {
            r.DrawMode = SpriteDrawMode.Sliced;
            r.Size = sliced;
        }
        var b = r.Bounds;
        Assert.Equal(min.X, b.Min.X, 1e-4f);
        Assert.Equal(min.Y, b.Min.Y, 1e-4f);
        Assert.Equal(max.X, b.Max.X, 1e-4f);
        Assert.Equal(max.Y, b.Max.Y, 1e-4f);
        Assert.Equal(mirrored, r.MirrorX);
        // A quarter turn swaps which side of the world box the sprite's width lies along.
        var size = degrees == 0f ? max - min : new Vector2(max.Y - min.Y, max.X - min.X);
        // WorldSize stays in the sprite's own axes and is positive even when mirrored: the -2
        // scale gives 4 × 1.
        Assert.Equal(size, r.WorldSize);
    }

    [Fact]
    public void TheMainCamerasSettingsAreThePostProcessingAndAClonedCameraGetsItsOwn()
    {
        var cam = CameraObject("Main Camera");
        var post = cam.AddComponent<PostProcessSettings>();
        post.Vignette.Enabled = true;
        post.Vignette.Intensity = 0.2f;
        var run = new HeadlessRunner().Scene("S", () => new[] { cam });

        Assert.Same(post, run.Runtime.Drawing.PostProcessing);
        // The generic lookups must return the same instances as the named properties, or a change
        // made through one would not show through the other.
        Assert.Same(post.Grain, post.Get<Grain>());
        Assert.True(post.TryGet<Bloom>(out var bloom) && bloom == post.Bloom);

        var copy = run.Runtime.Instantiate(cam).GetComponent<PostProcessSettings>()!;
        Assert.NotSame(post.Vignette, copy.Vignette);
        Assert.True(copy.Vignette.Enabled);
        // Changing the clone's value after the copy proves that the two do not share one settings
        // object; equal values alone would not show it.
        copy.Vignette.Intensity = 0.9f;
        Assert.Equal(0.2f, post.Vignette.Intensity);
    }
}
