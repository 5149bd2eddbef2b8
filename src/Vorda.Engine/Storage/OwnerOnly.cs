namespace Vorda.Engine.Storage;

/// <summary>
/// Files and folders the program creates in the data folder are its user's alone (folders 700,
/// files 600, whatever the umask), since they hold the player's progress and logs.
/// </summary>
public static class OwnerOnly
{
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode FolderMode = FileMode | UnixFileMode.UserExecute;

    /// <summary>Creates the folder and any missing parents as the owner's alone; an existing folder keeps its mode.</summary>
    public static void CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, FolderMode);
    }

    /// <summary>Options that open (or create, as the owner's alone) a file.</summary>
    public static FileStreamOptions Options(System.IO.FileMode mode, FileAccess access, FileShare share, FileOptions options = FileOptions.None) => new()
    {
        Mode = mode,
        Access = access,
        Share = share,
        Options = options,
        UnixCreateMode = OperatingSystem.IsWindows() || mode is System.IO.FileMode.Open or System.IO.FileMode.Truncate ? null : FileMode,
    };

    /// <summary>
    /// Creates a new file beside <paramref name="path"/> under a name nobody can guess
    /// (".NAME.RANDOM.tmp"), refusing anything already there, a planted link included.
    /// </summary>
    public static FileStream CreateTemporaryBeside(string path, FileOptions options = FileOptions.None)
    {
        var folder = Path.GetDirectoryName(path)!;
        var temp = Path.Combine(folder, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        return new FileStream(temp, Options(System.IO.FileMode.CreateNew, FileAccess.Write, FileShare.None, options));
    }
}
