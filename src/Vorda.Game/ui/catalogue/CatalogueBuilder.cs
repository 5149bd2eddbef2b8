/*
 * Puts the catalogue's scene objects together in code and hands them to the components that run
 * them. Build is the entry point: it adds the popup to the board area, fills the existing video
 * popup with the unlock panel when its parts are found, and leaves the review popup to a factory
 * that runs later. BuildPopup makes both pages, their scroll grids and one template per grid, then
 * stores the references in PopupCardInfo and CatalogueLayout. The positions given to the cards
 * header are only starting values, since CatalogueLayout places its parts again for the real
 * width. The class itself holds only constants, so state lives in the components.
 */
using System.Numerics;
using Vorda.Engine.Backend;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Ui;
using Vorda.Game.Config;
using Vorda.Game.Core;
using Vorda.Game.Scenes;
using Vorda.Game.Stage;
using static Vorda.Game.Scenes.SceneWidgets;

namespace Vorda.Game.Ui.Catalogue;

/// <summary>
/// Places the catalogue in the main scene: the popup with its two pages in the board area, the
/// card-unlock popup's contents, the unlock controls, and the review popup built on first use.
/// </summary>
public static class CatalogueBuilder
{
    public const string Name = "PopupCardInfo";
    /// <summary>
    /// Used twice, as the height of the tab strip and as the top inset of the page mask, so the
    /// pages start exactly where the tabs end.
    /// </summary>
    public const float TabsHeight = 120;
    /// <summary>
    /// The header's height before the first layout, and the matching top inset of the cards scroll.
    /// It equals CatalogueLayout.TallHeader, the two-row form that BuildHeader's starting positions
    /// follow.
    /// </summary>
    public const float HeaderHeight = 200;
    /// <summary>
    /// The picture takes 334 of the 400 units and leaves 66 below it. The name is 52 high and
    /// stands 6 above the cell's bottom, so it ends at 58 and clears the picture by 8.
    /// </summary>
    public static readonly Vector2 CardCell = new(230, 400);
    public static readonly Vector2 CardPicture = new(230, 334);
    /// <summary>
    /// The theme picture is 250 high, which leaves 60 units of the cell for the 52-unit name line.
    /// </summary>
    public static readonly Vector2 ThemeCell = new(480, 310);

    private static readonly Color Backing = new(0.05f, 0.06f, 0.12f, 1f);
    /// <summary>
    /// Translucent on purpose: it covers a theme's picture under the lock and rate marks, and the
    /// picture stays visible through it.
    /// </summary>
    private static readonly Color Shade = new(0f, 0f, 0f, 0.55f);
    private static readonly Color Track = new(1f, 1f, 1f, 0.12f);
    private static readonly Color Chevron = new(0.95f, 0.96f, 1f);

    // On the search box's colour, typed text has a contrast of about 13 : 1 and the placeholder about 4.8 : 1.
    private static readonly Color SearchBox = new(0.14f, 0.165f, 0.26f);
    private static readonly Color SearchText = new(0.97f, 0.97f, 1f);
    private static readonly Color SearchPlaceholder = new(0.55f, 0.59f, 0.72f);

    /// <summary>Builds everything; <paramref name="boardArea"/> is the space between the top bar and the mode bar.</summary>
    public static PopupCardInfo Build(UIGamePlay main, SceneObject boardArea)
    {
        ArgumentNullException.ThrowIfNull(main);
        ArgumentNullException.ThrowIfNull(boardArea);
        var popup = BuildPopup(boardArea);
        main.popupCardInfo = popup.SceneObject;
        var preloader = boardArea.AddComponent<CataloguePreloader>();
        // With no AR toggle in the main scene the preloader gets a null opener instead of an index
        // error.
        preloader.opener = main._arToggle.Length > 0 ? main._arToggle[0].GetComponent<XButton>() : null;
        preloader.hover = main.GetComponent<ButtonHover>();
        // The unlock panel needs both the video popup and the popup area; if either is missing it
        // is left out and the rest of the catalogue is still built.
        if (main.videoPopup is { } video && main._rectPopup is { } area)
            BuildUnlockPanel(area.SceneObject, video, main);
        // Only the delegate is stored here. The review popup is built when the factory is called,
        // and each call builds another one, so the caller has to keep the result.
        if (main._rectPopup is { } popupArea) main.reviewPopupFactory = () => BuildReview(popupArea.SceneObject, preloader);
        return popup;
    }

