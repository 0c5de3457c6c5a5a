namespace GutRush.Game.Tests.World.Triggers;

/// <summary>Writes down, in order, what event lists and subscribers did.</summary>
internal sealed class Journal : Component
{
    public readonly List<string> Lines = new();
    public void Note(string line) => Lines.Add(line);
}

/// <summary>A trigger volume at the origin and bodies that walk in and out of it, one frame per move.</summary>
internal sealed class TriggerFixture
{
    public const float Delta = 0.0625f;
    public static readonly Vector3 Inside = Vector3.Zero;
    public static readonly Vector3 Outside = new(50f, 0f, 0f);

    public readonly HeadlessRunner Run = new(delta: Delta);
    public readonly List<SceneObject> Roots = new();
    public readonly Journal Journal;

    public TriggerFixture()
    {
        var log = new SceneObject("Journal");
        Journal = log.AddComponent<Journal>();
        Roots.Add(log);
    }

    /// <summary>A detached object with a 2×2×2 box; a trigger if asked.</summary>
    public SceneObject Body(string name, Vector3 at, bool trigger = false, string tag = "Untagged")
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.LocalPosition = at;
        var box = o.AddComponent<Collider>();
        box.Size = new Vector3(2f, 2f, 2f);
        box.IsTrigger = trigger;
        Roots.Add(o);
        return o;
    }

    public SimpleTrigger Trigger(params SceneObject[] targets)
    {
        var zone = Body("Zone", Inside, trigger: true);
        var t = zone.AddComponent<SimpleTrigger>();
        t.targets = targets;
        t.OnEnter = new EventList().AddCall(Journal, nameof(Journal.Note), "enter");
        t.OnExit = new EventList().AddCall(Journal, nameof(Journal.Note), "exit");
        return t;
    }

    public TriggerFixture Load()
    {
        Run.Scene("Level1", () => Roots);
        Run.Step();
        return this;
    }

    public void Move(SceneObject o, Vector3 to)
    {
        o.Transform.Position = to;
        Run.Step();
    }
}
