namespace GutRush.Engine.Rendering;

/// <summary>One kind of screen effect; the host skips it while it is off.</summary>
[Serializable]
public abstract class PostProcessEffect
{
    public bool Enabled;
}

[Serializable]
public sealed class Bloom : PostProcessEffect
{
    /// <summary>How much of the blurred bright parts is added back; 0 adds nothing.</summary>
    public float Intensity;
    /// <summary>Brightness (0..1) from which a pixel starts to glow.</summary>
    public float Threshold = 0.75f;
}

[Serializable]
public sealed class ColorGrading : PostProcessEffect
{
    /// <summary>−100 grey, 0 unchanged, 100 twice as saturated.</summary>
    public float Saturation;
    /// <summary>Negative cools towards blue, positive warms towards orange (−100..100).</summary>
    public float Temperature;
    /// <summary>Negative towards green, positive towards magenta (−100..100).</summary>
    public float Tint;
}

[Serializable]
public sealed class Vignette : PostProcessEffect
{
    public float Intensity;
    public float Smoothness = 0.2f;
}

[Serializable]
public sealed class DepthOfField : PostProcessEffect
{
    /// <summary>World units in front of the camera that are sharp.</summary>
    public float FocusDistance = 10f;
}

[Serializable]
public sealed class Grain : PostProcessEffect
{
    public float Intensity;
    public float Size = 1f;
}

/// <summary>
/// The camera's screen effects. The numbers are public fields so clips and game code can drive
/// them by name ("PostProcessSettings.Bloom.Intensity").
/// </summary>
public sealed class PostProcessSettings : Component
{
    public Bloom Bloom = new();
    public ColorGrading ColorGrading = new();
    public Vignette Vignette = new();
    public DepthOfField DepthOfField = new();
    public Grain Grain = new();

    public bool AnyEnabled => Bloom.Enabled || ColorGrading.Enabled || Vignette.Enabled || DepthOfField.Enabled || Grain.Enabled;

    /// <summary>The settings of one kind, as the game looks them up.</summary>
    public T? Get<T>() where T : PostProcessEffect
    {
        if (Bloom is T b) return b;
        if (ColorGrading is T c) return c;
        if (Vignette is T v) return v;
        if (DepthOfField is T d) return d;
        if (Grain is T g) return g;
        return null;
    }

    public bool TryGet<T>(out T settings) where T : PostProcessEffect
    {
        settings = Get<T>()!;
        return settings != null;
    }
}
