/*
 * Lays out the main screen in a headless host at a range of window sizes and compares the
 * rectangles that result. A test builds a MainScreen, opens a part of it and runs the host so that
 * layout and slides take effect before any WorldRect is read. Overlap and Inside judge those
 * rectangles with half a canvas unit of slack, and the Check helpers combine them for the
 * catalogue's header and the buttons around the board area. Sizes feeds two of the theories and
 * the drag test, which takes a single world through the whole list.
 */
using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Ui;
using Vorda.Game.Core;
using Vorda.Game.Ui;
using Vorda.Game.Ui.Calculator;
using Vorda.Game.Ui.Catalogue;

namespace Vorda.Game.Tests.Ui;

/// <summary>
/// The main screen at the window shapes a desktop gives it, and while one window is dragged
/// through them: nothing the player reads or taps lies under something else, and nothing
/// leaves the window.
/// </summary>
public sealed class WindowShapeTests
{
    /// <summary>Window sizes from a phone-like portrait to a large monitor, in the order a drag might pass them.</summary>
    public static readonly TheoryData<int, int> Sizes = new()
    {
        { 540, 960 }, { 480, 480 }, { 960, 540 }, { 1280, 720 }, { 1920, 1080 }, { 1920, 1200 }, { 2560, 1440 }, { 1080, 1920 }, { 800, 1280 },
    };

    [Theory]
    // Full rows of cards, with their names and prices, that the catalogue shows without scrolling.
    [InlineData(540, 960, 2)]
    [InlineData(1280, 720, 2)]
    [InlineData(1920, 1080, 3)]
    [InlineData(1920, 1200, 3)]
    [InlineData(2560, 1440, 3)]
    public void The_catalogue_shows_full_rows_of_cards_under_a_header_that_keeps_its_collection_bar(int width, int height, int rows)
    {
        using var world = new MainScreen(width: width, height: height);
        var catalogue = OpenCatalogue(world);
        Assert.True(FullRows(catalogue) >= rows, $"{FullRows(catalogue)} full rows at {width} x {height}");
        CheckHeader(catalogue);
        CheckCardSize(world, catalogue);
    }

    /// <summary>
    /// One world lives through the whole list, so whatever a size leaves behind, such as a page
    /// offset worked out for the old width, carries into the next and would show up there. Building
    /// a new world per size would hide that.
    /// </summary>
    [Fact]
    public void Dragging_the_window_through_every_shape_keeps_the_screens_apart_and_inside()
    {
        using var world = new MainScreen();
        var catalogue = OpenCatalogue(world);
        foreach (var (width, height) in SizeList())
        {
            Resize(world, width, height);
            var at = $" at {width} x {height}";
            CheckChrome(world, at);
            CheckHeader(catalogue);
            CheckCardSize(world, catalogue);
            // Two tab taps bring the cards back; the themes page must be out of sight again.
            catalogue.OnTabClick(1);
            // The page slides rather than jumps, so each tap needs a wait that outlasts the slide
            // before the next tap or the check.
            world.Host.RunFor(0.6);
            catalogue.OnTabClick(0);
            world.Host.RunFor(0.6);
            Assert.True(catalogue._rectTheme!.WorldRect.X >= catalogue._rectCard!.WorldRect.XMax - 1, "the themes page shows beside the cards" + at);
        }
    }

