/*
 * Loads .txt and .poop files as assets that hold their whole text beside their content path, with
 * TextAssetReader doing the reading and TextAsset keeping the result unchanged.
 */
namespace GutRush.Engine.Content;

/// <summary>A text file of the content folder, read whole (the shipped locale, for one).</summary>
public sealed class TextAsset : IAsset
{
    public TextAsset(string path, string text)
    {
        Path = path;
        Text = text;
    }

    public string Path { get; }
    public string Text { get; }
    public override string ToString() => $"Text({Path})";
}

public sealed class TextAssetReader : IAssetReader
{
    public string Kind => "text";
    public Type AssetType => typeof(TextAsset);
    public IReadOnlyList<string> Extensions { get; } = new[] { ".txt", ".poop" };

    public object? Read(AssetReadContext ctx)
    {
        // A failed read is reported with the content path, and null tells the caller there is no
        // asset.
        if (!ContentPaths.TryReadText(ctx.FullPath, out var text, out var error))
        {
            ctx.Error($"'{ctx.Path}' {error}");
            return null;
        }
        return new TextAsset(ctx.Path, text);
    }
}
