namespace GutRush.Engine.Rendering;

/// <summary>A font shipped under content/fonts; the host loads its glyphs.</summary>
public sealed class FontAsset : IAsset
{
    public FontAsset(string path) => Path = path;

    public string Path { get; }
    public override string ToString() => $"Font({Path})";
}
