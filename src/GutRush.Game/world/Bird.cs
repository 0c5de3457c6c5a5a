using System.Collections;

namespace GutRush.Game.World;

/// <summary>
/// A perched bird. The hero walking into it sends it flying off with a cry (the bird counter
/// counts it), and 2 s later a new one lands elsewhere between the borders, away from the hero.
/// </summary>
public class Bird : Component
{
    public const float MinDistance = 40f;
    public const int MaxDraws = 64;
    public const float Lifetime = 2f;
    private static readonly int OffsetId = Animator.ParameterId("offset");
    private static readonly int FlyId = Animator.ParameterId("fly");

    // Said once per run, not by every replacement bird.
    private sealed class PerchWarning
    {
        public bool Said;
    }

    public float speed;
    public Transform? leftBorder;
    public Transform? rightBorder;
    public SceneObject? birdTemplate;
    public AudioClip?[] clips = Array.Empty<AudioClip?>();
    [RuntimeState] public Animator? animator;

    private AudioSource? source;
    private bool flying;
    private Vector3 direction;
    // Made with the bird, so taking off makes no garbage.
    private readonly Routine flight;
    private readonly FlyAway flightBody;

    public Bird()
    {
        flight = ReserveRoutine();
        flightBody = new FlyAway(this);
    }

    protected override void OnStart()
    {
        animator = GetComponent<Animator>();
        source = GetComponent<AudioSource>();
        var rnd = Runtime.Random;
        animator?.SetFloat(OffsetId, rnd.Range(0f, 1f));
        float x = rnd.Range(0, 2) == 0 ? -1.5f : 1.5f;
        Transform.LocalScale = new Vector3(x, 1.5f, 1.5f);
        speed = rnd.Range(30f, 50f);
        if (source != null && clips.Length > 0) source.Clip = clips[rnd.Range(0, clips.Length)];
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (flying || other.SceneObject.Name != "Player") return;
        flying = true;
        GameManager.AddBird();
        source?.Play();
        var rnd = Runtime.Random;
        direction = Vector3.Normalize(new Vector3(rnd.Range(-1f, 1f), rnd.Range(0.5f, 1f), 0f));
        Transform.LocalScale = new Vector3(direction.X > 0f ? -1.5f : 1.5f, 1.5f, 1.5f);
        if (animator != null && animator.HasParameter("fly")) animator.SetTrigger(FlyId);
        StartRoutine(flight, flightBody);
        CallLater(nameof(DestroyObject), Lifetime);
    }

    // Every frame a step along its direction, until the bird goes.
    private sealed class FlyAway : IEnumerator
    {
        private readonly Bird bird;
        public FlyAway(Bird bird) => this.bird = bird;
        public object? Current => null;

        public bool MoveNext()
        {
            bird.Transform.Position += bird.direction * bird.speed * bird.Time.Delta;
            return true;
        }

        public void Reset() { }
    }

    public void DestroyObject()
    {
        if (birdTemplate != null && leftBorder != null && rightBorder != null)
        {
            var at = Landing();
            var parent = Transform.Parent;
            var clone = Runtime.Instantiate(birdTemplate, parent);
            clone.Transform.Position = at;
            clone.SetActive(true);
            var next = clone.GetComponent<Bird>();
            if (next != null)
            {
                next.leftBorder = leftBorder;
                next.rightBorder = rightBorder;
                // The template's reference to itself would point the copy at the copy.
                next.birdTemplate = birdTemplate;
            }
            var room = parent?.SceneObject.GetComponent<RoomManager>();
            if (room != null && !room.enable) room.DisableRoom(clone.Transform);
        }
        Runtime.Destroy(SceneObject);
    }

    // x between the borders, y 0.5..1 above the left border (the rail's height); redrawn while
    // within 40 units of the hero, at most MaxDraws times: then the last draw past half that
    // distance, else the farthest one seen.
    internal Vector3 Landing()
    {
        var rnd = Runtime.Random;
        var hero = Runtime.Find("Player")?.Transform;
        float lx = leftBorder!.Position.X, rx = rightBorder!.Position.X, y0 = leftBorder.Position.Y;
        Vector3 fallback = default, far = default;
        bool haveFallback = false;
        float farDistance = -1f;
        for (int i = 0; i < MaxDraws; i++)
        {
            var p = new Vector3(lx <= rx ? rnd.Range(lx, rx) : rnd.Range(rx, lx), y0 + rnd.Range(0.5f, 1f), -0.1f);
            if (hero == null) return p;
            float d = Vector3.Distance(p, hero.Position);
            if (d >= MinDistance) return p;
            if (d > MinDistance * 0.5f) { fallback = p; haveFallback = true; }
            if (d > farDistance) { far = p; farDistance = d; }
        }
        var warning = Runtime.Services.Get<PerchWarning>();
        if (!warning.Said)
        {
            warning.Said = true;
            Runtime.Log.Warning($"Bird '{Name}': no perch {MinDistance} units from the hero after {MaxDraws} draws.");
        }
        return haveFallback ? fallback : far;
    }
}
