using Microsoft.Extensions.Logging;
using Vorda.Engine.Core;
using Vorda.Engine.Logging;
using Vorda.Engine.Pacing;
using Vorda.Engine.Raylib;
using Vorda.Platform;
using Vorda.Platform.Desktop;

namespace Vorda.App;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = AppOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"vorda-ar: {error}");
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }
        if (DisplayCheck.Problem(Environment.GetEnvironmentVariable) is { } noDisplay)
        {
            Console.Error.WriteLine($"vorda-ar: {noDisplay}");
            return 1;
        }
        return Run(options);
    }

    private static int Run(AppOptions options)
    {
        var dataDir = Path.GetFullPath(options.DataDir ?? AppOptions.DefaultDataDir(Environment.GetEnvironmentVariable));
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"vorda-ar: the data folder {dataDir} cannot be created: {e.Message}");
            return 1;
        }
        var calendar = new SystemCalendar();
        using var logs = LogSetup.Create(console: true, Path.Combine(dataDir, "logs"), () => calendar.Now);
        Log.Use(logs.CreateLogger(LogSetup.Category));

        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var settings = AppSettings.Load(Path.Combine(content, "appsettings.json"));
        foreach (var (key, value) in options.Overrides) settings.Set(key, value);

        using var window = new RaylibWindow(options.Width, options.Height, "Vorda AR", options.Fullscreen, options.Fps);
        window.SetIcon(Path.Combine(content, "icon_big.png"));
        using var renderer = new RaylibRenderer();
        var paced = new PacedRenderer(renderer);
        using var audio = new RaylibAudio();
        using var runtime = new Runtime(new RuntimeOptions
        {
            Clock = new SystemClock(),
            Calendar = calendar,
            Screen = window,
            Input = window,
            Renderer = paced,
            FontMetrics = renderer.FontMetrics,
            Resources = new RaylibResources(),
            Audio = audio,
            App = new AppServices
            {
                Identifier = settings.GetString("app.identifier", "com.vorda.ar"),
                DataFolder = dataDir,
                ContentFolder = content,
                LinkOpener = new DesktopLinkOpener(),
                Network = new DesktopReachability(),
            },
        });
        using var services = new Services(runtime, window, settings);
        PlatformServices.Install(services.Platform);
        Log.Info($"Vorda AR starting; data in {dataDir}");

        Scenes.Register(runtime.Scenes);
        var first = options.Scene ?? Scenes.First;
        if (!runtime.Scenes.IsRegistered(first))
        {
            Log.Error($"There is no scene named '{first}'.");
            return 2;
        }
        runtime.Scenes.LoadScene(first);
        new WindowHost(runtime, window, renderer) { QuitAfter = options.QuitAfter, ScreenshotPath = options.Screenshot, Audio = audio, Pacing = paced, IdleFps = options.Fps > 0 ? options.Fps : 60 }.Run();
        Log.Info("Vorda AR closed.");
        return 0;
    }
}
