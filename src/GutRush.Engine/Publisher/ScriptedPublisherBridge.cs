namespace GutRush.Engine.Publisher;

/// <summary>A call made to the publisher's side.</summary>
public sealed record PublisherCall(string Method, IReadOnlyList<string> Args)
{
    public override string ToString() => $"{Method}({string.Join(", ", Args)})";
}

/// <summary>
/// A stand-in for the publisher's SDK in tests and scripted runs: it records every call, answers
/// the methods it was given handlers for, and posts messages back like the real side does.
/// Methods without a handler fail unless <see cref="UnknownMethodsSucceed"/> is set.
/// </summary>
public sealed class ScriptedPublisherBridge : IPublisherBridge
{
    private readonly List<PublisherCall> calls = new();
    private readonly Dictionary<string, Func<PublisherCall, bool>> handlers = new(StringComparer.Ordinal);

    public PublisherMessageQueue Messages { get; } = new();
    public IReadOnlyList<PublisherCall> Calls => calls;
    public bool UnknownMethodsSucceed { get; set; }

    /// <summary>Answers calls of <paramref name="method"/>; the handler's result is the call's. A handler that throws makes the call fail.</summary>
    public ScriptedPublisherBridge Handle(string method, Func<PublisherCall, bool> handler)
    {
        handlers[method] = handler;
        return this;
    }

    /// <summary>Answers calls of <paramref name="method"/> with an action; the call succeeds.</summary>
    public ScriptedPublisherBridge Handle(string method, Action<PublisherCall> handler) =>
        Handle(method, call => { handler(call); return true; });

    /// <summary>Lets calls of these methods succeed without doing anything.</summary>
    public ScriptedPublisherBridge Accept(params string[] methods)
    {
        foreach (var m in methods) handlers[m] = static _ => true;
        return this;
    }

    public bool Call(string method, params string[] args)
    {
        var call = new PublisherCall(method, args == null ? [] : (string[])args.Clone());
        calls.Add(call);
        if (!handlers.TryGetValue(method, out var handler)) return UnknownMethodsSucceed;
        try
        {
            return handler(call);
        }
        catch (Exception)
        {
            // The real side's failures never reach the game either.
            return false;
        }
    }

    /// <summary>A message from the publisher's side, delivered on the next frame.</summary>
    public void Post(string objectName, string method, string value) => Messages.Post(objectName, method, value);

    public void Deliver(Runtime runtime) => Messages.Deliver(runtime);

    public int CountCalls(string method)
    {
        int n = 0;
        foreach (var c in calls)
            if (c.Method == method) n++;
        return n;
    }

    public void ClearCalls() => calls.Clear();
}
