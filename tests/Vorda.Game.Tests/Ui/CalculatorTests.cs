/*
 * Plays the two-player life point calculator through its buttons and keys on a headless host.
 * CalculatorWorld supplies the panel with players P1 and P2; Step(player, amount) finds a step
 * button, whereas Host.Step(seconds) moves time on. A change goes from a step button or typed
 * digits to a board showing the pending amount, and accepting it counts the total to its new value
 * over one second. Many tests therefore step a full second before reading a total, and others stop
 * midway to pin down what happens during a count.
 */
using System.Numerics;
using Vorda.Engine.Input;
using Vorda.Engine.Tweens;
using Vorda.Game.Ui.Calculator;
using static Vorda.Game.Tests.Ui.CalculatorWorld;

namespace Vorda.Game.Tests.Ui;

public sealed class CalculatorTests
{
    /// <summary>
    /// The easing curve expected of slides and counts, fast at first and slow at the end: 0 gives
    /// 0, 0.5 gives about 0.866 and 1 gives 1.
    /// </summary>
    private static float OutCirc(float t) => MathF.Sqrt(1 - (t - 1) * (t - 1));

    [Fact]
    public void Opening_starts_both_players_at_8000_in_subtract_mode_and_slides_the_rows_in_over_one_second()
    {
        using var w = new CalculatorWorld();
        foreach (var p in new[] { w.P1, w.P2 })
        {
            Assert.Equal(8000, p.LifePoint);
            Assert.Equal("8000", p._txtLifePoint!.Text);
            Assert.Equal("Player " + p.IdUser, p._txtPlayerName!.Text);
            Assert.False(p.IsAddOption);
            Assert.Same(p._spriteMinus, p._btnAdd!.Image!.Sprite);
            // The order of this list matters to other tests too, which take index 1 to be the 100
            // step.
            Assert.Equal(["-50", "-100", "-500", "-1000"], p._listItemOption.Select(i => i._btnClick!.Text));
            Assert.Equal(new Vector2(0, -200), Row(p));
        }
        Assert.Equal(["Player 1", "Player 2"], new[] { w.P1._txtPlayerName!.Text, w.P2._txtPlayerName!.Text });

        w.Host.Step(0.5);
        // Halfway in time the row has covered 0.866 of its way, so about -26.8 of the -200
        // remains.
        Assert.Equal(-200 * (1 - OutCirc(0.5f)), Row(w.P1).Y, 3);
        w.Host.Step(0.5);
        Assert.Equal(Vector2.Zero, Row(w.P1));
        Assert.Equal(Vector2.Zero, Row(w.P2));
    }

    [Fact]
    public void A_step_shows_the_board_and_accept_counts_to_the_new_total_over_one_second_once()
    {
        using var w = new CalculatorWorld();
        w.Host.Step(1);
        Step(w.P1, 500).Click();
        Assert.True(w.P1.IsBoardShown);
        Assert.Equal("-500", w.P1._txtValueAdd!.Text);
        Assert.Equal("= 7500", w.P1._txtResult!.Text);
        Assert.True(w.P1._btnAccept!.Interactable);
        w.Host.Step(Player.BoardFadeSeconds);
        Assert.Equal(1f, w.P1._boardAskCanvasGroup!.Alpha);

        w.P1._btnAccept.Click();
        Assert.False(w.P1._btnAccept.Interactable);
        w.P1._btnAccept.Click(); // a second accept before the board shows again does nothing
        w.Host.Step(0.5);
        // 500 * 0.866 is about 433.01, and the cast cuts 7566.99 down to 7566.
        Assert.Equal((int)(8000 - 500 * OutCirc(0.5f)), w.P1.LifePoint);
        Assert.Equal(0f, w.P1._boardAskCanvasGroup.Alpha);
        w.Host.Step(0.5);
        Assert.Equal(7500, w.P1.LifePoint);
        // A further second shows that the count ran only once, even though accept was clicked
        // twice.
        w.Host.Step(1);
        Assert.Equal(7500, w.P1.LifePoint);
        Assert.Equal(8000, w.P2.LifePoint);
        Assert.False(w.P2.IsBoardShown);
    }

