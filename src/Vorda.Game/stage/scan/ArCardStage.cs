using System.Globalization;
using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Stage;
using Vorda.Engine.Ui;
using Vorda.Game.Config;
using Vorda.Game.Core;
using Vorda.Game.Ui;
using Vorda.Platform;
using Vorda.Platform.Camera;
using Vorda.Platform.Scanning;

namespace Vorda.Game.Stage.Scan;

/// <summary>
/// The monsters standing on the cards in the camera picture. The stage keeps the first card it
/// sees lying flat at its own origin and moves the stage camera to where the card's corners say
/// the real camera is; every other card is placed relative to that one, so two cards on one
/// table stand on one floor, their monsters facing each other. Each monster comes from the
/// model pool like the review popup's; a locked card gets its monster's silhouette. A card
/// that leaves the picture fades out within half a second and fades back when it returns.
/// </summary>
public sealed class ArCardStage : Component
{
    /// <summary>Where the table lies in the world: far from the review stage, so neither camera sees the other's monsters.</summary>
    public static readonly Vector3 Origin = new(0, -500, 0);

    /// <summary>Seconds a card may be missing from the pictures before its monster starts to fade.</summary>
    public const double Grace = 0.12;

    /// <summary>Seconds of the fade out and the fade in.</summary>
    public const float FadeOutSeconds = 0.33f, FadeInSeconds = 0.2f;

    /// <summary>How much of the card's width a monster's footprint may take.</summary>
    public const float Footprint = 0.75f;

    /// <summary>
    /// At most this many cards are kept at once: a printed page's nine, so that the page's
    /// locked cards get their silhouettes too and not only the first cards found.
    /// </summary>
    public const int MaxCards = 9;

    public StageCamera? arCamera;
    public RectTransform? captions;

    private readonly List<ArCard> _cards = [];
    private readonly List<ArCard> _spare = [];
    private bool _showing;
    private float _fieldOfView = CardGeometry.DefaultFieldOfView;

    /// <summary>True while camera mode is in front: the monsters stand only then.</summary>
    public bool Showing
    {
        get => _showing;
        set
        {
            if (_showing == value) return;
            _showing = value;
            if (!value) Clear();
        }
    }

    /// <summary>How many cards are kept now (shown or fading).</summary>
    public int CardCount => _cards.Count;

