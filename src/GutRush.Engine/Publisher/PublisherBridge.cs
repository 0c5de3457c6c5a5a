namespace GutRush.Engine.Publisher;

/// <summary>The bridge to the publisher's SDK: calls out by method name, messages back to scene objects.</summary>
public interface IPublisherBridge
{
    /// <summary>Calls a method on the publisher's side; false when it could not be called.</summary>
    bool Call(string method, params string[] args);

    /// <summary>Delivers messages from the publisher's side; the runtime calls this on the main loop.</summary>
    void Deliver(Runtime runtime);
}

/// <summary>No SDK: every call fails.</summary>
public sealed class NoPublisherBridge : IPublisherBridge
{
    public bool Call(string method, params string[] args) => false;
    public void Deliver(Runtime runtime) { }
}
