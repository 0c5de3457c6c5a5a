namespace GutRush.Engine.Services;

public enum LogLevel { Info, Warning, Error }

/// <summary>A log line; an error a step threw carries its exception, for tests that fail on it.</summary>
public readonly record struct LogLine(LogLevel Level, string Text)
{
    public Exception? Exception { get; init; }
}

/// <summary>
/// The debug log: to the console, to a log file, and kept in memory for tests and the host's
/// error screen. Once switched off, its debug lines stay off for the rest of the run; warnings and
/// errors still get through, so a fault after that is never lost.
/// </summary>
public sealed class Log : IDisposable
{
    private const int KeptLines = 2000;
    private readonly Queue<LogLine> recent = new();
    private readonly string? filePath;
    private StreamWriter? file;
    private bool fileFailed;

    /// <param name="filePath">null: no file (tests).</param>
    public Log(string? filePath = null, bool console = true)
    {
        this.filePath = filePath;
        Console = console;
    }

    public bool Console { get; set; }
    public bool Enabled { get; private set; } = true;
    public IReadOnlyCollection<LogLine> Recent => recent;
    public event Action<LogLine>? Written;

    /// <summary>Switches the debug lines off for the rest of the run (warnings and errors still go through).</summary>
    public void SwitchOff() => Enabled = false;

    public void Info(string text) => Write(LogLevel.Info, text);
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

    private void Write(LogLevel level, string text, Exception? exception)
    {
        if (!Enabled && level == LogLevel.Info) return;
        var line = new LogLine(level, text) { Exception = exception };
        if (recent.Count == KeptLines) recent.Dequeue();
        recent.Enqueue(line);
        var prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        if (Console)
        {
            if (level == LogLevel.Error) System.Console.Error.WriteLine(prefix + text);
            else System.Console.WriteLine(prefix + text);
        }
        WriteFile(prefix + text, level != LogLevel.Info);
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
                // CreateNew never follows a link someone left at the log's name: it fails instead.
                file = new StreamWriter(new FileStream(filePath, FileMode.CreateNew, FileAccess.Write, FileShare.Read)) { AutoFlush = false };
            }
            file.WriteLine(text);
            // A warning or an error is on disk before the next line runs, so a killed game still tells why.
            if (flush) file.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only data folder must not stop the game; the console still has the lines.
            fileFailed = true;
            System.Console.Error.WriteLine($"warning: cannot write the log file {filePath}: {e.Message}");
        }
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
        try { file?.Flush(); } catch (IOException) { }
    }

    /// <summary>Flushes and closes the log file; later lines still reach the console and memory.</summary>
    public void Dispose()
    {
        Flush();
        file?.Dispose();
        file = null;
        // Opening it again would start the file over.
        fileFailed = true;
    }
}
