namespace GutRush.Game.Player;

/// <summary>
/// One of the game's three keys: the pickup itself (gone once taken), or its picture on a lock
/// (shown once taken). The flags live in the game data record for the whole run.
/// </summary>
public class Key : Component
{
    public int keyNumber;
    public bool onLock;
    public EventList? onAllKeys;

    protected override void OnStart()
    {
        var d = GameManager.instance?.data;
        if (d != null && keyNumber is >= 0 and <= 2)
        {
            bool taken = Flag(d, keyNumber);
            if (taken != onLock) SceneObject.SetActive(false);
        }
        CheckKeys();
    }

    private static bool Flag(GameManager.Data d, int n) => n switch
    {
        0 => d.firstKey,
        1 => d.secondKey,
        _ => d.thirdKey,
    };

    public void AddKey()
    {
        var d = GameManager.instance?.data;
        if (d == null) return;
        switch (keyNumber)
        {
            case 0: d.firstKey = true; break;
            case 1: d.secondKey = true; break;
            case 2: d.thirdKey = true; break;
        }
    }

    public void CheckKeys()
    {
        var d = GameManager.instance?.data;
        if (d == null) return;
        if (d.firstKey && d.secondKey && d.thirdKey) onAllKeys?.Invoke();
    }
}
