using System.Text.Json;
using Vorda.Engine.Hosting;
using Vorda.Platform.Cloud;
using Vorda.Platform.Cloud.Desktop;
using Vorda.Platform.Review;
using Vorda.Platform.Review.Desktop;

namespace Vorda.Platform.Tests.Cloud;

public sealed class DesktopCloudTests
{
    [Fact]
    public void Analytics_appends_one_json_line_per_event_and_property_and_logs_them()
    {
        using var host = new HeadlessHost();
        var analytics = new JsonLinesAnalytics();
        analytics.LogEvent("Monetize_AdsBanner_Display", [new("banner", "showed"), new("user_retention", "2")]);
        analytics.SetUserProperty("playing_time", "40");
        analytics.LogEvent("empty", []);

        var lines = File.ReadAllLines(Path.Combine(host.DataFolder, "analytics.jsonl"));
        Assert.Equal(3, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("Monetize_AdsBanner_Display", first.RootElement.GetProperty("event").GetString());
        var parameters = first.RootElement.GetProperty("parameters");
        Assert.Equal(2, parameters.GetArrayLength());
        Assert.Equal("banner", parameters[0].GetProperty("name").GetString());
        Assert.Equal("showed", parameters[0].GetProperty("value").GetString());
        Assert.Equal("2026-12-30T10:00:00.000", first.RootElement.GetProperty("time").GetString());
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("playing_time", second.RootElement.GetProperty("userProperty").GetString());
        Assert.True(host.Logs.Contains("Analytics event Monetize_AdsBanner_Display: banner = showed, user_retention = 2"));
        Assert.True(host.Logs.Contains("Analytics user property playing_time = 40"));
    }

    [Fact]
    public void Analytics_that_cannot_write_logs_an_error_and_goes_on()
    {
        using var host = new HeadlessHost();
        var analytics = new JsonLinesAnalytics(Path.Combine(host.DataFolder, "missing", "deeper"));
        analytics.LogEvent("e", []);
        Assert.True(host.Logs.Contains("Analytics could not be written"));
    }

    [Theory]
    [InlineData(null, DependencyStatus.Available)]
    [InlineData("UnavailableMissing", DependencyStatus.UnavailableMissing)]
    [InlineData("nonsense", DependencyStatus.Available)]
    public async Task Dependency_check_answers_available_unless_the_settings_say_otherwise(string? setting, DependencyStatus expected)
    {
        using var host = new HeadlessHost();
        var settings = new AppSettings();
        if (setting is not null) settings.Set("cloud.dependencyStatus", setting);
        var check = new DesktopCloudDependencies(settings).CheckAndFixDependenciesAsync();
        Assert.True(check.IsCompletedSuccessfully);
        Assert.Equal(expected, await check);
    }

    [Fact]
    public void Push_operations_complete_at_once_and_reports_can_be_raised()
    {
        var push = new DesktopPushMessaging();
        Assert.True(push.SubscribeAsync("TestTopic").IsCompletedSuccessfully);
        Assert.True(push.RequestPermissionAsync().IsCompletedSuccessfully);
        string? token = null;
        PushMessage? message = null;
        push.TokenReceived += (_, e) => token = e.Token;
        push.MessageReceived += (_, e) => message = e.Message;
        push.RaiseToken("t0k");
        push.RaiseMessage(new PushMessage { From = "me" });
        Assert.Equal("t0k", token);
        Assert.Equal("me", message!.From);
    }

    [Fact]
    public void Review_requests_end_with_store_not_found()
    {
        using var host = new HeadlessHost();
        var request = new DesktopInAppReview().CreateManager().RequestReviewFlow();
        Assert.True(request.IsDone);
        Assert.Equal(ReviewErrorCode.StoreNotFound, request.Error);
        Assert.Null(request.Result);
    }
}
