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

    /// <summary>The game's icon templates of the scene, by kind; looked up again once their scene is gone.</summary>
    public static SceneObject?[] Icons(Runtime runtime) => runtime.Services.Get<IconStock>().icons;

    // The templates and, by kind, the icons that went out of focus, switched off until the next
    // focus of that kind: taking the focus makes no garbage. One of these per game.
    internal sealed class IconStock
    {
        public readonly SceneObject?[] icons = new SceneObject?[4];
        public readonly List<SceneObject>[] Pool = { new(4), new(4), new(4), new(4) };
    }

    private IconStock? stock;
    private IconStock Stock => stock ??= Runtime.Services.Get<IconStock>();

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
    private Color[] outlineColors = Array.Empty<Color>();

    // The focus and the trigger's return run again at every use: one handle and body each, made
    // with the component (with its scene, or with a template's ready copy), so walking up to it
    // makes no garbage.
    private readonly Routine focusRoutine, colliderRoutine;
    private readonly FocusWhenFree focusBody;
    private readonly ColliderBack colliderBody;

    public InteractObject()
    {
        focusRoutine = ReserveRoutine();
        colliderRoutine = ReserveRoutine();
        focusBody = new FocusWhenFree(this);
        colliderBody = new ColliderBack(this);
    }

    protected override void OnStart() => Prepare();

    // The physics reports triggers before the frame's start steps, so an object that appears
    // overlapping the hero gets ready on that first report.
    private void Prepare()
    {
        if (prepared) return;
        prepared = true;
        curEvent = 0;
        var icons = Stock.icons;
        for (int i = 0; i < icons.Length; i++)
        {
            var icon = icons[i];
            if (SceneObject.Exists(icon)) continue;
            icons[i] = icon = Runtime.Find(IconNames[i]);
            // The last scene's copies went with it; the scene's first focus of each kind finds
            // one ready, made with the scene.
            var pool = Stock.Pool[i];
            pool.Clear();
            if (icon != null) pool.Add(SpareIcon(icon));
        }
        player = Runtime.Find("Player");
        controller = player?.GetComponent<PlayerController>();
        SizeOutline();
        for (int i = 0; i < outline.Length; i++) outlineColors[i] = outline[i]?.Color ?? new Color(1f, 1f, 1f, 1f);
        box = GetComponent<Collider>();
    }

    /// <summary>Makes room for the outline parts' colours; a copy made ahead of play is sized with it, not at its first focus.</summary>
    internal void SizeOutline()
    {
        // Most objects have no outline parts: an empty array is still garbage.
        if (outlineColors.Length != outline.Length) outlineColors = outline.Length == 0 ? Array.Empty<Color>() : new Color[outline.Length];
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
        if (now - controller.lastInteractTime > CoolDown) StartRoutine(focusRoutine, focusBody);
        else CallLater(nameof(ReloadCollider), controller.lastInteractTime + CoolDown - now);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (player != null && other.SceneObject == player) RemoveItem(0.01f);
    }

    // Waits until the hero is free and nothing else has the focus, then takes it: outline on,
    // the kind's icon over the object (a level without that icon still focuses, iconless).
    private sealed class FocusWhenFree : IEnumerator
    {
        private readonly InteractObject io;
        public FocusWhenFree(InteractObject io) => this.io = io;
        public object? Current => null;
        public bool MoveNext() => !io.TryFocus();
        public void Reset() { }
    }

    private bool TryFocus()
    {
        var pc = controller!;
        if (pc.freeze || SceneObject.Exists(pc.focusedItem)) return false;
        SwitchOutline(true);
        pc.focusedItem = SceneObject;
        int kind = (int)type;
        var icons = Stock.icons;
        var template = kind < icons.Length ? icons[kind] : null;
        if (!SceneObject.Exists(template)) return true;
        var at = iconPosition ?? Transform;
        iconInstance = TakeIcon(kind, template!, at.Position);
        float k = iconPosition != null ? iconPosition.LocalScale.Y : 1f;
        iconInstance.Transform.LocalScale = Vector3.Abs(Transform.LossyScale) * k;
        return true;
    }

    // The trigger back on after a wait of game time.
    private sealed class ColliderBack : IEnumerator
    {
        private readonly InteractObject io;
        private object? current;
        public float Seconds;
        private bool waited;
        public ColliderBack(InteractObject io) => this.io = io;
        public object? Current => current;

        public bool MoveNext()
        {
            if (!waited)
            {
                waited = true;
                current = io.WaitFor(Seconds);
                return true;
            }
            current = null;
            io.EnableCollider();
            return false;
        }

        public void Reset()
        {
            waited = false;
            current = null;
        }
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
        // Back to the outline's own colour (white unless the level lit it otherwise).
        for (int i = 0; i < outline.Length; i++)
            if (outline[i] != null) outline[i]!.Color = i < outlineColors.Length ? outlineColors[i] : new Color(1f, 1f, 1f, 1f);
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
        if (time > 0f)
        {
            colliderBody.Reset();
            colliderBody.Seconds = time;
            StartRoutine(colliderRoutine, colliderBody);
        }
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

    private int iconKind;

    private SceneObject TakeIcon(int kind, SceneObject template, Vector3 position)
    {
        iconKind = kind;
        var pool = Stock.Pool[kind];
        while (pool.Count > 0)
        {
            var o = pool[^1];
            pool.RemoveAt(pool.Count - 1);
            if (!SceneObject.Exists(o)) continue;
            o.Transform.Position = position;
            o.Transform.Rotation = template.Transform.Rotation;
            o.SetActive(true);
            return o;
        }
        return Runtime.Instantiate(template, position, template.Transform.Rotation);
    }

    private SceneObject SpareIcon(SceneObject template)
    {
        var o = Runtime.Instantiate(template, template.Transform.Position, template.Transform.Rotation);
        o.SetActive(false);
        return o;
    }

    private void ReleaseIcon()
    {
        var icon = iconInstance;
        iconInstance = null;
        if (!SceneObject.Exists(icon)) return;
        icon!.SetActive(false);
        // Back to the pool of the kind it was taken for, whatever the object's kind is now.
        Stock.Pool[iconKind].Add(icon);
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
