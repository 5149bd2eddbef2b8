using FlashCap;
using Vorda.Engine.Core;
using Vorda.Engine.Logging;

namespace Vorda.Platform.Camera.Desktop;

/// <summary>
/// The machine's cameras through the capture library (V4L2 on Linux). A node that offers no
/// picture format is a metadata node, not a camera, and is left out; desktop cameras have no
/// facing, so none is front-facing. Disposing stops every feed it opened and waits briefly for
/// the devices to be released, so closing the program turns the camera off.
/// </summary>
public sealed class DesktopCameraDevices(Runtime runtime) : ICameraDevices, IDisposable
{
    // Formats the library turns into BMP pictures; compressed ones (JPEG) would need decoding per frame.
    private static readonly PixelFormats[] Shown = [PixelFormats.YUYV, PixelFormats.UYVY, PixelFormats.NV12, PixelFormats.RGB24, PixelFormats.RGB32, PixelFormats.ARGB32];

    private readonly List<DesktopCameraFeed> _feeds = [];
    private int _listWarned;

    public IReadOnlyList<CameraDevice> ListDevices()
    {
        var devices = new List<CameraDevice>();
        foreach (var (descriptor, formats, _) in Descriptors())
            devices.Add(new CameraDevice(descriptor.Name, false, formats));
        return devices;
    }

    public ICameraFeed Open(string deviceName, int requestedWidth, int requestedHeight)
    {
        var feed = new DesktopCameraFeed(runtime, this, deviceName, requestedWidth, requestedHeight);
        _feeds.Add(feed);
        return feed;
    }

    public void Dispose()
    {
        var releases = new List<Task>();
        foreach (var feed in _feeds)
        {
            feed.Stop();
            releases.Add(feed.Released);
        }
        _feeds.Clear();
        try
        {
            if (!Task.WaitAll([.. releases], TimeSpan.FromSeconds(3))) Log.Warning("A camera did not stop within 3 s; the program closes without waiting for it.");
        }
        catch (AggregateException) { }
    }

    /// <summary>The usable descriptors; called from the main thread (listing) and from feeds' worker threads (opening).</summary>
    internal List<(CaptureDeviceDescriptor Descriptor, List<CameraFormat> Formats, List<VideoCharacteristics> Characteristics)> Descriptors()
    {
        var result = new List<(CaptureDeviceDescriptor, List<CameraFormat>, List<VideoCharacteristics>)>();
        IEnumerable<CaptureDeviceDescriptor> descriptors;
        try { descriptors = [.. new CaptureDevices().EnumerateDescriptors()]; }
        catch (Exception e)
        {
            // The capture library reaches into the system; whatever it throws, the app goes on without a camera.
            if (Interlocked.Exchange(ref _listWarned, 1) == 0) Log.Warning($"Camera devices could not be listed: {e.Message}");
            return result;
        }
        foreach (var descriptor in descriptors)
        {
            var formats = new List<CameraFormat>();
            var characteristics = new List<VideoCharacteristics>();
            foreach (var c in descriptor.Characteristics ?? [])
            {
                if (c is null || c.Width <= 0 || c.Height <= 0 || Array.IndexOf(Shown, c.PixelFormat) < 0) continue;
                var fps = c.FramesPerSecond.Denominator == 0 ? 0 : (double)c.FramesPerSecond.Numerator / c.FramesPerSecond.Denominator;
                formats.Add(new CameraFormat(c.Width, c.Height, fps, c.PixelFormat.ToString()));
                characteristics.Add(c);
            }
            if (descriptor.Characteristics is not { Length: > 0 }) continue;
            result.Add((descriptor, formats, characteristics));
        }
        return result;
    }
}

internal sealed class DesktopCameraFeed : CameraFeed
{
    private readonly DesktopCameraDevices _devices;
    private readonly PixelBufferArrivedDelegate _onPicture;
    private readonly object _gate = new();
    private CaptureDevice? _device;
    private Task _lifecycle = Task.CompletedTask;
    private int _failureReported;

    public DesktopCameraFeed(Runtime runtime, DesktopCameraDevices devices, string deviceName, int requestedWidth, int requestedHeight)
        : base(runtime, deviceName, requestedWidth, requestedHeight)
    {
        _devices = devices;
        _onPicture = OnPicture;
    }

