using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Input;
using Vorda.Engine.Ui;

namespace Vorda.Engine.Tests;

/// <summary>
/// A 600x100 field in the middle of the canvas. The host measures 0.5 em a character: at size 40
/// and 0.5 pixels a unit, each character is 20 units wide, and the text starts 16 units in.
/// </summary>
public sealed class TextFieldTests
{
    private static readonly Vector2 Centre = new(540, 960);
    private const float TextLeft = 540 - 300 + 16;

    private static (TextField Field, List<string> Changes) Field(HeadlessHost host)
    {
        var canvas = Canvas.Create("Canvas").SceneObject;
        var obj = SceneObject.CreateUi("Search", canvas);
        obj.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 100));
        obj.AddComponent<Image>();
        var field = obj.AddComponent<TextField>();
        field.Placeholder = "Search";
        var changes = new List<string>();
        field.Changed += changes.Add;
        var other = SceneObject.CreateUi("Elsewhere", canvas);
        other.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -400), new Vector2(200, 200));
        other.AddComponent<Image>();
        host.Step();
        return (field, changes);
    }

    private static void Type(HeadlessHost host, string text)
    {
        host.Input.Type(text);
        host.Step();
    }

    private static void Chord(HeadlessHost host, Key key)
    {
        host.Input.HoldKey(Key.LeftControl, true);
        host.Input.TapKey(key);
        host.Step();
        host.Input.HoldKey(Key.LeftControl, false);
    }

    [Fact]
    public void Typing_reaches_the_field_only_once_a_click_has_focused_it()
    {
        using var host = new HeadlessHost();
        var (field, changes) = Field(host);
        Type(host, "lost");
        Assert.Equal("", field.Text);

        host.Tap(Centre);
        Assert.True(field.IsFocused);
        Type(host, "Dra");
        Type(host, "go\u0007n");  // a control character is not text
        host.TapKey(Key.Backspace);
        Assert.Equal("Drago", field.Text);
        Assert.Equal(["D", "Dr", "Dra", "Drag", "Drago", "Dragon", "Drago"], changes);
        Assert.Equal(5, field.CaretIndex);

        // A press elsewhere ends the editing; typing goes nowhere.
        host.Tap(Centre + new Vector2(0, -400));
        Assert.False(field.IsFocused);
        Type(host, "x");
        Assert.Equal("Drago", field.Text);
    }

    [Fact]
    public void Ctrl_A_selects_everything_for_the_next_key_to_replace_or_delete()
    {
        using var host = new HeadlessHost();
        var (field, changes) = Field(host);
        host.Tap(Centre);
        Type(host, "orc");
        Chord(host, Key.A);
        Assert.True(field.HasSelection);
        // Ctrl+A typed no "a" of its own.
        Assert.Equal("orc", field.Text);
        Type(host, "E");
        Assert.Equal("E", field.Text);
        Type(host, "lf");
        Chord(host, Key.A);
        host.TapKey(Key.Backspace);
        Assert.Equal("", field.Text);
        Assert.Equal(["o", "or", "orc", "E", "El", "Elf", ""], changes);
    }

    [Fact]
    public void A_click_puts_the_caret_between_the_nearest_characters_and_arrows_move_it()
    {
        using var host = new HeadlessHost();
        var (field, _) = Field(host);
        field.Text = "abcdef";
        // 3.25 characters in: nearer the gap after "abc".
        host.Tap(new Vector2(TextLeft + 20 * 3.25f, Centre.Y));
        Assert.Equal(3, field.CaretIndex);
        Type(host, "X");
        Assert.Equal("abcXdef", field.Text);
        host.TapKey(Key.Home);
        host.TapKey(Key.Delete);
        host.TapKey(Key.End);
        host.TapKey(Key.Left);
        Type(host, "-");
        Assert.Equal("bcXde-f", field.Text);
        // Far right of the field: after the last character.
        host.Tap(new Vector2(820, Centre.Y));
        Assert.Equal(7, field.CaretIndex);
    }

    [Fact]
    public void A_held_backspace_repeats_after_a_delay()
    {
        using var host = new HeadlessHost();
        var (field, _) = Field(host);
        host.Tap(Centre);
        Type(host, new string('z', 40));
        host.Input.HoldKey(Key.Backspace, true);
        host.Step();
        Assert.Equal(39, field.Text.Length);
        host.RunFor(0.4);
        Assert.Equal(39, field.Text.Length);
        // 0.5 s after the press, then 30 a second: by 0.9 s about twelve more are gone.
        host.RunFor(0.5);
        Assert.InRange(field.Text.Length, 39 - 14, 39 - 11);
        host.Input.HoldKey(Key.Backspace, false);
        var left = field.Text.Length;
        host.RunFor(1);
        Assert.Equal(left, field.Text.Length);
    }

    [Fact]
    public void Limits_surrogate_pairs_enter_and_code_changes_behave()
    {
        using var host = new HeadlessHost();
        var (field, changes) = Field(host);
        string? submitted = null;
        field.Submitted += s => submitted = s;
        field.CharacterLimit = 4;
        host.Tap(Centre);
        Type(host, "ab🐉cd");
        // The dragon is two UTF-16 units; the limit of four leaves no room for "d".
        Assert.Equal("ab🐉", field.Text);
        host.TapKey(Key.Backspace);
        Assert.Equal("ab", field.Text);
        host.TapKey(Key.Enter);
        Assert.Equal("ab", submitted);
        Assert.False(field.IsFocused);

        changes.Clear();
        field.Text = "abcdefgh";
        Assert.Equal("abcd", field.Text);
        field.Text = "abcd";
        Assert.Equal(["abcd"], changes);
    }

    [Fact]
    public void The_placeholder_shows_only_while_empty_and_the_caret_blinks_while_focused()
    {
        using var host = new HeadlessHost();
        var (field, _) = Field(host);
        // Background, placeholder, the other box.
        Assert.Equal(3, host.Renderer.Painter.DrawCalls);
        host.Tap(Centre);
        host.Step();
        Assert.Equal(4, host.Renderer.Painter.DrawCalls); // and the caret
        host.RunFor(TextField.BlinkHalfPeriod);
        Assert.Equal(3, host.Renderer.Painter.DrawCalls);
        Type(host, "a");
        Assert.Equal(4, host.Renderer.Painter.DrawCalls);   // text and caret, no placeholder
        field.Blur();
        host.Step();
        Assert.Equal(3, host.Renderer.Painter.DrawCalls);
    }
}
