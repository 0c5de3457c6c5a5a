using System.Numerics;
using GutRush.Engine;
using GutRush.Engine.Rendering;
using GutRush.Engine.UI;

namespace GutRush.Desktop.Presentation;

/// <summary>
/// This frame's mapping from the world to window pixels (y down), taken from the main camera; without a
/// camera it looks at the origin at the reference zoom so a bare scene still shows its sprites.
/// </summary>
public struct FrameView
{
    public int Width;
    public int Height;
    public Vector3 CameraPosition;
    public Quaternion InverseRotation;
    public bool Rotated;
    /// <summary>Window pixels per world unit.</summary>
    public float PixelsPerUnit;
    public float NearClip;
    public float FarClip;
    public bool HasCamera;

    public static FrameView For(Camera? camera, int width, int height)
    {
        var view = new FrameView { Width = width, Height = height, InverseRotation = Quaternion.Identity };
        float halfHeight = Camera.ReferenceSize;
        if (camera != null)
        {
            var t = camera.Transform;
            view.CameraPosition = t.Position;
            var rotation = t.Rotation;
            view.Rotated = rotation != Quaternion.Identity;
            view.InverseRotation = Quaternion.Inverse(rotation);
            halfHeight = camera.OrthographicSize;
            view.NearClip = camera.NearClip;
            view.FarClip = camera.FarClip;
            view.HasCamera = true;
        }
        else
        {
            view.CameraPosition = new Vector3(0f, 0f, -10f);
        }

        view.PixelsPerUnit = halfHeight > 0f ? height / (2f * halfHeight) : 1f;
        return view;
    }

    public readonly Vector2 ToScreen(Vector3 world)
    {
        var local = world - CameraPosition;
        if (Rotated)
        {
            local = Vector3.Transform(local, InverseRotation);
        }

        return new Vector2((Width * 0.5f) + (local.X * PixelsPerUnit), (Height * 0.5f) - (local.Y * PixelsPerUnit));
    }

    public readonly Vector2 ToScreen(Vector2 world, float z) => ToScreen(new Vector3(world, z));

    /// <summary>Whether a depth along the view axis lies between the camera's clip planes.</summary>
    public readonly bool InDepthRange(float depth) => !HasCamera || (depth >= NearClip && depth <= FarClip);
}

/// <summary>The main camera's mapping for world canvases, so the pointer can hit them.</summary>
public sealed class MainCameraProjection(DrawingModel drawing) : IWorldToScreen
{
    public bool WorldToScreen(Vector3 world, int screenWidth, int screenHeight, out Vector2 screen)
    {
        var camera = drawing.MainCamera;
        if (camera == null)
        {
            screen = default;
            return false;
        }

        var p = camera.WorldToScreen(world, screenWidth, screenHeight);
        screen = new Vector2(p.X, p.Y);
        return p.Z >= camera.NearClip && p.Z <= camera.FarClip;
    }
}
