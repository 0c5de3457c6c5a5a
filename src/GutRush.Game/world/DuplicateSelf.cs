namespace GutRush.Game.World;

/// <summary>Clones its own object at an offset.</summary>
public class DuplicateSelf : Component
{
    public Vector3 offset;

    public void Duplicate()
    {
        var t = Transform;
        // The copy joins the same parent, so it belongs to the same room as the original.
        Runtime.Instantiate(SceneObject, t.Position + offset, t.Rotation, t.Parent);
    }
}
