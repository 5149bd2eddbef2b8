/*
 * Checks how the phone camera's picture becomes the scene background: which device is opened, when
 * the picture is shown, and how it is fitted, turned and mirrored. CameraWorld builds the
 * background canvas over scripted devices. The first host step opens and starts the camera,
 * Feed.Deliver then supplies a picture of a given size, and further steps let PhoneCamera and the
 * layout take it up. Until a picture arrives, and again after a failure, the image stays disabled
 * so that the theme behind it shows.
 */
using System.Numerics;
using Microsoft.Extensions.Logging;
using Vorda.Engine.Hosting;
using Vorda.Engine.Logging;
using Vorda.Engine.Ui;
using Vorda.Game.Scenes;
using Vorda.Game.Stage;
using Vorda.Platform;
using Vorda.Platform.Camera;
using Vorda.Platform.Camera.Testing;

namespace Vorda.Game.Tests.Stage;

public sealed class PhoneCameraTests
{
    /// <summary>The camera canvas alone, in a 1280 x 720 window, with the devices a test lists.</summary>
    private sealed class CameraWorld : IDisposable
    {
        /// <summary>
        /// The order matters: the scripted devices need the host's runtime, and the service is
        /// installed before the canvas is built. Passing withService as false installs no camera
        /// service at all, which is a different case from a service with an empty list.
        /// </summary>
        public CameraWorld(bool withService = true, params CameraDevice[] devices)
        {
            Host = new HeadlessHost(new HeadlessHostOptions { Width = 1280, Height = 720 });
            Cameras = new ScriptedCameraDevices(Host.Runtime);
            Cameras.Devices.AddRange(devices);
            PlatformServices.Install(new PlatformServices { Cameras = withService ? Cameras : null });
            Camera = CameraBackground.Build(0);
        }

        public HeadlessHost Host { get; }
        public ScriptedCameraDevices Cameras { get; }
        public PhoneCamera Camera { get; }
        /// <summary>
        /// The feed opened last. It can be read once a step has opened a camera; with none opened
        /// the index throws.
        /// </summary>
        public ScriptedCameraFeed Feed => Cameras.Opened[^1];
        public RawImage Picture => Camera.background!;

        public void Dispose() => Host.Dispose();
    }

    private static CameraDevice Back(string name) => ScriptedCameraDevices.Device(name);

    private static CameraDevice Front(string name) => ScriptedCameraDevices.Device(name, frontFacing: true);

