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
        foreach (var row in rows) row.Fill(Runtime.Input.Controls);
    }

    protected override void OnUpdate()
    {
        if (!open) return;
        // The command line's language arrives a frame after the card came up.
        var gm = GameManager.instance;
        if (gm != null && Exists(gm) && gm.data.language != shownIn) Fill();
        if (Time.FrameCount == openedFrame) return;
        var input = Runtime.Input;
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

/// <summary>
/// One row of the how-to-play card: the keys of up to two actions as key caps ("KeyA", "KeyB", each
/// an image with a text "Label"), then the row's words ("Words"), where "{alt}" lists the other
/// keys and the gamepad button bound to the same actions.
/// </summary>
public class HowToPlayRow : Component
{
    private const float CapHeight = 84f, CapGap = 14f, MinCapWidth = 88f, MaxCapWidth = 260f;

    /// <summary>The row's words among <see cref="PlayerTexts"/>.</summary>
    public string words = "";
    public InputAction actionA = InputAction.None;
    public InputAction actionB = InputAction.None;
    /// <summary>Where the first key cap starts, in the row's own units.</summary>
    public float keysLeft = -800f;

    public void Fill(Controls controls)
    {
        float x = keysLeft;
        x = Place(Transform.Find("KeyA"), actionA, controls, x);
        Place(Transform.Find("KeyB"), actionB, controls, x);
        var label = Transform.Find("Words")?.SceneObject.GetComponent<Text>();
        if (label != null) label.text = WithAlternatives(PlayerTexts.Get(words), Alternatives(controls, actionA, actionB));
    }

    // A cap as wide as its key's name; an unbound key or no action hides it.
    private static float Place(Transform? cap, InputAction action, Controls controls, float x)
    {
        if (cap == null) return x;
        var key = First(controls, action);
        cap.SceneObject.SetActive(key != Key.None);
        if (key == Key.None) return x;
        string name = Controls.DisplayName(key);
        float width = CapWidth(name);
        var rect = cap.SceneObject.GetComponent<RectTransform>();
        if (rect != null) rect.SizeDelta = new Vector2(width, CapHeight);
        cap.LocalPosition.X = x + width / 2f;
        var label = cap.Find("Label")?.SceneObject.GetComponent<Text>();
        if (label != null) label.text = name;
        return x + width + CapGap;
    }

    public static float CapWidth(string name) => Math.Clamp(44f + 22f * name.Length, MinCapWidth, MaxCapWidth);

    /// <summary>
    /// The second keys of the actions ("Left / Right"; not the one a cap already shows) and then the first action's gamepad button,
    /// those that are bound, joined by commas; empty when there are none.
    /// </summary>
    public static string Alternatives(Controls controls, InputAction a, InputAction b)
    {
        string keys = Join(Second(controls, a), Second(controls, b), " / ");
        string pad = a == InputAction.None ? "" : KeyName(controls.Get(a, Controls.GamepadSlot));
        return Join(keys, pad, ", ");
    }

    // The cap shows the first key bound; with only the second one bound, that one.
    private static Key First(Controls controls, InputAction action)
    {
        if (action == InputAction.None) return Key.None;
        var key = controls.Get(action, 0);
        return key != Key.None ? key : controls.Get(action, 1);
    }

    private static string Second(Controls controls, InputAction action) =>
        action == InputAction.None || controls.Get(action, 0) == Key.None ? "" : KeyName(controls.Get(action, 1));

    private static string KeyName(Key key) => key == Key.None ? "" : Controls.DisplayName(key);

    private static string Join(string a, string b, string between) =>
        a.Length == 0 ? b : b.Length == 0 ? a : a + between + b;

    /// <summary>
    /// Puts the alternatives where "{alt}" is; with none, takes out "{alt}" with the bracket it
    /// stands alone in, or with the separator after it.
    /// </summary>
    public static string WithAlternatives(string text, string alternatives)
    {
        const string Alt = "{alt}";
        if (alternatives.Length > 0) return text.Replace(Alt, alternatives, StringComparison.Ordinal);
        foreach (var gone in new[] { " (" + Alt + ")", "（" + Alt + "）", Alt + ", ", Alt + "、", Alt + "，", Alt })
            text = text.Replace(gone, "", StringComparison.Ordinal);
        return text;
    }
}
