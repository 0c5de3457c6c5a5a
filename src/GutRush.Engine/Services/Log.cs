using System.Text;

namespace GutRush.Engine.Services;

public enum LogLevel { Info, Warning, Error }

/// <summary>A log line; an error a step threw carries its exception, for tests that fail on it.</summary>
public readonly record struct LogLine(LogLevel Level, string Text)
{
    public Exception? Exception { get; init; }

    /// <summary>One of the game's own notices (<see cref="Log.Notice"/>), not a debug line.</summary>
    public bool Notice { get; init; }
}

/// <summary>
/// The debug log: to the console, to a log file, and kept in memory for tests and the host's
/// error screen. Once switched off, its debug lines stay off for the rest of the run; warnings,
/// errors and the game's notices still get through, so a fault after that is never lost.
/// </summary>
public sealed class Log : IDisposable
{
    private const int KeptLines = 2000;
    // Sized up front: a line logged at an event makes no garbage by growing it.
    private readonly Queue<LogLine> recent = new(KeptLines);
    private readonly string? filePath;
    private readonly Func<string, Stream> openFile;
    private StreamWriter? file;
    private bool fileFailed;

    /// <param name="filePath">null: no file (tests).</param>
    public Log(string? filePath = null, bool console = true)
        : this(filePath, console, null)
    {
    }

    /// <param name="openFile">Opens the log file (tests hand in a disk that fills up).</param>
    internal Log(string? filePath, bool console, Func<string, Stream>? openFile)
    {
        this.filePath = filePath;
        Console = console;
        // CreateNew never follows a link someone left at the log's name: it fails instead.
        this.openFile = openFile ?? (static path => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read));
    }

    public bool Console { get; set; }
    public bool Enabled { get; private set; } = true;
    public IReadOnlyCollection<LogLine> Recent => recent;
    public event Action<LogLine>? Written;

    /// <summary>Switches the debug lines off for the rest of the run (warnings and errors still go through).</summary>
    public void SwitchOff() => Enabled = false;

    public void Info(string text) => Write(LogLevel.Info, text);

    /// <summary>
    /// The game's own word to the player (a screenshot or a replay saved and where, a run's result): an
    /// info line that the debug switch leaves alone.
    /// </summary>
    public void Notice(string text) => Write(LogLevel.Info, text, null, notice: true);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);
    public void Error(string text, Exception exception) => Write(LogLevel.Error, text, exception);

    /// <summary>
    /// A debug line for the in-game log only (kept in memory, never the console, the file or the
    /// listeners): for a line a component repeats every frame, which must not fill the disk.
    /// </summary>
    public void Memo(string text)
    {
        if (!Enabled) return;
        if (recent.Count == KeptLines) recent.Dequeue();
        recent.Enqueue(new LogLine(LogLevel.Info, text));
    }

    public bool Contains(string text)
    {
        foreach (var l in recent)
            if (l.Text.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    public int Count(string text)
    {
        int n = 0;
        foreach (var l in recent)
            if (l.Text == text) n++;
        return n;
    }

    public void Write(LogLevel level, string text) => Write(level, text, null);

    private void Write(LogLevel level, string text, Exception? exception, bool notice = false)
    {
        if (!Enabled && level == LogLevel.Info && !notice) return;
        text = Valid(text);
        var line = new LogLine(level, text) { Exception = exception, Notice = notice };
        if (recent.Count == KeptLines) recent.Dequeue();
        recent.Enqueue(line);
        // The printed line is built only for a console or a file that takes it.
        bool toFile = filePath != null && !fileFailed;
        if (Console || toFile)
        {
            var prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
            var printed = prefix + text;
            if (Console)
            {
                try
                {
                    if (level == LogLevel.Error) System.Console.Error.WriteLine(printed);
                    else System.Console.WriteLine(printed);
                }
                catch (IOException)
                {
                    // A console that went away (a closed pipe) must not end the game.
                }
            }
            if (toFile) WriteFile(printed, level != LogLevel.Info);
        }
        Written?.Invoke(line);
    }

    /// <summary>Runs kept: the current log and the two before it (gutrush.log, gutrush.log.1, gutrush.log.2).</summary>
    public const int KeptRuns = 3;

    private void WriteFile(string text, bool flush)
    {
        if (filePath == null || fileFailed) return;
        try
        {
            if (file == null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
                Rotate(filePath);
                file = new StreamWriter(openFile(filePath), Lenient) { AutoFlush = false };
            }
            file.WriteLine(text);
            // A warning or an error is on disk before the next line runs, so a killed game still tells why.
            if (flush) file.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // A read-only data folder or a full disk must not stop the game; the console still has the lines.
            GiveUpFile(e);
        }
    }

    private void GiveUpFile(Exception e)
    {
        if (fileFailed) return;
        fileFailed = true;
        try
        {
            System.Console.Error.WriteLine($"warning: cannot write the log file {filePath}: {e.Message}");
        }
        catch (IOException)
        {
        }
        // Closing flushes what is still buffered, which fails the same way: drop it.
        var f = file;
        file = null;
        try { f?.Dispose(); } catch (Exception) { }
    }

    // Never throws on a lone surrogate: the default UTF-8 writer does, and took the game down with it.
    private static readonly UTF8Encoding Lenient = new(false, throwOnInvalidBytes: false);

    /// <summary>The text with any lone surrogate (from a replay, a scene string, a peer's reply) made U+FFFD.</summary>
    internal static string Valid(string text)
    {
        int bad = -1;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) { bad = i; break; }
        }
        if (bad < 0) return text;
        var b = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                b.Append(c).Append(text[++i]);
                continue;
            }
            b.Append(char.IsSurrogate(c) ? '\uFFFD' : c);
        }
        return b.ToString();
    }

    /// <summary>The previous runs' logs move one place down; renames move links themselves, never what they point at.</summary>
    private static void Rotate(string path)
    {
        for (int i = KeptRuns - 1; i >= 1; i--)
        {
            var from = i == 1 ? path : $"{path}.{i - 1}";
            var to = $"{path}.{i}";
            if (!Exists(from)) continue;
            if (Exists(to)) File.Delete(to);
            File.Move(from, to);
        }
    }

    // A dangling link counts: it still has to be moved out of the way.
    private static bool Exists(string path) => File.Exists(path) || new FileInfo(path).LinkTarget != null;

    public void Flush()
    {
        try { file?.Flush(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { GiveUpFile(e); }
    }

    /// <summary>
    /// Forgets the earlier runs' logs and empties this run's: the file stays open (another process
    /// cannot take its name meanwhile), and the next line is its first.
    /// </summary>
    public void StartOver()
    {
        recent.Clear();
        if (filePath == null) return;
        for (int i = 1; i < KeptRuns; i++) Remove($"{filePath}.{i}");
        if (file == null)
        {
            // Nothing written yet this run: what is there is an earlier run's.
            if (!fileFailed) Remove(filePath);
            return;
        }
        try
        {
            file.Flush();
            file.BaseStream.SetLength(0);
            file.BaseStream.Position = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            GiveUpFile(e);
        }
    }

    private static void Remove(string path)
    {
        try
        {
            if (Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { System.Console.Error.WriteLine($"warning: cannot delete the old log {path}: {e.Message}"); } catch (IOException) { }
        }
    }

    /// <summary>Flushes and closes the log file; later lines still reach the console and memory.</summary>
    public void Dispose()
    {
        Flush();
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { GiveUpFile(e); }
        file = null;
        // Opening it again would start the file over.
        fileFailed = true;
    }
}
