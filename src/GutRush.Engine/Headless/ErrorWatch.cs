using System.Runtime.ExceptionServices;
using GutRush.Engine.Services;

namespace GutRush.Engine.Headless;

/// <summary>An error line written while a watch that fails on errors was on; the step's exception is the inner one.</summary>
public sealed class LoggedErrorException : Exception
{
    public LoggedErrorException(LogLine line)
        : base("An error was logged: " + line.Text, line.Exception) => Line = line;

    public LogLine Line { get; }
}

/// <summary>
/// Watches a log for error lines. A player's game logs a failed step and carries on; a test
/// must not, so with <see cref="FailOnError"/> on the first error line that no
/// <see cref="Expect"/> allows is thrown where it was written (and again by <see cref="ThrowIfFailed"/>,
/// in case a catch on the way swallowed it). Scripted runs turn it off and read <see cref="Errors"/>.
/// </summary>
public sealed class ErrorWatch : IDisposable
{
    private readonly Log log;
    private readonly List<string> expected = new();
    private readonly List<LogLine> errors = new();
    private readonly Action<LogLine> onWritten;
    private LogLine? failure;

    public ErrorWatch(Log log, bool failOnError = true)
    {
        this.log = log;
        FailOnError = failOnError;
        onWritten = Written;
        log.Written += onWritten;
    }

    public bool FailOnError { get; set; }

    /// <summary>Every error line seen, expected ones included.</summary>
    public IReadOnlyList<LogLine> Errors => errors;

    /// <summary>The first error line no expectation allows; null while there is none.</summary>
    public LogLine? Unexpected => failure;

    /// <summary>Says that error lines containing <paramref name="fragment"/> are what the test is about.</summary>
    public void Expect(string fragment) => expected.Add(fragment);

    /// <summary>Throws the first unexpected error line, if fail-on-error is on and there was one.</summary>
    public void ThrowIfFailed()
    {
        if (failure is { } line && FailOnError) throw new LoggedErrorException(line);
    }

    public void Dispose() => log.Written -= onWritten;

    private void Written(LogLine line)
    {
        if (line.Level != LogLevel.Error) return;
        // A catch on the way out that logged the first failure passes that one on, not a wrapper.
        if (line.Exception is LoggedErrorException first) ExceptionDispatchInfo.Throw(first);
        errors.Add(line);
        foreach (var e in expected)
            if (line.Text.Contains(e, StringComparison.Ordinal)) return;
        failure ??= line;
        if (FailOnError) throw new LoggedErrorException(line);
    }
}
