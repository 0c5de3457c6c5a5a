namespace GutRush.Engine;

/// <summary>
/// Calls of a component's parameterless methods by name after a delay of game time. The name is
/// the code's own (nameof), so it reaches non-public methods; the type's operation table resolves
/// it once and keeps the compiled call.
/// </summary>
public sealed class DelayedCalls
{
    private struct Pending
    {
        public Component Target;
        public string Name;
        public Action<Component> Call;
        public long Due;
        public float Rate;   // < 0: once
        public bool Cancelled;
    }

    private readonly Runtime runtime;
    // Room for the calls a level keeps waiting at once (a door's reload, a lock's reset, a
    // bird's flight): a call scheduled in play grows nothing.
    private readonly List<Pending> pending = new(32);
    private int running = -1;

    internal DelayedCalls(Runtime runtime) => this.runtime = runtime;

    public int Count => pending.Count;

    /// <summary>The compiled call of <paramref name="type"/>'s parameterless method <paramref name="name"/>, or null.</summary>
    public static Action<Component>? Resolve(Type type, string name) => OperationTable.For(type).Action(name, Reach.All);

    /// <summary>As <see cref="Resolve"/>, but a missing method is an error naming the type and the name.</summary>
    public static Action<Component> ResolveOrThrow(Type type, string name) =>
        Resolve(type, name) ?? throw new MissingMethodException($"{type.Name} has no parameterless method named '{name}'.");

    internal void Schedule(Component target, string name, float delay, float rate)
    {
        var call = ResolveOrThrow(target.GetType(), name);
        pending.Add(new Pending
        {
            Target = target,
            Name = name,
            Call = call,
            Due = runtime.Time.DueIn(delay),
            Rate = rate,
        });
    }

    internal void Cancel(Component target, string? name)
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            if (p.Target == target && (name == null || p.Name == name))
            {
                p.Cancelled = true;
                pending[i] = p;
            }
        }
    }

    internal bool IsPending(Component target, string? name)
    {
        foreach (var p in pending)
            if (!p.Cancelled && p.Target == target && (name == null || p.Name == name)) return true;
        return false;
    }

    internal void Step()
    {
        long now = runtime.Time.Ticks;
        int count = pending.Count;
        for (running = 0; running < count; running++)
        {
            var p = pending[running];
            if (p.Cancelled || now < p.Due) continue;
            if (!Component.Exists(p.Target)) { p.Cancelled = true; pending[running] = p; continue; }
            if (p.Rate >= 0f) p.Due += GameTime.ToTicks(Math.Max(p.Rate, 1e-4f));
            else p.Cancelled = true;
            pending[running] = p;
            runtime.Probe?.Begin();
            try
            {
                p.Call(p.Target);
            }
            catch (Exception e)
            {
                runtime.Log.Error($"Delayed call {p.Target.GetType().Name}.{p.Name} on '{p.Target.Name}' failed: {e}", e);
            }
            runtime.Probe?.End("delayed call", p.Target, p.Name);
        }
        running = -1;
        pending.RemoveAll(static p => p.Cancelled || !Component.Exists(p.Target));
    }

    internal void Clear() => pending.Clear();
}