    /// <summary>The review popup over the stage, from the models the preloader read if it has finished.</summary>
    private static PopupReviewMonter BuildReview(SceneObject area, CataloguePreloader preloader)
    {
        // The prepared stage is asked for at the moment of building, not when the factory was
        // made, so the preloader has had the time in between to work. A destroyed preloader is not
        // touched, and Place then gets null.
        var popup = ReviewPopupBuilder.Place(area, preloader.IsDestroyed ? null : preloader.TakePreparedStage());
        AddStepper(popup);
        return popup;
    }

    /// <summary>Previous and next controls at the sides of the review popup's picture.</summary>
    public static ReviewStepper AddStepper(PopupReviewMonter popup)
    {
        ArgumentNullException.ThrowIfNull(popup);
        // If any step of the Panel, Face, StageFrame path is missing, the controls hang on the
        // popup's own object, so they exist either way but are placed against its edges.
        var well = popup.SceneObject.FindChild("Panel")?.FindChild("Face")?.FindChild("StageFrame") ?? popup.SceneObject;
        var stepper = popup.AddComponent<ReviewStepper>();
        stepper.popup = popup;
        stepper.btnPrevious = StepControl("BtnPrevious", well, -1);
        stepper.btnNext = StepControl("BtnNext", well, 1);
        return stepper;
    }

    /// <summary>
    /// A round plate at the picture's left (<paramref name="side"/> −1) or right edge with a
    /// chevron pointing that way, drawn as two round-ended bars so its edges stay sharp at any
    /// window size; it hovers and presses as every other control does.
    /// </summary>
    private static XButton StepControl(string name, SceneObject well, int side)
    {
        const float plate = 104, arm = 40, stroke = 12;
        var edge = side < 0 ? 0f : 1f;
        // The offset −side × 56 points inward at both edges: +56 from the left edge for side −1,
        // and −56 from the right edge for side 1. A corner radius of half the plate makes the
        // square a circle.
        var button = Button(name, well, new Vector2(edge, 0.5f), new Vector2(-side * 56, 0), new Vector2(plate, plate), "", Palette.Secondary, 40, plate / 2);
        // The tip sits left (or right) of centre by half the chevron's depth, so its mass is centred.
        var tip = new Vector2(side * arm * 0.3535f, 0);
        for (var i = 0; i < 2; i++)
        {
            var bar = Rounded(i == 0 ? "ArmUpper" : "ArmLower", button.SceneObject, UiLayout.Centre, tip, new Vector2(arm, stroke), Chevron, stroke / 2);
            // The pivot lies at the centre of the bar's round end: 6 / 40 = 0.15 of its length.
            // Both bars share that point and turn about it, so their ends coincide and form one
            // round tip at any angle.
            bar.RectTransform.Pivot = new Vector2(stroke / 2 / arm, 0.5f);
            var up = i == 0 ? 1 : -1;
            // From the tip the arms open away from the direction pointed at. The left chevron has
            // angles of 45 and −45, so its arms run to the right; the right one has 135 and 225,
            // so they run to the left.
            bar.RectTransform.Angle = side < 0 ? up * 45 : 180 - up * 45;
            // The arms lie on top of the plate, so they must let the pointer through to the
            // button.
            bar.RaycastTarget = false;
        }
        return button;
    }

