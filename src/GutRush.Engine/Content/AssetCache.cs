using System.Linq;

namespace GutRush.Engine.Content;

/// <summary>Reads one kind of asset file (sprites, clips, fonts...) into its asset object.</summary>
public interface IAssetReader
{
    /// <summary>The key that names this kind in level data: {"sprite": "sprites/ui/panel.svg"}.</summary>
    string Kind { get; }
    Type AssetType { get; }
    /// <summary>The file name endings this reader takes (".svg").</summary>
    IReadOnlyList<string> Extensions { get; }
    /// <summary>Reads the asset; problems go to <see cref="AssetReadContext.Errors"/>. Null when nothing usable came out.</summary>
    object? Read(AssetReadContext ctx);
}

/// <summary>What a reader gets: the asset's path, the cache (for assets that name other assets) and the error list.</summary>
public sealed class AssetReadContext
{
    internal AssetReadContext(AssetCache cache, string path, string fullPath)
    {
        Cache = cache;
        Path = path;
        FullPath = fullPath;
    }

    public AssetCache Cache { get; }
    /// <summary>The component names of the load that asked, for files that name components (clips); may be null.</summary>
    public ComponentRegistry? Registry { get; internal set; }
    /// <summary>The normalised path inside the content folder.</summary>
    public string Path { get; }
    public string FullPath { get; }
    public List<ContentError> Errors { get; } = new();

    /// <summary>The asset's file, as a regular file no larger than the cap (checked on the open handle).</summary>
    public Stream OpenRead() => GutRush.Engine.Services.SafeFile.OpenRegular(FullPath, ContentPaths.MaxFileBytes);

    /// <summary>Other files whose change makes the cached asset stale (a sprite's sidecar).</summary>
    internal List<string> ExtraFiles { get; } = new();

    public void Error(string message) => Errors.Add(new ContentError(Path, 1, 1, "$", message));
    public void Error(JsonValue at, string message) => Errors.Add(ContentError.At(at, message));

    /// <summary>Marks a file the asset depends on, existing or not.</summary>
    public void DependsOn(string fullPath) => ExtraFiles.Add(fullPath);

    /// <summary>Another asset named inside this one's file (a clip's sprites); problems are this asset's problems.</summary>
    public T? ReadAsset<T>(JsonValue at, string kind) where T : class
    {
        var reader = Cache.ReaderForKind(kind);
        if (reader == null) { Error(at, $"no reader for {kind} files"); return null; }
        if (at.Kind != JsonKind.String) { Error(at, $"a {kind} is named by its path in the content folder"); return null; }
        if (!ContentPaths.TryNormalize(at.String!, out var path, out var pathError)) { Error(at, pathError); return null; }
        var asset = Cache.Get(reader, path, out var errors, out var failure, Registry);
        Errors.AddRange(errors);
        if (asset == null) Error(at, failure);
        return asset as T;
    }

    /// <summary>Parses a JSON file of the content folder; null (with the error recorded) when it cannot.</summary>
    public JsonValue? ReadJson(string normalizedPath, string fullPath)
    {
        if (!ContentPaths.TryReadText(fullPath, out var text, out var error))
        {
            Errors.Add(new ContentError(normalizedPath, 1, 1, "$", $"'{normalizedPath}' {error}"));
            return null;
        }
        var doc = JsonParser.Parse(normalizedPath, text);
        if (doc.Error != null) Errors.Add(doc.Error);
        return doc.Root;
    }
}

/// <summary>
/// Assets and template files of one content folder, read once and kept while their files stay
/// unchanged, so loading the next scene costs little. Shared between the loads of one game;
/// thread-safe. Never shared between runtimes: assets such as mixers carry the state of the
/// game that plays them.
/// </summary>
public sealed class AssetCache
{
    private readonly object gate = new();
    private readonly object readGate = new();
    private readonly Dictionary<string, Entry> assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DocEntry> documents = new(StringComparer.Ordinal);
    private readonly List<IAssetReader> readers = new();

