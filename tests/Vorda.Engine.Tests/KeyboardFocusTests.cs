/*
 * Drives keyboard focus through a headless host and checks which control has it, whether the focus
 * ring shows, and which buttons were pressed. Control places named buttons whose clicks append to
 * _pressed, and Keys taps keys one after another. Tests that ask whether the screen can still see
 * a key use the host's input and a single Step instead, because GetKeyDown must be read in the
 * frame of the press.
 */
using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Input;
using Vorda.Engine.Ui;

namespace Vorda.Engine.Tests;

/// <summary>Keyboard focus: reading order, modal scopes, arrows in groups, what Enter presses, and keys it takes.</summary>
public sealed class KeyboardFocusTests : IDisposable
{
    /// <summary>
    /// Must stay above _canvas: field initialisers run in order, and the canvas is created in the
    /// running host.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly List<string> _pressed = [];
    private readonly SceneObject _canvas = Canvas.Create("Canvas").SceneObject;

    private KeyboardFocus Keyboard => _host.Runtime.Ui.Keyboard;

    private string? FocusedName => (Keyboard.Focused as Component)?.Name;

    /// <summary>A button of 100 x 80 units with its top-left corner at (x, y) below the parent's top-left.</summary>
    private Button Control(string name, SceneObject parent, float x, float y)
    {
        var obj = SceneObject.CreateUi(name, parent);
        obj.RectTransform.Place(new Vector2(0, 1), new Vector2(x, -y), new Vector2(100, 80));
        obj.AddComponent<Image>();
        var button = obj.AddComponent<Button>();
        button.Clicked += () => _pressed.Add(name);
        return button;
    }

    private void Keys(params Key[] keys)
    {
        foreach (var key in keys) _host.TapKey(key);
    }

    [Fact]
    public void Tab_reads_rows_top_down_and_left_to_right_wraps_and_Shift_Tab_goes_back()
    {
        // Made in an order unlike the reading order.
        Control("C", _canvas, 300, 300);
        // B starts 10 units higher than A, yet they count as one row because they overlap in
        // height, so A comes first by being further left. The reading order is A, B, C.
        Control("B", _canvas, 500, 100);
        Control("A", _canvas, 100, 110);
        Keys(Key.Tab);
        Assert.Equal("A", FocusedName);
        Assert.True(Keyboard.RingVisible);
        Keys(Key.Tab);
        Assert.Equal("B", FocusedName);
        // From B the first Tab reaches C and the second wraps to A. Shift+Tab then wraps the other
        // way, back to C.
        Keys(Key.Tab, Key.Tab);
        Assert.Equal("A", FocusedName);
        _host.Input.HoldKey(Key.LeftShift, true);
        Keys(Key.Tab);
        _host.Input.HoldKey(Key.LeftShift, false);
        Assert.Equal("C", FocusedName);
        Keys(Key.Enter);
        Assert.Equal(["C"], _pressed);
    }

    [Fact]
    public void A_scope_keeps_the_focus_inside_it_starts_on_its_default_and_gives_it_back_when_it_closes()
    {
        Control("Behind", _canvas, 100, 100);
        Keys(Key.Tab);
        var popup = SceneObject.CreateUi("Popup", _canvas);
        popup.RectTransform.Stretch();
        popup.AddComponent<Image>();
        var scope = popup.AddComponent<FocusScope>();
        Control("Cancel", popup, 100, 500);
        scope.Default = Control("Ok", popup, 300, 500);
        // No Tab comes before this, so Space can only press Ok if the opened scope has already
        // moved the focus to its default.
        Keys(Key.Space);
        Assert.Equal(["Ok"], _pressed);
        // With two controls in the scope, three Tabs from Ok go Cancel, Ok, Cancel. If Behind were
        // still in the cycle, they would end on Ok.
        Keys(Key.Tab, Key.Tab, Key.Tab);
        Assert.Equal("Cancel", FocusedName);

        popup.SetActive(false);
        // With the popup inactive the focus is back on Behind, so Enter presses it without another
        // Tab.
        Keys(Key.Enter);
        Assert.Equal(["Ok", "Behind"], _pressed);
    }

