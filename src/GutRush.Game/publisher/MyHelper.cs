namespace GutRush.Game.Publisher;

/// <summary>Lazily made singletons of the publisher layer, and finding children by name at any depth.</summary>
public static class MyHelper
{
    /// <summary>
    /// The scene's own <typeparamref name="T"/>, or a new one on an object named after the type that
    /// survives scene loads. The runtime is passed in: every runtime has its own publisher objects.
    /// </summary>
    public static T Create<T>(Runtime runtime) where T : Component, new()
    {
        var found = runtime.FindComponent<T>();
        if (found != null && Component.Exists(found))
        {
            return found;
        }

        var o = runtime.CreateObject(typeof(T).Name);
        var made = o.AddComponent<T>();
        runtime.KeepAcrossLoads(o);
        return made;
    }

    /// <summary>Depth first below <paramref name="trans"/>: a direct child of that name wins, else the first hit in child order.</summary>
    public static Transform? FindChild(Transform trans, string goName)
    {
        var children = trans.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.Name == goName)
            {
                return children[i];
            }
        }

        for (int i = 0; i < children.Count; i++)
        {
            var hit = FindChild(children[i], goName);
            if (hit != null)
            {
                return hit;
            }
        }

        return null;
    }

    public static T? FindChild<T>(Transform trans, string childName) where T : class =>
        FindChild(trans, childName)?.SceneObject.GetComponent<T>();
}
