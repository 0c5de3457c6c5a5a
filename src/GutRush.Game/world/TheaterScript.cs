namespace GutRush.Game.World;

/// <summary>Steps its animator's "stage" through numbered stages of set lengths once told to play.</summary>
public class TheaterScript : Component
{
    private static readonly int StageId = Animator.ParameterId("stage");

    public float[] durations = Array.Empty<float>();
    public int curStage;
    public bool pause = true;

    private Animator? animator;

    protected override void OnStart() => animator = GetComponent<Animator>();

    protected override void OnUpdate()
    {
        if (pause) return;
        // Past the last stage (or without stages) the play is over; a later Play starts nothing.
        if ((uint)curStage >= (uint)durations.Length)
        {
            pause = true;
            return;
        }
        durations[curStage] -= Time.Delta;
        if (durations[curStage] > 0f) return;
        curStage++;
        animator?.SetInteger(StageId, curStage);
        if (curStage >= durations.Length) pause = true;
    }

    public void Play() => pause = false;
}
