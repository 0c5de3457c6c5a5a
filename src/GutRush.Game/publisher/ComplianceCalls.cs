namespace GutRush.Game.Publisher;

/// <summary>The two call shapes the compliance buttons use, and their common answer to "-1".</summary>
internal static class ComplianceCalls
{
    public const string Hidden = "-1";

    public static void Call(Component owner, string ADName)
    {
        try
        {
            owner.Runtime.Publisher.Call(ADName);
        }
        catch (Exception)
        {
            // Nothing is reported: the SDK's failure leaves the button as it is.
        }
    }

    public static void Call(Component owner, string ADName, string objName, string callBackName, string value)
    {
        try
        {
            owner.Runtime.Publisher.Call(ADName, objName, callBackName, value);
        }
        catch (Exception)
        {
        }
    }

    /// <summary>True when the answer hid the object.</summary>
    public static bool HideOnMinusOne(Component owner, string value)
    {
        if (value != Hidden)
        {
            return false;
        }

        owner.Runtime.Log.Info("隐藏" + owner.SceneObject.Name);
        owner.SceneObject.SetActive(false);
        return true;
    }
}
