/*
 * Builds the main scene as a tree of objects in code and hands the parts that change later to one
 * UIGamePlay component, which the button handlers call back into. Build is the entry point: it
 * makes the canvases, then calls helpers that fill them and store what they made in fields of
 * UIGamePlay or BoardLayout. Order matters twice over. Siblings made later draw over earlier ones,
 * and some steps read what an earlier step stored, such as the settings, which need the popup
 * area.
 */
using System.Numerics;
using Vorda.Engine.Backend;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Ui;
using Vorda.Game.Core;
using Vorda.Game.Ui;
using Vorda.Game.Ui.Calculator;
using Vorda.Game.Ui.Catalogue;
using static Vorda.Game.Scenes.SceneWidgets;

namespace Vorda.Game.Scenes;

/// <summary>
/// The main scene "1.Gameplay": the theme behind everything, the board (gold, notices, the
/// board area and the mode bar), the popup area, the first-run tip and the cover. The board and
/// the popup area fill the window and shrink from the bottom to make room for a banner.
/// </summary>
public static class GameplayScene
{
    /// <summary>Canvas orders: the theme behind, the camera picture over it, then the board (with the tip), popups and the cover.</summary>
    public const int BackgroundOrder = -100;
    /// <summary>
    /// Used for two canvases in CameraBackground: the picture's, in the back layer just over the
    /// theme at -100, and the captions', which is made without that layer. There -90 keeps the
    /// captions behind the board at 0, so a change here moves both.
    /// </summary>
    public const int CameraOrder = -90;
    public const int BoardOrder = 0;
    public const int PopupOrder = 10;
    public const int CoverOrder = 29000;

    /// <summary>
    /// Runs top to bottom as the scene's builder. BuildPopups reads GameController.Instance and its
    /// close handlers keep that reference, so the controller must exist before this scene is built.
    /// </summary>
    public static void Build()
    {
        Runtime.Current.Ui.Scaling = ScreenShape.Scaling;
        new SceneObject("Managers").AddComponent<SpriteManager>();
        BuildCover();

        var screen = Canvas.Create("Canvas", BoardOrder).SceneObject;
        // Made before its parts, because the helpers below take it as an argument and fill its
        // fields as they go.
        var main = screen.AddComponent<UIGamePlay>();
        // Must come before BuildBoard: BuildModeBar looks this component up on the same object.
        screen.AddComponent<ButtonHover>();
        BuildBackground(main);
        var camera = CameraBackground.Build(CameraOrder);
        var area = BuildBoard(screen, main);
        // BuildBoard puts the area directly under the board, so the parent is not null. Wrapping
        // the area in another object would hand the settings that wrapper instead of the board.
        var board = area.Parent!;
        BuildTip(area, main);
        // Over the first-run tip, which can fill a short board area.
        main._cameraCaption = BuildCameraCaption(area, camera);
        // Over the first-run tip: a player who opens the calculator is using it.
        main._caculatorPanel = CalculatorBuilder.Build(area);
        // Closing the calculator returns the player to the camera mode, and the catalogue below
        // does the same, so the board is not left without a mode.
        main._caculatorPanel.AddComponent<Closable>().close = main.ShowCameraMode;
        BuildPopups(main);
        // Needs BuildPopups to have run, since that is what sets _rectPopup; moved above it, the
        // field would still be unset here.
        SettingsBuilder.Build(main._rectPopup!.SceneObject, board);
        CatalogueBuilder.Build(main, area).AddComponent<Closable>().close = main.ShowCameraMode;
        screen.AddComponent<ScreenPreview>();
        // Over every screen while progress cannot be saved.
        SaveNotice.Create();
    }

    /// <summary>Near the top of the board area, over the theme and the tip, under every popup.</summary>
    private static CameraCaption BuildCameraCaption(SceneObject area, Stage.PhoneCamera camera)
    {
        var box = UiLayout.Box("CameraCaption", area, UiLayout.Top, new Vector2(0, -40), new Vector2(900, 100));
        // With the pivot at the top, the offset of -40 places the box's upper edge, so the caption
        // covers 40 to 140 units below the top of the area.
        box.RectTransform.Pivot = UiLayout.Top;
        var label = PlateLabel(box, Palette.Pill, 40);
        var caption = box.AddComponent<CameraCaption>();
        caption.label = label;
        caption.camera = camera;
        return caption;
    }

