/*
 * Each enable asks the SDK whether the button may show, with setMoreGame named to take the answer,
 * while the press is bound once and sends the plain "MoreGame" call.
 */
namespace GutRush.Game.Publisher;

/// <summary>The more-games button: the SDK says whether it shows; a press opens the publisher's game list.</summary>
public class MoreGameManager : Component
{
    public string TestValue = "-1";
    [RuntimeState] public bool FirstEnable;

    protected override void OnEnable()
    {
        SetMoreGame(SceneObject.Name, "setMoreGame", TestValue);
        if (!FirstEnable && GetComponent<Button>() is { } button)
        {
            FirstEnable = true;
            button.onClick.AddCall(this, nameof(MoreGame));
        }
    }

    public void MoreGame() => ShowAD("MoreGame");

    /// <summary>
    /// Only "-1" has an effect, switching the object off; other answers leave it as it is and never
    /// switch it back on.
    /// </summary>
    public void setMoreGame(string value) => ComplianceCalls.HideOnMinusOne(this, value);

    public void SetMoreGame(string objName, string SetMethod, string testValue) => ShowAD("SetMoreGame", objName, SetMethod, testValue);

    public void ShowAD(string ADName) => ComplianceCalls.Call(this, ADName);

    public void ShowAD(string ADName, string objName, string callBackName, string value) => ComplianceCalls.Call(this, ADName, objName, callBackName, value);
}
