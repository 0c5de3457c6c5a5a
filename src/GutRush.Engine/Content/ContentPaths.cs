using System.Collections.Concurrent;
using GutRush.Engine.Services;

namespace GutRush.Engine.Content;

/// <summary>
/// Paths inside the content folder: forward slashes, relative, never climbing out. Level data
/// comes from files anyone can edit, so a path is checked before any file is opened.
/// </summary>
public static class ContentPaths
{
    public const long MaxFileBytes = 16L * 1024 * 1024;

    /// <summary>Checks a path written in level data and returns it in its one canonical form.</summary>
    public static bool TryNormalize(string raw, out string normalized, out string error)
    {
        normalized = "";
        error = "";
        if (string.IsNullOrWhiteSpace(raw)) { error = "the path is empty"; return false; }
        if (raw.Contains('\0', StringComparison.Ordinal)) { error = "the path contains a NUL character"; return false; }
        if (raw.Contains('\\', StringComparison.Ordinal)) { error = $"'{raw}': content paths use '/', not backslashes"; return false; }
        if (raw[0] == '/' || raw[0] == '~' || (raw.Length >= 2 && raw[1] == ':') || Path.IsPathRooted(raw))
        {
            error = $"'{raw}': absolute paths are not allowed; write the path from the content folder";
            return false;
        }
        var parts = raw.Split('/');
        var kept = new List<string>(parts.Length);
        foreach (var part in parts)
        {
            if (part == "..") { error = $"'{raw}': '..' is not allowed in content paths"; return false; }
            if (part == ".") continue;
            if (part.Length == 0) { error = $"'{raw}': the path has an empty part"; return false; }
            kept.Add(part);
        }
        if (kept.Count == 0) { error = $"'{raw}': the path names no file"; return false; }
        normalized = string.Join('/', kept);
        return true;
    }

    /// <summary>The full file-system path of a normalised content path, or null if it would leave the root.</summary>
    public static string? ToFullPath(string contentRoot, string normalized)
    {
        var root = Path.GetFullPath(contentRoot);
        var full = Path.GetFullPath(Path.Combine(root, normalized));
        var prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(prefix, StringComparison.Ordinal)) return null;
        // A link inside the folder may still point out of it; where it really leads is what counts.
        return SafeFile.LiesWithin(RealRoot(root), full) ? full : null;
    }

    private static readonly ConcurrentDictionary<string, string> RealRoots = new(StringComparer.Ordinal);

    private static string RealRoot(string root) => RealRoots.GetOrAdd(root, SafeFile.RealPath);

    /// <summary>Reads a text file after checking its size; a reason when it cannot.</summary>
    public static bool TryReadText(string fullPath, out string text, out string error)
    {
        text = "";
        error = "";
        return SafeFile.TryReadText(fullPath, MaxFileBytes, out text, out error);
    }

    /// <summary>The file exists and is small enough to be read at all.</summary>
    public static bool CheckFile(string fullPath, out long length, out string error)
    {
        length = 0;
        error = "";
        // A FIFO or a device reads as length 0 and never ends: only regular files pass.
        if (!SafeFile.CheckRegular(fullPath, out error)) return false;
        length = new FileInfo(fullPath).Length;
        if (length > MaxFileBytes) { error = SafeFile.TooLarge(length, MaxFileBytes); return false; }
        return true;
    }
}