    /// <summary>
    /// Returns the popup with its root still switched off, and Build does not switch it on either;
    /// showing it is up to the code that opens the catalogue.
    /// </summary>
    private static PopupCardInfo BuildPopup(SceneObject boardArea)
    {
        var root = UiLayout.Fill(Name, boardArea);
        // Switched off while it is put together: its components wake up with every field in place.
        root.SetActive(false);
        var backing = root.AddComponent<Image>();
        backing.Color = Backing;

        var popup = root.AddComponent<PopupCardInfo>();
        var tabs = UiLayout.Strip("Tabs", root, top: true, height: TabsHeight);
        // The two tabs are 320 wide with centres at −170 and 170, which leaves a gap of 20 between
        // them. Cards starts in the "on" colour because its page is the one that starts in view.
        popup.btnCard = Button("btnCard", tabs, UiLayout.Centre, new Vector2(-170, -4), new Vector2(320, 92), "Cards", CatalogueColors.TabOn, 44, 46);
        tabs.AddComponent<ArrowKeyGroup>();
        popup.btnTheme = Button("btnTheme", tabs, UiLayout.Centre, new Vector2(170, -4), new Vector2(320, 92), "Themes", CatalogueColors.TabOff, 44, 46);
        // At the end of the tabs: prints the owned cards for the camera to scan.
        var print = Button("btnPrintCards", tabs, new Vector2(1, 0.5f), new Vector2(-24, -4), new Vector2(176, 76), "Print cards", CatalogueColors.TabOff, 26, 38);
        // With the pivot on the right edge, the −24 offset is the gap between the button and the
        // end of the strip, whatever the button's width.
        print.SceneObject.RectTransform.Pivot = new Vector2(1, 0.5f);
        print.OnClicked += _ => CardPrinting.PrintForPlayer();

        // The pages fill the popup's width; a page pushed out by that width is out of sight.
        var mask = UiLayout.Fill("PageMask", root);
        mask.RectTransform.Stretch(0, 0, 0, TabsHeight);
        mask.AddComponent<RectMask>();

        popup._rectCard = UiLayout.Fill("_rectCard", mask).RectTransform;
        popup._rectTheme = UiLayout.Fill("_rectTheme", mask).RectTransform;
        // Parks the themes page one reference width to the right, where the mask hides it. If the
        // real width differs, CatalogueLayout corrects this once the page has stood still between
        // two layouts: a page at 1000 on a 1400-wide area moves to 1400.
        popup._rectTheme.AnchoredPosition = new Vector2(PopupCardInfo.PageWidth, 0);
        var layout = root.AddComponent<CatalogueLayout>();
        layout.cardPage = popup._rectCard;
        layout.themePage = popup._rectTheme;
        popup.layout = layout;
        // The templates stay active themselves but hang under an object that is switched off, so
        // they remain out of sight after the popup's root is switched on.
        var templates = UiLayout.Box("Templates", root, UiLayout.Centre, Vector2.Zero, Vector2.Zero);
        templates.SetActive(false);

        // Scroll returns the content object, whose direct parent carries the ScrollRect. The
        // header wiring and scrollCards below both reach it through Parent, so nothing may be put
        // between the two.
        var cards = Scroll(popup._rectCard.SceneObject, "ScrollCards", HeaderHeight);
        BuildHeader(popup, layout, popup._rectCard.SceneObject, cards.Parent!.RectTransform);
        Grid(cards, CardCell, new Vector2(22, 26));
        popup._content = cards;
        popup.scrollCards = cards.Parent!.GetComponent<ScrollRect>();
        popup.itemView = CardTemplate(templates);
        // Starts 320 units below the page's top and hidden. It is not handed to CatalogueLayout,
        // so this offset stays the same when the header changes height.
        var noMatch = Text("txtNoMatch", popup._rectCard.SceneObject, UiLayout.Top, new Vector2(0, -HeaderHeight - 120), new Vector2(900, 140), "", 44, Palette.Soft);
        noMatch.RaycastTarget = false;
        noMatch.SceneObject.SetActive(false);
        popup.txtNoMatch = noMatch;

        // The themes page has no header, so its list starts only 20 units below the tabs.
        var themes = Scroll(popup._rectTheme.SceneObject, "ScrollThemes", 20);
        Grid(themes, ThemeCell, new Vector2(30, 30));
        popup._contentTheme = themes;
        popup._itemTheme = ThemeTemplate(templates);
        return popup;
    }

    /// <summary>A page's grid: as many centred columns as the width holds, the page's padding, content sized by its rows.</summary>
    private static void Grid(SceneObject content, Vector2 cell, Vector2 spacing)
    {
        // The column count follows from the cell and the spacing: five card columns take 5 × 230 +
        // 4 × 22 = 1238 units before padding, and three theme columns take 3 × 480 + 2 × 30 =
        // 1500. Changing either value changes how many fit.
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = cell;
        grid.Spacing = spacing;
        grid.CenterColumns = true;
        grid.Padding = new Padding(10, 10, 10, 30);
        grid.FitContent = true;
        content.AddComponent<ArrowKeyGroup>();
    }

