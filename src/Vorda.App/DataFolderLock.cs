namespace Vorda.App;

/// <summary>
/// One program per data folder: two on the same folder would overwrite each other's profile,
/// the last to quit winning. The lock is an exclusive lock on a file in the folder, which the
/// system releases when the process ends in any way, so a crash never leaves the folder locked.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "vorda-ar.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>Takes the lock, or returns null when another process holds it.</summary>
    public static DataFolderLock? TryTake(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            // FileShare.None takes an exclusive advisory lock on the open file (flock on Linux).
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
