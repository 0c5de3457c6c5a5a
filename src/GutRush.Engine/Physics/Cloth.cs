using System.Numerics;
using GutRush.Engine.Rendering;

namespace GutRush.Engine.Physics;

/// <summary>
/// A small cloth: a grid of particles held together by distance constraints, some of them pinned,
/// pulled by gravity and by an external acceleration (wind), stepped with the physics. The grid lies
/// in the object's local x-y plane, centred on the object, row 0 at the top; it is simulated in local
/// space, so moving the object carries the cloth along rigidly. It is drawn as a mesh of its
/// vertices with <see cref="Material"/>, placed by <see cref="LocalToWorld"/>.
/// </summary>
public sealed class Cloth : Component, IDrawableWorldItem
{
    public int Columns = 10;
    public int Rows = 10;
    public float Width = 1f;
    public float Height = 1f;
    /// <summary>Pins the top row when the grid is built; <see cref="SetPinned"/> changes single points.</summary>
    public bool PinTopRow = true;
    public bool UseGravity = true;
    /// <summary>Share of the particles' speed lost per second.</summary>
    public float Damping = 0.5f;
    /// <summary>Constraint passes per step; more is stiffer.</summary>
    public int Iterations = 4;
    public Material? Material;
    public int SortingOrder;

    private Vector3[] positions = Array.Empty<Vector3>();
    private Vector3[] predicted = Array.Empty<Vector3>();
    private Vector3[] velocities = Array.Empty<Vector3>();
    private Vector3[] rest = Array.Empty<Vector3>();
    private bool[] pinned = Array.Empty<bool>();
    private Link[] links = Array.Empty<Link>();
    private int[] triangles = Array.Empty<int>();
    private Vector2[] uvs = Array.Empty<Vector2>();
    private int builtColumns, builtRows;
    private float builtWidth, builtHeight;
    internal int Slot = -1;

    private struct Link
    {
        public int A, B;
        public float Length;
        public float ShareA, ShareB;   // of a correction: a pinned end takes none
    }

    /// <summary>World units per second squared, added to gravity every step until set again.</summary>
    public Vector3 ExternalAcceleration { get; set; }

    /// <summary>The particles in local space, row by row from the top, <see cref="Columns"/> per row.</summary>
    public ReadOnlySpan<Vector3> Vertices
    {
        get
        {
            EnsureBuilt();
            return positions;
        }
    }

    /// <summary>Two triangles per grid cell, indices into <see cref="Vertices"/>, counter-clockwise on screen (x right, y up).</summary>
    public ReadOnlySpan<int> Triangles
    {
        get
        {
            EnsureBuilt();
            return triangles;
        }
    }

    /// <summary>Texture coordinates per vertex, (0, 0) at the bottom left.</summary>
    public ReadOnlySpan<Vector2> Uvs
    {
        get
        {
            EnsureBuilt();
            return uvs;
        }
    }

    public int VertexIndex(int column, int row) => row * builtColumns + column;

    public bool IsPinned(int column, int row)
    {
        EnsureBuilt();
        return pinned[VertexIndex(column, row)];
    }

    /// <summary>A pinned point goes back to its rest place and stays there.</summary>
    public void SetPinned(int column, int row, bool value)
    {
        EnsureBuilt();
        if ((uint)column >= (uint)builtColumns || (uint)row >= (uint)builtRows)
            throw new ArgumentOutOfRangeException(nameof(column), $"No cloth point ({column}, {row}) in a {builtColumns}×{builtRows} grid.");
        int i = VertexIndex(column, row);
        pinned[i] = value;
        if (value)
        {
            positions[i] = rest[i];
            velocities[i] = Vector3.Zero;
        }
        ShareLinks();
    }

    private void ShareLinks()
    {
        for (int l = 0; l < links.Length; l++)
        {
            ref var link = ref links[l];
            bool pa = pinned[link.A], pb = pinned[link.B];
            link.ShareA = pa ? 0f : pb ? 1f : 0.5f;
            link.ShareB = pb ? 0f : pa ? 1f : 0.5f;
        }
    }

    /// <summary>Lays the cloth flat again, at rest.</summary>
    public void ResetShape()
    {
        EnsureBuilt();
        rest.CopyTo(positions, 0);
        Array.Clear(velocities);
    }

