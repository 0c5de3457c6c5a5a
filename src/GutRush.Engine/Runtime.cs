using System.Numerics;
using GutRush.Engine.Animation;
using GutRush.Engine.Audio;
using GutRush.Engine.Input;
using GutRush.Engine.Physics;
using GutRush.Engine.Publisher;
using GutRush.Engine.Rendering;
using GutRush.Engine.Services;
using GutRush.Engine.UI;

namespace GutRush.Engine;

/// <summary>Everything a running game needs from outside; the host and tests fill it in.</summary>
public sealed class RuntimeOptions
{
    public int Seed { get; set; } = Environment.TickCount;
    public Log? Log { get; set; }
    public Preferences? Preferences { get; set; }
    public IClock? Clock { get; set; }
    public HttpService? Http { get; set; }
    public IUrlOpener? UrlOpener { get; set; }
    public IPublisherBridge? Publisher { get; set; }
    /// <summary>Where the game keeps its files; the default is the user's data folder.</summary>
    public string? DataFolder { get; set; }
    /// <summary>A run that leaves the data folder as it found it: the game's own files are read but not written.</summary>
    public bool Fresh { get; set; }
    /// <summary>The operating system's language as a culture name ("de-DE", "zh-Hant-TW", "" when unknown); the default asks the system.</summary>
    public string? SystemLanguage { get; set; }
}

