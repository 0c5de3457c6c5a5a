using System.Collections.Concurrent;
using System.Reflection;

namespace GutRush.Engine;

/// <summary>
/// Names a public static method taking the <see cref="Runtime"/> that runs when a runtime first
/// meets a component of this assembly, before that component's creation step: the one place an
/// assembly puts back the process-wide state it keeps (a game's singletons) for a new game.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class RuntimeStartAttribute : Attribute
{
    public RuntimeStartAttribute(Type type, string method)
    {
        Type = type;
        Method = method;
    }

    public Type Type { get; }
    public string Method { get; }
}

internal static class RuntimeStartHooks
{
    // What an assembly declares never changes, so this is a cache and not state of any game.
    private static readonly ConcurrentDictionary<Assembly, Action<Runtime>[]> Hooks = new();

    public static Action<Runtime>[] Of(Assembly assembly) => Hooks.GetOrAdd(assembly, static a =>
    {
        var list = new List<Action<Runtime>>();
        foreach (var attr in a.GetCustomAttributes<RuntimeStartAttribute>())
        {
            var m = attr.Type.GetMethod(attr.Method, BindingFlags.Public | BindingFlags.Static, [typeof(Runtime)])
                ?? throw new InvalidOperationException($"{a.GetName().Name}: RuntimeStart names {attr.Type.Name}.{attr.Method}, which is no public static method taking the runtime.");
            list.Add(m.CreateDelegate<Action<Runtime>>());
        }
        return list.ToArray();
    });
}
