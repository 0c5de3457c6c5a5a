using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace GutRush.Engine.Animation;

/// <summary>
/// Compiled setters of number members and compiled calls by method name, built once per type
/// and name, so a playing clip never touches reflection.
/// </summary>
internal static class MemberAccess
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), Action<Component, float>?> Setters = new();
    private static readonly ConcurrentDictionary<(Type, string, Type?), Action<Component, object?>?> Calls = new();

    /// <summary>True if <paramref name="type"/> or one of its bases is called <paramref name="name"/> (short or full name).</summary>
    public static bool IsNamed(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            if (t.Name == name || t.FullName == name) return true;
        return false;
    }

    /// <summary>
    /// A setter for <paramref name="memberPath"/> ("field" or "field.sub") on components of
    /// <paramref name="type"/>; the leaf is a float, double, int or bool field or writable property.
    /// Value-type links of the chain must be fields so the write lands in place.
    /// </summary>
    public static Action<Component, float>? Setter(Type type, string memberPath) =>
        Setters.GetOrAdd((type, memberPath), static key => BuildSetter(key.Item1, key.Item2));

    private static Action<Component, float>? BuildSetter(Type type, string path)
    {
        var c = Expression.Parameter(typeof(Component), "c");
        var v = Expression.Parameter(typeof(float), "v");
        Expression target = Expression.Convert(c, type);
        var parts = path.Split('.');
        for (int i = 0; i < parts.Length; i++)
        {
            bool leaf = i == parts.Length - 1;
            var t = target.Type;
            var field = FindField(t, parts[i]);
            if (field != null)
            {
                if (field.IsInitOnly || field.IsLiteral) return null;
                target = Expression.Field(target, field);
                continue;
            }
            var prop = FindProperty(t, parts[i]);
            if (prop == null || prop.GetIndexParameters().Length > 0) return null;
            // A struct read through a property is a copy: writing into it would be lost.
            if (!leaf && (prop.PropertyType.IsValueType || !prop.CanRead)) return null;
            if (leaf && !prop.CanWrite) return null;
            target = Expression.Property(target, prop);
        }
        if (target.Type != typeof(float) && target.Type != typeof(double) && target.Type != typeof(int) && target.Type != typeof(bool)) return null;
        Expression value = target.Type == typeof(float) ? v
            : target.Type == typeof(double) ? Expression.Convert(v, typeof(double))
            : target.Type == typeof(int) ? Expression.Convert(Expression.Call(typeof(MathF), nameof(MathF.Round), null, v), typeof(int))
            : Expression.GreaterThan(v, Expression.Constant(0.5f));
        return Expression.Lambda<Action<Component, float>>(Expression.Assign(target, value), c, v).Compile();
    }

    /// <summary>
    /// A call of <paramref name="method"/> on components of <paramref name="type"/> with an argument of
    /// <paramref name="argType"/> (null: no argument). A scene object argument also reaches a transform
    /// parameter, and numbers convert between int and float.
    /// </summary>
    public static Action<Component, object?>? Call(Type type, string method, Type? argType) =>
        Calls.GetOrAdd((type, method, argType), static key => BuildCall(key.Item1, key.Item2, key.Item3));

    private static Action<Component, object?>? BuildCall(Type type, string name, Type? argType)
    {
        MethodInfo? best = null;
        int bestRank = int.MaxValue;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var mi in t.GetMethods(Instance | BindingFlags.DeclaredOnly))
            {
                if (mi.Name != name || mi.IsGenericMethodDefinition) continue;
                var ps = mi.GetParameters();
                int rank = argType == null
                    ? (ps.Length == 0 ? 0 : int.MaxValue)
                    : (ps.Length == 1 ? Rank(ps[0].ParameterType, argType) : int.MaxValue);
                if (rank < bestRank) { best = mi; bestRank = rank; }
            }
            if (best != null) break;   // the most derived declaration wins
        }
        if (best == null) return null;

        var c = Expression.Parameter(typeof(Component), "c");
        var a = Expression.Parameter(typeof(object), "a");
        var self = Expression.Convert(c, best.DeclaringType!);
        Expression call;
        if (argType == null) call = Expression.Call(self, best);
        else
        {
            var pt = best.GetParameters()[0].ParameterType;
            Expression arg;
            if (pt.IsAssignableFrom(argType)) arg = Expression.Convert(a, pt);
            else if (pt == typeof(Transform) && argType == typeof(SceneObject))
                arg = Expression.Property(Expression.Convert(a, typeof(SceneObject)), nameof(SceneObject.Transform));
            else arg = Expression.Convert(Expression.Convert(a, argType), pt);
            call = Expression.Call(self, best, arg);
        }
        return Expression.Lambda<Action<Component, object?>>(call, c, a).Compile();
    }

    private static int Rank(Type parameter, Type arg)
    {
        if (parameter == arg) return 0;
        if (parameter.IsAssignableFrom(arg)) return 1;
        if (parameter == typeof(Transform) && arg == typeof(SceneObject)) return 2;
        bool numericArg = arg == typeof(int) || arg == typeof(float) || arg == typeof(double);
        bool numericParam = parameter == typeof(int) || parameter == typeof(float) || parameter == typeof(double);
        if (numericArg && numericParam) return 3;
        return int.MaxValue;
    }

    private static FieldInfo? FindField(Type t, string name)
    {
        for (var b = t; b != null && b != typeof(object); b = b.BaseType)
        {
            var f = b.GetField(name, Instance | BindingFlags.DeclaredOnly);
            if (f != null) return f;
        }
        return null;
    }

    private static PropertyInfo? FindProperty(Type t, string name)
    {
        for (var b = t; b != null && b != typeof(object); b = b.BaseType)
        {
            var p = b.GetProperty(name, Instance | BindingFlags.DeclaredOnly);
            if (p != null) return p;
        }
        return null;
    }
}
