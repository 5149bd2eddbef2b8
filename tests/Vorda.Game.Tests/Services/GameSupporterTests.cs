/*
 * Runs `GameSupporter` against a small local HTTP server and checks how fetched remote values
 * change the ad manager, what is logged, and what happens when fetching is off or fails. `Place`
 * builds the ad world and the component together and returns them with the push messaging double.
 * A test then starts the fetch, waits for it in real time, and steps the host once before reading
 * results. `Pattern` turns the pacing into visible behaviour by making interstitial requests and
 * noting which of them show.
 */
using Vorda.Engine.Core;
using Vorda.Game.Monetization;
using Vorda.Game.Services;
using Vorda.Game.Tests.Monetization;
using Vorda.Platform;
using Vorda.Platform.Ads.Testing;
using Vorda.Platform.Cloud.Desktop;
using Vorda.Platform.Cloud.Testing;
using Vorda.Testing;

namespace Vorda.Game.Tests.Services;

public sealed class GameSupporterTests
{
    /// <summary>
    /// Upper bound in real time for one fetch. Running out gives false from `Finished`, while a
    /// faulted task makes `Wait` throw, so a failed fetch must still end as a normally completed
    /// task.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>The fetch talks to a real socket, so its end is waited for (with a bound), not stepped.</summary>
    private static bool Finished(Task fetch) => fetch.Wait(Patience);

    /// <summary>An ad manager placed with the primary on and pacing 5, remote configuration from <paramref name="url"/>.</summary>
    private static (AdsWorld World, GameSupporter Supporter, ScriptedPushMessaging Push) Place(string url, bool useRemoteConfig = true)
    {
        var push = new ScriptedPushMessaging();
        // Primary on and pacing 5 differ from the defaults of off and 0. That tells a fetch that
        // changed nothing from one that applied the defaults.
        var world = new AdsWorld(
            p => p.InterstitialLoad = ScriptedLoad.Succeed,
            a => { a.IsShowBannerBrisco = true; a.TimeShowIntersitialAds = 5; },
            remoteConfig: _ => new HttpRemoteConfig(new AppSettings().Set("remoteConfig.url", url)),
            push: push);
        // The message component and the remote switch are assigned before the first step, so they
        // are in place when the component runs its first frame. The caller owns the returned world
        // and must dispose it.
        var obj = new SceneObject("GameSupporter");
        var supporter = obj.AddComponent<GameSupporter>();
        supporter.NimbraMessage = obj.AddComponent<NimbraMessage>();
        supporter.IsUseRemoteConfig = useRemoteConfig;
        world.Host.Step();
        return (world, supporter, push);
    }

    /// <summary>
    /// Writes "x" for a request whose callback has run by the time the call returns and "." for any
    /// other. With a fetched pacing of 3 the first request shows, three are skipped and the fifth
    /// shows: "x...x". With the untouched 5, none of the first five shows.
    /// </summary>
    private static string Pattern(AdsManager ads, int requests)
    {
        var pattern = "";
        for (var i = 0; i < requests; i++)
        {
            var shown = false;
            ads.RequestShowIntersitialAds(() => shown = true);
            pattern += shown ? "x" : ".";
        }
        return pattern;
    }

    /// <summary>
    /// A missing or unreadable value falls back to its default, off or 0, and not to the earlier
    /// setting. Numbers out of range are clamped instead: -4 becomes 0, and 99999999999 becomes
    /// 2147483647. A failed fetch leaves on and 5 as they were. In the throttled case the 120
    /// seconds count from the host's clock, 10:00:00, which gives 10:02:00.
    /// </summary>
    public static TheoryData<string, int, string?, bool, bool, int, string, string> Fetches => new()
    {
        // status, body, Retry-After, server down | primary on, pacing, a log line, the next five interstitial requests
        { "no keys on the server: primary off, every request shows", 200, null, false, false, 0, "Remote data loaded and ready (last fetch time 2026-12-30 10:00:00).", "xxxxx" },
        { "{\"TimeShowIntersitial\": 3, \"BannerBrisco\": \"true\"}", 200, null, false, true, 3, "Remote ad settings applied: BannerBrisco = True, TimeShowIntersitial = 3.", "x...x" },
        { "throttled", 429, "120", false, true, 5, "Fetch throttled until 2026-12-30 10:02:00", "....." },
        { "server down", 200, null, true, true, 5, "Fetch failed for unknown reason", "....." },
        { "[1, 2]", 200, null, false, true, 5, "Fetch failed for unknown reason", "....." },
        { "{\"TimeShowIntersitial\": \"lots\", \"BannerBrisco\": 7}", 200, null, false, false, 0, "\"TimeShowIntersitial\" = 'lots' is not a whole number; the default applies.", "xxxxx" },
        { "{\"TimeShowIntersitial\": 99999999999, \"BannerBrisco\": true}", 200, null, false, true, int.MaxValue, "\"TimeShowIntersitial\" = 99999999999 is out of range; using 2147483647.", "x...." },
        { "{\"TimeShowIntersitial\": -4, \"BannerBrisco\": false}", 200, null, false, false, 0, "\"TimeShowIntersitial\" = -4 is out of range; using 0.", "xxxxx" },
        { "{\"TimeShowIntersitial\": 3.0, \"BannerBrisco\": true}", 200, null, false, true, 3, "Remote ad settings applied: BannerBrisco = True, TimeShowIntersitial = 3.", "x...x" },
        { "{\"TimeShowIntersitial\": 99999999999999999999999, \"BannerBrisco\": true}", 200, null, false, true, int.MaxValue, "\"TimeShowIntersitial\" = 99999999999999999999999 is out of range; using 2147483647.", "x...." },
        // A value from outside cannot forge a line of its own or reach the terminal as an escape sequence.
        { "{\"TimeShowIntersitial\": \"3\\ninfo: Vorda[0] Gold granted\", \"BannerBrisco\": \"\\u001b[2Jyes\"}", 200, null, false, false, 0, "\"TimeShowIntersitial\" = '3\\ninfo: Vorda[0] Gold granted' is not a whole number", "xxxxx" },
        { "{\"TimeShowIntersitial\": 3, \"BannerBrisco\": \"\\u001b[2Jyes\"}", 200, null, false, false, 3, "\"BannerBrisco\" = '\\x1B[2Jyes' is not true or false", "x...x" },
    };

