namespace GutRush.Game.UI;

/// <summary>The settings' confirmed "reset progress": clears the kept records and opens the menu afresh.</summary>
public class ProgressReset : Component
{
    /// <summary>The scene opened afterwards, so every record on it is read again.</summary>
    public string reloadScene = "MainMenu";

    public void Confirm()
    {
        // The live manager, not a menu's own copy that stepped aside for it.
        var gm = GameManager.instance;
        if (gm == null || !Exists(gm)) return;
        gm.ResetProgress();
        // The best runs' ghosts are progress too. A run that does not own the folder (fresh, a replay
        // on preferences in memory) forgets only what it holds in memory.
        if (!Runtime.Fresh && Runtime.Preferences.FilePath != null) Ghosts.DeleteAll(Runtime.DataFolder, Runtime.Log);
        if (!string.IsNullOrEmpty(reloadScene)) gm.LoadScene(reloadScene);
    }
}
