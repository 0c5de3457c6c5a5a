using System.Globalization;

namespace GutRush.Game.World;

/// <summary>
/// A trigger volume. As a <see cref="TriggerType.reaction"/> it runs <see cref="OnEnter"/> when the
/// first of its targets comes in and the exit reaction when the last one has gone; as a
/// <see cref="TriggerType.toiletZone"/> it waits for enemies around a toilet.
/// </summary>
public class SimpleTrigger : Component
{
    public enum TriggerType { reaction = 0, toiletZone = 1 }

    public delegate void ColliderEnterHandler(string message);

    /// <summary>The bonus melts from x100.0 to nothing over this many seconds.</summary>
    private const float BonusSeconds = 7.5f;

    public SceneObject?[] targets = Array.Empty<SceneObject?>();
    public TriggerType type;
    public EventList? OnEnter;
    public EventList? OnExit;
    public bool randomOnExit;
    public bool ignoreDisable;
    public SceneObject? bonusCloud;
    [RuntimeState] public float timeFromToilet;
    [RuntimeState] public int targetsInZone;
    /// <summary>The enemy whose arrival at this toilet zone ended the level, for the game-over sign.</summary>
    [RuntimeState] public SceneObject? endedBy;
    /// <summary>An enemy already stood in this toilet zone when it was armed: it was there before the hero.</summary>
    [RuntimeState] public bool enemyInsideWhenArmed;

    /// <summary>Called with the name of the first target that comes in, in subscription order.</summary>
    public event ColliderEnterHandler? Notify;

    private Collider? box;
    private bool spent;
    // Sized up front: arming a toilet zone makes no garbage.
    private readonly List<SceneObject> enemies = new(8);
    private readonly List<Toilet> toilets = new(8);

    private Collider? Box => Component.Exists(box) ? box : box = GetComponent<Collider>();

    protected override void OnStart()
    {
        timeFromToilet = 0f;
        if (type == TriggerType.toiletZone) Runtime.Services.Get<BonusTexts>().MakeAll();
    }

    protected override void OnEnable()
    {
        // Off and on again, so whatever already stands inside is reported as a fresh entry.
        var c = Box;
        if (c == null) return;
        if (type == TriggerType.toiletZone) enemyInsideWhenArmed = EnemyInside(c);
        c.Enabled = false;
        c.Enabled = true;
    }

    private bool EnemyInside(Collider zone)
    {
        Runtime.FindAllWithTag("enemy", enemies);
        bool inside = false;
        foreach (var e in enemies)
        {
            var body = e.GetComponent<Collider>();
            if (body != null && body.Enabled && e.ActiveInHierarchy && body.Bounds.Intersects(zone.Bounds)) inside = true;
        }
        enemies.Clear();
        return inside;
    }

