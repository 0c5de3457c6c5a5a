using System.Collections;

namespace GutRush.Game.World;

/// <summary>
/// Anything in a level the hero can use: a door, a talker, a hand item, a toilet, a skill check.
/// Walking into its trigger takes the player's focus (outline and icon); a use runs the next of
/// its event lists in turn, or flashes red and runs <see cref="OnBlock"/> while it is blocked.
/// </summary>
public class InteractObject : Component
{
    public enum TypeOfInteract { Door = 0, Dialog = 1, Other = 2, Toilet = 3, Skillcheck = 4 }

    /// <summary>How long after a use nothing new takes the focus, and how long a blocked use shows red.</summary>
    public const float CoolDown = 0.75f;

    private static readonly string[] IconNames = { "Иконка_дверь", "Иконка_диалоги", "Иконка_рука", "Иконка_туалет" };

    /// <summary>The icon templates of the scene, by kind; looked up again once their scene is gone.</summary>
    public static SceneObject?[] icons = new SceneObject?[4];

    // Icons that went out of focus, by kind, switched off until the next focus of that kind:
    // taking the focus makes no garbage. One game at a time, as the templates.
    private static readonly List<SceneObject>[] IconPool = { new(4), new(4), new(4), new(4) };

    /// <summary>Forgets the pooled icons (a new game starts).</summary>
    internal static void ForgetIcons()
    {
        Array.Clear(icons);
        foreach (var p in IconPool) p.Clear();
    }

    public TypeOfInteract type;
    public Transform? iconPosition;
    public bool block;
    public EventList[] Events = Array.Empty<EventList>();
    public EventList OnBlock = new();
    [RuntimeState] public int curEvent;
    public SpriteRenderer?[] outline = Array.Empty<SpriteRenderer?>();
    public AudioClip? interactSound;
    [RuntimeState] public SceneObject? player;
    [RuntimeState] public SceneObject? iconInstance;

    private PlayerController? controller;
    private Collider? box;

    private bool prepared;

    protected override void OnStart() => Prepare();

    // The physics reports triggers before the frame's start steps, so an object that appears
    // overlapping the hero gets ready on that first report.
    private void Prepare()
    {
        if (prepared) return;
        prepared = true;
        curEvent = 0;
        for (int i = 0; i < icons.Length; i++)
        {
            var icon = icons[i];
            // Templates of another runtime count as gone too: only tests ever have two.
            if (!SceneObject.Exists(icon) || icon!.Runtime != Runtime) icons[i] = Runtime.Find(IconNames[i]);
        }
        player = Runtime.Find("Player");
        controller = player?.GetComponent<PlayerController>();
        box = GetComponent<Collider>();
    }

