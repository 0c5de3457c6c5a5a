/*
 * Checks run-time meshes, shader lookup and particle effects. Mesh tests build a quad and look at
 * its validation or at the draw item it yields. Particle tests go through the Effect helper, which
 * makes an effect that starts only on Play, then move time on in fixed steps and compare particles
 * with values worked out by hand.
 */
using System.Numerics;
using GutRush.Engine.Animation;
using GutRush.Engine.Headless;
using GutRush.Engine.Rendering;

namespace GutRush.Engine.Tests.Rendering;

public class MeshAndParticleTests
{
    /// <summary>
    /// A sixteenth is exact in binary, so eight steps add up to exactly half a second and lifetimes
    /// end on a step without rounding drift.
    /// </summary>
    private const float Dt = 1f / 16f;

    /// <summary>The game's band across the screen: a quad with a "Standard" material.</summary>
    private static Mesh Quad(float w, float h) => new()
    {
        Vertices = new[] { new Vector3(0, 0, 0), new Vector3(w, 0, 0), new Vector3(0, h, 0), new Vector3(w, h, 0) },
        Triangles = new[] { 0, 2, 1, 2, 3, 1 },
        Normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
        Uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1) },
    };

    [Fact]
    public void ARunTimeQuadWithAStandardMaterialIsDrawnWhereItsObjectIs()
    {
        var band = new SceneObject("band");
        band.Transform.LocalPosition = new Vector3(-5f, 1f, 0.4f);
        var shader = Shader.Find("Standard");
        Assert.NotNull(shader);
        band.AddComponent<MeshRenderer>().Material = new Material(shader!);
        var mesh = Quad(8f, 2f);
        // The renderer carries the material and the holder the mesh; the draw item brings both
        // components together.
        band.AddComponent<MeshHolder>().Mesh = mesh;
        var run = new HeadlessRunner().Scene("S", () => new[] { band });

        var item = Assert.Single(run.Runtime.Drawing.Collect());
        Assert.Equal(DrawKind.Mesh, item.Kind);
        Assert.Same(mesh, item.Mesh!.Mesh);
        // Bounds are in the mesh's own space and leave out the object's position, which is carried
        // by LocalToWorld alone.
        Assert.Equal(new WorldRect(Vector2.Zero, new Vector2(8f, 2f)), mesh.Bounds);
        // The far corner (8, 2, 0) moved by (-5, 1, 0.4) gives (3, 3, 0.4).
        Assert.Equal(new Vector3(3f, 3f, 0.4f), Vector3.Transform(mesh.VertexSpan[3], item.Mesh.LocalToWorld));
        Assert.Equal(2, mesh.TriangleCount);
    }

    [Fact]
    public void MeshesRefuseTrianglesOutsideTheirVertices()
    {
        var m = Quad(1f, 1f);
        int version = m.Version;
        // Two indices do not make a whole triangle, and in the next case index 4 is one past the
        // last of four vertices.
        Assert.Throws<ArgumentException>(() => m.Triangles = new[] { 0, 1 });
        Assert.Throws<ArgumentException>(() => m.Triangles = new[] { 0, 1, 4 });
        // Shrinking the vertices is refused as well, since the present triangles still use indices
        // 2 and 3.
        Assert.Throws<ArgumentException>(() => m.Vertices = new[] { Vector3.Zero, Vector3.UnitX });
        // A refused assignment must leave the version alone, so that it rises only for data that
        // was taken.
        Assert.Equal(version, m.Version);
        // Unlike bad indices, a wrong number of normals is accepted. It counts as a change and
        // makes the mesh invalid instead of throwing.
        m.Normals = new[] { Vector3.UnitZ };
        Assert.False(m.IsValid);   // one normal for four vertices
        Assert.True(m.Version > version);
    }

    [Theory]
    [InlineData("Standard", true)]
    [InlineData("Sprite", true)]
    [InlineData("Unlit", true)]
    [InlineData("standard", false)]
    [InlineData("Diffuse", false)]
    public void ShadersAreFoundByTheirExactName(string name, bool found) =>
        Assert.Equal(found, Shader.Find(name) != null);

    /// <summary>
    /// Builds one effect at (1, 2) with no emission, no spread and no looping, and starts it in a
    /// scene. The caller's setup runs after these defaults, so it can override them, and before the
    /// scene starts.
    /// </summary>
    private static (HeadlessRunner Run, ParticleEffect Effect) Effect(Action<ParticleEffect> setup, float rotationDegrees = 0f)
    {
        var o = new SceneObject("Puk_1");
        o.Transform.LocalPosition = new Vector3(1f, 2f, 0f);
        o.Transform.LocalEulerAngles = new Vector3(0f, 0f, rotationDegrees);
        var e = o.AddComponent<ParticleEffect>();
        e.PlayOnEnable = false;
        e.EmissionRate = 0f;
        e.SpreadAngle = 0f;
        e.StartSpeed = 2f;
        e.StartLifetime = 1f;
        e.Loop = false;
        e.Duration = 0.5f;
        setup(e);
        return (new HeadlessRunner(delta: Dt).Scene("S", () => new[] { o }), e);
    }

    [Fact]
    public void ABurstFliesAlongTheTurnedDirectionAndDiesAtItsLifetime()
    {
        var (run, e) = Effect(e => e.BurstCount = 5, rotationDegrees: 90f);
        Assert.False(e.IsPlaying);
        e.Play();
        Assert.True(e.IsPlaying);
        Assert.Equal(5, e.ParticleCount);

        // Up turned by 90° points left, so x goes from 1 to 1 - 2 · 0.5 = 0 while y stays at 2.
        // Half of the one-second lifetime has passed.
        run.Step(8);   // 0.5 s at 2 units a second, up turned to the left
        foreach (var p in e.Particles)
        {
            Assert.Equal(0f, p.Position.X, 1e-4f);
            Assert.Equal(2f, p.Position.Y, 1e-4f);
            Assert.Equal(0.5f, p.NormalizedAge, 1e-5f);
        }
        Assert.Equal(DrawKind.Particles, Assert.Single(run.Runtime.Drawing.Collect()).Kind);

        // Eight more steps bring the age to the full second. The playing flag is checked one step
        // later than the particle count.
        run.Step(8);
        Assert.Equal(0, e.ParticleCount);
        run.Step();
        Assert.False(e.IsPlaying);   // a one-shot ends when its last particle has gone
        Assert.Empty(run.Runtime.Drawing.Collect());
    }

    [Fact]
    public void GravitySizeAndColourFollowTheAge()
    {
        var (run, e) = Effect(e =>
        {
            e.BurstCount = 1;
            e.StartSpeed = 0f;
            e.Gravity = 1f;
            e.StartSize = 2f;
            e.SizeOverLife = Curve.Linear(0f, 1f, 1f, 0f);
            e.ColorOverLife = true;
            e.StartColor = new Color(1f, 0f, 0f, 1f);
            e.EndColor = new Color(0f, 0f, 1f, 0f);
        });
        e.Play();
        // Four steps are a quarter of the lifetime. The size is 2 · 0.75 = 1.5, and red and alpha
        // have both gone from 1 to 0.75.
        run.Step(4);
        var p = e.Particles[0];
        Assert.Equal(-ParticleEffect.GravityAcceleration * 0.25f, p.Velocity.Y, 1e-4f);
        // With no start speed gravity is the sole cause of movement, so it is enough to see the
        // particle below its start at y = 2.
        Assert.True(p.Position.Y < 2f);
        Assert.Equal(1.5f, p.Size, 1e-5f);
        Assert.Equal(0.75f, p.Color.R, 1e-5f);
        Assert.Equal(0.75f, p.Color.A, 1e-5f);
    }

    [Fact]
    public void StopLetsTheAirborneLiveOutUnlessClearedAndEmissionKeepsItsRateAndCap()
    {
        var (run, e) = Effect(e =>
        {
            e.EmissionRate = 16f;   // one a frame
            e.Loop = true;
            e.MaxParticles = 10;
            // Five seconds outlast the 28 steps (1.75 s) run here, so no particle dies and the
            // counts show emission and cap alone.
            e.StartLifetime = 5f;
        });
        e.Play();
        run.Step(4);
        Assert.Equal(4, e.ParticleCount);
        // 24 steps would have emitted 24 particles, but the cap holds the count at 10.
        run.Step(20);
        Assert.Equal(10, e.ParticleCount);

        e.Stop();
        Assert.False(e.IsPlaying);
        run.Step(4);
        Assert.Equal(10, e.ParticleCount);
        e.Stop(clear: true);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void EffectsWithTheSameSeedScatterAlike()
    {
        // Each call builds a new scene and effect, so equal results come from the seed and not
        // from shared state.
        Vector3[] Run()
        {
            var (run, e) = Effect(e => { e.BurstCount = 6; e.SpreadAngle = 120f; e.Seed = 7; });
            e.Play();
            run.Step(3);
            return e.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        var first = Run();
        Assert.Equal(first, Run());
        // Guards against an empty success: without any scatter the two runs would be equal
        // whatever the seed did.
        Assert.True(first.Distinct().Count() > 1);
    }
}
