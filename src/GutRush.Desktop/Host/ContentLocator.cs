namespace GutRush.Desktop.Host;

/// <summary>Finds the content folder: beside the executable when built, else in the repository above it.</summary>
public static class ContentLocator
{
    public static string FindContentRoot()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "content");
        string? repo = FindRepositoryRoot();
        if (repo != null)
        {
            // The repository's copy is the one being edited; prefer it during development.
            return Path.Combine(repo, "content");
        }

        if (Directory.Exists(beside))
        {
            return beside;
        }

        throw new HostException(ExitCodes.ContentError, $"content folder not found beside {AppContext.BaseDirectory}");
    }

    /// <summary>The folder holding GutRush.sln above the executable, or null for an installed build.</summary>
    public static string? FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "GutRush.sln")) && Directory.Exists(Path.Combine(dir.FullName, "content")))
            {
                return dir.FullName;
            }
        }

        return null;
    }
}
