/*
 * Each enable asks the SDK about the button, naming setZhuXiao as the method for the answer, and
 * the first enable that finds a Button binds its press to the data wipe through ADSS.
 */
namespace GutRush.Game.Publisher;

/// <summary>The account-deletion button: the SDK says whether it shows; a press asks to delete the player's data.</summary>
public class HWZhuXiao : Component
{
    public string TestValue = "-1";
    [RuntimeState] public bool FirstEnable;

    protected override void OnEnable()
    {
        SetZhuXiao(SceneObject.Name, "setZhuXiao", TestValue);
        // Set only once a Button is found, so later enables don't stack a second listener that
        // would run CleanPackageData twice per press.
        if (!FirstEnable && GetComponent<Button>() is { } button)
        {
            FirstEnable = true;
            button.onClick.AddCall(this, nameof(CleanPackageData));
        }
    }

    public void CleanPackageData() => ADSS.Ins(Runtime).CleanPackageData();

    public void setZhuXiao(string value) => ComplianceCalls.HideOnMinusOne(this, value);

    public void SetZhuXiao(string objName, string SetMethod, string testValue) => ShowAD("SetZhuXiao", objName, SetMethod, testValue);

    public void ShowAD(string ADName) => ComplianceCalls.Call(this, ADName);

    public void ShowAD(string ADName, string objName, string callBackName, string value) => ComplianceCalls.Call(this, ADName, objName, callBackName, value);
}
