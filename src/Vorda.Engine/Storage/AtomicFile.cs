namespace Vorda.Engine.Storage;

/// <summary>Whole-file writes that a crash can never leave half done.</summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes a temporary file beside <paramref name="path"/>, flushes it to disk, then renames it
    /// over the target. The temporary file is created exclusively under a name nobody can guess,
    /// so a link planted beside the target is never followed; it takes the mode of the file it
    /// replaces (a user's own chmod lasts), else the owner's alone.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var full = Path.GetFullPath(path);
        OwnerOnly.CreateFolder(Path.GetDirectoryName(full)!);
        string? temp = null;
        try
        {
            using (var stream = OwnerOnly.CreateTemporaryBeside(full))
            {
                temp = stream.Name;
                if (!OperatingSystem.IsWindows() && KeptMode(full) is { } mode) File.SetUnixFileMode(stream.SafeFileHandle, mode);
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            // A failed write (a full disk, a target that cannot be replaced) must not leave its
            // half-written copy taking up the room that the next try needs.
            if (temp is not null)
            {
                try { File.Delete(temp); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            throw;
        }
    }

    /// <summary>The mode of the regular file at <paramref name="path"/> (not of what a link there points to), or null.</summary>
    private static UnixFileMode? KeptMode(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.LinkTarget is not null) return null;
        try { return info.UnixFileMode; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Removes the temporary files that writes killed mid-way left beside <paramref name="path"/>.</summary>
    public static void RemoveLeftovers(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(folder)) return;
        try
        {
            foreach (var leftover in Directory.EnumerateFiles(folder, $".{Path.GetFileName(full)}.*.tmp"))
            {
                try { File.Delete(leftover); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed keeps its leftovers; they are only clutter.
        }
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));
}