    /// <summary>
    /// Makes two theme pictures on one canvas: the full one, and a second that stays inactive until
    /// the calculator needs it.
    /// </summary>
    private static void BuildBackground(UIGamePlay main)
    {
        // Behind the 3D stage, so the monsters stand in front of the theme.
        var canvas = Canvas.Create("CanvasBackground", BackgroundOrder, CanvasLayer.Back).SceneObject;
        var backdrop = UiLayout.Fill("Background", canvas);
        main._imgBgPlayer1 = Picture("_imgBgPlayer1", backdrop);
        // The calculator's second half shows the theme too; the calculator places it.
        var half = UiLayout.Fill("SecondHalf", canvas);
        main._imgBgPlayer2 = Picture("_imgBgPlayer2", half);
        half.SetActive(false);
    }

    private static Image Picture(string name, SceneObject parent)
    {
        // EnvelopeParent makes the picture cover its parent and overhang where the proportions
        // differ. No aspect ratio is set here, because it depends on the theme picture shown.
        var picture = UiLayout.Fill(name, parent).AddComponent<Image>();
        picture.RaycastTarget = false;
        picture.AddComponent<RatioFitter>().Mode = RatioMode.EnvelopeParent;
        return picture;
    }

    private static SceneObject BuildBoard(SceneObject screen, UIGamePlay main)
    {
        var board = UiLayout.FillFromTop("_rectBoard", screen);
        main._rectBoard = board.RectTransform;
        // Starts with no height, so it takes no room from the board until something gives it some.
        main._rectBannerTop = UiLayout.Strip("_rectBannerTop", board, top: true, height: 0).RectTransform;

        // The monsters, the camera picture and the calculator use the space the bars leave.
        var area = UiLayout.Fill("BoardArea", board);
        // The insets run left, bottom, right, top: the area ends above the mode bar and below the
        // gold bar. Being made before both bars, it also lies behind them.
        area.RectTransform.Stretch(0, BoardLayout.ModeBarHeight, 0, BoardLayout.TopBarHeight);

        // The mode bar first: in landscape it becomes the rail that the gold stands on.
        var layout = board.AddComponent<BoardLayout>();
        BuildModeBar(board, main, layout);
        // A strip along the top, as high as the top inset of the area, so the two meet without a
        // gap. BoardLayout gets it below and can rearrange it.
        var top = UiLayout.Strip("TopBar", board, top: true, height: BoardLayout.TopBarHeight);
        // Room for seven digits and their separators beside the coin in portrait, six in the rail.
        var pill = Rounded("GoldPanel", top, UiLayout.Centre, new Vector2(0, -6), new Vector2(440, 116), Palette.Pill, 58);
        Coin(pill.SceneObject, new Vector2(0, 0.5f), new Vector2(22, 0), 80);
        var gold = UiLayout.Fill("txtGold", pill.SceneObject).AddComponent<Label>();
        // The coin covers 22 to 102 units from the pill's left edge, so an inset of 110 leaves a
        // gap of 8. With 20 kept free on the right, 440 - 110 - 20 = 310 units remain for the
        // digits.
        gold.RectTransform.Stretch(110, 8, 20, 8);
        gold.FontSize = 60;
        gold.Text = "";
        gold.Wrap = false;
        gold.Style = FontStyle.Bold;
        main.txtGold = gold;

        layout.topBar = top.RectTransform;
        layout.goldPill = pill.RectTransform;
        layout.area = area.RectTransform;

        return area;
    }

