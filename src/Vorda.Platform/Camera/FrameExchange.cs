namespace Vorda.Platform.Camera;

/// <summary>
/// Hands pictures from the capture thread to the main thread through three reused buffers: the
/// capture side fills the back buffer and swaps it with the ready one; the main thread swaps the
/// ready one with the front one, which it reads. Buffers are reallocated only when the picture
/// size changes, so steady capture allocates nothing. A picture that arrives while the previous
/// one is still being copied is dropped rather than waited for.
/// </summary>
internal sealed class FrameExchange
{
    private readonly object _swap = new();
    private readonly object _write = new();
    private byte[] _back = [];
    private byte[] _ready = [];
    private byte[] _front = [];
    private int _backWidth, _backHeight;
    private int _readyWidth, _readyHeight;
    private bool _readyIsNew;
    private long _published;

    /// <summary>
    /// Starts a picture of the given size: the buffer to fill, or an empty span when another
    /// picture is being written (then skip this one, and do not call <see cref="EndWrite"/>).
    /// </summary>
    public Span<byte> BeginWrite(int width, int height)
    {
        if (width <= 0 || height <= 0 || !Monitor.TryEnter(_write)) return default;
        var length = width * height * CameraFrame.BytesPerPixel;
        if (_back.Length != length) _back = new byte[length];
        _backWidth = width;
        _backHeight = height;
        return _back;
    }

    /// <summary>Offers the written picture; true when it is the first one since the last publish (so post one).</summary>
    public bool EndWrite()
    {
        bool first;
        lock (_swap)
        {
            (_back, _ready) = (_ready, _back);
            (_backWidth, _readyWidth) = (_readyWidth, _backWidth);
            (_backHeight, _readyHeight) = (_readyHeight, _backHeight);
            first = !_readyIsNew;
            _readyIsNew = true;
        }
        Monitor.Exit(_write);
        return first;
    }

    /// <summary>Gives up the picture begun with <see cref="BeginWrite"/> (it could not be completed); nothing is offered.</summary>
    public void AbandonWrite() => Monitor.Exit(_write);

    /// <summary>Main thread: makes the newest picture the front one; false when none arrived since.</summary>
    public bool Publish(out CameraFrame frame)
    {
        int width, height;
        lock (_swap)
        {
            if (!_readyIsNew)
            {
                frame = default;
                return false;
            }
            (_ready, _front) = (_front, _ready);
            width = _readyWidth;
            height = _readyHeight;
            _readyIsNew = false;
        }
        frame = new CameraFrame(_front, width, height, ++_published);
        return true;
    }
}