    /// <summary>
    /// Makes a scroll list that fills the page below the given top inset, and returns its content
    /// for the cells. CatalogueLayout repeats the side insets of 20 and the bottom inset of 0 when
    /// it changes the header's height, so the values in both places have to agree.
    /// </summary>
    private static SceneObject Scroll(SceneObject page, string name, float top)
    {
        var scroll = ScrollRect.Create(page, name);
        scroll.SceneObject.RectTransform.Stretch(20, 0, 20, top);
        scroll.AddVerticalScrollbar(10, Track, Palette.Soft);
        return scroll.Content!.SceneObject;
    }

    /// <summary>The cards page's header; <see cref="CatalogueLayout"/> places its parts for the page's width.</summary>
    private static void BuildHeader(PopupCardInfo popup, CatalogueLayout layout, SceneObject page, RectTransform scroll)
    {
        // These places match the two-row header. The layout's row count starts at 0, so its first
        // pass with a positive width places the header's parts again; a lasting change of position
        // belongs in CatalogueLayout, not only here.
        var header = UiLayout.Strip("Header", page, top: true, height: HeaderHeight);
        var caption = Text("Caption", header, new Vector2(0, 1), new Vector2(40, -10), new Vector2(500, 60), "<b>Collection</b>", 40, Palette.Soft);
        caption.Alignment = TextAlign.UpperLeft;
        caption.RectTransform.Pivot = new Vector2(0, 1);
        var progress = Text("txtProgress", header, new Vector2(1, 1), new Vector2(-40, -10), new Vector2(300, 60), "", 40, Palette.Gold);
        progress.RectTransform.Pivot = new Vector2(1, 1);
        progress.Alignment = TextAlign.UpperRight;
        progress.Style = FontStyle.Bold;
        popup.txtProgress = progress;
        var track = Rounded("ProgressTrack", header, UiLayout.Top, new Vector2(0, -76), new Vector2(1000, 12), Track, 6);
        track.RaycastTarget = false;
        // The fill object spans the whole track and its image is cut horizontally by the fill
        // amount, so it keeps fitting when the layout changes the track's width.
        var fill = UiLayout.Fill("imgProgress", track.SceneObject).AddComponent<Image>();
        fill.Color = Palette.Gold;
        fill.CornerRadius = 6;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        popup.imgProgress = fill;

        // The order is that of the CardFilter values: All is 0, Owned is 1 and Locked is 2. The
        // buttons and the layout's rectangles keep it too, so a new filter has to go into the same
        // place in each.
        string[] names = ["All", "Owned", "Locked"];
        var filters = new XButton[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            // The buttons start at 40, 220 and 400; a step of 180 leaves 12 units between buttons
            // 168 wide. CatalogueLayout uses the same step but takes each button's size from here,
            // so a width of 180 or more would close the gap.
            var button = Button("btnFilter" + names[i], header, new Vector2(0, 1), new Vector2(40 + i * 180, -110), new Vector2(168, 76), names[i], i == 0 ? CatalogueColors.TabOn : CatalogueColors.TabOff, 34, 38);
            button.SceneObject.RectTransform.Pivot = new Vector2(0, 1);
            filters[i] = button;
        }
        popup.btnFilters = filters;
        // The filters are a bar the arrows move along.
        header.AddComponent<ArrowKeyGroup>();

        var search = UiLayout.Box("inputSearch", header, new Vector2(1, 1), new Vector2(-40, -110), new Vector2(420, 76));
        search.RectTransform.Pivot = new Vector2(1, 1);
        // The box itself: drawn, and the whole of it takes the click.
        var box = search.AddComponent<Image>();
        box.Color = SearchBox;
        box.CornerRadius = 38;
        var field = search.AddComponent<TextField>();
        field.Color = SearchText;
        field.PlaceholderColor = SearchPlaceholder;
        field.CaretColor = SearchText;
        field.Placeholder = "Search cards";
        field.FontSize = 36;
        field.Inset = 28;
        // Keeps typed text clear of the clear button, which takes 60 units plus an 8-unit margin;
        // 76 leaves another 8 between them.
        field.RightInset = 76;
        field.CharacterLimit = 24;
        field.FindShortcut = true;
        popup.inputSearch = field;
        // A child of the search box, so it moves with the box when the layout places it elsewhere.
        // It starts hidden because there is no text to clear yet.
        var clear = Button("btnClear", search, new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(60, 60), "\u00d7", Palette.Pill, 44, 30);
        clear.SceneObject.RectTransform.Pivot = new Vector2(1, 0.5f);
        clear.SceneObject.SetActive(false);
        popup.btnClearSearch = clear;

        // The layout skips a part that is null, so a header part added here but not handed over
        // would simply stay at its starting place.
        layout.header = header.RectTransform;
        layout.scroll = scroll;
        layout.caption = caption.RectTransform;
        layout.track = track.RectTransform;
        layout.progress = progress.RectTransform;
        layout.filters = [.. filters.Select(static f => f.SceneObject.RectTransform)];
        layout.search = search.RectTransform;
    }

