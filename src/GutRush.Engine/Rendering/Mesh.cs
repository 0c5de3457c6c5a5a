using System.Numerics;

namespace GutRush.Engine.Rendering;

/// <summary>
/// Triangles made at run time: vertices, three indices per triangle, and optionally one normal
/// and one texture coordinate per vertex. <see cref="Version"/> changes with every edit so the
/// host knows when to upload it again.
/// </summary>
public sealed class Mesh : IAsset
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private int[] triangles = Array.Empty<int>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private Vector2[] uv = Array.Empty<Vector2>();

    public Mesh(string name = "mesh") => Name = name;

    public string Name { get; set; }
    public int Version { get; private set; }

    /// <summary>A copy; setting takes a copy too. Shrinking below what the triangles use is an error: clear first.</summary>
    public Vector3[] Vertices
    {
        get => (Vector3[])vertices.Clone();
        set
        {
            var v = Copy(value);
            foreach (int i in triangles)
                if (i >= v.Length) throw new ArgumentException($"The triangles use vertex {i}, beyond the {v.Length} given; clear the mesh first.", nameof(value));
            vertices = v;
            Version++;
        }
    }

    public int[] Triangles
    {
        get => (int[])triangles.Clone();
        set
        {
            var t = Copy(value);
            if (t.Length % 3 != 0) throw new ArgumentException($"Triangles come in threes of indices, not {t.Length}.", nameof(value));
            foreach (int i in t)
                if (i < 0 || i >= vertices.Length) throw new ArgumentException($"The index {i} is outside the {vertices.Length} vertices; set the vertices first.", nameof(value));
            triangles = t;
            Version++;
        }
    }

    /// <summary>One per vertex, or none.</summary>
    public Vector3[] Normals
    {
        get => (Vector3[])normals.Clone();
        set { normals = Copy(value); Version++; }
    }

    /// <summary>Texture coordinates, one per vertex, or none.</summary>
    public Vector2[] Uv
    {
        get => (Vector2[])uv.Clone();
        set { uv = Copy(value); Version++; }
    }

    // Allocation-free reads for the host.
    public ReadOnlySpan<Vector3> VertexSpan => vertices;
    public ReadOnlySpan<int> TriangleSpan => triangles;
    public ReadOnlySpan<Vector3> NormalSpan => normals;
    public ReadOnlySpan<Vector2> UvSpan => uv;
    public int VertexCount => vertices.Length;
    public int TriangleCount => triangles.Length / 3;

    /// <summary>Something to draw, with normals and coordinates either absent or one per vertex.</summary>
    public bool IsValid =>
        triangles.Length > 0 &&
        (normals.Length == 0 || normals.Length == vertices.Length) &&
        (uv.Length == 0 || uv.Length == vertices.Length);

    /// <summary>The local box around the vertices, in the xy plane.</summary>
    public WorldRect Bounds
    {
        get
        {
            if (vertices.Length == 0) return default;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var v in vertices)
            {
                min = Vector2.Min(min, new Vector2(v.X, v.Y));
                max = Vector2.Max(max, new Vector2(v.X, v.Y));
            }
            return new WorldRect(min, max);
        }
    }

    public void Clear()
    {
        vertices = Array.Empty<Vector3>();
        triangles = Array.Empty<int>();
        normals = Array.Empty<Vector3>();
        uv = Array.Empty<Vector2>();
        Version++;
    }

    private static T[] Copy<T>(T[]? source) => source == null || source.Length == 0 ? Array.Empty<T>() : (T[])source.Clone();

    public override string ToString() => $"Mesh({Name}, {VertexCount} vertices, {TriangleCount} triangles)";
}
