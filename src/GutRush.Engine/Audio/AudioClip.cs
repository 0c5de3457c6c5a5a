namespace GutRush.Engine.Audio;

/// <summary>A sound: a file under content/audio (the host decodes it) or samples made in code.</summary>
public sealed class AudioClip : IAsset
{
    public AudioClip(string name, float length, string? path = null, float[]? samples = null, int channels = 1, int frequency = 44100)
    {
        Name = name;
        Length = length;
        Path = path;
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
    }

    public string Name { get; }
    /// <summary>Length in seconds.</summary>
    public float Length { get; }
    /// <summary>Path relative to the content folder, or null for clips made in code.</summary>
    public string? Path { get; }
    public float[]? Samples { get; }
    public int Channels { get; }
    public int Frequency { get; }

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s)";
}
