namespace GutRush.Desktop.Host;

/// <summary>Process exit codes; each fault a player can meet has its own, so a launcher or a bug report tells them apart.</summary>
public static class ExitCodes
{
    public const int Ok = 0;

    /// <summary>A content file (font, sprite, sound, level) is missing or cannot be read.</summary>
    public const int ContentError = 1;

    /// <summary>An unknown option or a bad value on the command line, or an unknown scene.</summary>
    public const int BadCommandLine = 2;

    /// <summary>No display to open a window on.</summary>
    public const int NoDisplay = 3;

    /// <summary>A window opened but without an OpenGL 3.3 context.</summary>
    public const int NoOpenGl = 4;

    /// <summary>A walkthrough that did not play as written: a step's condition never came, or it ended otherwise than it expects.</summary>
    public const int NotAsWritten = 5;

    /// <summary>A fault of the game itself; the log holds the details.</summary>
    public const int Unexpected = 70;
}

/// <summary>A fault that ends the program with a one-line message and an exit code from <see cref="ExitCodes"/>.</summary>
public sealed class HostException : Exception
{
    public HostException(int exitCode, string message, Exception? inner = null) : base(message, inner)
    {
        ExitCode = exitCode;
    }

    public int ExitCode { get; }
}
