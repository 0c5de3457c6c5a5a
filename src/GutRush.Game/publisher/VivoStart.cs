using GutRush.Game.Core;

namespace GutRush.Game.Publisher;

/// <summary>
/// The consent flow: opens "Policy" by itself (m_index 0), and Agree goes on to the menu. An agreement
/// to this version of the policy is kept, so the consent screen asks once, and again when the policy changes.
/// </summary>
public class VivoStart : Component
{
    public const int MenuBuildIndex = 2;

    public int m_index;

    /// <summary>The shipped policy's version (level data): a new one asks the player again.</summary>
    public string policyVersion = "1";

    /// <summary>What a refusal shows: what it means, and the way to the policy, back or out (level data).</summary>
    public SceneObject? refused;

    /// <summary>True when the player has agreed to this version of the policy on this computer.</summary>
    public bool Agreed =>
        policyVersion.Length > 0 && Runtime.Preferences.GetString(SavedGame.ConsentKey, "") == policyVersion;

    protected override void OnStart()
    {
        if (m_index == 0)
        {
            CallLater(nameof(OpenPolicy), 2f);
        }
        else if (Agreed)
        {
            Runtime.Log.Info($"consent to policy {policyVersion} is kept");
            Agree();
        }
    }

    public void OpenPolicy() => Runtime.Scenes.Load("Policy");

    public void Agree()
    {
        if (policyVersion.Length > 0)
        {
            Runtime.Preferences.SetString(SavedGame.ConsentKey, policyVersion);
        }

        Runtime.Log.Info(" SceneManager.LoadScene(Menu)");
        Runtime.Log.SwitchOff();
        Runtime.Scenes.Load(MenuBuildIndex);
    }

    // A button that does nothing looks broken: the player is told what refusing means instead.
    public void Refuse() => refused?.SetActive(true);
}