    /// <summary>
    /// Builds the card cell that popup.itemView refers to. The button sits on the picture rather
    /// than on the root, so the name below is not part of the click area; the texts and the price
    /// pill on the picture let the pointer through to it.
    /// </summary>
    private static CardItemView CardTemplate(SceneObject templates)
    {
        var root = UiLayout.Box("CardItemView", templates, UiLayout.Centre, Vector2.Zero, CardCell);
        var picture = UiLayout.Box("imgIcon", root, UiLayout.Top, Vector2.Zero, CardPicture);
        picture.RectTransform.Pivot = UiLayout.Top;
        var icon = picture.AddComponent<Image>();
        icon.CornerRadius = 14;
        var button = picture.AddComponent<XButton>();
        button.optImage = icon;
        var ask = Text("txtAsk", picture, UiLayout.Centre, new Vector2(0, 20), new Vector2(200, 200), "<b>?</b>", 150, Palette.Soft);
        ask.RaycastTarget = false;

        var price = Rounded("objPrice", picture, UiLayout.Bottom, new Vector2(0, 16), new Vector2(150, 58), Palette.Pill, 29);
        price.RaycastTarget = false;
        Coin(price.SceneObject, new Vector2(0, 0.5f), new Vector2(10, 0), 40);
        // The text starts 58 units into the pill, to the right of the coin, and is 84 wide, so it
        // ends at 142 of the pill's 150.
        var priceText = Text("txtPrice", price.SceneObject, new Vector2(0, 0.5f), new Vector2(58, 0), new Vector2(84, 50), "", 36, Palette.Gold);
        priceText.RectTransform.Pivot = new Vector2(0, 0.5f);
        priceText.Alignment = TextAlign.MiddleLeft;
        priceText.Style = FontStyle.Bold;
        priceText.Wrap = false;
        priceText.RaycastTarget = false;

        // The name may be 10 units wider than the cell, 5 on each side. Cards stand 22 apart in
        // the grid, so neighbouring names still have 12 units between them.
        var name = Text("txtName", root, UiLayout.Bottom, new Vector2(0, 6), new Vector2(CardCell.X + 10, 52), "", 32);
        name.RectTransform.Pivot = UiLayout.Bottom;
        name.Wrap = false;
        name.RaycastTarget = false;

        // The view is added after its children so that its fields can be filled at once; the
        // switched-off parent keeps it from waking before that.
        var view = root.AddComponent<CardItemView>();
        view.imgIcon = icon;
        view.txtAsk = ask;
        view.btnClick = button;
        view.txtName = name;
        view.objPrice = price.SceneObject;
        view.txtPrice = priceText;
        return view;
    }

