namespace GutRush.Engine;

/// <summary>
/// State of one running game that belongs to no single object (the keyboard's walk over the buttons,
/// the rooms' fade list): made the first time it is asked for and dropped with the runtime, so the
/// next game starts clean. Look it up once (at creation) and keep the reference; the lookup is by type.
/// </summary>
public sealed class RuntimeServices
{
    private readonly Dictionary<Type, object> made = new();

    public T Get<T>() where T : class, new()
    {
        if (!made.TryGetValue(typeof(T), out var found))
        {
            found = new T();
            made.Add(typeof(T), found);
        }
        return (T)found;
    }
}
