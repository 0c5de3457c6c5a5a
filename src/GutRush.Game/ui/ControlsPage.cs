namespace GutRush.Game.UI;

/// <summary>
/// The controls page: a row for each action with its keys, a press on a key's button waits for the
/// new key, which the controls take unless another action that counts at the same time has it (the
/// page then says which one, in the player's language). The keys are kept in the preferences at once.
/// </summary>
public class ControlsPage : Component
{
    /// <summary>How long the page waits for a key before it gives up, in real seconds.</summary>
    public const float WaitSeconds = 8f;
    public const string Waiting = "...";

    /// <summary>Where the page talks to the player.</summary>
    public Text? message;
    /// <summary>"{action}": the words while waiting for a key.</summary>
    public VariableLanguage? waitWords;
    /// <summary>"{key}", "{action}": the words when the key belongs to another action.</summary>
    public VariableLanguage? clashWords;

    private readonly List<ControlRow> rows = new();
    private ControlRow? waitingRow;
    private int waitingSlot;
    private float waitedFor;
    private int waitStartFrame;
    private bool releaseCapture;
    private int shownVersion = -1;
    private GameManager.Language shownLanguage;

    public bool IsWaiting => waitingRow != null;

    protected override void OnEnable()
    {
        FindRows();
        shownVersion = -1;
        shownLanguage = Language;
        if (message != null) message.text = "";
    }

    protected override void OnDisable() => StopWaiting();

    private void FindRows()
    {
        rows.Clear();
        SceneObject.GetComponentsInChildren(rows, includeInactive: true);
    }

    /// <summary>Waits for the key of <paramref name="row"/>'s slot (a row's key button calls it).</summary>
    public void Begin(ControlRow row, int slot)
    {
        if (rows.Count == 0) FindRows();
        if (waitingRow != null) waitingRow.Show(Runtime.Input.Controls);
        waitingRow = row;
        waitingSlot = slot;
        waitedFor = 0f;
        waitStartFrame = Time.FrameCount;
        releaseCapture = false;
        Runtime.Input.CapturingKey = true;
        row.ShowWaiting(slot);
        Say(Words(waitWords, "", row.ActionName));
    }

    /// <summary>Back to the keys the game came with (the reset button).</summary>
    public void ResetKeys()
    {
        StopWaiting();
        var controls = Runtime.Input.Controls;
        controls.ResetToDefaults();
        controls.Save(Runtime.Preferences);
        Say("");
    }

    protected override void OnUpdate()
    {
        var input = Runtime.Input;
        // The key just bound kept every action quiet for the frame it went down in; now they listen again.
        if (releaseCapture)
        {
            releaseCapture = false;
            if (waitingRow == null) input.CapturingKey = false;
        }

        var controls = input.Controls;
        if (waitingRow != null && Time.FrameCount != waitStartFrame) Wait(input, controls);
        if (controls.Version != shownVersion)
        {
            shownVersion = controls.Version;
            for (int i = 0; i < rows.Count; i++)
                if (rows[i] != waitingRow) rows[i].Show(controls);
        }
    }

    // Late, after a language button's click: the keys' names change in the frame the words do.
    protected override void OnLateUpdate()
    {
        var lang = Language;
        if (lang == shownLanguage) return;
        shownLanguage = lang;
        var controls = Runtime.Input.Controls;
        for (int i = 0; i < rows.Count; i++)
            if (rows[i] != waitingRow) rows[i].Show(controls);
    }

    private void Wait(InputState input, Controls controls)
    {
        var row = waitingRow!;
        waitedFor += Time.UnscaledDelta;
        if (input.PointerDown || waitedFor > WaitSeconds)
        {
            StopWaiting();
            Say("");
            return;
        }
        var key = input.FirstKeyDown(gamepad: waitingSlot == Controls.GamepadSlot);
        if (key == Key.None) return;

        var outcome = controls.Bind(row.action, waitingSlot, key, out var clash);
        waitingRow = null;
        releaseCapture = true;
        row.Show(controls);
        if (outcome == BindOutcome.Clash)
        {
            Say(Words(clashWords, ControlRow.KeyName(key, Language), NameOf(clash)));
            return;
        }
        controls.Save(Runtime.Preferences);
        Say("");
    }

    private void StopWaiting()
    {
        if (waitingRow == null) return;
        var row = waitingRow;
        waitingRow = null;
        Runtime.Input.CapturingKey = false;
        row.Show(Runtime.Input.Controls);
    }

    private string NameOf(InputAction action)
    {
        for (int i = 0; i < rows.Count; i++)
            if (rows[i].action == action) return rows[i].ActionName;
        return action.ToString();
    }

