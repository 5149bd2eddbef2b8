/*
 * Checks a component that connects to push messaging and writes what arrives to the log, and how
 * the Escape key leads to quitting, all on a headless host. Every test builds its own World, which
 * installs a scripted push service, adds the component and empties the log; the test then raises
 * events or taps keys and compares the log or the runtime's state. A message is logged as soon as
 * it is raised, but the outcomes of the subscribe and permission calls need a further Host.Step.
 */
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Input;
using Vorda.Game.Services;
using Vorda.Game.Ui;
using Vorda.Platform;
using Vorda.Platform.Cloud;
using Vorda.Platform.Cloud.Testing;

namespace Vorda.Game.Tests.Services;

public sealed class NimbraMessageTests
{
    private sealed class World : IDisposable
    {
        /// <summary>
        /// C# runs the property initialisers before this body, so Host and Push already exist here,
        /// while Message can only be made once both are in place.
        /// </summary>
        public World()
        {
            // Installed before the component exists, so whenever it looks up push messaging it
            // gets the scripted service.
            PlatformServices.Install(new PlatformServices { PushMessaging = Push });
            Message = new SceneObject("NimbraMessage").AddComponent<NimbraMessage>();
            // One frame lets startup pass and the log is then emptied, so the exact list
            // comparisons in the tests see only lines the test caused.
            Host.Step();
            Host.Logs.Clear();
        }

        public HeadlessHost Host { get; } = new();
        public ScriptedPushMessaging Push { get; } = new();
        public NimbraMessage Message { get; }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Connecting_logs_in_order_and_the_operations_report_on_the_main_loop()
    {
        using var w = new World();
        w.Message.InitializeNimbra();
        Assert.Equal(["Nimbra Messaging Initialized"], w.Host.Logs.Messages);
        // The list compared just before holds one line, which shows that no outcome is logged
        // inside InitializeNimbra itself; both come with this frame, subscribe before permission.
        w.Host.Step();
        Assert.Equal(["Nimbra Messaging Initialized", "SubscribeAsync completed", "RequestPermissionAsync completed"], w.Host.Logs.Messages);
        Assert.Equal(["TestTopic"], w.Push.Topics);
        Assert.True(w.Message.isNimbraInitialized);
    }

    [Fact]
    public void Failed_operations_log_each_error_with_the_push_code_when_there_is_one()
    {
        using var w = new World();
        // One failed task carrying two errors must give one log line for each: the cloud error
        // gets its push code as a prefix, the plain one is written without any.
        var failures = new AggregateException(new CloudServiceException(PushErrorCode.InvalidArgument, "bad topic"), new InvalidOperationException("plain"));
        w.Push.SubscribeResult = Task.FromException(failures);
        // Task.FromCanceled throws unless its token is already cancelled, hence the true.
        w.Push.PermissionResult = Task.FromCanceled(new CancellationToken(true));
        w.Message.InitializeNimbra();
        w.Host.Step();
        var lines = w.Host.Logs.Messages.ToList();
        Assert.Equal("Nimbra Messaging Initialized", lines[0]);
        Assert.Equal("SubscribeAsync encounted an error.", lines[1]);
        Assert.StartsWith("Error.InvalidArgument: Vorda.Platform.Cloud.CloudServiceException: bad topic", lines[2], StringComparison.Ordinal);
        Assert.StartsWith("System.InvalidOperationException: plain", lines[3], StringComparison.Ordinal);
        Assert.Equal("RequestPermissionAsync canceled.", lines[4]);
        // One line for the start, one for the failed subscribe, two for its inner errors and one
        // for the cancelled permission make five, so nothing is logged twice.
        Assert.Equal(5, lines.Count);
    }

