using GutRush.Engine.Services;

namespace GutRush.Game.UI;

/// <summary>
/// The best run's ghost: the setting that shows it (on until switched off) and the folder that
/// keeps each level's best run.
/// </summary>
public static class Ghosts
{
    public const string SettingKey = "settings.ghost";
    public const string FolderName = "ghosts";

    public static bool Enabled(Preferences p) => p.GetInt(SettingKey, 1) != 0;

    public static string Folder(string dataFolder) => Path.Combine(dataFolder, FolderName);

    /// <summary>Removes every level's best run (the progress reset, the deletion of the player's data).</summary>
    public static void DeleteAll(string dataFolder, Log log)
    {
        string folder = Folder(dataFolder);
        if (!Directory.Exists(folder)) return;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder))
            {
                if (file.EndsWith(".json", StringComparison.Ordinal) || file.EndsWith(".tmp", StringComparison.Ordinal)) File.Delete(file);
            }

            using (var left = Directory.EnumerateFileSystemEntries(folder).GetEnumerator())
            {
                if (!left.MoveNext()) Directory.Delete(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"ghost: the best runs in {folder} could not all be removed: {e.Message}");
        }
    }
}
