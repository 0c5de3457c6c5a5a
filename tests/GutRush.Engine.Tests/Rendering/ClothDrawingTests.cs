/*
 * Checks when a cloth appears in the draw list, by changing its material, its enabled flag and its
 * object's active state and collecting the list anew after each change.
 */
using System.Numerics;
using GutRush.Engine.Headless;
using GutRush.Engine.Physics;
using GutRush.Engine.Rendering;

namespace GutRush.Engine.Tests.Rendering;

public class ClothDrawingTests
{
    // The host draws a cloth only from the draw list, so the list alone has to say when it shows.
    [Fact]
    public void AClothIsADrawItemOfItsOwnWhileEnabledAndGivenAMaterial()
    {
        var o = new SceneObject("Sheet");
        o.Transform.LocalPosition = new Vector3(0f, 0f, 3f);
        var cloth = o.AddComponent<Cloth>();
        var camera = new SceneObject("Main Camera");
        camera.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>();
        var run = new HeadlessRunner().Scene("S", () => new[] { camera, o });
        var drawing = run.Runtime.Drawing;

        // The cloth is enabled and active here, but without a material it gives no item.
        Assert.Empty(drawing.Collect());

        cloth.Material = new Material(Shader.Find("Unlit")!) { Color = new Color(0.2f, 0.3f, 0.9f) };
        var item = Assert.Single(drawing.Collect());
        Assert.Same(cloth, item.Source);
        Assert.Equal(DrawKind.Cloth, item.Kind);
        // Depth is the distance ahead of the camera: 3 − (−10) = 13.
        Assert.Equal(13f, item.Depth, 1e-5f);

        cloth.Enabled = false;
        Assert.Empty(drawing.Collect());
        // Deactivating the object before enabling the cloth shows that the component's own flag
        // isn't enough.
        o.SetActive(false);
        cloth.Enabled = true;
        Assert.Empty(drawing.Collect());
        o.SetActive(true);
        Assert.Single(drawing.Collect());
    }
}
