/*
 * Checks XButton, the click wrapper that runs handlers, plays the click sound and passes values on
 * to optional parts. Tests build a control on the fixture's canvas, either with an engine Button
 * beside the wrapper or without one, since some behaviour must match in both shapes and some
 * differs. Clicks arrive as taps through the host or as direct Click calls, and the sounds played
 * are read from the fixture. Pointer effects are settled during a host step, so those tests step
 * after each change before they look.
 */
using System.Numerics;
using Vorda.Engine.Core;
using Vorda.Engine.Ui;
using Vorda.Game.Ui;

namespace Vorda.Game.Tests.Ui;

public class XButtonTests
{
    /// <summary>
    /// The fixture names each clip after its identifier, so this is the text that appears in the
    /// list of played sounds.
    /// </summary>
    private const string Click = nameof(TypeSound.sfx_button_click);

    /// <summary>A control on the canvas: an image, the click wrapper and, when asked, an engine button after it.</summary>
    private static XButton Control(UiFixture ui, bool withEngineButton)
    {
        var obj = SceneObject.CreateUi("Control", ui.Canvas);
        // The control sits in the middle of the canvas, away from the corners, so that the pointer
        // can be put clearly on it or off it.
        obj.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 150));
        var image = obj.AddComponent<Image>();
        var button = obj.AddComponent<XButton>();
        // The parts are assigned after AddComponent has returned, so the wrapper cannot have seen
        // them while it was being created.
        button.optImage = image;
        if (withEngineButton) button.optButton = obj.AddComponent<Button>();
        return button;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_tap_runs_the_handlers_in_order_then_plays_the_click_and_a_non_interactable_control_does_neither(bool withEngineButton)
    {
        using var ui = new UiFixture();
        ui.Sounds(TypeSound.sfx_button_click);
        var button = Control(ui, withEngineButton);
        var calls = new List<string>();
        // The comparison records that the handler receives the very control that was clicked.
        button.OnClicked += b => calls.Add("first:" + (b == button));
        // Noting the sound count inside the last handler proves the order: it is still 0 here, and
        // the click is heard only afterwards.
        button.OnClicked += _ => calls.Add("second, sounds so far " + ui.Played.Count);

        ui.Host.Tap(button.SceneObject);
        Assert.Equal(["first:True", "second, sounds so far 0"], calls);
        Assert.Equal([Click], ui.Played);

        button.Interactable = false;
        ui.Host.Tap(button.SceneObject);
        // A direct Click must be refused as well as a tap, so the counts stay at two calls and one
        // sound.
        button.Click();
        Assert.Equal(2, calls.Count);
        Assert.Single(ui.Played);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_pointer_shows_a_hand_over_the_control_only_while_it_takes_clicks(bool withEngineButton)
    {
        using var ui = new UiFixture();
        var button = Control(ui, withEngineButton);
        // The input expects screen coordinates, while the control's rectangle is in canvas units.
        ui.Host.Input.Pointer = ui.Host.Runtime.Ui.CanvasToScreen(button.SceneObject.RectTransform.WorldRect.Center);
        ui.Host.Step();
        Assert.Equal(PointerShape.Hand, ui.Host.Runtime.PointerShape);

        button.Interactable = false;
        ui.Host.Step();
        Assert.Equal(PointerShape.Arrow, ui.Host.Runtime.PointerShape);
    }

    [Fact]
    public void Interactable_true_turns_the_click_sound_back_on_only_on_a_control_with_an_engine_button()
    {
        using var ui = new UiFixture();
        ui.Sounds(TypeSound.sfx_button_click);
        var withButton = Control(ui, withEngineButton: true);
        var plain = Control(ui, withEngineButton: false);

        // With an engine button the two settings are tied: Interactable writes its value to
        // SoundEnable too, so true undoes this false.
        withButton.SoundEnable = false;
        withButton.Interactable = true;
        Assert.True(withButton.SoundEnable);
        Assert.True(withButton.optButton!.Interactable);
        withButton.Interactable = false;
        Assert.False(withButton.SoundEnable);
        Assert.False(withButton.optButton.Interactable);

        // Without an engine button SoundEnable keeps its value whichever way Interactable is set.
        plain.SoundEnable = false;
        plain.Interactable = true;
        Assert.False(plain.SoundEnable);
        // The sound table does hold the click, so the silence comes from SoundEnable alone.
        plain.Click();
        Assert.Empty(ui.Played);
        plain.SoundEnable = true;
        plain.Interactable = false;
        Assert.True(plain.SoundEnable);
    }

    [Fact]
    public void A_handler_added_twice_runs_twice_and_remove_all_takes_both_while_removing_a_stranger_changes_nothing()
    {
        using var ui = new UiFixture();
        var button = Control(ui, withEngineButton: false);
        var count = 0;
        Action<XButton> handler = _ => count++;
        // Adds 100 so that a run of this handler could not be mistaken for the counted ones.
        Action<XButton> stranger = _ => count += 100;
        button.OnClicked += handler;
        button.OnClicked += handler;
        button.OnClicked -= stranger;

        button.Click();
        Assert.Equal(2, count);

        // Removing takes away one of the two registrations, so the next click adds 1 and makes 3.
        button.OnClicked -= handler;
        button.Click();
        Assert.Equal(3, count);

        // Two registrations are in place again, so RemoveAllListeners has more than one to clear.
        button.OnClicked += handler;
        button.RemoveAllListeners();
        button.Click();
        Assert.Equal(3, count);
        Assert.Equal(0, button.ListenerCount);
    }

    [Fact]
    public void Missing_parts_only_store_their_values_and_a_click_without_handlers_only_sounds()
    {
        using var ui = new UiFixture();
        ui.Sounds(TypeSound.sfx_button_click);
        var obj = SceneObject.CreateUi("Bare", ui.Canvas);
        // This control has no image, label or engine button, so the setters below have nothing to
        // pass their values to.
        var bare = obj.AddComponent<XButton>();
        bare.Text = "Caption";
        bare.Color = Engine.Mathematics.Color.Black;
        bare.Interactable = true;
        Assert.Equal("Caption", bare.Text);
        Assert.Null(bare.Image);

        bare.Click();
        Assert.Equal([Click], ui.Played);

        // The counterpart with parts: the text must reach the label and the colour the image.
        var labelled = Control(ui, withEngineButton: false);
        labelled.optText = SceneObject.CreateUi("Caption", labelled.SceneObject).AddComponent<Label>();
        labelled.Text = "Play";
        labelled.Color = Engine.Mathematics.Color.Black;
        Assert.Equal("Play", labelled.optText.Text);
        Assert.Equal(Engine.Mathematics.Color.Black, labelled.Image!.Color);
    }

    [Fact]
    public void The_control_under_the_mouse_lights_up_and_goes_dark_when_the_mouse_leaves_or_it_turns_off()
    {
        using var ui = new UiFixture();
        ui.Canvas.AddComponent<ButtonHover>();
        var button = Control(ui, withEngineButton: true);
        var glow = SceneObject.CreateUi("Hover", button.SceneObject).AddComponent<Image>();
        // The glow lies over the button, so it must not catch the pointer in its place.
        glow.RaycastTarget = false;
        glow.Enabled = false;
        button.optHover = glow;

        ui.Host.Input.Pointer = ui.Host.Runtime.Ui.CanvasToScreen(button.SceneObject.RectTransform.WorldRect.Center);
        ui.Host.Step();
        Assert.True(glow.Enabled);
        // The pointer stays where it is while Interactable changes, so the glow must follow the
        // control's state and not just pointer movement.
        button.Interactable = false;
        ui.Host.Step();
        Assert.False(glow.Enabled);
        button.Interactable = true;
        ui.Host.Step();
        Assert.True(glow.Enabled);
        // The origin is a screen corner, outside the centred control.
        ui.Host.Input.Pointer = Vector2.Zero;
        ui.Host.Step();
        Assert.False(glow.Enabled);
    }
}
