namespace GutRush.Game.Player;

/// <summary>
/// The timing mini-game that pops up while the hero walks: a cursor sweeps the dial and the
/// use is graded by how close it came to the target angle. An excellent grade gives time, a
/// miss costs time and a puff; both count into the run's skill record. A press in its first
/// moments is still the player's press for what they were using, and a dial the hero sits down
/// under goes away ungraded.
/// </summary>
public class Skillcheck : Component
{
    /// <summary>Seconds after it appears before a press goes to the dial: nobody reacts that fast, so
    /// such a press was meant for whatever the hero was using, and that keeps the focus meanwhile.</summary>
    public const float Grace = 0.3f;
    /// <summary>The target never starts at the needle: at least a quarter turn away.</summary>
    public const float MinTarget = 90f;
    /// <summary>How the dial looks in its first moments, before presses are its own.</summary>
    public const float GraceAlpha = 0.55f;

    private static readonly int PoopId = Animator.ParameterId("poop");

    public const string Early = "Рано";
    public const string Excellent = "Отлично";
    public const string Good = "Хорошо";
    public const string Late = "Поздно";

    /// <summary>Every result a dial shows beside the clock: its grade word and the seconds it gives or takes.</summary>
    internal static readonly IReadOnlyList<(string Word, float Change)> Results = new[] { (Early, -10f), (Excellent, 5f), (Good, 0f), (Late, -10f) };

    public float startAngle;
    public float endAngle;
    [RuntimeState] public Transform? cursor;
    [RuntimeState] public Transform? bar;
    [RuntimeState] public float idealAngle;
    [RuntimeState] public float curAngle;
    [RuntimeState] public Vector3 offset;
    [RuntimeState] public SceneObject? player;
    public float allowance;
    public float rotateSpeed;
    public float greatZone;
    public float goodZone;
    /// <summary>The zone drawn with patterns as well as colours, for the high-contrast option.</summary>
    public Sprite? contrastZone;
    /// <summary>A cursor that stands out against the patterned zone.</summary>
    public Sprite? contrastCursor;
    /// <summary>The warning's count-in on screen; the player controller shows it where this dial will go.</summary>
    public SceneObject? countIn;
    /// <summary>Set by the spawner when <see cref="offset"/> is the place its count-in showed.</summary>
    [RuntimeState] public bool placed;
    [RuntimeState] public float age;

    private Timer? countdown;
    private Animator? heroAnimator;
    private PlayerController? controller;
    private Collider? box;
    private SpriteRenderer? face;
    private SpriteRenderer? zone;
    private SpriteRenderer? needle;
    private SpriteRenderer? focusMark;
    // What to press, shown with the focus: during the grace a press is not the dial's yet.
    private SceneObject? prompt;
    private bool graded;
    private bool live;

    protected override void OnCreate()
    {
        // Before the physics' first report: the dial takes the focus only once its grace is over.
        box = GetComponent<Collider>();
        if (box != null) box.Enabled = false;
    }

    protected override void OnStart()
    {
        var data = GameManager.instance?.data;
        if (data != null) data.totalSkill += 1;
        player = Runtime.Find("Player");
        if (player != null)
        {
            Transform.LocalScale *= player.Transform.LossyScale.Y;
            countdown = player.GetComponent<Timer>();
            heroAnimator = player.GetComponent<Animator>();
            controller = player.GetComponent<PlayerController>();
        }
        bar = Transform.FindDeep("Скиллчек_1");
        cursor = Transform.FindDeep("Скиллчек_2");
        face = GetComponent<SpriteRenderer>();
        zone = bar?.SceneObject.GetComponent<SpriteRenderer>();
        needle = cursor?.SceneObject.GetComponent<SpriteRenderer>();
        focusMark = Transform.FindDeep("Скиллчек_фокус")?.SceneObject.GetComponent<SpriteRenderer>();
        if (focusMark != null) focusMark.Enabled = false;
        prompt = Transform.FindDeep("Glyph")?.SceneObject;
        prompt?.SetActive(false);
        SetAlpha(GraceAlpha);
        // The accessibility options: a slower sweep, and zones that read without colour.
        var preferences = Runtime.Preferences;
        rotateSpeed *= Assists.DialFactor(preferences);
        if (Assists.HighContrast(preferences))
        {
            Swap(bar, contrastZone);
            Swap(cursor, contrastCursor);
        }

        var random = Runtime.Random;
        var camera = Runtime.Find("Main Camera")?.GetComponent<Camera>();
        if (camera != null)
        {
            // Where the count-in showed it, unless the hero has since walked under that place.
            var where = controller?.DialPlace ?? new DialPlace(camera, player);
            float r = Radius(SceneObject, 1f);
            if (!placed || where.Clearance(offset, r) < 0f) offset = where.Pick(random, allowance, r);
            offset.Z = 1f;
            Transform.Position = camera.Transform.Position + offset;
            // Its own Follow keeps it at that place on the screen while the camera moves.
            var follow = GetComponent<Follow>();
            if (follow != null)
            {
                follow.Enabled = true;
                follow.offset = offset;
                follow.player = camera.Transform;
            }
        }
        idealAngle = random.Range(MathF.Max(startAngle, MinTarget), MathF.Max(endAngle, MinTarget));
        if (bar != null) bar.Rotation = bar.Rotation * ZRotation(-idealAngle);
    }

