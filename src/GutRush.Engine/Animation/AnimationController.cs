/*
 * Builds a state machine for animation in two stages: an editable description made of names, then
 * a compiled form made of array indices. Callers add parameters, states and transitions to a
 * controller, and each edit, including those made through a state or transition, first passes the
 * controller's own check that it is not yet compiled. Compiling validates the whole description,
 * turns its names into indices, freezes the clips and keeps the result, which ends editing and is
 * handed out again on later calls. Parameter names also get process-wide integer ids, which a
 * compiled controller maps back to its own parameter positions.
 */
namespace GutRush.Engine.Animation;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>How a condition compares its parameter: numbers against the threshold, flags by themselves.</summary>
public enum ConditionMode { Greater, Less, Equals, NotEqual, If, IfNot }

/// <summary>
/// DefaultValue is a float whatever the type: AddBool stores true as 1 and false as 0, and an Int
/// default is rounded when the controller is compiled.
/// </summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue);

/// <summary>
/// Parameter is only a name here. Validate looks it up, so a condition may be written before its
/// parameter is added.
/// </summary>
public sealed record AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold);

/// <summary>
/// A way out of a state (or out of any state) to <see cref="Destination"/>: it fires when all its
/// conditions hold and, with an exit time, once the state has played that fraction of its clip.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>
    /// Kept so that an edit made here is refused once the controller is compiled; the compiled copy
    /// would not see it.
    /// </summary>
    private readonly AnimationController owner;
    internal readonly List<AnimatorCondition> ConditionList = new();

    internal AnimatorTransition(AnimationController owner, string destination, bool fromAnyState)
    {
        this.owner = owner;
        Destination = destination;
        FromAnyState = fromAnyState;
    }

    public string Destination { get; }
    public bool FromAnyState { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => ConditionList;
    public bool HasExitTime { get; private set; }
    /// <summary>Fraction of the state's clip length (1 = the end of one play-through).</summary>
    public float ExitTime { get; private set; }
    /// <summary>For transitions from any state: whether one may restart the state it leads to. Off by default, so a held bool does not restart its state every frame.</summary>
    public bool CanTransitionToSelf { get; private set; }

    /// <summary>
    /// Conditions add up with each call and must all hold. Neither the name nor the match of mode
    /// and type is checked here; Validate reports both.
    /// </summary>
    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        owner.Edit();
        ConditionList.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    /// <summary>
    /// There is no upper limit, so 2 means two clip lengths. An exit time of 0 still sets
    /// HasExitTime, which lets a transition without conditions pass Validate. A second call
    /// replaces the first value.
    /// </summary>
    public AnimatorTransition WithExitTime(float exitTime)
    {
        owner.Edit();
        if (!float.IsFinite(exitTime) || exitTime < 0f) throw new ArgumentOutOfRangeException(nameof(exitTime));
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }

    public AnimatorTransition AllowSelf(bool allow = true)
    {
        owner.Edit();
        CanTransitionToSelf = allow;
        return this;
    }
}

/// <summary>A state of a controller: the clip it plays (looping or not, as the clip says) and its ways out.</summary>
public sealed class AnimatorState
{
    private readonly AnimationController owner;
    internal readonly List<AnimatorTransition> TransitionList = new();

    internal AnimatorState(AnimationController owner, string name, AnimationClip? clip, float speed)
    {
        this.owner = owner;
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; }
    public AnimationClip? Clip { get; }
    public float Speed { get; }
    public IReadOnlyList<AnimatorTransition> Transitions => TransitionList;

    /// <summary>
    /// The destination may name a state that is added later, which lets two states lead to each
    /// other; Validate checks that it exists. The order of calls is kept in the compiled array.
    /// </summary>
    public AnimatorTransition AddTransition(string destination)
    {
        owner.Edit();
        var t = new AnimatorTransition(owner, destination, fromAnyState: false);
        TransitionList.Add(t);
        return t;
    }
}

