using System.Numerics;
using Vorda.Engine.Backend;
using Vorda.Engine.Core;
using Vorda.Engine.Logging;
using Vorda.Engine.Ui;
using Vorda.Platform;
using Vorda.Platform.Camera;

namespace Vorda.Game.Stage;

/// <summary>
/// The live camera picture behind the monsters. On its first frame it opens the last camera that
/// does not face the user and plays it into <see cref="background"/>; every frame after that it
/// keeps the picture at the camera's proportions, upright and the right way up. The picture
/// shows only while the camera delivers one: before the first picture arrives and after the
/// camera fails, the image is hidden and whatever lies behind it (the theme) shows instead.
/// </summary>
public sealed class PhoneCamera : Component
{
    public const string NoCamera = "No camera detected!!!";
    public const string NoBackCamera = "Unable to find back camera";
    public const string UpdateLine = "Update Camera";

    /// <summary>The proportions assumed until the camera reports a picture height.</summary>
    public const float DefaultAspect = 16f / 9f;

    public bool camAvailable;
    public ICameraFeed? backCam;
    public RawImage? background;
    public RatioFitter? fit;

    /// <summary>
    /// The box the fitter fills: it takes the parent's size, with width and height swapped while
    /// the picture is turned a quarter, so the turned picture still covers the whole parent.
    /// </summary>
    public RectTransform? frame;

    private readonly Action<ICameraFeed> _onFailed;
    private ITexture? _texture;
    private long _shownSequence;
    private float _aspect = DefaultAspect;

    public PhoneCamera() => _onFailed = OnFailed;

    /// <summary>There is no camera picture to show: none found, none facing away, or it failed.</summary>
    public bool Unavailable { get; private set; }

    /// <summary>Raised once the camera turns out to be unavailable, so the player can be told.</summary>
    public event Action? BecameUnavailable;

    /// <summary>The ratio the fitter was last given: width ÷ height of the picture.</summary>
    public float Aspect => _aspect;

    /// <summary>The texture the camera's pictures are uploaded into; null before the first.</summary>
    public ITexture? Texture => _texture;

    protected override void OnStart()
    {
        // Nothing to show until the camera's first picture has arrived.
        if (background is not null) background.Enabled = false;
        var cameras = PlatformServices.Current.Cameras;
        var devices = cameras?.ListDevices();
        if (cameras is null || devices is null || devices.Count == 0)
        {
            Log.Info(NoCamera);
            SetUnavailable();
            return;
        }
        var screen = SceneObject.Runtime.Screen;
        foreach (var device in devices)
        {
            if (device.IsFrontFacing) continue;
            // The last one listed wins; the feeds made for earlier ones were never started.
            backCam?.Dispose();
            backCam = cameras.Open(device.Name, screen.Width, screen.Height);
        }
        if (backCam is null)
        {
            Log.Info(NoBackCamera);
            SetUnavailable();
            return;
        }
        backCam.Failed += _onFailed;
        backCam.Start();
        camAvailable = true;
        // A camera that fails as it starts has already said so.
        if (backCam.State == CameraFeedState.Failed) OnFailed(backCam);
    }

    protected override void OnUpdate()
    {
        if (!camAvailable || backCam is not { } cam) return;
        ShowLatestPicture(cam);
        FitPicture(cam);
        Log.Debug(UpdateLine);
    }

    protected override void OnDestroy()
    {
        if (backCam is { } cam)
        {
            cam.Failed -= _onFailed;
            cam.Dispose();
        }
        camAvailable = false;
        if (_texture is not null) SceneObject.Runtime.Content.Backend.Unload(_texture);
        _texture = null;
    }

    private void ShowLatestPicture(ICameraFeed cam)
    {
        var picture = cam.Frame;
        if (picture.IsEmpty || picture.Sequence == _shownSequence || background is null) return;
        _shownSequence = picture.Sequence;
        var resources = SceneObject.Runtime.Content.Backend;
        if (_texture is null || _texture.Width != picture.Width || _texture.Height != picture.Height)
        {
            if (_texture is not null) resources.Unload(_texture);
            _texture = resources.CreateTexture("camera", picture.Width, picture.Height, opaque: true);
            background.Texture = _texture;
        }
        resources.UpdateTexture(_texture, picture.Pixels);
        background.Enabled = true;
        // The draw calls stay the same while the pixels change: tell the frame pacing.
        SceneObject.Runtime.Activity.Report();
    }

    private void FitPicture(ICameraFeed cam)
    {
        // Before its first picture a camera reports 0 × 0: keep the ratio it had.
        if (cam.Height > 0) _aspect = (float)cam.Width / cam.Height;
        if (fit is not null) fit.AspectRatio = _aspect;
        if (background is null) return;
        var rect = background.SceneObject.RectTransform;
        rect.LocalScale = cam.IsVerticallyMirrored ? new Vector3(1, -1, 1) : Vector3.One;
        rect.LocalEulerAngles = new Vector3(0, 0, -cam.RotationAngle);
        if (frame is not null) FitFrame(frame, cam.RotationAngle);
    }

    private static void FitFrame(RectTransform box, int rotation)
    {
        if (box.SceneObject.Parent?.RectTransform is not { } parent) return;
        var size = parent.RectSize;
        var sideways = ((rotation % 180) + 180) % 180 == 90;
        box.AnchorMin = Vector2.Zero;
        box.AnchorMax = Vector2.One;
        box.AnchoredPosition = Vector2.Zero;
        box.SizeDelta = sideways ? new Vector2(size.Y - size.X, size.X - size.Y) : Vector2.Zero;
    }

    private void OnFailed(ICameraFeed cam)
    {
        // The feed has logged its warning; the theme behind shows again.
        camAvailable = false;
        if (background is not null) background.Enabled = false;
        SetUnavailable();
    }

    private void SetUnavailable()
    {
        Unavailable = true;
        BecameUnavailable?.Invoke();
    }
}
