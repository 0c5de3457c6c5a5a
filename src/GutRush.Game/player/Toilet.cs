using System.Collections;

namespace GutRush.Game.Player;

/// <summary>
/// One of the level's five goals. <see cref="Activate"/> seats the hero on it, marks the goal,
/// stops the countdown and brings up the toilet bar mini-game.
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

    private Animator? animator;
    private Timer? countdown;

    protected override void OnStart()
    {
        player = Runtime.Find("Player")?.Transform;
        animator = player?.SceneObject.GetComponent<Animator>();
        countdown = player?.SceneObject.GetComponent<Timer>();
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
        var view = Runtime.CreateObject("Toilet view");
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
        if (mini != null) mini.zone = zone;
        zone?.SceneObject.SetActive(true);
        var v = view.Transform.Position;
        view.Transform.Position = new Vector3(anchor.Position.X, v.Y, v.Z);

        var goals = GameManager.instance?.data.curGoals;
        if (goals != null && (uint)goalNumber < (uint)goals.Length) goals[goalNumber] = true;
        else if (goals != null) Runtime.Log.Warning($"Toilet '{Name}' has goal number {goalNumber}, outside 0..{goals.Length - 1}.");

        var sprite = GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.Enabled = false;
        StartRoutine(Achievement());
    }

    private IEnumerator Achievement()
    {
        yield return WaitFor(8f);
        GameManager.UnlockAchievement(achievement);
    }
}
