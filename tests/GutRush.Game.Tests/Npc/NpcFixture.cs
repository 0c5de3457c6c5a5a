/*
 * Builds the small world that the NPC tests share: a body with an animator and an NPCController,
 * path points, and a component that records event calls. The constructor only assembles objects
 * into Roots; Load hands them to the headless runner as a scene and runs the first frame. Fields
 * and objects that must be there when the NPC is enabled therefore have to be set between the two.
 * Afterwards tests call Npc and advance time through Run.
 */
namespace GutRush.Game.Tests.Npc;

/// <summary>Writes down what the characters' event lists called, in order.</summary>
internal sealed class Calls : Component
{
    public readonly List<string> Lines = new();
    public void Note(string line) => Lines.Add(line);
}

/// <summary>A character with an animator that knows every parameter the NPC writes, and a path to walk.</summary>
internal sealed class NpcFixture
{
    /// <summary>
    /// One sixteenth is exact in binary floating point, so 16 frames make exactly one second. At
    /// the walk speed of 2 set below, a frame covers 0.125 units, which the exact frame counts in
    /// the tests rely on.
    /// </summary>
    public const float Delta = 0.0625f;

    public readonly HeadlessRunner Run = new(delta: Delta);
    public readonly List<SceneObject> Roots = new();
    public readonly SceneObject Body;
    public readonly NPCController Npc;
    public readonly Animator Animator;
    public readonly Calls Calls;
    public readonly List<Transform> Points = new();

    public NpcFixture(string name = "Grandma", params float[] pathX)
    {
        var log = new SceneObject("Calls");
        Calls = log.AddComponent<Calls>();
        Roots.Add(log);

        Body = new SceneObject(name);
        Animator = Body.AddComponent<Animator>();
        Animator.Controller = Controller();
        Npc = Body.AddComponent<NPCController>();
        Npc.walkSpeed = 2f;
        Roots.Add(Body);
        // The name is built before the point is added, so numbering starts at P0 and matches the
        // index in the path.
        foreach (var x in pathX) Points.Add(Point("P" + Points.Count, new Vector3(x, 0f, 0f)));
        Npc.points = Points.ToArray();
        // One empty list per point, in the same order. A path stops only at a point whose list has
        // calls, so by default a path walks through to its end.
        Npc.Actions = Points.Select(_ => new EventList()).ToArray();
    }

    public static AnimationController Controller()
    {
        // With a single state and no transitions, triggers stay set until a test resets them.
        var c = new AnimationController("character").AddFloat("speed").AddFloat("randomIdleStart")
            .AddTrigger("turnLeft").AddTrigger("turnRight").AddTrigger("drink").AddTrigger("laugh").AddTrigger("play")
            .AddBool("gameOver").AddBool("run").AddBool("squat").AddBool("wash").AddBool("prey").AddBool("sit")
            .AddBool("ladder").AddBool("idleItem");
        c.AddState("idle");
        c.SetDefaultState("idle");
        return c;
    }

    public Transform Point(string name, Vector3 at, float scale = 1f)
    {
        // The point also joins Roots, so make it before Load for it to be in the scene. Its scale
        // is the size a walking character takes on arrival.
        var o = new SceneObject(name);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = new Vector3(scale, scale, scale);
        Roots.Add(o);
        return o.Transform;
    }

    /// <summary>Makes point <paramref name="i"/> a stop: its event list notes "at i".</summary>
    public void CallsAt(int i) => Npc.Actions[i]!.AddCall(Calls, nameof(NpcFixture.Calls.Note), "at " + i);

    public NpcFixture Load()
    {
        Run.Scene("Level1", () => Roots);
        Run.Step();
        return this;
    }

    public float X => Body.Transform.Position.X;
    public float Speed => Animator.GetFloat("speed");

    /// <summary>Steps until the character has no walk; the frames it took.</summary>
    public int WalkToEnd(int maxFrames = 2000)
    {
        // Checks before stepping, so it returns 0 if no walk is running. The limit turns an
        // endless walk, such as a repeating path, into a failure instead of a hang.
        for (int i = 0; i < maxFrames; i++)
        {
            if (Npc.curRoutine == null) return i;
            Run.Step();
        }
        throw new InvalidOperationException("The walk did not end.");
    }
}