/// <summary>
/// The shared description of an animated character: parameters, states with clips, and
/// transitions on parameter conditions. Animators keep their own parameter values and state;
/// the controller is frozen once an animator uses it.
/// </summary>
public sealed class AnimationController : IAsset
{
    private readonly List<AnimatorParameter> parameters = new();
    private readonly List<AnimatorState> states = new();
    private readonly List<AnimatorTransition> anyState = new();
    /// <summary>
    /// Null while the controller can be edited. Once set it serves both as the cached result and as
    /// the mark that Edit tests.
    /// </summary>
    private CompiledController? compiled;

    public AnimationController(string name = "controller") => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;
    /// <summary>The state an animator starts in; the first state added unless set.</summary>
    public string? DefaultState { get; private set; }

    public AnimationController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);
    public AnimationController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);
    public AnimationController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);
    public AnimationController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);

    /// <summary>
    /// Names are compared exactly, so "Run" and "run" are two parameters. The position in the list
    /// becomes the parameter's index in the compiled arrays.
    /// </summary>
    public AnimationController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        Edit();
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A parameter needs a name.", nameof(name));
        if (parameters.Exists(p => p.Name == name)) throw new ArgumentException($"The controller '{Name}' already has a parameter '{name}'.", nameof(name));
        parameters.Add(new AnimatorParameter(name, type, defaultValue));
        return this;
    }

    /// <summary>
    /// A null clip is allowed and compiles to a length of 0. Speed 0 is accepted, while negative,
    /// infinite and NaN values are refused. Unique names matter because compiling maps each name to
    /// one index.
    /// </summary>
    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        Edit();
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A state needs a name.", nameof(name));
        if (states.Exists(s => s.Name == name)) throw new ArgumentException($"The controller '{Name}' already has a state '{name}'.", nameof(name));
        if (!float.IsFinite(speed) || speed < 0f) throw new ArgumentOutOfRangeException(nameof(speed), "A state's speed is 0 or more.");
        var s = new AnimatorState(this, name, clip, speed);
        states.Add(s);
        return s;
    }

    public AnimatorTransition AddAnyStateTransition(string destination)
    {
        Edit();
        var t = new AnimatorTransition(this, destination, fromAnyState: true);
        anyState.Add(t);
        return t;
    }

    /// <summary>
    /// The name is not looked up here, so the default can be chosen before its state is added;
    /// Validate reports one that is still missing.
    /// </summary>
    public AnimationController SetDefaultState(string name)
    {
        Edit();
        DefaultState = name;
        return this;
    }

    public AnimatorState? FindState(string name) => states.Find(s => s.Name == name);

    /// <summary>Everything that would stop the controller from working, one line each; empty when it is sound.</summary>
    public IReadOnlyList<string> Validate()
    {
        var errors = new List<string>();
        if (states.Count == 0) errors.Add($"The controller '{Name}' has no states.");
        if (DefaultState != null && FindState(DefaultState) == null) errors.Add($"The default state '{DefaultState}' does not exist.");
        void Check(AnimatorTransition t, string from)
        {
            string where = $"The transition {from} → '{t.Destination}'";
            if (FindState(t.Destination) == null) errors.Add($"{where} leads to a state that does not exist.");
            // With neither of the two, nothing would hold the transition back.
            if (!t.HasExitTime && t.ConditionList.Count == 0) errors.Add($"{where} has neither a condition nor an exit time.");
            foreach (var c in t.ConditionList)
            {
                var p = parameters.Find(q => q.Name == c.Parameter);
                // The checks below need the parameter's type, so an unknown name skips them; the
                // remaining conditions are still checked.
                if (p == null) { errors.Add($"{where} tests '{c.Parameter}', which is not a parameter."); continue; }
                bool flag = p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;
                bool flagMode = c.Mode is ConditionMode.If or ConditionMode.IfNot;
                // Flags go only with If and IfNot, numbers only with the other modes. A Bool
                // tested with Greater gives true and false here and is reported; an Int tested
                // with Greater gives false twice and passes.
                if (flag != flagMode) errors.Add($"{where} tests the {p.Type} '{c.Parameter}' with {c.Mode}.");
                else if (p.Type == AnimatorParameterType.Float && c.Mode is ConditionMode.Equals or ConditionMode.NotEqual)
                    errors.Add($"{where} tests the float '{c.Parameter}' for {(c.Mode == ConditionMode.Equals ? "equality" : "inequality")}; use Greater or Less.");
            }
        }
        foreach (var s in states)
            foreach (var t in s.TransitionList) Check(t, $"from '{s.Name}'");
        foreach (var t in anyState) Check(t, "from any state");
        return errors;
    }

    internal void Edit()
    {
        if (compiled != null) throw new InvalidOperationException($"The controller '{Name}' is already in use and cannot change.");
    }

    /// <summary>
    /// If validation fails, compiled stays null, so the controller can still be corrected and
    /// compiled again.
    /// </summary>
    internal CompiledController Compile()
    {
        if (compiled != null) return compiled;
        var errors = Validate();
        if (errors.Count > 0) throw new InvalidOperationException($"The controller '{Name}' is not usable: {string.Join(" ", errors)}");
        compiled = new CompiledController(this);
        return compiled;
    }

    public override string ToString() => $"AnimationController({Name})";
}

