using System.Collections;

namespace GutRush.Game.Npc;

// What makes a character look alive: idle animations at random moments, the animation switches
// the level flips, head and item sprites, the turn to the player at game over, and small switches
// of the components on the character or around it.
public partial class NPCController
{
    private const string BodyItemPath = "Тело/Бутылка";
    private const string HandItemPath = "Рука/Бутылка (1)";
    private const string HeadPath = "Голова_беспокоится_1";
    private const string WorriedLayerPath = "Голова_беспокоится_1/Голова_беспокоится_1";
    private const string WorriedSecondPath = "Голова_беспокоится_1/Голова_беспокоится_2";
    private const string TalkHeadPath = "Голова_беспокоится_1/Голова_говорит";
    private const string HorrorHeadPath = "Голова_беспокоится_1/Голова_ужас";

    private static readonly int RandomIdleStartId = Animator.ParameterId("randomIdleStart");
    private static readonly int TurnLeftId = Animator.ParameterId("turnLeft");
    private static readonly int TurnRightId = Animator.ParameterId("turnRight");
    private static readonly int GameOverId = Animator.ParameterId("gameOver");
    private static readonly int DrinkId = Animator.ParameterId("drink");
    private static readonly int LaughId = Animator.ParameterId("laugh");
    private static readonly int PlayId = Animator.ParameterId("play");
    private static readonly int RunId = Animator.ParameterId("run");
    private static readonly int SquatId = Animator.ParameterId("squat");
    private static readonly int WashId = Animator.ParameterId("wash");
    private static readonly int PreyId = Animator.ParameterId("prey");
    private static readonly int SitId = Animator.ParameterId("sit");
    private static readonly int LadderId = Animator.ParameterId("ladder");
    private static readonly int IdleItemId = Animator.ParameterId("idleItem");

    /// <summary>How far <see cref="Sit"/> lifts or lowers the character.</summary>
    private const float SitHeight = 0.52f;

    // ---- life cycle parts ----

    // The idle habits run on handles and bodies of their own, made with the character: switching
    // it on (a room that shows it, a scene's start) makes no garbage.
    private readonly Routine drinkRoutine, laughRoutine, playRoutine;
    private readonly Idle drinkBody, laughBody, playBody;

    private void StartIdleRoutines()
    {
        StartIdle(drinkRoutine, drinkBody);
        StartIdle(laughRoutine, laughBody);
        StartIdle(playRoutine, playBody);
    }

    private void StartIdle(Routine handle, Idle body)
    {
        body.Reset();
        StartRoutine(handle, body);
    }

    // One habit: a pause of IdlePause seconds, then its trigger if its flag is on, again and again.
    private sealed class Idle : IEnumerator
    {
        private readonly NPCController npc;
        private readonly int trigger;
        private object? current;
        private bool waited;

        public Idle(NPCController npc, int trigger)
        {
            this.npc = npc;
            this.trigger = trigger;
        }

        public object? Current => current;

        public bool MoveNext()
        {
            if (waited && npc.HabitOn(trigger)) npc.animator?.SetTrigger(trigger);
            waited = true;
            current = npc.WaitFor(npc.IdlePause());
            return true;
        }

        public void Reset()
        {
            waited = false;
            current = null;
        }
    }

    // The flags are read when a wait ends, so switching one takes effect at the next turn.
    private bool HabitOn(int trigger) =>
        trigger == DrinkId ? randomDrink : trigger == LaughId ? randomLaugh : trigger == PlayId && randomPlay;

    private void SetStartPose() => animator?.SetFloat(RandomIdleStartId, Runtime.Random.Range(0f, 1f));

    private void TurnOnStart()
    {
        if (isLeftOnStart) animator?.SetTrigger(TurnLeftId);
    }

    /// <summary>A whole number of seconds, 3 to 14.</summary>
    private int IdlePause() => Runtime.Random.Range(3, 15);

    // ---- animation switches ----

    public void Run(bool b) => animator?.SetBool(RunId, b);

    /// <summary>Flips "run" now and back after <paramref name="time"/> s, even if this character is switched off meanwhile.</summary>
    public void SwitchRun(float time)
    {
        bool r = animator != null && animator.GetBool(RunId);
        Run(!r);
        var manager = GameManager.instance;
        if (Component.Exists(manager)) manager!.Invoke(Run, r, time);
        else StartRoutine(RunLater(r, time));
    }