    /// <summary>
    /// Each case holds a label, the message and the exact lines expected. A part left unset gives
    /// no line at all, not an empty one, and the "data:" heading appears only when there are pairs,
    /// which follow indented by two spaces in the order they were added.
    /// </summary>
    public static TheoryData<string, PushMessage, string[]> Messages => new()
    {
        {
            "everything",
            new PushMessage
            {
                Notification = new PushNotification("Hi", "New cards", new PushAndroidParameters("news")),
                From = "/topics/TestTopic",
                Link = new Uri("https://example.org/cards"),
                Data = new Dictionary<string, string> { ["card"] = "12", ["kind"] = "rare" },
            },
            ["Received a new message", "title: Hi", "body: New cards", "android channel_id: news", "from: /topics/TestTopic", "link: https://example.org/cards", "data:", "  card: 12", "  kind: rare"]
        },
        {
            "data only",
            new PushMessage { Data = new Dictionary<string, string> { ["k"] = "v" } },
            ["Received a new message", "data:", "  k: v"]
        },
        {
            "empty data, sender and link",
            new PushMessage { From = "me", Link = new Uri("https://example.org/") },
            ["Received a new message", "from: me", "link: https://example.org/"]
        },
        {
            "nothing at all",
            new PushMessage(),
            ["Received a new message"]
        },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Messages_are_logged_line_by_line(string name, PushMessage message, string[] expected)
    {
        // The label is there to tell the cases apart in the test results; this check merely makes
        // use of the parameter.
        Assert.NotNull(name);
        using var w = new World();
        w.Message.InitializeNimbra();
        w.Host.Step();
        // Drops the connection lines, so the expected list can begin with the message itself.
        w.Host.Logs.Clear();
        // No step follows before the comparison, so the message has to be logged within this call.
        w.Push.RaiseMessage(message);
        Assert.Equal(expected, w.Host.Logs.Messages);
    }

    [Fact]
    public void A_token_is_noted_but_its_value_never_reaches_the_log()
    {
        using var w = new World();
        w.Message.InitializeNimbra();
        w.Push.RaiseToken("SECRET-TOKEN-123");
        w.Host.Step();
        Assert.True(w.Host.Logs.Contains("Received Registration Token: "));
        // Searches all entries and not just the last, so the token's value may not turn up in any
        // other line either.
        Assert.DoesNotContain(w.Host.Logs.Entries, e => e.Message.Contains("SECRET-TOKEN-123", StringComparison.Ordinal));
    }

    [Fact]
    public void Escape_asks_then_quits_through_the_normal_quit_path_even_when_push_never_started()
    {
        using var w = new World();
        w.Host.Step();
        w.Host.TapKey(Key.Escape);
        // The first Escape only opens the confirmation; the second, pressed while it is open, is
        // what requests the quit.
        Assert.False(w.Host.Runtime.QuitRequested);
        Assert.True(QuitConfirmation.Instance?.IsOpen);
        w.Host.TapKey(Key.Escape);
        Assert.True(w.Host.Runtime.QuitRequested);
        // InitializeNimbra is not called in this test, so no topic was subscribed and the quit
        // path is shown to work without it.
        Assert.Empty(w.Push.Topics);
    }

    [Fact]
    public void Escape_under_a_full_screen_ad_never_quits_the_app()
    {
        using var w = new World();
        // A load time of 0 makes the video ready within the two frames stepped before Show.
        var ads = new Vorda.Platform.Ads.Desktop.HousePrimaryAds(new Vorda.Platform.AppSettings().Set("ads.house.primary.loadSeconds", "0"));
        var video = ads.CreateRewarded("r");
        video.Load(Vorda.Platform.Ads.AdRequest.Create());
        w.Host.Step();
        w.Host.Step();
        video.Show();

        w.Host.TapKey(Key.Escape); // closes the video, skipped
        w.Host.Step();
        Assert.False(w.Host.Runtime.QuitRequested);
        Assert.Null(Vorda.Platform.Ads.Desktop.HouseAdsScreen.Get().FullScreenAd);

        w.Host.TapKey(Key.Escape); // the ad is gone: the key is the app's again
        Assert.True(QuitConfirmation.Instance?.IsOpen);
        Assert.False(w.Host.Runtime.QuitRequested);
    }

    [Fact]
    public void Destroying_the_component_unsubscribes_it()
    {
        using var w = new World();
        w.Message.InitializeNimbra();
        Assert.True(w.Push.HasSubscribers);
        w.Message.SceneObject.Destroy();
        // Checked without a step in between: the handlers must be gone as soon as Destroy returns.
        Assert.False(w.Push.HasSubscribers);
    }

    [Fact]
    public void Toggling_token_registration_logs_the_new_value()
    {
        using var w = new World();
        // Set explicitly so that the toggle has a known start: true becomes false, which .NET
        // writes as "False" in the log line.
        w.Push.TokenRegistrationOnInitEnabled = true;
        w.Message.ToggleTokenOnInit();
        Assert.False(w.Push.TokenRegistrationOnInitEnabled);
        Assert.Equal(["Set TokenRegistrationOnInitEnabled to False"], w.Host.Logs.Messages);
    }
}
