/*
 * Runs one-object scenes in a headless runner and compares bodies and cloths afterwards with
 * worked-out numbers or with tolerance ranges. One builds each scene and hands back the runner
 * with the live component, so a test can set forces or flags, step the clock and read the result
 * from the same instance. The body tests lean on a step of 1/60 s and on velocity being updated
 * before position. The cloth tests read the vertex grid, where row 0 is the top row, and use Width
 * to see whether the links still hold.
 */
using System.Numerics;
using GutRush.Engine.Headless;
using GutRush.Engine.Physics;

namespace GutRush.Engine.Tests.Physics;

public class BodyAndClothTests
{
    /// <summary>
    /// The setup action runs before the scene is loaded, so settings such as the cloth's grid size
    /// are in place when the runner first sees the component. The scene returns this same object,
    /// which makes the returned component the one being simulated.
    /// </summary>
    private static (HeadlessRunner Run, T Component) One<T>(Action<T>? setUp = null) where T : Component, new()
    {
        var o = new SceneObject("O");
        var c = o.AddComponent<T>();
        setUp?.Invoke(c);
        return (new HeadlessRunner().Scene("S", () => new[] { o }), c);
    }

    [Fact]
    public void ABodyFallsWithGravityStepByStep()
    {
        var (run, body) = One<Rigidbody>();
        run.Step(60);
        // Velocity first, then position: y = g dt² n(n+1)/2.
        Assert.Equal(-9.81f, body.Velocity.Y, 3);
        // Sixty steps give 9.81 / 3600 × 1830 = 4.987 down, not the 4.905 of the continuous
        // formula; changing the order of integration would break this.
        Assert.Equal(-9.81f / 3600f * 60 * 61 / 2, body.Transform.Position.Y, 3);
    }

    /// <summary>
    /// Half a second at 1 rad/s is 0.5 rad, or 28.648°. Euler angles read back as positive here, so
    /// the opposite spin shows as 360 − 28.648.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 28.648f)]   // 1 rad/s for half a second
    [InlineData(2f, 1f, 14.324f)]   // twice the inertia, half the spin
    [InlineData(1f, -1f, 360f - 28.648f)]
    public void AnImpulseTorqueSpinsInThePicturePlane(float inertia, float torque, float degreesAfterHalfASecond)
    {
        var (run, body) = One<Rigidbody>(b => { b.UseGravity = false; b.Inertia = inertia; });
        body.AddTorque(new Vector3(0f, 0f, torque), ForceMode.Impulse);
        // An impulse changes the spin at once, before any step has run.
        Assert.Equal(torque / inertia, body.AngularVelocity.Z, 5);
        run.Step(30);
        Assert.Equal(degreesAfterHalfASecond, body.Transform.EulerAngles.Z, 2);
        Assert.Equal(Vector3.Zero, body.Transform.Position);
    }

    [Fact]
    public void ForcesScaleWithMassAndLastOneStep()
    {
        var (run, body) = One<Rigidbody>(b => { b.UseGravity = false; b.Mass = 2f; });
        body.AddForce(new Vector3(4f, 0f, 0f), ForceMode.Impulse);
        Assert.Equal(2f, body.Velocity.X, 5);
        body.AddForce(new Vector3(120f, 0f, 0f));   // 60 units/s² on 2 kg for one frame of 1/60 s
        // The force adds 60 × 1/60 = 1 to the speed of 2. The second step is there to catch a
        // force that lingers, which would give 4.
        run.Step(2);
        Assert.Equal(3f, body.Velocity.X, 4);
    }

    public enum Held { Kinematic, TimeStopped, Disabled }

    [Theory]
    [InlineData(Held.Kinematic)]
    [InlineData(Held.TimeStopped)]
    [InlineData(Held.Disabled)]
    public void AHeldBodyDoesNotMove(Held how)
    {
        // Gravity stays on and a spin is set, so a body that wasn't held would change both
        // position and rotation.
        var (run, body) = One<Rigidbody>();
        body.AngularVelocity = new Vector3(0f, 0f, 3f);
        switch (how)
        {
            case Held.Kinematic: body.IsKinematic = true; break;
            case Held.TimeStopped: run.Runtime.Time.TimeScale = 0f; break;
            case Held.Disabled: body.Enabled = false; break;
        }
        run.Step(10);
        Assert.Equal(Vector3.Zero, body.Transform.Position);
        Assert.Equal(Quaternion.Identity, body.Transform.Rotation);
    }

