using System.Collections;
using GutRush.Game.World;

namespace GutRush.Game.Player;

/// <summary>
/// The hero on "Player": walks with the joystick, uses the focused object on the input's use
/// press (a key, the gamepad, or a tap on the right half of the screen), spawns skill checks,
/// and declares victory once the gut is empty and the hero is off the toilet, or starts losing
/// with <see cref="PreGameOver"/>.
/// </summary>
public class PlayerController : Component
{
    /// <summary>Seconds between two uses; a frozen hero after a hand use waits the same.</summary>
    public const float UseCoolDown = 0.75f;

    private static readonly int SpeedId = Animator.ParameterId("speed");
    private static readonly int TurnLeftId = Animator.ParameterId("turnLeft");
    private static readonly int TurnRightId = Animator.ParameterId("turnRight");
    private static readonly int ActionId = Animator.ParameterId("action");
    private static readonly int GameOverId = Animator.ParameterId("gameOver");
    private static readonly int VictoryId = Animator.ParameterId("victory");
    private static readonly int PoopId = Animator.ParameterId("poop");

    public float walkSpeed;
    [RuntimeState] public SceneObject? focusedItem;
    public SceneObject? skillcheck;
    public SceneObject? toiletBar;
    public float startSkillTime;
    public float endSkillTime;
    public float curPoopValue;
    public Vector3 dir;
    [RuntimeState] public Animator? animator;
    // Never used yet: physics may ask about the cool-down before this component's start step.
    [RuntimeState] public float lastInteractTime = -UseCoolDown;
    [RuntimeState] public bool blockLeftMovement;
    [RuntimeState] public bool blockRightMovement;
    [RuntimeState] public bool freeze;
    [RuntimeState] public bool isRight;
    [RuntimeState] public bool isLeft;
    [RuntimeState] public bool isJump;
    [RuntimeState] public bool isClick;
    public PauseMenu? ui;
    [RuntimeState] public float startPoopValue;

    private Timer? countdown;
    private NPCController? npc;
    private SpriteRenderer? bodyItem;
    private SpriteRenderer? handItem;
    // The dial's template, its count-in (one, shown at each warning) and where they go on screen.
    private Skillcheck? dial;
    private DialCountIn? countIn;
    private DialPlace? dialPlace;
    private Puffs? puffs;

    /// <summary>Where this hero's dials go on the screen; made at start, shared by every dial.</summary>
    internal DialPlace? DialPlace => dialPlace;

    /// <summary>The hero's puff children, in the order a miss draws them.</summary>
    internal static readonly IReadOnlyList<string> PuffNames = ["Puk_1", "Puk_2", "Puk_3"];

    /// <summary>The puffs of missed dials, made at start.</summary>
    internal Puffs? Puffs => puffs;

    protected override void OnStart()
    {
        StartRoutine(SkillcheckSpawner());
        lastInteractTime = -UseCoolDown;
        animator = GetComponent<Animator>();
        countdown = GetComponent<Timer>();
        npc = GetComponent<NPCController>();
        startPoopValue = curPoopValue;
        bodyItem = Transform.Find("Тело/Бутылка")?.SceneObject.GetComponent<SpriteRenderer>();
        handItem = Transform.Find("Рука/Бутылка (1)")?.SceneObject.GetComponent<SpriteRenderer>();
        ClearItem();
        PrepareDials();
        puffs = new Puffs(Runtime, Transform, PuffNames);
    }

    private void PrepareDials()
    {
        dial = skillcheck?.GetComponent<Skillcheck>();
        var camera = Runtime.Find("Main Camera")?.GetComponent<Camera>();
        if (dial == null || camera == null) return;
        dialPlace = new DialPlace(camera, SceneObject);
        if (dial.countIn == null) return;
        var shown = Runtime.Instantiate(dial.countIn);
        shown.SetActive(false);
        countIn = shown.GetComponent<DialCountIn>();
    }

    // Stops the spawner (and with it every routine of this component) and takes down its count-in.
    private void StopSpawner()
    {
        StopAllRoutines();
        countIn?.Hide();
    }

    protected override void OnUpdate()
    {
        puffs?.Step();
        RefreshGut();
        Interact();
        Walk();
    }