/// <summary>
/// The game runtime: scene objects and their components, stepped one frame at a time in a
/// fixed order. The desktop host drives it with real time; tests step it with a fixed delta.
/// </summary>
public sealed class Runtime
{
    private readonly List<SceneObject> roots = new();
    private readonly List<Component?> updaters = new();
    private readonly List<Component?> lateUpdaters = new();
    private readonly List<Component> startQueue = new();
    private readonly List<object> destroyQueue = new();
    private readonly List<(object Target, long Due)> timedDestroys = new();
    private bool listsDirty;
    private bool quitting;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        DataFolder = options.DataFolder ?? AppPaths.DataFolder();
        Log = options.Log ?? new Log(Path.Combine(DataFolder, "gutrush.log"));
        Time = new GameTime();
        Random = new RandomSource(options.Seed);
        Clock = options.Clock ?? new SystemClock();
        Preferences = options.Preferences ?? new Preferences(Path.Combine(DataFolder, "prefs.json"), Log);
        Http = options.Http ?? new HttpService();
        UrlOpener = options.UrlOpener ?? new SystemUrlOpener(Log);
        Publisher = options.Publisher ?? new NoPublisherBridge();
        SystemLanguage = options.SystemLanguage ?? OsLanguage.Read();
        Fresh = options.Fresh;
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCalls(this);
        Scenes = new SceneManager(this);
        Input = new InputState();
        Input.Controls.Load(Preferences, Log);
        Physics = new PhysicsWorld(this);
        Animation = new AnimationSystem(this);
        Audio = new AudioModel(this);
        Drawing = new DrawingModel(this);
        UI = new UiSystem(this);
        MakeCurrent();
    }

    // The runtime made, loading, stepping or building last on this flow of control (a thread, or a
    // test across its awaits). The game's singletons resolve through it, so two games in one process
    // never meet each other's. Left set after a step: a test or the host reads the game it just ran.
    private static readonly AsyncLocal<Runtime?> current = new();

    /// <summary>The runtime made, stepped, loading or building last on this thread (or async flow); null before any.</summary>
    public static Runtime? Current => current.Value;

    // Setting the same value again is a read only: a frame of the same runtime costs no garbage.
    internal void MakeCurrent() => current.Value = this;

    /// <summary>The game layer's own per-run object (its singletons), reached without a look-up.</summary>
    public object? Singletons { get; set; }

    public string DataFolder { get; }
    public Log Log { get; }
    public GameTime Time { get; }
    public RandomSource Random { get; }
    public IClock Clock { get; }
    public Preferences Preferences { get; }
    public HttpService Http { get; }
    public IUrlOpener UrlOpener { get; }
    public IPublisherBridge Publisher { get; set; }
    public string SystemLanguage { get; }
    /// <summary>See <see cref="RuntimeOptions.Fresh"/>.</summary>
    public bool Fresh { get; }
    public RoutineScheduler Routines { get; }
    public DelayedCalls DelayedCalls { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; }
    public PhysicsWorld Physics { get; }
    public AnimationSystem Animation { get; }
    public AudioModel Audio { get; }
    public DrawingModel Drawing { get; }
    public UiSystem UI { get; }
    /// <summary>Copies of the scene's templates made with it, for the clones its play asks for.</summary>
    public CloneStock Stock { get; } = new();
    /// <summary>The game's own per-run state, one of each kind; see <see cref="RuntimeServices"/>.</summary>
    public RuntimeServices Services { get; } = new();

    /// <summary>Set by <see cref="Quit"/>; the host ends its loop when it sees it.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;

    public void OpenUrl(string url) => UrlOpener.Open(url);

    // ---- the frame ----

    /// <summary>Runs one frame: the order of these phases is part of the runtime's contract.</summary>
    public void Step(float realDelta)
    {
        MakeCurrent();
        var probe = Probe;
        probe?.Begin(); Scenes.ApplyPending(); probe?.End("scene load", null, null);
        probe?.Begin(); Time.Advance(realDelta); probe?.End("time", null, null);
        probe?.Begin(); Publisher.Deliver(this); probe?.End("publisher", null, null);
        probe?.Begin(); Http.Publish(); probe?.End("http", null, null);
        probe?.Begin(); UI.DispatchPointer(); probe?.End("pointer", null, null);
        probe?.Begin(); Physics.Step(Time.Delta); probe?.End("physics", null, null);
        probe?.Begin(); RunStarts(); probe?.End("starts", null, null);
        probe?.Begin(); RunList(updaters, late: false); probe?.End("updates", null, null);
        probe?.Begin(); Routines.Step(); probe?.End("routines", null, null);
        probe?.Begin(); DelayedCalls.Step(); probe?.End("delayed calls", null, null);
        probe?.Begin(); Animation.Step(Time.Delta); probe?.End("animation", null, null);
        probe?.Begin(); RunList(lateUpdaters, late: true); probe?.End("late updates", null, null);
        probe?.Begin(); Audio.Step(Time.Delta); probe?.End("audio", null, null);
        probe?.Begin(); RunTimedDestroys(); FlushDestroyQueue(); CompactLists(); probe?.End("destroys", null, null);
        probe?.Begin(); Input.EndFrame(); Preferences.SaveIfDirty(); probe?.End("input and preferences", null, null);
    }

    /// <summary>Watches the frame's steps one by one (the level bench); null in play.</summary>
    public IStepProbe? Probe { get; set; }

    /// <summary>Tells every component the application is quitting, then stops.</summary>
    public void Shutdown()
    {
        if (quitting) return;
        quitting = true;
        MakeCurrent();
        var all = new List<Component>();
        foreach (var r in roots.ToArray()) r.GetComponentsInChildren(all, includeInactive: true);
        foreach (var c in all)
            if (c.Created && (c.Steps & StepMask.Quit) != 0) Guard(c, static c => c.OnQuit(), "quit");
        Preferences.SaveIfDirty();
        Log.Flush();
    }

    private void RunStarts()
    {
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            c.QueuedForStart = false;
            if (c.Started || !c.Live || c.IsDestroyed) continue;
            c.Started = true;
            if ((c.Steps & StepMask.Start) != 0) Guard(c, static c => c.OnStart(), "start");
        }
        startQueue.Clear();
    }

    private void RunList(List<Component?> list, bool late)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c == null || !c.Started || !c.Live) continue;
            Probe?.Begin();
            try
            {
                if (late) c.OnLateUpdate(); else c.OnUpdate();
            }
            catch (Exception e)
            {
                Log.Error($"{c} failed in its {(late ? "late step" : "per-frame step")}: {e}", e);
            }
            Probe?.End(late ? "late update" : "update", c, null);
        }
    }

    private void Guard(Component c, Action<Component> step, string name)
    {
        Probe?.Begin();
        try
        {
            step(c);
        }
        catch (Exception e)
        {
            Log.Error($"{c} failed: {e}", e);
        }
        Probe?.End(name, c, null);
    }

    private void CompactLists()
    {
        if (!listsDirty) return;
        listsDirty = false;
        Compact(updaters, late: false);
        Compact(lateUpdaters, late: true);
    }

    private static void Compact(List<Component?> list, bool late)
    {
        int w = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c == null) continue;
            if (late) c.LateIndex = w; else c.UpdateIndex = w;
            list[w++] = c;
        }
        list.RemoveRange(w, list.Count - w);
    }

    // ---- lifecycle ----

    // A test may build in one runtime after making another: what it creates meets its own game.
    internal void OnComponentAdded(Component c)
    {
        MakeCurrent();
        if (c.SceneObject.ActiveInHierarchy) Awaken(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.Created || c.IsDestroyed || !c.SceneObject.ActiveInHierarchy) return;
        MakeCurrent();
        if (c.Enabled) Enable(c); else Disable(c);
    }

    internal void OnActiveChanged(SceneObject o, bool active, bool selfChanged = true)
    {
        MakeCurrent();
        if (active) AwakenTree(o);
        else SleepTree(o);
    }

    private void AwakenTree(SceneObject o)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        // Index loops: a creation step may add components or children.
        for (int i = 0; i < o.Components.Count; i++)
        {
            if (!o.ActiveInHierarchy) return;
            Awaken(o.Components[i]);
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) AwakenTree(children[i].SceneObject);
    }

    private void Awaken(Component c)
    {
        if (c.IsDestroyed) return;
        if (!c.Created)
        {
            c.Created = true;
            if ((c.Steps & StepMask.Create) != 0) Guard(c, static c => c.OnCreate(), "create");
        }
        if (c.Enabled && !c.Live && c.SceneObject.ActiveInHierarchy && !c.IsDestroyed) Enable(c);
    }

    private void SleepTree(SceneObject o)
    {
        // Index loops: these lists are read-only views, and foreach over them would box.
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.Live) Disable(c);
            c.StopAllRoutines();
        }
        // Every child, not only the active ones: a disable step above may have switched a child off
        // (a trigger's exit hiding its cloud), and that child's components are still awake.
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) SleepTree(children[i].SceneObject);
    }

    private void Enable(Component c)
    {
        c.Live = true;
        if ((c.Steps & StepMask.Update) != 0 && c.UpdateIndex < 0) { c.UpdateIndex = updaters.Count; updaters.Add(c); }
        if ((c.Steps & StepMask.Late) != 0 && c.LateIndex < 0) { c.LateIndex = lateUpdaters.Count; lateUpdaters.Add(c); }
        if (!c.Started && !c.QueuedForStart) { c.QueuedForStart = true; startQueue.Add(c); }
        if ((c.Steps & StepMask.Enable) != 0) Guard(c, static c => c.OnEnable(), "enable");
    }

    private void Disable(Component c)
    {
        c.Live = false;
        if (c.UpdateIndex >= 0) { updaters[c.UpdateIndex] = null; c.UpdateIndex = -1; listsDirty = true; }
        if (c.LateIndex >= 0) { lateUpdaters[c.LateIndex] = null; c.LateIndex = -1; listsDirty = true; }
        if ((c.Steps & StepMask.Disable) != 0) Guard(c, static c => c.OnDisable(), "disable");
    }

    // ---- objects ----

    /// <summary>Creates an attached, active object at the root of the active scene (or under a parent).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParentDetached(parent);
        Attach(o);
        return o;
    }

    /// <summary>Attaches a detached object tree: registers it, then runs the creation and enable steps.</summary>
    public void Attach(SceneObject root)
    {
        MakeCurrent();
        Register(root);
        if (root.ActiveInHierarchy) AwakenTree(root);
    }

    /// <summary>Attaches several trees; all are registered before any creation step runs.</summary>
    public void AttachAll(IReadOnlyList<SceneObject> trees)
    {
        MakeCurrent();
        foreach (var t in trees) Register(t);
        foreach (var t in trees) Animator.PrepareTree(t, Log);
        foreach (var t in trees)
            if (t.ActiveInHierarchy) AwakenTree(t);
    }

    private void Register(SceneObject o)
    {
        if (o.Runtime != null && o.Runtime != this) throw new InvalidOperationException($"'{o.Name}' belongs to another runtime.");
        if (o.Transform.Parent == null && !roots.Contains(o)) roots.Add(o);
        RegisterTree(o);
    }

    private void RegisterTree(SceneObject o)
    {
        o.Runtime = this;
        foreach (var child in o.Transform.ChildList) RegisterTree(child.SceneObject);
    }

    internal void AddRoot(SceneObject o)
    {
        if (!roots.Contains(o)) roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);
    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);

    /// <summary>Clones a template with its components and field values; see <see cref="Cloner"/>.</summary>
    public SceneObject Instantiate(SceneObject template, Transform? parent = null) =>
        Instantiate(template, null, null, parent);

    public SceneObject Instantiate(SceneObject template, Vector3? position, Quaternion? rotation, Transform? parent = null)
    {
        Probe?.Begin();
        var clone = Stock.Take(template);
        if (parent != null) clone.Transform.SetParentDetached(parent);
        if (position.HasValue) clone.Transform.Position = position.Value;
        if (rotation.HasValue) clone.Transform.Rotation = rotation.Value;
        Attach(clone);
        Probe?.End("instantiate", null, template.Name);
        return clone;
    }

    public T Instantiate<T>(T templateComponent, Transform? parent = null) where T : Component
    {
        var clone = Instantiate(templateComponent.SceneObject, parent);
        int index = 0;
        foreach (var c in templateComponent.SceneObject.Components)
        {
            if (c == templateComponent) break;
            index++;
        }
        return (T)clone.Components[index];
    }

    /// <summary>Keeps an object (its root, really) alive across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject o) => o.Transform.Root.SceneObject.KeptAcrossLoads = true;

    /// <summary>Destroys an object at the end of this frame, or after a delay of game time.</summary>
    public void Destroy(SceneObject? o, float delay = 0f)
    {
        if (o == null || o.IsDestroyed) return;
        if (delay > 0f) { timedDestroys.Add((o, Time.DueIn(delay))); return; }
        if (o.DestroyQueued) return;
        o.DestroyQueued = true;
        destroyQueue.Add(o);
    }

    public void Destroy(Component? c, float delay = 0f)
    {
        if (c == null || c.IsDestroyed) return;
        if (delay > 0f) { timedDestroys.Add((c, Time.DueIn(delay))); return; }
        if (c.DestroyQueued) return;
        c.DestroyQueued = true;
        destroyQueue.Add(c);
    }

    private void RunTimedDestroys()
    {
        if (timedDestroys.Count == 0) return;
        long now = Time.Ticks;
        for (int i = timedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, due) = timedDestroys[i];
            if (now < due) continue;
            timedDestroys.RemoveAt(i);
            if (target is SceneObject o) Destroy(o); else Destroy((Component)target);
        }
    }

    private void FlushDestroyQueue()
    {
        // Destroy steps may queue more; take them in the same frame.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            if (destroyQueue[i] is SceneObject o) DestroyNow(o);
            else DestroyNow((Component)destroyQueue[i]);
        }
        destroyQueue.Clear();
    }

    /// <summary>Destroys at once; used for scene unloads.</summary>
    internal void DestroyNow(SceneObject o)
    {
        if (o.IsDestroyed) return;
        if (o.ActiveInHierarchy) SleepTree(o);
        DestroyTree(o);
        var parent = o.Transform.Parent;
        if (parent != null) parent.RemoveChildInternal(o.Transform);
        else roots.Remove(o);
    }

    private void DestroyTree(SceneObject o)
    {
        o.IsDestroyed = true;
        foreach (var c in o.ComponentList) FinishComponent(c);
        foreach (var child in o.Transform.ChildList) DestroyTree(child.SceneObject);
    }

    private void DestroyNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.Live) Disable(c);
        c.StopAllRoutines();
        FinishComponent(c);
        c.SceneObject.RemoveComponentInternal(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed) return;
        c.StopAllRoutines();
        c.IsDestroyed = true;
        if (c.Created && (c.Steps & StepMask.Destroy) != 0) Guard(c, static c => c.OnDestroy(), "destroy");
    }

    // ---- finding ----

    /// <summary>The first active object with this name, in hierarchy order.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var r in roots)
        {
            var f = FindIn(r, name);
            if (f != null) return f;
        }
        return null;
    }

    private static SceneObject? FindIn(SceneObject o, string name)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform.ChildList)
        {
            var f = FindIn(c.SceneObject, name);
            if (f != null) return f;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var r in roots)
        {
            var f = FirstTagged(r, tag);
            if (f != null) return f;
        }
        return null;
    }

    private static SceneObject? FirstTagged(SceneObject o, string tag)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        if (o.Tag == tag) return o;
        foreach (var c in o.Transform.ChildList)
        {
            var f = FirstTagged(c.SceneObject, tag);
            if (f != null) return f;
        }
        return null;
    }

    public void FindAllWithTag(string tag, List<SceneObject> results)
    {
        foreach (var r in roots) CollectTagged(r, tag, results);
    }

    public SceneObject[] FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        FindAllWithTag(tag, list);
        return list.ToArray();
    }

    private static void CollectTagged(SceneObject o, string tag, List<SceneObject> results)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if (o.Tag == tag) results.Add(o);
        foreach (var c in o.Transform.ChildList) CollectTagged(c.SceneObject, tag, results);
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in roots)
        {
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public void FindComponents<T>(List<T> results, bool includeInactive = false) where T : class
    {
        foreach (var r in roots)
        {
            r.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T[] FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindComponents(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>The root objects of the active scene (objects kept across loads are not among them).</summary>
    public void GetRootObjects(List<SceneObject> results)
    {
        foreach (var r in roots)
            if (!r.KeptAcrossLoads && !r.IsDestroyed) results.Add(r);
    }

    public IReadOnlyList<SceneObject> AllRoots => roots;

    internal void UnloadScene()
    {
        foreach (var r in roots.ToArray())
            if (!r.KeptAcrossLoads) DestroyNow(r);
        timedDestroys.RemoveAll(t => t.Target is SceneObject o ? o.IsDestroyed : ((Component)t.Target).IsDestroyed);
        CompactLists();
    }
}
