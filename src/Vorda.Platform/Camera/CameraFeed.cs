using Vorda.Engine.Core;
using Vorda.Engine.Logging;

namespace Vorda.Platform.Camera;

/// <summary>
/// What every feed shares: its state, the hand-over of pictures from the capture thread to the
/// main thread, a check once per frame while started, and the one warning a feed may log when its
/// device fails to open, delivers nothing or stops delivering. State changes only on the main
/// thread; capture threads only write pictures and report failures through the main loop.
/// </summary>
public abstract class CameraFeed : ICameraFeed
{
    /// <summary>Seconds a started feed may go without its first picture before it warns.</summary>
    public const double FirstPictureSeconds = 5;

    /// <summary>Seconds without a picture after which a playing feed counts as stalled.</summary>
    public const double StallSeconds = 3;

    private readonly Runtime _runtime;
    private readonly FrameExchange _exchange = new();
    private readonly Action _publish;
    private readonly Action _pump;
    private int _publishPosted;
    private bool _pumping;
    private bool _warned;
    private double _startedAt;
    private double _lastPictureAt;

    protected CameraFeed(Runtime runtime, string deviceName, int requestedWidth, int requestedHeight)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        DeviceName = deviceName;
        RequestedWidth = requestedWidth;
        RequestedHeight = requestedHeight;
        _publish = Publish;
        _pump = Pump;
    }

    public string DeviceName { get; }
    public int RequestedWidth { get; }
    public int RequestedHeight { get; }
    public CameraFeedState State { get; private set; }
    public bool IsPlaying => State is CameraFeedState.Playing or CameraFeedState.Stalled;
    public int Width => Frame.Width;
    public int Height => Frame.Height;
    public int RotationAngle { get; protected set; }
    public bool IsVerticallyMirrored { get; protected set; }
    public CameraFrame Frame { get; private set; }
    public string? Failure { get; private set; }

    public event Action<ICameraFeed>? Failed;

    protected double RealTime => _runtime.Time.RealTime;

    /// <summary>False once stopped or failed: capture threads stop writing pictures.</summary>
    protected bool IsCapturing => Volatile.Read(ref _capturing);

    private bool _capturing;

    public void Start()
    {
        if (State is not (CameraFeedState.Created or CameraFeedState.Stopped)) return;
        State = CameraFeedState.Starting;
        Volatile.Write(ref _capturing, true);
        _startedAt = RealTime;
        if (!_pumping)
        {
            _pumping = true;
            _runtime.MainLoop.Post(_pump);
        }
        OnStart();
    }

    public void Stop()
    {
        if (State is CameraFeedState.Created or CameraFeedState.Stopped) return;
        var wasFailed = State == CameraFeedState.Failed;
        State = CameraFeedState.Stopped;
        Volatile.Write(ref _capturing, false);
        if (!wasFailed) OnStop();
    }

    public void Dispose()
    {
        Stop();
        GC.SuppressFinalize(this);
    }

    /// <summary>Opens the device and begins capture; may finish on another thread.</summary>
    protected abstract void OnStart();

    /// <summary>Ends capture and releases the device; must not block the main thread for long.</summary>
    protected abstract void OnStop();

    /// <summary>Main thread, once per frame while started: a feed that makes its own pictures makes them here.</summary>
    protected virtual void OnFrame() { }

    /// <summary>Any thread: the buffer for the next picture, or empty when it should be skipped.</summary>
    protected Span<byte> BeginPicture(int width, int height) => IsCapturing ? _exchange.BeginWrite(width, height) : default;

    /// <summary>Any thread: the picture begun with <see cref="BeginPicture"/> is complete.</summary>
    protected void EndPicture()
    {
        if (_exchange.EndWrite() && Interlocked.Exchange(ref _publishPosted, 1) == 0) _runtime.MainLoop.Post(_publish);
    }

    /// <summary>Any thread: the picture begun with <see cref="BeginPicture"/> could not be completed and is dropped.</summary>
    protected void AbandonPicture() => _exchange.AbandonWrite();

    /// <summary>Any thread: the device failed; the feed fails on the main thread at the next frame.</summary>
    protected void ReportFailure(string message) => _runtime.MainLoop.Post(() => FailNow(message));

    /// <summary>Main thread: the feed fails, with one warning and the <see cref="Failed"/> event.</summary>
    protected void FailNow(string message)
    {
        if (State is CameraFeedState.Stopped or CameraFeedState.Failed or CameraFeedState.Created) return;
        State = CameraFeedState.Failed;
        Volatile.Write(ref _capturing, false);
        Failure = message;
        WarnOnce(message);
        OnStop();
        Failed?.Invoke(this);
    }

    private void WarnOnce(string message)
    {
        if (_warned) return;
        _warned = true;
        Log.Warning(message);
    }

    private void Publish()
    {
        Interlocked.Exchange(ref _publishPosted, 0);
        if (!IsPlaying && State != CameraFeedState.Starting) return;
        if (!_exchange.Publish(out var frame)) return;
        Frame = frame;
        _lastPictureAt = RealTime;
        State = CameraFeedState.Playing;
    }

    private void Pump()
    {
        if (State is CameraFeedState.Stopped or CameraFeedState.Failed or CameraFeedState.Created)
        {
            _pumping = false;
            return;
        }
        OnFrame();
        var now = RealTime;
        if (State == CameraFeedState.Starting && now - _startedAt > FirstPictureSeconds)
            WarnOnce($"Camera \"{DeviceName}\" delivered no picture within {FirstPictureSeconds:0} s; the background stays as it was.");
        else if (State == CameraFeedState.Playing && now - _lastPictureAt > StallSeconds)
        {
            State = CameraFeedState.Stalled;
            WarnOnce($"Camera \"{DeviceName}\" stopped delivering pictures; the last one stays on screen.");
        }
        _runtime.MainLoop.Post(_pump);
    }
}
