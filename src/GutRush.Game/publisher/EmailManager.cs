/*
 * Each enable passes the SDK this object's name and the method name "setEmail"; the answer given
 * to that method either hides the object or fills in the address line.
 */
namespace GutRush.Game.Publisher;

/// <summary>The customer-service e-mail line, shown with the address the SDK answers.</summary>
public class EmailManager : Component
{
    public const string SuffixSetting = "mailSuffix";

    public Text? EmailNum;
    public string TestValue = "-1";

    protected override void OnEnable() => SetEmail(SceneObject.Name, "setEmail", TestValue);

    public void setEmail(string value)
    {
        // The hide check comes first, so "-1" switches the object off even with no EmailNum
        // assigned.
        if (ComplianceCalls.HideOnMinusOne(this, value) || EmailNum == null)
        {
            return;
        }

        EmailNum.text = "客服邮箱：" + value + PublisherSettings.Get(Runtime, SuffixSetting);
    }

    public void SetEmail(string objName, string SetMethod, string testValue) => ShowAD("SetEmail", objName, SetMethod, testValue);

    public void ShowAD(string ADName, string objName, string callBackName, string value) => ComplianceCalls.Call(this, ADName, objName, callBackName, value);
}