    /// <summary>
    /// Measures the straight line between the two ends of a row, not the length along it, so a row
    /// that sags or folds reads narrower.
    /// </summary>
    private static float Width(Cloth cloth, int row)
    {
        var v = cloth.Vertices;
        return Vector3.Distance(v[cloth.VertexIndex(0, row)], v[cloth.VertexIndex(cloth.Columns - 1, row)]);
    }

    [Fact]
    public void WindSwingsTheFreeEdgeWhileThePinnedRowHolds()
    {
        var (run, cloth) = One<Cloth>(c => { c.Columns = 8; c.Rows = 8; c.Width = 2f; c.Height = 2f; c.Iterations = 8; });
        // Copied into an array so that later steps can't alter the rest positions the test
        // compares with.
        var rest = cloth.Vertices.ToArray();
        Assert.Equal(64, rest.Length);
        Assert.Equal(new Vector3(-1f, 1f, 0f), rest[0]);
        Assert.Equal(new Vector3(1f, -1f, 0f), rest[^1]);
        // 8 × 8 vertices make 7 × 7 cells, each with two triangles of three indices: 294 in all.
        Assert.Equal(7 * 7 * 6, cloth.Triangles.Length);
        Assert.True(run.Runtime.Drawing.IsRegistered(cloth));

        cloth.ExternalAcceleration = new Vector3(8f, 0f, 0f);
        run.StepSeconds(3f);
        var v = cloth.Vertices;
        // Exact equality is meant: pinned vertices must not drift at all, even under wind.
        for (int c = 0; c < 8; c++) Assert.Equal(rest[c], v[c]);
        float bottomShift = 0f;
        for (int c = 0; c < 8; c++) bottomShift += v[cloth.VertexIndex(c, 7)].X - rest[cloth.VertexIndex(c, 7)].X;
        Assert.True(bottomShift / 8 > 0.3f, $"the bottom edge moved only {bottomShift / 8}");
        // The links keep the cloth in one piece: the bottom edge keeps about its width.
        Assert.InRange(Width(cloth, 7), 1.6f, 2.3f);
    }

    [Fact]
    public void AnUnpinnedClothFallsLikeABody()
    {
        var (run, cloth) = One<Cloth>(c => { c.PinTopRow = false; c.Damping = 0f; c.Columns = 4; c.Rows = 4; });
        float before = cloth.Vertices[0].Y;
        run.Step(60);
        // With no damping and nothing pinned, the vertices fall together and the links have
        // nothing to correct, so the sum for a free body applies.
        Assert.Equal(before - 9.81f / 3600f * 60 * 61 / 2, cloth.Vertices[0].Y, 2);
        Assert.Equal(1f, Width(cloth, 0), 3);
    }

    [Fact]
    public void OnePinnedCornerHoldsTheWholeCloth()
    {
        var (run, cloth) = One<Cloth>(c => { c.PinTopRow = false; c.Columns = 5; c.Rows = 5; c.Iterations = 10; });
        cloth.SetPinned(0, 0, true);
        Assert.True(cloth.IsPinned(0, 0));
        Assert.False(cloth.IsPinned(1, 0));
        var corner = cloth.Vertices[0];
        run.StepSeconds(4f);
        Assert.Equal(corner, cloth.Vertices[0]);
        // Hanging from one corner the far corner ends up below it, not kilometres below.
        float drop = corner.Y - cloth.Vertices[cloth.VertexIndex(4, 4)].Y;
        // The lower bound shows that the cloth hangs down from its corner, the upper one that the
        // links haven't given way.
        Assert.InRange(drop, 1f, 2.2f);
    }
}
