using System.Collections;
using GutRush.Engine.Physics;

namespace GutRush.Engine;

/// <summary>
/// A behaviour attached to a scene object. Override only the steps you need: the runtime
/// never calls a step that a type does not override.
/// </summary>
public abstract class Component
{
    private SceneObject? owner;
    private bool enabled = true;
    internal bool Created;      // creation step has run
    internal bool Live;         // enable step has run without a matching disable
    internal bool Started;
    internal bool QueuedForStart;
    internal int UpdateIndex = -1;
    internal int LateIndex = -1;
    internal List<Routine>? Routines;
    private int reserved;
    internal StepMask Steps;

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform Transform => SceneObject.Transform;
    public Runtime Runtime => SceneObject.Runtime ?? throw new InvalidOperationException($"{GetType().Name} on '{SceneObject.Name}' is not in a running scene.");
    public string Name => SceneObject.Name;
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued;
    internal bool HasOwner => owner != null;

    public static bool Exists(Component? c) => c != null && !c.IsDestroyed && c.owner != null && !c.owner.IsDestroyed;

    /// <summary>The enabled switch; the enable and disable steps follow it while the object is active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            owner?.Runtime?.OnComponentEnabledChanged(this);
        }
    }

    internal void SetEnabledSilently(bool value) => enabled = value;

    public bool IsActiveAndEnabled => enabled && owner != null && !IsDestroyed && owner.ActiveInHierarchy;

    internal void Attach(SceneObject o)
    {
        owner = o;
        Steps = StepMasks.For(GetType());
    }

    // Steps, in the order the runtime calls them.
    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnStart() { }
    protected internal virtual void OnUpdate() { }
    protected internal virtual void OnLateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnQuit() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    // Conveniences that read like the scene they act on.
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();
    public GameTime Time => Runtime.Time;

    /// <summary>Starts a timed routine; its first step runs now.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    /// <summary>
    /// A handle for one job this component runs again and again (a focus, a timer): made once,
    /// with the component (a constructor may make it: no runtime is needed yet), then run by
    /// <see cref="StartRoutine(Routine, IEnumerator)"/> with no garbage when the body is reused too.
    /// </summary>
    public Routine ReserveRoutine()
    {
        // Room for every reserved handle and a couple of plain routines: running them never grows it.
        reserved++;
        Routines ??= new List<Routine>(2);
        if (Routines.Capacity < reserved + 2) Routines.Capacity = reserved + 2;
        var r = new Routine(this, null);
        r.Stop();
        return r;
    }

    /// <summary>Runs <paramref name="routine"/> on the reserved <paramref name="handle"/> (stopping what it ran); its first step runs now.</summary>
    public Routine StartRoutine(Routine handle, IEnumerator routine)
    {
        if (handle.Owner != this) throw new ArgumentException($"The routine handle belongs to {handle.Owner}, not {this}.", nameof(handle));
        return Runtime.Routines.Restart(handle, routine);
    }

    /// <summary>For a routine to yield: a wait of game seconds, reused, so waiting allocates nothing.</summary>
    public Wait WaitFor(float seconds) => Runtime.Routines.WaitFor(seconds);

    /// <summary>For a routine to yield: a wait of real seconds (it runs on in a pause), reused.</summary>
    public Wait WaitForReal(float seconds) => Runtime.Routines.WaitForReal(seconds);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (Routines == null) return;
        for (int i = Routines.Count - 1; i >= 0; i--) Routines[i].Stop();
        Routines.Clear();
    }

    /// <summary>Calls the parameterless method <paramref name="method"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void CallLater(string method, float delay) => Runtime.DelayedCalls.Schedule(this, method, delay, -1f);

    /// <summary>Like <see cref="CallLater"/>, then again every <paramref name="rate"/> seconds.</summary>
    public void CallRepeating(string method, float delay, float rate) => Runtime.DelayedCalls.Schedule(this, method, delay, rate);

    public void CancelCall(string method) => owner?.Runtime?.DelayedCalls.Cancel(this, method);
    public void CancelCalls() => owner?.Runtime?.DelayedCalls.Cancel(this, null);
    public bool IsCallPending(string method) => owner?.Runtime?.DelayedCalls.IsPending(this, method) ?? false;
    public bool IsCallPending() => owner?.Runtime?.DelayedCalls.IsPending(this, null) ?? false;

    public override string ToString() => owner == null ? GetType().Name : $"{GetType().Name}({owner.Name})";
}

/// <summary>Which steps a component type overrides; found once per type.</summary>
[Flags]
internal enum StepMask
{
    None = 0,
    Create = 1, Enable = 2, Start = 4, Update = 8, Late = 16, Disable = 32, Destroy = 64, Quit = 128,
    TriggerEnter = 256, TriggerStay = 512, TriggerExit = 1024,
}

internal static class StepMasks
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, StepMask> Cache = new();

    public static StepMask For(Type t) => Cache.GetOrAdd(t, Compute);

    private static StepMask Compute(Type t)
    {
        var m = StepMask.None;
        void Check(string name, StepMask bit, params Type[] args)
        {
            var mi = t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, null, args, null);
            if (mi != null && mi.GetBaseDefinition().DeclaringType == typeof(Component) && mi.DeclaringType != typeof(Component)) m |= bit;
        }
        Check(nameof(Component.OnCreate), StepMask.Create);
        Check(nameof(Component.OnEnable), StepMask.Enable);
        Check(nameof(Component.OnStart), StepMask.Start);
        Check(nameof(Component.OnUpdate), StepMask.Update);
        Check(nameof(Component.OnLateUpdate), StepMask.Late);
        Check(nameof(Component.OnDisable), StepMask.Disable);
        Check(nameof(Component.OnDestroy), StepMask.Destroy);
        Check(nameof(Component.OnQuit), StepMask.Quit);
        Check(nameof(Component.OnTriggerEnter), StepMask.TriggerEnter, typeof(Collider));
        Check(nameof(Component.OnTriggerStay), StepMask.TriggerStay, typeof(Collider));
        Check(nameof(Component.OnTriggerExit), StepMask.TriggerExit, typeof(Collider));
        return m;
    }
}
