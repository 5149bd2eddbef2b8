using Vorda.Engine.Core;

namespace Vorda.Platform.Camera.Testing;

/// <summary>Cameras as a test lists them; every feed opened is kept for the test to drive.</summary>
public sealed class ScriptedCameraDevices(Runtime runtime) : ICameraDevices
{
    public List<CameraDevice> Devices { get; } = [];

    /// <summary>Every feed opened, in order, whether started or not.</summary>
    public List<ScriptedCameraFeed> Opened { get; } = [];

    /// <summary>Devices (by name) whose feed fails as it starts, with the message it reports.</summary>
    public Dictionary<string, string> FailOnStart { get; } = new(StringComparer.Ordinal);

    public static CameraDevice Device(string name, bool frontFacing = false, int width = 1280, int height = 720) =>
        new(name, frontFacing, [new CameraFormat(width, height, 30, "YUYV")]);

    public IReadOnlyList<CameraDevice> ListDevices() => [.. Devices];

    public ICameraFeed Open(string deviceName, int requestedWidth, int requestedHeight)
    {
        var feed = new ScriptedCameraFeed(runtime, deviceName, requestedWidth, requestedHeight, FailOnStart.GetValueOrDefault(deviceName));
        Opened.Add(feed);
        return feed;
    }
}

/// <summary>A feed whose pictures, turn, mirroring and failures the test gives.</summary>
public sealed class ScriptedCameraFeed : CameraFeed
{
    private readonly string? _failOnStart;

    internal ScriptedCameraFeed(Runtime runtime, string deviceName, int requestedWidth, int requestedHeight, string? failOnStart)
        : base(runtime, deviceName, requestedWidth, requestedHeight) => _failOnStart = failOnStart;

    public int Starts { get; private set; }

    public int Stops { get; private set; }

    /// <summary>Delivers one picture of one colour, as the capture thread would; it is published at the next frame.</summary>
    public bool Deliver(int width, int height, byte r = 0x20, byte g = 0x80, byte b = 0xC0)
    {
        var pixels = BeginPicture(width, height);
        if (pixels.IsEmpty) return false;
        for (var i = 0; i < pixels.Length; i += CameraFrame.BytesPerPixel)
        {
            pixels[i] = r;
            pixels[i + 1] = g;
            pixels[i + 2] = b;
            pixels[i + 3] = 0xFF;
        }
        EndPicture();
        return true;
    }

    public void SetRotation(int degrees) => RotationAngle = degrees;

    public void SetMirrored(bool mirrored) => IsVerticallyMirrored = mirrored;

    /// <summary>The device fails, as a capture thread reports it.</summary>
    public void Fail(string message) => ReportFailure(message);

    protected override void OnStart()
    {
        Starts++;
        if (_failOnStart is not null) ReportFailure(_failOnStart);
    }

    protected override void OnStop() => Stops++;
}
