using System.Collections;

namespace GutRush.Game.World;

/// <summary>
/// Keeps one rat in the level, sitting near one of the holes with an item in its paws. When the
/// hero comes close it waits a moment and scurries into its hole; the next one appears elsewhere,
/// a little slower to react each time. The first <see cref="ReadyRats"/> rats, each with its
/// item, are made with the level and wait unattached: a rat that goes and the next that comes
/// make no garbage, and each is as new as one made at that moment.
/// </summary>
public class RatSpawnSystem : Component
{
    public const float MinDistance = 20f;
    public const int MaxDraws = 64;
    public const string RatName = "Rat";
    /// <summary>Rats made with the level; a chase longer than that makes the later ones as it goes.</summary>
    public const int ReadyRats = 8;

    public Sprite? ratSprite;
    public float ratSpeed;
    public SceneObject? item;
    public Transform?[] holePositions = Array.Empty<Transform?>();
    [RuntimeState] public SceneObject? rat;
    [RuntimeState] public int hole;
    public float timeToRun;
    public bool enable = true;

    private Transform? player;
    private bool running;
    private bool warned;
    private string? noSpot;
    // Made with the system: a rat that runs for its hole starts no new routine.
    private readonly Routine scurry;
    private readonly Scurry scurryBody;
    private readonly Stack<SceneObject> ready = new(ReadyRats);
    private readonly SimpleTrigger.ColliderEnterHandler handler;

    public RatSpawnSystem()
    {
        scurry = ReserveRoutine();
        scurryBody = new Scurry(this);
        handler = Handler;
    }

    protected override void OnStart()
    {
        // Made with the level: the spawn that has to say it is a frame of play.
        noSpot = NoSpot();
        if (holePositions.Length > 0)
            while (ready.Count < ReadyRats) ready.Push(MakeRat());
        Spawn();
    }

    // A rat as every spawn starts it, not yet in the level: its picture, its trigger box fitted to
    // the picture, its trigger (aimed at the hero when it spawns), and its item, still off.
    private SceneObject MakeRat()
    {
        var o = new SceneObject(RatName);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = ratSprite;
        var box = o.AddComponent<Collider>();
        box.IsTrigger = true;
        var size = ratSprite != null ? new Vector2(ratSprite.SourceWidth, ratSprite.SourceHeight) / ratSprite.PixelsPerUnit : Vector2.One;
        var pivot = ratSprite?.Pivot ?? new Vector2(0.5f, 0.5f);
        box.Size = new Vector3(size.X, size.Y, 2f);
        box.Center = new Vector3((0.5f - pivot.X) * size.X, (0.5f - pivot.Y) * size.Y, 0f);
        var trigger = o.AddComponent<SimpleTrigger>();
        trigger.type = SimpleTrigger.TriggerType.reaction;
        trigger.targets = new SceneObject?[1];
        trigger.Notify += handler;
        if (item != null)
        {
            var carried = Cloner.Clone(item);
            // Off until its rat is in the level, however the template stands.
            carried.SetActive(false);
            carried.Transform.SetParent(o.Transform, keepWorld: false);
            carried.Transform.LocalPosition = new Vector3(0f, 0f, -0.01f);
            carried.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        }
        return o;
    }

    /// <summary>
    /// Stops only the next spawn; a rat already out stays and can still run.
    /// </summary>
    public void Disable() => enable = false;

    internal void Spawn()
    {
        player = Runtime.Find("Player")?.Transform;
        if (holePositions.Length == 0) return;
        if (!Draw(out var at)) return;
        var parent = holePositions[hole]!.Parent;

        var o = ready.Count > 0 ? ready.Pop() : MakeRat();
        o.GetComponent<SimpleTrigger>()!.targets[0] = player?.SceneObject;
        Runtime.Attach(o);
        o.Transform.Position = at;
        o.Transform.SetParent(parent, keepWorld: true);
        // In front of its hole's picture, if the hole has one.
        var holeView = holePositions[hole]!.SceneObject.GetComponent<SpriteRenderer>();
        if (holeView != null) o.GetComponent<SpriteRenderer>()!.SortingOrder = holeView.SortingOrder + 1;

        // Facing its hole: the picture looks left.
        float x = at.X < holePositions[hole]!.Position.X ? -1.5f : 1.5f;
        o.Transform.LocalScale = new Vector3(x, 1.5f, 1.5f);

        if (item != null) o.Transform.GetChild(0).SceneObject.SetActive(true);

        var room = parent?.SceneObject.GetComponent<RoomManager>();
        if (room != null && !room.enable) room.DisableRoom(o.Transform);
        rat = o;
    }

