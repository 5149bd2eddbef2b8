/*
 * Checks when the scanner hands camera pictures to the recogniser and what its status line says.
 * World wires a scripted camera and a FakeRecogniser into a headless host; Film then plays
 * pictures at thirty a second, and the tests count the sequence numbers the recogniser has noted.
 * Reports are raised by hand, so a test decides when a card counts as found. The remaining tests
 * cover the focus mark, the status lines and the caption text.
 */
using System.Numerics;
using Vorda.Engine.Hosting;
using Vorda.Game.Scenes;
using Vorda.Game.Stage;
using Vorda.Game.Stage.Scan;
using Vorda.Platform;
using Vorda.Platform.Camera;
using Vorda.Platform.Camera.Testing;
using Vorda.Platform.Scanning;

namespace Vorda.Game.Tests.Stage.Scan;

public sealed class CardScannerTests
{
    private sealed class World : IDisposable
    {
        /// <summary>
        /// The order matters: the scripted cameras need the host's runtime, and the device list,
        /// the recogniser's state and the installed services must be set before
        /// CameraBackground.Build, so that the scanner meets them from its first frame.
        /// </summary>
        public World(bool withCamera, RecogniserState state)
        {
            Host = new HeadlessHost(new HeadlessHostOptions { Width = 1280, Height = 720 });
            Cameras = new ScriptedCameraDevices(Host.Runtime);
            if (withCamera) Cameras.Devices.Add(ScriptedCameraDevices.Device("rear"));
            Recogniser.State = state;
            PlatformServices.Install(new PlatformServices { Cameras = Cameras, CardRecogniser = Recogniser });
            Camera = CameraBackground.Build(0);
            Scanner = Camera.SceneObject.GetComponent<CardScanner>()!;
        }

        public HeadlessHost Host { get; }
        public ScriptedCameraDevices Cameras { get; }
        public FakeRecogniser Recogniser { get; } = new();
        public PhoneCamera Camera { get; }
        public CardScanner Scanner { get; }
        /// <summary>
        /// A missing or hidden line reads as "", so an empty status means that nothing is shown to
        /// the player.
        /// </summary>
        public string Status => Scanner.txtStatus is { SceneObject.ActiveSelf: true } line ? line.Text : "";

        public void Dispose() => Host.Dispose();
    }

    /// <summary>Delivers one picture a thirtieth of a second for <paramref name="seconds"/>; each picture's colour from its number.</summary>
    private static void Film(World world, double seconds, Func<int, byte> grey)
    {
        // Takes the feed opened last, so a camera has to be open already; the tests step the host
        // once before filming.
        var feed = world.Cameras.Opened[^1];
        // Rounding guards the count against floating point: 1 / 30.0 seconds must give one
        // picture, and 0.5 gives 15.
        for (var i = 0; i < (int)Math.Round(seconds * 30); i++)
        {
            var g = grey(i);
            feed.Deliver(64, 36, g, g, g);
            // Two frames of a sixtieth for each picture make thirty pictures a second, and leave
            // the scanner a frame without a new picture in which it must not offer the old one
            // again.
            world.Host.Step(1 / 60.0);
            world.Host.Step(1 / 60.0);
        }
    }

    /// <summary>
    /// One card, with corners that fit inside the 64 × 36 pictures Film delivers.
    /// </summary>
    private static ScanReport ReportWithCard(long sequence)
    {
        var report = new ScanReport();
        report.Cards.Add(new FoundCard(0, new CardCorners(new(10, 5), new(30, 5), new(30, 30), new(10, 30)), 1));
        return report;
    }

    [Fact]
    public void While_a_card_is_in_view_every_new_picture_is_offered_once_and_nothing_is_said()
    {
        using var world = new World(withCamera: true, RecogniserState.Ready);
        world.Host.Step();
        Film(world, 1 / 30.0, _ => 0x40);
        world.Recogniser.Raise(ReportWithCard(1));
        Film(world, 0.5, _ => 0x40);

        // One picture before the report and 15 after it make numbers 1 to 16; comparing the whole
        // list catches a picture skipped, repeated or out of order.
        Assert.Equal(Enumerable.Range(1, 16).Select(i => (long)i), world.Recogniser.Offered);
        Assert.Equal("", world.Status);
    }

