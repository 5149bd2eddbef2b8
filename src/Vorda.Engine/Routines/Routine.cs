using System.Collections;
using Vorda.Engine.Core;

namespace Vorda.Engine.Routines;

/// <summary>A running stepped routine. Yielding it from another routine waits for it to end.</summary>
public sealed class Routine : IAwaitable
{
    private const double Epsilon = 1e-9;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }
    internal IEnumerator Body { get; }
    public bool IsDone { get; private set; }

    // What the routine waits on; exactly one kind is set at a time.
    internal long ResumeFrame;
    internal double ResumeGameTime = double.NegativeInfinity;
    internal double ResumeRealTime = double.NegativeInfinity;
    internal Func<bool>? Until;
    internal IAwaitable? Awaited;
    internal Task? AwaitedTask;

    /// <summary>The routine this one yielded as a nested body; it belongs to this one and stops with it.</summary>
    internal Routine? Child;

    /// <summary>Ends the routine, and the nested routine it is waiting on with it.</summary>
    public void Stop() => Finish();

    internal void Finish()
    {
        for (var r = this; r is not null && !r.IsDone; r = r.Child) r.IsDone = true;
    }

    internal bool IsReady(long frame, double gameTime, double realTime)
    {
        if (frame < ResumeFrame) return false;
        if (gameTime + Epsilon < ResumeGameTime) return false;
        if (realTime + Epsilon < ResumeRealTime) return false;
        if (Awaited is { IsDone: false }) return false;
        if (AwaitedTask is { IsCompleted: false }) return false;
        return Until is null || Until();
    }

    internal void ClearWait()
    {
        ResumeGameTime = double.NegativeInfinity;
        ResumeRealTime = double.NegativeInfinity;
        Until = null;
        Awaited = null;
        AwaitedTask = null;
    }
}
