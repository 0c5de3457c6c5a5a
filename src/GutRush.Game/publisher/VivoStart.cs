namespace GutRush.Game.Publisher;

/// <summary>The consent flow: opens "Policy" by itself (m_index 0), and Agree goes on to the menu.</summary>
public class VivoStart : Component
{
    public const int MenuBuildIndex = 2;

    public int m_index;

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

    public void Refuse()
    {
    }
}
