namespace GutRush.Engine.Services;

/// <summary>The application's data folder: the XDG data home on Linux, the usual places elsewhere.</summary>
public static class AppPaths
{
    public const string EnvironmentVariable = "GUTRUSH_DATA_DIR";
    public const string AppName = "GutRush";

    /// <summary>An explicit folder (the --data-dir option) wins, then the environment variable, then the platform's place.</summary>
    public static string DataFolder(string? overrideFolder = null)
    {
        if (!string.IsNullOrWhiteSpace(overrideFolder)) return Path.GetFullPath(overrideFolder);
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        // DoNotVerify: a home that does not exist yet would otherwise come back empty, and the data
        // folder would land, relative, in whatever the working folder is.
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), AppName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", AppName);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var baseDir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(baseDir, AppName);
    }
}