    [Fact]
    public void Arrows_move_to_the_nearest_control_that_way_inside_a_group_and_are_left_alone_elsewhere()
    {
        var grid = SceneObject.CreateUi("Grid", _canvas);
        grid.RectTransform.Stretch();
        grid.AddComponent<ArrowKeyGroup>();
        for (var row = 0; row < 2; row++)
            for (var col = 0; col < 3; col++)
                Control($"{row}{col}", grid, 100 + col * 150, 100 + row * 120);
        Control("Outside", _canvas, 100, 700);
        // Names are row then column: Tab lands on 00, Right goes to 01 and Down to 11.
        Keys(Key.Tab, Key.Right, Key.Down);
        Assert.Equal("11", FocusedName);
        Keys(Key.Right, Key.Right); // no control further right: it stays
        Assert.Equal("12", FocusedName);
        Keys(Key.Down); // out of the grid downwards, to the nearest control below
        Assert.Equal("Outside", FocusedName);

        Keys(Key.Left); // not in a group: the arrow is the screen's
        Assert.Equal("Outside", FocusedName);
        _host.Input.TapKey(Key.Left);
        _host.Step();
        // The arrow moved no focus, so it was not used up and the screen still sees it.
        Assert.True(_host.Runtime.Input.GetKeyDown(Key.Left));
    }

    [Fact]
    public void Typing_puts_the_ring_away_so_Enter_reaches_the_screen_again()
    {
        Control("Mode", _canvas, 100, 100);
        Keys(Key.Tab);
        _host.Input.TapKey(Key.Enter);
        _host.Step();
        Assert.False(_host.Runtime.Input.GetKeyDown(Key.Enter)); // taken: it pressed the control
        // A digit key stands for typing. It hides the ring, and the next Enter no longer presses
        // Mode, so the list of presses stays at one.
        Keys(Key.D5);
        Assert.False(Keyboard.RingVisible);
        _host.Input.TapKey(Key.Enter);
        _host.Step();
        Assert.True(_host.Runtime.Input.GetKeyDown(Key.Enter));
        Assert.Equal(["Mode"], _pressed);
    }

    [Fact]
    public void A_list_reads_as_one_block_and_focusing_a_row_out_of_view_scrolls_to_it()
    {
        var scroll = ScrollRect.Create(_canvas, "List");
        scroll.SceneObject.RectTransform.Place(new Vector2(0, 1), new Vector2(0, -200), new Vector2(800, 400));
        var grid = scroll.Content!.SceneObject.AddComponent<VerticalLayoutGroup>();
        grid.FitContent = true;
        // Positions are left at zero because the layout group sets them. Eight rows of 100 units
        // overfill the 400-unit view.
        for (var i = 0; i < 8; i++) Control("Row" + i, scroll.Content.SceneObject, 0, 0).SceneObject.RectTransform.SizeDelta = new Vector2(100, 100);
        Control("Below", _canvas, 100, 650);
        _host.Step();
        // Six Tabs go from Row0 to Row5. Unscrolled, Row5 would start at 200 + 500 = 700, lower
        // than Below at 650, so sorting by position alone would visit Below too early.
        Keys(Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab);
        Assert.Equal("Row5", FocusedName);
        Assert.True(scroll.ScrollPosition.Y > 0);
        Keys(Key.Tab, Key.Tab, Key.Tab);
        Assert.Equal("Below", FocusedName);
        // Home brings the list back to its start even though the focus had moved on to Below.
        Keys(Key.Home);
        Assert.Equal(0, scroll.ScrollPosition.Y);
    }

    public void Dispose() => _host.Dispose();
}