    /// <summary>
    /// Builds three buttons that share one toggle group, so that one mode is marked at a time.
    /// Clicking does two things: the handler from ModeButton moves the mark, then the one added
    /// here tells UIGamePlay to change the view. Handlers run in the order they were added.
    /// </summary>
    private static void BuildModeBar(SceneObject board, UIGamePlay main, BoardLayout layout)
    {
        var bar = UiLayout.Strip("ModeBar", board, top: false, height: BoardLayout.ModeBarHeight);
        bar.AddComponent<Image>().Color = Palette.Bar;
        layout.modeBar = bar.RectTransform;
        var row = UiLayout.Fill("Modes", bar);
        row.AddComponent<ArrowKeyGroup>();
        var group = new ToggleGroup();
        var cards = ModeButton(row, "BtnCards", -340, "Cards", group, ModeIcon.Cards);
        var camera = ModeButton(row, "BtnCamera", 0, "Camera", group, ModeIcon.Camera);
        var calculator = ModeButton(row, "BtnCalculator", 340, "Calculator", group, ModeIcon.Calculator);
        cards.Button.OnClicked += _ => main.ShowListCard();
        camera.Button.OnClicked += _ => main.ShowCameraAR();
        calculator.Button.OnClicked += _ => main.ClickOption3();
        // Watches the calculator button through the screen's ButtonHover and is given the icon
        // atlas as the picture to fetch ahead.
        var icons = row.AddComponent<PrefetchOnAim>();
        icons.opener = calculator.Button;
        icons.hover = main.GetComponent<ButtonHover>();
        icons.picture = SpriteManager.IconAtlas;
        // The camera view is what the board shows at start.
        camera.Toggle.SetIsOnWithoutNotify(true);
        // Both arrays hold cards, camera, calculator in that order. Keep them in step with each
        // other and with any code that picks a mode by index.
        main._arToggle = [cards.Toggle, camera.Toggle, calculator.Toggle];
        layout.modeButtons = [cards.Button.SceneObject.RectTransform, camera.Button.SceneObject.RectTransform, calculator.Button.SceneObject.RectTransform];
    }

    private enum ModeIcon { Cards, Camera, Calculator }

    /// <summary>
    /// Makes a button with an icon, a caption and a mark for the selected mode. The button's own
    /// caption is left empty, because the text sits in a separate label at the bottom to leave room
    /// for the icon.
    /// </summary>
    private static (XButton Button, Toggle Toggle) ModeButton(SceneObject row, string name, float x, string caption, ToggleGroup group, ModeIcon icon)
    {
        var button = Button(name, row, UiLayout.Centre, new Vector2(x, 0), new Vector2(320, 190), "", new Color(1, 1, 1, 0.06f), 40, 34);
        var obj = button.SceneObject;
        var caption2 = Text("Label", obj, UiLayout.Bottom, new Vector2(0, 14), new Vector2(300, 60), caption, 38, Palette.Soft);
        caption2.Style = FontStyle.Bold;
        DrawIcon(obj, icon);

        var mark = Rounded("Selected", obj, UiLayout.Bottom, new Vector2(0, -2), new Vector2(150, 10), Palette.Selected, 5);
        mark.RaycastTarget = false;
        // Hidden at first; as the toggle's checkmark it then follows the toggle's state.
        mark.Enabled = false;
        var toggle = obj.AddComponent<Toggle>();
        toggle.Checkmark = mark;
        group.Add(toggle);
        // Sets the toggle on rather than flipping it, so clicking the mode already selected keeps
        // it selected.
        button.OnClicked += _ => toggle.IsOn = true;
        return (button, toggle);
    }

    /// <summary>
    /// Draws the icon from rounded rectangles, later ones over earlier ones, so the order of the
    /// calls is the stacking order. A square whose radius is half its side comes out as a circle,
    /// as with 30 by 30 and radius 15.
    /// </summary>
    private static void DrawIcon(SceneObject obj, ModeIcon icon)
    {
        // Raised 28 units from the button's centre, which puts it 123 above the bottom edge of the
        // 190-unit button. The tallest icon, 98 units, then reaches down to 74, just where the
        // caption ends (14 + 60).
        var at = new Vector2(0, 28);
        var ink = new Color(0.92f, 0.94f, 1f);
        switch (icon)
        {
            case ModeIcon.Cards:
                Shape(obj, new Vector2(-18, at.Y + 6), new Vector2(62, 86), new Color(0.55f, 0.62f, 0.95f), 10);
                Shape(obj, new Vector2(16, at.Y - 4), new Vector2(62, 86), ink, 10);
                Shape(obj, new Vector2(16, at.Y - 4), new Vector2(30, 30), Palette.Accent, 15);
                break;
            case ModeIcon.Camera:
                Shape(obj, at, new Vector2(112, 76), ink, 16);
                // The bump on the camera's top spans 35 to 53 units above the icon's centre and
                // the body ends at 38, so they overlap by 3 and show no gap.
                Shape(obj, at + new Vector2(-24, 44), new Vector2(36, 18), ink, 6);
                Shape(obj, at, new Vector2(50, 50), Palette.Secondary, 25);
                Shape(obj, at, new Vector2(28, 28), Palette.Accent, 14);
                break;
            case ModeIcon.Calculator:
                Shape(obj, at, new Vector2(80, 98), ink, 12);
                Shape(obj, at + new Vector2(0, 28), new Vector2(60, 22), Palette.Secondary, 4);
                // Six keys: columns at -22, 0 and 22, rows at -4 and -28 from the icon's centre,
                // with the last column in gold.
                for (var row = 0; row < 2; row++)
                    for (var col = 0; col < 3; col++)
                        Shape(obj, at + new Vector2(-22 + col * 22, -4 - row * 24), new Vector2(14, 14), col == 2 ? Palette.Gold : Palette.Secondary, 3);
                break;
        }
    }

