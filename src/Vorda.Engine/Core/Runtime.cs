using Vorda.Engine.Backend;
using Vorda.Engine.Content;
using Vorda.Engine.Input;
using Vorda.Engine.Routines;
using Vorda.Engine.Scenes;
using Vorda.Engine.Stage;
using Vorda.Engine.Storage;
using Vorda.Engine.Timing;
using Vorda.Engine.Tweens;
using Vorda.Engine.Ui;

namespace Vorda.Engine.Core;

/// <summary>
/// The world the app lives in: its objects and components, time, input, scenes, tweens and the
/// UI. A host makes one, steps <see cref="Frame"/> in a loop and disposes it; disposing resets
/// every registered static, so a new runtime starts clean.
/// </summary>
public sealed class Runtime : IDisposable
{
    private static Runtime? _current;
    private readonly RuntimeOptions _options;
    private readonly PointerDispatcher _pointer = new();
    private readonly FrameAnimatedList _animated = new();
    private bool _paused;

    public Runtime(RuntimeOptions options)
    {
        if (_current is not null) throw new InvalidOperationException("A runtime is already running; dispose it first.");
        _options = options;
        _current = this;
        try
        {
            Time = new TimeState(options.Clock, options.MaxDeltaTime);
            Calendar = options.Calendar;
            App = options.App;
            Input = new InputState();
            Lifecycle = new Lifecycle(this);
            Routines = new RoutineScheduler(Time);
            Scenes = new SceneManager();
            Tweens = new TweenRunner(Time);
            Ui = new UiSystem(options.Screen, options.FontMetrics);
            Content = new ContentStore(options.App.ContentFolder, options.Resources, options.Audio);
            Settings = new StoredSettings(Path.Combine(options.App.DataFolder, "settings.json"), options.Calendar);
        }
        catch
        {
            // A world that failed to come up must not block the next one.
            _current = null;
            throw;
        }
    }

    /// <summary>The running world. Only the main thread may use it.</summary>
    public static Runtime Current => _current ?? throw new InvalidOperationException("No runtime is running.");

    internal static Runtime? CurrentOrNull => _current;

    public TimeState Time { get; }
    public ICalendarClock Calendar { get; }
    public AppServices App { get; }
    public InputState Input { get; }
    public SceneManager Scenes { get; }
    public TweenRunner Tweens { get; }
    public UiSystem Ui { get; }
    public StageView Stage { get; } = new();
    public ContentStore Content { get; }
    public StoredSettings Settings { get; }
    public MainLoopQueue MainLoop { get; } = new();

    /// <summary>Whether this frame changed the picture; see <see cref="FrameActivity"/>.</summary>
    public FrameActivity Activity { get; } = new();
    public IScreen Screen => _options.Screen;

    /// <summary>Full screen or windowed, where the screen is a window that can switch.</summary>
    public IWindowMode? WindowMode => _options.Screen as IWindowMode;

    /// <summary>The desktop's clipboard, where the screen is a window that has one.</summary>
    public IClipboard? Clipboard => _options.Screen as IClipboard;

    /// <summary>
    /// How many particles effects emit, from 0 to 1 of what their settings say; the player's
    /// "reduce motion" turns it down.
    /// </summary>
    public float ParticleIntensity
    {
        get => _particleIntensity;
        set => _particleIntensity = Math.Clamp(value, 0f, 1f);
    }

