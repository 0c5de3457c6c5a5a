namespace GutRush.Game.Publisher;

/// <summary>The publisher's splash: quiets the debug log, and once per run shows its "policy" child after 3 s.</summary>
public class Splansh2024 : Component
{
    public static bool isNoFirst;

    protected override void OnStart()
    {
        // Debug lines stop; warnings and errors still reach the log.
        Runtime.Log.SwitchOff();
        if (isNoFirst)
        {
            SceneObject.SetActive(false);
            return;
        }

        isNoFirst = true;
        Runtime.Log.Info("!isNoFirst");
        CallLater(nameof(policyShow), 3f);
    }

    public void policyShow()
    {
        Runtime.Log.Info("policyShow");
        SceneObject.Transform.Find("policy")?.SceneObject.SetActive(true);
    }
}
