using System.Collections;

namespace GutRush.Game.UI;

/// <summary>
/// The in-level overlay: the clock and gut meters, the pause panel with its settings page, the
/// results panel after a completed level and the sliding fade screen. Its flow state, set by the
/// game manager when the level ends, decides what it does each frame.
/// </summary>
public class PauseMenu : Component
{
    public enum FlowState { Default = 0, GameOver = 1, Complete = 2 }

    public const int SilverScore = 40000;
    public const int GoldScore = 80000;
    public const string MenuScene = "MainMenu";
    /// <summary>How long the results are fully in (faded in) before a press takes the player away.</summary>
    public const float ResultsHold = 1f;
    /// <summary>
    /// How long the keys and pointer must have rested before a press counts: the toilet's taps
    /// (about two and a half a second, or faster) run on into the results, and none of them is a
    /// press for the board.
    /// </summary>
    public const float QuietBeforePress = 0.6f;

    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    [RuntimeState] public FlowState state;
    [RuntimeState] public bool isPaused;
    [RuntimeState] public SceneObject? panel;
    [RuntimeState] public SceneObject? settings;
    [RuntimeState] public Image? gut;
    [RuntimeState] public Image? clock;
    [RuntimeState] public SceneObject? stats;
    public float latency = 2f;
    public SceneObject? fadeScreen;
    public Sprite? bronze;
    public Sprite? silver;
    public Sprite? gold;
    [RuntimeState] public bool statFlag;

    private Image? gutFrame, clockFrame, clockPlate, medal;
    private Button? backButton, menuButton, controlsBack;
    private SceneObject? controls;
    private FadeInGroup? statsFade;
    private bool leaving;
    private float resultsShownFor;
    // Seconds since the last key or pointer went down, from the completion on.
    private float quietFor;

    /// <summary>The results' skill coefficient, found when the menu starts: the frame that completes a level searches no tree.</summary>
    internal Text? Coefficient { get; private set; }

    protected override void OnStart()
    {
        statFlag = false;
        // A level has begun: from now on the menu has a last run to show.
        Runtime.Services.Get<Pooling.LastRun>().Played = true;
        var t = Transform;
        stats = Under(t, "Stats")?.SceneObject;
        panel = Under(t, "Panel")?.SceneObject;
        settings = panel == null ? null : Under(panel.Transform, "======SETTINGS======")?.SceneObject;
        var gutT = Under(t, "Gut");
        var clockT = Under(t, "Clock");
        gut = gutT == null ? null : Under(gutT, "Gut_full")?.SceneObject.GetComponent<Image>();
        clock = clockT == null ? null : Under(clockT, "Clock_full")?.SceneObject.GetComponent<Image>();
        gutFrame = gutT?.SceneObject.GetComponent<Image>();
        clockFrame = clockT?.SceneObject.GetComponent<Image>();
        clockPlate = clockT == null ? null : Under(clockT, "SecondsPlate")?.SceneObject.GetComponent<Image>();
        medal = stats?.GetComponent<Image>();
        statsFade = stats?.GetComponent<FadeInGroup>();
        backButton = settings == null ? null : Under(settings.Transform, "BackB")?.SceneObject.GetComponent<Button>();
        menuButton = panel == null ? null : Under(panel.Transform, "MenuB")?.SceneObject.GetComponent<Button>();
        controls = t.Find("Controls")?.SceneObject;
        controlsBack = controls?.Transform.Find("Panel/BackB")?.SceneObject.GetComponent<Button>();
        Coefficient = FindCoefficient();
    }

    internal Text? FindCoefficient() => Transform.FindDeep("Stats")?.FindDeep("Coefficient")?.SceneObject.GetComponent<Text>();

    // A direct child first; the layout may tuck an element one level deeper.
    private static Transform? Under(Transform parent, string name) => parent.Find(name) ?? parent.FindDeep(name);

    public void SetClock(float value)
    {
        if (clock != null) clock.FillAmount = value;
    }

    public void SetGut(float value)
    {
        if (gut != null) gut.FillAmount = value;
    }

    public void SetClockColor(Color color)
    {
        if (gut != null) gut.Color = color;
        if (clock != null) clock.Color = color;
        if (gutFrame != null) gutFrame.Color = color;
        if (clockFrame != null) clockFrame.Color = color;
        // The seconds' plate goes with the clock: left alone it stayed as a blot on the end screens.
        if (clockPlate != null) clockPlate.Color = color;
    }

    public void ShowMenu()
    {
        // The pages over the panel close one at a time: the controls, then the settings.
        if (controls != null && controls.ActiveSelf)
        {
            controlsBack?.onClick.Invoke();
            return;
        }
        if (settings != null && settings.ActiveSelf)
        {
            backButton?.onClick.Invoke();
            return;
        }
        if (isPaused) Resume();
        else Pause();
    }

    public void Pause()
    {
        // A lost or won level has nothing to pause: the panel would only lie under the results.
        if (state != FlowState.Default) return;
        Time.TimeScale = 0f;
        panel?.SetActive(true);
        isPaused = true;
        // Once the level is lost or won the meters are gone; greying them would bring them back.
        if (state == FlowState.Default) SetClockColor(Grey);
        Runtime.Audio.ListenerPaused = true;
        FocusFirstButton();
    }

    // Each pause starts on the panel's first button, not on whatever was chosen the last time,
    // so the first arrow moves on from a known place.
    private void FocusFirstButton()
    {
        var first = panel == null ? null : FirstButton(panel.Transform);
        if (first == null) return;
        Runtime.UI.Selected = first.SceneObject;
        if (!Runtime.Input.PointerInUse) first.ShowSelected();
    }