    private void Say(string text)
    {
        if (message != null) message.text = text;
    }

    /// <summary>The words in the player's language with the key and the action's name put in.</summary>
    public static string Words(VariableLanguage? words, string key, string action) => Words(words, key, action, Language);

    /// <summary>The words in <paramref name="lang"/> with the key and the action's name put in.</summary>
    public static string Words(VariableLanguage? words, string key, string action, GameManager.Language lang)
    {
        string text = words?.TextFor(lang) ?? "";
        return text.Replace("{key}", key, StringComparison.Ordinal).Replace("{action}", action, StringComparison.Ordinal);
    }

    /// <summary>The language the player has chosen (English before a game manager is up).</summary>
    public static GameManager.Language Language
    {
        get
        {
            var manager = GameManager.instance;
            return manager != null && Exists(manager) ? manager.data.language : GameManager.Language.EN;
        }
    }
}

/// <summary>
/// One action's row of the controls page: its name and a button for each of its slots (two keys
/// and a gamepad button), which shows the key and, pressed, asks the page for a new one.
/// </summary>
public class ControlRow : Component
{
    public InputAction action;

    private readonly Text?[] slots = new Text?[Controls.Slots];
    private Text? label;
    private ControlsPage? page;

    /// <summary>The action's name as the row shows it, in the player's language.</summary>
    public string ActionName => label != null && !string.IsNullOrEmpty(label.text) ? label.text : action.ToString();

    protected override void OnCreate()
    {
        label = Transform.Find("Label")?.SceneObject.GetComponent<Text>();
        slots[0] = Transform.Find("Key1/Label")?.SceneObject.GetComponent<Text>();
        slots[1] = Transform.Find("Key2/Label")?.SceneObject.GetComponent<Text>();
        slots[2] = Transform.Find("Pad/Label")?.SceneObject.GetComponent<Text>();
    }

    protected override void OnEnable() => Show(Runtime.Input.Controls);

    /// <summary>A slot's button calls it: 0 and 1 are the keys, 2 the gamepad button.</summary>
    public void Capture(int slot)
    {
        if (slot < 0 || slot >= Controls.Slots) return;
        page ??= GetComponentInParent<ControlsPage>(includeInactive: true);
        page?.Begin(this, slot);
    }

    public void Show(Controls controls)
    {
        for (int s = 0; s < Controls.Slots; s++)
        {
            var text = slots[s];
            if (text != null) text.text = KeyName(controls.Get(action, s), ControlsPage.Language);
        }
    }

    /// <summary>A key as the page shows it in a language: named keys in its words, letters and signs as they are.</summary>
    public static string KeyName(Key key, GameManager.Language lang)
    {
        switch (key)
        {
            case Key.Space or Key.Enter or Key.Escape or Key.Tab or Key.Backspace or Key.Left or Key.Right or Key.Up or Key.Down
                or Key.Insert or Key.Delete or Key.Home or Key.End or Key.PageUp or Key.PageDown:
                return Word(key.ToString(), lang);
            case Key.LeftShift or Key.RightShift:
                return Sided(key == Key.LeftShift, "Shift", lang);
            case Key.LeftControl or Key.RightControl:
                return Sided(key == Key.LeftControl, "Control", lang);
            case Key.LeftAlt or Key.RightAlt:
                return Sided(key == Key.LeftAlt, "Alt", lang);
            case Key.KeypadEnter:
                return "Num " + Word("Enter", lang);
            // The cross's arrows as arrows: "Pad" and a word for the way do not fit one key's button.
            case Key.GamepadDpadUp: return Word("Pad", lang) + " ↑";
            case Key.GamepadDpadDown: return Word("Pad", lang) + " ↓";
            case Key.GamepadDpadLeft: return Word("Pad", lang) + " ←";
            case Key.GamepadDpadRight: return Word("Pad", lang) + " →";
        }

        string shown = Controls.DisplayName(key);
        // The gamepad's buttons keep the letters printed on them; only the word for the pad changes.
        return Controls.IsGamepad(key) && shown.StartsWith("Pad ", StringComparison.Ordinal)
            ? Word("Pad", lang) + shown[3..]
            : shown;
    }

    private static string Word(string id, GameManager.Language lang) => PlayerTexts.Get(PlayerTexts.KeyPrefix + id, lang);

    private static string Sided(bool left, string id, GameManager.Language lang) =>
        Word(left ? "LeftSide" : "RightSide", lang) + " " + Word(id, lang);

    public void ShowWaiting(int slot)
    {
        var text = slots[slot];
        if (text != null) text.text = ControlsPage.Waiting;
    }
}
