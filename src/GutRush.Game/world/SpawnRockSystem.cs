namespace GutRush.Game.World;

/// <summary>
/// Rains rocks along a line of points while <see cref="isActive"/>: one rock a frame, each on a
/// segment chosen with equal chance, gone 5 s later. Rocks come back to a pool instead of being
/// made anew, so a long shower allocates only while the pool grows.
/// </summary>
public class SpawnRockSystem : Component
{
    public const float Lifetime = 5f;
    private const string RockName = "Rock";

    public Sprite?[] sprites = Array.Empty<Sprite?>();
    public Transform?[] points = Array.Empty<Transform?>();

    public bool isActive { get; set; }

    private readonly Queue<(SceneObject Rock, float Due)> live = new();
    private readonly Stack<SceneObject> free = new();

    /// <summary>Rocks falling now.</summary>
    internal int LiveCount => live.Count;

    protected override void OnStart() => isActive = false;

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