    private static Button? FirstButton(Transform t)
    {
        if (t.SceneObject.GetComponent<Button>() is { Enabled: true } b) return b;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.SceneObject.ActiveSelf) continue;
            if (FirstButton(child) is { } found) return found;
        }
        return null;
    }

    public void Resume()
    {
        Time.TimeScale = 1f;
        panel?.SetActive(false);
        isPaused = false;
        if (state == FlowState.Default) SetClockColor(Color.White);
        Runtime.Audio.ListenerPaused = false;
    }

    /// <summary>
    /// The level in play takes the play keys, the pause panel and the end screens the menu keys, so
    /// a key both have (the use rebound to Enter) does one thing at a time. It changes after the
    /// frame's updates: the Esc that pauses must not also count as the panel's back in that frame.
    /// </summary>
    private void ShareKeys() =>
        Runtime.Input.Context = state == FlowState.Default && !isPaused ? InputContext.Play : InputContext.Menu;

    // A scene after this one decides for itself.
    protected override void OnDestroy() => Runtime.Input.Context = InputContext.Any;

    protected override void OnLateUpdate()
    {
        ShareKeys();
        if (isPaused) KeepFocusOnTopPage();
    }

    // Buttons that lost the focus to a page opened over them, newest last, so closing the page
    // gives it back to the button that opened it.
    private readonly List<SceneObject> coveredFocus = new(4);
    private bool waitedForLayout;

    /// <summary>
    /// A page opened over the panel (the settings, the controls) takes the focus on its first button,
    /// and closing it gives the focus back, so the ring is always on a button the keys can reach.
    /// </summary>
    private void KeepFocusOnTopPage()
    {
        var ui = Runtime.UI;
        var selected = ui.Selected;
        bool present = selected != null && !selected.IsDestroyed && selected.ActiveInHierarchy;
        if (present && Button.OnTopLayer(selected!))
        {
            waitedForLayout = false;
            return;
        }
        for (int i = coveredFocus.Count - 1; i >= 0; i--)
        {
            var o = coveredFocus[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            if (!Button.OnTopLayer(o))
            {
                // The hit test sees the layout this frame began with: a page closed in it still
                // covers the button, so give it one frame before looking elsewhere.
                if (!present && !waitedForLayout)
                {
                    waitedForLayout = true;
                    return;
                }
                continue;
            }
            coveredFocus.RemoveRange(i, coveredFocus.Count - i);
            Focus(o.GetComponent<Button>());
            return;
        }
        waitedForLayout = false;
        var page = controls != null && controls.ActiveSelf ? controls
            : settings != null && settings.ActiveInHierarchy ? settings : panel;
        var first = page == null ? null : FirstButton(page.Transform);
        if (first == null || first.SceneObject == selected) return;
        if (present)
        {
            if (coveredFocus.Count == coveredFocus.Capacity) coveredFocus.RemoveAt(0);
            coveredFocus.Add(selected!);
        }
        Focus(first);
    }

    private void Focus(Button? button)
    {
        if (button == null) return;
        Runtime.UI.Selected = button.SceneObject;
        if (!Runtime.Input.PointerInUse) button.ShowSelected();
    }

    protected override void OnUpdate()
    {
        if (state != FlowState.Complete) return;
        var input = Runtime.Input;
        bool anyDown = input.PointerDown || input.AnyKeyDown;
        float quietBefore = quietFor;
        quietFor = anyDown ? 0f : quietFor + Time.Delta;
        latency -= Time.Delta;
        if (latency > 0f) return;
        if (stats != null && !stats.ActiveSelf) stats.SetActive(true);
        if (!statFlag) ChooseMedal();
        // The toilet's taps run on into the results: the board takes a press only once it has
        // been fully in a moment, and only a fresh one, after the hands have rested.
        float lockFor = (statsFade != null ? MathF.Max(statsFade.time, 0f) : 0f) + ResultsHold;
        if (resultsShownFor < lockFor)
        {
            resultsShownFor += Time.Delta;
            return;
        }
        if (quietBefore < QuietBeforePress) return;
        // The pause and back keys (Esc) would mean "stay", and there is no pause here.
        bool press = input.PointerDown || (input.AnyKeyDown && !input.IsActionDown(InputAction.MenuBack) && !input.IsActionDown(InputAction.Pause));
        // Every press after the results would start the way out again; one transition is enough.
        if (press && !leaving && menuButton != null)
        {
            leaving = true;
            menuButton.LoadScene(MenuScene);
        }
    }

    private void ChooseMedal()
    {
        statFlag = true;
        int score = GameManager.instance?.data["curScore"] is int s ? s : 0;
        if (medal == null) return;
        medal.Sprite = score >= GoldScore ? gold : score >= SilverScore ? silver : bronze;
    }

    public void Fade(float time)
    {
        AudioSystem.instance?.PlaySound(Button.LoadingSound);
        if (fadeScreen == null) return;
        var screen = Runtime.Instantiate(fadeScreen, Transform);
        screen.Transform.LocalScale = Vector3.One;
        screen.Transform.LocalPosition = Button.OffScreen;
        var move = screen.GetComponent<MoveTo>() ?? screen.AddComponent<MoveTo>();
        move.direction = MoveTo.Direction.Left;
        move.speed = 3000f;
        move.isLoadingScreen = true;
        StartRoutine(SlideOut(move, time));
    }

    private IEnumerator SlideOut(MoveTo move, float time)
    {
        yield return WaitFor(time);
        if (Component.Exists(move)) move.isLoadingScreen = false;
    }
}
