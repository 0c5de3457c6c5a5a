using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace GutRush.Engine.Publisher;

/// <summary>A message from the publisher's side: a method of the components on a named object, with one string.</summary>
public readonly record struct PublisherMessage(string ObjectName, string Method, string Value);

/// <summary>
/// Messages from the publisher's side wait here until the main loop delivers them. Posting is
/// safe from any thread (the SDK answers on its own); delivery finds the active object by name
/// and calls the named public method on every component of it that has one, taking the string
/// (or, for a method without parameters, nothing). Methods are resolved once per type and name.
/// </summary>
public sealed class PublisherMessageQueue
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component, string>?> Cache = new();

    private readonly object gate = new();
    private List<PublisherMessage> pending = new();
    private List<PublisherMessage> delivering = new();

    public int Count
    {
        get { lock (gate) return pending.Count; }
    }

    public void Post(string objectName, string method, string value)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentNullException.ThrowIfNull(method);
        lock (gate) pending.Add(new PublisherMessage(objectName, method, value ?? ""));
    }

    /// <summary>Delivers what was posted before this call; messages posted while delivering wait for the next frame.</summary>
    public void Deliver(Runtime runtime)
    {
        lock (gate)
        {
            if (pending.Count == 0) return;
            (pending, delivering) = (delivering, pending);
        }
        try
        {
            foreach (var m in delivering) DeliverOne(runtime, m);
        }
        finally
        {
            delivering.Clear();
        }
    }

    private static void DeliverOne(Runtime runtime, PublisherMessage m)
    {
        var target = runtime.Find(m.ObjectName);
        if (target == null)
        {
            runtime.Log.Warning($"Publisher message {m.Method}(\"{m.Value}\"): no active object named '{m.ObjectName}'.");
            return;
        }
        bool delivered = false;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            var call = Resolve(c.GetType(), m.Method);
            if (call == null) continue;
            delivered = true;
            try
            {
                call(c, m.Value);
            }
            catch (Exception e)
            {
                runtime.Log.Error($"Publisher message {c.GetType().Name}.{m.Method} on '{m.ObjectName}' failed: {e}", e);
            }
        }
        if (!delivered)
            runtime.Log.Warning($"Publisher message {m.Method}(\"{m.Value}\"): '{m.ObjectName}' has no component with a public method {m.Method}(string).");
    }

    /// <summary>The compiled call of a public method taking one string (or nothing), or null.</summary>
    public static Action<Component, string>? Resolve(Type type, string method) =>
        Cache.GetOrAdd((type, method), static key => Build(key.Item1, key.Item2));

    private static Action<Component, string>? Build(Type type, string name)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public;
        var mi = type.GetMethod(name, Flags, null, [typeof(string)], null);
        bool takesValue = mi != null;
        mi ??= type.GetMethod(name, Flags, null, Type.EmptyTypes, null);
        if (mi == null || mi.IsGenericMethodDefinition) return null;
        var c = Expression.Parameter(typeof(Component), "c");
        var v = Expression.Parameter(typeof(string), "v");
        var self = Expression.Convert(c, mi.DeclaringType!);
        Expression call = takesValue ? Expression.Call(self, mi, v) : Expression.Call(self, mi);
        return Expression.Lambda<Action<Component, string>>(call, c, v).Compile();
    }
}
