using Rl = Raylib_cs.Raylib;

namespace Vorda.Bench.Desktop;

/// <summary>The yardstick: a .NET process that opens a plain raylib window and clears it at 60 fps until told to stop.</summary>
public static class BareWindow
{
    public const string Verb = "bare-window";

    public static int Run()
    {
        Rl.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Rl.InitWindow(540, 960, "bare");
        Rl.SetTargetFPS(60);
        var stop = false;
        using var signal = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            stop = true;
        });
        var first = true;
        while (!stop && !Rl.WindowShouldClose())
        {
            Rl.BeginDrawing();
            Rl.ClearBackground(new Raylib_cs.Color(20, 20, 26, 255));
            Rl.EndDrawing();
            if (first) Console.WriteLine(ProcessMeasures.BareReadyLine);
            first = false;
        }
        Rl.CloseWindow();
        return 0;
    }
}
