using System.Collections;
using GutRush.Game.World;

namespace GutRush.Game.Player;

/// <summary>
/// One of the level's five goals. <see cref="Activate"/> seats the hero on it, marks the goal,
/// stops the countdown and brings up the toilet bar mini-game. A hero who gets up with gut left
/// may come back (<see cref="OnLeave"/> re-arms it); one its enemy has taken is <see cref="Spend"/>t
/// and looks it.
/// </summary>
public class Toilet : Component
{
    private static readonly int PoopId = Animator.ParameterId("poop");

    public Transform? anchor;
    public int goalNumber;
    [RuntimeState] public Transform? player;
    public SceneObject? toiletBar;
    public Collider? zone;
    public string achievement = "";
    /// <summary>Run when the hero gets up with gut left: the level data switches the toilet's trigger back on.</summary>
    public EventList? OnLeave;
    /// <summary>Shown when the toilet is spent; its pictures are dimmed besides.</summary>
    public SceneObject? spentMark;
    [RuntimeState] public bool spent;

    private static readonly Color Dimmed = new(0.5f, 0.5f, 0.55f, 1f);

    private Animator? animator;
    private Timer? countdown;
    // Made with the level, so sitting down makes no garbage: the camera's seat, off until used,
    // and the achievement's wait.
    private SceneObject? view;
    private readonly List<SpriteRenderer> pictures = new(16);
    private readonly Routine achievementRoutine;
    private readonly AchievementWait achievementBody;

    public Toilet()
    {
        achievementRoutine = ReserveRoutine();
        achievementBody = new AchievementWait(this);
    }

    protected override void OnStart()
    {
        player = Runtime.Find("Player")?.Transform;
        animator = player?.SceneObject.GetComponent<Animator>();
        countdown = player?.SceneObject.GetComponent<Timer>();
        view = Runtime.CreateObject("Toilet view");
        view.SetActive(false);
        // The zone is switched on only when the hero sits: its bonus texts are made now, with the level.
        if (zone != null && zone.SceneObject.GetComponent<SimpleTrigger>() is { type: SimpleTrigger.TriggerType.toiletZone })
            Runtime.Services.Get<SimpleTrigger.BonusTexts>().MakeAll();
    }

    /// <summary>Seats the hero; not guarded against a second call (each brings a new bar).</summary>
    public void Activate()
    {
        if (player == null || anchor == null || toiletBar == null)
        {
            Runtime.Log.Warning($"Toilet '{Name}' cannot seat the hero: player, anchor or toilet bar is missing.");
            return;
        }
        // What the camera watches while the hero sits: the seat, at the hero's height.
        if (!SceneObject.Exists(view)) view = Runtime.CreateObject("Toilet view");
        view!.SetActive(true);
        view.Transform.LocalScale = player.LossyScale;
        view.Transform.Position = player.Position;
        var follow = Runtime.Find("Main Camera")?.GetComponent<Follow>();
        if (follow != null) follow.player = view.Transform;

        var bar = Runtime.Instantiate(toiletBar, anchor.Position, toiletBar.Transform.Rotation);
        var mini = bar.GetComponent<ToiletBar>();
        if (mini != null) mini.backup = player.Position;
        player.Position = anchor.Position;
        animator?.SetBool(PoopId, true);
        if (countdown != null) countdown.freeze = true;
        if (mini != null)
        {
            mini.zone = zone;
            mini.toilet = this;
        }
        // Back on a toilet left earlier, an enemy arriving ends the level again rather than paying a bonus.
        var race = zone != null ? zone.SceneObject.GetComponent<SimpleTrigger>() : null;
        if (race != null) race.timeFromToilet = 0f;
        zone?.SceneObject.SetActive(true);
        var v = view.Transform.Position;
        view.Transform.Position = new Vector3(anchor.Position.X, v.Y, v.Z);

        var goals = GameManager.instance?.data.curGoals;
        if (goals != null && (uint)goalNumber < (uint)goals.Length) goals[goalNumber] = true;
        else if (goals != null) Runtime.Log.Warning($"Toilet '{Name}' has goal number {goalNumber}, outside 0..{goals.Length - 1}.");

        var sprite = GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.Enabled = false;
        achievementBody.Reset();
        StartRoutine(achievementRoutine, achievementBody);
    }

    /// <summary>The hero got up with gut left: unless the toilet is spent, its level data re-arms it.</summary>
    public void HeroLeft()
    {
        if (spent) return;
        var sprite = GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.Enabled = true;
        OnLeave?.Invoke();
    }

    /// <summary>
    /// No use any more (its enemy has taken it): the trigger goes for good, the pictures dim and the
    /// spent mark shows, so the player does not walk back for it.
    /// </summary>
    public void Spend()
    {
        if (spent) return;
        spent = true;
        GetComponent<InteractObject>()?.RemoveItem(0f);
        var box = GetComponent<Collider>();
        if (box != null) box.Enabled = false;
        pictures.Clear();
        SceneObject.GetComponentsInChildren(pictures, includeInactive: true);
        foreach (var r in pictures)
            if (!r.SceneObject.CompareTag("Outline") && (spentMark == null || !r.Transform.IsChildOf(spentMark.Transform))) r.Color = Dimmed;
        pictures.Clear();
        spentMark?.SetActive(true);
    }

    // Eight seconds on the seat, then the toilet's achievement.
    private sealed class AchievementWait : IEnumerator
    {
        private readonly Toilet toilet;
        private object? current;
        private bool waited;
        public AchievementWait(Toilet toilet) => this.toilet = toilet;
        public object? Current => current;

        public bool MoveNext()
        {
            if (!waited)
            {
                waited = true;
                current = toilet.WaitFor(8f);
                return true;
            }
            current = null;
            GameManager.UnlockAchievement(toilet.achievement);
            return false;
        }

        public void Reset()
        {
            waited = false;
            current = null;
        }
    }
}