    protected override void OnUpdate()
    {
        if (Seated)
        {
            Withdraw();
            return;
        }
        age += Time.Delta;
        if (!live && age >= Grace)
        {
            // Presses are the dial's from now: it takes the focus, and shows it.
            live = true;
            if (box != null) box.Enabled = true;
            SetAlpha(1f);
        }
        bool focused = controller != null && controller.focusedItem == SceneObject;
        if (focusMark != null && focusMark.Enabled != focused) focusMark.Enabled = focused;
        if (prompt != null && prompt.ActiveSelf != focused) prompt.SetActive(focused);
        curAngle += Time.Delta * rotateSpeed;
        if (cursor != null) cursor.Rotation = ZRotation(-curAngle);
        if (curAngle > 360f) Interact();
    }

    /// <summary>The dial's radius in world units at its start, with the hero's size <paramref name="heroScale"/> on top of its own scale.</summary>
    internal static float Radius(SceneObject dial, float heroScale)
    {
        var sprite = dial.GetComponent<SpriteRenderer>()?.Sprite;
        float size = sprite != null ? MathF.Max(sprite.Size.X, sprite.Size.Y) : 2.4f;
        return 0.5f * size * MathF.Abs(dial.Transform.LossyScale.Y) * heroScale;
    }

    private bool Seated => heroAnimator != null && heroAnimator.GetBool(PoopId);

    /// <summary>
    /// The hero sat down under it: the toilet's taps are not for the dial. It goes without a
    /// grade, a sound or a change of time, and leaves the count of dials shown, so it is no miss.
    /// </summary>
    private void Withdraw()
    {
        if (graded) return;
        graded = true;
        var data = GameManager.instance?.data;
        if (data != null && data.totalSkill > 0) data.totalSkill -= 1;
        GetComponent<InteractObject>()?.RemoveItem(0f);
        Runtime.Destroy(SceneObject);
    }

    /// <summary>Grades the skill check now and removes it; a second call in the same frame does nothing.</summary>
    public void Interact()
    {
        if (graded) return;
        // A tap on the toilet reaching a dial that has not yet seen the hero sit.
        if (Seated)
        {
            Withdraw();
            return;
        }
        graded = true;
        float i = idealAngle, c = curAngle, g = greatZone, d = goodZone;
        // The overlay shows the result beside the clock, so a new player sees what the dial did.
        var feedback = Runtime.FindComponent<ClockFeedback>();
        if (c < i)
        {
            Fail(Early);
            feedback?.ShowResult(Early, -10f);
        }
        else if (c < i + g)
        {
            Runtime.Log.Info(Excellent);
            var data = GameManager.instance?.data;
            if (data != null) data.greatSkill += 1;
            GameManager.AddSkill();
            AddValue(5f);
            AudioSystem.instance?.PlaySound(6);
            feedback?.ShowResult(Excellent, 5f);
        }
        else if (c < i + g + d)
        {
            var data = GameManager.instance?.data;
            if (data != null) data.goodSkill += 1;
            Runtime.Log.Info(Good);
            GameManager.AddSkill();
            AudioSystem.instance?.PlaySound(6);
            feedback?.ShowResult(Good, 0f);
        }
        else
        {
            Fail(Late);
            feedback?.ShowResult(Late, -10f);
        }

        Runtime.Destroy(SceneObject);
    }

    private void Fail(string word)
    {
        Runtime.Log.Info(word);
        AddValue(-10f);
        AudioSystem.instance?.PlaySound(Runtime.Random.Range(7, 11));
        SpawnPuk();
    }

    private void AddValue(float value)
    {
        // The countdown clamps itself to its starting time on its next step.
        if (countdown != null) countdown.timeLeft += value;
    }

    private void SpawnPuk()
    {
        if (player == null) return;
        var t = player.Transform;
        var first = t.Find("Puk_1");
        int kind = Runtime.Random.Range(0, 3);
        var picked = kind == 0 ? first : t.Find(PlayerController.PuffNames[kind]);
        if (picked == null) return;
        // Every puff comes out where the first one sits, just in front of the hero.
        var at = (first ?? picked).Position - new Vector3(0f, 0f, 0.03f);
        // The hero keeps the puffs, made with it: a puff outlives the skill check.
        if (controller?.Puffs != null && controller.Puffs.Release(kind, at)) return;
        var puff = Runtime.Instantiate(picked.SceneObject, at, picked.Rotation);
        puff.GetComponent<ParticleEffect>()?.Play();
        if (GameManager.instance != null) GameManager.instance.DestroyHelper(puff, Puffs.Life);
        else Runtime.Destroy(puff, Puffs.Life);
    }

    private void SetAlpha(float a)
    {
        Fade(face, a);
        Fade(zone, a);
        Fade(needle, a);
    }

    private static void Fade(SpriteRenderer? r, float a)
    {
        if (r != null) r.Color = new Color(r.Color.R, r.Color.G, r.Color.B, a);
    }

    private static void Swap(Transform? part, Sprite? sprite)
    {
        var renderer = part?.SceneObject.GetComponent<SpriteRenderer>();
        if (renderer != null && sprite != null) renderer.Sprite = sprite;
    }

    private static Quaternion ZRotation(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathUtil.Deg2Rad);
}
