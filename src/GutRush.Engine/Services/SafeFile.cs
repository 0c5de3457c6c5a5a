namespace GutRush.Engine.Services;

/// <summary>Whole-file writes through a temporary file and a rename, and quarantine of unreadable files.</summary>
public static class SafeFile
{
    public static void WriteAllText(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, text);
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>Moves a bad file aside under a new name and returns that name.</summary>
    public static string KeepAside(string path, IClock? clock = null)
    {
        var stamp = (clock ?? new SystemClock()).UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.bad-{stamp}";
        for (int i = 1; File.Exists(aside); i++) aside = $"{path}.bad-{stamp}-{i}";
        File.Move(path, aside);
        return aside;
    }
}
