using System.Diagnostics;
using System.Text.RegularExpressions;
using GutRush.Engine.Content;

namespace GutRush.Desktop.Host;

/// <summary>
/// Notes which files of the content folder change on disk (--watch). The system's watcher calls in on its
/// own threads and only fills a list here; the window's loop takes the list once the changes have been
/// quiet for <see cref="Quiet"/> (an editor's save is a burst of events), and does the reloading itself.
/// </summary>
public sealed partial class ContentWatcher : IDisposable
{
    public static readonly TimeSpan DefaultQuiet = TimeSpan.FromMilliseconds(250);

    // Enough for any burst of saves; past it the loop is told to reload whatever the scene is.
    private const int MaxNoted = 4096;

    /// <summary>How often the folder itself is looked at: replaced or moved away, it sends no more events.</summary>
    public static readonly TimeSpan RootCheckEvery = TimeSpan.FromSeconds(1);

    private FileSystemWatcher watcher;
    private readonly object gate = new();
    private readonly HashSet<string> changed = new(StringComparer.Ordinal);
    private readonly Func<long> now;
    private long lastEvent;
    private bool lost;
    private DateTime rootBorn;
    private long lastRootCheck;
    private bool rootGone;

    public ContentWatcher(string contentRoot, TimeSpan? quiet = null, Func<long>? clock = null)
    {
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot));
        Quiet = quiet ?? DefaultQuiet;
        now = clock ?? Stopwatch.GetTimestamp;
        rootBorn = Directory.GetCreationTimeUtc(Root);
        lastRootCheck = now();
        watcher = Start();
    }

    private FileSystemWatcher Start()
    {
        var watcher = new FileSystemWatcher(Root)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size | NotifyFilters.CreationTime,
            InternalBufferSize = 64 * 1024,
        };
        watcher.Changed += (_, e) => Note(e.FullPath);
        watcher.Created += (_, e) => Note(e.FullPath);
        watcher.Deleted += (_, e) => Note(e.FullPath);
        watcher.Renamed += (_, e) =>
        {
            Note(e.OldFullPath);
            Note(e.FullPath);
        };
        // The system's buffer ran over: which files changed is lost, so everything counts as changed.
        watcher.Error += (_, _) =>
        {
            lock (gate)
            {
                lost = true;
                lastEvent = now();
            }
        };
        watcher.EnableRaisingEvents = true;
        return watcher;
    }

    /// <summary>
    /// Called on the window's thread each frame, looks at the folder once a <see cref="RootCheckEvery"/>: a
    /// folder moved away stops the watch (<see cref="RootChange.Stopped"/>, said once); one replaced by a new
    /// copy at the same path, or back again, is watched again and every file counts as changed.
    /// </summary>
    public RootChange CheckRoot()
    {
        long t = now();
        if (Stopwatch.GetElapsedTime(lastRootCheck, t) < RootCheckEvery) return RootChange.None;
        lastRootCheck = t;
        if (!Directory.Exists(Root))
        {
            if (rootGone) return RootChange.None;
            rootGone = true;
            return RootChange.Stopped;
        }
        var born = Directory.GetCreationTimeUtc(Root);
        if (!rootGone && born == rootBorn) return RootChange.None;
        try
        {
            var fresh = Start();
            watcher.Dispose();
            watcher = fresh;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Gone again between the two looks: try at the next one.
            rootGone = true;
            return RootChange.None;
        }
        rootBorn = born;
        rootGone = false;
        lock (gate)
        {
            lost = true;
            lastEvent = t;
        }
        return RootChange.Rewatched;
    }

    /// <summary>The content folder, full path; nothing outside it is ever noted.</summary>
    public string Root { get; }

    public TimeSpan Quiet { get; }

    /// <summary>
    /// Called on the window's thread: the changed files (paths inside the content folder, with '/') once no
    /// change came for <see cref="Quiet"/>; false while nothing changed or the burst goes on. <paramref name="all"/>
    /// says that the list is incomplete and every file may have changed.
    /// </summary>
    public bool TryTake(List<string> into, out bool all)
    {
        lock (gate)
        {
            all = false;
            if ((changed.Count == 0 && !lost) || Stopwatch.GetElapsedTime(lastEvent, now()) < Quiet)
            {
                return false;
            }

            into.AddRange(changed);
            all = lost;
            changed.Clear();
            lost = false;
            return true;
        }
    }

    /// <summary>Notes a change to <paramref name="fullPath"/> (the system's watcher calls it; tests may too).</summary>
    public void Note(string fullPath)
    {
        string relative = Path.GetRelativePath(Root, Path.GetFullPath(fullPath));
        if (relative == "." || relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative))
        {
            return;
        }

        relative = relative.Replace('\\', '/');
        lock (gate)
        {
            if (changed.Count < MaxNoted)
            {
                changed.Add(relative);
            }
            else
            {
                lost = true;
            }

            lastEvent = now();
        }
    }

    public void Dispose() => watcher.Dispose();

    public enum RootChange { None, Stopped, Rewatched }

    /// <summary>
    /// The files a scene is made of, as they stand on disk: its scene file, and every file of the content folder
    /// its level files name (templates, sprites, sounds, clips, controllers), following the ones that are level
    /// files themselves. Read from the text, so a file that does not parse still names its files.
    /// </summary>
    public static HashSet<string> SceneFiles(string contentRoot, string sceneName)
    {
        const int MaxFiles = 4096;
        var files = new HashSet<string>(StringComparer.Ordinal);
        var queue = new Queue<string>();
        string first = ContentLoader.SceneFile(sceneName);
        files.Add(first);
        queue.Enqueue(first);
        while (queue.Count > 0 && files.Count < MaxFiles)
        {
            var full = ContentPaths.ToFullPath(contentRoot, queue.Dequeue());
            if (full == null || !ContentPaths.TryReadText(full, out var text, out _))
            {
                continue;
            }

            foreach (Match m in QuotedText().Matches(text))
            {
                var named = m.Groups[1].Value;
                if (!named.Contains('/') || !ContentPaths.TryNormalize(named, out var path, out _) || files.Contains(path))
                {
                    continue;
                }

                // A file named but missing counts too: creating it is the fix of the error it makes.
                var target = ContentPaths.ToFullPath(contentRoot, path);
                if (target == null)
                {
                    continue;
                }

                files.Add(path);
                if (path.EndsWith(".json", StringComparison.OrdinalIgnoreCase) && File.Exists(target))
                {
                    queue.Enqueue(path);
                }
            }
        }

        return files;
    }

    /// <summary>Whether a changed file is one of <paramref name="files"/> or a file beside one that belongs to it (a sprite's sidecar).</summary>
    public static bool Touches(HashSet<string> files, string changedPath)
    {
        if (files.Contains(changedPath))
        {
            return true;
        }

        int dot = changedPath.LastIndexOf('.');
        while (dot > 0)
        {
            if (files.Contains(changedPath[..dot]))
            {
                return true;
            }

            dot = changedPath.LastIndexOf('.', dot - 1);
        }

        return false;
    }

    [GeneratedRegex("\"([^\"\\\\\\r\\n]{3,260})\"")]
    private static partial Regex QuotedText();
}
