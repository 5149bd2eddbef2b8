namespace Vorda.App.Tests;

/// <summary>The window tests' own display handling, on a machine that other people's X servers share.</summary>
public sealed class DesktopSessionTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("vorda-displays-").FullName;

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_display_number_with_a_lock_file_or_a_socket_is_taken_and_left_as_it_is(bool lockFile, bool socket)
    {
        // The server named in the lock file has ended (or never was): still not ours to clear.
        var lockPath = Path.Combine(_root, ".X7-lock");
        var socketPath = Path.Combine(_root, ".X11-unix", "X7");
        Directory.CreateDirectory(Path.GetDirectoryName(socketPath)!);
        if (lockFile) File.WriteAllText(lockPath, $"{int.MaxValue - 1,10}\n");
        if (socket) File.WriteAllText(socketPath, "");

        Assert.True(DesktopSession.InUse(7, _root));
        Assert.Equal(lockFile, File.Exists(lockPath));
        Assert.Equal(socket, File.Exists(socketPath));
        Assert.False(DesktopSession.InUse(8, _root));
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);
}
