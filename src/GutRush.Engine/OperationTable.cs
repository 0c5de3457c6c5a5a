using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace GutRush.Engine;

/// <summary>
/// Which members a name may reach. Names that level event lists and the publisher's side send come
/// from outside the code and reach public members only; the game's own names (delayed calls, which the
/// code passes with nameof, and clip tracks and events, which follow the components' code) reach the
/// non-public ones too.
/// </summary>
public enum Reach { Public, All }

/// <summary>
/// A type's operations by name: its instance methods of at most one parameter, fields and properties,
/// from the type itself down to its first base (not object's), found once per type. Every lookup by
/// name goes through here, with one rule for which overload a call takes (<see cref="Rank"/>) and
/// compiled delegates kept per name, so running a call never reflects.
/// </summary>
public sealed class OperationTable
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<Type, OperationTable> Tables = new();

    private readonly Dictionary<string, MethodInfo[]> methods = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MemberInfo> members = new(StringComparer.Ordinal);
    // Keyed by the delegate's shape too: a string call and a call taking a string are different delegates.
    private readonly ConcurrentDictionary<(Shape, string, Reach, Type?), Delegate?> compiled = new();

    private enum Shape { Action, Call, StringCall, NumberSetter }

    private OperationTable(Type type)
    {
        Type = type;
        var found = new Dictionary<string, List<MethodInfo>>(StringComparer.Ordinal);
        // Most derived first: an override or a hiding method stands for the base's one of the same shape.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Declared))
            {
                if (m.IsSpecialName || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length > 1 || (ps.Length == 1 && (ps[0].ParameterType.IsByRef || ps[0].ParameterType.IsPointer))) continue;
                if (!found.TryGetValue(m.Name, out var list)) found[m.Name] = list = new List<MethodInfo>();
                if (!list.Exists(seen => SameShape(seen, m))) list.Add(m);
            }
            foreach (var f in t.GetFields(Declared))
                if (!f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute))) members.TryAdd(f.Name, f);
            foreach (var p in t.GetProperties(Declared))
                if (p.GetIndexParameters().Length == 0) members.TryAdd(p.Name, p);
        }
        foreach (var (name, list) in found) methods[name] = list.ToArray();
    }

    public Type Type { get; }

    public static OperationTable For(Type type) => Tables.GetOrAdd(type, static t => new OperationTable(t));

    /// <summary>The methods named <paramref name="name"/> that <paramref name="reach"/> sees, most derived first.</summary>
    public IReadOnlyList<MethodInfo> Methods(string name, Reach reach)
    {
        if (!methods.TryGetValue(name, out var all)) return Array.Empty<MethodInfo>();
        if (reach == Reach.All || Array.TrueForAll(all, static m => m.IsPublic)) return all;
        return Array.FindAll(all, static m => m.IsPublic);
    }

    /// <summary>Every method name <paramref name="reach"/> sees, for spelling hints.</summary>
    public IEnumerable<string> MethodNames(Reach reach)
    {
        foreach (var (name, list) in methods)
            if (reach == Reach.All || Array.Exists(list, static m => m.IsPublic)) yield return name;
    }

    /// <summary>The field or property <paramref name="name"/>, the most derived one; a non-public one only for <see cref="Reach.All"/>.</summary>
    public MemberInfo? Member(string name, Reach reach)
    {
        if (!members.TryGetValue(name, out var m)) return null;
        if (reach == Reach.All) return m;
        return m switch
        {
            FieldInfo f => f.IsPublic ? f : null,
            PropertyInfo p => p.GetMethod?.IsPublic == true || p.SetMethod?.IsPublic == true ? p : null,
            _ => null,
        };
    }

    /// <summary>
    /// How well a parameter takes an argument, lower is better, −1 not at all: 0 the same type,
    /// 1 a base type or interface (or a reference parameter for a null argument), 2 a transform for a
    /// scene object, 3 a widening number (int to float or double, float to double).
    /// </summary>
    public static int Rank(Type parameter, Type? argument)
    {
        if (argument == null) return parameter.IsValueType ? -1 : 1;
        if (parameter == argument) return 0;
        if (parameter.IsAssignableFrom(argument)) return 1;
        if (parameter == typeof(Transform) && argument == typeof(SceneObject)) return 2;
        if ((argument == typeof(int) && (parameter == typeof(float) || parameter == typeof(double))) ||
            (argument == typeof(float) && parameter == typeof(double)))
        {
            return 3;
        }

        return -1;
    }

    /// <summary>The overload a call without an argument takes: a parameterless one, else one whose parameter has a default.</summary>
    public MethodInfo? Pick(string name, Reach reach) => PickWithout(Methods(name, reach));

    /// <summary>
    /// The overload a call with an argument of <paramref name="argument"/> takes (null: a null reference):
    /// the best <see cref="Rank"/>, the first (most derived) on a tie.
    /// </summary>
    public MethodInfo? Pick(string name, Reach reach, Type? argument) => PickFor(Methods(name, reach), argument);

    /// <summary>The rule of <see cref="Pick(string, Reach)"/> over a list of overloads.</summary>
    public static MethodInfo? PickWithout(IReadOnlyList<MethodInfo> overloads)
    {
        MethodInfo? defaulted = null;
        foreach (var m in overloads)
        {
            var ps = m.GetParameters();
            if (ps.Length == 0) return m;
            if (defaulted == null && ps[0].HasDefaultValue) defaulted = m;
        }
        return defaulted;
    }

    /// <summary>The rule of <see cref="Pick(string, Reach, Type)"/> over a list of overloads.</summary>
    public static MethodInfo? PickFor(IReadOnlyList<MethodInfo> overloads, Type? argument)
    {
        MethodInfo? best = null;
        int bestRank = int.MaxValue;
        foreach (var m in overloads)
        {
            var ps = m.GetParameters();
            if (ps.Length != 1) continue;
            int rank = Rank(ps[0].ParameterType, argument);
            if (rank >= 0 && rank < bestRank) { best = m; bestRank = rank; }
        }
        return best;
    }

    /// <summary>A value that <see cref="Rank"/> accepts for <paramref name="parameter"/>, as that type.</summary>
    public static object? ConvertArgument(object? value, Type parameter) => value switch
    {
        null => null,
        _ when parameter.IsInstanceOfType(value) => value,
        SceneObject o when parameter == typeof(Transform) => o.Transform,
        _ => System.Convert.ChangeType(value, parameter, System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>A call of the method a call without an argument takes, or null.</summary>
    public Action<Component>? Action(string name, Reach reach) =>
        (Action<Component>?)compiled.GetOrAdd((Shape.Action, name, reach, null), static (key, table) =>
        {
            var m = table.Pick(key.Item2, key.Item3);
            if (m == null) return null;
            return PlainAction(m) ?? CompileAction(m);
        }, this);

    // A void method without parameters on a component becomes an open delegate (a virtual one still
    // dispatches on the object), wrapped for Action<Component>: no code is compiled at run time, which
    // the first delayed call of a run would otherwise pay for in its frame.
    private static Action<Component>? PlainAction(MethodInfo m)
    {
        if (m.ReturnType != typeof(void) || m.GetParameters().Length != 0 || !IsPlainOwner(m, out var owner))
        {
            return null;
        }

        var open = m.CreateDelegate(typeof(Action<>).MakeGenericType(owner));
        return (Action<Component>)WrapMethod.MakeGenericMethod(owner).Invoke(null, new object[] { open })!;
    }

    private static bool IsPlainOwner(MethodInfo m, out Type owner)
    {
        owner = m.DeclaringType!;
        return owner is { IsValueType: false, ContainsGenericParameters: false } && typeof(Component).IsAssignableFrom(owner);
    }

    private static readonly MethodInfo WrapMethod = typeof(OperationTable).GetMethod(nameof(Wrap), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static Action<Component> Wrap<T>(Action<T> call) where T : Component => c => call((T)c);

    private static Action<Component> CompileAction(MethodInfo m)
    {
        var c = Expression.Parameter(typeof(Component), "c");
        return Expression.Lambda<Action<Component>>(CallWithout(Expression.Convert(c, m.DeclaringType!), m), c).Compile();
    }

    /// <summary>
    /// A compiled call taking an argument of <paramref name="argument"/> as an object (null: none, as
    /// <see cref="Action"/>), or null. A scene object reaches a transform parameter as its transform.
    /// </summary>
    public Action<Component, object?>? Call(string name, Reach reach, Type? argument) =>
        (Action<Component, object?>?)compiled.GetOrAdd((Shape.Call, name, reach, argument), static (key, table) =>
        {
            var argType = key.Item4;
            var m = argType == null ? table.Pick(key.Item2, key.Item3) : table.Pick(key.Item2, key.Item3, argType);
            if (m == null) return null;
            var c = Expression.Parameter(typeof(Component), "c");
            var a = Expression.Parameter(typeof(object), "a");
            var self = Expression.Convert(c, m.DeclaringType!);
            var ps = m.GetParameters();
            Expression call;
            if (argType == null) call = CallWithout(self, m);
            else call = Expression.Call(self, m, Convert(Expression.Convert(a, argType), argType, ps[0].ParameterType));
            return Expression.Lambda<Action<Component, object?>>(call, c, a).Compile();
        }, this);

    /// <summary>A call taking one string, else one taking nothing (the string is dropped), or null.</summary>
    public Action<Component, string>? StringCall(string name, Reach reach) =>
        (Action<Component, string>?)compiled.GetOrAdd((Shape.StringCall, name, reach, null), static (key, table) =>
        {
            var withValue = table.Pick(key.Item2, key.Item3, typeof(string));
            var m = withValue ?? table.Pick(key.Item2, key.Item3);
            if (m == null) return null;
            if (withValue == null) return PlainAction(m) is { } without ? (c, _) => without(c) : CompileStringCall(m, false);
            return PlainStringCall(m) ?? CompileStringCall(m, true);
        }, this);

    // As PlainAction, for a void method taking exactly a string.
    private static Action<Component, string>? PlainStringCall(MethodInfo m)
    {
        var ps = m.GetParameters();
        if (m.ReturnType != typeof(void) || ps.Length != 1 || ps[0].ParameterType != typeof(string) || !IsPlainOwner(m, out var owner))
        {
            return null;
        }

        var open = m.CreateDelegate(typeof(Action<,>).MakeGenericType(owner, typeof(string)));
        return (Action<Component, string>)WrapStringMethod.MakeGenericMethod(owner).Invoke(null, new object[] { open })!;
    }

    private static readonly MethodInfo WrapStringMethod = typeof(OperationTable).GetMethod(nameof(WrapString), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static Action<Component, string> WrapString<T>(Action<T, string> call) where T : Component => (c, v) => call((T)c, v);

    private static Action<Component, string> CompileStringCall(MethodInfo m, bool withValue)
    {
        var c = Expression.Parameter(typeof(Component), "c");
        var v = Expression.Parameter(typeof(string), "v");
        var self = Expression.Convert(c, m.DeclaringType!);
        var call = withValue ? Expression.Call(self, m, Convert(v, typeof(string), m.GetParameters()[0].ParameterType)) : CallWithout(self, m);
        return Expression.Lambda<Action<Component, string>>(call, c, v).Compile();
    }

    /// <summary>
    /// A setter for <paramref name="path"/> ("member" or "member.sub", any visibility) on components
    /// of this type; the leaf is a float, double, int or bool field or writable property. The links before
    /// the leaf that are value types must be fields, so the write lands in place rather than in a copy.
    /// A type that is <see cref="INumberSetters"/> gives its own first; the rest are compiled.
    /// </summary>
    public Action<Component, float>? NumberSetter(string path) =>
        (Action<Component, float>?)compiled.GetOrAdd((Shape.NumberSetter, path, Reach.All, null), static (key, table) => table.BuildSetter(key.Item2), this);

    private Action<Component, float>? BuildSetter(string path)
    {
        if (!typeof(Component).IsAssignableFrom(Type)) return null;
        return OwnSetter(path) ?? CompileSetter(path);
    }

    // Apart from the above: a method that names expression types loads their library when it is entered.
    private Action<Component, float>? CompileSetter(string path)
    {
        var c = Expression.Parameter(typeof(Component), "c");
        var v = Expression.Parameter(typeof(float), "v");
        Expression target = Expression.Convert(c, Type);
        var parts = path.Split('.');
        for (int i = 0; i < parts.Length; i++)
        {
            bool leaf = i == parts.Length - 1;
            switch (For(target.Type).Member(parts[i], Reach.All))
            {
                case FieldInfo f:
                    if (f.IsInitOnly || f.IsLiteral) return null;
                    target = Expression.Field(target, f);
                    break;
                case PropertyInfo p:
                    // A struct read through a property is a copy: writing into it would be lost.
                    if (!leaf && (p.PropertyType.IsValueType || !p.CanRead)) return null;
                    if (leaf && !p.CanWrite) return null;
                    target = Expression.Property(target, p);
                    break;
                default:
                    return null;
            }
        }
        var t = target.Type;
        Expression value = t == typeof(float) ? v
            : t == typeof(double) ? Expression.Convert(v, typeof(double))
            : t == typeof(int) ? Expression.Convert(Expression.Call(typeof(MathF), nameof(MathF.Round), null, v), typeof(int))
            : t == typeof(bool) ? Expression.GreaterThan(v, Expression.Constant(0.5f))
            : null!;
        if (value == null) return null;
        return Expression.Lambda<Action<Component, float>>(Expression.Assign(target, value), c, v).Compile();
    }

    // The type's own setter, when it names its numbers itself: found by its interface map, called once per name.
    private Action<Component, float>? OwnSetter(string path)
    {
        if (!typeof(INumberSetters).IsAssignableFrom(Type)) return null;
        // As a delegate: a reflected call would build an invoke stub at run time for it.
        var own = Type.GetInterfaceMap(typeof(INumberSetters)).TargetMethods[0].CreateDelegate<Func<string, Action<Component, float>?>>();
        return own(path);
    }

    private static MethodCallExpression CallWithout(Expression self, MethodInfo m)
    {
        var ps = m.GetParameters();
        if (ps.Length == 0) return Expression.Call(self, m);
        var type = ps[0].ParameterType;
        object? value = ps[0].DefaultValue;
        // Defaults of structs come as null, of enums as their number.
        Expression constant = value == null ? Expression.Default(type)
            : type.IsEnum ? Expression.Constant(Enum.ToObject(type, value), type)
            : Expression.Constant(value, type);
        return Expression.Call(self, m, constant);
    }

    private static Expression Convert(Expression value, Type from, Type to)
    {
        if (to == typeof(Transform) && from == typeof(SceneObject)) return Expression.Property(value, nameof(SceneObject.Transform));
        return from == to ? value : Expression.Convert(value, to);
    }

    private static bool SameShape(MethodInfo a, MethodInfo b)
    {
        var pa = a.GetParameters();
        var pb = b.GetParameters();
        return pa.Length == pb.Length && (pa.Length == 0 || pa[0].ParameterType == pb[0].ParameterType);
    }
}
