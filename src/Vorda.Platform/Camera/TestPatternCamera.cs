using Vorda.Engine.Core;

namespace Vorda.Platform.Camera;

/// <summary>
/// A camera made of code, for tests and for demonstrations on machines without one: one device
/// whose feed shows colour bars under a black band with an orange mark at its left end (so up and
/// left can be told apart) and a white square that crosses the picture every four seconds. The
/// reported size, turn and mirroring come from the app settings "camera.testPattern.width",
/// "…height", "…rotation" (0, 90, 180, 270) and "…mirrored", and the picture is delivered turned
/// and flipped accordingly, as a real sensor would, so that showing it upright needs the turn.
/// </summary>
public sealed class TestPatternCamera(Runtime runtime, AppSettings settings) : ICameraDevices
{
    public const string DeviceName = "Test pattern";

    private readonly int _width = Math.Clamp(settings.GetInt("camera.testPattern.width", 1280), 16, 8192);
    private readonly int _height = Math.Clamp(settings.GetInt("camera.testPattern.height", 720), 16, 8192);
    private readonly int _rotation = Quarter(settings.GetInt("camera.testPattern.rotation", 0));
    private readonly bool _mirrored = settings.GetBool("camera.testPattern.mirrored", false);
    private readonly double _fps = Math.Clamp(settings.GetFloat("camera.testPattern.fps", 30), 1, 240);

    public IReadOnlyList<CameraDevice> ListDevices() => [new CameraDevice(DeviceName, false, [new CameraFormat(_width, _height, _fps, "RGBA")])];

    public ICameraFeed Open(string deviceName, int requestedWidth, int requestedHeight) =>
        new TestPatternFeed(runtime, deviceName, requestedWidth, requestedHeight, _width, _height, _rotation, _mirrored, _fps);

    private static int Quarter(int degrees)
    {
        var q = ((int)Math.Round(degrees / 90.0) % 4 + 4) % 4;
        return q * 90;
    }
}

internal sealed class TestPatternFeed : CameraFeed
{
    private static readonly uint[] Bars = [0xFFFFFFFF, 0xFFFFFF00, 0xFF00FFFF, 0xFF00FF00, 0xFFFF00FF, 0xFFFF0000, 0xFF0000FF];
    private const double CrossingSeconds = 4;

    private readonly PictureTurn _turn;
    private readonly double _fps;
    private readonly bool _isDevice;
    private byte[]? _background;
    private long _lastPicture = -1;

    public TestPatternFeed(Runtime runtime, string deviceName, int requestedWidth, int requestedHeight, int width, int height, int rotation, bool mirrored, double fps)
        : base(runtime, deviceName, requestedWidth, requestedHeight)
    {
        _turn = new PictureTurn(width, height, rotation, mirrored);
        _fps = fps;
        _isDevice = deviceName == TestPatternCamera.DeviceName;
        RotationAngle = rotation;
        IsVerticallyMirrored = mirrored;
    }

    protected override void OnStart()
    {
        if (!_isDevice)
        {
            FailNow($"Camera \"{DeviceName}\" could not be opened: no such device (the test pattern is \"{TestPatternCamera.DeviceName}\").");
            return;
        }
        _background ??= DrawBackground(_turn);
        _lastPicture = -1;
    }

    protected override void OnStop() { }

    protected override void OnFrame()
    {
        var index = (long)Math.Floor(RealTime * _fps);
        if (index == _lastPicture || _background is null) return;
        _lastPicture = index;
        var pixels = BeginPicture(_turn.DeliveredWidth, _turn.DeliveredHeight);
        if (pixels.IsEmpty) return;
        _background.CopyTo(pixels);
        DrawSquare(pixels, index / _fps);
        EndPicture();
    }

    /// <summary>The still part, drawn once in delivered orientation.</summary>
    internal static byte[] DrawBackground(PictureTurn turn)
    {
        var w = turn.DeliveredWidth;
        var pixels = new byte[w * turn.DeliveredHeight * CameraFrame.BytesPerPixel];
        for (var y = 0; y < turn.DeliveredHeight; y++)
            for (var x = 0; x < w; x++)
            {
                var (ux, uy) = turn.ToUpright(x, y);
                Put(pixels, (y * w + x) * CameraFrame.BytesPerPixel, UprightColour(ux, uy, turn.UprightWidth, turn.UprightHeight));
            }
        return pixels;
    }

    /// <summary>ARGB of the upright still picture at (x, y).</summary>
    internal static uint UprightColour(int x, int y, int width, int height)
    {
        var band = Math.Max(1, height / 10);
        if (y < band) return x < band ? 0xFFFF8000 : 0xFF000000;
        if (y < height * 2 / 3) return Bars[Math.Min(Bars.Length - 1, x * Bars.Length / width)];
        var grey = (uint)(0x20 + x * 0x60 / width);
        return 0xFF000000 | grey << 16 | grey << 8 | grey;
    }

    private void DrawSquare(Span<byte> pixels, double seconds)
    {
        int uw = _turn.UprightWidth, uh = _turn.UprightHeight;
        var side = Math.Max(2, uh / 6);
        var travel = uw - side;
        var phase = seconds / CrossingSeconds % 1;
        var left = (int)(phase * travel);
        var top = uh * 2 / 3 + (uh / 3 - side) / 2;
        var (ax, ay) = _turn.ToDelivered(left, top);
        var (bx, by) = _turn.ToDelivered(left + side - 1, top + side - 1);
        int x0 = Math.Min(ax, bx), x1 = Math.Max(ax, bx), y0 = Math.Min(ay, by), y1 = Math.Max(ay, by);
        var w = _turn.DeliveredWidth;
        for (var y = y0; y <= y1; y++)
            pixels.Slice((y * w + x0) * CameraFrame.BytesPerPixel, (x1 - x0 + 1) * CameraFrame.BytesPerPixel).Fill(0xFF);
    }

    private static void Put(byte[] pixels, int at, uint argb)
    {
        pixels[at] = (byte)(argb >> 16);
        pixels[at + 1] = (byte)(argb >> 8);
        pixels[at + 2] = (byte)argb;
        pixels[at + 3] = (byte)(argb >> 24);
    }
}
