using System.Numerics;

namespace GutRush.Engine.Rendering;

/// <summary>Holds the mesh that a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshHolder : Component
{
    public Mesh? Mesh;
}