    // Redraws while the point is too close to the hero, at most MaxDraws times: then the last
    // draw past half the distance, else the farthest one seen.
    private bool Draw(out Vector3 at)
    {
        at = default;
        var me = player != null ? player.Position : new Vector3(float.PositiveInfinity, 0f, 0f);
        int fallbackHole = -1, farHole = -1;
        Vector3 fallback = default, far = default;
        float farDistance = -1f;
        for (int i = 0; i < MaxDraws; i++)
        {
            int h = Runtime.Random.Range(0, holePositions.Length);
            var parent = holePositions[h]?.Parent;
            var l = parent?.Find("leftRatPos");
            var r = parent?.Find("rightRatPos");
            if (l == null || r == null) continue;
            Vector3 L = l.Position, R = r.Position;
            var p = new Vector3(Between(L.X, R.X), Between(L.Y, R.Y), Between(L.Z, R.Z));
            float d = Vector3.Distance(p, me);
            if (d >= MinDistance)
            {
                hole = h;
                at = p;
                return true;
            }
            if (d > MinDistance * 0.5f) { fallback = p; fallbackHole = h; }
            if (d > farDistance) { far = p; farHole = h; farDistance = d; }
        }
        if (!warned)
        {
            warned = true;
            Runtime.Log.Warning(noSpot ??= NoSpot());
        }
        if (fallbackHole >= 0) { hole = fallbackHole; at = fallback; return true; }
        if (farHole >= 0) { hole = farHole; at = far; return true; }
        return false;
    }

    private string NoSpot() => $"RatSpawnSystem on '{Name}': no spot {MinDistance} units from the hero after {MaxDraws} draws.";

    /// <summary>
    /// Puts the lower end first, since the left marker may have the larger coordinate.
    /// </summary>
    private float Between(float a, float b) => a <= b ? Runtime.Random.Range(a, b) : Runtime.Random.Range(b, a);

    private void Handler(string name)
    {
        Runtime.Log.Info(name);
        // Touching a rat that already waits or runs sends it off only once.
        if (running) return;
        running = true;
        scurryBody.Reset();
        StartRoutine(scurry, scurryBody);
    }

    // timeToRun seconds of waiting, then the rat runs to its hole at ratSpeed and goes, and the
    // next one appears.
    private sealed class Scurry : IEnumerator
    {
        private readonly RatSpawnSystem system;
        private int state;
        private object? current;
        private SceneObject? rat;
        private Transform? t;
        private Vector3 start, end;
        private float total, time;

        public Scurry(RatSpawnSystem system) => this.system = system;
        public object? Current => current;

        public bool MoveNext()
        {
            switch (state)
            {
                case 0:
                    state = 1;
                    current = system.WaitFor(system.timeToRun);
                    return true;
                case 1:
                    {
                        current = null;
                        rat = system.rat;
                        var target = system.holePositions[system.hole];
                        if (!SceneObject.Exists(rat) || target == null) return Done();
                        t = rat!.Transform;
                        start = t.Position;
                        end = target.Position;
                        float scale = t.LossyScale.Y;
                        total = system.ratSpeed > 0f && scale != 0f ? Vector3.Distance(start, end) / system.ratSpeed / scale : 0f;
                        time = system.Time.Delta;
                        state = 2;
                        return Run();
                    }
                case 2:
                    time += system.Time.Delta;
                    return Run();
                default:
                    return false;
            }
        }

        private bool Run()
        {
            if (time < total && SceneObject.Exists(rat))
            {
                t!.Position = start + (end - start) * Math.Clamp(time / total, 0f, 1f);
                return true;
            }
            if (SceneObject.Exists(rat)) system.Runtime.Destroy(rat);
            return Done();
        }

        private bool Done()
        {
            state = 3;
            rat = null;
            t = null;
            system.rat = null;
            system.running = false;
            if (system.enable) system.Spawn();
            system.timeToRun += 0.25f;
            return false;
        }

        public void Reset()
        {
            state = 0;
            current = null;
        }
    }
}
