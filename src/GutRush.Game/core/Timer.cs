namespace GutRush.Game.Core;

/// <summary>
/// Counts a time down and runs its actions once when it has run out. On "Player" it is the
/// level countdown: it drives the pause menu's clock and the "alarm" animation flag.
/// </summary>
public class Timer : Component
{
    public float timeLeft;
    public EventList Actions = new();
    public float startTime;
    public bool freeze;
    public bool unscaledTime;
    [RuntimeState] public PauseMenu? ui;

    private Animator? animator;
    private int alarmId;

    protected override void OnStart()
    {
        startTime = timeLeft;
        if (Name == "Player")
        {
            ui = Runtime.FindComponent<PauseMenu>();
            alarmId = Animator.ParameterId("alarm");
        }
    }

    protected override void OnUpdate()
    {
        if (timeLeft > startTime) timeLeft = startTime;
        if (!freeze) timeLeft -= unscaledTime ? Time.UnscaledDelta : Time.Delta;
        if (ui != null)
        {
            float share = timeLeft / startTime;
            ui.SetClock(share);
            // Looked up while missing: the level may give "Player" its animator after the countdown starts.
            if (!Component.Exists(animator)) animator = GetComponent<Animator>();
            animator?.SetBool(alarmId, share < 0.25f);
        }
        if (timeLeft < 0f)
        {
            timeLeft = 0f;
            freeze = true;
            Actions.Invoke();
            Enabled = false;
        }
    }
}
