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
    private sealed class FakeRecogniser : ICardRecogniser
    {
        public RecogniserState State { get; set; } = RecogniserState.Ready;
        public string? Failure => null;
        public List<long> Offered { get; } = [];
        public event Action<ScanReport>? Scanned;
        public event Action<string>? Failed;

        public bool Offer(in CameraFrame frame)
        {
            if (State == RecogniserState.Failed) return false;
            Offered.Add(frame.Sequence);
            return true;
        }

        public void FocusAt(Vector2 picturePoint) { }

        public void Raise(ScanReport report) => Scanned?.Invoke(report);

        public void Fail() => Failed?.Invoke("gone");

        public void Dispose() { }
    }

    private sealed class World : IDisposable
    {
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
        public string Status => Scanner.txtStatus is { SceneObject.ActiveSelf: true } line ? line.Text : "";

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Each_new_camera_picture_is_offered_once_and_nothing_is_said_while_scanning_works()
    {
        using var world = new World(withCamera: true, RecogniserState.Ready);
        world.Host.Step();
        var feed = world.Cameras.Opened[^1];
        feed.Deliver(64, 36);
        world.Host.Step();
        world.Host.Step();
        feed.Deliver(64, 36);
        world.Host.Step();

        Assert.Equal([1L, 2L], world.Recogniser.Offered);
        Assert.Equal("", world.Status);
    }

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
        world.Host.RunFor(CameraFeed.StallSeconds + 0.5);

        Assert.Equal(CardScanner.CameraStoppedLine, world.Status);
        Assert.Single(world.Recogniser.Offered);
    }

    [Fact]
    public void Captions_name_the_card_with_its_numbers_or_for_a_locked_card_its_price()
    {
        var config = new Vorda.Game.Config.MonterConfig { Id = 15, Data = new Vorda.Game.Config.MonterData(15, "Galeborn") { Atk = 1700, Def = 1300, Price = 7 } };
        Assert.Equal("<b>Galeborn</b><br><size=28><b>Atk</b> 1700   <b>Def</b> 1300</size>", ArCardStage.CaptionText(config, locked: false));
        Assert.Contains("Locked · 7 piece", ArCardStage.CaptionText(config, locked: true), StringComparison.Ordinal);
    }
}
