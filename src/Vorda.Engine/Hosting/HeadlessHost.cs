using System.Numerics;
using Microsoft.Extensions.Logging;
using Vorda.Engine.Backend;
using Vorda.Engine.Core;
using Vorda.Engine.Input;
using Vorda.Engine.Logging;
using Vorda.Engine.Timing;

namespace Vorda.Engine.Hosting;

/// <summary>
/// The real runtime with a stepped clock and no window: tests and benchmarks step frames,
/// script the pointer and keys, and read the captured log. Each host gets its own data folder,
/// deleted on dispose unless one was given.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const double DefaultFrame = 1.0 / 60;

    private readonly bool _ownsDataFolder;
    private readonly ILoggerFactory _logFactory;

    public HeadlessHost(HeadlessHostOptions? options = null)
    {
        options ??= new HeadlessHostOptions();
        Clock = new SteppedClock();
        Calendar = new FixedCalendar(options.Now, Clock);
        Screen = new HeadlessScreen(options.Width, options.Height);
        _ownsDataFolder = options.DataFolder is null;
        DataFolder = options.DataFolder ?? Path.Combine(Path.GetTempPath(), "vorda-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        _logFactory = LogSetup.Create(console: false, logFolder: null, now: null, Logs);
        Log.Use(_logFactory.CreateLogger(LogSetup.Category));
        Runtime = new Runtime(new RuntimeOptions
        {
            Clock = Clock,
            Calendar = Calendar,
            Screen = Screen,
            Input = Input,
            Renderer = Renderer,
            Cursor = Cursor,
            Resources = new NullResources(),
            Audio = Audio,
            MaxDeltaTime = options.MaxDeltaTime,
            FontMetrics = options.FontMetrics ?? FixedFontMetrics.Instance,
            App = new AppServices
            {
                DataFolder = DataFolder,
                ContentFolder = options.ContentFolder ?? Path.Combine(AppContext.BaseDirectory, "content"),
                Identifier = options.Identifier,
                LinkOpener = options.LinkOpener ?? Links,
                Network = Network,
            },
        });
    }

    public Runtime Runtime { get; }
    public SteppedClock Clock { get; }
    public FixedCalendar Calendar { get; }
    public HeadlessScreen Screen { get; }
    public ScriptedInput Input { get; } = new();
    public NullRenderBackend Renderer { get; } = new();
    public NullAudio Audio { get; } = new();
    public RecordingCursor Cursor { get; } = new();
    public CapturingLogSink Logs { get; } = new();
    public RecordingLinkOpener Links { get; } = new();
    public FixedReachability Network { get; } = new(NetworkReachability.ReachableViaLocalAreaNetwork);
    public string DataFolder { get; }

    /// <summary>Advances the clock by <paramref name="seconds"/> and runs one frame.</summary>
    public void Step(double seconds = DefaultFrame)
    {
        Clock.Advance(seconds);
        Runtime.Frame();
    }

    /// <summary>Runs frames of 1/<paramref name="fps"/> seconds for <paramref name="seconds"/>.</summary>
    public void RunFor(double seconds, int fps = 60)
    {
        var frames = (int)Math.Round(seconds * fps);
        for (var i = 0; i < frames; i++) Step(1.0 / fps);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it never did within <paramref name="timeout"/> seconds.</summary>
    public bool RunUntil(Func<bool> condition, double timeout = 30, int fps = 60)
    {
        var frames = (int)Math.Ceiling(timeout * fps);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step(1.0 / fps);
        }
        return condition();
    }

    /// <summary>Presses at a point in canvas units for one frame, then releases it in the next.</summary>
    public void Tap(Vector2 canvasPoint)
    {
        Input.Pointer = Runtime.Ui.CanvasToScreen(canvasPoint);
        Step();
        Input.PrimaryHeld = true;
        Step();
        Input.PrimaryHeld = false;
        Step();
    }

    /// <summary>Taps the centre of a UI object.</summary>
    public void Tap(SceneObject uiObject) => Tap(uiObject.RectTransform.WorldRect.Center);

    public void TapKey(Key key)
    {
        Input.TapKey(key);
        Step();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        Log.Use(Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
        _logFactory.Dispose();
        if (_ownsDataFolder)
        {
            try { Directory.Delete(DataFolder, recursive: true); }
            catch (IOException) { }
        }
    }
}

public sealed class HeadlessHostOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string? DataFolder { get; init; }
    public string? ContentFolder { get; init; }
    public string Identifier { get; init; } = "com.vorda.ar";
    public DateTime Now { get; init; } = new(2026, 12, 30, 10, 0, 0, DateTimeKind.Local);
    public ILinkOpener? LinkOpener { get; init; }

    /// <summary>Text metrics of the layout pass; fixed ones (0.5 em per character, 1.2 em per line) unless given.</summary>
    public IFontMetrics? FontMetrics { get; init; }

    /// <summary>Tests step big chunks of time on purpose, so nothing is clamped unless asked.</summary>
    public double MaxDeltaTime { get; init; } = double.PositiveInfinity;
}

public sealed class HeadlessScreen(int width, int height) : IScreen, IWindowMode, IClipboard
{
    /// <summary>What was last put on the clipboard.</summary>
    public string? Clipboard { get; private set; }

    public void SetText(string text) => Clipboard = text;

    public int Width { get; set; } = width;
    public int Height { get; set; } = height;
    public bool IsFullscreen { get; set; }

    public void SetFullscreen(bool fullscreen) => IsFullscreen = fullscreen;
}

/// <summary>Remembers the links it was asked to open.</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    public List<string> Opened { get; } = [];

    public bool Open(string url)
    {
        Opened.Add(url);
        return true;
    }
}
