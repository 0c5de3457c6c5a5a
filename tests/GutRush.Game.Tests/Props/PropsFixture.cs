namespace GutRush.Game.Tests.Props;

/// <summary>
/// A bare level for props and creatures: the game manager, "Player" with a 2×2×2 box and the
/// audio system's slots, and whatever roots a test adds before it loads.
/// </summary>
internal sealed class PropsFixture
{
    public readonly HeadlessRunner Run;
    public readonly GameManager Manager;
    public readonly SceneObject Player;
    public readonly AudioSystem Audio;
    public readonly List<SceneObject> Roots = new();

    public PropsFixture(float delta = 0.0625f, int seed = 1)
    {
        Run = new HeadlessRunner(new RuntimeOptions { Seed = seed }, delta);
        var gm = new SceneObject("GameManager");
        Manager = gm.AddComponent<GameManager>();
        Player = new SceneObject("Player") { Tag = "Player" };
        var box = Player.AddComponent<Collider>();
        box.Size = new Vector3(2f, 2f, 2f);
        Audio = Player.AddComponent<AudioSystem>();
        Audio.clips = Enumerable.Range(0, 14).Select(i => new AudioClip($"slot{i}", 0.2f)).ToArray();
        Roots.Add(gm);
        Roots.Add(Player);
    }

    public GameManager.Data Data => Manager.data;

    public SceneObject Add(string name, Vector3 at = default, Transform? parent = null)
    {
        var o = new SceneObject(name);
        o.Transform.LocalPosition = at;
        if (parent != null) o.Transform.SetParent(parent, keepWorld: false);
        else Roots.Add(o);
        return o;
    }

    public static Collider Box(SceneObject o, Vector3 size, bool trigger = true)
    {
        var c = o.AddComponent<Collider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    public PropsFixture Load()
    {
        Run.Scene("Level1", () => Roots);
        Run.Step();
        return this;
    }

    /// <summary>Moves the hero and lets one frame run.</summary>
    public void Walk(Vector3 to)
    {
        Player.Transform.Position = to;
        Run.Step();
    }

    /// <summary>Whether any voice of the scene plays <paramref name="clip"/>.</summary>
    public bool Plays(AudioClip clip)
    {
        foreach (var v in Run.Runtime.Audio.Voices)
            if (ReferenceEquals(v.Clip, clip)) return true;
        return false;
    }
}

/// <summary>Writes down what event lists called.</summary>
internal sealed class Calls : Component
{
    public readonly List<string> Lines = new();
    public void Note(string line) => Lines.Add(line);
}