    private void EnsureBuilt()
    {
        int cols = Math.Max(2, Columns), rows = Math.Max(2, Rows);
        if (cols == builtColumns && rows == builtRows && Width == builtWidth && Height == builtHeight) return;
        builtColumns = cols;
        builtRows = rows;
        builtWidth = Width;
        builtHeight = Height;
        int n = cols * rows;
        positions = new Vector3[n];
        predicted = new Vector3[n];
        velocities = new Vector3[n];
        rest = new Vector3[n];
        pinned = new bool[n];
        uvs = new Vector2[n];
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                float u = c / (float)(cols - 1), v = r / (float)(rows - 1);
                int i = r * cols + c;
                rest[i] = new Vector3((u - 0.5f) * Width, (0.5f - v) * Height, 0f);
                uvs[i] = new Vector2(u, 1f - v);
                pinned[i] = PinTopRow && r == 0;
            }
        }

        rest.CopyTo(positions, 0);

        // Links along rows and columns only: cells may shear, so a sideways wind sways a hanging cloth.
        var list = new List<Link>(2 * n);
        void Add(int a, int b) => list.Add(new Link { A = a, B = b, Length = Vector3.Distance(rest[a], rest[b]) });
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                int i = r * cols + c;
                if (c + 1 < cols) Add(i, i + 1);
                if (r + 1 < rows) Add(i, i + cols);
            }
        }

        links = list.ToArray();
        ShareLinks();

        triangles = new int[(cols - 1) * (rows - 1) * 6];
        int t = 0;
        for (int r = 0; r + 1 < rows; r++)
        {
            for (int c = 0; c + 1 < cols; c++)
            {
                int i = r * cols + c;
                triangles[t++] = i; triangles[t++] = i + cols; triangles[t++] = i + 1;
                triangles[t++] = i + 1; triangles[t++] = i + cols; triangles[t++] = i + cols + 1;
            }
        }
    }

    /// <summary>One position-based step: predict, satisfy the links, take the velocities from the motion.</summary>
    internal void Simulate(float dt, Vector3 gravity)
    {
        EnsureBuilt();
        if (dt <= 0f) return;

        var world = ExternalAcceleration + (UseGravity ? gravity : Vector3.Zero);
        var t = Transform;
        var local = Vector3.Transform(world, Quaternion.Inverse(t.Rotation));
        var s = t.LossyScale;
        local = new Vector3(Div(local.X, s.X), Div(local.Y, s.Y), Div(local.Z, s.Z));

        int n = positions.Length;
        var dv = local * dt;
        for (int i = 0; i < n; i++)
        {
            if (pinned[i]) { predicted[i] = rest[i]; continue; }
            velocities[i] += dv;
            predicted[i] = positions[i] + velocities[i] * dt;
        }

        int passes = Math.Clamp(Iterations, 1, 32);
        for (int k = 0; k < passes; k++)
        {
            for (int l = 0; l < links.Length; l++)
            {
                ref var link = ref links[l];
                ref var a = ref predicted[link.A];
                ref var b = ref predicted[link.B];
                var d = b - a;
                float len = d.Length();
                if (len < 1e-9f) continue;
                var corr = d * ((len - link.Length) / len);
                a += corr * link.ShareA;
                b -= corr * link.ShareB;
            }
        }

        float keep = Damping > 0f ? MathF.Exp(-Damping * dt) : 1f;
        float inv = 1f / dt;
        for (int i = 0; i < n; i++)
        {
            velocities[i] = pinned[i] ? Vector3.Zero : (predicted[i] - positions[i]) * (inv * keep);
            positions[i] = predicted[i];
        }
    }

    private static float Div(float v, float s) => s == 0f ? 0f : v / s;

    /// <summary>Vertex space to world: scale, then rotation, then position.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        }
    }

    DrawKind IDrawableWorldItem.DrawKind => DrawKind.Cloth;
    int IDrawableWorldItem.SortingOrder => SortingOrder;
    Vector3 IDrawableWorldItem.DepthPoint => Transform.Position;
    bool IDrawableWorldItem.IsVisible => Material != null;

    protected internal override void OnEnable()
    {
        Runtime.Physics.Register(this);
        Runtime.Drawing.Register(this);
    }

    protected internal override void OnDisable()
    {
        Runtime.Physics.Unregister(this);
        Runtime.Drawing.Unregister(this);
    }
}
