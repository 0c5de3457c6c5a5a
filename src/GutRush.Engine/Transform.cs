/*
 * Holds an object's local pose and its place in the tree, and computes world values by recursing
 * up the parents on each read. Nothing is cached, so a change to a parent shows in its descendants
 * at once. World setters go the other way, converting through the parent and storing only local
 * values. A link is kept on both sides, in the child's parent field and the parent's child list,
 * and SetParent changes both before it notifies the scene object.
 */
using System.Numerics;

namespace GutRush.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World values are
/// derived on demand by walking up the parents; hierarchies here are shallow.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Transform? parent;

    public Vector3 LocalPosition;
    public Quaternion LocalRotation = Quaternion.Identity;
    public Vector3 LocalScale = Vector3.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public string Name => SceneObject.Name;
    public Transform? Parent => parent;
    public Transform Root => parent == null ? this : parent.Root;
    public int ChildCount => children.Count;
    public IReadOnlyList<Transform> Children => children;
    // The list itself, for engine loops: foreach over the read-only view would box its enumerator.
    internal List<Transform> ChildList => children;
    public Transform GetChild(int index) => children[index];
    public int SiblingIndex => parent == null ? SceneObject.RootIndex : parent.children.IndexOf(this);

    public Vector3 Position
    {
        get => parent == null ? LocalPosition : parent.TransformPoint(LocalPosition);
        // With an unrotated parent at x = 10 and scale 2, setting world x = 14 stores local x = 2.
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => parent == null ? LocalRotation : Quaternion.Normalize(parent.Rotation * LocalRotation);
        // World is parent times local, so the parent's inverse must multiply from the left;
        // quaternion products don't commute.
        set => LocalRotation = parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(LocalRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    /// <summary>World scale as the product of local scales; ignores skew from rotated parents.</summary>
    public Vector3 LossyScale => parent == null ? LocalScale : parent.LossyScale * LocalScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * LossyScale, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Undoes TransformPoint in reverse order: translation, then rotation, then scale.
        var local = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        var s = LossyScale;
        return new Vector3(Div(local.X, s.X), Div(local.Y, s.Y), Div(local.Z, s.Z));
    }

    /// <summary>
    /// An axis scaled to zero has lost its coordinate, so it yields 0 instead of infinity or NaN.
    /// </summary>
    private static float Div(float v, float s) => s == 0f ? 0f : v / s;

    /// <summary>
    /// Goes through the world position, so delta runs along world axes, not this object's own.
    /// </summary>
    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Re-parents; with keepWorld the world position, rotation and (as far as possible) scale stay.</summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        // Starts at newParent itself, so self-parenting is caught too. It throws before any link
        // changes; a cycle would make the recursive getters never end.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{newParent!.Name}'.");

        // Read while the old parent is still linked, since these getters walk through it.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;

        if (parent != null) parent.children.Remove(this);
        else SceneObject.DetachRoot();
        parent = newParent;
        if (parent != null) parent.children.Add(this);
        else SceneObject.AttachRoot();

        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        SceneObject.OnParentChanged(wasActive);
    }

    /// <summary>
    /// Only relinks: no cycle check, no root attach or detach, no OnParentChanged. Local values
    /// stay, so the world pose follows the new parent.
    /// </summary>
    internal void SetParentDetached(Transform? newParent)
    {
        parent?.children.Remove(this);
        parent = newParent;
        parent?.children.Add(this);
    }

    /// <summary>
    /// Leaves the child's own parent field as it was.
    /// </summary>
    internal void RemoveChildInternal(Transform child) => children.Remove(child);

    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        parent.children.Remove(this);
        // Clamped after the removal, so with three children the highest slot is 2.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    /// <summary>A direct child by name, or a descendant by a path "a/b/c".</summary>
    public Transform? Find(string path)
    {
        // "a/b" matches "a" among the children, then "b" among that child's. The first match at
        // each level is final, with no return to a later sibling of the same name.
        Transform? current = this;
        int start = 0;
        while (current != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            var part = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            Transform? next = null;
            foreach (var c in current.children)
                if (part.SequenceEqual(c.Name)) { next = c; break; }
            current = next;
            if (slash < 0) return current;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>Depth-first search for a descendant named <paramref name="name"/>.</summary>
    public Transform? FindDeep(string name)
    {
        // A child's whole subtree is searched before its next sibling; this object's own name is
        // not tested.
        foreach (var c in children)
        {
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var p = this; p != null; p = p.parent)
            if (p == other) return true;
        return false;
    }

    public override string ToString() => $"Transform({Name})";
}
