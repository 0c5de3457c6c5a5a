using System.Numerics;

namespace GutRush.Engine.Physics;

/// <summary>An axis-aligned box in world space.</summary>
public readonly struct Bounds : IEquatable<Bounds>
{
    public Bounds(Vector3 center, Vector3 size)
    {
        Center = center;
        Size = Vector3.Abs(size);
    }

    public Vector3 Center { get; }
    public Vector3 Size { get; }
    public Vector3 Extents => Size * 0.5f;
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;

    /// <summary>Touching faces count as overlapping, so flat boxes of zero depth still meet.</summary>
    public bool Intersects(Bounds other)
    {
        Vector3 a0 = Min, a1 = Max, b0 = other.Min, b1 = other.Max;
        return a0.X <= b1.X && b0.X <= a1.X && a0.Y <= b1.Y && b0.Y <= a1.Y && a0.Z <= b1.Z && b0.Z <= a1.Z;
    }

    public bool Contains(Vector3 p)
    {
        Vector3 a0 = Min, a1 = Max;
        return p.X >= a0.X && p.X <= a1.X && p.Y >= a0.Y && p.Y <= a1.Y && p.Z >= a0.Z && p.Z <= a1.Z;
    }

    public bool Equals(Bounds other) => Center == other.Center && Size == other.Size;
    public override bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override int GetHashCode() => HashCode.Combine(Center, Size);
    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public override string ToString() => $"Bounds(center {Center}, size {Size})";
}

/// <summary>
/// A box collider. <see cref="Center"/> and <see cref="Size"/> are in the object's local space and
/// scale with its world scale; the box stays axis-aligned (a rotation moves the centre, it does not
/// turn the box). The physics world reports trigger contacts while it is enabled on an active object.
/// </summary>
public class Collider : Component
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;
    public bool IsTrigger;

    internal int Seq = -1;      // first registration's place: orders the reports
    internal int Gen;           // counts registrations: a collider switched off and on meets everything anew
    internal int Slot = -1;

    /// <summary>Known to the physics world (enabled on an active object).</summary>
    public bool IsRegistered => Slot >= 0;

    /// <summary>The box in world space, as the physics world sees it.</summary>
    public Bounds Bounds
    {
        get
        {
            var t = Transform;
            var scale = t.LossyScale;
            var center = t.Position;
            if (Center != Vector3.Zero) center += Vector3.Transform(Center * scale, t.Rotation);
            return new Bounds(center, Size * scale);
        }
    }

    protected internal sealed override void OnEnable() => Runtime.Physics.Register(this);

    // No exit report for a collider that goes away: the world just forgets its contacts.
    protected internal sealed override void OnDisable() => Runtime.Physics.Unregister(this);
}
