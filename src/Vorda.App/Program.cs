using System.Runtime;
using Microsoft.Extensions.Logging;
using Vorda.Engine.Core;
using Vorda.Engine.Logging;
using Vorda.Engine.Pacing;
using Vorda.Engine.Raylib;
using Vorda.Engine.Storage;
using Vorda.Game.Ui.Settings;
using Vorda.Platform;
using Vorda.Platform.Desktop;

namespace Vorda.App;

public static class Program
{
    /// <summary>Exit status of a start that found the data folder in use by another run.</summary>
    public const int FolderInUse = 3;

    /// <summary>The data folder's record of the code that start-up compiles.</summary>
    public const string JitProfile = "startup.jitprofile";

    public static int Main(string[] args)
    {
        NativeHeap.Apply();
        if (SystemConventions.Current.JoinsParentConsole) WindowsConsole.JoinParent();
        if (SystemConventions.Current.DiagnosticsEndpointsAreFiles) OutsideFiles.RemoveDiagnosticsEndpoints();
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
        if (options.Version)
        {
            Console.WriteLine(AppVersion.Line);
            return 0;
        }
        if (options.PrintCards is { } sheet) return PrintCardsCommand.Run(options, sheet);
        if (DisplayCheck.Problem(Environment.GetEnvironmentVariable) is { } noDisplay)
        {
            Console.Error.WriteLine($"vorda-ar: {noDisplay}");
            return 1;
        }
        return Run(options);
    }

