using System.Numerics;
using GutRush.Engine.Rendering;

namespace GutRush.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }
public enum FillOriginHorizontal { Left, Right }
public enum FillOriginVertical { Bottom, Top }
public enum FillOrigin360 { Bottom, Right, Top, Left }

/// <summary>
/// A sprite stretched over the rectangle, 9-sliced, or filled: a share of it shown, growing from
/// one edge (horizontal, vertical) or sweeping round the centre (radial).
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>Points a radial fan can have: the centre, the start, four corners, the end.</summary>
    public const int RadialFanMaxPoints = 7;

    public Sprite? Sprite;
    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Radial360;
    /// <summary>The edge or direction the fill starts from: a <see cref="FillOriginHorizontal"/>, <see cref="FillOriginVertical"/> or <see cref="FillOrigin360"/> by method.</summary>
    public int FillOrigin;
    /// <summary>0..1; values outside are clamped when drawn.</summary>
    public float FillAmount = 1f;
    public bool FillClockwise = true;

    private float Amount => float.IsNaN(FillAmount) ? 0f : Math.Clamp(FillAmount, 0f, 1f);

    /// <summary>
    /// The part of the rectangle to draw, normalised (0..1 from the bottom left), for the position
    /// and the texture alike. Radial fills give the whole square: use <see cref="GetRadialFan"/>.
    /// </summary>
    public UiRect GetFillBounds()
    {
        if (Type != ImageType.Filled) return new UiRect(0f, 0f, 1f, 1f);
        float a = Amount;
        return FillMethod switch
        {
            FillMethod.Horizontal => FillOrigin == (int)FillOriginHorizontal.Right ? new UiRect(1f - a, 0f, a, 1f) : new UiRect(0f, 0f, a, 1f),
            FillMethod.Vertical => FillOrigin == (int)FillOriginVertical.Top ? new UiRect(0f, 1f - a, 1f, a) : new UiRect(0f, 0f, 1f, a),
            _ => new UiRect(0f, 0f, 1f, 1f),
        };
    }

    /// <summary>Whether a normalised point (0..1 from the bottom left) is shown by the fill.</summary>
    public bool IsInsideFill(float u, float v)
    {
        if (u < 0f || u > 1f || v < 0f || v > 1f) return false;
        if (Type != ImageType.Filled) return true;
        float a = Amount;
        if (FillMethod != FillMethod.Radial360) return GetFillBounds().Contains(new Vector2(u, v)) && a > 0f;
        if (a >= 1f) return true;
        if (a <= 0f) return false;
        float phi = MathF.Atan2(v - 0.5f, u - 0.5f);
        float swept = FillClockwise ? StartAngle() - phi : phi - StartAngle();
        swept %= MathF.Tau;
        if (swept < 0f) swept += MathF.Tau;
        return swept <= a * MathF.Tau;
    }

    /// <summary>
    /// The radial fill as a triangle fan in normalised coordinates: the centre, then points along
    /// the rectangle's edge, counter-clockwise. Returns how many points were written (0: nothing shows).
    /// </summary>
    public int GetRadialFan(Span<Vector2> points)
    {
        if (points.Length < RadialFanMaxPoints) throw new ArgumentException($"A fan needs room for {RadialFanMaxPoints} points.", nameof(points));
        float a = Amount;
        if (a <= 0f) return 0;
        float start = StartAngle();
        float sweep = a * MathF.Tau;
        // Walk counter-clockwise from the lower angle, so a clockwise fill is walked from its end.
        float from = FillClockwise ? start - sweep : start;
        float to = from + sweep;
        int n = 0;
        points[n++] = new Vector2(0.5f, 0.5f);
        points[n++] = OnEdge(from);
        // Corners of the square sit at 45°, 135°, 225°, 315°.
        float corner = MathF.Floor((from - MathF.PI / 4f) / (MathF.PI / 2f)) * (MathF.PI / 2f) + MathF.PI / 4f;
        for (corner += MathF.PI / 2f; corner < to - 1e-5f && n < RadialFanMaxPoints - 1; corner += MathF.PI / 2f)
            if (corner > from + 1e-5f) points[n++] = OnEdge(corner);
        points[n++] = OnEdge(to);
        return n;
    }

    /// <summary>Sets the rectangle to the sprite's size (100 canvas units per world unit of the sprite).</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        var rt = RectTransform.Ensure(SceneObject);
        rt.SizeDelta = Sprite.Size * 100f;
    }

    /// <summary>The 9-slice borders (left, bottom, right, top) in canvas units.</summary>
    public Vector4 BorderInCanvasUnits => Sprite == null || Sprite.PixelsPerUnit <= 0f ? Vector4.Zero : Sprite.Border * (100f / Sprite.PixelsPerUnit);

    private float StartAngle() => (FillOrigin360)FillOrigin switch
    {
        FillOrigin360.Right => 0f,
        FillOrigin360.Top => MathF.PI / 2f,
        FillOrigin360.Left => MathF.PI,
        _ => -MathF.PI / 2f,
    };

    private static Vector2 OnEdge(float angle)
    {
        var (s, c) = MathF.SinCos(angle);
        float t = 0.5f / MathF.Max(MathF.Abs(c), MathF.Abs(s));
        return new Vector2(Math.Clamp(0.5f + c * t, 0f, 1f), Math.Clamp(0.5f + s * t, 0f, 1f));
    }
}
