namespace GutRush.Game.Publisher;

/// <summary>The publisher's splash: quiets the debug log, and once per run shows its "policy" child after 3 s.</summary>
public class Splansh2024 : Component
{
    protected override void OnStart()
    {
        // Debug lines stop; warnings and errors still reach the log.
        Runtime.Log.SwitchOff();
        var run = Runtime.Services.Get<PublisherRun>();
        if (run.isNoFirst)
        {
            SceneObject.SetActive(false);
            return;
        }

        run.isNoFirst = true;
        Runtime.Log.Info("!isNoFirst");
        CallLater(nameof(policyShow), 3f);
    }

    public void policyShow()
    {
        Runtime.Log.Info("policyShow");
        SceneObject.Transform.Find("policy")?.SceneObject.SetActive(true);
    }
}
