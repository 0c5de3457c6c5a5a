namespace GutRush.Game.Player;

/// <summary>
/// The timing mini-game that pops up while the hero walks: a cursor sweeps the dial and the
/// use is graded by how close it came to the target angle. An excellent grade gives time, a
/// miss costs time and a puff; both count into the run's skill record.
/// </summary>
public class Skillcheck : Component
{
    /// <summary>The target never starts at the needle: at least a quarter turn away.</summary>
    public const float MinTarget = 90f;

    public const string Early = "Рано";
    public const string Excellent = "Отлично";
    public const string Good = "Хорошо";
    public const string Late = "Поздно";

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

    private Timer? countdown;
    private bool graded;

    protected override void OnStart()
    {
        var data = GameManager.instance?.data;
        if (data != null) data.totalSkill += 1;
        player = Runtime.Find("Player");
        if (player != null)
        {
            Transform.LocalScale *= player.Transform.LossyScale.Y;
            countdown = player.GetComponent<Timer>();
        }
        bar = Transform.FindDeep("Скиллчек_1");
        cursor = Transform.FindDeep("Скиллчек_2");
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
            float h = camera.OrthographicSize, a = camera.Aspect;
            offset.Y = random.Range(-h, h) * allowance;
            offset.X = random.Range(-h * a, h * a) * allowance;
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
        curAngle += Time.Delta * rotateSpeed;
        if (cursor != null) cursor.Rotation = ZRotation(-curAngle);
        if (curAngle > 360f) Interact();
    }

    /// <summary>Grades the skill check now and removes it; a second call in the same frame does nothing.</summary>
    public void Interact()
    {
        if (graded) return;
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
        var picked = Runtime.Random.Range(0, 3) switch { 0 => first, 1 => t.Find("Puk_2"), _ => t.Find("Puk_3") };
        if (picked == null) return;
        // Every puff comes out where the first one sits, just in front of the hero.
        var at = (first ?? picked).Position;
        var puff = Runtime.Instantiate(picked.SceneObject, at - new Vector3(0f, 0f, 0.03f), picked.Rotation);
        puff.GetComponent<ParticleEffect>()?.Play();
        // The puff outlives the skill check, so the game manager removes it.
        if (GameManager.instance != null) GameManager.instance.DestroyHelper(puff, 5f);
        else Runtime.Destroy(puff, 5f);
    }

    private static void Swap(Transform? part, Sprite? sprite)
    {
        var renderer = part?.SceneObject.GetComponent<SpriteRenderer>();
        if (renderer != null && sprite != null) renderer.Sprite = sprite;
    }

    private static Quaternion ZRotation(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathUtil.Deg2Rad);
}
