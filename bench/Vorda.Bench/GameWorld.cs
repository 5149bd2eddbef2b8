/*
 * Brings the game up on a headless host so that its main scene can be measured without a window.
 * Options and Boot belong together: the host is created with the options first, then passed to
 * Boot, which loads the settings from the same content folder.
 */
using Vorda.Engine.Hosting;
using Vorda.Game.Scenes;
using Vorda.Platform;
using Vorda.Platform.Ads.Desktop;
using Vorda.Platform.Cloud.Desktop;
using Vorda.Platform.Review.Desktop;

namespace Vorda.Bench;

/// <summary>The game itself on the headless host: booted through the loading screen into the main scene.</summary>
public static class GameWorld
{
    public static HeadlessHostOptions Options() => new() { ContentFolder = RepoContent() };

    /// <summary>
    /// Order matters here: services are installed and scenes registered before the boot scene
    /// loads, and the host then runs long enough to leave the loading screen. On return the caller
    /// can start its own warm-up.
    /// </summary>
    public static void Boot(HeadlessHost host)
    {
        var settings = AppSettings.Load(Path.Combine(RepoContent(), "appsettings.json"));
        PlatformServices.Install(new PlatformServices
        {
            Settings = settings,
            PrimaryAds = new HousePrimaryAds(settings),
            OvraAds = new HouseOvraAds(settings),
            CloudDependencies = new DesktopCloudDependencies(settings),
            Analytics = new JsonLinesAnalytics(host.DataFolder),
            PushMessaging = new DesktopPushMessaging(),
            InAppReview = new DesktopInAppReview(),
        });
        GameScenes.Register(host.Runtime.Scenes);
        host.Runtime.Scenes.LoadScene(GameScenes.Boot);
        // Past the loading screen and the start-up of every manager.
        host.RunFor(5);
    }

    /// <summary>
    /// Searches upward from the binaries, so the result does not depend on the working directory.
    /// </summary>
    private static string RepoContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vorda.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("The repository's content folder was not found above the benchmark.");
    }
}
