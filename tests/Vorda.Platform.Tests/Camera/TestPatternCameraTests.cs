/*
 * Tests the generated test pattern and the real desktop devices, both reached through
 * CameraSetup.FromSettings or built directly. The pattern is checked from the viewer's side: Shown
 * undoes the rotation and mirroring a feed reports, and the colours found must be those of the
 * upright picture. Pattern feeds run on the stepped clock, whereas the desktop search runs on a
 * worker thread and has to be awaited before the step that applies its result.
 */
using Microsoft.Extensions.Logging;
using Vorda.Engine.Hosting;
using Vorda.Platform.Camera;
using Vorda.Platform.Camera.Desktop;

namespace Vorda.Platform.Tests.Camera;

public sealed class TestPatternCameraTests
{
    private static AppSettings Settings(int width, int height, int rotation, bool mirrored) => new AppSettings()
        .Set(CameraSetup.SourceKey, "testPattern")
        .Set("camera.testPattern.width", $"{width}")
        .Set("camera.testPattern.height", $"{height}")
        .Set("camera.testPattern.rotation", $"{rotation}")
        .Set("camera.testPattern.mirrored", mirrored ? "true" : "false");

    /// <summary>
    /// Shows a delivered picture as the screen should: flipped vertically when mirrored, then turned
    /// clockwise by the angle. Written from those two steps, not from the pattern's own mapping.
    /// </summary>
    private static (byte R, byte G, byte B) Shown(ICameraFeed feed, int x, int y)
    {
        int w = feed.Width, h = feed.Height;
        // Finds the delivered pixel that ends up at (x, y) on the screen. For a 180 × 320 picture
        // turned by 90, the shown point (1, 1) comes from (1, 320 - 1 - 1) = (1, 318).
        var (fx, fy) = (feed.RotationAngle % 360) switch
        {
            90 => (y, h - 1 - x),
            180 => (w - 1 - x, h - 1 - y),
            270 => (w - 1 - y, x),
            _ => (x, y),
        };
        // The screen flips first and turns second, so going backwards the turn is undone first and
        // the flip last. In the example above, a mirrored feed gives row 319 - 318 = 1.
        if (feed.IsVerticallyMirrored) fy = h - 1 - fy;
        var at = (fy * w + fx) * 4;
        var p = feed.Frame.Pixels;
        return (p[at], p[at + 1], p[at + 2]);
    }

    [Theory]
    [InlineData(320, 180, 0, false)]
    [InlineData(320, 180, 0, true)]
    [InlineData(180, 320, 90, false)]
    [InlineData(180, 320, 90, true)]
    [InlineData(320, 180, 180, false)]
    [InlineData(180, 320, 270, true)]
    public void The_pattern_reports_its_settings_and_shows_upright_once_turned_back(int width, int height, int rotation, bool mirrored)
    {
        using var host = new HeadlessHost();
        var cameras = CameraSetup.FromSettings(host.Runtime, Settings(width, height, rotation, mirrored));
        var device = Assert.Single(cameras.ListDevices());
        Assert.False(device.IsFrontFacing);
        var feed = cameras.Open(device.Name, 1280, 720);
        feed.Start();
        // Size is 0 until the first picture, so a caller cannot lay out the background right after
        // Start.
        Assert.Equal(0, feed.Height);
        host.RunFor(0.2);

        Assert.Equal((width, height, rotation, mirrored, CameraFeedState.Playing), (feed.Width, feed.Height, feed.RotationAngle, feed.IsVerticallyMirrored, feed.State));
        // A quarter turn swaps the sides: a delivered 180 × 320 is seen as 320 × 180. The sample
        // points must use the seen size, which puts the colour bars' row at 180 / 3 = 60.
        var sideways = rotation % 180 == 90;
        int uw = sideways ? height : width, uh = sideways ? width : height;
        // Upright: a black band on top with an orange mark at its left end, colour bars below (white first, blue last).
        Assert.Equal((255, 128, 0), Shown(feed, 1, 1));
        Assert.Equal((0, 0, 0), Shown(feed, uw - 2, 1));
        Assert.Equal((255, 255, 255), Shown(feed, 1, uh / 3));
        Assert.Equal((0, 0, 255), Shown(feed, uw - 2, uh / 3));
    }

    [Fact]
    public void The_pattern_moves_at_its_frame_rate()
    {
        using var host = new HeadlessHost();
        var feed = new TestPatternCamera(host.Runtime, Settings(160, 90, 0, false)).Open(TestPatternCamera.DeviceName, 160, 90);
        feed.Start();
        // Lets the first picture arrive. ToArray then takes a copy, so the later comparison does
        // not depend on the memory behind Pixels staying unchanged.
        host.RunFor(0.1);
        var first = feed.Frame.Pixels.ToArray();
        var sequence = feed.Frame.Sequence;

        host.RunFor(1);
        // One second may begin and end anywhere between two pictures, hence the margin of 2 on
        // each side.
        Assert.InRange(feed.Frame.Sequence - sequence, 28, 32); // 30 pictures a second
        Assert.NotEqual(first, feed.Frame.Pixels.ToArray()); // the square has moved
    }

    [Fact]
    public void A_feed_for_another_name_fails_and_an_unknown_source_falls_back_to_the_devices_with_a_warning()
    {
        using var host = new HeadlessHost();
        var feed = new TestPatternCamera(host.Runtime, new AppSettings()).Open("Webcam", 640, 480);
        feed.Start();
        // No step is needed here: the pattern knows its single device name and fails inside Start,
        // unlike a desktop feed, which has to search first.
        Assert.Equal(CameraFeedState.Failed, feed.State);
        Assert.True(host.Logs.Contains("Camera \"Webcam\" could not be opened: no such device", LogLevel.Warning));

        using var devices = Assert.IsType<DesktopCameraDevices>(CameraSetup.FromSettings(host.Runtime, new AppSettings().Set(CameraSetup.SourceKey, "phone")));
        Assert.True(host.Logs.Contains("App setting 'camera.source' has the unknown value 'phone'", LogLevel.Warning));
        // With no source set, the desktop devices are the default.
        Assert.IsType<DesktopCameraDevices>(CameraSetup.FromSettings(host.Runtime, new AppSettings()));
    }

    [Fact]
    public async Task Desktop_devices_list_only_cameras_none_front_facing_and_an_absent_one_fails_with_one_warning()
    {
        using var host = new HeadlessHost();
        using var devices = new DesktopCameraDevices(host.Runtime);
        var listed = devices.ListDevices();
        // Passes on an empty list too, so the test does not need a camera on the machine.
        Assert.All(listed, d => Assert.False(d.IsFrontFacing));

        var feed = devices.Open("No such camera", 640, 480);
        feed.Start();
        Assert.Equal(CameraFeedState.Starting, feed.State); // the search runs off the main thread
        // The search is real work on a worker thread: wait for it, then step the frame that applies its report.
        await ((DesktopCameraFeed)feed).Released.WaitAsync(TimeSpan.FromSeconds(30));
        host.Step();
        Assert.Equal(CameraFeedState.Failed, feed.State);
        Assert.Single(host.Logs.Entries, e => e.Level == LogLevel.Warning && e.Message == "Camera \"No such camera\" could not be opened: it is not connected.");
    }
}