    /// <summary>
    /// Ignores taps, so that a click on the icon reaches the button under it.
    /// </summary>
    private static void Shape(SceneObject parent, Vector2 position, Vector2 size, Color color, float radius) =>
        Rounded("Icon", parent, UiLayout.Centre, position, size, color, radius).RaycastTarget = false;

    /// <summary>
    /// Fills the popup canvas. For each popup it wires the buttons, picks the one that gets the
    /// focus first and stores the root in UIGamePlay, which shows and hides it.
    /// </summary>
    private static void BuildPopups(UIGamePlay main)
    {
        var canvas = Canvas.Create("CanvasPopup", PopupOrder).SceneObject;
        var area = UiLayout.FillFromTop("_rectPopup", canvas);
        main._rectPopup = area.RectTransform;
        var controller = GameController.Instance;

        var rate = Popup("ratePopup", area, "Enjoying Vorda AR?", "Rate the app in the store and this theme is yours.");
        var rateNow = Button("BtnRate", rate.Face, UiLayout.Bottom, new Vector2(0, 190), new Vector2(640, 130), "\u2605 Rate now", Palette.Accent);
        rateNow.OnClicked += _ => main.RateUsNow();
        FocusFirst(rate.Root, rateNow);
        Button("BtnLater", rate.Face, UiLayout.Bottom, new Vector2(0, 50), new Vector2(640, 110), "Not now", Palette.Secondary, 44).OnClicked += _ => main.HideRateUs();
        rate.Close.OnClicked += _ => main.HideRateUs();
        main.ratePopup = rate.Root;

        var video = Popup("videoPopup", area, "Unlock this card", "Watch a short video and the card is yours to keep.");
        var watchCard = Button("BtnWatch", video.Face, UiLayout.Bottom, new Vector2(0, 120), new Vector2(640, 140), "Watch video", Palette.Video);
        watchCard.OnClicked += _ => main.OnClickWatchAds();
        FocusFirst(video.Root, watchCard);
        // The two card-unlock popups close through a controller request instead of a direct call,
        // so whatever listens to the controller learns of it as well.
        video.Close.OnClicked += _ => controller.RequestShowPopupVideoReward(false);
        main.videoPopup = video.Root;

        var pay = Popup("payMoneyPopup", area, "Unlock with gold", "Spend your gold to unlock this card now.");
        var price = Rounded("PricePill", pay.Face, UiLayout.Bottom, new Vector2(0, 300), new Vector2(420, 116), Palette.Pill, 58);
        Coin(price.SceneObject, new Vector2(0, 0.5f), new Vector2(22, 0), 80);
        // Starts at 110 to clear the coin and ends at 400, inside the 420-unit pill. The text
        // stays empty until a price is set.
        var priceLabel = Text("txtPrice", price.SceneObject, new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(290, 100), "", 64, Palette.Gold);
        priceLabel.Wrap = false;
        priceLabel.Style = FontStyle.Bold;
        main.txtPrice = priceLabel;
        var payNow = Button("BtnPay", pay.Face, UiLayout.Bottom, new Vector2(0, 90), new Vector2(640, 140), "Pay", Palette.GoldDeep);
        payNow.OnClicked += _ => main.OnClickPayMoney();
        FocusFirst(pay.Root, payNow);
        pay.Close.OnClicked += _ => controller.RequestShowPoupPayMoney(false, 0);
        main.payMoneyPopup = pay.Root;

        var theme = Popup("videoBgPopup", area, "Unlock this theme", "Watch a short video to unlock this theme.", height: 860);
        // Cut to a height of 70 to make room beneath: the picture covers 250 to 460 units from the
        // top of the face and the name 470 to 550.
        theme.Body.RectTransform.SizeDelta = new Vector2(800, 70);
        var picture = Rounded("imgTheme", theme.Face, UiLayout.Top, new Vector2(0, -250), new Vector2(400, 210), Palette.Secondary, 24);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        main.imgTheme = picture;
        var themeName = Text("txtThemeName", theme.Face, UiLayout.Top, new Vector2(0, -470), new Vector2(800, 80), "", 52, Palette.Gold);
        themeName.Style = FontStyle.Bold;
        themeName.RaycastTarget = false;
        main.txtThemeName = themeName;
        var watchTheme = Button("BtnWatch", theme.Face, UiLayout.Bottom, new Vector2(0, 80), new Vector2(640, 140), "Watch video", Palette.Video);
        watchTheme.OnClicked += _ => main.WatchVideoBg();
        FocusFirst(theme.Root, watchTheme);
        theme.Close.OnClicked += _ => main.HidePopupWatchVideoBG();
        main.videoBgPopup = theme.Root;

        main._popupReward = BuildReward(area);

        var link = Popup("linkPopup", area, UIGamePlay.LinkNotOpenedTitle, "No program on this computer opens store links. To rate the app, open this address yourself:", height: 700);
        var address = Rounded("Address", link.Face, UiLayout.Top, new Vector2(0, -330), new Vector2(800, 100), Palette.Pill, 24);
        address.RaycastTarget = false;
        var linkText = Text("txtLink", address.SceneObject, UiLayout.Centre, Vector2.Zero, new Vector2(770, 90), "", 40, Palette.Gold);
        linkText.Wrap = false;
        main.txtLink = linkText;
        var copy = Button("BtnCopy", link.Face, UiLayout.Bottom, new Vector2(0, 60), new Vector2(560, 130), UIGamePlay.CopyCaption, Palette.Accent);
        copy.OnClicked += _ => main.CopyLink();
        link.Close.OnClicked += _ => main.HideLinkNotOpened();
        FocusFirst(link.Root, copy);
        main.btnCopyLink = copy;
        main.linkPopup = link.Root;

        // Last, in the popup area, so a notice draws over the popups too (a refusal is raised while the
        // card-unlock popup is open); a notice raised by the controller brings it to the front again.
        // It rises 200 units to a place clear of the popup's panel, on a plate of its own.
        var notice = UiLayout.Box("txtNotify", area, UiLayout.Top, new Vector2(0, UIGamePlay.NoticeStartY), NoticePlace.PortraitSize);
        // With a centred pivot, NoticeStartY gives the height of the notice's middle, not of its
        // upper edge.
        notice.RectTransform.Pivot = UiLayout.Centre;
        notice.AddComponent<NoticePlace>();
        // It lets taps through to the popup beneath while it shows.
        main.txtNotify = PlateLabel(notice, Palette.Plate, 44);
        var closable = notice.AddComponent<Closable>();
        closable.close = main.HideNotice;
        // Off while no notice shows, so the hidden notice does not answer a close command.
        // UIGamePlay holds the component to switch it.
        closable.Enabled = false;
        main.noticeClosable = closable;
    }