    /// <summary>
    /// The columns are a label for the test name, whether a service exists, the devices, and the
    /// log line expected. A null line means the camera must become available.
    /// </summary>
    public static TheoryData<string, bool, CameraDevice[], string?> Openings => new()
    {
        { "no camera service", false, [], PhoneCamera.NoCamera },
        { "an empty list", true, [], PhoneCamera.NoCamera },
        { "front-facing only", true, [Front("selfie"), Front("selfie 2")], PhoneCamera.NoBackCamera },
        { "one back", true, [Back("rear")], null },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void Opening_logs_what_is_missing_and_only_a_back_camera_makes_it_available(string _, bool withService, CameraDevice[] devices, string? logged)
    {
        using var world = new CameraWorld(withService, devices);
        world.Host.Step();
        Assert.Equal(logged is null, world.Camera.camAvailable);
        if (logged is not null)
        {
            Assert.True(world.Host.Logs.Contains(logged, LogLevel.Information), string.Join("\n", world.Host.Logs.Messages));
            Assert.Null(world.Camera.backCam);
            // Assert.All passes on an empty list, so this holds whether nothing was opened or
            // something was opened without being started.
            Assert.All(world.Cameras.Opened, f => Assert.Equal(0, f.Starts));
        }
        else Assert.Equal(1, world.Feed.Starts);
        // Before any picture the image shows nothing, so the theme behind it does.
        Assert.False(world.Picture.Enabled);
        // Time alone must not turn the image on: the feed has started in the last case, but no
        // picture has been delivered.
        world.Host.RunFor(0.5);
        Assert.False(world.Picture.Enabled);
    }

    [Fact]
    public void The_last_back_camera_listed_wins_at_the_windows_size_and_the_earlier_ones_are_never_started()
    {
        // Front cameras stand between and after the back ones, so neither the first entry nor the
        // last entry of the list is the right answer.
        using var world = new CameraWorld(true, Back("first"), Front("selfie"), Back("second"), Front("selfie 2"));
        world.Host.Step();

        Assert.Equal(["first", "second"], world.Cameras.Opened.Select(f => f.DeviceName));
        Assert.Same(world.Feed, world.Camera.backCam);
        Assert.Equal((1280, 720), (world.Feed.RequestedWidth, world.Feed.RequestedHeight));
        // Both back cameras are opened in list order, but the start counts show that just the
        // final choice runs.
        Assert.Equal([0, 1], world.Cameras.Opened.Select(f => f.Starts));
        Assert.True(world.Camera.camAvailable);
    }

    [Fact]
    public void The_ratio_follows_the_picture_every_frame_and_a_zero_height_keeps_the_last_one()
    {
        using var world = new CameraWorld(true, Back("rear"));
        world.Host.Step();
        var fit = world.Camera.fit!;

        // Started, no picture yet: 0 x 0, so the ratio stays 16:9 instead of dividing by zero.
        world.Host.Step();
        Assert.Equal(0, world.Feed.Height);
        Assert.Equal(16f / 9f, fit.AspectRatio);

        // 640 x 480 gives a ratio of 1.333, clearly apart from the initial 1.778, so a ratio that
        // did not follow the picture would show.
        world.Feed.Deliver(640, 480);
        world.Host.Step();
        world.Host.Step();
        Assert.Equal(640f / 480f, fit.AspectRatio);
        Assert.True(world.Picture.Enabled);
        Assert.Same(world.Camera.Texture, world.Picture.Texture);
        Assert.Equal((640, 480), (world.Picture.Texture!.Width, world.Picture.Texture.Height));

        // A later size (the camera settled on another format) is taken on the next frame, texture and all.
        world.Feed.Deliver(480, 640);
        world.Host.Step();
        world.Host.Step();
        Assert.Equal(0.75f, fit.AspectRatio);
        Assert.Equal((480, 640), (world.Picture.Texture!.Width, world.Picture.Texture.Height));
        // The fitter covers the window with the picture's proportions.
        var rect = world.Picture.SceneObject.RectTransform.WorldRect;
        Assert.Equal(0.75f, rect.Width / rect.Height, 3);
        // Covering means neither side may fall short. A 3:4 picture over a frame 1920 wide has to
        // be 2560 high, so it overflows above and below; the 0.01 allows for float error.
        Assert.True(rect.Width >= world.Camera.frame!.WorldRect.Width - 0.01f && rect.Height >= world.Camera.frame.WorldRect.Height - 0.01f);
    }

    /// <summary>
    /// The columns are reported rotation, mirrored, expected y scale and expected angle. The angle
    /// is the negated rotation brought into the half-turn range, so 270 becomes -270 and reads as
    /// 90.
    /// </summary>
    public static TheoryData<int, bool, float, float> Turns => new()
    {
        { 0, false, 1, 0 },
        { 90, false, 1, -90 },
        { 180, false, 1, 180 },
        { 270, false, 1, 90 },
        { 0, true, -1, 0 },
        { 90, true, -1, -90 },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void The_picture_turns_against_the_reported_rotation_and_a_mirrored_one_is_flipped_vertically(int rotation, bool mirrored, float scaleY, float angle)
    {
        using var world = new CameraWorld(true, Back("rear"));
        world.Host.Step();
        // Rotation and mirroring are set before the delivery, so the first picture already comes
        // with them.
        world.Feed.SetRotation(rotation);
        world.Feed.SetMirrored(mirrored);
        world.Feed.Deliver(1280, 720);
        world.Host.Step();
        world.Host.Step();

        var rect = world.Picture.SceneObject.RectTransform;
        Assert.Equal(new Vector3(1, scaleY, 1), rect.LocalScale);
        Assert.Equal(angle, rect.Angle, 3);
        // Turned a quarter, the box it fills is the window on its side, so the turned picture still covers the window.
        var frame = world.Camera.frame!.RectSize;
        // The frame's parent measures 1920 x 1080 layout units although the window is 1280 x 720
        // pixels, so sizes here are compared in canvas units.
        var window = world.Camera.frame.SceneObject.Parent!.RectTransform.RectSize;
        Assert.Equal(new Vector2(1920, 1080), window);
        // Rotations of 90 and 270 both leave 90 modulo 180 and swap the sides; 0 and 180 keep
        // them.
        Assert.Equal(rotation % 180 == 90 ? new Vector2(1080, 1920) : window, frame);
    }

    [Fact]
    public void A_camera_that_fails_hides_the_picture_so_the_theme_shows_and_warns_once()
    {
        using var world = new CameraWorld(true, Back("rear"));
        world.Host.Step();
        world.Feed.Deliver(640, 480);
        world.Host.RunFor(0.2);
        Assert.True(world.Picture.Enabled);

        world.Feed.Fail("Camera \"rear\" was unplugged.");
        // The same failure is reported twice on purpose: the second report must not add a warning,
        // and the count below takes in all warnings in the host's log.
        world.Feed.Fail("Camera \"rear\" was unplugged.");
        world.Host.RunFor(0.2);
        Assert.False(world.Camera.camAvailable);
        Assert.False(world.Picture.Enabled);
        Assert.Single(world.Host.Logs.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_camera_that_fails_as_it_starts_leaves_the_theme_showing()
    {
        using var world = new CameraWorld(true, Back("rear"));
        // Has to be set before the first frame, since that is when the camera starts.
        world.Cameras.FailOnStart["rear"] = "Camera \"rear\" could not be opened: busy.";
        world.Host.RunFor(0.5);
        // A picture arriving after the failed start must not bring the image back.
        world.Feed.Deliver(640, 480);
        world.Host.RunFor(0.2);
        Assert.False(world.Camera.camAvailable);
        Assert.False(world.Picture.Enabled);
        Assert.True(world.Host.Logs.Contains("could not be opened", LogLevel.Warning));
    }

    [Fact]
    public void Update_Camera_is_written_every_frame_at_the_debug_level_only()
    {
        using var world = new CameraWorld(true, Back("rear"));
        var debug = new CapturingLogSink();
        using var factory = LogSetup.Create(console: false, logFolder: null, now: null, LogLevel.Debug, debug);
        world.Host.Step();
        world.Host.RunFor(0.5);
        // The host's own log runs at the default level: the per-frame line stays out of it.
        Assert.DoesNotContain(PhoneCamera.UpdateLine, world.Host.Logs.Messages);

        // From here the log goes to the capturing sink at debug level, so the five frames stepped
        // next are the ones counted, at one line per frame.
        Log.Use(factory.CreateLogger(LogSetup.Category));
        for (var i = 0; i < 5; i++) world.Host.Step();
        Assert.Equal(5, debug.Entries.Count(e => e.Message == PhoneCamera.UpdateLine && e.Level == LogLevel.Debug));
    }

    [Fact]
    public void Leaving_the_scene_stops_the_camera()
    {
        using var world = new CameraWorld(true, Back("rear"));
        world.Host.Step();
        world.Feed.Deliver(640, 480);
        world.Host.RunFor(0.1);
        world.Camera.SceneObject.Destroy();
        // The step lets the destruction run its course before the feed is examined; exactly one
        // stop is expected.
        world.Host.Step();
        Assert.Equal(1, world.Feed.Stops);
        Assert.Equal(CameraFeedState.Stopped, world.Feed.State);
    }
}
