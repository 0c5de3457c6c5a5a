namespace GutRush.Game.Publisher;

/// <summary>The privacy-policy button: the SDK says whether it shows, and a press opens the policy.</summary>
public class PolicyManager : Component
{
    public string TestValue = "-1";
    public Button? button;

    protected override void OnEnable()
    {
        SetPolicy(SceneObject.Name, "setPolicy", TestValue);
        if (button != null)
        {
            // Every enable: exactly one listener, however often the object comes back.
            button.onClick.Clear();
            button.onClick.AddCall(this, nameof(Policy));
        }
    }

    public void setPolicy(string value) => ComplianceCalls.HideOnMinusOne(this, value);

    public void Policy() => ShowAD("Policy");

    public void SetPolicy(string objName, string SetMethod, string testValue) => ShowAD("SetPolicy", objName, SetMethod, testValue);

    public void ShowAD(string ADName) => ComplianceCalls.Call(this, ADName);

    public void ShowAD(string ADName, string objName, string callBackName, string value) => ComplianceCalls.Call(this, ADName, objName, callBackName, value);
}