    private static PopupReward BuildReward(SceneObject area)
    {
        var parts = Popup("_popupReward", area, "New card!", "", height: 880);
        // On the root, so fading it takes the panel and all its contents along.
        var group = parts.Root.AddComponent<FadeGroup>();
        // The body text is empty, and the card takes its place in the middle.
        parts.Body.SceneObject.SetActive(false);
        var card = UiLayout.Box("_imgCard", parts.Face, UiLayout.Centre, new Vector2(0, 55), new Vector2(330, 440)).AddComponent<Image>();
        card.CornerRadius = 24;
        card.PreserveAspect = true;
        // Reaches from 180 to 260 units above the bottom of the face, between the claim button,
        // which ends at 164, and the card, whose lower edge is at about 270.
        var name = Text("_txtName", parts.Face, UiLayout.Bottom, new Vector2(0, 180), new Vector2(800, 80), "", 56, Palette.Gold);
        name.Style = FontStyle.Bold;
        var claim = Button("_btnClaim", parts.Face, UiLayout.Bottom, new Vector2(0, 40), new Vector2(560, 124), "Claim", Palette.Accent);
        var reward = parts.Root.AddComponent<PopupReward>();
        reward._imgCard = card;
        reward._txtName = name;
        reward._btnClaim = claim;
        reward._canvasGroup = group;
        parts.Close.OnClicked += _ => reward.HidePopup();
        FocusFirst(parts.Root, claim);
        return reward;
    }

