namespace GutRush.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimationController"/> on its object: keeps the parameter values, the
/// current state and its time, and moves between states on the controller's transitions.
/// The animation system advances it once a frame after routines and delayed calls; disabling it
/// pauses it where it is.
/// </summary>
/// <remarks>
/// Setting a parameter by name looks the name up; per-frame code takes an id once with
/// <see cref="ParameterId"/> and uses the id overloads. A trigger stays set until a transition
/// that tests it fires (which consumes it) or it is reset.
/// </remarks>
public sealed class Animator : Component, IAnimated
{
    public AnimationController? Controller;
    /// <summary>Multiplies the pace of every state.</summary>
    public float Speed = 1f;
    /// <summary>Runs on real time, so it keeps moving while the game is paused.</summary>
    public bool UnscaledTime;

    private AnimationController? compiledFrom;
    private CompiledController? compiled;
    private float[] values = Array.Empty<float>();
    private ClipBinding?[] bindings = Array.Empty<ClipBinding?>();
    private List<string>?[] heldWarnings = Array.Empty<List<string>?>();
    private int state = -1;
    private float stateTime;
    private HashSet<int>? warned;
    private bool warnedNoController;
    private AnimationController? broken;
    int IAnimated.AnimationSlot { get; set; } = -1;

    /// <summary>A stable id for a parameter name, valid for every controller.</summary>
    public static int ParameterId(string name) => NameIds.Get(name);

    public void SetFloat(string name, float value) => SetFloat(ParameterId(name), value);
    public void SetInteger(string name, int value) => SetInteger(ParameterId(name), value);
    public void SetBool(string name, bool value) => SetBool(ParameterId(name), value);
    public void SetTrigger(string name) => SetTrigger(ParameterId(name));
    public void ResetTrigger(string name) => ResetTrigger(ParameterId(name));
    public float GetFloat(string name) => GetFloat(ParameterId(name));
    public int GetInteger(string name) => GetInteger(ParameterId(name));
    public bool GetBool(string name) => GetBool(ParameterId(name));
    public bool IsTriggerSet(string name) => IsTriggerSet(ParameterId(name));
    public bool HasParameter(string name) => Find(ParameterId(name)) >= 0;

    public void SetFloat(int id, float value)
    {
        int i = Index(id, AnimatorParameterType.Float);
        if (i >= 0) values[i] = value;
    }

    public void SetInteger(int id, int value)
    {
        int i = Index(id, AnimatorParameterType.Int);
        if (i >= 0) values[i] = value;
    }

    public void SetBool(int id, bool value)
    {
        int i = Index(id, AnimatorParameterType.Bool);
        if (i >= 0) values[i] = value ? 1f : 0f;
    }

    public void SetTrigger(int id)
    {
        int i = Index(id, AnimatorParameterType.Trigger);
        if (i >= 0) values[i] = 1f;
    }

    public void ResetTrigger(int id)
    {
        int i = Index(id, AnimatorParameterType.Trigger);
        if (i >= 0) values[i] = 0f;
    }

    public float GetFloat(int id)
    {
        int i = Index(id, AnimatorParameterType.Float);
        return i >= 0 ? values[i] : 0f;
    }

    public int GetInteger(int id)
    {
        int i = Index(id, AnimatorParameterType.Int);
        return i >= 0 ? (int)values[i] : 0;
    }

    /// <summary>A bool's value; a trigger reads as a bool too (set and not yet consumed).</summary>
    public bool GetBool(int id)
    {
        int i = Find(id);
        if (i >= 0 && compiled!.Types[i] == AnimatorParameterType.Trigger) return values[i] != 0f;
        i = Index(id, AnimatorParameterType.Bool);
        return i >= 0 && values[i] != 0f;
    }

    public bool IsTriggerSet(int id)
    {
        int i = Index(id, AnimatorParameterType.Trigger);
        return i >= 0 && values[i] != 0f;
    }

    /// <summary>The state being played, or null before the first frame or without a controller.</summary>
    public string? CurrentStateName => state >= 0 ? compiled!.States[state].Name : null;
    public AnimationClip? CurrentClip => state >= 0 ? compiled!.States[state].Clip : null;
    /// <summary>Seconds since the current state began (scaled by the speeds).</summary>
    public float StateTime => state >= 0 ? stateTime : 0f;
    /// <summary>Play-throughs of the current clip so far: 0.5 is halfway through the first; 1 for a state without a clip.</summary>
    public float NormalizedTime => state < 0 ? 0f : compiled!.States[state].Length > 0f ? Normalized(compiled.States[state]) : 1f;
    public bool IsInState(string name) => CurrentStateName == name;

    /// <summary>Jumps to a state at once, from its beginning.</summary>
    public void Play(string stateName)
    {
        if (!Prepare()) return;
        if (!compiled!.StateNames.TryGetValue(stateName, out int s))
        {
            SceneObjectLog()?.Warning($"Animator on '{Name}': the controller '{Controller!.Name}' has no state '{stateName}'.");
            return;
        }
        Enter(s);
    }

    /// <summary>Forgets the resolved clip targets, for code that rebuilt the animated tree.</summary>
    public void Rebind()
    {
        Array.Clear(bindings);
        Array.Clear(heldWarnings);
    }

    protected internal override void OnEnable() => Runtime.Animation.Register(this);
    protected internal override void OnDisable() => Runtime.Animation.Unregister(this);

