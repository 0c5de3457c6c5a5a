namespace GutRush.Game.World;

/// <summary>
/// Rains rocks along a line of points while <see cref="isActive"/>: one rock a frame, each on a
/// segment chosen with equal chance, gone 5 s later. Rocks come back to a pool instead of being
/// made anew, and the pool is made with the level, so a shower allocates only past 60 frames a second.
/// Each rock keeps its own clock and comes to rest on <see cref="ground"/>: switching the shower's
/// object off leaves no rock hanging in the air or falling through the pavement.
/// </summary>
public class SpawnRockSystem : Component
{
    public const float Lifetime = 5f;
    private const string RockName = "Rock";

    public Sprite?[] sprites = Array.Empty<Sprite?>();
    public Transform?[] points = Array.Empty<Transform?>();

    /// <summary>World height of the pavement the rocks land on; minus infinity lets them fall for good.</summary>
    public float ground = float.NegativeInfinity;

    public bool isActive { get; set; }

    private readonly HashSet<FallingRock> live = new(ReadyRocks);
    private readonly Stack<FallingRock> free = new(ReadyRocks);

    /// <summary>Rocks falling or lying now.</summary>
    internal int LiveCount => live.Count;

    /// <summary>Rocks made with the level: a shower's five seconds at 60 frames a second, so one at that rate never grows the pool.</summary>
    public const int ReadyRocks = (int)(Lifetime * 60f) + 4;

    protected override void OnStart()
    {
        isActive = false;
        for (int i = free.Count; i < ReadyRocks; i++)
        {
            var rock = MakeRock();
            rock.SceneObject.SetActive(false);
            free.Push(rock);
        }
    }

    private FallingRock MakeRock()
    {
        var o = Runtime.CreateObject(RockName);
        o.AddComponent<SpriteRenderer>();
        o.AddComponent<Rigidbody>();
        var rock = o.AddComponent<FallingRock>();
        rock.Owner = this;
        return rock;
    }

    protected override void OnUpdate()
    {
        if (isActive) SpawnRock();
    }

    /// <summary>A rock's five seconds are over: back to the pool, or gone with a shower that is gone.</summary>
    internal void Retire(FallingRock rock)
    {
        rock.SceneObject.SetActive(false);
        if (IsDestroyed)
        {
            Runtime.Destroy(rock.SceneObject);
            return;
        }
        if (live.Remove(rock)) free.Push(rock);
    }

    private void SpawnRock()
    {
        if (points.Length < 2) return;
        int a = Runtime.Random.Range(0, points.Length - 1);
        var from = points[a];
        var to = points[a + 1];
        if (from == null || to == null) return;
        float u = Runtime.Random.Value;
        var at = from.Position + (to.Position - from.Position) * u;

        var rock = free.Count > 0 ? free.Pop() : MakeRock();
        var o = rock.SceneObject;
        o.Transform.Position = at;
        o.Transform.LocalRotation = Quaternion.Identity;
        rock.View.Sprite = sprites.Length > 0 ? sprites[Runtime.Random.Range(0, sprites.Length)] : null;
        rock.Drop(Time.Time + Lifetime, ground);
        o.SetActive(true);
        rock.Body.AddTorque(new Vector3(0f, 0f, Runtime.Random.Range(-10f, 10f)), ForceMode.Impulse);
        live.Add(rock);
    }

    protected override void OnDestroy()
    {
        foreach (var rock in live) Runtime.Destroy(rock.SceneObject);
        foreach (var rock in free) Runtime.Destroy(rock.SceneObject);
        live.Clear();
        free.Clear();
    }
}
