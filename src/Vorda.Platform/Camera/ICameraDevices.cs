namespace Vorda.Platform.Camera;

/// <summary>
/// The camera devices of the machine. A feed is made for a device by its name, at a requested
/// size; it shows nothing until it is started. Everything here is used on the main thread.
/// </summary>
public interface ICameraDevices
{
    /// <summary>The devices present now, in the system's order; read afresh on every call.</summary>
    IReadOnlyList<CameraDevice> ListDevices();

    /// <summary>
    /// A feed for the device named <paramref name="deviceName"/>, asking for pictures of about
    /// <paramref name="requestedWidth"/> × <paramref name="requestedHeight"/> pixels. It is not
    /// started; a device that is missing or will not open reports it through the feed once started.
    /// </summary>
    ICameraFeed Open(string deviceName, int requestedWidth, int requestedHeight);
}
