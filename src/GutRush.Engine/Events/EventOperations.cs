using System.Collections.Concurrent;
using System.Reflection;

namespace GutRush.Engine.Events;

/// <summary>
/// Finds the operations an event entry may call: public instance methods with at most one
/// argument of a type that level data can write as a constant. The names come from level data,
/// so they reach public methods only, through the type's operation table and its one rule for
/// overloads; bound once at load, running an entry never reflects.
/// </summary>
public static class EventOperations
{
    public const string SetActive = "SetActive";
    public const string SetEnabled = "SetEnabled";

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();

    /// <summary>Argument types an entry can carry: the scalar kinds, scene references and assets.</summary>
    public static bool IsArgumentType(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(string) || t == typeof(bool) || t.IsEnum ||
        t == typeof(Transform) || t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t) ||
        typeof(IAsset).IsAssignableFrom(t);

    /// <summary>The methods named <paramref name="name"/> that an entry on <paramref name="targetType"/> may call, fewest parameters first.</summary>
    public static IReadOnlyList<MethodInfo> Candidates(Type targetType, string name) =>
        Cache.GetOrAdd((targetType, name), static key =>
        {
            // Parameterless ones first, then the rest, each in the table's most-derived-first order.
            var none = new List<MethodInfo>();
            var one = new List<MethodInfo>();
            foreach (var m in OperationTable.For(key.Item1).Methods(key.Item2, Reach.Public))
            {
                var ps = m.GetParameters();
                if (ps.Length == 0) none.Add(m);
                else if (IsArgumentType(ps[0].ParameterType)) one.Add(m);
            }
            // A writable property by its own name is set like a one-argument operation
            // ("op": "isActive", "arg": true), when no method of that name is there.
            if (none.Count == 0 && one.Count == 0 && Setter(key.Item1, key.Item2) is { } setter) one.Add(setter);
            none.AddRange(one);
            return none.ToArray();
        });

    private static MethodInfo? Setter(Type type, string name) =>
        OperationTable.For(type).Member(name, Reach.Public) is PropertyInfo { SetMethod: { IsPublic: true } set } p
        && p.GetIndexParameters().Length == 0 && IsArgumentType(p.PropertyType) ? set : null;

    /// <summary>All the names of callable operations of a type, for spelling hints.</summary>
    public static IEnumerable<string> Names(Type targetType)
    {
        foreach (var name in OperationTable.For(targetType).MethodNames(Reach.Public))
            if (Candidates(targetType, name).Count > 0) yield return name;
        foreach (var p in targetType.GetProperties(BindingFlags.Instance | BindingFlags.Public))
            if (Setter(targetType, p.Name) != null) yield return p.Name;
    }

    /// <summary>
    /// The kind of an entry, decided by its target alone: the switch of an object, the enable
    /// switch of a component (unless the component has an operation of that name), or a call.
    /// </summary>
    public static EventKind KindOf(object target, string operation)
    {
        if (target is SceneObject && operation == SetActive) return EventKind.SetActive;
        if (target is Component c && operation == SetEnabled && Candidates(c.GetType(), SetEnabled).Count == 0) return EventKind.SetEnabled;
        return EventKind.Call;
    }

