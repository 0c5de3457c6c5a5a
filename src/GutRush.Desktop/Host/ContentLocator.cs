using GutRush.Playthrough;

namespace GutRush.Desktop.Host;

/// <summary>Finds the content folder: beside the executable when built, else in the repository above it.</summary>
public static class ContentLocator
{
    public static string FindContentRoot() =>
        GameContent.FindContentRoot() ?? throw new HostException(ExitCodes.ContentError, $"content folder not found beside {AppContext.BaseDirectory}");

    /// <summary>The folder holding GutRush.sln above the executable, or null for an installed build.</summary>
    public static string? FindRepositoryRoot() => GameContent.FindRepositoryRoot();
}