    [Fact]
    public void With_no_card_found_a_still_picture_is_offered_a_few_times_a_second_and_a_changing_one_at_once()
    {
        using var world = new World(withCamera: true, RecogniserState.Ready);
        world.Host.Step();
        Film(world, 2, _ => 0x40);
        var still = world.Recogniser.Offered.Count;
        // A card found, then gone: every picture for a second, then slow again.
        world.Recogniser.Raise(ReportWithCard(60));
        Film(world, 2, _ => 0x40);
        var afterCard = world.Recogniser.Offered.Count - still;
        // Something moving through the picture (every picture brighter than the one before).
        Film(world, 1, i => (byte)(0x40 + i * 16));
        var moving = world.Recogniser.Offered.Count - still - afterCard;

        // At least four a second, never every picture.
        Assert.InRange(still, 8, 10);
        // The first second after the report offers about all 30 pictures, and the second one falls
        // back to the slow rate with 3 to 6 more.
        Assert.InRange(afterCard, 29 + 3, 30 + 6);
        // Every picture while it moves (its first is the still grey again).
        Assert.InRange(moving, 29, 30);
    }

    [Fact]
    public void A_tap_to_focus_has_every_picture_offered_for_a_while()
    {
        using var world = new World(withCamera: true, RecogniserState.Ready);
        world.Host.Step();
        // Two still seconds first bring the scanner down to its slow rate; otherwise the rise
        // after the tap could not be told apart.
        Film(world, 2, _ => 0x40);
        var before = world.Recogniser.Offered.Count;
        world.Scanner.FocusAtScreen(new Vector2(640, 360));
        Film(world, 0.5, _ => 0x40);

        // Half a second holds 15 pictures, and all of them must be offered although nothing in
        // them changes.
        Assert.Equal(before + 15, world.Recogniser.Offered.Count);
    }

    [Fact]
    public void A_tap_on_the_picture_leaves_a_focus_mark_there_that_is_gone_after_a_second()
    {
        using var world = new World(withCamera: true, RecogniserState.Ready);
        world.Host.Step();
        Film(world, 0.2, _ => 0x40);
        var mark = world.Scanner.focusMark!;
        Assert.False(mark.Showing);

        // Given in canvas units, not pixels: x = 1400 would lie outside the 1280 pixel window.
        var point = new Vector2(1400, 300);
        world.Host.Tap(point);
        world.Host.Step();

        Assert.True(mark.Showing);
        Assert.Equal(point, mark.image!.RectTransform.AnchoredPosition);
        Assert.Equal(point, mark.image.RectTransform.WorldRect.Center);
        world.Host.RunFor(0.8);
        // After about 0.8 seconds the mark must be partly faded, neither gone nor at full
        // strength; 0.3 seconds more take it past its one second.
        Assert.InRange(mark.image.Color.A, 0.01f, 0.9f);
        world.Host.RunFor(0.3);
        Assert.False(mark.Showing);
    }

    /// <summary>
    /// With no camera the scanner's own line stays empty even though the recogniser is ready; with
    /// a failed recogniser the camera runs on and the line gives the reason.
    /// </summary>
    [Theory]
    [InlineData(false, RecogniserState.Ready, "")]
    [InlineData(true, RecogniserState.Failed, CardScanner.NoScannerLine)]
    public void Without_a_recogniser_camera_mode_stays_as_it_is_and_one_line_says_why_and_without_a_camera_the_view_says_it_alone(bool withCamera, RecogniserState state, string line)
    {
        using var world = new World(withCamera, state);
        world.Host.Step();
        if (withCamera)
        {
            world.Cameras.Opened[^1].Deliver(64, 36);
            world.Host.Step();
            // The picture still shows behind the line.
            Assert.True(world.Camera.background!.Enabled);
        }
        world.Host.RunFor(0.2);

        Assert.Equal(line, world.Status);
        Assert.Empty(world.Recogniser.Offered);
    }

    [Fact]
    public void A_camera_that_stops_says_so_and_offers_nothing_more()
    {
        using var world = new World(withCamera: true, RecogniserState.Ready);
        world.Host.Step();
        var feed = world.Cameras.Opened[^1];
        feed.Deliver(64, 36);
        world.Host.Step();
        // No picture arrives during this run, so the feed passes its stall limit with half a
        // second to spare.
        world.Host.RunFor(CameraFeed.StallSeconds + 0.5);

        Assert.Equal(CardScanner.CameraStoppedLine, world.Status);
        Assert.Single(world.Recogniser.Offered);
    }

    [Fact]
    public void Captions_name_the_card_with_its_numbers_or_for_a_locked_card_its_price()
    {
        // The same card is captioned twice: unlocked it shows its name with 1700 and 1300, locked
        // it must contain the price of 7.
        var config = new Vorda.Game.Config.MonterConfig { Id = 15, Data = new Vorda.Game.Config.MonterData(15, "Galeborn") { Atk = 1700, Def = 1300, Price = 7 } };
        Assert.Equal("<b>Galeborn</b><br><size=28><b>Atk</b> 1700   <b>Def</b> 1300</size>", ArCardStage.CaptionText(config, locked: false));
        Assert.Contains("Locked · 7 piece", ArCardStage.CaptionText(config, locked: true), StringComparison.Ordinal);
    }
}