/// <summary>Parameter and state names as small integers, shared by every controller, so hot paths compare ints.</summary>
internal static class NameIds
{
    /// <summary>
    /// Read without the lock on the fast path; entries are added only under the lock on Names and
    /// are not removed, so an id stays valid for the life of the process.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> Ids = new();
    private static readonly List<string> Names = new();

    public static int Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Ids.TryGetValue(name, out int id)) return id;
        lock (Names)
        {
            // Another thread may have added the name between the first lookup and taking the lock;
            // without this second look one name could get two ids.
            if (Ids.TryGetValue(name, out id)) return id;
            id = Names.Count;
            // The id is the name's position in the list. The name goes in before the id is
            // published in Ids, so an id that a caller holds can be turned back into its name.
            Names.Add(name);
            Ids[name] = id;
            return id;
        }
    }

    public static string NameOf(int id)
    {
        // The cast to uint turns a negative id into a huge number, so one comparison covers both
        // ends: -1 gives "#-1" instead of an exception.
        lock (Names) return (uint)id < (uint)Names.Count ? Names[id] : $"#{id}";
    }
}

/// <summary>A controller with names resolved to indices, built once.</summary>
internal sealed class CompiledController
{
    internal struct Condition
    {
        public int Parameter;
        public ConditionMode Mode;
        public float Threshold;
    }

    internal sealed class Transition
    {
        /// <summary>
        /// Index into States.
        /// </summary>
        public int Destination;
        public bool HasExitTime;
        public float ExitTime;
        public bool CanTransitionToSelf;
        public Condition[] Conditions = Array.Empty<Condition>();
        /// <summary>
        /// Indices of the trigger parameters tested with If, each listed once; a trigger tested
        /// only with IfNot is left out.
        /// </summary>
        public int[] Triggers = Array.Empty<int>();
    }

    internal sealed class State
    {
        public string Name = "";
        public AnimationClip? Clip;
        public float Length;
        public float Speed;
        public Transition[] Transitions = Array.Empty<Transition>();
    }

    /// <summary>
    /// Types, ParameterNames and Defaults run in parallel: one index, in the order the parameters
    /// were added, names the same parameter in all three.
    /// </summary>
    public readonly AnimatorParameterType[] Types;
    public readonly string[] ParameterNames;
    public readonly float[] Defaults;
    public readonly State[] States;
    public readonly Transition[] AnyState;
    public readonly int DefaultState;
    private readonly int[] byId;   // global name id → parameter index, or -1

