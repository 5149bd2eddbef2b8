using System.Globalization;
using Vorda.Engine.Core;
using Vorda.Engine.Logging;
using Vorda.Platform.Scanning;

namespace Vorda.Platform.Camera.Scene;

/// <summary>
/// A camera that films cards lying on a table, made of code: one device whose feed paints the
/// scripted scene ("camera.scene.path": orbit, still, duel, enterLeave) with the cards named by
/// "camera.scene.cards" (ids, comma-separated), at "camera.scene.width" × "…height" and
/// "…fps", with "…finger" reaching in now and then, delivered turned by "…rotation" (0, 90, 180,
/// 270) and flipped by "…mirrored" as a sensor mounted that way would deliver them (the size is
/// the delivered one, as for the test pattern). Pictures are
/// painted on a worker thread.
/// </summary>
public sealed class SceneCamera(Runtime runtime, AppSettings settings) : ICameraDevices
{
    public const string DeviceName = "Scene";

    private readonly int _width = Math.Clamp(settings.GetInt("camera.scene.width", 1280), 64, 4096);
    private readonly int _height = Math.Clamp(settings.GetInt("camera.scene.height", 720), 64, 4096);
    private readonly double _fps = Math.Clamp(settings.GetFloat("camera.scene.fps", 30), 1, 120);
    private readonly int _rotation = ((int)Math.Round(settings.GetInt("camera.scene.rotation", 0) / 90.0) % 4 + 4) % 4 * 90;
    private readonly bool _mirrored = settings.GetBool("camera.scene.mirrored", false);

    public IReadOnlyList<CameraDevice> ListDevices() => [new CameraDevice(DeviceName, false, [new CameraFormat(_width, _height, _fps, "RGBA")])];

    public ICameraFeed Open(string deviceName, int requestedWidth, int requestedHeight) =>
        new SceneFeed(runtime, settings, runtime.Content.Root, deviceName, requestedWidth, requestedHeight, _width, _height, _rotation, _mirrored, _fps);

    /// <summary>The card ids of the setting, in its order; unreadable entries are skipped with a warning.</summary>
    internal static List<int> CardIds(string text)
    {
        var ids = new List<int>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) && id >= 0) ids.Add(id);
            else Log.Warning($"App setting 'camera.scene.cards' has the entry '{part}', which is not a card id; it is skipped.");
        }
        return ids;
    }
}

internal sealed class SceneFeed : CameraFeed, IThreadPoolWorkItem
{
    private readonly AppSettings _settings;
    private readonly string _contentRoot;
    private readonly int _width, _height;
    private readonly PictureTurn _turn;
    private readonly bool _turned;
    private uint[] _upright = [];
    private readonly double _fps;
    private readonly string _path;
    private readonly bool _finger;
    private readonly SceneShot _shot = new();
    private readonly List<SceneTruth> _truths = [];
    private ScenePainter? _painter;
    private List<int> _arts = [];
    private int _painting;
    private long _lastPicture = -1;
    private double _shotTime;

    public SceneFeed(Runtime runtime, AppSettings settings, string contentRoot, string deviceName, int requestedWidth, int requestedHeight, int width, int height, int rotation, bool mirrored, double fps)
        : base(runtime, deviceName, requestedWidth, requestedHeight)
    {
        _settings = settings;
        _contentRoot = contentRoot;
        // The size is the delivered picture's, as a sensor reports it; the scene is painted upright.
        _turn = new PictureTurn(width, height, rotation, mirrored);
        _width = _turn.UprightWidth;
        _height = _turn.UprightHeight;
        _turned = rotation != 0 || mirrored;
        RotationAngle = rotation;
        IsVerticallyMirrored = mirrored;
        _fps = fps;
        _path = settings.GetString("camera.scene.path", "orbit");
        if (Array.IndexOf(SceneShots.Paths, _path) < 0)
        {
            Log.Warning($"App setting 'camera.scene.path' has the unknown value '{_path}'; the path 'orbit' is played.");
            _path = "orbit";
        }
        _finger = settings.GetBool("camera.scene.finger", false);
    }

    protected override void OnStart()
    {
        if (DeviceName != SceneCamera.DeviceName)
        {
            FailNow($"Camera \"{DeviceName}\" could not be opened: no such device (the scene is \"{SceneCamera.DeviceName}\").");
            return;
        }
        _lastPicture = -1;
    }

    protected override void OnStop() { }

    protected override void OnFrame()
    {
        var index = (long)Math.Floor(RealTime * _fps);
        if (index == _lastPicture || Interlocked.CompareExchange(ref _painting, 1, 0) != 0) return;
        _lastPicture = index;
        _shotTime = index / _fps;
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>Worker: paints the picture of the shot time; the painter and the cards are made on the first.</summary>
    void IThreadPoolWorkItem.Execute()
    {
        try
        {
            if (_painter is null && !Prepare()) return;
            var painter = _painter!;
            SceneShots.Live(painter, _path, _arts, _shotTime, _finger, _shot);
            var pixels = BeginPicture(_turn.DeliveredWidth, _turn.DeliveredHeight);
            if (pixels.IsEmpty) return;
            try
            {
                if (_turned) PaintTurned(painter, pixels);
                else painter.Paint(pixels, _shot, _truths);
            }
            catch
            {
                AbandonPicture();
                throw;
            }
            EndPicture();
        }
        catch (Exception e) when (e is IOException or ArgumentException or InvalidOperationException)
        {
            ReportFailure($"Camera \"{DeviceName}\" stopped: {e.Message}");
        }
        finally
        {
            Volatile.Write(ref _painting, 0);
        }
    }

    /// <summary>Paints upright into a buffer of its own, then lays it into the delivered picture turned.</summary>
    private void PaintTurned(ScenePainter painter, Span<byte> delivered)
    {
        if (_upright.Length != _width * _height) _upright = new uint[_width * _height];
        painter.Paint(System.Runtime.InteropServices.MemoryMarshal.AsBytes(_upright.AsSpan()), _shot, _truths);
        var into = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(delivered);
        for (var y = 0; y < _height; y++)
            for (var x = 0; x < _width; x++)
            {
                var (dx, dy) = _turn.ToDelivered(x, y);
                into[dy * _turn.DeliveredWidth + dx] = _upright[y * _width + x];
            }
    }

    private bool Prepare()
    {
        var cards = CardPictures.Load(_contentRoot);
        if (cards.Count == 0)
        {
            ReportFailure($"Camera \"{DeviceName}\" could not be opened: no card pictures in {Path.Combine(_contentRoot, CardPictures.Folder)}.");
            return false;
        }
        var fov = _settings.GetFloat(CardGeometry.FieldOfViewKey, CardGeometry.DefaultFieldOfView);
        var painter = new ScenePainter(cards, _width, _height, fov);
        var arts = new List<int>();
        foreach (var id in SceneCamera.CardIds(_settings.GetString("camera.scene.cards", "0")))
        {
            var index = Array.IndexOf(painter.CardIds, id);
            if (index >= 0) arts.Add(index);
            else Log.Warning($"The scene camera has no picture of card {id}; it is left out.");
        }
        if (arts.Count == 0) arts.Add(0);
        _arts = arts;
        _painter = painter;
        return true;
    }
}