    private static int Run(AppOptions options)
    {
        var dataDir = Path.GetFullPath(options.DataDir ?? SystemConventions.Current.DefaultDataDir(Environment.GetEnvironmentVariable));
        try { OwnerOnly.CreateFolder(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"vorda-ar: the data folder {dataDir} cannot be created: {e.Message}");
            return 1;
        }
        // Before anything is written there: a second run must not even turn the first one's log over.
        using var folderLock = DataFolderLock.TryTake(dataDir);
        if (folderLock is null)
        {
            Console.Error.WriteLine($"vorda-ar: Vorda AR is already running with the data folder {dataDir}. Close that window first, or start this one with another --data-dir.");
            if (RaiseRequests.Ask(dataDir)) Console.Error.WriteLine("vorda-ar: the running window has been asked to come to the front.");
            return FolderInUse;
        }
        // Start-up is mostly compiling code: the methods this run compiles are noted in the data
        // folder, and the next run compiles them on spare cores ahead of their first call.
        // The runtime rewrites the record in place: made first as the owner's alone, like every file here.
        try { new FileStream(Path.Combine(dataDir, JitProfile), OwnerOnly.Options(FileMode.CreateNew, FileAccess.Write, FileShare.None)).Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // there from an earlier run, or not writable: the runtime copes with both
        ProfileOptimization.SetProfileRoot(dataDir);
        ProfileOptimization.StartProfile(JitProfile);
        var shaderCache = ShaderCache.Apply();
        var calendar = new SystemCalendar();
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        var settingsPath = Path.Combine(content, "appsettings.json");
        // Setting up logging and reading the app settings are mostly loading and compiling code,
        // and the fonts are rendered on the CPU: all of it runs while the window opens.
        RaylibResources.StartLoadingFonts();
        var levelText = "info";
        var startup = Task.Run(() =>
        {
            levelText = LogLevelSetting(options, settingsPath);
            LogSetup.TryParseLevel(levelText, out var level);
            var factory = LogSetup.Create(console: true, Path.Combine(dataDir, "logs"), () => calendar.Now, level, ConsoleLevel(options, level));
            Log.Use(factory.CreateLogger(LogSetup.Category));
            Log.Info(AppVersion.Line);
            return (factory, AppSettings.Load(settingsPath));
        });

        // The window opens where the last run left it, unless the command line says otherwise. It
        // stays hidden until the command line's settings and scene are checked, so a mistake never
        // flashes one.
        var kept = WindowPlacement.Load(dataDir, out var placementProblem);
        var (width, height) = options.SizeGiven || kept is null ? (options.Width, options.Height) : (Math.Clamp(kept.Width, 240, 16384), Math.Clamp(kept.Height, 320, 16384));
        // The window host keeps the frame rate itself (fps 0 here: no wait inside the library).
        using var window = new RaylibWindow(width, height, "Vorda AR", fullscreen: false, fps: 0, hidden: true);

        var (logFactory, settings) = startup.Result;
        using var logs = logFactory;
        if (placementProblem is not null) Log.Warning(placementProblem);
        if (shaderCache.Why is { } noCache) Log.Warning($"The graphics driver keeps no shader cache in this run: {noCache}.");
        if (folderLock.Problem is { } lockProblem) Log.Warning($"In {dataDir}, {lockProblem}.");
        if (!LogSetup.TryParseLevel(levelText, out _)) Log.Warning($"App setting '{LogLevelKey}' has the unknown value {LogText.Quote(levelText)}; info is used.");
        foreach (var (key, value) in options.Overrides)
        {
            if (!settings.Has(key))
            {
                Console.Error.WriteLine($"vorda-ar: --set {key}: there is no app setting '{key}'; the settings are the keys of {settingsPath}.");
                return 2;
            }
            settings.Set(key, value);
        }

        // Opening the sound device (probing for one, where there is none) overlaps loading the fonts.
        var audioStart = Task.Run(() => new RaylibAudio());
        using var renderer = new RaylibRenderer();
        var paced = new PacedRenderer(renderer);
        using var audio = audioStart.Result;
        using var runtime = new Runtime(new RuntimeOptions
        {
            Clock = new SystemClock(),
            Calendar = calendar,
            Screen = window,
            Input = window,
            Renderer = paced,
            Cursor = new RaylibCursor(),
            FontMetrics = renderer.FontMetrics,
            Resources = new RaylibResources(),
            Audio = audio,
            App = new AppServices
            {
                Identifier = settings.GetString("app.identifier", "com.vorda.ar"),
                DataFolder = dataDir,
                ContentFolder = content,
                LinkOpener = new DesktopLinkOpener(SystemConventions.Current.LinkOpener),
                Network = new DesktopReachability(),
            },
        });
        Scenes.Register(runtime.Scenes);
        var first = options.Scene ?? Scenes.First;
        if (!runtime.Scenes.IsRegistered(first))
        {
            Console.Error.WriteLine($"vorda-ar: --scene {first}: there is no scene named '{first}'; the scenes are: {string.Join(", ", runtime.Scenes.Names)}.");
            return 2;
        }
        if (kept is not null) window.MoveTo(kept);
        window.SetIcon(Path.Combine(content, "icon_big.png"));
        window.Show();
        if (options.Fullscreen || kept is { Fullscreen: true }) window.ToggleFullscreen();

        using var services = new Services(runtime, window, settings);
        PlatformServices.Install(services.Platform);
        using var signals = new QuitSignals(runtime);
        using var raise = new RaiseRequests(dataDir, runtime.MainLoop, window.BringToFront);
        XConnectionLoss.Watch(() =>
        {
            runtime.Quit();
            window.Placement.Save(dataDir);
        });
        Log.Info($"Vorda AR starting; data in {dataDir}");
        // A quiet console still says where the player's data is.
        if (ConsoleLevel(options, LogLevel.Information) > LogLevel.Information) Console.WriteLine($"Vorda AR: data in {dataDir}");

        runtime.Scenes.LoadScene(first);
        var settler = MemorySettler.ForProcess();
        new WindowHost(runtime, window, renderer) { QuitAfter = options.QuitAfter, ScreenshotPath = options.Screenshot, Audio = audio, Pacing = paced, FrameRate = options.Fps, AfterFrame = settler.AfterFrame }.Run();
        window.Placement.Save(dataDir);
        Log.Debug($"Frames drawn {paced.FramesDrawn}, skipped {paced.FramesSkipped}; the screen behind a popup copied in {paced.LayersReused} of them; memory settled after loading {settler.Settled} times.");
        Log.Info("Vorda AR closed.");
        return 0;
    }

    private const string LogLevelKey = "log.level";

    /// <summary>
    /// What the console shows: warnings and errors, or every line at the configured level with
    /// --verbose (scripts and the window tests that read the program's lines pass it). The log
    /// file keeps everything either way.
    /// </summary>
    private static LogLevel ConsoleLevel(AppOptions options, LogLevel configured) =>
        options.Verbose ? configured : (configured > LogLevel.Warning ? configured : LogLevel.Warning);

    /// <summary>
    /// The log level, read before the log exists: from the command line, else from the settings
    /// file (read once more, quietly; the real read afterwards reports its problems).
    /// </summary>
    private static string LogLevelSetting(AppOptions options, string settingsPath)
    {
        foreach (var (key, value) in options.Overrides)
            if (key == LogLevelKey) return value;
        return AppSettings.Load(settingsPath).GetString(LogLevelKey, "info");
    }
}
