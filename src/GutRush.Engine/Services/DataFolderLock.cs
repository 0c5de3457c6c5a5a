namespace GutRush.Engine.Services;

/// <summary>
/// One game at a time writes a data folder: the first holds this lock file open for its whole run,
/// and a second one started on the same folder reads it but saves nothing, instead of the two
/// renaming each other's saves away. The system drops the lock when the holder exits, crash included.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "gutrush.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>The lock, or null when another running game holds it.</summary>
    /// <remarks>A folder that cannot hold a lock file (read-only, full) is not contested: the caller goes on as before.</remarks>
    public static DataFolderLock? TryTake(string folder, out bool contested)
    {
        contested = false;
        try
        {
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, FileName);
            // FileShare.None is an exclusive advisory lock on Linux and macOS and a sharing lock on Windows.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            return new DataFolderLock(stream);
        }
        catch (IOException) when (File.Exists(Path.Combine(folder, FileName)))
        {
            contested = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Dispose() => stream.Dispose();
}