    [Theory]
    [InlineData(false, 1000, 9, 0)]      // below 0 ends at 0
    [InlineData(false, 50, 1, 7950)]
    [InlineData(true, 1000, 5, 13000)]   // no upper limit
    [InlineData(true, 500, 1, 8500)]
    public void Changes_add_or_subtract_with_a_floor_at_zero_and_no_ceiling(bool add, int step, int times, int expected)
    {
        using var w = new CalculatorWorld();
        if (add) w.P1._btnAdd!.Click();
        // Each change starts from the total the last one left: nine times 1000 off 8000 reaches 0
        // at the eighth, and the ninth must hold there.
        for (var i = 0; i < times; i++) w.Change(w.P1, step);
        Assert.Equal(expected, w.P1.LifePoint);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), w.P1._txtLifePoint!.Text);
        // Holds both ways: a total of 0 has the defeated colour, and any other total must not have
        // it.
        Assert.Equal(expected == 0, w.P1._txtLifePoint.Color == Player.DefeatedColour);
    }

    [Fact]
    public void A_total_past_the_largest_number_holds_there_instead_of_wrapping_negative()
    {
        using var w = new CalculatorWorld();
        w.P1._btnAdd!.Click();
        // Adding 1000 from here would pass int.MaxValue by 900, which plain int arithmetic would
        // turn into a negative number.
        w.P1.LifePoint = int.MaxValue - 100;
        w.Change(w.P1, 1000);
        Assert.Equal(int.MaxValue, w.P1.LifePoint);
    }

    [Fact]
    public void Switching_mode_relabels_every_step_swaps_the_pictures_and_slides_the_row_again()
    {
        using var w = new CalculatorWorld();
        var p = w.P1;
        // Assert.Same also passes when both sides are null, so the picture has to be known to
        // exist before the comparison below means anything.
        Assert.NotNull(p._spriteAdd);
        w.Host.Step(1);
        p._btnAdd!.Click();
        Assert.True(p.IsAddOption);
        Assert.Same(p._spriteAdd, p._btnAdd.Image!.Sprite);
        Assert.Equal(["+50", "+100", "+500", "+1000"], p._listItemOption.Select(i => i._btnClick!.Text));
        Assert.All(p._listItemOption, i => Assert.Equal(i._colorAdd, i._btnClick!.Image!.Color));
        // The slide had finished after the first second, so finding the row at -200 again shows
        // that the switch restarted it.
        Assert.Equal(new Vector2(0, -200), Row(p));
        Step(p, 100).Click();
        Assert.Equal(100, p.AddValue);
        // The board writes a positive amount without a sign, unlike the button, which reads
        // "+100".
        Assert.Equal("100", p._txtValueAdd!.Text);

        p._btnAdd.Click();
        Assert.False(p.IsAddOption);
        Assert.Same(p._spriteMinus, p._btnAdd.Image!.Sprite);
        Assert.All(p._listItemOption, i => Assert.Equal(i._colorMinus, i._btnClick!.Image!.Color));
        Assert.Equal("-100", p._listItemOption[1]._btnClick!.Text);
        Assert.True(w.P2.IsAddOption == false && Row(w.P2) == Vector2.Zero); // the other half untouched
    }

    [Fact]
    public void Reset_while_the_board_shows_keeps_the_pending_change_and_accepting_applies_it_to_8000()
    {
        using var w = new CalculatorWorld();
        w.Change(w.P1, 500);
        Step(w.P1, 1000).Click();
        // The total was 7500 and a change of -1000 is pending. Reset moves only the total, and the
        // board keeps the amount and not a finished result, so accepting gives 8000 - 1000 = 7000
        // and not 6500.
        w.P1._btnReset!.Click();
        Assert.Equal(8000, w.P1.LifePoint);
        Assert.True(w.P1.IsBoardShown);
        Assert.Equal(-1000, w.P1.AddValue);
        Assert.Equal("-1000", w.P1._txtValueAdd!.Text);
        w.P1._btnAccept!.Click();
        w.Host.Step(1);
        Assert.Equal(7000, w.P1.LifePoint);
    }

    [Fact]
    public void Cancel_changes_nothing_and_leaves_accept_enabled_but_out_of_reach()
    {
        using var w = new CalculatorWorld();
        w.Host.Step(1);
        Step(w.P1, 500).Click();
        w.P1._btnClose!.Click();
        w.Host.Step(1);
        Assert.Equal(8000, w.P1.LifePoint);
        // Closing does not disable accept, so what keeps the change from being applied is that the
        // faded board no longer takes taps.
        Assert.True(w.P1._btnAccept!.Interactable);
        // The faded board lets taps through: a tap where accept sits reaches no accept.
        w.Host.Tap(w.P1._btnAccept.SceneObject);
        w.Host.Step(1);
        Assert.Equal(8000, w.P1.LifePoint);
    }

    [Fact]
    public void The_count_truncates_toward_zero_and_shows_no_group_separators()
    {
        using var w = new CalculatorWorld();
        w.P1.OnLifePointChange(20000);
        w.Host.Step(0.3);
        // At 0.3 the curve gives about 0.714, so 8000 + 8569.7 is cut to 16569.
        var expected = (int)(8000 + 12000.0 * OutCirc(0.3f));
        Assert.Equal(expected, w.P1.LifePoint);
        Assert.DoesNotContain(",", w.P1._txtLifePoint!.Text, StringComparison.Ordinal);
        w.Host.Step(0.7);
        Assert.Equal("20000", w.P1._txtLifePoint.Text);
    }

    [Fact]
    public void Both_players_counting_with_a_board_open_allocate_nothing_per_frame()
    {
        using var w = new CalculatorWorld();
        // Runs one full round and returns the bytes allocated during 40 frames in which both
        // totals count and P1's board is open.
        long Count()
        {
            Step(w.P1, 1000).Click();
            w.P1._btnAccept!.Click();
            w.P2.SetMode(add: true);
            Step(w.P2, 500).Click();
            w.P2._btnAccept!.Click();
            // A board open over a count shows the total it would make, changing with every frame.
            Step(w.P1, 50).Click();
            // One frame outside the measurement takes up what the clicks above set off.
            w.Host.Step();
            var before = GC.GetAllocatedBytesForCurrentThread();
            // 40 frames of a sixtieth last about 0.67 seconds, less than the one-second count, so
            // the totals are still moving at the end.
            for (var i = 0; i < 40; i++) w.Host.Step(1.0 / 60);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Being strictly between start and target proves that the count was running while
            // measured. These checks come after the byte count is taken because their own strings
            // allocate.
            Assert.InRange(w.P1.LifePoint, w.P1.SettledLifePoint + 1, w.P1.SettledLifePoint + 999);
            Assert.Equal(w.P1.LifePoint.ToString(System.Globalization.CultureInfo.InvariantCulture), w.P1._txtLifePoint!.Text);
            // The board writes the total it leads to as the total is written: plain digits.
            Assert.Equal("= " + (w.P1.LifePoint - 50).ToString(System.Globalization.CultureInfo.InvariantCulture), w.P1._txtResult!.Text);
            // The pending 50 is dropped and the counts run out, so the next round starts from
            // settled totals.
            w.P1._btnClose!.Click();
            w.Host.Step(Player.CountSeconds);
            return bytes;
        }
        // The first round warms up: code compiled and buffers grown on first use would otherwise
        // count as allocations. Only the second must be 0.
        Count();
        Assert.Equal(0, Count());
        // Two rounds took 1000 each from P1, 8000 - 2000, and gave P2 500 each, 8000 + 1000.
        Assert.Equal(6000, w.P1.LifePoint);
        Assert.Equal("9000", w.P2._txtLifePoint!.Text);
    }

    [Fact]
    public void Accept_during_a_count_aims_from_the_points_reached_and_counts_on_from_the_running_target()
    {
        using var w = new CalculatorWorld();
        Step(w.P1, 1000).Click();
        w.P1._btnAccept!.Click();
        w.Host.Step(0.25);
        var reached = w.P1.LifePoint;
        // About 7338 after a quarter of a second; only the range is checked, and the exact value
        // is kept for the end.
        Assert.InRange(reached, 7001, 7999);

        Step(w.P1, 500).Click();
        w.P1._btnAccept.Click();
        Assert.Equal(7000, w.P1.LifePoint); // the running count jumped to its own target
        w.Host.Step(1);
        // The target is the points reached at the moment of accepting less 500, about 6838,
        // although the display starts from 7000. It is not 7000 - 500.
        Assert.Equal(reached - 500, w.P1.LifePoint);
    }

    [Fact]
    public void Reset_during_a_count_does_not_stop_it()
    {
        using var w = new CalculatorWorld();
        Step(w.P1, 1000).Click();
        w.P1._btnAccept!.Click();
        w.Host.Step(0.3);
        w.P1._btnReset!.Click();
        // Reset writes 8000 at once, but the running count goes on writing its own values from the
        // next frame and still ends at 7000.
        Assert.Equal(8000, w.P1.LifePoint);
        w.Host.Step(0.1);
        Assert.True(w.P1.LifePoint < 8000);
        w.Host.Step(1);
        Assert.Equal(7000, w.P1.LifePoint);
    }

    [Fact]
    public void Reopening_resets_both_players_even_after_a_close_during_a_count()
    {
        using var w = new CalculatorWorld();
        w.Change(w.P1, 1000);
        w.P2._btnAdd!.Click();
        Step(w.P2, 500).Click();
        w.P2._btnAccept!.Click();
        // Leaves P2's count a fifth done, so that the panel is closed in the middle of it.
        w.Host.Step(0.2);

        w.Panel.ClosePanel();
        Assert.False(w.Panel.SceneObject.ActiveSelf);
        w.Panel.InitPanel();
        Assert.True(w.Panel.SceneObject.ActiveSelf);
        // Longer than a whole count, so one left over from before the close would have moved P2
        // off 8000 by now.
        w.Host.Step(1.5);
        foreach (var p in new[] { w.P1, w.P2 })
        {
            Assert.Equal(8000, p.LifePoint);
            Assert.False(p.IsAddOption);
            Assert.Equal(0, p.HistoryCount);
        }
        w.Panel.InitPanel(); // choosing the calculator twice resets again
        Assert.Equal(8000, w.P1.LifePoint);
    }

    [Fact]
    public void Undo_counts_back_per_player_and_ctrl_z_takes_back_the_latest_of_either()
    {
        using var w = new CalculatorWorld();
        w.Change(w.P1, 1000);
        w.P2._btnAdd!.Click();
        w.Change(w.P2, 500);
        w.Change(w.P1, 50);
        Assert.Equal((6950, 8500), (w.P1.LifePoint, w.P2.LifePoint));
        // The history lists the oldest change first, three spaces apart, and marks a subtraction
        // with an en dash, where the step buttons use a plain hyphen.
        Assert.Equal("\u20131000   \u201350", w.P1._txtHistory!.Text);
        Assert.Equal("+500", w.P2._txtHistory!.Text);

        // The latest change over both players is P1's 50, so that goes first; the next press must
        // reach across to P2's 500, although P1 still has an older change.
        Press(w, Key.Z, control: true);
        w.Host.Step(1);
        Assert.Equal((7000, 8500), (w.P1.LifePoint, w.P2.LifePoint));
        Press(w, Key.Z, control: true);
        w.Host.Step(1);
        Assert.Equal((7000, 8000), (w.P1.LifePoint, w.P2.LifePoint));
        Assert.False(w.P2._btnUndo!.Interactable);

        // The player's own button takes back P1's remaining 1000. With both histories empty,
        // UndoLast reports false.
        w.P1._btnUndo!.Click();
        w.Host.Step(1);
        Assert.Equal(8000, w.P1.LifePoint);
        Assert.False(w.Panel.UndoLast());
    }

    [Fact]
    public void Undo_of_a_change_stopped_at_zero_restores_what_it_actually_took()
    {
        using var w = new CalculatorWorld();
        // Seven times 1000 leaves 1000 and the next change 500, so the last one can take only half
        // of its 1000.
        for (var i = 0; i < 7; i++) w.Change(w.P1, 1000);
        w.Change(w.P1, 500);
        w.Change(w.P1, 1000); // 500 → 0: only 500 taken
        Assert.Equal(0, w.P1.LifePoint);
        w.P1._btnUndo!.Click();
        w.Host.Step(1);
        // Adding back the full 1000 would give 1000, more than the player had before the change.
        Assert.Equal(500, w.P1.LifePoint);
    }

    [Fact]
    public void Keys_type_an_amount_for_the_player_touched_last_set_the_mode_and_accept()
    {
        using var w = new CalculatorWorld();
        foreach (var k in new[] { Key.D0, Key.D1, Key.D2, Key.D5, Key.D0 }) w.Host.TapKey(k); // a leading 0 is ignored
        // No player has been touched yet, and the digits go to P1. They form 1250, which takes its
        // sign from the current subtract mode.
        Assert.Equal(-1250, w.P1.AddValue);
        Assert.Equal("= 6750", w.P1._txtResult!.Text);
        w.Host.TapKey(Key.Backspace);
        Assert.Equal(-125, w.P1.AddValue);
        w.P1._btnAdd!.Click(); // the switch re-signs a typed amount
        Assert.Equal(125, w.P1.AddValue);
        w.Host.TapKey(Key.Minus);
        Assert.Equal(-125, w.P1.AddValue);
        w.Host.TapKey(Key.Enter);
        w.Host.Step(1);
        Assert.Equal(7875, w.P1.LifePoint);

        Step(w.P2, 50).Click(); // P2 touched: the keyboard follows
        w.Host.TapKey(Key.Equal);
        Assert.True(w.P2.IsAddOption);
        w.Host.TapKey(Key.D3);
        // The typed digit replaces the 50 chosen by button; appending it would have given 503.
        Assert.Equal(3, w.P2.AddValue);
        w.Host.TapKey(Key.KeypadEnter);
        w.Host.Step(1);
        Assert.Equal((7875, 8003), (w.P1.LifePoint, w.P2.LifePoint));
        w.Host.TapKey(Key.Enter); // accept is used up: nothing
        w.Host.Step(1);
        Assert.Equal(8003, w.P2.LifePoint);
    }

    [Fact]
    public void Coin_and_die_tumble_briefly_then_settle_on_a_fair_face()
    {
        using var w = new CalculatorWorld();
        var chance = w.Panel.SceneObject.GetComponentInChildren<DuelChance>()!;
        // A fixed seed makes the throws the same on every run. With a fair die, 40 throws miss
        // some face in only about 0.4 percent of sequences, so the check for all six faces below
        // is a fair demand.
        chance.Random = new Random(7);
        var seen = new HashSet<string>();
        for (var i = 0; i < 40; i++)
        {
            chance._btnDie!.Click();
            Assert.True(chance.IsTumbling);
            // There is no result to read while the die tumbles, so a caller cannot pick up the
            // previous throw's face.
            Assert.Null(chance.Result);
            // Runs a tenth of a second past the tumbling time, so the end does not hang on a
            // single frame.
            w.Host.RunFor(DuelChance.TumbleSeconds + 0.1);
            Assert.False(chance.IsTumbling);
            seen.Add(chance.Result!);
        }
        Assert.Equal(["1", "2", "3", "4", "5", "6"], seen.Order());
        chance._btnCoin!.Click();
        chance._btnCoin.Click(); // a new throw ends the tumbling one
        w.Host.RunFor(DuelChance.TumbleSeconds + 0.1);
        Assert.Contains(chance.Result, new[] { "Heads", "Tails" });
        Assert.Contains(chance.Result!, chance._txtResult!.Text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(540, 960, true)]
    [InlineData(1280, 720, false)]
    [InlineData(1920, 1080, false)]
    public void Portrait_stacks_the_halves_with_the_top_one_turned_and_landscape_sets_them_side_by_side(int width, int height, bool portrait)
    {
        using var w = new CalculatorWorld(width, height);
        w.Host.Step(1);
        var first = w.P1.SceneObject.RectTransform;
        var second = w.P2.SceneObject.RectTransform;
        Assert.Equal(0, first.Angle, 3);
        // The absolute value accepts a half turn given as 180 or as -180.
        Assert.Equal(portrait ? 180 : 0, Math.Abs(second.Angle), 3);
        var a = first.WorldRect;
        var b = second.WorldRect;
        // Stacked halves share a centre line to within one unit and differ in height; side by side
        // it is the other way round, with P1 on the left.
        if (portrait) Assert.True(a.Center.Y != b.Center.Y && Math.Abs(a.Center.X - b.Center.X) < 1);
        else Assert.True(a.Center.X < b.Center.X && Math.Abs(a.Center.Y - b.Center.Y) < 1);
        // Two boxes overlap only when they do so on both axes; strict comparisons let the halves
        // touch along an edge.
        Assert.False(a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax, "the halves overlap");

        // Step buttons stay at least 48 pixels on the screen; they and the board stay inside their half.
        var scale = w.Host.Runtime.Ui.ScaleFactor;
        // Allows half a canvas unit beyond each edge, so rounding in the layout does not fail the
        // test.
        static bool Inside(Engine.Mathematics.Rect r, Engine.Mathematics.Rect half) =>
            r.X >= half.X - 0.5f && r.XMax <= half.XMax + 0.5f && r.Y >= half.Y - 0.5f && r.YMax <= half.YMax + 0.5f;
        foreach (var item in w.P1._listItemOption)
        {
            var r = item._btnClick!.SceneObject.RectTransform.WorldRect;
            // Layout sizes are in canvas units, and multiplying by the scale factor gives screen
            // pixels, which is what a finger meets.
            Assert.True(r.Height * scale >= 48, $"{r.Height * scale} px");
            Assert.True(Inside(r, a), $"{item.SceneObject.Name} sticks out of its half");
        }
        Assert.True(Inside(w.P1._boardAskCanvasGroup!.SceneObject.RectTransform.WorldRect, a), "the board sticks out of its half");
    }

    [Fact]
    public void A_tap_on_the_turned_half_reaches_its_own_step_button()
    {
        using var w = new CalculatorWorld();
        w.Host.Step(1);
        // The half is turned about its centre, so the button is drawn (and hit) mirrored through it.
        var half = w.P2.SceneObject.RectTransform.WorldRect.Center;
        var laidOut = Step(w.P2, 100).SceneObject.RectTransform.WorldRect.Center;
        // A half turn about c sends p to 2c - p: with the centre at (500, 300), a button laid out
        // at (400, 200) is drawn at (600, 400).
        w.Host.Tap(2 * half - laidOut);
        Assert.True(w.P2.IsBoardShown);
        Assert.Equal(-100, w.P2.AddValue);
        Assert.False(w.P1.IsBoardShown);
    }

    /// <summary>
    /// Control is held down before the tap and released after it, so the tap is seen with the
    /// modifier and later keys are plain again.
    /// </summary>
    private static void Press(CalculatorWorld w, Key key, bool control)
    {
        if (control) w.Host.Input.HoldKey(Key.LeftControl, true);
        w.Host.TapKey(key);
        if (control) w.Host.Input.HoldKey(Key.LeftControl, false);
    }
}
