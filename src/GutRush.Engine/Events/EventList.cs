using System.Reflection;

namespace GutRush.Engine.Events;

/// <summary>What an entry does: switch an object, switch a component, or call an operation.</summary>
public enum EventKind { SetActive, SetEnabled, Call }

/// <summary>
/// One call of an event list: a target (a scene object or a component), an operation and at
/// most one constant argument. Its kind and target can be read without running it.
/// </summary>
public sealed class EventEntry
{
    private EventInvoker? invoker;
    private MethodInfo? method;

    public EventEntry(object target, string operation)
        : this(target, operation, false, null) { }

    public EventEntry(object target, string operation, object? argument)
        : this(target, operation, true, argument) { }

    private EventEntry(object target, string operation, bool hasArgument, object? argument)
    {
        if (target is not (SceneObject or Component))
            throw new ArgumentException($"An event entry targets a scene object or a component, not {target?.GetType().Name ?? "null"}.", nameof(target));
        Target = target;
        Operation = operation;
        HasArgument = hasArgument;
        Argument = argument;
        Kind = EventOperations.KindOf(target, operation);
    }

    public object Target { get; }
    public EventKind Kind { get; }
    public string Operation { get; }
    public bool HasArgument { get; }
    /// <summary>The constant passed to the operation (after binding, converted to its parameter type).</summary>
    public object? Argument { get; private set; }
    /// <summary>The parameter type of the bound operation, or null when it takes none.</summary>
    public Type? ArgumentType { get; private set; }
    public bool IsBound => invoker != null;

    /// <summary>The target object: the target itself, or the object the target component sits on.</summary>
    public SceneObject? TargetObject => Target switch
    {
        SceneObject o => o,
        Component { HasOwner: true } c => c.SceneObject,
        _ => null,
    };
    public Component? TargetComponent => Target as Component;
    /// <summary>The value of a SetActive or SetEnabled entry.</summary>
    public bool SwitchValue => Argument is true;

    private bool TargetExists => Target is SceneObject o ? SceneObject.Exists(o) : Component.Exists((Component)Target);

    /// <summary>Resolves the operation and builds the delegate; the error names what does not fit.</summary>
    public bool TryBind(out string error)
    {
        error = "";
        if (invoker != null) return true;
        if (Kind is EventKind.SetActive or EventKind.SetEnabled)
        {
            if (!HasArgument || Argument is not bool value)
            {
                error = $"{Operation} takes a bool, not {(HasArgument ? DescribeArgument() : "no argument")}";
                return false;
            }
            ArgumentType = typeof(bool);
            invoker = Kind == EventKind.SetActive
                ? new SetActiveInvoker((SceneObject)Target, value)
                : new SetEnabledInvoker((Component)Target, value);
            return true;
        }
        if (!EventOperations.TryResolve(Target.GetType(), Operation, HasArgument, Argument, out var m, out var arg, out error)) return false;
        BindTo(m, arg);
        return true;
    }

    private string DescribeArgument() => Argument == null ? "null" : EventOperations.ArgumentTypeName(Argument.GetType());

    private void BindTo(MethodInfo m, object? arg)
    {
        method = m;
        Argument = arg;
        var ps = m.GetParameters();
        ArgumentType = ps.Length == 0 ? null : ps[0].ParameterType;
        invoker = EventOperations.CreateInvoker(Target, m, ps.Length == 0 ? null : arg);
    }

    /// <summary>Runs the entry; a destroyed target is skipped.</summary>
    public void Invoke()
    {
        if (invoker == null && !TryBind(out var error)) throw new InvalidOperationException($"Event entry {this}: {error}.");
        if (TargetExists) invoker!.Invoke();
    }

    /// <summary>The entry for a clone: targets and object arguments inside the cloned tree move to the copies.</summary>
    internal EventEntry CloneWith(CloneContext ctx)
    {
        var target = ctx.Remap(Target);
        var arg = Argument;
        if (arg is SceneObject or Component or Transform) arg = ctx.Remap(arg);
        var copy = new EventEntry(target, Operation, HasArgument, arg);
        if (method != null) copy.BindTo(method, arg);
        else if (invoker != null) copy.TryBind(out _);
        return copy;
    }

    public override string ToString()
    {
        var who = Target is Component c ? $"{(c.HasOwner ? c.SceneObject.Name : "?")}:{c.GetType().Name}" : ((SceneObject)Target).Name;
        return HasArgument ? $"{who}.{Operation}({Argument ?? "null"})" : $"{who}.{Operation}()";
    }
}

/// <summary>
/// An ordered list of calls set in the level data. Bound once (at load, or on the first run
/// for lists built in code); running it then costs a delegate call per entry and allocates nothing.
/// </summary>
[Serializable]
public sealed class EventList : ICloneData
{
    private readonly List<EventEntry> entries = new();

    public int Count => entries.Count;
    public EventEntry this[int index] => entries[index];
    public IReadOnlyList<EventEntry> Entries => entries;

    public EventList Add(EventEntry entry)
    {
        entries.Add(entry);
        return this;
    }

    public EventList AddSetActive(SceneObject target, bool value) => Add(new EventEntry(target, EventOperations.SetActive, value));
    public EventList AddSetEnabled(Component target, bool value) => Add(new EventEntry(target, EventOperations.SetEnabled, value));
    public EventList AddCall(object target, string operation) => Add(new EventEntry(target, operation));
    public EventList AddCall(object target, string operation, object? argument) => Add(new EventEntry(target, operation, argument));

    public void Clear() => entries.Clear();

    /// <summary>Binds every entry; each failure is one error line "entry i (target.op): reason".</summary>
    public bool Bind(List<string>? errors = null)
    {
        bool ok = true;
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].TryBind(out var error)) continue;
            ok = false;
            errors?.Add($"entry {i} ({entries[i]}): {error}");
        }
        return ok;
    }

    /// <summary>Performs the entries in order.</summary>
    public void Invoke()
    {
        int n = entries.Count;
        for (int i = 0; i < n && i < entries.Count; i++) entries[i].Invoke();
    }

    /// <summary>Whether this list holds what <see cref="CloneWith"/> would make of <paramref name="source"/> in <paramref name="context"/>.</summary>
    internal bool IsCopyOf(EventList source, CloneContext context)
    {
        if (entries.Count != source.entries.Count) return false;
        for (int i = 0; i < entries.Count; i++)
        {
            var mine = entries[i];
            var theirs = source.entries[i];
            var arg = theirs.Argument;
            if (arg is SceneObject or Component or Transform) arg = context.RemapAny(arg);
            if (!ReferenceEquals(mine.Target, context.RemapAny(theirs.Target)) || mine.Operation != theirs.Operation
                || mine.HasArgument != theirs.HasArgument || !Equals(mine.Argument, arg) || mine.IsBound != theirs.IsBound)
            {
                return false;
            }
        }
        return true;
    }

    public object CloneWith(CloneContext context)
    {
        var copy = new EventList();
        foreach (var e in entries) copy.entries.Add(e.CloneWith(context));
        return copy;
    }

    public override string ToString() => $"EventList({entries.Count})";
}
