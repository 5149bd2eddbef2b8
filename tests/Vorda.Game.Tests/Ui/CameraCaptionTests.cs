/*
 * Follows the caption's text and alpha on a screen booted without a camera, through its hold, its
 * fade and its return with the camera view.
 */
using Vorda.Game.Ui;

namespace Vorda.Game.Tests.Ui;

/// <summary>The camera view with no camera tells the player so, and the caption fades.</summary>
public sealed class CameraCaptionTests
{
    [Fact]
    public void With_no_camera_the_main_screen_says_it_shows_the_theme_then_the_caption_fades_and_comes_back_with_the_camera_view()
    {
        using var world = new MainScreen();
        var label = world.Screen._cameraCaption!.label!;
        Assert.Equal(CameraCaption.Text, label.Text);
        Assert.Equal(1f, label.Color.A);
        // The extra 0.1 second takes the clock past the fade's end.
        world.Host.RunFor(CameraCaption.HoldSeconds + CameraCaption.FadeSeconds + 0.1);
        Assert.Equal(0f, label.Color.A);

        world.Screen.ShowCameraAR();
        world.Host.Step();
        Assert.Equal(1f, label.Color.A);
    }
}
