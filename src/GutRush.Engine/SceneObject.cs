/*
 * Keeps one object's own active flag and component list, and passes changes on to its runtime.
 * While Runtime is null the object only records changes; once it is set, activation and added
 * components are reported too, unless the object is destroyed. Whether the object counts as active
 * is worked out on demand by walking up the transforms, so nothing cached has to be updated when a
 * parent changes. The component searches share one rule: components marked destroyed are skipped
 * even while they are still in the list.
 */
namespace GutRush.Engine;

/// <summary>
/// A named object of a scene: tag, active flag, transform and components. An object built
/// without a runtime is detached (a template or a scene under construction); it gets its
/// lifecycle calls once the runtime attaches it.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    public SceneObject(string name)
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public Runtime? Runtime { get; internal set; }
    /// <summary>
    /// This is the live list behind a read-only type, not a snapshot, so a caller that adds
    /// components while enumerating it breaks its own loop.
    /// </summary>
    public IReadOnlyList<Component> Components => components;
    internal List<Component> ComponentList => components;

    /// <summary>True once the object has been destroyed; code that holds it checks this.</summary>
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued;
    internal bool KeptAcrossLoads;
    internal int RootIndex => Runtime?.RootIndexOf(this) ?? -1;

    /// <summary>
    /// Takes null as well, so a holder can test a reference that was never set and one whose object
    /// has been destroyed in the same call.
    /// </summary>
    public static bool Exists(SceneObject? o) => o != null && !o.IsDestroyed;

    public bool ActiveSelf => activeSelf;

    /// <summary>
    /// True only if this object and all its ancestors have their own flag set; one inactive
    /// ancestor is enough to make it false.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject.activeSelf) return false;
            return true;
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        // The hierarchy state is taken on both sides of the change because the runtime is told
        // only when the effective state flips. Under an inactive parent, SetActive(true) changes
        // the flag but both readings are false, so no call goes out.
        bool before = ActiveInHierarchy;
        activeSelf = value;
        bool after = ActiveInHierarchy;
        if (before != after && Runtime != null && !IsDestroyed) Runtime.OnActiveChanged(this, after);
    }

    /// <summary>
    /// Changes the flag without telling the runtime, so the caller answers for any lifecycle calls
    /// that should follow.
    /// </summary>
    internal void SetActiveSilently(bool value) => activeSelf = value;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddExisting(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        // Rejecting abstract types here gives a clear error before CreateInstance, which also
        // needs a public parameterless constructor.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.FullName}' is not a concrete component type.");
        var c = (Component)Activator.CreateInstance(type)!;
        AddExisting(c);
        return c;
    }

    /// <summary>Adds a component instance built elsewhere (the level loader, the cloner).</summary>
    public void AddExisting(Component c)
    {
        if (c.HasOwner) throw new InvalidOperationException("The component already belongs to an object.");
        // The owner and the list entry are set before the runtime hears of the component, so
        // whatever the runtime does in response can already find it through this object.
        c.Attach(this);
        components.Add(c);
        if (Runtime != null && !IsDestroyed) Runtime.OnComponentAdded(c);
    }

    internal void RemoveComponentInternal(Component c) => components.Remove(c);

    /// <summary>
    /// T is any class or interface, so components can be looked up by an interface they implement;
    /// the earliest added match wins.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends without clearing, which lets CollectInChildren gather a whole subtree into one list;
    /// a caller reusing a list clears it first.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>The first component of type T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.ChildList)
        {
            var o = child.SceneObject;
            // This object is already known to be active in the hierarchy, so the child's own flag
            // alone decides whether its subtree is searched.
            if (!includeInactive && !o.activeSelf) continue;
            var found = o.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // The full walk up the ancestors is done once here; below this point CollectInChildren
        // needs only each child's own flag.
        if (!includeInactive && !ActiveInHierarchy) return;
        CollectInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        GetComponents(results);
        foreach (var child in Transform.ChildList)
        {
            var o = child.SceneObject;
            if (!includeInactive && !o.activeSelf) continue;
            o.CollectInChildren(results, includeInactive);
        }
    }

    /// <summary>The first component of type T on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            // An inactive object is passed over, not the end of the search. With an active root,
            // an inactive middle and a leaf, a search from the leaf skips both lower objects and
            // still looks at the root.
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal void AttachRoot() => Runtime?.AddRoot(this);
    internal void DetachRoot() => Runtime?.RemoveRoot(this);

    /// <summary>
    /// The caller reads wasActive before it changes the parent, since the old state can't be worked
    /// out afterwards. Passing selfChanged as false tells the runtime that the object's own flag
    /// stayed the same.
    /// </summary>
    internal void OnParentChanged(bool wasActive)
    {
        if (Runtime == null || IsDestroyed) return;
        bool now = ActiveInHierarchy;
        if (wasActive != now) Runtime.OnActiveChanged(this, now, selfChanged: false);
    }

    public override string ToString() => $"SceneObject({Name})";
}