    /// <summary>
    /// Builds the theme cell: the picture with its button, the in-use frame, the lock and rate
    /// covers, and the name. The covers and the frame are left switched on here; the ItemThemeView
    /// gets references to them and so controls which one shows.
    /// </summary>
    private static ItemThemeView ThemeTemplate(SceneObject templates)
    {
        var root = UiLayout.Box("ItemThemeView", templates, UiLayout.Centre, Vector2.Zero, ThemeCell);
        var picture = UiLayout.Box("_imgItem", root, UiLayout.Top, Vector2.Zero, new Vector2(ThemeCell.X, 250));
        picture.RectTransform.Pivot = UiLayout.Top;
        var image = picture.AddComponent<Image>();
        image.CornerRadius = 24;
        var button = picture.AddComponent<XButton>();
        button.optImage = image;

        // The in-use mark draws over the picture: a gold frame and a badge in its corner.
        var selected = UiLayout.Box("_objSelected", root, UiLayout.Top, Vector2.Zero, new Vector2(ThemeCell.X, 250));
        // The frame is a child of the root, added after the picture, so it also lies over the
        // covers, which are the picture's own children.
        selected.RectTransform.Pivot = UiLayout.Top;
        const float edge = 10;
        Bar(selected, UiLayout.Top, new Vector2(ThemeCell.X, edge));
        Bar(selected, UiLayout.Bottom, new Vector2(ThemeCell.X, edge));
        Bar(selected, new Vector2(0, 0.5f), new Vector2(edge, 250));
        Bar(selected, new Vector2(1, 0.5f), new Vector2(edge, 250));
        var inUse = Rounded("InUse", selected, new Vector2(1, 1), new Vector2(-18, -18), new Vector2(170, 56), Palette.Selected, 28);
        inUse.RectTransform.Pivot = new Vector2(1, 1);
        inUse.RaycastTarget = false;
        Text("Caption", inUse.SceneObject, UiLayout.Centre, Vector2.Zero, new Vector2(170, 56), "<b>\u2713 In use</b>", 30, new Color(0.1f, 0.08f, 0.02f)).RaycastTarget = false;

        // Covers the whole picture, button included, so it must not take the pointer; a locked
        // theme still has to receive the tap.
        var locked = Rounded("_objLock", picture, UiLayout.Centre, Vector2.Zero, new Vector2(ThemeCell.X, 250), Shade, 24);
        locked.RaycastTarget = false;
        Padlock(locked.SceneObject);
        var rate = Rounded("_objRate", picture, UiLayout.Centre, Vector2.Zero, new Vector2(ThemeCell.X, 250), Shade, 24);
        rate.RaycastTarget = false;
        var rateBadge = Rounded("Badge", rate.SceneObject, UiLayout.Centre, Vector2.Zero, new Vector2(280, 80), Palette.Accent, 40);
        rateBadge.RaycastTarget = false;
        Text("Caption", rateBadge.SceneObject, UiLayout.Centre, Vector2.Zero, new Vector2(280, 80), "<b>\u2605 Rate to unlock</b>", 30).RaycastTarget = false;
        // A child of the lock cover, so it disappears with it and can only show on a locked theme.
        // The view also gets its own reference to the badge.
        var video = Rounded("VideoBadge", locked.SceneObject, UiLayout.Bottom, new Vector2(0, 16), new Vector2(260, 56), Palette.Video, 28);
        video.RaycastTarget = false;
        Text("Caption", video.SceneObject, UiLayout.Centre, Vector2.Zero, new Vector2(260, 56), "<b>Watch video</b>", 28).RaycastTarget = false;

        var name = Text("_txtName", root, UiLayout.Bottom, new Vector2(0, 0), new Vector2(ThemeCell.X, 52), "", 34);
        name.RectTransform.Pivot = UiLayout.Bottom;
        name.Wrap = false;
        name.RaycastTarget = false;

        var view = root.AddComponent<ItemThemeView>();
        view._btnClick = button;
        view._imgItem = image;
        view._objSelected = selected;
        view._objLock = locked.SceneObject;
        view._objRate = rate.SceneObject;
        view._txtName = name;
        view._videoBadge = video.SceneObject;
        return view;
    }

    /// <summary>
    /// One side of the in-use frame. Using the anchor as the pivot too lays the bar against the
    /// inside of that edge: anchor (1, 0.5) with size (10, 250) fills the last 10 units at the
    /// right.
    /// </summary>
    private static void Bar(SceneObject parent, Vector2 anchor, Vector2 size)
    {
        var bar = Rounded("Edge", parent, anchor, Vector2.Zero, size, Palette.Selected, 5);
        bar.RectTransform.Pivot = anchor;
        bar.RaycastTarget = false;
    }

    /// <summary>A padlock drawn from rounded shapes: the shackle as a ring, the body, the keyhole.</summary>
    private static void Padlock(SceneObject parent)
    {
        // Later shapes draw over earlier ones, so the order matters. The hole is a dark shape, not
        // a real opening, and leaves a ring 13 units thick at the sides. The body reaches up to 42
        // and hides the ring's lower part, while the ring's top at 78 stands out as the shackle.
        var ring = Rounded("Shackle", parent, UiLayout.Centre, new Vector2(0, 40), new Vector2(64, 76), Palette.Soft, 32);
        ring.RaycastTarget = false;
        Rounded("Hole", ring.SceneObject, UiLayout.Centre, new Vector2(0, -4), new Vector2(38, 56), new Color(0.12f, 0.13f, 0.2f), 19).RaycastTarget = false;
        Rounded("Body", parent, UiLayout.Centre, new Vector2(0, 4), new Vector2(96, 76), Palette.Soft, 14).RaycastTarget = false;
        Rounded("Keyhole", parent, UiLayout.Centre, new Vector2(0, 6), new Vector2(16, 30), new Color(0.12f, 0.13f, 0.2f), 8).RaycastTarget = false;
    }

