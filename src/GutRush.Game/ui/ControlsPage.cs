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
