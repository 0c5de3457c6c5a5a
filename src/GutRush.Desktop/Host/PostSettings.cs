namespace GutRush.Desktop.Host;

/// <summary>
/// One frame's screen effects, each with its own switch; ranges follow the camera profile's
/// (saturation, temperature and tint −100..100, intensities 0..1).
/// </summary>
public struct PostSettings
{
    public PostSettings()
    {
    }

    public bool BloomEnabled;

    /// <summary>How much of the blurred bright parts is added back; 1 adds them once.</summary>
    public float BloomIntensity = 1f;

    /// <summary>Brightness (0..1, the brightest channel) from which a pixel starts to glow.</summary>
    public float BloomThreshold = 0.75f;

    public bool ColorGradingEnabled;

    /// <summary>−100 grey, 0 unchanged, 100 twice as saturated.</summary>
    public float Saturation;

    /// <summary>Negative cools towards blue, positive warms towards orange.</summary>
    public float Temperature;

    /// <summary>Negative towards green, positive towards magenta.</summary>
    public float Tint;

    public bool VignetteEnabled;

    public float VignetteIntensity = 0.2f;

    public float VignetteSmoothness = 0.2f;

    /// <summary>
    /// Depth of field for a flat scene: every sprite lies on one plane <see cref="FocusPlaneDistance"/> in front
    /// of the camera, so the blur strength is how far <see cref="FocusDistance"/> is from that plane (full blur at
    /// one plane distance away), and on screen it grows from the centre towards the edges, where the eye expects
    /// the out-of-focus part of a shot.
    /// </summary>
    public bool DepthOfFieldEnabled;

    public float FocusDistance = 10f;

    public float FocusPlaneDistance = 10f;

    public bool GrainEnabled;

    public float GrainIntensity;

    public readonly bool AnyEnabled => BloomEnabled || ColorGradingEnabled || VignetteEnabled || DepthOfFieldEnabled || GrainEnabled;

    /// <summary>0 when the focus is on the sprites' plane, 1 at one plane distance or more away.</summary>
    public readonly float Defocus =>
        FocusPlaneDistance > 0 ? Math.Clamp(MathF.Abs(FocusDistance - FocusPlaneDistance) / FocusPlaneDistance, 0f, 1f) : 0f;
}
