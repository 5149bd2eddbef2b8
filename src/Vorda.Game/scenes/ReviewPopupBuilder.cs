using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Ui;
using Vorda.Game.Config;
using Vorda.Game.Stage;
using static Vorda.Game.Scenes.SceneWidgets;

namespace Vorda.Game.Scenes;

/// <summary>
/// The review popup: a centred panel over a dimmed backdrop, the stage camera's picture in it
/// (drags and taps on the picture reach the model), the close control, a small reset control, and
/// the caption with the card's name, Atk, Def and description. The main screen places it in its
/// popup area with one call.
/// </summary>
public static class ReviewPopupBuilder
{
    public const string Name = "PopupReviewMonter";

    /// <summary>
    /// The main screen's one call: builds the stage for the catalogue (from what
    /// <paramref name="prepared"/> read while the scene loaded, else reading now) and the popup
    /// over it in <paramref name="area"/>.
    /// </summary>
    public static PopupReviewMonter Place(SceneObject area, StageSetup? prepared = null)
    {
        IReadOnlyList<MonterConfig> cards = ConfigManager.Instance?.MontersConfigManager.ListMonterConfig ?? [];
        var rig = (prepared ?? new StageSetup(Runtime.Current.Content.Root)).Build(cards);
        return Build(area, rig);
    }

    /// <summary>A caption line as wide as the caption (less <paramref name="inset"/> each side), at its place from the top.</summary>
    private static void AcrossTop(Label label, float inset)
    {
        var rt = label.RectTransform;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.SizeDelta = new Vector2(-2 * inset, rt.SizeDelta.Y);
    }

    public static PopupReviewMonter Build(SceneObject area, StageRig rig)
    {
        ArgumentNullException.ThrowIfNull(area);
        ArgumentNullException.ThrowIfNull(rig);
        var root = UiLayout.Fill(Name, area);
        // Switched off while it is put together: its components wake up with every field in place.
        root.SetActive(false);
        var dim = UiLayout.Fill("Dim", root).AddComponent<Image>();
        dim.Color = Palette.Dim;

        var edge = Rounded("Panel", root, UiLayout.Centre, Vector2.Zero, new Vector2(ReviewPopupLayout.MaxWidth, 1400), Palette.PanelEdge, 52);
        var face = UiLayout.Fill("Face", edge.SceneObject, inset: 4);
        var faceImage = face.AddComponent<Image>();
        faceImage.Color = Palette.Panel;
        faceImage.CornerRadius = 48;

        // The picture's own backing: a soft floor of light, so dark monsters read against the panel.
        var inset = ReviewPopupLayout.Inset;
        var well = UiLayout.Box("StageFrame", face, UiLayout.Top, new Vector2(0, -inset), new Vector2(900, 1000));
        well.RectTransform.Pivot = UiLayout.Top;
        var wellImage = well.AddComponent<Image>();
        wellImage.Color = new Engine.Mathematics.Color(0.16f, 0.19f, 0.33f, 1f);
        wellImage.CornerRadius = 36;
        wellImage.RaycastTarget = false;
        var picture = UiLayout.Fill("imgStage", well).AddComponent<RawImage>();
        picture.Texture = rig.Target;
        // One target pixel per window pixel the picture covers; the target supersamples on top.
        picture.AddComponent<Engine.Stage.RenderTargetFitter>();
        var hint = Text("Hint", well, UiLayout.Bottom, new Vector2(0, 14), new Vector2(860, 50), "Drag to turn \u00b7 tap to attack \u00b7 wheel to zoom", 30, Palette.Soft);
        hint.Wrap = false;

        var caption = UiLayout.Box("CardCaption", face, UiLayout.Bottom, new Vector2(0, 20), new Vector2(900, ReviewPopupLayout.CaptionHeight - 40));
        caption.RectTransform.Pivot = UiLayout.Bottom;
        var name = Text("txtName", caption, UiLayout.Top, new Vector2(0, -10), new Vector2(600, 80), "", 60);
        AcrossTop(name, 0);
        name.Style = Engine.Backend.FontStyle.Bold;
        name.Wrap = false;
        var stats = Text("txtStats", caption, UiLayout.Top, new Vector2(0, -88), new Vector2(880, 56), "", 42, Palette.Gold);
        stats.Wrap = false;
        AcrossTop(stats, 0);
        var description = Text("txtDescription", caption, UiLayout.Top, new Vector2(0, -150), new Vector2(860, 140), "", 36, Palette.Soft);
        description.Alignment = TextAlign.UpperCenter;
        AcrossTop(description, 20);

        var close = Button("_btnClose", face, new Vector2(1, 1), new Vector2(-24, -24), new Vector2(CloseSize, CloseSize), "\u00d7", Palette.Secondary, 72, CloseSize / 2);
        var reset = Button("BtnReset", well, new Vector2(1, 0), new Vector2(-20, 70), new Vector2(150, 76), "Reset", Palette.Secondary, 34, 38);

        Modal(root, close);
        var popup = root.AddComponent<PopupReviewMonter>();
        popup._btnClose = close;
        var controls = root.AddComponent<ReviewViewControls>();
        controls.popup = popup;
        controls.stageCamera = rig.Camera;
        controls.stageSet = rig.Set;
        controls.imgStage = picture;
        controls.txtName = name;
        controls.txtStats = stats;
        controls.txtDescription = description;
        controls.btnReset = reset;
        picture.AddComponent<ReviewZoomArea>().controls = controls;
        var layout = root.AddComponent<ReviewPopupLayout>();
        layout.area = area.RectTransform;
        layout.panel = edge.RectTransform;
        layout.viewport = well.RectTransform;
        layout.caption = caption.RectTransform;
        layout.Fit();
        return popup;
    }
}