    /// <summary>The device work last started (search and open, or release); complete once it has ended.</summary>
    public Task Released
    {
        get { lock (_gate) return _lifecycle; }
    }

    // Finding the device asks every video node for its formats, and a node that hangs must not
    // hang the window: the search and the opening both run off the main thread.
    protected override void OnStart()
    {
        Interlocked.Exchange(ref _failureReported, 0);
        lock (_gate)
        {
            var previous = _lifecycle;
            _lifecycle = Task.Run(async () =>
            {
                await Quietly(previous).ConfigureAwait(false);
                await FindOpenAndStartAsync().ConfigureAwait(false);
            });
        }
    }

    private async Task FindOpenAndStartAsync()
    {
        foreach (var (descriptor, formats, characteristics) in _devices.Descriptors())
        {
            if (descriptor.Name != DeviceName) continue;
            var chosen = CameraFormatChoice.Closest(formats, RequestedWidth, RequestedHeight);
            if (chosen < 0)
            {
                Report($"Camera \"{DeviceName}\" could not be opened: it offers no uncompressed picture format.");
                return;
            }
            var format = formats[chosen];
            Log.Info($"Camera \"{DeviceName}\" opens at {format.Width}x{format.Height} {format.PixelFormat} ({format.FramesPerSecond:0.#} fps) for a requested {RequestedWidth}x{RequestedHeight}.");
            if (IsCapturing) await OpenAndStartAsync(descriptor, characteristics[chosen]).ConfigureAwait(false);
            return;
        }
        Report($"Camera \"{DeviceName}\" could not be opened: it is not connected.");
    }

    protected override void OnStop()
    {
        lock (_gate)
        {
            var device = _device;
            _device = null;
            var previous = _lifecycle;
            _lifecycle = Task.Run(async () =>
            {
                await Quietly(previous).ConfigureAwait(false);
                // An open still under way finishes first and, finding the feed stopped, releases its own device.
                if (device is not null) await ReleaseAsync(device).ConfigureAwait(false);
            });
        }
    }

    private async Task OpenAndStartAsync(CaptureDeviceDescriptor descriptor, VideoCharacteristics characteristic)
    {
        CaptureDevice device;
        try
        {
            // Without scattering, pictures arrive in order on one thread; four may wait while one is copied.
            device = await descriptor.OpenAsync(characteristic, TranscodeFormats.Auto, false, 4, _onPicture).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Report($"Camera \"{DeviceName}\" could not be opened: {e.Message}");
            return;
        }
        lock (_gate)
        {
            if (IsCapturing) _device = device;
        }
        if (!IsCapturing)
        {
            await ReleaseAsync(device).ConfigureAwait(false);
            return;
        }
        try { await device.StartAsync().ConfigureAwait(false); }
        catch (Exception e)
        {
            Report($"Camera \"{DeviceName}\" could not be started: {e.Message}");
        }
    }

    private void OnPicture(PixelBufferScope scope)
    {
        // The capture thread: nothing thrown here may escape into the library's thread.
        try
        {
            if (!IsCapturing) return;
            var image = scope.Buffer.ReferImage();
            if (!BitmapPixels.TryReadLayout(image, out var layout))
            {
                Report($"Camera \"{DeviceName}\" sends pictures in a form that cannot be shown.");
                return;
            }
            var pixels = BeginPicture(layout.Width, layout.Height);
            if (pixels.IsEmpty) return;
            try { BitmapPixels.CopyToRgba(image, layout, pixels); }
            catch
            {
                AbandonPicture();
                throw;
            }
            EndPicture();
        }
        catch (Exception e)
        {
            Report($"Camera \"{DeviceName}\" failed: {e.Message}");
        }
    }

    private void Report(string message)
    {
        if (Interlocked.Exchange(ref _failureReported, 1) == 0) ReportFailure(message);
    }

    private static async Task ReleaseAsync(CaptureDevice device)
    {
        try { await device.StopAsync().ConfigureAwait(false); }
        catch (Exception e) { Log.Warning($"Camera could not be stopped cleanly: {e.Message}"); }
        try { await device.DisposeAsync().ConfigureAwait(false); }
        catch (Exception e) { Log.Warning($"Camera could not be released cleanly: {e.Message}"); }
    }

    private static async Task Quietly(Task task)
    {
        try { await task.ConfigureAwait(false); }
        catch (Exception e) { Log.Warning($"Camera work failed: {e.Message}"); }
    }
}
