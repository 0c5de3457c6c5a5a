using GutRush.Engine.Services;

namespace GutRush.Game.UI;

/// <summary>
/// A line of the results that names the slower needle when the run had it, so a time made with
/// help says so; empty otherwise.
/// </summary>
public class AssistNote : Component
{
    /// <summary>"{action}" is where the speed goes.</summary>
    public VariableLanguage? words;

    protected override void OnEnable()
    {
        var text = GetComponent<Text>();
        if (text == null) return;
        int speed = Assists.DialSpeed(Runtime.Preferences);
        text.text = speed < Assists.FullDialSpeed
            ? ControlsPage.Words(words, "", speed.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%")
            : "";
    }
}
