using System.Runtime.InteropServices;
using Vorda.Engine.Core;
using Vorda.Engine.Logging;

namespace Vorda.App;

/// <summary>
/// A logout (SIGHUP), a service stop (SIGTERM) or Ctrl+C (SIGINT) quit through the normal quit
/// path, so the last save and the play time of the run are kept. A second signal while the
/// first is being handled ends the process at once, the way the signal would by default.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private int _received;

    public QuitSignals(Runtime runtime)
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT })
        {
            _registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                if (Interlocked.Increment(ref _received) > 1) return;
                context.Cancel = true;
                // Signals arrive on another thread; the quit is asked for on the main loop.
                runtime.MainLoop.Post(() =>
                {
                    Log.Info($"{Name(context.Signal)} received: quitting.");
                    runtime.RequestQuit();
                });
            }));
        }
    }

    private static string Name(PosixSignal signal) => signal switch
    {
        PosixSignal.SIGTERM => "SIGTERM",
        PosixSignal.SIGHUP => "SIGHUP",
        PosixSignal.SIGINT => "SIGINT",
        _ => signal.ToString(),
    };

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
