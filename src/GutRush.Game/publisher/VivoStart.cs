namespace GutRush.Game.Publisher;

/// <summary>The consent flow: opens "Policy" by itself (m_index 0), and Agree goes on to the menu.</summary>
public class VivoStart : Component
{
    public const int MenuBuildIndex = 2;

    public int m_index;

    /// <summary>What a refusal shows: what it means, and the way to the policy, back or out (level data).</summary>
    public SceneObject? refused;

    protected override void OnStart()
    {
        if (m_index == 0)
        {
            CallLater(nameof(OpenPolicy), 2f);
        }
    }

    public void OpenPolicy() => Runtime.Scenes.Load("Policy");

    public void Agree()
    {
        Runtime.Log.Info(" SceneManager.LoadScene(Menu)");
        Runtime.Log.SwitchOff();
        Runtime.Scenes.Load(MenuBuildIndex);
    }

    // A button that does nothing looks broken: the player is told what refusing means instead.
    public void Refuse() => refused?.SetActive(true);
}
