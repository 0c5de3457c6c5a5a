/*
 * Wraps a headless runner around one scene made of a camera object and the roots the caller
 * passes. The constructor makes the camera, lets the build callback alter it, then gives the
 * runner the scene; the static helpers make objects and compare values within a tolerance.
 */
namespace GutRush.Game.Tests.Presentation;

/// <summary>"Main Camera" and whatever else a test puts beside it, loaded as "Level1".</summary>
internal sealed class Stage
{
    public readonly HeadlessRunner Run;
    public readonly SceneObject CameraObject;
    public readonly Camera Camera;

    public Stage(Action<Stage>? build = null, float delta = 1f / 60f, params SceneObject[] roots)
    {
        Run = new HeadlessRunner(delta: delta);
        CameraObject = new SceneObject("Main Camera");
        CameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        Camera = CameraObject.AddComponent<Camera>();
        build?.Invoke(this);
        // The factory returns the same instances at each call, with the camera first.
        Run.Scene("Level1", () => new[] { CameraObject }.Concat(roots).ToArray());
    }

    public Runtime Runtime => Run.Runtime;

    public static SceneObject Object(string name, Vector3 position = default, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        // Parented before the position is set, so the position counts from the parent.
        if (parent != null) o.Transform.SetParent(parent.Transform);
        o.Transform.LocalPosition = position;
        return o;
    }

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each channel, alpha included, must be within the tolerance by itself.
    /// </summary>
    public static void Near(Color expected, Color actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance &&
                    MathF.Abs(expected.B - actual.B) <= tolerance && MathF.Abs(expected.A - actual.A) <= tolerance,
                    $"expected {expected}, got {actual}");
}
