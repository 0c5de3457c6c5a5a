namespace GutRush.Engine.Publisher;

/// <summary>A message from the publisher's side: a method of the components on a named object, with one string.</summary>
public readonly record struct PublisherMessage(string ObjectName, string Method, string Value);

/// <summary>
/// Messages from the publisher's side wait here until the main loop delivers them. Posting is
/// safe from any thread (the SDK answers on its own); delivery finds the active object by name
/// and calls the named public method on every component of it that has one, taking the string
/// (or, for a method without parameters, nothing). The names come from outside the game, so they
/// reach public methods only; the type's operation table resolves them once.
/// </summary>
public sealed class PublisherMessageQueue
{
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
    public static Action<Component, string>? Resolve(Type type, string method) => OperationTable.For(type).StringCall(method, Reach.Public);
}
