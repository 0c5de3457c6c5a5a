namespace GutRush.Game.Tests.Props;

/// <summary>Rocks of a shower once it is stopped or switched off, and where they land.</summary>
public class RockShowerTests
{
    private static (PropsFixture F, SpawnRockSystem Rocks) Shower(float ground)
    {
        var f = new PropsFixture();
        var o = f.Add("Камнепад");
        var rocks = o.AddComponent<SpawnRockSystem>();
        rocks.points = new[] { f.Add("Камни_1", new Vector3(0f, 10f, 0f)).Transform, f.Add("Камни_2", new Vector3(8f, 10f, 0f)).Transform };
        // 90 pixels, drawn about its centre: its lower edge is 0.45 below its position
        rocks.sprites = new[] { new Sprite("sprites/rock.svg", 90, 90) };
        rocks.ground = ground;
        f.Load();
        return (f, rocks);
    }

    private static List<SceneObject> Flying(PropsFixture f) =>
        f.Run.Runtime.AllRoots.Where(o => o.Name == "Rock" && o.ActiveSelf).ToList();

    // However the shower is stopped, the rocks already made live their five seconds and no more.
    [Theory]
    [InlineData("flag")]
    [InlineData("component")]
    [InlineData("object")]
    public void RocksInTheAirAreGoneFiveSecondsAfterTheyFellHoweverTheShowerStops(string how)
    {
        var (f, rocks) = Shower(ground: 0f);
        rocks.isActive = true;
        f.Run.StepSeconds(1f);
        Assert.NotEmpty(Flying(f));
        switch (how)
        {
            case "flag": rocks.isActive = false; break;
            case "component": rocks.Enabled = false; break;
            default: rocks.SceneObject.SetActive(false); break;
        }
        f.Run.StepSeconds(SpawnRockSystem.Lifetime - 0.5f);
        Assert.NotEmpty(Flying(f));
        f.Run.StepSeconds(0.6f);
        Assert.Empty(Flying(f));

        // Back on, the shower serves the same rocks again.
        rocks.SceneObject.SetActive(true);
        rocks.Enabled = true;
        rocks.isActive = true;
        f.Run.StepSeconds(1f);
        Assert.NotEmpty(Flying(f));
        Assert.Equal(SpawnRockSystem.ReadyRocks, f.Run.Runtime.AllRoots.Count(o => o.Name == "Rock"));
    }

    [Fact]
    public void RocksComeToRestOnTheGroundAndNeverSinkThroughIt()
    {
        var (f, rocks) = Shower(ground: 2f);
        rocks.isActive = true;
        float lowest = float.MaxValue;
        for (int i = f.Run.FramesFor(4f); i > 0; i--)
        {
            f.Run.Step();
            foreach (var r in Flying(f)) lowest = MathF.Min(lowest, r.Transform.Position.Y);
        }
        Assert.Equal(2.45f, lowest, 3);
        var lying = Flying(f).Where(r => r.GetComponent<FallingRock>()!.Landed).ToList();
        // falling 8 units takes about 1.3 s: most of 4 s of rocks lie on the ground by now
        Assert.True(lying.Count > Flying(f).Count / 2, $"{lying.Count} of {Flying(f).Count} rocks lie on the ground");
        var still = lying[0].Transform.Position;
        f.Run.Step(10);
        Assert.Equal(still, lying[0].Transform.Position);
        Assert.Equal(Vector3.Zero, lying[0].GetComponent<Rigidbody>()!.AngularVelocity);
    }
}
