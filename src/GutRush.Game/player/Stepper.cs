namespace GutRush.Game.Player;

/// <summary>
/// Footsteps: a random step sound each time the character has walked for <see cref="timeToStep"/>
/// seconds. Standing still keeps the time; the hero's steps count towards the step counter.
/// </summary>
public class Stepper : Component
{
    private const string SourceName = "Stepper";

    public float timeToStep;
    public AudioClip?[] clips = Array.Empty<AudioClip?>();
    public AudioMixer? mixer;
    [RuntimeState] public float bufTime;
    [RuntimeState] public AudioSource? src;
    [RuntimeState] public Vector3 curPos;

    private ControlSpatial? spatial;
    private bool isPlayer;
    // The footsteps' own source, made with the walker and put in place at its start: a walker
    // that comes on in the middle of a level makes no garbage then.
    private readonly SceneObject sourceObject;
    private readonly AudioSource sourceMade;
    private readonly ControlSpatial spatialMade;

    public Stepper()
    {
        sourceObject = new SceneObject(SourceName);
        sourceMade = sourceObject.AddComponent<AudioSource>();
        spatialMade = sourceObject.AddComponent<ControlSpatial>();
    }

    protected override void OnStart()
    {
        bufTime = timeToStep;
        // The troll of a later level stomps in step from its first stride; everyone else starts at
        // a random point so two walkers never click in unison.
        if (Name != "Тролль") timeToStep = Runtime.Random.Range(0f, bufTime);
        isPlayer = Name == "Player";
        curPos = Transform.Position;

        var o = sourceObject;
        Runtime.Attach(o);
        o.Transform.Position = Transform.Position;
        o.Transform.SetParent(Transform, keepWorld: true);
        src = sourceMade;
        src.PlayOnStart = false;
        if (mixer != null)
        {
            var group = mixer.FindFirstGroup("SFX");
            if (group != null) src.OutputGroup = group;
        }
        src.ReverbZoneMix = 1f;
        spatial = spatialMade;
        spatial.minDistanse = 6f;
        spatial.maxDistanse = 38f;
    }

    protected override void OnUpdate()
    {
        var p = Transform.Position;
        if (p != curPos)
        {
            timeToStep -= Time.Delta;
            curPos = p;
        }
        if (timeToStep >= 0f) return;
        timeToStep = bufTime;
        if (src != null && clips.Length > 0)
        {
            src.Stop();
            src.Clip = clips[Runtime.Random.Range(0, clips.Length)];
            src.Play();
        }
        if (isPlayer) GameManager.AddStep();
    }

    public void SetSpatial(float min, float max)
    {
        if (spatial == null) return;
        spatial.minDistanse = min;
        spatial.maxDistanse = max;
    }

    public void SetSpatial(float min) => SetSpatial(min, 10f * min);

    public void ResetTime() => timeToStep = bufTime;
}