    /// <summary>The method an entry calls, with the argument it will pass (converted where needed).</summary>
    public static bool TryResolve(Type targetType, string operation, bool hasArgument, object? argument,
        out MethodInfo method, out object? boundArgument, out string error)
    {
        method = null!;
        boundArgument = argument;
        error = "";
        var candidates = Candidates(targetType, operation);
        if (candidates.Count == 0)
        {
            foreach (var m in targetType.GetMethods(BindingFlags.Instance | BindingFlags.Public))
            {
                if (m.Name == operation && !m.IsSpecialName)
                {
                    error = $"{targetType.Name}.{operation} cannot be called from an event list: an operation there takes at most one " +
                            "argument, of type int, float, string, bool, an enum, a scene object, a transform, a component or an asset";
                    return false;
                }
            }

            var hint = Content.Suggest.Closest(operation, Names(targetType));
            error = $"{targetType.Name} has no operation '{operation}' that an event list can call" +
                    (hint != null ? $"; did you mean '{hint}'?" : "");
            return false;
        }
        if (!hasArgument)
        {
            var picked = OperationTable.PickWithout(candidates);
            if (picked != null)
            {
                method = picked;
                var ps = picked.GetParameters();
                if (ps.Length == 1) boundArgument = ps[0].DefaultValue;
                return true;
            }
            error = $"{targetType.Name}.{operation} needs an argument ({Describe(candidates)})";
            return false;
        }
        var best = OperationTable.PickFor(candidates, argument?.GetType());
        if (best != null)
        {
            method = best;
            // The constant is kept as the parameter's type (a whole number for a float, an object for its transform).
            boundArgument = OperationTable.ConvertArgument(argument, best.GetParameters()[0].ParameterType);
            return true;
        }
        var given = argument == null ? "null" : ArgumentTypeName(argument.GetType());
        // Candidates come fewest parameters first: the last one tells whether any takes an argument.
        error = candidates[^1].GetParameters().Length == 1
            ? $"{targetType.Name}.{operation} takes {Describe(candidates)}, not {given}"
            : $"{targetType.Name}.{operation} takes no argument, but the entry gives {given}";
        return false;
    }

    private static string Describe(IReadOnlyList<MethodInfo> candidates)
    {
        var parts = new List<string>();
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            var text = ps.Length == 0 ? "no argument" : ArgumentTypeName(ps[0].ParameterType);
            if (!parts.Contains(text)) parts.Add(text);
        }
        return string.Join(" or ", parts);
    }

    public static string ArgumentTypeName(Type t) =>
        t == typeof(int) ? "int" : t == typeof(float) ? "float" : t == typeof(string) ? "string" : t == typeof(bool) ? "bool" : t.Name;

    internal static EventInvoker CreateInvoker(object target, MethodInfo method, object? argument)
    {
        var ps = method.GetParameters();
        bool returns = method.ReturnType != typeof(void);
        if (ps.Length == 0)
        {
            if (!returns) return new ActionInvoker((Action)Delegate.CreateDelegate(typeof(Action), target, method));
            var ft = typeof(Func<>).MakeGenericType(method.ReturnType);
            var it = typeof(FuncInvoker<>).MakeGenericType(method.ReturnType);
            return (EventInvoker)Activator.CreateInstance(it, Delegate.CreateDelegate(ft, target, method))!;
        }
        var pt = ps[0].ParameterType;
        if (!returns)
        {
            var dt = typeof(Action<>).MakeGenericType(pt);
            var it = typeof(ActionInvoker<>).MakeGenericType(pt);
            return (EventInvoker)Activator.CreateInstance(it, Delegate.CreateDelegate(dt, target, method), argument)!;
        }
        var fdt = typeof(Func<,>).MakeGenericType(pt, method.ReturnType);
        var fit = typeof(FuncInvoker<,>).MakeGenericType(pt, method.ReturnType);
        return (EventInvoker)Activator.CreateInstance(fit, Delegate.CreateDelegate(fdt, target, method), argument)!;
    }
}

/// <summary>A bound entry: a delegate closed over its target and its typed constant.</summary>
internal abstract class EventInvoker
{
    public abstract void Invoke();
}

internal sealed class SetActiveInvoker(SceneObject target, bool value) : EventInvoker
{
    public override void Invoke() => target.SetActive(value);
}

internal sealed class SetEnabledInvoker(Component target, bool value) : EventInvoker
{
    public override void Invoke() => target.Enabled = value;
}

internal sealed class ActionInvoker(Action call) : EventInvoker
{
    public override void Invoke() => call();
}

internal sealed class ActionInvoker<T>(Action<T> call, T argument) : EventInvoker
{
    public override void Invoke() => call(argument);
}

internal sealed class FuncInvoker<TResult>(Func<TResult> call) : EventInvoker
{
    public override void Invoke() => call();
}

internal sealed class FuncInvoker<T, TResult>(Func<T, TResult> call, T argument) : EventInvoker
{
    public override void Invoke() => call(argument);
}
