using GutRush.Engine.Physics;

namespace GutRush.Game.Tests.Player;

/// <summary>Records which event list of a usable object ran, and when.</summary>
public sealed class UseLog : Component
{
    public readonly List<(int List, float Time)> Uses = new();

    public void Hit(int list) => Uses.Add((list, Time.Time));
}

/// <summary>
/// A level in miniature for the hero: the game manager, "Player" with its animator, countdown,
/// audio system, held-item children and puffs, the camera with its curtain, the overlay, the
/// joystick and the four icon templates. Extra roots are added before the scene loads.
/// </summary>
internal sealed class PlayerFixture
{
    public static readonly string[] IconNames = { "Иконка_дверь", "Иконка_диалоги", "Иконка_рука", "Иконка_туалет" };

    public readonly HeadlessRunner Run;
    public readonly GameManager Manager;
    public readonly SceneObject Player;
    public readonly PlayerController Controller;
    public readonly Animator Animator;
    public readonly Timer Countdown;
    public readonly AudioSystem Audio;
    public readonly AudioClip[] Clips;
    public readonly SpriteRenderer BodyItem;
    public readonly SpriteRenderer HandItem;
    public readonly Camera Camera;
    public readonly Follow CameraFollow;
    public readonly Image Gut;
    public readonly SceneObject Curtain;
    public readonly PauseMenu Menu;
    public readonly SceneObject[] Icons = new SceneObject[4];
    public readonly UseLog Log;
    private readonly List<SceneObject> roots = new();
    private bool loaded;

    public PlayerFixture(float delta = 0.05f, Action<PlayerFixture>? build = null, float playerScale = 1f)
    {
        Run = new HeadlessRunner(delta: delta);
        Run.ScreenSize(1080, 1920);
        Clips = Enumerable.Range(0, 14).Select(i => new AudioClip($"slot{i}", 0.2f)).ToArray();

        var gm = new SceneObject("GameManager");
        Manager = gm.AddComponent<GameManager>();

        Player = new SceneObject("Player") { Tag = "Player" };
        Player.Transform.LocalScale = new Vector3(playerScale, playerScale, 1f);
        Animator = Player.AddComponent<Animator>();
        Animator.Controller = MakeController();
        Countdown = Player.AddComponent<Timer>();
        Countdown.timeLeft = 150f;
        Audio = Player.AddComponent<AudioSystem>();
        Audio.clips = Clips;
        var body = Player.AddComponent<Collider>();
        body.Size = new Vector3(1f, 2f, 1f);
        Controller = Player.AddComponent<PlayerController>();
        Controller.walkSpeed = 3f;
        Controller.curPoopValue = 10f;
        // No skill checks unless a test asks for them.
        Controller.startSkillTime = Controller.endSkillTime = 1000f;
        BodyItem = Child(Child(Player, "Тело"), "Бутылка").AddComponent<SpriteRenderer>();
        HandItem = Child(Child(Player, "Рука"), "Бутылка (1)").AddComponent<SpriteRenderer>();
        for (int i = 1; i <= 3; i++)
        {
            var puff = Child(Player, $"Puk_{i}");
            puff.Transform.LocalPosition = new Vector3(i, 1f, 0f);
            var effect = puff.AddComponent<ParticleEffect>();
            effect.PlayOnEnable = false;
        }

        var camera = new SceneObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera = camera.AddComponent<Camera>();
        CameraFollow = camera.AddComponent<Follow>();   // no inertion: the camera stays put
        Curtain = Child(camera, "Curtain");
        Curtain.SetActive(false);

        var canvas = new SceneObject("Canvas");
        Menu = canvas.AddComponent<PauseMenu>();
        Gut = Child(Child(canvas, "Gut"), "Gut_full").AddComponent<Image>();
        Controller.ui = Menu;
        Child(canvas, "Joystick").AddComponent<Joystick>();

        var logObject = new SceneObject("Uses");
        Log = logObject.AddComponent<UseLog>();

        roots.AddRange(new[] { gm, Player, camera, canvas, logObject });
        for (int i = 0; i < 4; i++)
        {
            Icons[i] = new SceneObject(IconNames[i]);
            Icons[i].Transform.Position = new Vector3(0f, -100f, 0f);
            roots.Add(Icons[i]);
        }
        build?.Invoke(this);
        Run.Scene("Level1", () => roots);
        loaded = true;
        Run.Step();
    }

    public float Now => Run.Runtime.Time.Time;
    public GameManager.Data Data => Manager.data;
    public Runtime Runtime => Run.Runtime;

    public void AddRoot(SceneObject o) => roots.Add(o);

    public static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform);
        return o;
    }

    public static AnimationController MakeController()
    {
        var c = new AnimationController("hero");
        c.AddFloat("speed").AddTrigger("turnLeft").AddTrigger("turnRight").AddTrigger("action")
            .AddBool("gameOver").AddBool("victory").AddBool("poop").AddBool("alarm");
        c.AddState("idle");
        return c;
    }

    /// <summary>A usable object with a trigger box, one outline renderer and <paramref name="lists"/> event lists that log their index.</summary>
    public InteractObject Usable(string name, InteractObject.TypeOfInteract type, Vector3 position, int lists = 1, float width = 2f, Transform? parent = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        if (parent != null)
        {
            o.Transform.SetParent(parent);
            o.Transform.LocalScale = Vector3.One;
        }
        var box = o.AddComponent<Collider>();
        box.IsTrigger = true;
        box.Size = new Vector3(width, 2f, 1f);
        var io = o.AddComponent<InteractObject>();
        io.type = type;
        var icon = Child(o, "icon");
        icon.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        icon.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        io.iconPosition = icon.Transform;
        var outline = Child(o, "outline").AddComponent<SpriteRenderer>();
        outline.Enabled = false;
        io.outline = new SpriteRenderer?[] { outline };
        io.Events = Enumerable.Range(0, lists).Select(i => new EventList().AddCall(Log, nameof(UseLog.Hit), i)).ToArray();
        io.OnBlock = new EventList().AddCall(Log, nameof(UseLog.Hit), -1);
        if (loaded && parent == null) Runtime.Attach(o);
        else if (parent == null) roots.Add(o);
        return io;
    }

    /// <summary>The clip the player's shared source was last given, as a slot number (−1 for none).</summary>
    public int LastSlot => Array.IndexOf(Clips, Audio.audioSrc?.Clip);

    /// <summary>A pointer press and release at <paramref name="x"/>; the right half of the screen is a use.</summary>
    public void Tap(float x = 1000f) => Run.Tap(x, 500f);

    /// <summary>The use key, as Space or the gamepad gives it.</summary>
    public void Use() => Run.Use();

    public void MovePlayer(float x) => Player.Transform.Position = new Vector3(x, 0f, 0f);
}
