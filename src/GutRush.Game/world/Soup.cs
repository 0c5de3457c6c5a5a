namespace GutRush.Game.World;

/// <summary>
/// An ordered-ingredients puzzle: a fixed prefix, then the rest in an order shuffled at start.
/// A wrong ingredient starts over and switches on one random failure reaction.
/// </summary>
public class Soup : Component
{
    public int randomizeSince;
    public Sprite?[] sprites = Array.Empty<Sprite?>();
    public EventList? OnSuccess;
    /// <summary>Run at every right ingredient but the last (the last runs <see cref="OnSuccess"/>): the froth of a mistake settles.</summary>
    public EventList? onRight;
    public EventList? onFailConstant;
    public EventList? onFailRandom;
    [RuntimeState] public List<int> rightSequence = new();
    [RuntimeState] public int cur;

    protected override void OnStart()
    {
        rightSequence.Clear();
        int n = sprites.Length;
        int prefix = Math.Clamp(randomizeSince, 0, n);
        for (int i = 0; i < prefix; i++) rightSequence.Add(i);
        for (int i = prefix; i < n; i++)
        {
            int pick;
            do pick = Runtime.Random.Range(prefix, n);
            while (rightSequence.Contains(pick));
            rightSequence.Add(pick);
        }
        cur = 0;
    }

    public void Check(SpriteRenderer item)
    {
        // Once the soup is made, more ingredients change nothing.
        if (item == null || cur >= rightSequence.Count) return;
        if (ReferenceEquals(item.Sprite, sprites[rightSequence[cur]]))
        {
            cur++;
            Runtime.Log.Info("RIGHT");
            if (cur == sprites.Length) OnSuccess?.Invoke();
            else onRight?.Invoke();
            return;
        }
        cur = 0;
        Runtime.Log.Info("WRONG");
        onFailConstant?.Invoke();
        if (onFailRandom == null || onFailRandom.Count == 0) return;
        var entry = onFailRandom[Runtime.Random.Range(0, onFailRandom.Count)];
        Runtime.Log.Info(entry.Operation);
        if (entry.Kind == EventKind.SetActive && entry.Target is SceneObject o)
        {
            if (SceneObject.Exists(o)) o.SetActive(true);
        }
        else if (entry.Kind == EventKind.SetEnabled && entry.Target is Component c)
        {
            if (Component.Exists(c)) c.Enabled = true;
        }
    }
}