    protected override void OnDisable()
    {
        targetsInZone = 0;
        if (!ignoreDisable) ExitReaction();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Enabled) return;
        var o = other.SceneObject;
        switch (type)
        {
            case TriggerType.reaction:
                if (!IsTarget(o)) return;
                if (targetsInZone++ == 0)
                {
                    Notify?.Invoke(o.Name);
                    OnEnter?.Invoke();
                }
                break;
            case TriggerType.toiletZone:
                if (o.CompareTag("enemy")) EnemyArrived(o.Transform);
                break;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!Enabled || !IsTarget(other.SceneObject)) return;
        // A target that was never counted (a toilet zone counts enemies, not targets) must not drive the count negative.
        if (targetsInZone <= 0) return;
        if (targetsInZone-- == 1) ExitReaction();
    }

    private bool IsTarget(SceneObject o)
    {
        foreach (var t in targets)
            if (ReferenceEquals(t, o)) return true;
        return false;
    }

    private void ExitReaction()
    {
        if (randomOnExit) RandomOnExit();
        else OnExit?.Invoke();
    }

    private void EnemyArrived(Transform enemy)
    {
        var rt = Runtime;
        if (timeFromToilet == 0f)
        {
            // Still on the toilet: the enemy wins, and the camera goes to look at it.
            var follow = rt.Find("Main Camera")?.GetComponent<Follow>();
            if (follow != null) follow.player = enemy;
            var bar = rt.FindComponent<ToiletBar>();
            if (bar != null) rt.Log.Info((Time.Time - bar.timeFromEnable).ToString(CultureInfo.InvariantCulture));
            endedBy = enemy.SceneObject;
            GameManager.instance?.GameOver();
            return;
        }
        // The zone pays out once, even when two enemies arrive in the same frame.
        if (spent) return;
        spent = true;

        float e = Time.Time - timeFromToilet;
        var data = GameManager.instance?.data;
        if (data != null) data.preToiletSummaryTime += e;
        var color = Color.Lerp(new Color(0f, 1f, 0f, 1f), new Color(1f, 0f, 0f, 1f), e / BonusSeconds);
        if (bonusCloud != null)
        {
            var at = enemy.Position;
            at.Z -= 5f;
            var clone = rt.Instantiate(bonusCloud, at, null);
            clone.GetComponent<BonusCloud>()?.Disappear(rt.Services.Get<BonusTexts>().Text(Tenths(e)), color);
        }
        // The enemy has the toilet now.
        toilets.Clear();
        rt.FindComponents(toilets);
        foreach (var toilet in toilets)
            if (ReferenceEquals(toilet.zone, Box)) toilet.Spend();
        toilets.Clear();
        rt.Destroy(SceneObject);
    }

    /// <summary>"x" and the multiplier with one decimal: 100.0 at once, 0.0 from 7.5 s on.</summary>
    internal static string BonusText(float e) => BonusText(Tenths(e), null);

    // Single precision, in this order, then truncated: x86.6 after one second, not x86.7.
    private static int Tenths(float e)
    {
        float left = BonusSeconds - e;
        float scaled = (float)(left * 1000f);
        float q = (float)(scaled / BonusSeconds);
        return q > 0f ? (int)q : 0;
    }

    private static string BonusText(int m, string?[]? made)
    {
        if (made != null && (uint)m < (uint)made.Length && made[m] != null) return made[m]!;
        var text = string.Create(CultureInfo.InvariantCulture, $"x{m / 10}.{m % 10}");
        if (made != null && (uint)m < (uint)made.Length) made[m] = text;
        return text;
    }

    /// <summary>The run's bonus texts, x0.0 to x100.0, made when the first toilet zone starts: a payout makes none.</summary>
    internal sealed class BonusTexts
    {
        private readonly string?[] made = new string?[1001];
        private bool madeAll;

        public void MakeAll()
        {
            if (madeAll) return;
            madeAll = true;
            for (int m = 0; m < made.Length; m++) BonusText(m, made);
        }

        public string Text(int tenths) => BonusText(tenths, made);
    }

    /// <summary>Switches on the target of one random <see cref="OnExit"/> entry instead of running the list.</summary>
    public void RandomOnExit()
    {
        if (OnExit == null || OnExit.Count == 0) return;
        var entry = OnExit[Runtime.Random.Range(0, OnExit.Count)];
        if (entry.Kind == EventKind.SetActive && entry.Target is SceneObject o)
        {
            if (SceneObject.Exists(o)) o.SetActive(true);
        }
        else if (entry.Kind == EventKind.SetEnabled && entry.Target is Component c)
        {
            if (Component.Exists(c)) c.Enabled = true;
        }
        Runtime.Log.Info($"{entry.TargetObject?.Name ?? "?"} {entry.Operation}");
    }

    /// <summary>Puts the box's centre at the world position of <paramref name="pos"/>, as it is.</summary>
    public void SetColliderPosition(Transform pos)
    {
        var c = Box;
        if (c != null && pos != null) c.Center = pos.Position;
    }

    public void DashZAxeAllTargets(float f)
    {
        foreach (var t in targets)
            if (SceneObject.Exists(t)) t!.GetComponent<NPCController>()?.DashZAxe(f);
    }

    public void AddGrain(float f)
    {
        var effects = Runtime.Find("Main Camera")?.GetComponent<PostProcessingAnimation>();
        if (effects != null) effects.grain += f;
    }

    public void AddTargetCounter(int i)
    {
        foreach (var t in targets)
        {
            if (!SceneObject.Exists(t)) continue;
            // A copy: a counter's actions may add or remove counters.
            foreach (var c in t!.GetComponents<Counter>()) c.AddValue(i);
        }
    }

    public void UnlockAchievement(string name) => GameManager.UnlockAchievement(name);
}
