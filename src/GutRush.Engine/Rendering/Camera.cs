using System.Numerics;

namespace GutRush.Engine.Rendering;

/// <summary>How transparent things of one sorting order are put in depth order.</summary>
public enum TransparencySortMode
{
    /// <summary>For our orthographic cameras the same as <see cref="Orthographic"/>.</summary>
    Default,
    /// <summary>By distance from the camera's position.</summary>
    Perspective,
    /// <summary>By distance along the view axis only.</summary>
    Orthographic,
}

/// <summary>
/// An orthographic camera looking along its forward axis (+z unrotated): larger z is farther.
/// Screen coordinates are window pixels with the origin at the bottom left, as the input uses.
/// </summary>
public sealed class Camera : Component
{
    public const float ReferenceSize = 10.8f;

    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize = ReferenceSize;
    /// <summary>Width over height; the host sets it from the window.</summary>
    public float Aspect = 16f / 9f;
    public Color BackgroundColor = new(0.1f, 0.1f, 0.12f, 1f);
    /// <summary>Distance in front of the camera where the view begins; nothing nearer is drawn.</summary>
    public float NearClip = 0.3f;
    public float FarClip = 1000f;
    public TransparencySortMode TransparencySortMode;

    private PostProcessSettings? post;

    public float HalfHeight => OrthographicSize;
    public float HalfWidth => OrthographicSize * Aspect;

    /// <summary>The world rectangle in view at the camera's position (around it, if the camera is rotated).</summary>
    public WorldRect ViewRect
    {
        get
        {
            var p = Transform.Position;
            var rot = Transform.Rotation;
            var half = new Vector2(HalfWidth, HalfHeight);
            if (rot == Quaternion.Identity) return new WorldRect(new Vector2(p.X, p.Y) - half, new Vector2(p.X, p.Y) + half);
            var a = Vector3.Transform(new Vector3(half.X, half.Y, 0f), rot);
            var b = Vector3.Transform(new Vector3(half.X, -half.Y, 0f), rot);
            var ext = new Vector2(MathF.Max(MathF.Abs(a.X), MathF.Abs(b.X)), MathF.Max(MathF.Abs(a.Y), MathF.Abs(b.Y)));
            return new WorldRect(new Vector2(p.X, p.Y) - ext, new Vector2(p.X, p.Y) + ext);
        }
    }

    /// <summary>The view axis in the world.</summary>
    public Vector3 Forward => Transform.Forward;

    /// <summary>The post-processing settings on the camera's object, if any.</summary>
    public PostProcessSettings? PostProcessing
    {
        get
        {
            if (!Component.Exists(post)) post = GetComponent<PostProcessSettings>();
            return post;
        }
    }

    /// <summary>0..1 across the view from the bottom left; z is the distance along the view axis.</summary>
    public Vector3 WorldToViewport(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        return new Vector3(0.5f + local.X / (2f * HalfWidth), 0.5f + local.Y / (2f * HalfHeight), local.Z);
    }

    public Vector3 ViewportToWorld(Vector3 viewport)
    {
        var local = new Vector3((viewport.X - 0.5f) * 2f * HalfWidth, (viewport.Y - 0.5f) * 2f * HalfHeight, viewport.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>Window pixels (origin bottom left) of a world point; z is its distance along the view axis.</summary>
    public Vector3 WorldToScreen(Vector3 world, float screenWidth, float screenHeight)
    {
        var v = WorldToViewport(world);
        return new Vector3(v.X * screenWidth, v.Y * screenHeight, v.Z);
    }

    /// <summary>The world point under a window pixel (origin bottom left), <paramref name="screen"/>.Z in front of the camera.</summary>
    public Vector3 ScreenToWorld(Vector3 screen, float screenWidth, float screenHeight) =>
        ViewportToWorld(new Vector3(screenWidth > 0f ? screen.X / screenWidth : 0.5f, screenHeight > 0f ? screen.Y / screenHeight : 0.5f, screen.Z));

    protected internal override void OnEnable() => Runtime.Drawing.RegisterCamera(this);
    protected internal override void OnDisable() => Runtime.Drawing.UnregisterCamera(this);
}