    protected override void OnCreate()
    {
        _fieldOfView = PlatformServices.Current.Settings.GetFloat(CardGeometry.FieldOfViewKey, CardGeometry.DefaultFieldOfView);
        if (arCamera is not null) arCamera.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Takes in what the recogniser found in one picture, whose corners lie in the picture as the
    /// camera delivered it; <paramref name="turn"/> shows it upright, as the camera background does.
    /// </summary>
    public void Apply(ScanReport report, PictureTurn turn)
    {
        ArgumentNullException.ThrowIfNull(report);
        if (!_showing) return;
        var now = SceneObject.Runtime.Time.RealTime;
        foreach (var card in _cards) card.InView = false;
        foreach (var found in report.Cards)
        {
            var card = Find(found.CardId) ?? Add(found.CardId);
            if (card is null) continue;
            card.InView = true;
            card.LastSeen = now;
            var corners = card.Smoother.Next(turn.ToUpright(found.Corners), now);
            card.PictureWidth = turn.UprightWidth;
            card.PictureHeight = turn.UprightHeight;
            if (CardPose.TryCardToCamera(corners, card.PictureWidth, card.PictureHeight, _fieldOfView, out var pose))
            {
                card.CardToCamera = pose;
                card.HasPose = true;
            }
            PlaceCaption(card, corners);
        }
    }

    protected override void OnLateUpdate()
    {
        if (!_showing || _cards.Count == 0) return;
        var now = SceneObject.Runtime.Time.RealTime;
        var dt = Engine.Timing.Time.UnscaledDeltaTime;
        var changed = false;
        for (var i = _cards.Count - 1; i >= 0; i--)
        {
            var card = _cards[i];
            var wanted = card.InView || now - card.LastSeen < Grace ? 1f : 0f;
            if (card.Opacity != wanted)
            {
                var step = wanted > card.Opacity ? dt / FadeInSeconds : -dt / FadeOutSeconds;
                card.Opacity = Math.Clamp(card.Opacity + step, 0, 1);
                card.ApplyOpacity();
                changed = true;
            }
            if (card.Opacity <= 0 && wanted == 0) Remove(card);
        }
        changed |= PlaceAll();
        if (changed) SceneObject.Runtime.Activity.Report();
    }

    /// <summary>The camera where the reference card puts it, and every card's anchor relative to that one.</summary>
    private bool PlaceAll()
    {
        ArCard? reference = null;
        foreach (var card in _cards)
            if (card.HasPose && (reference is null || (card.InView && !reference.InView))) reference = card;
        if (reference is null || arCamera is null) return false;
        if (!Matrix4x4.Invert(reference.CardToCamera, out var cameraToReference)) return false;
        SetLocal(arCamera.Transform, cameraToReference);
        var screen = SceneObject.Runtime.Screen;
        arCamera.FieldOfView = CardPose.ScreenFieldOfView(reference.PictureWidth, reference.PictureHeight, _fieldOfView, screen.Width, screen.Height);
        if (!arCamera.SceneObject.ActiveSelf) arCamera.SceneObject.SetActive(true);
        foreach (var card in _cards)
        {
            if (!card.HasPose) continue;
            SetLocal(card.Anchor.Transform, card.CardToCamera * cameraToReference);
            EnsureModel(card);
        }
        FaceEachOther();
        return true;
    }

    /// <summary>With two cards shown, each monster turns toward the other; alone, it faces the card's reader.</summary>
    private void FaceEachOther()
    {
        ArCard? a = null, b = null;
        foreach (var card in _cards)
        {
            if (card.Model is null || card.Opacity <= 0) continue;
            if (a is null) a = card;
            else if (b is null) b = card;
        }
        if (a is null) return;
        if (b is null)
        {
            Face(a, null);
            return;
        }
        Face(a, b.Anchor.Transform.Position);
        Face(b, a.Anchor.Transform.Position);
    }

    private static void Face(ArCard card, Vector3? toward)
    {
        if (card.Model is not { } model) return;
        // A drag turns the model between two placements: keep the player's turn on top of the facing.
        if (card.HasFacing && model.LocalRotation != card.Facing) card.UserYaw += YawOf(model.LocalRotation) - YawOf(card.Facing);
        var yaw = card.UserYaw;
        if (toward is { } target)
        {
            // In the anchor's own frame: the monster's front is its +z.
            if (!Matrix4x4.Invert(card.Anchor.Transform.WorldMatrix, out var toAnchor)) return;
            var local = Vector3.Transform(target, toAnchor);
            yaw += MathF.Atan2(local.X, local.Z) * 180 / MathF.PI;
        }
        var rotation = Transform.FromEuler(new Vector3(0, yaw + BaseYaw(card.Config), 0));
        if (model.LocalRotation != rotation) model.LocalRotation = rotation;
        card.Facing = rotation;
        card.HasFacing = true;
    }

    private static float YawOf(Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        return MathF.Atan2(forward.X, forward.Z) * 180 / MathF.PI;
    }

    // The later models stand with a quarter of their flank toward the viewer, as in the popup.
    private static float BaseYaw(MonterConfig? config) => config is { Id: > PopupReviewMonter.LastTurnedId } ? StageTemplateYaw - 180 : 0;

    private static float StageTemplateYaw => Scenes.StageSetup.TemplateEuler.Y;

    private void EnsureModel(ArCard card)
    {
        if (card.Model is not null || card.Config is not { } config) return;
        if (PoolsManager.Instance is not { } pools || MonsterTemplates.Instance is not { } templates) return;
        if (templates.Find(config.MonterPrefab) is not { } template) return;
        var model = pools.SpawnEnemyView(template.Transform, card.Anchor.Transform);
        card.Model = model;
        model.LocalPosition = Vector3.Zero;
        model.LocalScale = template.Transform.LocalScale * FitScale(template);
        var view = model.SceneObject.GetComponent<MonterView>();
        if (view is not null)
        {
            view.InitData(config);
            // A silhouette is not the player's monster: a tap on it opens the unlock popup instead.
            view.Enabled = !card.Locked;
        }
        card.TakeMaterials(card.Locked);
        card.ApplyOpacity();
        model.SceneObject.SetActive(true);
        card.Caption.SceneObject.SetActive(true);
    }

    /// <summary>A model scaled so its footprint (its ground shadow) fits the card's width.</summary>
    private static float FitScale(SceneObject template)
    {
        var radius = template.GetComponent<GroundShadow>()?.Radius ?? 0.9f;
        var scale = template.Transform.LocalScale.X;
        return Math.Clamp(Footprint * CardPose.CardWidth / 2 / Math.Max(0.1f, radius * scale), 0.25f, 0.8f);
    }

    private ArCard? Find(int id)
    {
        foreach (var card in _cards)
            if (card.Id == id) return card;
        return null;
    }

    private ArCard? Add(int id)
    {
        if (_cards.Count >= MaxCards || PopupReviewMonter.FindEntry(id) is not { } config) return null;
        ArCard card;
        var spare = _spare.FindIndex(c => c.Id == id);
        if (spare >= 0)
        {
            card = _spare[spare];
            _spare.RemoveAt(spare);
        }
        else
        {
            card = Create(id);
        }
        card.Config = config;
        card.Locked = GameModel.Instance is { } model && !model.IsCardUnlocked(id);
        card.Opacity = 0;
        card.HasPose = false;
        card.Smoother.Reset();
        card.UserYaw = 0;
        card.HasFacing = false;
        card.Caption.Text = CaptionText(config, card.Locked);
        card.CaptionWidth = card.Caption.PreferredWidth + 2 * CaptionPadding.X;
        card.Anchor.SetActive(true);
        _cards.Add(card);
        return card;
    }

    private ArCard Create(int id)
    {
        var anchor = new SceneObject($"Card{id:00}", SceneObject);
        var tap = anchor.AddComponent<ArLockedTap>();
        tap.cardId = id;
        var captionObject = Scenes.UiLayout.Box($"Caption{id:00}", captions?.SceneObject ?? SceneObject, Vector2.Zero, Vector2.Zero, new Vector2(440, 150));
        // Centred on the card's lower part (see PlaceCaption).
        captionObject.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        var backing = captionObject.AddComponent<LabelBacking>();
        backing.Color = new Engine.Mathematics.Color(0.04f, 0.05f, 0.1f, 0.72f);
        backing.CornerRadius = 26;
        backing.Padding = CaptionPadding;
        var caption = captionObject.AddComponent<Label>();
        backing.Label = caption;
        caption.Rich = true;
        caption.FontSize = 34;
        caption.Alignment = TextAlign.MiddleCenter;
        caption.Color = Engine.Mathematics.Color.White;
        captionObject.SetActive(false);
        return new ArCard(id, anchor, caption);
    }

    private void Remove(ArCard card)
    {
        GiveBack(card);
        card.Anchor.SetActive(false);
        card.Caption.SceneObject.SetActive(false);
        _cards.Remove(card);
        _spare.Add(card);
        if (_cards.Count == 0 && arCamera is not null) arCamera.SceneObject.SetActive(false);
    }

    private static void GiveBack(ArCard card)
    {
        if (card.Model is not { } model) return;
        card.GiveMaterialsBack();
        if (model.SceneObject.GetComponent<MonterView>() is { } view) view.Enabled = true;
        PoolsManager.Instance?.Despawn(model);
        card.Model = null;
    }

    /// <summary>Takes every monster off the table at once (camera mode left).</summary>
    public void Clear()
    {
        for (var i = _cards.Count - 1; i >= 0; i--) Remove(_cards[i]);
    }

    protected override void OnDestroy()
    {
        Clear();
        // The captions' canvas is the stage's own.
        if (captions is { SceneObject.IsDestroyed: false } canvas) canvas.SceneObject.Destroy();
    }

    /// <summary>Room around a caption's text, in canvas units.</summary>
    private static readonly Vector2 CaptionPadding = new(26, 14);

    /// <summary>The share of the card's length, from its top edge, at which its caption is centred: over the printed text, clear of the monster's feet.</summary>
    public const float CaptionAt = 0.8f;

    /// <summary>
    /// A caption sits on its own card's lower part, over the printed text (which says the same),
    /// shrunk to fit the card's width down to a size still read at a glance. Under the card it
    /// would cover the next card of a printed page, which the recogniser may not have named.
    /// </summary>
    private void PlaceCaption(ArCard card, in CardCorners corners)
    {
        if (captions is null) return;
        var left = ToCanvas(card, Vector2.Lerp(corners.TopLeft, corners.BottomLeft, CaptionAt));
        var right = ToCanvas(card, Vector2.Lerp(corners.TopRight, corners.BottomRight, CaptionAt));
        var rect = card.Caption.RectTransform;
        var centre = (left + right) / 2;
        if (rect.AnchoredPosition != centre) rect.AnchoredPosition = centre;
        var scale = CaptionScale(card.CaptionWidth, Vector2.Distance(left, right));
        if (rect.LocalScale.X != scale) rect.LocalScale = new Vector3(scale, scale, 1);
    }

    /// <summary>The scale that fits a caption <paramref name="captionWidth"/> wide into most of a card <paramref name="cardWidth"/> wide: never enlarged, never below a readable size.</summary>
    private static float CaptionScale(float captionWidth, float cardWidth) =>
        Math.Clamp(cardWidth * 0.94f / Math.Max(1, captionWidth), 0.6f, 1f);

    private Vector2 ToCanvas(ArCard card, Vector2 picture)
    {
        var screen = SceneObject.Runtime.Screen;
        return SceneObject.Runtime.Ui.ScreenToCanvas(CardPose.PictureToScreen(picture, card.PictureWidth, card.PictureHeight, screen.Width, screen.Height));
    }

    /// <summary>A card's caption: its name, then its numbers, or for a locked card its price and what a tap does.</summary>
    internal static string CaptionText(MonterConfig config, bool locked)
    {
        var data = config.Data;
        var name = data?.Name ?? "";
        return locked
            ? string.Create(CultureInfo.InvariantCulture, $"<b>{name}</b><br><size=28><color=#FFD36B>Locked · {data?.Price ?? 0} piece</color><br>Tap to unlock</size>")
            : string.Create(CultureInfo.InvariantCulture, $"<b>{name}</b><br><size=28><b>Atk</b> {data?.Atk ?? 0}   <b>Def</b> {data?.Def ?? 0}</size>");
    }

    private static void SetLocal(Transform transform, in Matrix4x4 m)
    {
        if (!Matrix4x4.Decompose(m, out _, out var rotation, out var position)) return;
        if (transform.LocalPosition != position) transform.LocalPosition = position;
        if (transform.LocalRotation != rotation) transform.LocalRotation = rotation;
    }
}

/// <summary>On a card's anchor: a tap on a locked card's silhouette opens the unlock popup for that card.</summary>
public sealed class ArLockedTap : Component, Engine.Input.IPointerClickHandler
{
    public int cardId;

    public void OnPointerClick(Engine.Input.PointerEvent e)
    {
        if (GameModel.Instance is { } model && model.IsCardUnlocked(cardId)) return;
        var controller = GameController.Instance;
        controller.RequestSelectCard(cardId);
        controller.RequestShowPopupVideoReward(true);
    }
}
