using Rl = Raylib_cs.Raylib;

namespace Vorda.Bench.Desktop;

/// <summary>
/// The yardsticks: a .NET process that opens a plain raylib window and clears it at a frame rate
/// (60 unless given) until told to stop, or, with "poll", draws two frames and then only reads
/// input 60 times a second, the least a still screen can cost; 540x960 unless a size follows.
/// </summary>
public static class BareWindow
{
    public const string Verb = "bare-window";
    public const string PollOnly = "poll";

    public static int Run(string[] args)
    {
        var poll = args is [PollOnly, ..];
        var fps = !poll && args is [var rate, ..] && int.TryParse(rate, System.Globalization.CultureInfo.InvariantCulture, out var r) ? r : 60;
        Rl.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var (w, h) = args is [_, var size, ..] && Size(size) is { } s ? s : (540, 960);
        Rl.InitWindow(w, h, "bare");
        Rl.SetTargetFPS(poll ? 0 : fps);
        var stop = false;
        using var signal = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            stop = true;
        });
        var frames = 0;
        while (!stop && !Rl.WindowShouldClose())
        {
            if (poll && frames >= 2)
            {
                Rl.WaitTime(1.0 / 60);
                Rl.PollInputEvents();
                continue;
            }
            Rl.BeginDrawing();
            Rl.ClearBackground(new Raylib_cs.Color(20, 20, 26, 255));
            Rl.EndDrawing();
            if (frames == 0) Console.WriteLine(ProcessMeasures.BareReadyLine);
            frames++;
        }
        Rl.CloseWindow();
        return 0;
    }

    private static (int, int)? Size(string text)
    {
        var x = text.IndexOf('x', StringComparison.Ordinal);
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        return x > 0 && int.TryParse(text.AsSpan(0, x), ci, out var w) && int.TryParse(text.AsSpan(x + 1), ci, out var h) ? (w, h) : null;
    }
}
