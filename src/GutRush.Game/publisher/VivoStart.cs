using GutRush.Game.Core;

namespace GutRush.Game.Publisher;

/// <summary>
/// The consent flow: opens "Policy" by itself (m_index 0), and Agree goes on to the menu. An agreement
/// to this version of the policy is kept, so the consent screen at launch asks once, and again when the
/// policy changes; opened from the menu, it stays, for the policy and the compliance buttons.
/// </summary>
public class VivoStart : Component
{
    public const int MenuBuildIndex = 2;

    public int m_index;

    /// <summary>The shipped policy's version (level data): a new one asks the player again.</summary>
    public string policyVersion = "1";

    /// <summary>What a refusal shows: what it means, and the way to the policy, back or out (level data).</summary>
    public SceneObject? refused;

    /// <summary>The launch's opener, carried into the consent screen it opened (not level data).</summary>
    [RuntimeState] public bool launching;

    /// <summary>True when the player has agreed to this version of the policy on this computer.</summary>
    public bool Agreed =>
        policyVersion.Length > 0 && Runtime.Preferences.GetString(SavedGame.ConsentKey, "") == policyVersion;

    protected override void OnStart()
    {
        if (m_index == 0)
        {
            CallLater(nameof(OpenPolicy), 2f);
        }
        else if (CameFromLaunch() && Agreed)
        {
            Runtime.Log.Info($"consent to policy {policyVersion} is kept");
            Agree();
        }
    }

    public void OpenPolicy()
    {
        // The opener goes along, so the consent screen knows it is the launch's and not the menu's.
        launching = true;
        Runtime.KeepAcrossLoads(SceneObject);
        Runtime.Scenes.Load("Policy");
    }

    private bool CameFromLaunch()
    {
        bool found = false;
        foreach (var opener in Runtime.FindComponents<VivoStart>(includeInactive: true))
        {
            if (opener != this && opener.launching)
            {
                found = true;
                Runtime.Destroy(opener.SceneObject);
            }
        }

        return found;
    }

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
    // A refusal also takes back an earlier agreement: the next launch asks again.
    public void Refuse()
    {
        Runtime.Preferences.DeleteKey(SavedGame.ConsentKey);
        refused?.SetActive(true);
    }
}
