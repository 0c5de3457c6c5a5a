namespace GutRush.Game.World;

/// <summary>
/// Rains rocks along a line of points while <see cref="isActive"/>: one rock a frame, each on a
/// segment chosen with equal chance, gone 5 s later. Rocks come back to a pool instead of being
/// made anew, and the pool is made with the level, so a shower allocates only past 60 frames a second.
/// </summary>
public class SpawnRockSystem : Component
{
    public const float Lifetime = 5f;
    private const string RockName = "Rock";

    public Sprite?[] sprites = Array.Empty<Sprite?>();
    public Transform?[] points = Array.Empty<Transform?>();

    public bool isActive { get; set; }

    private readonly Queue<(SceneObject Rock, float Due)> live = new(ReadyRocks);
    private readonly Stack<SceneObject> free = new(ReadyRocks);

    /// <summary>Rocks falling now.</summary>
    internal int LiveCount => live.Count;

    /// <summary>Rocks made with the level: a shower's five seconds at 60 frames a second, so one at that rate never grows the pool.</summary>
    public const int ReadyRocks = (int)(Lifetime * 60f) + 4;

    protected override void OnStart()
    {
        isActive = false;
        for (int i = free.Count; i < ReadyRocks; i++)
        {
            var rock = Runtime.CreateObject(RockName);
            rock.AddComponent<SpriteRenderer>();
            rock.AddComponent<Rigidbody>();
            rock.SetActive(false);
            free.Push(rock);
        }
    }

    protected override void OnUpdate()
    {
        float now = Time.Time;
        while (live.Count > 0 && live.Peek().Due <= now)
        {
            var (rock, _) = live.Dequeue();
            if (!SceneObject.Exists(rock)) continue;
            rock.SetActive(false);
            free.Push(rock);
        }
        if (isActive) SpawnRock();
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

        SceneObject rock;
        SpriteRenderer view;
        Rigidbody body;
        if (free.Count > 0)
        {
            rock = free.Pop();
            view = rock.GetComponent<SpriteRenderer>()!;
            body = rock.GetComponent<Rigidbody>()!;
            rock.Transform.LocalRotation = Quaternion.Identity;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        else
        {
            rock = Runtime.CreateObject(RockName);
            view = rock.AddComponent<SpriteRenderer>();
            body = rock.AddComponent<Rigidbody>();
        }
        rock.Transform.Position = at;
        view.Sprite = sprites.Length > 0 ? sprites[Runtime.Random.Range(0, sprites.Length)] : null;
        rock.SetActive(true);
        body.AddTorque(new Vector3(0f, 0f, Runtime.Random.Range(-10f, 10f)), ForceMode.Impulse);
        live.Enqueue((rock, Time.Time + Lifetime));
    }

    protected override void OnDestroy()
    {
        foreach (var (rock, _) in live) Runtime.Destroy(rock);
        foreach (var rock in free) Runtime.Destroy(rock);
        live.Clear();
        free.Clear();
    }
}