    private float _particleIntensity = 1f;
    public IAudioBackend AudioBackend => _options.Audio;
    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }

    public bool IsQuitting { get; private set; }
    public bool QuitRequested { get; private set; }
    public bool IsPaused => _paused;

    /// <summary>While it answers true, pointer input reaches nothing (a modal full-screen ad).</summary>
    public Func<bool>? PointerBlocked
    {
        get => _pointer.Blocked;
        set => _pointer.Blocked = value;
    }

    /// <summary>The pointer's shape over what it points at now: a hand over controls, a text cursor over fields.</summary>
    public PointerShape PointerShape { get; private set; }

    /// <summary>Live component count, for benchmarks and diagnostics.</summary>
    public int ComponentCount => Lifecycle.Count;

    /// <summary>One frame, in the fixed order every part of the app relies on.</summary>
    public void Frame()
    {
        AdvanceClock();
        RunMainLoopWork();
        AdvanceSceneLoads();
        PollInputAndDispatchPointer();
        StartNewComponents();
        UpdateComponents();
        ResumeRoutines();
        LateUpdateComponents();
        StepTweens();
        StepAnimatorsAndParticles();
        LayOutUi();
        ShowPointerShape();
        NoteActivity();
        Draw();
        Lifecycle.Compact();
        WriteChangedSettings();
    }

    private void AdvanceClock() => Time.Advance();

    private void RunMainLoopWork() => MainLoop.Drain();

    private void AdvanceSceneLoads() => Scenes.Advance();

    private void PollInputAndDispatchPointer()
    {
        Input.Poll(_options.Input);
        _pointer.Dispatch(Input, Ui, Stage, Screen.Width, Screen.Height);
        // Behind a full-screen ad the keys are the ad's, as the pointer is.
        if (PointerBlocked?.Invoke() != true) Ui.Keyboard.Dispatch(Input);
    }

    private void StartNewComponents() => Lifecycle.RunStarts();

    private void UpdateComponents() => Lifecycle.RunUpdates();

    private void ResumeRoutines() => Routines.ResumeAll();

    private void LateUpdateComponents() => Lifecycle.RunLateUpdates();

    private void StepTweens() => Tweens.Step();

    private void StepAnimatorsAndParticles() => _animated.Step(Time.DeltaTime);

    private void LayOutUi() => Ui.LayOut();

    /// <summary>
    /// After layout, so the shape fits the picture this frame draws; the window's pointer is
    /// changed only when the shape does.
    /// </summary>
    private void ShowPointerShape()
    {
        var shape = _pointer.ShapeUnder(Input, Ui, Stage, Screen.Width, Screen.Height);
        if (shape == PointerShape) return;
        PointerShape = shape;
        _options.Cursor?.Show(shape);
    }

    private void NoteActivity() => Activity.Decide(this);

    private void Draw()
    {
        var renderer = _options.Renderer;
        renderer.BeginFrame(_options.ClearColor);
        renderer.DrawStageTargets(Stage);
        Ui.Draw(renderer.Ui, CanvasLayer.Back);
        renderer.DrawStage(Stage);
        Ui.Draw(renderer.Ui, CanvasLayer.Front);
        Ui.Keyboard.DrawRing(renderer.Ui);
        renderer.EndFrame();
    }

    /// <summary>Whatever this frame changed in the stored settings is written once, as the frame ends.</summary>
    private void WriteChangedSettings() => Settings.SaveAtFrameEnd();

    internal int AnimatedCount => _animated.Count;

    internal bool AnyAnimatedAtFullRate => _animated.AnyFullRate();

    /// <summary>
    /// Animators and particle systems register here to be stepped after the tweens; either call is
    /// safe from inside a step (a particle system that finishes removes itself).
    /// </summary>
    public void AddAnimated(IFrameAnimated animated) => _animated.Add(animated);

    public void RemoveAnimated(IFrameAnimated animated) => _animated.Remove(animated);

    /// <summary>The app went to the background (true) or came back (false).</summary>
    public void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        Lifecycle.Broadcast(paused ? static c => c.OnPause(true) : static c => c.OnPause(false));
        // A paused program may be ended without another frame: what it saved is written now.
        if (paused) Settings.Save();
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Runs the quit step of every live component; the host ends its loop after this.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        Lifecycle.Broadcast(static c => c.OnQuit());
        Settings.Save();
    }

    public void Dispose()
    {
        if (_current != this) return;
        Scenes.DestroyAll();
        Settings.Save();
        Tweens.Clear();
        _animated.Clear();
        Statics.ResetAll();
        _current = null;
    }
}

/// <summary>Stepped once per frame after the tweens: animators and particle systems.</summary>
public interface IFrameAnimated
{
    void Animate(float deltaTime);

    /// <summary>
    /// Whether what it shows now plays once and must be drawn at the full frame rate (an attack, a
    /// burst); a loop that plays on by itself may be drawn at the idle rate.
    /// </summary>
    bool FullRate => true;
}
