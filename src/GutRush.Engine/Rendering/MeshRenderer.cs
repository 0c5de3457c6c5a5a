using System.Numerics;

namespace GutRush.Engine.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshHolder"/> with a material, placed by the transform.</summary>
public sealed class MeshRenderer : Component, IDrawableWorldItem
{
    public Material? Material;
    public int SortingOrder;

    private MeshHolder? holder;

    public Mesh? Mesh
    {
        get
        {
            if (!Component.Exists(holder)) holder = GetComponent<MeshHolder>();
            return holder?.Mesh;
        }
    }

    /// <summary>Mesh space to world: scale, then rotation, then position.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        }
    }

    DrawKind IDrawableWorldItem.DrawKind => DrawKind.Mesh;
    int IDrawableWorldItem.SortingOrder => SortingOrder;
    Vector3 IDrawableWorldItem.DepthPoint => Transform.Position;
    bool IDrawableWorldItem.IsVisible => Material != null && (Mesh?.IsValid ?? false);

    protected internal override void OnEnable() => Runtime.Drawing.Register(this);
    protected internal override void OnDisable() => Runtime.Drawing.Unregister(this);
}