    /// <summary>
    /// Relies on Validate having passed: an unknown parameter would index Types with -1, and an
    /// unknown state name would throw at the dictionary lookup.
    /// </summary>
    public CompiledController(AnimationController source)
    {
        var ps = source.Parameters;
        Types = new AnimatorParameterType[ps.Count];
        ParameterNames = new string[ps.Count];
        Defaults = new float[ps.Count];
        var ids = new int[ps.Count];
        int maxId = -1;
        for (int i = 0; i < ps.Count; i++)
        {
            Types[i] = ps[i].Type;
            ParameterNames[i] = ps[i].Name;
            // MathF.Round takes halves to the even neighbour, so an Int default of 2.5 becomes 2
            // and 3.5 becomes 4.
            Defaults[i] = ps[i].Type == AnimatorParameterType.Int ? MathF.Round(ps[i].DefaultValue) : ps[i].DefaultValue;
            ids[i] = NameIds.Get(ps[i].Name);
            maxId = Math.Max(maxId, ids[i]);
        }
        // Sized by the largest id, not by the parameter count. Parameters with ids 3 and 7 give
        // eight slots: slot 3 holds 0, slot 7 holds 1, the rest -1. Without parameters the array
        // is empty.
        byId = new int[maxId + 1];
        Array.Fill(byId, -1);
        for (int i = 0; i < ids.Length; i++) byId[ids[i]] = i;

        var names = new Dictionary<string, int>();
        for (int i = 0; i < source.States.Count; i++) names[source.States[i].Name] = i;
        int ParamIndex(string name)
        {
            for (int i = 0; i < ParameterNames.Length; i++) if (ParameterNames[i] == name) return i;
            return -1;
        }
        Transition Build(AnimatorTransition t)
        {
            var conds = new Condition[t.ConditionList.Count];
            var triggers = new List<int>();
            for (int i = 0; i < conds.Length; i++)
            {
                var c = t.ConditionList[i];
                int p = ParamIndex(c.Parameter);
                conds[i] = new Condition { Parameter = p, Mode = c.Mode, Threshold = c.Threshold };
                if (Types[p] == AnimatorParameterType.Trigger && c.Mode == ConditionMode.If && !triggers.Contains(p)) triggers.Add(p);
            }
            return new Transition
            {
                Destination = names[t.Destination],
                HasExitTime = t.HasExitTime,
                ExitTime = t.ExitTime,
                CanTransitionToSelf = t.CanTransitionToSelf,
                Conditions = conds,
                Triggers = triggers.ToArray(),
            };
        }

        States = new State[source.States.Count];
        for (int i = 0; i < States.Length; i++)
        {
            var s = source.States[i];
            var trs = new Transition[s.TransitionList.Count];
            for (int j = 0; j < trs.Length; j++) trs[j] = Build(s.TransitionList[j]);
            // Frozen before its length is read, so the length stored in the state cannot fall out
            // of step with the clip.
            s.Clip?.Freeze();
            States[i] = new State { Name = s.Name, Clip = s.Clip, Length = s.Clip?.Length ?? 0f, Speed = s.Speed, Transitions = trs };
        }
        AnyState = new Transition[source.AnyStateTransitions.Count];
        for (int i = 0; i < AnyState.Length; i++) AnyState[i] = Build(source.AnyStateTransitions[i]);
        // Index 0 is the first state added; Validate has made sure that there is one.
        DefaultState = source.DefaultState == null ? 0 : names[source.DefaultState];
        StateNames = names;
    }

    public Dictionary<string, int> StateNames { get; }

    /// <summary>
    /// Gives -1 for a name this controller does not have, including an id handed out after it was
    /// compiled, which lies past the end of the array.
    /// </summary>
    public int IndexOf(int nameId) => (uint)nameId < (uint)byId.Length ? byId[nameId] : -1;
}
