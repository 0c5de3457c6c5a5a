namespace GutRush.Game.UI;

/// <summary>
/// The controls and the rules, on a card closed by any key or tap: a row each for walking, using,
/// the toilet, the dial, the enemy and the pause, with the keys they are bound to drawn as key caps
/// (<see cref="HowToPlayRow"/>). It comes up
/// by itself the first time <see cref="firstLevel"/> starts (kept with the progress), and from the
/// menu's "How to play" through <see cref="Show"/>. The level stands still while it is up.
/// </summary>
public class HowToPlayCard : Component
{
    /// <summary>The level that shows the card once by itself; empty: only when asked.</summary>
    public string firstLevel = "";
    public SceneObject? card;
    public Text? title;
    /// <summary>The line under the title: the clock is the gut.</summary>
    public Text? body;
    public Text? hint;
    /// <summary>Run when the card closes (the menu goes back to its page).</summary>
    public EventList onClose = new();

    private bool open;
    private GameManager.Language shownIn;
    private int openedFrame;
    private bool froze;
    private readonly List<HowToPlayRow> rows = new();
    // What the caps were drawn for: the device in hand and the bindings.
    private int shownDevice = -1, shownControls = -1;

    public bool IsOpen => open;

    protected override void OnStart()
    {
        var gm = GameManager.instance;
        if (firstLevel.Length > 0 && Runtime.Scenes.ActiveName == firstLevel && gm != null && Exists(gm) && !gm.HowToPlaySeen)
        {
            Show();
            froze = true;
            Time.TimeScale = 0f;
        }
    }

    public void Show()
    {
        Fill();
        card?.SetActive(true);
        open = true;
        // The press that opened it is not the press that closes it.
        openedFrame = Time.FrameCount;
    }

    private void Fill()
    {
        var gm = GameManager.instance;
        shownIn = gm != null && Exists(gm) ? gm.data.language : GameManager.Language.EN;
        if (title != null) title.text = PlayerTexts.Get(PlayerTexts.HowToPlayTitle);
        if (body != null) body.text = PlayerTexts.Get(PlayerTexts.HowToPlayIntro);
        if (hint != null) hint.text = PlayerTexts.Get(PlayerTexts.AnyKey);
        // The keys may have been rebound since the card was last up.
        rows.Clear();
        card?.GetComponentsInChildren(rows, includeInactive: true);
        FillRows();
    }

    private void FillRows()
    {
        var input = Runtime.Input;
        shownDevice = input.DeviceVersion;
        shownControls = input.Controls.Version;
        foreach (var row in rows) row.Fill(input.Controls, input.LastDevice);
    }

    protected override void OnUpdate()
    {
        if (!open) return;
        // The command line's language arrives a frame after the card came up.
        var gm = GameManager.instance;
        if (gm != null && Exists(gm) && gm.data.language != shownIn) Fill();
        var input = Runtime.Input;
        // A gamepad picked up while the card is up: its buttons, at once.
        if (input.DeviceVersion != shownDevice || input.Controls.Version != shownControls) FillRows();
        if (Time.FrameCount == openedFrame) return;
        if (input.AnyKeyDown || input.PointerDown) Close();
    }

    private void Close()
    {
        open = false;
        card?.SetActive(false);
        var gm = GameManager.instance;
        if (gm != null && Exists(gm)) gm.HowToPlaySeen = true;
        if (froze)
        {
            froze = false;
            // The same key may have opened the pause panel; then the game stays stopped.
            var menu = Runtime.FindComponent<PauseMenu>();
            if (menu == null || !menu.isPaused) Time.TimeScale = 1f;
        }
        onClose.Invoke();
    }
}
