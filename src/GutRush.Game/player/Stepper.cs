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

    protected override void OnStart()
    {
        bufTime = timeToStep;
        // The troll of a later level stomps in step from its first stride; everyone else starts at
        // a random point so two walkers never click in unison.
        if (Name != "Тролль") timeToStep = Runtime.Random.Range(0f, bufTime);
        isPlayer = Name == "Player";
        curPos = Transform.Position;

        var o = Runtime.CreateObject(SourceName);
        o.Transform.Position = Transform.Position;
        o.Transform.SetParent(Transform, keepWorld: true);
        src = o.AddComponent<AudioSource>();
        src.PlayOnStart = false;
        if (mixer != null)
        {
            var groups = mixer.FindMatchingGroups("SFX");
            if (groups.Length > 0) src.OutputGroup = groups[0];
        }
        src.ReverbZoneMix = 1f;
        spatial = o.AddComponent<ControlSpatial>();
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
