using GutRush.Desktop.Host;
using GutRush.Engine.Rendering;
using Raylib_cs;

namespace GutRush.Desktop.Presentation;

/// <summary>
/// The engine's sprites as texture-cache handles, registered on first sight and then found by reference,
/// so drawing never touches a path. A sprite whose file cannot be read is logged once and skipped.
/// </summary>
public sealed class SpriteLibrary(TextureCache cache, string contentRoot, Action<string> logError)
{
    private readonly Dictionary<Sprite, SpriteHandle> handles = new(ReferenceEqualityComparer.Instance);

    public TextureCache Cache { get; } = cache;

    public string ContentRoot { get; } = contentRoot;

    public SpriteHandle HandleFor(Sprite sprite)
    {
        if (handles.TryGetValue(sprite, out var handle))
        {
            return handle;
        }

        try
        {
            handle = Cache.Load(Path.Combine(ContentRoot, sprite.Path));
        }
        catch (HostException e)
        {
            logError($"sprite {sprite.Path} is not drawn: {e.Message}");
            handle = SpriteHandle.None;
        }

        handles.Add(sprite, handle);
        return handle;
    }

    /// <summary>The texture for drawing <paramref name="sprite"/> about <paramref name="pixelHeight"/> tall, or false when it has none.</summary>
    public bool TryGet(Sprite sprite, float pixelHeight, out Texture2D texture)
    {
        var handle = HandleFor(sprite);
        if (!handle.IsValid)
        {
            texture = default;
            return false;
        }

        texture = Cache.Get(handle, pixelHeight);
        return true;
    }
}
