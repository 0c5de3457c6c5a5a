using GutRush.Engine.Content;
using GutRush.Playthrough;

namespace GutRush.Desktop.Host;

/// <summary>
/// Finds the content folder. A player's build carries the whole of it beside the executable and uses that,
/// wherever it was unpacked; a development build carries only the fonts there and uses the repository's.
/// </summary>
public static class ContentLocator
{
    public static string FindContentRoot() => FindContentRoot(AppContext.BaseDirectory);

    public static string FindContentRoot(string executableFolder) =>
        GameContent.FindContentRoot(executableFolder) ?? throw new HostException(ExitCodes.ContentError,
            $"content folder not found: {Path.Combine(executableFolder, "content")} has no {BuildList.FileName} and no GutRush repository is above it (keep the game's folder together, or give --content DIR)");

    /// <summary>The folder holding GutRush.sln above the executable, or null for an installed build.</summary>
    public static string? FindRepositoryRoot() => GameContent.FindRepositoryRoot();
}