    public AssetCache(string contentRoot, IEnumerable<IAssetReader>? readers = null)
    {
        ContentRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot));
        this.readers.AddRange(readers ?? AssetReaders.BuiltIn());
    }

    public string ContentRoot { get; }
    public IReadOnlyList<IAssetReader> Readers => readers;

    public void AddReader(IAssetReader reader)
    {
        lock (gate) readers.Insert(0, reader);
    }

    public IAssetReader? ReaderForKind(string kind)
    {
        foreach (var r in readers)
            if (r.Kind == kind) return r;
        return null;
    }

    /// <summary>The reader whose asset fits a field of <paramref name="fieldType"/>, when only one does.</summary>
    public IAssetReader? ReaderForType(Type fieldType)
    {
        IAssetReader? found = null;
        foreach (var r in readers)
        {
            if (r.AssetType == fieldType) return r;
            if (fieldType.IsAssignableFrom(r.AssetType))
            {
                if (found != null) return null;
                found = r;
            }
        }
        return found;
    }

    /// <summary>An asset by its normalised path; its own problems (a bad sidecar) come back in <paramref name="errors"/>.</summary>
    public object? Get(IAssetReader reader, string path, out IReadOnlyList<ContentError> errors, out string failure, ComponentRegistry? registry = null)
    {
        failure = "";
        var full = ContentPaths.ToFullPath(ContentRoot, path);
        if (full == null)
        {
            errors = Array.Empty<ContentError>();
            failure = $"'{path}' lies outside the content folder";
            return null;
        }
        bool extensionOk = false;
        foreach (var ext in reader.Extensions)
            if (path.EndsWith(ext, StringComparison.OrdinalIgnoreCase)) extensionOk = true;
        if (!extensionOk)
        {
            errors = Array.Empty<ContentError>();
            failure = $"'{path}' is not a {reader.Kind} file (expected {string.Join(" or ", reader.Extensions)})";
            return null;
        }
        var key = reader.Kind + "|" + path;
        // One reader at a time: a scene read ahead on a worker and a load on the main loop must
        // get the same instance of an asset (a mixer carries the game's volumes), never two.
        lock (readGate) return Read(reader, path, full, key, registry, out errors, out failure);
    }

    private object? Read(IAssetReader reader, string path, string full, string key, ComponentRegistry? registry, out IReadOnlyList<ContentError> errors, out string failure)
    {
        failure = "";
        lock (gate)
        {
            if (assets.TryGetValue(key, out var cached) && cached.IsFresh())
            {
                errors = cached.Errors;
                failure = cached.Failure;
                return cached.Asset;
            }
        }
        if (!ContentPaths.CheckFile(full, out _, out var why))
        {
            errors = Array.Empty<ContentError>();
            failure = $"{reader.Kind} '{path}' {why}";
            return null;
        }
        var ctx = new AssetReadContext(this, path, full) { Registry = registry };
        object? asset;
        try
        {
            asset = reader.Read(ctx);
        }
        catch (GutRush.Engine.Services.UnreadableFileException e)
        {
            ctx.Error($"'{path}' {e.Message}");
            asset = null;
        }
        catch (Exception e)
        {
            // Odd bytes in a file must end as an error of that file, never as a crash of the load.
            // Named as a failure of the reader, so a fault of ours is told apart from a bad file.
            ctx.Error($"'{path}' cannot be read: the reader failed: {e.GetType().Name}: {e.Message}");
            asset = null;
        }
        if (asset == null && ctx.Errors.Count == 0) ctx.Error($"'{path}' holds no usable {reader.Kind}");
        var entry = new Entry(asset, ctx.Errors.ToArray(), asset == null ? $"{reader.Kind} '{path}' could not be read" : "", Stamp.Of(full), ctx.ExtraFiles.Select(Stamp.Of).ToArray());
        lock (gate) assets[key] = entry;
        errors = entry.Errors;
        failure = entry.Failure;
        return asset;
    }

    /// <summary>A parsed JSON file (templates, build list), re-read only when it changed.</summary>
    public JsonDocument GetDocument(string path, out string failure)
    {
        failure = "";
        var full = ContentPaths.ToFullPath(ContentRoot, path);
        if (full == null)
        {
            failure = $"'{path}' lies outside the content folder";
            return new JsonDocument(path);
        }
        lock (gate)
        {
            if (documents.TryGetValue(path, out var cached) && cached.Stamp.IsCurrent()) return cached.Document;
        }
        if (!ContentPaths.TryReadText(full, out var text, out var why))
        {
            failure = $"'{path}' {why}";
            return new JsonDocument(path);
        }
        var doc = JsonParser.Parse(path, text);
        lock (gate) documents[path] = new DocEntry(doc, Stamp.Of(full));
        return doc;
    }

    public void Clear()
    {
        lock (gate)
        {
            assets.Clear();
            documents.Clear();
        }
    }

    private sealed record Entry(object? Asset, ContentError[] Errors, string Failure, Stamp Main, Stamp[] Extra)
    {
        public bool IsFresh()
        {
            if (!Main.IsCurrent()) return false;
            foreach (var s in Extra)
                if (!s.IsCurrent()) return false;
            return true;
        }
    }

    private sealed record DocEntry(JsonDocument Document, Stamp Stamp);

    private readonly record struct Stamp(string Path, long Ticks, long Length)
    {
        public static Stamp Of(string path)
        {
            var info = new FileInfo(path);
            return info.Exists ? new Stamp(path, info.LastWriteTimeUtc.Ticks, info.Length) : new Stamp(path, -1, -1);
        }

        public bool IsCurrent() => Of(Path) == this;
    }
}
