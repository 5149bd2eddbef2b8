using Vorda.Engine.Core;
using Vorda.Engine.Logging;

namespace Vorda.Platform.Camera;

/// <summary>
/// Plays the PNG and JPEG files of a folder as a camera, in name order, looping, at
/// "camera.images.fps" pictures a second (default 2), so recorded pictures can be tried as if
/// filmed. Pictures are read on a worker thread; one that cannot be read is skipped with one
/// warning, and a folder with none fails the feed.
/// </summary>
public sealed class ImageFolderCamera(Runtime runtime, AppSettings settings, string folder) : ICameraDevices
{
    public const string Prefix = "images:";

    public string Folder { get; } = folder;

    public IReadOnlyList<CameraDevice> ListDevices() => [new CameraDevice(DeviceName, false, [])];

    private string DeviceName => "Pictures in " + Folder;

    public ICameraFeed Open(string deviceName, int requestedWidth, int requestedHeight) =>
        new ImageFolderFeed(runtime, deviceName, DeviceName, Folder, requestedWidth, requestedHeight, Math.Clamp(settings.GetFloat("camera.images.fps", 2), 0.1, 120));
}

internal sealed class ImageFolderFeed : CameraFeed, IThreadPoolWorkItem
{
    private readonly string _folder;
    private readonly string _expectedName;
    private readonly double _fps;
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private string[] _files = [];
    private int _reading;
    private long _lastPicture = -1;
    private int _next;

    public ImageFolderFeed(Runtime runtime, string deviceName, string expectedName, string folder, int requestedWidth, int requestedHeight, double fps)
        : base(runtime, deviceName, requestedWidth, requestedHeight)
    {
        _folder = folder;
        _expectedName = expectedName;
        _fps = fps;
    }

    protected override void OnStart()
    {
        if (DeviceName != _expectedName)
        {
            FailNow($"Camera \"{DeviceName}\" could not be opened: no such device.");
            return;
        }
        try
        {
            _files = Directory.Exists(_folder) ? [.. Directory.EnumerateFiles(_folder).Where(PictureFile.IsPictureName).Order(StringComparer.Ordinal)] : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FailNow($"Camera \"{DeviceName}\" could not be opened: {e.Message}");
            return;
        }
        if (_files.Length == 0) FailNow($"Camera \"{DeviceName}\" could not be opened: no PNG or JPEG files in {_folder}.");
        _lastPicture = -1;
        _next = 0;
    }

    protected override void OnStop() { }

    protected override void OnFrame()
    {
        var index = (long)Math.Floor(RealTime * _fps);
        if (index == _lastPicture || _files.Length == 0 || Interlocked.CompareExchange(ref _reading, 1, 0) != 0) return;
        _lastPicture = index;
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    void IThreadPoolWorkItem.Execute()
    {
        try
        {
            // One pass over the files at most: a folder of unreadable files shows nothing new.
            for (var tries = 0; tries < _files.Length && IsCapturing; tries++)
            {
                var path = _files[_next];
                _next = (_next + 1) % _files.Length;
                if (PictureFile.TryRead(path, out var problem) is not { } picture)
                {
                    lock (_warned)
                        if (_warned.Add(path)) Log.Warning($"Camera picture {path} could not be read ({problem}); it is skipped.");
                    continue;
                }
                var pixels = BeginPicture(picture.Width, picture.Height);
                if (pixels.IsEmpty) return;
                picture.Rgba.AsSpan(0, pixels.Length).CopyTo(pixels);
                EndPicture();
                return;
            }
        }
        finally
        {
            Volatile.Write(ref _reading, 0);
        }
    }
}
