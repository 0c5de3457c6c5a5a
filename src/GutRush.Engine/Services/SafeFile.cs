using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace GutRush.Engine.Services;

/// <summary>What a path is on disk: only regular files are ever read.</summary>
public enum FileKind { Missing, Regular, Directory, Fifo, Device, Socket, Other }

/// <summary>
/// The game's own file handling: whole-file writes through a temporary file and a rename, quarantine of
/// unreadable files, and reads of regular files only, bounded by the size seen on the open handle.
/// </summary>
public static partial class SafeFile
{
    /// <summary>Writes the whole text to a temporary file of its own, flushes it to disk, then renames it over <paramref name="path"/>.</summary>
    /// <param name="keepBackup">The file being replaced stays as <c>path.bak</c>.</param>
    public static void WriteAllText(string path, string text, bool keepBackup = false)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Unique, so two writers (or a crash leftover) never share a temporary file.
        var tmp = $"{full}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (var stream = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(false).GetBytes(text);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            if (keepBackup && Kind(full) == FileKind.Regular)
            {
                File.Replace(tmp, full, full + ".bak", ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(tmp, full, overwrite: true);
            }
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>
    /// Removes the temporary files that writes of <paramref name="path"/> cut off by a crash or a
    /// power cut left behind. Only those a minute old or more: another instance may be writing.
    /// </summary>
    public static void RemoveLeftovers(string path, Log? log = null, IClock? clock = null)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (folder == null || !Directory.Exists(folder)) return;
            var cutoff = (clock ?? new SystemClock()).UtcNow.AddMinutes(-1);
            foreach (var tmp in Directory.EnumerateFiles(folder, Path.GetFileName(full) + ".*.tmp"))
            {
                if (Kind(tmp) != FileKind.Regular || File.GetLastWriteTimeUtc(tmp) > cutoff) continue;
                TryDelete(tmp);
                log?.Info($"Removed {tmp}, left by a save that did not finish.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"Leftover temporary files of {path} could not be listed: {e.Message}");
        }
    }

    /// <summary>Moves a bad file aside under a new name and returns that name.</summary>
    public static string KeepAside(string path, IClock? clock = null)
    {
        var stamp = (clock ?? new SystemClock()).UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.bad-{stamp}";
        for (int i = 1; File.Exists(aside) || Directory.Exists(aside); i++) aside = $"{path}.bad-{stamp}-{i}";
        File.Move(path, aside);
        return aside;
    }

    /// <summary>Reads a regular file of at most <paramref name="maxBytes"/> as UTF-8; a reason when it cannot.</summary>
    public static bool TryReadText(string path, long maxBytes, out string text, out string error)
    {
        text = "";
        if (!TryReadBytes(path, maxBytes, out var bytes, out error)) return false;
        text = DecodeUtf8(bytes);
        return true;
    }

    /// <summary>Reads a regular file of at most <paramref name="maxBytes"/>; a reason ("is a FIFO") when it cannot.</summary>
    public static bool TryReadBytes(string path, long maxBytes, out byte[] bytes, out string error)
    {
        bytes = [];
        // Checked before opening: opening a FIFO waits for a writer, for ever if none comes.
        if (!CheckRegular(path, out error)) return false;
        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            // The path may have been swapped between the check and the open: the handle is what is read.
            var kind = KindOf(handle);
            if (kind != FileKind.Regular)
            {
                error = Describe(kind);
                return false;
            }

            long length = RandomAccess.GetLength(handle);
            if (length > maxBytes)
            {
                error = TooLarge(length, maxBytes);
                return false;
            }

            // Bounded by the length seen on the handle; a file growing meanwhile is cut there.
            var buffer = new byte[length];
            int read = 0;
            while (read < buffer.Length)
            {
                int n = RandomAccess.Read(handle, buffer.AsSpan(read), read);
                if (n <= 0) break;
                read += n;
            }

            bytes = read == buffer.Length ? buffer : buffer[..read];
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot be read: {e.Message}";
            return false;
        }
    }

    /// <summary>
    /// Opens a regular file of at most <paramref name="maxBytes"/> for reading, checked on the open handle;
    /// <see cref="UnreadableFileException"/> with the reason when it is not one.
    /// </summary>
    public static FileStream OpenRegular(string path, long maxBytes)
    {
        if (!CheckRegular(path, out var error)) throw new UnreadableFileException(error);
        SafeFileHandle handle;
        try
        {
            handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UnreadableFileException($"cannot be read: {e.Message}");
        }

        var kind = KindOf(handle);
        long length = kind == FileKind.Regular ? RandomAccess.GetLength(handle) : 0;
        if (kind != FileKind.Regular || length > maxBytes)
        {
            handle.Dispose();
            throw new UnreadableFileException(kind != FileKind.Regular ? Describe(kind) : TooLarge(length, maxBytes));
        }

        return new FileStream(handle, FileAccess.Read);
    }