    protected override void OnDestroy()
    {
        // Removed while focused (a skill check grading itself): don't leave the focus or the icon behind.
        if (controller != null && controller.focusedItem == SceneObject)
        {
            controller.focusedItem = null;
            ReleaseIcon();
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        Prepare();
        if (!Enabled || player == null || controller == null || other.SceneObject != player) return;
        if (type == TypeOfInteract.Skillcheck)
        {
            // A skill check can't wait its turn: it takes the focus from whoever holds it.
            var holder = controller.focusedItem;
            if (SceneObject.Exists(holder) && holder != SceneObject) holder!.GetComponent<InteractObject>()?.RemoveItem(0.1f);
            controller.focusedItem = SceneObject;
            return;
        }
        float now = Time.Time;
        if (now - controller.lastInteractTime > CoolDown) StartRoutine(SetItem());
        else CallLater(nameof(ReloadCollider), controller.lastInteractTime + CoolDown - now);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (player != null && other.SceneObject == player) RemoveItem(0.01f);
    }

    private IEnumerator SetItem()
    {
        var pc = controller!;
        while (pc.freeze || SceneObject.Exists(pc.focusedItem)) yield return null;
        SwitchOutline(true);
        pc.focusedItem = SceneObject;
        int kind = (int)type;
        var template = kind < icons.Length ? icons[kind] : null;
        // A level without this kind's icon still focuses the object, just without an icon.
        if (!SceneObject.Exists(template)) yield break;
        var at = iconPosition ?? Transform;
        iconInstance = TakeIcon(kind, template!, at.Position);
        float k = iconPosition != null ? iconPosition.LocalScale.Y : 1f;
        iconInstance.Transform.LocalScale = Vector3.Abs(Transform.LossyScale) * k;
    }

    // ---- operations for the player and event lists ----

    public void Action(float latency = 0f)
    {
        if (block)
        {
            SetOutlineColor(new Color(1f, 0f, 0f, 1f));
            RemoveItem(CoolDown);
            SwitchOutline(true);
            CallLater(nameof(OnBlockLatency), latency);
            CallLater(nameof(ResetOutlineColor), CoolDown);
            return;
        }
        if (latency != 0f) CallLater(nameof(ActionLatency), latency);
        else ActionLatency();
        RemoveItem(0f);
    }

    public void ActionLatency()
    {
        if (interactSound != null && player != null)
        {
            var p = player.Transform.Position;
            AudioSystem.instance?.PlaySound(interactSound, new Vector3(Transform.Position.X, p.Y, p.Z));
        }
        int n = curEvent++;
        int count = Events.Length;
        // An object without uses does nothing when used; the content check warns about it.
        if (count == 0) return;
        int i = n % count;
        if (i < 0) i += count;
        Events[i]?.Invoke();
    }

    public void OnBlockLatency() => OnBlock?.Invoke();

    public void ResetOutlineColor()
    {
        SetOutlineColor(new Color(1f, 1f, 1f, 1f));
        SwitchOutline(false);
    }

    public void BlockOn() => block = true;
    public void BlockOff() => block = false;
    public void ReBlock() => block = !block;

    public void SetCurEvent(int i)
    {
        if (i >= 0 && i < Events.Length) curEvent = i;
    }

    /// <summary>Drops the focus and switches the trigger off, back on after <paramref name="time"/> seconds when that is above 0.</summary>
    public void RemoveItem(float time = 0f)
    {
        StopAllRoutines();
        if (controller != null && controller.focusedItem == SceneObject)
        {
            SwitchOutline(false);
            controller.focusedItem = null;
            ReleaseIcon();
        }
        var c = Box;
        if (c == null) return;
        c.Enabled = false;
        if (time > 0f) StartRoutine(EnableCollider(time));
    }

    /// <summary>Off and on again, so the physics reports a hero still standing inside as entering anew.</summary>
    public void ReloadCollider()
    {
        var c = Box;
        if (c == null || !c.Enabled) return;
        c.Enabled = false;
        Runtime.Log.Info("Start enable collider");
        CallLater(nameof(EnableCollider), 0.1f);
    }

    public void EnableCollider()
    {
        var c = Box;
        if (c != null) c.Enabled = true;
    }

    private IEnumerator EnableCollider(float time)
    {
        yield return WaitFor(time);
        EnableCollider();
    }

    public void DestoyComponent()
    {
        RemoveItem(0f);
        Runtime.Destroy(this);
    }

    public void DestroyObject()
    {
        RemoveItem(0f);
        Runtime.Destroy(SceneObject);
    }

    /// <summary>Moves the trigger to a marker, by plain world difference (the level data places it so).</summary>
    public void SetColliderPosition(Transform pos)
    {
        var c = Box;
        if (c != null && pos != null) c.Center = pos.Position - Transform.Position;
    }

    public void SetIconPosition(Transform pos) => iconPosition = pos;

    public void ApplicationQuit() => Runtime.Quit();

    public void UnlockAchievement(string name) { }

    // ---- helpers ----

    private SceneObject TakeIcon(int kind, SceneObject template, Vector3 position)
    {
        var pool = IconPool[kind];
        while (pool.Count > 0)
        {
            var o = pool[^1];
            pool.RemoveAt(pool.Count - 1);
            if (!SceneObject.Exists(o) || o.Runtime != Runtime) continue;
            o.Transform.Position = position;
            o.Transform.Rotation = template.Transform.Rotation;
            o.SetActive(true);
            return o;
        }
        return Runtime.Instantiate(template, position, template.Transform.Rotation);
    }

    private void ReleaseIcon()
    {
        var icon = iconInstance;
        iconInstance = null;
        if (!SceneObject.Exists(icon)) return;
        icon!.SetActive(false);
        IconPool[(int)type].Add(icon);
    }

    // Operations may run from event lists before this object has started.
    private Collider? Box => Component.Exists(box) ? box : box = GetComponent<Collider>();

    private void SwitchOutline(bool on)
    {
        foreach (var r in outline)
            if (r != null) r.Enabled = on;
    }

    private void SetOutlineColor(Color c)
    {
        foreach (var r in outline)
            if (r != null) r.Color = c;
    }
}
