using Vorda.Engine.Core;
using Vorda.Engine.Logging;

namespace Vorda.App;

/// <summary>
/// A second start on a data folder in use asks the running program to come to the front: it
/// leaves a file of this name in the folder, which the running program watches for (the system
/// tells it, nothing polls), removes and answers by raising its window.
/// </summary>
internal sealed class RaiseRequests : IDisposable
{
    public const string FileName = "vorda-ar.raise";

    private readonly FileSystemWatcher? _watcher;
    private readonly string _path;

    public RaiseRequests(string dataFolder, MainLoopQueue mainLoop, Action raise)
    {
        _path = Path.Combine(dataFolder, FileName);
        Remove(_path);
        try
        {
            _watcher = new FileSystemWatcher(dataFolder, FileName) { NotifyFilter = NotifyFilters.FileName };
            // The watcher reports on a worker thread; the window is raised on the main loop.
            _watcher.Created += (_, _) => mainLoop.Post(() =>
            {
                Remove(_path);
                Log.Info("Another start asked for this window: it comes to the front.");
                raise();
            });
            _watcher.EnableRaisingEvents = true;
        }
        catch (Exception e) when (e is IOException or ArgumentException or PlatformNotSupportedException)
        {
            _watcher?.Dispose();
            _watcher = null;
            Log.Warning($"A second start cannot bring this window to the front: {e.Message}");
        }
    }

    /// <summary>Asks the program that holds <paramref name="dataFolder"/> to come to the front; false if the request could not be left.</summary>
    public static bool Ask(string dataFolder)
    {
        try
        {
            // CreateNew neither follows a planted link nor overwrites: one waiting request is enough.
            using var _ = new FileStream(Path.Combine(dataFolder, FileName), FileMode.CreateNew, FileAccess.Write);
            return true;
        }
        catch (IOException) { return File.Exists(Path.Combine(dataFolder, FileName)); }
        catch (UnauthorizedAccessException) { return false; }
    }

    private static void Remove(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose() => _watcher?.Dispose();
}
