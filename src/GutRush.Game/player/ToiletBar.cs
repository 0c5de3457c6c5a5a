using System.Collections;
using GutRush.Game.World;

namespace GutRush.Game.Player;

/// <summary>
/// The toilet mini-game over the seated hero: the cursor drifts along the bar, taps on the right
/// half of the screen push it up, the higher it sits the faster the gut empties; once it falls
/// off the bottom the hero gets up where they stood and the bar goes. With the hold-to-tap option a
/// held use taps by itself at a steady rate.
/// </summary>
public class ToiletBar : Component
{
    private static readonly int PoopId = Animator.ParameterId("poop");
    private static readonly int SpeedId = Animator.ParameterId("speed");

    [RuntimeState] public SceneObject? player;
    [RuntimeState] public Transform? bar;
    [RuntimeState] public Transform? cursor;
    [RuntimeState] public Vector3 backup;
    [RuntimeState] public Collider? zone;
    public Vector3 offset;
    public float speed;
    public float sense;
    public float border = 2.35f;
    public float poopEfficiency = 1f;
    public AudioClip?[] poopSounds = Array.Empty<AudioClip?>();
    [RuntimeState] public string? cur;
    [RuntimeState] public float timeFromEnable;

    private PlayerController? controller;
    private Animator? animator;
    private Timer? countdown;
    private Follow? follow;
    private bool stoodUp;
    private bool holdToTap;
    private int seenPreferences = -1;
    private float heldFor;

    protected override void OnStart()
    {
        bar = Transform.FindDeep("Шкала_1");
        cursor = Transform.FindDeep("Шкала_2");
        player = Runtime.Find("Player");
        controller = player?.GetComponent<PlayerController>();
        animator = player?.GetComponent<Animator>();
        countdown = player?.GetComponent<Timer>();
        follow = Runtime.Find("Main Camera")?.GetComponent<Follow>();
        if (bar != null && player != null)
        {
            bar.LocalScale = player.Transform.LossyScale;
            float s = bar.LossyScale.Y;
            bar.Position = player.Transform.Position + offset * s;
        }
        if (controller != null) controller.freeze = true;
        StartRoutine(PlayPoopSounds());
        timeFromEnable = Time.Time;
    }

    protected override void OnUpdate()
    {
        if (cursor == null || controller == null) return;
        float s = bar != null ? bar.LossyScale.Y : 1f;
        var input = Runtime.Input;
        if (Tapped(input) && controller.curPoopValue > 0f)
        {
            controller.isClick = false;
            cursor.Position += new Vector3(0f, sense * s, 0f);
        }
        cursor.Position += new Vector3(0f, Time.Delta * speed * s, 0f);

        float y = cursor.LocalPosition.Y;
        if (y > border) cursor.LocalPosition = new Vector3(0f, border, -0.01f);
        else if (y < -border && !stoodUp) StandUp();

        y = cursor.LocalPosition.Y;
        // A bar without travel would divide by zero: it reads as the bottom.
        animator?.SetFloat(SpeedId, border > 0f ? (y + border) / (2f * border) : 0f);
        if (y > border * 0.5f) AddValue(-2f * poopEfficiency);
        else if (y > 0f) AddValue(-1.5f * poopEfficiency);
        else AddValue(-poopEfficiency);
    }

    // A press is a tap; with hold-to-tap on, a held use goes on tapping at a steady rate, on game
    // time, so a paused game taps nothing.
    private bool Tapped(InputState input)
    {
        // The option may be switched on from the pause panel while seated.
        var preferences = Runtime.Preferences;
        if (preferences.Version != seenPreferences)
        {
            seenPreferences = preferences.Version;
            holdToTap = Assists.HoldToTap(preferences);
        }
        if (input.UseDown)
        {
            heldFor = 0f;
            return true;
        }
        if (!holdToTap || !input.UseHeld)
        {
            heldFor = 0f;
            return false;
        }
        heldFor += Time.Delta;
        const float Period = 1f / Assists.HoldTapRate;
        if (heldFor < Period) return false;
        heldFor -= Period;
        return true;
    }

    private void StandUp()
    {
        stoodUp = true;
        animator?.SetBool(PoopId, false);
        if (countdown != null) countdown.freeze = false;
        if (player != null) player.Transform.Position = backup;
        if (follow != null && player != null) follow.player = player.Transform;
        // From now on an enemy reaching the toilet earns a bonus instead of ending the level.
        var trigger = zone != null ? zone.SceneObject.GetComponent<SimpleTrigger>() : null;
        if (trigger != null) trigger.timeFromToilet = Time.Time;
        controller?.Unfreeze();
        if (!string.IsNullOrEmpty(cur))
        {
            foreach (var src in Runtime.FindComponents<AudioSource>())
                if (src.SceneObject.Name == cur) Runtime.Destroy(src.SceneObject);
        }

        Runtime.Destroy(SceneObject);
    }

    private void AddValue(float value)
    {
        if (controller != null) controller.curPoopValue += Time.Delta * value;
    }

    private IEnumerator PlayPoopSounds()
    {
        var audio = player?.GetComponent<AudioSystem>() ?? AudioSystem.instance;
        if (audio == null || poopSounds.Length == 0) yield break;
        while (true)
        {
            var clip = poopSounds[Runtime.Random.Range(0, poopSounds.Length)];
            if (clip == null)
            {
                yield return null;
                continue;
            }
            audio.PlayClip(clip);
            cur = clip.Name;
            yield return WaitFor(clip.Length);
            cur = "";
        }
    }
}
