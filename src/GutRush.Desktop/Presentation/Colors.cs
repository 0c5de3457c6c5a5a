using EngineColor = GutRush.Engine.Color;
using RayColor = Raylib_cs.Color;

namespace GutRush.Desktop.Presentation;

public static class Colors
{
    public static RayColor ToRay(EngineColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>Two tints multiplied, as a tinted sprite in a tinted effect.</summary>
    public static RayColor ToRay(EngineColor a, EngineColor b) => new(Byte(a.R * b.R), Byte(a.G * b.G), Byte(a.B * b.B), Byte(a.A * b.A));

    private static byte Byte(float v) => float.IsNaN(v) ? (byte)0 : (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