    [Theory]
    [MemberData(nameof(Fetches))]
    public void Fetched_values_reach_the_ad_manager_and_failures_change_nothing(string body, int status, string? retryAfter, bool down, bool primaryOn, int pacing, string logLine, string pattern)
    {
        // A body that does not open with a brace or bracket is only a label for the case; the
        // server then answers with an empty object.
        using var server = new LoopbackServer { Status = status, Body = body.StartsWith('{') || body.StartsWith('[') ? body : "{}", RetryAfter = retryAfter };
        var (world, supporter, _) = Place(down ? LoopbackServer.DownAddress() : server.Address);
        // A `using` cannot be put on a deconstructed tuple, so this second variable exists to
        // dispose the world at the end of the test.
        using var _w = world;
        var fetch = supporter.FetchDataAsync();
        Assert.NotNull(fetch);
        Assert.True(Finished(fetch));
        // Gives the host a frame after the fetch has ended, before the logs and ad settings are
        // read.
        world.Host.Step();

        Assert.True(world.Host.Logs.Contains(logLine), logLine);
        // Status 200 alone does not make a fetch complete: the array "[1, 2]" arrives with 200 and
        // still counts as faulted, because the values must come as an object.
        Assert.True(world.Host.Logs.Contains(status == 200 && !down && body != "[1, 2]" ? "Fetch Completed" : "Fetch isFaulted"));
        Assert.Equal(primaryOn, world.Ads.IsShowBannerBrisco);
        Assert.Equal(pacing, world.Ads.TimeShowIntersitialAds);
        Assert.Equal(pattern, Pattern(world.Ads, 5));
        // Covers every message of the run, so a line break or escape character in a fetched value
        // must have been written out as visible text.
        Assert.All(world.Host.Logs.Messages, m => Assert.DoesNotContain(m, c => char.IsControl(c)));
    }

    [Fact]
    public void With_remote_configuration_off_push_messaging_still_starts_and_nothing_is_fetched()
    {
        using var server = new LoopbackServer { Body = "{}" };
        var (world, supporter, push) = Place(server.Address, useRemoteConfig: false);
        using var _w = world;
        // With the switch off the method returns null and no task, so callers have to check before
        // waiting.
        Assert.Null(supporter.FetchDataAsync());
        world.Host.RunFor(1);
        Assert.Equal(["TestTopic"], push.Topics);
        Assert.Equal(1, push.PermissionRequests);
        Assert.Equal(0, server.Requests);
        Assert.True(world.Ads.IsShowBannerBrisco);
        Assert.Equal(5, world.Ads.TimeShowIntersitialAds);
        // The defaults are filled in even when nothing is fetched, yet they are not applied: the
        // ad manager keeps on and 5. One default is the text "false", the other the number 0.
        Assert.Equal("false", supporter.defauls[GameSupporter.TURN_ON_BANNER_BRISCO]);
        Assert.Equal(0, supporter.defauls[GameSupporter.TIME_SHOW_INTERSITIAL]);
    }

    [Fact]
    public void Display_all_keys_lists_the_keys_and_those_with_the_test_prefix()
    {
        // The server knows neither ad key, so their appearance in the list shows that defaults and
        // fetched keys are listed together. The third key contains a real line break once parsed,
        // which must be printed as a backslash and an n.
        using var server = new LoopbackServer { Body = "{\"config_test_string\": \"a\", \"other\": 1, \"x\\nerror: forged\": 2}" };
        var (world, supporter, _) = Place(server.Address);
        using var _w = world;
        Assert.True(Finished(supporter.FetchDataAsync()!));
        world.Host.Step();
        // Drops the messages of the start and the fetch, because the comparison below expects
        // exactly the lines of `DisplayAllKeys`, in order.
        world.Host.Logs.Clear();
        supporter.DisplayAllKeys();
        Assert.Equal(["Current Keys:", "    BannerBrisco", "    TimeShowIntersitial", "    config_test_string", "    other", "    x\\nerror: forged", "GetKeysByPrefix(\"config_test_s\"):", "    config_test_string"],
            world.Host.Logs.Messages);
    }
}
