/*
 * Drives iterator-based routines. Start runs a body to its first yield at once; ResumeAll then
 * checks the waits of unfinished routines and steps those that are ready. Step turns each yielded
 * value into wait fields on the Routine, which IsReady reads on later frames. Stopping only marks
 * a routine done; ResumeAll drops marked ones after its pass.
 */
using System.Collections;
using Vorda.Engine.Core;
using Vorda.Engine.Logging;
using Vorda.Engine.Timing;

namespace Vorda.Engine.Routines;

/// <summary>Runs the stepped routines of all components, once per frame after the updates.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = [];
    private readonly TimeState _time;

    public RoutineScheduler(TimeState time) => _time = time;

    public int Count => _routines.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(owner, body);
        if (!owner.IsActiveAndEnabled)
        {
            Log.Warning($"Routine not started: '{owner.Name}' is inactive.");
            // Finished before it is returned, so a caller that yields it is not left waiting.
            routine.Finish();
            return routine;
        }
        _routines.Add(routine);
        Step(routine);
        return routine;
    }

    public void StopAll(Component owner)
    {
        // Stop only sets flags, so the list does not change while it is enumerated.
        foreach (var r in _routines)
            if (r.Owner == owner) r.Stop();
    }

    public void ResumeAll()
    {
        var frame = _time.FrameCount;
        // A step may start routines, which append to the list; Start has already run their first
        // step, so this count leaves them for the next frame.
        var count = _routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsDone) continue;
            bool ready;
            try { ready = r.IsReady(frame, _time.GameTime, _time.RealTime); }
            catch (Exception e)
            {
                Log.Error($"Routine wait on '{r.Owner.Name}' failed: {e.Message}", e);
                r.Finish();
                continue;
            }
            if (ready) Step(r);
        }
        _routines.RemoveAll(static r => r.IsDone);
    }

    private void Step(Routine r)
    {
        r.ClearWait();
        bool more;
        try { more = r.Body.MoveNext(); }
        catch (Exception e)
        {
            Log.Error($"Routine on '{r.Owner.Name}' failed: {e.Message}", e);
            r.Finish();
            return;
        }
        // A body may stop its own routine during the step; what it yields then is ignored.
        if (!more || r.IsDone)
        {
            r.Finish();
            return;
        }
        // Whatever is yielded, the routine resumes no earlier than the next frame.
        r.ResumeFrame = _time.FrameCount + 1;
        switch (r.Body.Current)
        {
            case null: break;
            case WaitSeconds s: r.ResumeGameTime = _time.GameTime + s.Exact; break;
            case WaitRealtime s: r.ResumeRealTime = _time.RealTime + s.Exact; break;
            case WaitUntil u: r.Until = u.Condition; break;
            case IAwaitable a: r.Awaited = a; break;
            case Task t: r.AwaitedTask = t; break;
            case IEnumerator nested:
                // The child takes its first step here and sits after its parent in the list, so
                // when it ends during a pass the parent resumes a frame later.
                var child = Start(r.Owner, nested);
                r.Child = child;
                r.Awaited = child;
                break;
            default:
                Log.Warning($"Routine on '{r.Owner.Name}' yielded {r.Body.Current.GetType().Name}; waiting one frame.");
                break;
        }
    }
}