    private void RefreshGut()
    {
        var gut = ui?.gut;
        // A level that starts with an empty gut shows an empty meter rather than dividing by zero.
        if (gut != null) gut.FillAmount = startPoopValue > 0f ? curPoopValue / startPoopValue : 0f;
        if (curPoopValue > 0f || Poop) return;

        animator?.SetBool(VictoryId, true);
        freeze = true;
        StopSpawner();
        if (countdown != null)
        {
            countdown.freeze = true;
            var data = GameManager.instance?.data;
            if (data != null) data.curTime = countdown.startTime - countdown.timeLeft;
        }
        CallLater(nameof(SendGameComplete), 1f);
        // Just above zero, so the win is declared once.
        curPoopValue = 0.001f;
    }

    private void Interact()
    {
        var input = Runtime.Input;
        if (!input.UseDown) return;
        // A press on a button (the pause button sits on the right half) is the button's, not a use.
        var pressed = input.UseByPointer ? Runtime.UI.PointerTarget : null;
        if (pressed != null && pressed.GetComponentInParent<Button>(includeInactive: true) != null) return;
        if (!SceneObject.Exists(focusedItem)) return;
        var item = focusedItem!.GetComponent<InteractObject>();
        if (item == null) return;
        // The cool-down keeps a hand use from repeating; a dial that came up during it is still
        // the player's to hit.
        if (item.type != InteractObject.TypeOfInteract.Skillcheck && Time.Time - lastInteractTime <= UseCoolDown) return;

        float latency;
        if (item.block || item.type != InteractObject.TypeOfInteract.Other)
        {
            if (item.block) AudioSystem.instance?.PlaySound(2);
            latency = 0f;
        }
        else
        {
            if (item.interactSound == null) AudioSystem.instance?.PlaySound(1);
            lastInteractTime = Time.Time;
            Freeze(UseCoolDown);
            animator?.SetTrigger(ActionId);
            // The hand reaches the item halfway through the freeze.
            latency = UseCoolDown * 0.5f;
        }
        item.Action(latency);
    }

    private void Walk()
    {
        float value;
        if (freeze)
        {
            value = 0f;
            animator?.ResetTrigger(TurnLeftId);
            animator?.ResetTrigger(TurnRightId);
        }
        else
        {
            value = Horizontal();
            if (value < 0f && blockLeftMovement)
            {
                animator?.SetTrigger(TurnLeftId);
                value = 0f;
            }
            else if (value > 0f && blockRightMovement)
            {
                animator?.SetTrigger(TurnRightId);
                value = 0f;
            }
            else
            {
                animator?.ResetTrigger(TurnLeftId);
                animator?.ResetTrigger(TurnRightId);
            }
            // While a scripted walk faces the hero at a target, "speed" is the NPC controller's.
            if (npc == null || npc.lookAt == null) animator?.SetFloat(SpeedId, value);
        }
        dir.X = value * Time.Delta * walkSpeed * Transform.LossyScale.Y;
        Transform.Position += dir;
    }

    private float Horizontal()
    {
        // The on-screen joystick of this scene, else the stick and walk keys it would read anyway.
        var input = Runtime.Input;
        var stick = input.Joystick;
        if (stick != null && !stick.IsDestroyed) return stick.Horizontal;
        float keys = input.WalkKeys;
        return keys != 0f ? keys : Math.Clamp(input.Horizontal, -1f, 1f);
    }

    private bool Poop => animator != null && animator.GetBool(PoopId);

    // ---- operations for event lists and animation events ----

    public void GoRight() => isRight = true;
    public void GoLeft() => isLeft = true;
    public void StopRight() => isRight = false;
    public void StopLeft() => isLeft = false;
    public void Jump() => isJump = true;
    public void Click() => isClick = false;

    public void BlockMovement(bool b)
    {
        blockLeftMovement = b;
        blockRightMovement = b;
    }

    public void Freeze(float time)
    {
        freeze = true;
        if (time > 0f) CallLater(nameof(Unfreeze), time);
    }

    public void Unfreeze() => freeze = false;

    /// <summary>Called by the game manager's game-over sequence.</summary>
    public void GameOver() => animator?.SetBool(GameOverId, true);