    /// <summary>The path names a regular file (following links); otherwise a reason.</summary>
    public static bool CheckRegular(string path, out string error)
    {
        var kind = Kind(path);
        error = kind == FileKind.Regular ? "" : Describe(kind);
        return kind == FileKind.Regular;
    }

    public static string TooLarge(long length, long maxBytes) =>
        maxBytes >= 1024 * 1024
            ? $"is {length / (1024 * 1024)} MiB; files over {maxBytes / (1024 * 1024)} MiB are refused"
            : $"is {length} bytes; files over {maxBytes} bytes are refused";

    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "does not exist",
        FileKind.Directory => "is a folder, not a file",
        FileKind.Fifo => "is a FIFO, not a regular file",
        FileKind.Device => "is a device, not a regular file",
        FileKind.Socket => "is a socket, not a regular file",
        FileKind.Regular => "is a regular file",
        _ => "is not a regular file",
    };

    /// <summary>What the path is, following links (a dangling link is missing).</summary>
    public static FileKind Kind(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            var kind = StatxKind(-100 /* AT_FDCWD */, path, 0);
            if (kind != null) return kind.Value;
        }

        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>The path with every link resolved (as far as the path exists), for "does it really lie in this folder" checks.</summary>
    public static string RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        var root = Path.GetPathRoot(full) ?? "/";
        var parts = full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        var pending = new Stack<string>(parts.Length);
        for (int i = parts.Length - 1; i >= 0; i--) pending.Push(parts[i]);
        var current = root;
        int hops = 0;
        while (pending.Count > 0)
        {
            var part = pending.Pop();
            if (part == ".") continue;
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? root;
                continue;
            }

            var next = Path.Combine(current, part);
            string? target = null;
            try { target = new FileInfo(next).LinkTarget; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            if (target == null || ++hops > 40)
            {
                current = next;
                continue;
            }

            // The link's own parts go back on the stack: a relative target starts at the link's folder.
            var resolved = Path.IsPathRooted(target) ? target : Path.Combine(current, target);
            var resolvedRoot = Path.GetPathRoot(resolved) ?? root;
            if (Path.IsPathRooted(target)) current = resolvedRoot;
            var rest = resolved[(Path.IsPathRooted(target) ? resolvedRoot.Length : current.Length)..]
                .Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
            for (int i = rest.Length - 1; i >= 0; i--) pending.Push(rest[i]);
        }

        return current;
    }

    /// <summary>True when <paramref name="path"/>, links resolved, lies inside <paramref name="folder"/> (links resolved too).</summary>
    public static bool LiesWithin(string folder, string path)
    {
        var realFolder = Path.TrimEndingDirectorySeparator(RealPath(folder));
        var real = RealPath(path);
        return real.StartsWith(realFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    internal static string DecodeUtf8(byte[] bytes)
    {
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static FileKind KindOf(SafeFileHandle handle)
    {
        if (!OperatingSystem.IsLinux()) return FileKind.Regular;
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            return StatxKind((int)handle.DangerousGetHandle(), "", 0x1000 /* AT_EMPTY_PATH */) ?? FileKind.Regular;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
    }

    // statx's buffer has one layout on every Linux architecture, unlike stat's: the mode is the u16 at byte 28.
    private static unsafe FileKind? StatxKind(int dirFd, string path, int flags)
    {
        byte* buffer = stackalloc byte[256];
        int result;
        try
        {
            result = Statx(dirFd, path, flags, 1 /* STATX_TYPE */, buffer);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }

        if (result != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            return errno is 2 or 20 or 40 ? FileKind.Missing : null;   // ENOENT, ENOTDIR, ELOOP
        }

        int type = *(ushort*)(buffer + 28) & 0xF000;
        return type switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0x1000 => FileKind.Fifo,
            0x2000 or 0x6000 => FileKind.Device,
            0xC000 => FileKind.Socket,
            _ => FileKind.Other,
        };
    }

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirFd, string path, int flags, uint mask, byte* buffer);
}

/// <summary>A file that is not a regular file, too large, or unreadable; the message is the reason ("is a FIFO, not a regular file").</summary>
public sealed class UnreadableFileException(string reason) : IOException(reason);
