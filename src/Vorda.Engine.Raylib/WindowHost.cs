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

    /// <summary>
    /// When set, frames whose picture did not change are not drawn: the loop sleeps out the rest
    /// of the frame's time and reads input, so input is still read about every 1/<see cref="IdleFps"/> s.
    /// </summary>
    public PacedRenderer? Pacing { get; init; }

    /// <summary>Frames per second of a loop that draws nothing.</summary>
    public int IdleFps { get; init; } = 60;

    /// <summary>Stepped after each frame: looping voices restart, finished ones are freed.</summary>
    public RaylibAudio? Audio { get; init; }

    public void Run()
    {
        var wasMinimized = false;
        var period = 1.0 / Math.Max(1, IdleFps);
        while (true)
        {
            var frameStart = window.Now;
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
            Audio?.Update();
            if (last) break;
            // Read from the frame's key queue, which keeps quick taps that the key state can miss.
            if (runtime.Input.GetKeyDown(RaylibWindow.FullscreenKey))
            {
                window.ToggleFullscreen();
                Log.Info(window.IsFullscreen ? "Full screen." : "Windowed.");
                Pacing?.RequestRedraw();
            }
            if (Pacing is { LastFrameDrawn: false }) window.IdleUntil(frameStart + period);
        }
        runtime.Quit();
    }
}