    /// <summary>Starts losing: no uses for a while, the game-over sequence 1.5 seconds later.</summary>
    public void PreGameOver()
    {
        lastInteractTime = Time.Time + 10f;
        AudioSystem.instance?.PlaySound(3);
        animator?.SetBool(GameOverId, true);
        freeze = true;
        StopSpawner();
        CallLater(nameof(SendGameManager), 1.5f);
    }

    private void SendGameManager() => GameManager.instance?.GameOver();

    private void SendGameComplete() => GameManager.instance?.Complete();

    public void ClearItem()
    {
        if (bodyItem != null) bodyItem.Sprite = null;
        if (handItem != null) handItem.Sprite = null;
    }

    public void ItemActive(bool b)
    {
        if (bodyItem != null) bodyItem.Enabled = b;
        if (handItem != null) handItem.Enabled = b;
    }

    /// <summary>Puts the held item back on the floor, if <paramref name="itemOnFloor"/> is what the hero holds.</summary>
    public void DropItem(SceneObject itemOnFloor)
    {
        if (itemOnFloor == null || bodyItem?.Sprite == null) return;
        if (itemOnFloor.GetComponent<SpriteRenderer>()?.Sprite != bodyItem.Sprite) return;
        itemOnFloor.SetActive(true);
        var c = itemOnFloor.GetComponent<Collider>();
        if (c != null) c.Enabled = true;
    }

    public void AnimatorSetSpeed(float f) => animator?.SetFloat(SpeedId, f);

    /// <summary>Hears the level from the object <paramref name="name"/>: its listener alone, and spatial sounds measured from it.</summary>
    public void AddListener(string name)
    {
        var target = Runtime.Find(name);
        if (target == null)
        {
            // Switching every listener off for a missing object would silence the level.
            Runtime.Log.Warning($"AddListener: no object '{name}'.");
            return;
        }
        foreach (var l in Runtime.FindComponents<AudioListener>(includeInactive: true)) l.Enabled = false;
        var own = target.GetComponent<AudioListener>();
        if (own != null) own.Enabled = true;
        foreach (var s in Runtime.FindComponents<ControlSpatial>(includeInactive: true)) s.player = target.Transform;
    }

    public void StartSkillchecks() => StartRoutine(SkillcheckSpawner());

    public void StopSkillchecks() => StopSpawner();

    /// <summary>A time stamp in the log every <paramref name="time"/> seconds, kept going by the game manager.</summary>
    public void Cycle(float time)
    {
        Runtime.Log.Info(Time.Time.ToString(System.Globalization.CultureInfo.InvariantCulture));
        GameManager.instance?.Invoke(Cycle, time, time);
    }

    // A place for the coming dial, and the count-in there when the level has one.
    private Vector3 PlanDial()
    {
        float heroScale = Transform.LossyScale.Y;
        float r = Skillcheck.Radius(dial!.SceneObject, heroScale);
        float ring = countIn != null ? r * countIn.startScale : r;
        var at = dialPlace!.Pick(Runtime.Random, dial.allowance, ring);
        countIn?.Show(dialPlace, at, r, dial.allowance, dial.Transform.LocalScale * heroScale, animator);
        return at;
    }

    private IEnumerator SkillcheckSpawner()
    {
        while (true)
        {
            yield return WaitFor(Runtime.Random.Range(startSkillTime, endSkillTime));
            // A pass that begins on the toilet stays empty even if the hero gets up meanwhile.
            bool skipped = Poop;
            // The dial's place is chosen with the warning, so the count-in can show it.
            var at = Vector3.Zero;
            bool planned = !skipped && dial != null && dialPlace != null;
            if (!skipped)
            {
                AudioSystem.instance?.PlaySound(0);
                if (planned) at = PlanDial();
            }
            yield return WaitFor(DialCountIn.Lead);
            float rest = lastInteractTime + UseCoolDown - Time.Time;
            if (rest > 0f) yield return WaitFor(rest);
            if (countIn != null && countIn.Showing) at = countIn.Offset;
            countIn?.Hide();
            if (skipped || Poop || skillcheck == null) continue;
            // The next tap must reach the skill check at once.
            lastInteractTime = 0f;
            var t = skillcheck.Transform;
            var shown = Runtime.Instantiate(skillcheck, t.Position, t.Rotation).GetComponent<Skillcheck>();
            if (shown != null && planned)
            {
                shown.offset = at;
                shown.placed = true;
            }
        }
    }
}