    /// <summary>
    /// The card-unlock popup: the card's silhouette on the left; its name, the watch control and
    /// the pay control (coin and price) on the right; "Unlocked!" once the card is the player's.
    /// </summary>
    private static void BuildUnlockPanel(SceneObject popupArea, SceneObject video, UIGamePlay main)
    {
        var face = video.FindChild("Panel")?.FindChild("Face");
        // Stops before anything is changed. Without the Face object the popup gets no
        // CardUnlockPanel, and the reward wiring at the end of this method is skipped as well.
        if (face is null) return;
        face.FindChild("Body")?.SetActive(false);

        // The picture spans −380 to −120 across the face. The controls, 520 wide around 150, span
        // −110 to 410, so widening either side makes them meet.
        var card = UiLayout.Box("imgCard", face, UiLayout.Centre, new Vector2(-250, -50), new Vector2(260, 378)).AddComponent<Image>();
        card.CornerRadius = 18;
        card.PreserveAspect = true;
        card.RaycastTarget = false;
        var ask = Text("txtAsk", card.SceneObject, UiLayout.Centre, Vector2.Zero, new Vector2(220, 220), "<b>?</b>", 170, Palette.Soft);
        ask.RaycastTarget = false;
        var name = Text("txtName", face, UiLayout.Centre, new Vector2(150, 110), new Vector2(540, 80), "", 52, Palette.Gold);
        name.Style = FontStyle.Bold;
        name.Wrap = false;

        // The watch control already exists in the popup and is only moved and resized, so its
        // click handling stays as it was. If it is missing the panel gets null, which it accepts.
        var watch = face.FindChild("BtnWatch")?.GetComponent<XButton>();
        if (watch is not null) watch.SceneObject.RectTransform.Place(UiLayout.Centre, new Vector2(150, -20), new Vector2(520, 120));
        // The pay button spans −225 to −105 in height and the watch button −80 to 40, which leaves
        // 25 units between them.
        var pay = Button("BtnPay", face, UiLayout.Centre, new Vector2(150, -165), new Vector2(520, 120), "", Palette.GoldDeep);
        pay.OnClicked += _ => main.OnClickPayMoney();
        Coin(pay.SceneObject, UiLayout.Centre, new Vector2(-50, 0), 70);
        var price = Text("txtPrice", pay.SceneObject, UiLayout.Centre, new Vector2(85, 0), new Vector2(160, 90), "", 56);
        price.Alignment = TextAlign.MiddleLeft;
        price.Style = FontStyle.Bold;
        price.Wrap = false;
        price.RaycastTarget = false;
        // Overlaps the places of both buttons. That works because CardUnlockPanel.ShowUnlocked
        // switches this caption on only when it switches the buttons off.
        var unlocked = Text("objUnlocked", face, UiLayout.Centre, new Vector2(150, -90), new Vector2(520, 100), "<b>" + CardUnlockPanel.UnlockedCaption + "</b>", 60, Palette.Gold);
        unlocked.SceneObject.SetActive(false);

        // The panel sits on the video popup's own object, so its OnEnable runs when that popup is
        // switched on and fills in the card selected at that moment.
        var panel = video.AddComponent<CardUnlockPanel>();
        panel.imgCard = card;
        panel.txtAsk = ask;
        panel.txtName = name;
        panel.btnWatch = watch;
        panel.btnPay = pay;
        panel.txtPrice = price;
        panel.objUnlocked = unlocked.SceneObject;
        popupArea.AddComponent<RewardOnUnlock>().popupReward = main._popupReward;
        // Gold or video, an unlock ends the same way: claiming the card closes the unlock popup.
        if (main._popupReward is { } reward) reward.Claimed += () => GameController.Instance.RequestShowPopupVideoReward(false);
    }
}
