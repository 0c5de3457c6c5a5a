namespace GutRush.Game.Core;

/// <summary>
/// Lets a level carry its own game manager for when it is started on its own, while the one that
/// came along from the splash keeps its place: the level's manager steps aside before it starts.
/// Put it first on the manager's object.
/// </summary>
public class GameManagerBootstrap : Component
{
    protected override void OnCreate()
    {
        var current = GameSingletons.Of(Runtime).Manager;
        if (current == null || !Component.Exists(current))
        {
            TakeOver();
            return;
        }

        if (current.SceneObject == SceneObject) return;
        // Switched off while it is being created, nothing else on the object is created or started.
        SceneObject.SetActive(false);
        Runtime.Destroy(SceneObject);
    }

    // The first scene of the run: the scene's words wake before its manager starts, so the manager
    // is the instance and holds the kept language and settings from here on, not from its start.
    private void TakeOver()
    {
        var manager = GetComponent<GameManager>();
        if (manager == null) return;
        GameSingletons.Of(Runtime).Manager = manager;
        manager.LoadKept();
    }
}
