using System.Numerics;

namespace GutRush.Engine.Rendering;

/// <summary>What the host draws for an item of the draw list.</summary>
public enum DrawKind { Sprite, Mesh, Particles, Cloth, Other }

/// <summary>
/// Anything drawn in the world. It registers with <see cref="DrawingModel.Register"/> while it
/// should be drawn (its enable step) and unregisters when it stops (its disable step).
/// </summary>
public interface IDrawableWorldItem
{
    DrawKind DrawKind { get; }
    /// <summary>Lower orders are drawn first, whatever the depth.</summary>
    int SortingOrder { get; }
    /// <summary>The world point whose depth along the camera's view axis orders items of the same sorting order.</summary>
    Vector3 DepthPoint { get; }
    /// <summary>False skips the item this frame (nothing to show).</summary>
    bool IsVisible { get; }
}

/// <summary>An axis-aligned rectangle in world units (x right, y up).</summary>
public readonly record struct WorldRect(Vector2 Min, Vector2 Max)
{
    public static WorldRect FromCenter(Vector2 center, Vector2 size) => new(center - size / 2f, center + size / 2f);

    public Vector2 Center => (Min + Max) / 2f;
    public Vector2 Size => Max - Min;
    public float Width => Max.X - Min.X;
    public float Height => Max.Y - Min.Y;

    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;

    public bool Overlaps(WorldRect o) => Min.X <= o.Max.X && o.Min.X <= Max.X && Min.Y <= o.Max.Y && o.Min.Y <= Max.Y;

    public override string ToString() => $"[{Min.X:0.###}, {Min.Y:0.###} .. {Max.X:0.###}, {Max.Y:0.###}]";
}

/// <summary>One entry of the frame's draw list, in the order the host draws them.</summary>
public readonly struct DrawItem
{
    internal DrawItem(IDrawableWorldItem source, DrawKind kind, int order, float depth, int sequence)
    {
        Source = source;
        Kind = kind;
        SortingOrder = order;
        Depth = depth;
        Sequence = sequence;
    }

    public IDrawableWorldItem Source { get; }
    public DrawKind Kind { get; }
    public int SortingOrder { get; }
    /// <summary>Distance along the view axis (larger is farther, drawn earlier).</summary>
    public float Depth { get; }
    internal int Sequence { get; }

    public SpriteRenderer? Sprite => Source as SpriteRenderer;
    public MeshRenderer? Mesh => Source as MeshRenderer;
    public ParticleEffect? Particles => Source as ParticleEffect;

    public override string ToString() => $"{Kind} {Source} (order {SortingOrder}, depth {Depth:0.###})";
}
