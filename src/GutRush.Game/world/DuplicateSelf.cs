namespace GutRush.Game.World;

/// <summary>
/// Clones its own object at an offset. The copies are made with the level, <see cref="ReadyCopies"/>
/// of them shared by the object and the copies it makes, and each is brought up to the object's
/// state when it is needed: duplicating in play makes no garbage, and the copy is the one a clone
/// at that moment would be. Past the ready ones, or once the object is built differently, it clones.
/// </summary>
public class DuplicateSelf : Component
{
    public const int ReadyCopies = 4;

    public Vector3 offset;

    private Spares? spares;

    // The ready copies and the map that brings one up to date, for the object and its copies.
    private sealed class Spares
    {
        public readonly Stack<SceneObject> Ready = new(ReadyCopies);
        public readonly CloneContext Map = new(64);
    }

    protected override void OnStart()
    {
        // A copy came with its original's spares.
        if (spares != null) return;
        spares = new Spares();
        for (int i = 0; i < ReadyCopies; i++)
        {
            var copy = Cloner.Clone(SceneObject);
            copy.GetComponent<InteractObject>()?.SizeOutline();
            spares.Ready.Push(copy);
        }
        // Compiled and sized now, not at the first use.
        Cloner.PrepareCopy(SceneObject);
        Cloner.CopyInto(SceneObject, spares.Ready.Peek(), spares.Map);
    }

    public void Duplicate()
    {
        var t = Transform;
        var s = spares;
        SceneObject copy;
        if (s != null && s.Ready.Count > 0 && Cloner.CopyInto(SceneObject, s.Ready.Peek(), s.Map))
        {
            copy = s.Ready.Pop();
            // As an instantiated clone: under the same parent first, then placed, then attached.
            copy.Transform.SetParent(t.Parent, keepWorld: false);
            copy.Transform.Position = t.Position + offset;
            copy.Transform.Rotation = t.Rotation;
            Runtime.Attach(copy);
        }
        else
        {
            // The copy joins the same parent, so it belongs to the same room as the original.
            copy = Runtime.Instantiate(SceneObject, t.Position + offset, t.Rotation, t.Parent);
        }
        var next = copy.GetComponent<DuplicateSelf>();
        if (next != null) next.spares = s;
    }
}