    /// <summary>
    /// Covers two moments when a slide's distance is easily wrong: before the catalogue has been
    /// given a width, and when the width changes under a running slide. In both, the page that left
    /// must end fully outside the mask and the other must start at its left edge.
    /// </summary>
    [Fact]
    public void A_page_slid_out_in_the_frame_the_catalogue_opens_or_while_the_window_changes_stays_out_of_sight()
    {
        using var world = new MainScreen(width: 1280, height: 720);
        // OpenCatalogue is not used here because it runs the host for 0.2 s, which would lay the
        // catalogue out before the first tap.
        world.Screen.ShowListCard();
        var catalogue = world.Screen.popupCardInfo!.GetComponent<PopupCardInfo>()!;
        // The card page's parent is the frame both pages are measured against: cards leave past
        // its left edge, themes past its right.
        var mask = catalogue._rectCard!.SceneObject.Parent!.RectTransform;
        // Before the catalogue has ever been laid out.
        catalogue.OnTabClick(1);
        world.Host.RunFor(0.6);
        Assert.True(catalogue._rectCard.WorldRect.XMax <= mask.WorldRect.X + 0.5f, $"cards at {catalogue._rectCard.WorldRect}, mask {mask.WorldRect}");
        Assert.Equal(mask.WorldRect.X, catalogue._rectTheme!.WorldRect.X, 1);

        // Halfway through the slide back the window turns portrait.
        catalogue.OnTabClick(0);
        world.Host.RunFor(0.2);
        // 0.2 s is shorter than the slide, so the resize lands while the pages are still moving;
        // the next 0.6 s lets them finish at the new width.
        Resize(world, 540, 960);
        world.Host.RunFor(0.6);
        Assert.True(catalogue._rectTheme.WorldRect.X >= mask.WorldRect.XMax - 0.5f, $"themes at {catalogue._rectTheme.WorldRect}, mask {mask.WorldRect}");
        Assert.Equal(mask.WorldRect.X, catalogue._rectCard.WorldRect.X, 1);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_refusal_notice_ends_on_its_plate_clear_of_the_popup_and_the_gold(int width, int height)
    {
        using var world = new MainScreen(width: width, height: height);
        MainScreen.Controller.RequestShowPopupVideoReward(true);
        MainScreen.Controller.RequestShowNotify("You don't have enough piece!!! Let's collect more.");
        world.Host.RunFor(0.5);
        var notice = world.Screen.txtNotify!;
        // The plate is the notice label's own rectangle, which is why the text's preferred size
        // can be compared with it directly and why LabelBacking is looked for on the same object.
        var plate = notice.RectTransform.WorldRect;
        var panel = world.Screen.videoPopup!.FindChild("Panel")!.RectTransform.WorldRect;
        var at = $" at {width} x {height}: notice {plate}, panel {panel}";
        Assert.False(Overlap(plate, panel), "the notice covers the popup" + at);
        Assert.False(Overlap(plate, MainScreen.Find("GoldPanel").RectTransform.WorldRect), "the notice covers the gold" + at);
        Assert.True(Inside(plate, world.Host.Runtime.Ui.CanvasRect), "the notice leaves the window" + at);
        Assert.True(notice.PreferredWidth <= plate.Width && notice.PreferredHeight <= plate.Height, "the text overflows its plate" + at);
        Assert.NotNull(notice.GetComponent<LabelBacking>());
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void A_long_notice_grows_its_plate_to_hold_every_line(int width, int height)
    {
        using var world = new MainScreen(width: width, height: height);
        MainScreen.Controller.RequestShowNotify("Your saved progress could not be used. It is kept in /home/player/.local/share/vorda-ar/settings.json under \"KEY_USER.kept-1\"; a new profile with the free cards was started.");
        world.Host.RunFor(0.5);
        var notice = world.Screen.txtNotify!;
        var plate = notice.RectTransform.WorldRect;
        // Guards the test itself: if the message fitted on one line, the height check below would
        // say nothing about growth.
        Assert.True(notice.LineCount >= 2);
        Assert.True(notice.PreferredHeight <= plate.Height, $"{notice.PreferredHeight} units of text on a {plate.Height}-unit plate");
        Assert.True(Inside(plate, world.Host.Runtime.Ui.CanvasRect), $"the notice leaves the window: {plate}");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_calculators_board_leaves_each_players_name_and_total_in_sight(int width, int height)
    {
        using var world = new MainScreen(width: width, height: height);
        world.Screen.ClickOption3();
        var panel = world.Screen._caculatorPanel!;
        // The same loss for each player puts a board up in each half at once; the text "= 6500"
        // expected below fits a total of 8000 less 1500.
        foreach (var player in panel._listPlayer) player.OnUpdateValue(-1500);
        world.Host.RunFor(1.2);
        var area = panel.SceneObject.RectTransform.WorldRect;
        var at = $" at {width} x {height}";
        var halves = new List<Rect>();
        foreach (var player in panel._listPlayer)
        {
            var half = player.SceneObject.RectTransform.WorldRect;
            halves.Add(half);
            var board = player._boardAskCanvasGroup!.SceneObject.RectTransform.WorldRect;
            var name = player._txtPlayerName!.RectTransform.WorldRect;
            var total = player._txtLifePoint!.RectTransform.WorldRect;
            Assert.False(Overlap(board, name), $"player {player.IdUser}'s board covers the name" + at);
            Assert.False(Overlap(board, total), $"player {player.IdUser}'s board covers the total" + at);
            Assert.False(Overlap(board, player._btnUndo!.SceneObject.RectTransform.WorldRect), "the board covers undo" + at);
            Assert.False(Overlap(board, player._btnReset!.SceneObject.RectTransform.WorldRect), "the board covers reset" + at);
            Assert.True(Inside(board, half) && Inside(total, half) && Inside(name, half), $"player {player.IdUser}'s half does not hold its parts" + at);
            Assert.True(Inside(half, area), "a half leaves the calculator" + at);
            // One way of writing numbers: the board's total reads as the total itself does.
            Assert.Equal("= 6500", player._txtResult!.Text);
        }
        var chance = panel.SceneObject.GetComponentInChildren<DuelChance>()!;
        foreach (var control in (ReadOnlySpan<Component>)[chance._btnCoin!, chance._btnDie!, chance._txtResult!])
        {
            var rect = control.SceneObject.RectTransform.WorldRect;
            foreach (var half in halves) Assert.False(Overlap(rect, half), $"{control.SceneObject.Name} lies on a half" + at);
            Assert.True(Inside(rect, area), $"{control.SceneObject.Name} leaves the calculator" + at);
        }
        // The margin is in canvas units, not pixels, and the right-hand test takes the canvas to
        // begin at x 0.
        Assert.True(area.X >= 10 && area.Y >= 10 && area.XMax <= world.Host.Runtime.Ui.CanvasRect.Width - 10, "no margin at the window's edges" + at);
    }

    private static IEnumerable<(int Width, int Height)> SizeList()
    {
        foreach (var row in Sizes) yield return ((int)row[0], (int)row[1]);
    }

    private static PopupCardInfo OpenCatalogue(MainScreen world)
    {
        world.Screen.ShowListCard();
        world.Host.RunFor(0.2);
        return world.Screen.popupCardInfo!.GetComponent<PopupCardInfo>()!;
    }

    /// <summary>
    /// Sets both dimensions before the one step, so the layout is not run on a mixed shape such as
    /// the new width with the old height. That step lets the new size take effect, so callers can
    /// read rectangles straight after; a slide in progress needs further time.
    /// </summary>
    private static void Resize(MainScreen world, int width, int height)
    {
        var screen = (Engine.Hosting.HeadlessScreen)world.Host.Runtime.Screen;
        screen.Width = width;
        screen.Height = height;
        world.Host.Step();
    }

    /// <summary>Rows of cards that lie wholly inside the scroll view, names and prices included.</summary>
    private static int FullRows(PopupCardInfo catalogue)
    {
        var view = catalogue.layout!.scroll!.WorldRect;
        // Cards side by side share a Y, so the set of rounded values counts each row once: cells
        // at 412.2 and 411.9 both give 412. One fitting card is enough for its row to count. The
        // name is tested apart from the cell because a child's rectangle may reach beyond its
        // parent's.
        var rows = new HashSet<float>();
        foreach (var item in catalogue.CardItems)
        {
            var cell = item.SceneObject.RectTransform.WorldRect;
            if (item.SceneObject.ActiveInHierarchy && Inside(cell, view) && Inside(item.txtName!.RectTransform.WorldRect, view)) rows.Add(MathF.Round(cell.Y));
        }
        return rows.Count;
    }

    private static void CheckHeader(PopupCardInfo catalogue)
    {
        var layout = catalogue.layout!;
        Assert.True(layout.caption!.SceneObject.ActiveInHierarchy && layout.track!.SceneObject.ActiveInHierarchy, "the collection's caption or bar is hidden");
        List<RectTransform> parts = [layout.caption, layout.track, layout.progress!, layout.search!, .. layout.filters];
        var header = layout.header!.WorldRect;
        for (var i = 0; i < parts.Count; i++)
        {
            Assert.True(Inside(parts[i].WorldRect, header), $"{parts[i].SceneObject.Name} sticks out of the header");
            for (var j = i + 1; j < parts.Count; j++)
                Assert.False(Overlap(parts[i].WorldRect, parts[j].WorldRect), $"{parts[i].SceneObject.Name} overlaps {parts[j].SceneObject.Name}");
        }
        // Y grows upward, so the header's top must lie at least the tabs' height below the
        // catalogue's top.
        Assert.True(header.YMax <= catalogue.SceneObject.RectTransform.WorldRect.YMax - PopupCardInfoTabs + 0.5f, "the header runs under the tabs");
    }

    private const float PopupCardInfoTabs = CatalogueBuilder.TabsHeight;

    /// <summary>A card stays between about a phone's size and a third bigger, whatever the window.</summary>
    private static void CheckCardSize(MainScreen world, PopupCardInfo catalogue)
    {
        // WorldRect is in canvas units and ScaleFactor turns them into window pixels: 400 units at
        // a factor of 0.5 are 200 pixels, inside the allowed range. The first card stands for the
        // rest.
        var pixels = catalogue.CardItems[0].SceneObject.RectTransform.WorldRect.Height * world.Host.Runtime.Ui.ScaleFactor;
        Assert.InRange(pixels, 170, 340);
    }

    private static void CheckChrome(MainScreen world, string at)
    {
        var canvas = world.Host.Runtime.Ui.CanvasRect;
        var area = MainScreen.Find("BoardArea").RectTransform.WorldRect;
        var gear = MainScreen.Find("BtnSettings").RectTransform.WorldRect;
        Assert.True(Inside(gear, canvas), "the settings gear leaves the window" + at);
        foreach (var name in (ReadOnlySpan<string>)["GoldPanel", "BtnCards", "BtnCamera", "BtnCalculator"])
        {
            var rect = MainScreen.Find(name).RectTransform.WorldRect;
            Assert.True(Inside(rect, canvas), name + " leaves the window" + at);
            Assert.False(Overlap(rect, area), name + " lies on the board area" + at);
            Assert.False(Overlap(rect, gear), name + " lies under the settings gear" + at);
        }
    }

    /// <summary>
    /// Takes half a unit off each far edge so that touching rectangles do not count. With a ending
    /// at 100, b starting at 99.6 is clear, since 99.6 is not below 99.5, while b starting at 99.4
    /// overlaps.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;

    /// <summary>
    /// The slack works the other way here: a rectangle may stick out by up to half a unit, so an X
    /// of -0.4 in an outer that starts at 0 passes and -0.6 fails.
    /// </summary>
    private static bool Inside(Rect r, Rect outer) =>
        r.X >= outer.X - 0.5f && r.XMax <= outer.XMax + 0.5f && r.Y >= outer.Y - 0.5f && r.YMax <= outer.YMax + 0.5f;
}