    /// <summary>
    /// The tip sits in the board area, between the gold and the mode bar, under any popup. It
    /// lets taps through to the screen, so the player can try what it describes while it types.
    /// </summary>
    private static void BuildTip(SceneObject area, UIGamePlay main)
    {
        // The holder stays active while the tip inside it is switched off, so TipBehindBoards
        // keeps running. It has a fade group of its own, apart from the one PopupTip uses, so
        // neither overwrites the other's alpha.
        var holder = UiLayout.Fill("TipHolder", area);
        var aside = holder.AddComponent<TipBehindBoards>();
        aside.group = holder.AddComponent<FadeGroup>();
        aside.group.BlocksRaycasts = false;
        aside.group.Interactable = false;
        aside.main = main;
        var root = UiLayout.Fill("PopupTip", holder);
        var group = root.AddComponent<FadeGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;

        var edge = Rounded("Panel", root, UiLayout.Centre, Vector2.Zero, new Vector2(960, 460), Palette.PanelEdge, 50);
        edge.RaycastTarget = false;
        edge.AddComponent<FitInside>().Size = new Vector2(960, 460);
        var panel = Rounded("Face", edge.SceneObject, UiLayout.Centre, Vector2.Zero, new Vector2(952, 452), Palette.Panel, 46);
        panel.RaycastTarget = false;
        var badge = Rounded("Badge", panel.SceneObject, UiLayout.Top, new Vector2(0, -30), new Vector2(220, 64), Palette.Accent, 32);
        badge.RaycastTarget = false;
        Text("Caption", badge.SceneObject, UiLayout.Centre, Vector2.Zero, new Vector2(220, 64), "<b>TIP</b>", 38);

        var messageArea = UiLayout.Fill("Message", panel.SceneObject);
        // The badge ends 94 units below the top of the face (30 + 64), so the message starts at
        // 120.
        messageArea.RectTransform.Stretch(50, 40, 50, 120);
        var messageGroup = messageArea.AddComponent<FadeGroup>();
        // A third group, for the text alone, lets the message fade while the panel stays. It
        // starts invisible.
        messageGroup.Alpha = 0f;
        var info = UiLayout.Fill("_txtInfo", messageArea).AddComponent<Label>();
        info.FontSize = 50;
        info.Text = "";
        info.Alignment = TextAlign.UpperCenter;

        var tip = root.AddComponent<PopupTip>();
        tip._canvasGroup = group;
        tip._canvasGroupMessage = messageGroup;
        tip._txtInfo = info;
        // Switched off once PopupTip has its parts, so the scene opens without the tip; UIGamePlay
        // gets the component to start it.
        root.SetActive(false);
        main.PopupTip = tip;
    }

    /// <summary>
    /// CoverUI sits on the canvas and the dark face is a child, so hiding the face leaves the
    /// component active. The check for a destroyed cover has to follow AddComponent directly,
    /// before anything is built on a canvas that is going away.
    /// </summary>
    private static void BuildCover()
    {
        var canvas = Canvas.Create("CanvasCover", CoverOrder).SceneObject;
        var cover = canvas.AddComponent<CoverUI>();
        // A second main scene finds the cover kept from the first and drops its own.
        if (cover.IsDestroyed) return;
        var face = UiLayout.Fill("Cover", canvas);
        face.AddComponent<Image>().Color = new Color(0.02f, 0.02f, 0.05f);
        cover._canvasGroup = face.AddComponent<FadeGroup>();
        face.SetActive(false);
    }
}