    void IAnimated.Advance(float gameDelta, float realDelta)
    {
        if (!Prepare()) return;
        if (state < 0)
        {
            Enter(compiled!.DefaultState);
        }
        else
        {
            var s = compiled!.States[state];
            float prev = stateTime;
            stateTime += (UnscaledTime ? realDelta : gameDelta) * MathF.Max(Speed, 0f) * s.Speed;
            Binding(state)?.Advance(prev, stateTime, first: false);
        }
        // An event may have switched us off or jumped elsewhere; only a live animator moves on.
        if (!IsActiveAndEnabled || state < 0) return;
        var t = Pick();
        if (t == null) return;
        foreach (int p in t.Triggers) values[p] = 0f;
        Enter(t.Destination);
    }

    private CompiledController.Transition? Pick()
    {
        var c = compiled!;
        foreach (var t in c.AnyState)
            if ((t.Destination != state || t.CanTransitionToSelf) && Holds(t)) return t;
        foreach (var t in c.States[state].Transitions)
            if (Holds(t)) return t;
        return null;
    }

    private bool Holds(CompiledController.Transition t)
    {
        if (t.HasExitTime && Normalized(compiled!.States[state]) < t.ExitTime) return false;
        foreach (var c in t.Conditions)
        {
            float v = values[c.Parameter];
            bool ok = c.Mode switch
            {
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                ConditionMode.NotEqual => v != c.Threshold,
                ConditionMode.If => v != 0f,
                _ => v == 0f,
            };
            if (!ok) return false;
        }
        return true;
    }

    private float Normalized(CompiledController.State s)
    {
        // A state with nothing to play counts as played through.
        return s.Length > 0f ? stateTime / s.Length : float.PositiveInfinity;
    }

    private void Enter(int s)
    {
        state = s;
        stateTime = 0f;
        Binding(s)?.Advance(0f, 0f, first: true);
    }

    private ClipBinding? Binding(int s)
    {
        var clip = compiled!.States[s].Clip;
        if (clip == null) return null;
        var log = SceneObjectLog();
        if (log == null) return null;
        // Bound ahead: what did not resolve is told now, at the state's first entry, as before.
        var warnings = heldWarnings[s];
        if (warnings != null)
        {
            heldWarnings[s] = null;
            foreach (var w in warnings) log.Warning(w);
        }
        return bindings[s] ??= clip.Bind(SceneObject, log);
    }

    // Every state's clip is bound when the animator first runs (with its scene, mostly), not at
    // the state's first entry in the middle of play: entering a state makes no garbage.
    private void BindAhead(Services.Log? log)
    {
        if (log == null) return;
        var states = compiled!.States;
        heldWarnings = new List<string>?[states.Length];
        for (int s = 0; s < states.Length; s++)
        {
            var clip = states[s].Clip;
            if (clip == null) continue;
            var warnings = new List<string>();
            bindings[s] = clip.Bind(SceneObject, log, warnings);
            if (warnings.Count > 0) heldWarnings[s] = warnings;
        }
    }

    private Services.Log? SceneObjectLog() => HasOwner ? SceneObject.Runtime?.Log : null;

    /// <summary>Builds the parameter table the first time it is needed, and again if the controller was swapped.</summary>
    private bool Prepare(Services.Log? aheadLog = null)
    {
        if (ReferenceEquals(compiledFrom, Controller) && compiled != null) return true;
        if (Controller == null || ReferenceEquals(broken, Controller))
        {
            compiled = null;
            compiledFrom = null;
            return false;
        }
        var errors = Controller.Validate();
        if (errors.Count > 0)
        {
            // Said once; the animator then stands still rather than failing every frame.
            broken = Controller;
            SceneObjectLog()?.Error($"Animator on '{Name}': the controller '{Controller.Name}' is not usable: {string.Join(" ", errors)}");
            return false;
        }
        compiled = Controller.Compile();
        compiledFrom = Controller;
        values = (float[])compiled.Defaults.Clone();
        bindings = new ClipBinding?[compiled.States.Length];
        heldWarnings = new List<string>?[compiled.States.Length];
        BindAhead(aheadLog ?? SceneObjectLog());
        state = -1;
        stateTime = 0f;
        warned = null;
        return true;
    }

    /// <summary>
    /// Compiles and binds every animator in the tree, inactive ones too, so that the first
    /// parameter set on a character that comes on later makes no garbage. A controller that
    /// is not usable is left to say so at its first use.
    /// </summary>
    internal static void PrepareTree(SceneObject o, Services.Log log)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Animator a && a.Controller != null && a.compiled == null && !ReferenceEquals(a.broken, a.Controller)
                && a.Controller.Validate().Count == 0)
            {
                a.Prepare(log);
            }
        }
        var children = o.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) PrepareTree(children[i].SceneObject, log);
    }

    private int Find(int id) => Prepare() ? compiled!.IndexOf(id) : -1;

    private int Index(int id, AnimatorParameterType type)
    {
        if (!Prepare())
        {
            if (Controller == null && !warnedNoController)
            {
                warnedNoController = true;
                SceneObjectLog()?.Warning($"Animator on '{Name}' has no controller; its parameters are ignored.");
            }
            return -1;
        }
        int i = compiled!.IndexOf(id);
        if (i >= 0 && compiled.Types[i] == type) return i;
        if ((warned ??= new HashSet<int>()).Add(id))
        {
            var text = i < 0
                ? $"Animator on '{Name}': the controller '{Controller!.Name}' has no parameter '{NameOf(id)}'."
                : $"Animator on '{Name}': the parameter '{NameOf(id)}' is a {compiled.Types[i]}, not a {type}.";
            SceneObjectLog()?.Warning(text);
        }
        return -1;
    }

    private string NameOf(int id)
    {
        int i = compiled!.IndexOf(id);
        return i >= 0 ? compiled.ParameterNames[i] : NameIds.NameOf(id);
    }
}
