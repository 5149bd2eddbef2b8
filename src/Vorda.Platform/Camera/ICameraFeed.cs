namespace Vorda.Platform.Camera;

/// <summary>
/// One device's live picture. Size, rotation and mirroring are read afresh each frame: a camera
/// reports its real size only once its first picture has arrived (0 × 0 before that).
/// </summary>
public interface ICameraFeed : IDisposable
{
    string DeviceName { get; }

    int RequestedWidth { get; }

    int RequestedHeight { get; }

    CameraFeedState State { get; }

    /// <summary>True from the first picture until the feed is stopped or fails.</summary>
    bool IsPlaying { get; }

    /// <summary>Width in pixels of the latest picture; 0 before the first.</summary>
    int Width { get; }

    /// <summary>Height in pixels of the latest picture; 0 before the first.</summary>
    int Height { get; }

    /// <summary>Degrees clockwise by which the picture arrives turned.</summary>
    int RotationAngle { get; }

    /// <summary>True when the picture arrives upside down (mirrored about its horizontal axis).</summary>
    bool IsVerticallyMirrored { get; }

    /// <summary>The latest picture; empty before the first.</summary>
    CameraFrame Frame { get; }

    /// <summary>Why the feed failed, once <see cref="State"/> is <see cref="CameraFeedState.Failed"/>.</summary>
    string? Failure { get; }

    /// <summary>Raised on the main thread when the feed fails; the failure is also logged once, as a warning.</summary>
    event Action<ICameraFeed>? Failed;

    /// <summary>Starts capture; pictures follow asynchronously. Starting a started feed does nothing.</summary>
    void Start();

    /// <summary>Stops capture and releases the device; the last picture stays readable.</summary>
    void Stop();
}
