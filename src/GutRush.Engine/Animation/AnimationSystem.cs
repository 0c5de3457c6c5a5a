namespace GutRush.Engine.Animation;

/// <summary>Something the animation system advances once a frame.</summary>
internal interface IAnimated
{
    int AnimationSlot { get; set; }
    void Advance(float gameDelta, float realDelta);
}

/// <summary>
/// Advances animators, clip players and particle effects once per frame, after routines and
/// delayed calls and before the late steps, in the order they were enabled.
/// </summary>
public sealed class AnimationSystem
{
    private readonly Runtime runtime;
    private readonly List<IAnimated?> items = new();
    private bool dirty;

    internal AnimationSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>How many animators, players and particle effects are being advanced.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var i in items) if (i != null) n++;
            return n;
        }
    }

    internal void Register(Component c)
    {
        var a = (IAnimated)c;
        if (a.AnimationSlot >= 0) return;
        a.AnimationSlot = items.Count;
        items.Add(a);
    }

    internal void Unregister(Component c)
    {
        var a = (IAnimated)c;
        if (a.AnimationSlot < 0) return;
        items[a.AnimationSlot] = null;
        a.AnimationSlot = -1;
        dirty = true;
    }

    internal void Step(float dt)
    {
        float real = runtime.Time.UnscaledDelta;
        // Index loop: an animation event may enable or disable others meanwhile.
        for (int i = 0; i < items.Count; i++)
        {
            var a = items[i];
            if (a == null) continue;
            runtime.Probe?.Begin();
            try
            {
                a.Advance(dt, real);
            }
            catch (Exception e)
            {
                runtime.Log.Error($"{a} failed to animate: {e}", e);
            }
            runtime.Probe?.End("animate", a as Component, null);
        }
        if (dirty) Compact();
    }

    private void Compact()
    {
        dirty = false;
        int w = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var a = items[i];
            if (a == null) continue;
            a.AnimationSlot = w;
            items[w++] = a;
        }
        items.RemoveRange(w, items.Count - w);
    }
}
