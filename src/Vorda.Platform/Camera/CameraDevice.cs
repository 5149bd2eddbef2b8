namespace Vorda.Platform.Camera;

/// <summary>One picture format a device offers: its size in pixels, frame rate and pixel format name.</summary>
public readonly record struct CameraFormat(int Width, int Height, double FramesPerSecond, string PixelFormat);

/// <summary>
/// A camera as listed: its name (what a feed is opened by), whether it faces the user, and the
/// picture formats it offers. Desktop cameras have no facing and are never front-facing.
/// </summary>
public sealed record CameraDevice(string Name, bool IsFrontFacing, IReadOnlyList<CameraFormat> Formats);
