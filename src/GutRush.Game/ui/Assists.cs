using GutRush.Engine.Services;

namespace GutRush.Game.UI;

/// <summary>
/// The accessibility options, kept in the preferences and all off until the player switches them
/// on: hold the use to tap steadily on the toilet, a slower skill-check needle, and skill-check
/// zones drawn with patterns as well as colours, and captions for the sounds that matter to play.
/// </summary>
public static class Assists
{
    public const string HoldToTapKey = "assist.holdToTap";
    public const string DialSpeedKey = "assist.dialSpeed";
    public const string HighContrastKey = "assist.highContrast";
    public const string CaptionsKey = "assist.captions";

    /// <summary>Taps a second while the use is held on the toilet: about twice what holds the cursor still.</summary>
    public const float HoldTapRate = 5f;
    /// <summary>The dial's speed in percent: the game's own, and the slowest the option offers.</summary>
    public const int FullDialSpeed = 100;
    public const int SlowestDialSpeed = 25;

    public static bool HoldToTap(Preferences p) => p.GetInt(HoldToTapKey) != 0;

    public static bool HighContrast(Preferences p) => p.GetInt(HighContrastKey) != 0;

    public static bool Captions(Preferences p) => p.GetInt(CaptionsKey) != 0;

    /// <summary>The dial's speed in percent; a value out of range (a hand-edited file) counts as the nearest allowed.</summary>
    public static int DialSpeed(Preferences p) => Math.Clamp(p.GetInt(DialSpeedKey, FullDialSpeed), SlowestDialSpeed, FullDialSpeed);

    /// <summary>The factor on the skill check's sweep.</summary>
    public static float DialFactor(Preferences p) => DialSpeed(p) / (float)FullDialSpeed;
}

/// <summary>
/// A settings button that steps one preference through its values and names the value on its
/// label: "on"/"off" words for a switch, a percentage otherwise.
/// </summary>
public class AssistOption : Component
{
    public string preference = "";
    /// <summary>The values in the order a press steps through them; the first is the default.</summary>
    public int[] values = [0, 1];
    public bool percent;
    /// <summary>"{action}" is where the value goes: "Dial speed: {action}".</summary>
    public VariableLanguage? words;
    public VariableLanguage? onWords;
    public VariableLanguage? offWords;
    public Text? label;
    /// <summary>A frame rate: -1 shows <see cref="displayWords"/> (the display's own), 0 <see cref="unlimitedWords"/>, others "N fps".</summary>
    public bool rate;
    public VariableLanguage? displayWords;
    public VariableLanguage? unlimitedWords;

    private GameManager.Language shownLanguage;

    protected override void OnEnable() => Refresh();

    // Late, after a language button's click: the label changes in the frame the page's other words do.
    protected override void OnLateUpdate()
    {
        if (ControlsPage.Language != shownLanguage) Refresh();
    }

    public int Value => Runtime.Preferences.GetInt(preference, values.Length > 0 ? values[0] : 0);

    /// <summary>The next value, after the last the first again.</summary>
    public void Next()
    {
        if (values.Length == 0 || string.IsNullOrEmpty(preference)) return;
        int at = Array.IndexOf(values, Value);
        Runtime.Preferences.SetInt(preference, values[(at + 1) % values.Length]);
        Refresh();
    }

    public void Refresh()
    {
        shownLanguage = ControlsPage.Language;
        if (label == null) return;
        int v = Value;
        string number = v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string shown = rate
            ? v switch { -1 => ControlsPage.Words(displayWords, "", ""), 0 => ControlsPage.Words(unlimitedWords, "", ""), _ => number + " fps" }
            : percent
            ? number + "%"
            : ControlsPage.Words(v != 0 ? onWords : offWords, "", "");
        label.text = ControlsPage.Words(words, "", shown);
    }
}
