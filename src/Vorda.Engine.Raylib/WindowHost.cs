using Vorda.Engine.Core;
using Vorda.Engine.Logging;
using Vorda.Engine.Pacing;

namespace Vorda.Engine.Raylib;

/// <summary>
/// Drives a runtime in the desktop window: minimizing is the pause, restoring the resume,
/// closing the window (or <see cref="Application.Quit"/>) the quit.
/// </summary>
public sealed class WindowHost(Runtime runtime, RaylibWindow window, RaylibRenderer renderer)
{
    /// <summary>Quit after this many real seconds, through the normal quit path.</summary>
    public double? QuitAfter { get; init; }

    /// <summary>Written from the last frame, just before quitting.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>When set, frames whose picture did not change are not drawn.</summary>
    public PacedRenderer? Pacing { get; init; }

    /// <summary>
    /// Frames per second of the loop, 0 for drawn frames as fast as they come (frames that draw
    /// nothing still run 60 a second). The host keeps the time itself: every frame, drawn or
    /// not, sleeps out the rest of its period and then reads the window's events, so the logic
    /// steps evenly and input is read fresh before each frame.
    /// </summary>
    public int FrameRate { get; init; } = 60;

    /// <summary>Stepped after each frame: looping voices restart, finished ones are freed.</summary>
    public RaylibAudio? Audio { get; init; }

    /// <summary>Called after every frame with the window's clock in seconds: the program's own housekeeping.</summary>
    public Action<double>? AfterFrame { get; init; }

    private Scenes.Scene? _shown;

    /// <summary>Says when a newly active scene's first frame has reached the screen: what a player sees, and what start-up is timed to.</summary>
    private void NoteSceneOnScreen()
    {
        var scene = runtime.Scenes.ActiveScene;
        if (ReferenceEquals(scene, _shown) || Pacing is { LastFrameDrawn: false }) return;
        _shown = scene;
        Log.Info($"Scene '{scene.Name}' is on screen.");
    }

    public void Run()
    {
        var wasMinimized = false;
        var idlePeriod = 1.0 / (FrameRate > 0 ? FrameRate : 60);
        var drawnPeriod = FrameRate > 0 ? idlePeriod : 0;
        renderer.HostReadsInput = true;
        _shown = runtime.Scenes.ActiveScene;
        var next = window.Now;
        while (true)
        {
            if (window.CloseRequested || (QuitAfter is { } limit && runtime.Time.RealTimeNow >= limit)) runtime.RequestQuit();
            var minimized = window.IsMinimized;
            if (minimized != wasMinimized)
            {
                wasMinimized = minimized;
                Log.Info(minimized ? "Window minimized: the app pauses." : "Window restored: the app resumes.");
                runtime.SetPaused(minimized);
                Pacing?.RequestRedraw();
            }
            // A quit asked for during a frame (the app's own, or the window's) gets one last frame,
            // which the screenshot keeps.
            var last = runtime.QuitRequested;
            if (last && ScreenshotPath is not null)
            {
                renderer.CaptureNextFrame(ScreenshotPath);
                Pacing?.RequestRedraw();
            }
            runtime.Frame();
            NoteSceneOnScreen();
            Audio?.Update();
            if (last) break;
            AfterFrame?.Invoke(window.Now);
            // Read from the frame's key queue, which keeps quick taps that the key state can miss.
            if (runtime.Input.GetKeyDown(RaylibWindow.FullscreenKey))
            {
                window.ToggleFullscreen();
                Log.Info(window.IsFullscreen ? "Full screen." : "Windowed.");
                Pacing?.RequestRedraw();
            }
            // On a fixed beat; a frame that ran late does not make the next ones hurry.
            next = Math.Max(next + (Pacing is { LastFrameDrawn: false } ? idlePeriod : drawnPeriod), window.Now - idlePeriod);
            window.IdleUntil(next);
        }
        runtime.Quit();
    }
}
