using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Input;
using Vorda.Engine.Particles;
using Vorda.Engine.Stage;
using Vorda.Engine.Ui;
using Vorda.Game.Config;
using Vorda.Game.Ui;

namespace Vorda.Game.Stage;

/// <summary>
/// The review popup as a viewer: the wheel over the picture zooms between limits, R (or the
/// reset control) puts the model and the camera back where the card opened them, held Left and
/// Right arrows turn the model smoothly, and the caption names the card with its Atk, Def and
/// description. The stage camera draws only while the popup is open.
/// </summary>
public sealed class ReviewViewControls : Component
{
    /// <summary>Distances from the look-at point to the camera: where a card opens, and the zoom limits.</summary>
    public const float ViewDistance = 5.6f, NearestDistance = 3.2f, FarthestDistance = 9f;

    /// <summary>The camera looks down on the monster from this many degrees above.</summary>
    public const float ViewPitch = 17f;

    /// <summary>
    /// The camera stands this many degrees round from straight in front, so a long or four-legged
    /// monster shows its flank (three-quarter view); the models keep their own turn.
    /// </summary>
    public const float ViewYaw = 30f;

    /// <summary>Degrees a second a held arrow key turns the model.</summary>
    public const float KeyTurnSpeed = 120f;

    /// <summary>Share of the distance one wheel notch takes away (toward the model) or adds.</summary>
    public const float ZoomStep = 0.1f;

    /// <summary>The point the camera looks at, relative to the model pool's group: the middle of a standing monster.</summary>
    public static readonly Vector3 LookAt = PopupReviewMonter.ModelPosition + new Vector3(0, 1.05f, 0);

    public PopupReviewMonter? popup;
    public StageCamera? stageCamera;

    /// <summary>The floor and backdrop, shown with the camera.</summary>
    public SceneObject? stageSet;
    public RawImage? imgStage;
    public Label? txtName;
    public Label? txtStats;
    public Label? txtDescription;
    public XButton? btnReset;

    private ParticleSystem? _shownEffect;

    /// <summary>The camera's distance from the look-at point now.</summary>
    public float Distance { get; private set; } = ViewDistance;

    protected override void OnCreate()
    {
        if (popup is not null) popup.Shown += OnShown;
        if (btnReset is not null) btnReset.OnClicked += _ => ResetView();
    }

    protected override void OnEnable()
    {
        if (stageCamera is not null) stageCamera.SceneObject.SetActive(true);
        stageSet?.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (stageCamera is not null) stageCamera.SceneObject.SetActive(false);
        stageSet?.SetActive(false);
        ClearShownEffect();
    }

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.R)) ResetView();
        var turn = (Input.GetKey(Key.Right) ? 1 : 0) - (Input.GetKey(Key.Left) ? 1 : 0);
        if (turn != 0 && popup?._currentMonter is { } model)
        {
            // The same sense as a drag: Right turns the way a drag to the right does.
            model.RotateY(-(turn * KeyTurnSpeed * Engine.Timing.Time.DeltaTime));
            SceneObject.Runtime.Activity.Report();
        }
    }

    /// <summary>Moves the camera toward the model (positive notches) or away from it, within the limits.</summary>
    public void Zoom(float notches)
    {
        var distance = Math.Clamp(Distance * MathF.Pow(1 - ZoomStep, notches), NearestDistance, FarthestDistance);
        if (distance == Distance) return;
        Distance = distance;
        PlaceCamera();
    }

    /// <summary>The placement the card opened with: the model's turn and the camera's distance.</summary>
    public void ResetView()
    {
        popup?.ResetPlacement();
        Distance = ViewDistance;
        PlaceCamera();
    }

    private void OnShown(MonterConfig config)
    {
        ClearShownEffect();
        var view = popup?._currentMonter?.SceneObject.GetComponent<MonterView>();
        _shownEffect = view?.fxObj;
        Distance = ViewDistance;
        PlaceCamera();
        var data = config.Data ?? view?._monterData;
        if (txtName is not null) txtName.Text = data?.Name ?? "";
        if (txtStats is not null)
            txtStats.Text = data is null ? "" : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"<b>Atk</b> {data.Atk}    <b>Def</b> {data.Def}");
        if (txtDescription is not null) txtDescription.Text = data?.Description ?? "";
    }

    /// <summary>
    /// What the last model left in the air goes with it: an effect still burning when its card is
    /// closed or swapped would otherwise hang in front of the next monster.
    /// </summary>
    private void ClearShownEffect()
    {
        if (_shownEffect is { IsDestroyed: false } fx) fx.Stop(withChildren: true, clear: true);
        _shownEffect = null;
    }

    private void PlaceCamera()
    {
        if (stageCamera is not null) PlaceCamera(stageCamera, Distance);
    }

    /// <summary>Turns a direction given as seen from straight in front into the camera's three-quarter frame.</summary>
    public static Vector3 FromViewSide(Vector3 direction) =>
        Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(Vector3.UnitY, ViewYaw * MathF.PI / 180));

    /// <summary>
    /// Puts the camera <paramref name="distance"/> from <see cref="LookAt"/> on the side the placed
    /// models face (the group's −z), <see cref="ViewYaw"/> degrees round toward their left flank,
    /// looking at it from <see cref="ViewPitch"/> degrees above.
    /// </summary>
    public static void PlaceCamera(StageCamera camera, float distance)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var pitch = ViewPitch * MathF.PI / 180;
        var position = LookAt + FromViewSide(new Vector3(0, MathF.Sin(pitch), -MathF.Cos(pitch))) * distance;
        camera.Transform.LocalPosition = position;
        var world = Matrix4x4.CreateWorld(Vector3.Zero, Vector3.Normalize(LookAt - position), Vector3.UnitY);
        camera.Transform.LocalRotation = Quaternion.CreateFromRotationMatrix(world);
    }
}

/// <summary>Sits on the stage picture: the wheel over it zooms the viewer.</summary>
public sealed class ReviewZoomArea : Component, IScrollHandler
{
    public ReviewViewControls? controls;

    public void OnScroll(PointerEvent e, float amount) => controls?.Zoom(amount);
}
