namespace GutRush.Game.Player;

/// <summary>
/// The puffs of missed skill checks, made with the hero: copies of its puff children, each shown
/// where a miss puts it for <see cref="Life"/> seconds and then put away for the next miss, so a
/// miss makes no garbage. A copy looks and goes as a fresh clone of its child would.
/// </summary>
internal sealed class Puffs
{
    /// <summary>Seconds a puff stays out after its miss.</summary>
    public const float Life = 5f;
    /// <summary>Copies of each kind made ahead; a puff lives longer than the usual gap between dials.</summary>
    public const int Ready = 2;

    private readonly Runtime runtime;
    private readonly SceneObject?[] kinds;
    private readonly List<SceneObject>[] copies;
    private readonly List<long>[] due;
    private int out_;

    public Puffs(Runtime runtime, Transform hero, IReadOnlyList<string> names)
    {
        this.runtime = runtime;
        kinds = new SceneObject?[names.Count];
        copies = new List<SceneObject>[names.Count];
        due = new List<long>[names.Count];
        for (int k = 0; k < names.Count; k++)
        {
            kinds[k] = hero.Find(names[k])?.SceneObject;
            copies[k] = new List<SceneObject>(Ready * 2);
            due[k] = new List<long>(Ready * 2);
            if (kinds[k] == null) continue;
            for (int i = 0; i < Ready; i++) Add(k);
        }
    }

    /// <summary>Copies of kind <paramref name="kind"/> ready now (tests).</summary>
    public int Spare(int kind)
    {
        int n = 0;
        foreach (var c in copies[kind])
            if (SceneObject.Exists(c) && !c.ActiveSelf) n++;
        return n;
    }

    /// <summary>A puff of kind <paramref name="kind"/> played at <paramref name="at"/>; false when the hero has no such child.</summary>
    public bool Release(int kind, Vector3 at)
    {
        var template = kinds[kind];
        if (template == null || template.IsDestroyed) return false;
        var list = copies[kind];
        int pick = -1;
        for (int i = 0; i < list.Count; i++)
        {
            if (SceneObject.Exists(list[i]) && !list[i].ActiveSelf)
            {
                pick = i;
                break;
            }
        }
        // More misses than copies within a puff's life: one more copy, kept for the next time.
        if (pick < 0) pick = Add(kind);
        var puff = list[pick];
        puff.Transform.Position = at;
        puff.Transform.Rotation = template.Transform.Rotation;
        puff.SetActive(true);
        puff.GetComponent<ParticleEffect>()?.Replay();
        due[kind][pick] = runtime.Time.DueIn(Life);
        out_++;
        return true;
    }

    /// <summary>Puts away the puffs whose time is up; the hero's every frame.</summary>
    public void Step()
    {
        if (out_ == 0) return;
        long now = runtime.Time.Ticks;
        for (int k = 0; k < copies.Length; k++)
        {
            var list = copies[k];
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (!c.ActiveSelf || c.IsDestroyed || now < due[k][i]) continue;
                c.SetActive(false);
                out_--;
            }
        }
    }

    private int Add(int kind)
    {
        var template = kinds[kind]!;
        var copy = runtime.Instantiate(template, template.Transform.Position, template.Transform.Rotation);
        copy.SetActive(false);
        copy.GetComponent<ParticleEffect>()?.Reserve();
        copies[kind].Add(copy);
        due[kind].Add(0);
        return copies[kind].Count - 1;
    }
}
