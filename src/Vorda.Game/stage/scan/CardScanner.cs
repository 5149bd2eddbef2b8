using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Input;
using Vorda.Engine.Ui;
using Vorda.Game.Ui;
using Vorda.Platform;
using Vorda.Platform.Camera;
using Vorda.Platform.Scanning;

namespace Vorda.Game.Stage.Scan;

/// <summary>
/// Camera mode's card scanning: while camera mode is in front and the camera plays, new pictures
/// are offered to the recogniser (every one while a card is in view, fewer while none is; see
/// <see cref="ScanPacing"/>), and what it finds goes to the stage that puts the monsters on the
/// cards. A tap on the picture away from the monsters makes the recogniser
/// look there first. When there is nothing to scan with (a camera that stopped delivering, a
/// recogniser that cannot start) the camera mode stays as it is and one line says why; a
/// missing camera has the camera view's own caption.
/// </summary>
public sealed class CardScanner : Component
{
    public const string CameraStoppedLine = "The camera stopped: cards cannot be scanned.";
    public const string NoScannerLine = "Card scanning is not available on this computer.";
    public const string HintLine = "Point the camera at a card. Tap to focus on it.";

    /// <summary>Seconds without a card in view before the hint shows.</summary>
    public const double HintAfter = 2.5;

    public PhoneCamera? phoneCamera;
    public ArCardStage? stage;
    public Label? txtStatus;
    public FocusMark? focusMark;

    private readonly Action<ScanReport> _onScanned;
    private readonly ScanPacing _pacing = new();
    private ICardRecogniser? _recogniser;
    private long _offered;
    private long _considered;
    private bool _wanted;
    private double _lastCardAt;
    private string? _status;

    public CardScanner() => _onScanned = OnScanned;

    /// <summary>The size of the last picture as delivered, for turning taps into picture points.</summary>
    internal (int Width, int Height) PictureSize { get; private set; }

    protected override void OnStart()
    {
        _recogniser = PlatformServices.Current.CardRecogniser;
        if (_recogniser is not null) _recogniser.Scanned += _onScanned;
        _lastCardAt = SceneObject.Runtime.Time.RealTime;
    }

    protected override void OnDestroy()
    {
        if (_recogniser is not null) _recogniser.Scanned -= _onScanned;
    }

    protected override void OnUpdate()
    {
        var inFront = IsCameraModeInFront();
        var camera = phoneCamera?.backCam;
        var playing = phoneCamera is { camAvailable: true } && camera is { State: CameraFeedState.Playing };
        if (stage is not null) stage.Showing = inFront && playing && _recogniser is { State: not RecogniserState.Failed };
        if (inFront && playing && _recogniser is { } recogniser && camera is not null)
        {
            var frame = camera.Frame;
            var now = SceneObject.Runtime.Time.RealTime;
            if (!frame.IsEmpty && frame.Sequence != _considered)
            {
                _considered = frame.Sequence;
                _wanted = _pacing.Wants(now, frame);
                PictureSize = (frame.Width, frame.Height);
            }
            recogniser.PicturesUpsideDown = camera.IsVerticallyMirrored;
            // A picture the busy recogniser refused is offered again next frame, until a newer one comes.
            if (_wanted && frame.Sequence != _offered && recogniser.Offer(frame))
            {
                _offered = frame.Sequence;
                _pacing.Offered(now);
            }
        }
        ShowStatus(inFront ? StatusLine(playing) : null);
    }

    private string? StatusLine(bool playing)
    {
        // A missing or failed camera has the camera view's own caption; a stalled one is said here.
        if (phoneCamera is null || phoneCamera.Unavailable) return null;
        if (phoneCamera.backCam is { State: CameraFeedState.Stalled }) return CameraStoppedLine;
        if (!playing) return null;
        if (_recogniser is null or { State: RecogniserState.Failed }) return NoScannerLine;
        return SceneObject.Runtime.Time.RealTime - _lastCardAt > HintAfter ? HintLine : null;
    }

    private void ShowStatus(string? line)
    {
        if (line == _status || txtStatus is null) return;
        _status = line;
        txtStatus.Text = line ?? "";
        txtStatus.SceneObject.SetActive(line is not null);
    }

    private void OnScanned(ScanReport report)
    {
        if (report.Cards.Count > 0)
        {
            _lastCardAt = SceneObject.Runtime.Time.RealTime;
            _pacing.Found(_lastCardAt);
            // The monsters' pool is made with the review popup, the first time it is needed.
            if (PoolsManager.Instance is null) UIGamePlay.Instance?.GetPopupReviewMonter();
        }
        stage?.Apply(report, Turn(report.Width, report.Height));
    }

    /// <summary>How the camera turns its pictures of this size: the recogniser sees them as delivered, the player upright.</summary>
    private PictureTurn Turn(int width, int height) =>
        phoneCamera?.backCam is { } camera ? new PictureTurn(width, height, camera.RotationAngle, camera.IsVerticallyMirrored) : new PictureTurn(width, height, 0, false);

    /// <summary>Looks around the picture point under a window pixel first, for the next pictures.</summary>
    public void FocusAtScreen(Vector2 pixel)
    {
        var (width, height) = PictureSize;
        if (_recogniser is null || width == 0) return;
        var screen = SceneObject.Runtime.Screen;
        var turn = Turn(width, height);
        var upright = CardPose.ScreenToPicture(pixel, turn.UprightWidth, turn.UprightHeight, screen.Width, screen.Height);
        _recogniser.FocusAt(turn.ToDelivered(upright));
        focusMark?.Show(SceneObject.Runtime.Ui.ScreenToCanvas(pixel));
        _lastCardAt = SceneObject.Runtime.Time.RealTime;
        _pacing.Focused(_lastCardAt);
    }

    /// <summary>Camera mode is in front when neither the catalogue, the calculator nor the review popup is shown.</summary>
    private static bool IsCameraModeInFront()
    {
        if (UIGamePlay.Instance is not { } main) return true;
        if (main.popupCardInfo is { ActiveInHierarchy: true }) return false;
        if (main._caculatorPanel is { SceneObject.ActiveInHierarchy: true }) return false;
        return main.PopupReviewMonter is not { SceneObject.ActiveInHierarchy: true };
    }
}

/// <summary>On the camera picture: a tap where no monster stands focuses the scanner there.</summary>
public sealed class ArFocusTap : Component, IPointerClickHandler
{
    public CardScanner? scanner;

    public void OnPointerClick(PointerEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        scanner?.FocusAtScreen(e.ScreenPosition);
    }
}