    private IEnumerator RunLater(bool value, float time)
    {
        yield return WaitFor(time);
        Run(value);
    }

    public void Squat(bool b) => animator?.SetBool(SquatId, b);
    public void Wash(bool b) => animator?.SetBool(WashId, b);
    public void Prey(bool b) => animator?.SetBool(PreyId, b);
    public void IdleItem(bool b) => animator?.SetBool(IdleItemId, b);

    /// <summary>Sits down (up by 0.52) or stands up (down by 0.52); calls must alternate.</summary>
    public void Sit(bool b)
    {
        animator?.SetBool(SitId, b);
        Transform.LocalPosition.Y += b ? SitHeight : -SitHeight;
    }

    public void Ladder(bool b)
    {
        animator?.SetBool(LadderId, b);
        // No footsteps on the rungs.
        var steps = GetComponent<Stepper>();
        if (steps != null) steps.Enabled = !b;
    }

    public void RandomDrink(bool b) => randomDrink = b;

    // ---- sprites ----

    public void SetItemSprite(Sprite sourse)
    {
        SetSprite(BodyItemPath, sourse);
        SetSprite(HandItemPath, sourse);
    }

    public void ItemActive(bool b)
    {
        var body = Renderer(BodyItemPath);
        if (body != null) body.Enabled = b;
        var hand = Renderer(HandItemPath);
        if (hand != null) hand.Enabled = b;
    }

    public void SetSilenceHead(Sprite head)
    {
        SetSprite(WorriedSecondPath, head);
        SetSprite(WorriedLayerPath, head);
        SetSprite(HeadPath, head);
    }

    public void SetTalkHead(Sprite head) => SetSprite(TalkHeadPath, head);
    public void SetHorrorHead(Sprite head) => SetSprite(HorrorHeadPath, head);

    private void SetSprite(string path, Sprite sprite)
    {
        var r = Renderer(path);
        if (r != null) r.Sprite = sprite;
    }

    // A body without the named part is a level mistake: say which part, and carry on.
    private SpriteRenderer? Renderer(string path)
    {
        var r = Transform.Find(path)?.SceneObject.GetComponent<SpriteRenderer>();
        if (r == null) Runtime.Log.Warning($"NPCController on '{Name}' has no sprite '{path}'.");
        return r;
    }

    // ---- game over and switches around the character ----

    /// <summary>Stops the walk and turns to face <paramref name="player"/> for the game-over pose.</summary>
    public void GameOver(Transform player)
    {
        StopFollowPath();
        if (player != null)
        {
            if (Transform.Position.X - player.Position.X > 0f) animator?.SetTrigger(TurnLeftId);
            else animator?.SetTrigger(TurnRightId);
        }
        animator?.SetBool(GameOverId, true);
    }

    /// <summary>Destroys each enabled <see cref="InteractObject"/> on the character and enables each disabled one.</summary>
    public void SwitchInteractObjectComponent()
    {
        // A copy: enabling one runs its steps, which may change the object's components.
        foreach (var io in SceneObject.GetComponents<InteractObject>())
        {
            if (io.Enabled) Runtime.Destroy(io);
            else io.Enabled = true;
        }
    }

    public void CleanerSmartDisable(Transform target) => SwitchPlayerTriggers(target, false);
    public void CleanerSmartEnable(Transform target) => SwitchPlayerTriggers(target, true);

    // Only the direct children's triggers whose first target is "Player"; a trigger without targets is left alone.
    private void SwitchPlayerTriggers(Transform target, bool on)
    {
        if (target == null) return;
        // Switching a trigger off runs its exit list, which may rearrange the room: walk a copy.
        var children = new List<Transform>(target.Children);
        foreach (var child in children)
        {
            foreach (var trigger in child.SceneObject.GetComponents<SimpleTrigger>())
            {
                var first = trigger.targets.Length > 0 ? trigger.targets[0] : null;
                if (first != null && first.Name == "Player") trigger.Enabled = on;
            }
        }
    }

    public void DestroyObject() => Runtime.Destroy(SceneObject);
}
