namespace Vorda.Platform.Camera;

public enum CameraFeedState
{
    /// <summary>Made, not started.</summary>
    Created,

    /// <summary>Started; no picture has arrived yet.</summary>
    Starting,

    /// <summary>Pictures arrive.</summary>
    Playing,

    /// <summary>Started, but pictures stopped arriving (an unplugged device); they may come back.</summary>
    Stalled,

    /// <summary>The device could not be opened or failed; <see cref="ICameraFeed.Failure"/> says why.</summary>
    Failed,

    /// <summary>Stopped by its owner or at shutdown.</summary>
    Stopped,
}
