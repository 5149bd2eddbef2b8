using Vorda.Engine.Storage;

namespace Vorda.App;

/// <summary>
/// One program per data folder: two on the same folder would overwrite each other's profile,
/// the last to quit winning. The lock is an exclusive lock on a file in the folder, which the
/// system releases when the process ends in any way, so a crash never leaves the folder locked.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "vorda-ar.lock";

    /// <summary>What the system reports when another process holds the lock: EWOULDBLOCK on Linux, a sharing violation on Windows.</summary>
    private const int WouldBlock = 11;
    private const int SharingViolation = 32;

    private readonly FileStream? _file;

    private DataFolderLock(FileStream? file, string? problem)
    {
        _file = file;
        Problem = problem;
    }

    /// <summary>Why the folder could not be locked (it cannot be written, say), or null when it is locked.</summary>
    public string? Problem { get; }

    /// <summary>
    /// Takes the lock, or returns null when another process holds it. A folder that cannot hold
    /// a lock file at all gives an unlocked instance that says why: the program still runs (and
    /// tells the player that progress cannot be saved), it only cannot keep a second run out.
    /// </summary>
    public static DataFolderLock? TryTake(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            // FileShare.None takes an exclusive advisory lock on the open file (flock on Linux).
            return new DataFolderLock(new FileStream(path, OwnerOnly.Options(FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None)), null);
        }
        catch (IOException e) when (e.HResult == WouldBlock || (e.HResult & 0xFFFF) == SharingViolation)
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new DataFolderLock(null, $"the data folder cannot be locked against a second run ({e.Message})");
        }
    }

    public void Dispose() => _file?.Dispose();
}
