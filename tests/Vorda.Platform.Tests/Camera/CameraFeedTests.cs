/*
 * Takes scripted camera feeds through their states, with Deliver and Fail playing the capture side
 * and host.Step the main thread's frame. What the capture side hands over takes effect at the next
 * step, so a check before the step still sees the old state and one after it the new. The last
 * test uses no host or feed: it works on FrameExchange directly, in its order of BeginWrite,
 * EndWrite and Publish.
 */
using Microsoft.Extensions.Logging;
using Vorda.Engine.Hosting;
using Vorda.Platform.Camera;
using Vorda.Platform.Camera.Testing;

namespace Vorda.Platform.Tests.Camera;

/// <summary>What every feed shares, driven through the scripted double on the stepped clock.</summary>
public sealed class CameraFeedTests
{
    [Fact]
    public void A_feed_shows_nothing_until_started_and_a_picture_only_from_the_frame_after_it_arrives()
    {
        using var host = new HeadlessHost();
        var cameras = new ScriptedCameraDevices(host.Runtime);
        var feed = (ScriptedCameraFeed)cameras.Open("Back", 1280, 720);
        Assert.Equal((CameraFeedState.Created, 0, 0), (feed.State, feed.Width, feed.Height));
        Assert.False(feed.Deliver(4, 2)); // not started: the capture side writes nothing

        feed.Start();
        // A second Start on a running feed must not open the device again, hence the count of 1.
        feed.Start();
        Assert.Equal(1, feed.Starts);
        Assert.Equal(CameraFeedState.Starting, feed.State);
        Assert.True(feed.Deliver(4, 2, r: 9, g: 8, b: 7));
        Assert.Equal((0, 0, false), (feed.Width, feed.Height, feed.IsPlaying)); // still the capture thread's

        host.Step();
        Assert.Equal((CameraFeedState.Playing, 4, 2, 1L), (feed.State, feed.Width, feed.Height, feed.Frame.Sequence));
        // Four bytes for each pixel in the order R, G, B, A. The alpha is 255 although Deliver was
        // given only three colours.
        Assert.Equal(4 * 2 * 4, feed.Frame.Pixels.Length);
        Assert.Equal([9, 8, 7, 255], feed.Frame.Pixels[..4].ToArray());

        // Two pictures within one frame: the newer one shows, the older one is dropped.
        feed.Deliver(4, 2, r: 1);
        feed.Deliver(6, 3, r: 2);
        host.Step();
        // The sequence is 2 and not 3, because it counts the pictures shown and the dropped one
        // gets no number.
        Assert.Equal((6, 3, 2L, (byte)2), (feed.Width, feed.Height, feed.Frame.Sequence, feed.Frame.Pixels[0]));

        feed.Stop();
        Assert.Equal((CameraFeedState.Stopped, 1), (feed.State, feed.Stops));
        Assert.False(feed.Deliver(4, 2));
        Assert.Equal(6, feed.Width); // the last picture stays readable
    }

    [Fact]
    public void A_feed_that_stops_delivering_warns_once_and_plays_again_when_pictures_return()
    {
        using var host = new HeadlessHost();
        var feed = (ScriptedCameraFeed)new ScriptedCameraDevices(host.Runtime).Open("Back", 640, 480);
        feed.Start();
        // The half second on top carries the run safely past the limit. The expected message
        // spells that limit out as 5 s, so changing the constant means changing the text too.
        host.RunFor(CameraFeed.FirstPictureSeconds + 0.5);
        Assert.Single(host.Logs.Entries, e => e.Level == LogLevel.Warning && e.Message == "Camera \"Back\" delivered no picture within 5 s; the background stays as it was.");

        feed.Deliver(2, 2);
        host.Step();
        Assert.Equal(CameraFeedState.Playing, feed.State);
        host.RunFor(CameraFeed.StallSeconds + 0.5); // unplugged: nothing arrives
        Assert.Equal(CameraFeedState.Stalled, feed.State);
        // A stalled feed still counts as playing and keeps its last picture, so a background
        // showing it does not go blank.
        Assert.True(feed.IsPlaying);
        Assert.Equal(2, feed.Width);

        feed.Deliver(2, 2);
        host.Step();
        Assert.Equal(CameraFeedState.Playing, feed.State);
        // The feed stalls again, but its one warning went out before the first picture came, so
        // the total stays at one.
        host.RunFor(CameraFeed.StallSeconds + 0.5);
        // One warning per feed, however often it stalls.
        Assert.Single(host.Logs.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void A_failing_device_fails_its_feed_on_the_main_thread_with_one_warning_and_the_event()
    {
        using var host = new HeadlessHost();
        var cameras = new ScriptedCameraDevices(host.Runtime);
        // Keyed by device name: starting a feed on "Broken" reports this text as its failure.
        cameras.FailOnStart["Broken"] = "Camera \"Broken\" could not be opened: busy.";
        var broken = cameras.Open("Broken", 640, 480);
        var failed = new List<ICameraFeed>();
        broken.Failed += failed.Add;

        broken.Start();
        Assert.Equal(CameraFeedState.Starting, broken.State); // reported from the capture side, applied at the next frame
        host.Step();
        Assert.Equal((CameraFeedState.Failed, "Camera \"Broken\" could not be opened: busy."), (broken.State, broken.Failure));
        Assert.Equal([broken], failed);

        var feed = (ScriptedCameraFeed)cameras.Open("Back", 640, 480);
        feed.Start();
        feed.Deliver(2, 2);
        host.Step();
        feed.Fail("Camera \"Back\" failed: unplugged.");
        // The repeated report must change nothing: one stop of the device and one warning for this
        // feed.
        feed.Fail("Camera \"Back\" failed: unplugged.");
        host.RunFor(10);
        Assert.Equal(CameraFeedState.Failed, feed.State);
        Assert.Equal(1, feed.Stops); // the device is released
        Assert.Equal(2, host.Logs.Entries.Count(e => e.Level == LogLevel.Warning)); // one for each feed, no stall warning after failing
    }

    [Fact]
    public void Steady_hand_over_of_pictures_allocates_nothing()
    {
        var exchange = new FrameExchange();
        void One(int fill)
        {
            exchange.BeginWrite(64, 48).Fill((byte)fill);
            exchange.EndWrite();
            exchange.Publish(out _);
        }
        // The first rounds may allocate the buffers, so they run before the measuring. The counter
        // covers the current thread only, which is why writing and publishing both happen on it.
        for (var i = 0; i < 4; i++) One(i);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) One(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Nothing was written since the last round published, so there is no new picture to take.
        Assert.True(exchange.Publish(out _) is false);
        One(7);
        Assert.False(exchange.Publish(out _)); // published already
    }
}
