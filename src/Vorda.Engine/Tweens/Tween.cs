using Vorda.Engine.Core;

namespace Vorda.Engine.Tweens;

/// <summary>
/// An animation of one value as a function of absolute time: it starts when it is made, waits
/// its delay, then runs for its duration. Complete jumps to the end value and runs the completion;
/// Kill stops where it stands and runs nothing.
/// </summary>
public abstract class Tween
{
    private Action? _onComplete;
    private TweenRunner? _runner;
    private bool _begun;

    internal double StartTime;

    // The durations as written (0.1f is 0.1000000015 as a double, which would end a tween of six
    // 1/60 s frames on the seventh), compared with the same tolerance as routine waits.
    private const double Epsilon = 1e-9;
    private double _duration;
    private double _delay;

    public float Duration { get; private set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = TweenRunner.DefaultEase;
    public bool Snapping { get; private set; }

    /// <summary>Counts real time, unaffected by time scale and ad pauses.</summary>
    public bool Realtime { get; private set; }

    /// <summary>The tween dies quietly when this object is destroyed.</summary>
    public SceneObject? Link { get; private set; }

    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }

    internal void Attach(TweenRunner runner, float duration, double now)
    {
        _runner = runner;
        Duration = Math.Max(0, duration);
        _duration = Written(Duration);
        StartTime = now;
    }

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds)
    {
        Delay = Math.Max(0, seconds);
        _delay = Written(Delay);
        return this;
    }
    public Tween SetSnapping(bool snap) { Snapping = snap; return this; }
    public Tween SetLink(SceneObject? target) { Link = target; return this; }
    public Tween OnComplete(Action? action) { _onComplete = action; return this; }

    public Tween SetRealtime(bool realtime)
    {
        if (realtime != Realtime && _runner is not null) StartTime = _runner.Now(realtime) - (_runner.Now(Realtime) - StartTime);
        Realtime = realtime;
        return this;
    }

    /// <summary>Jumps to the end value and runs the completion.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        Finish(applyEnd: true);
    }

    /// <summary>Stops where it stands; the completion does not run.</summary>
    public void Kill() => IsActive = false;

    /// <summary>Applies the value at <paramref name="now"/>; false once the tween has ended.</summary>
    internal bool Step(double now)
    {
        if (!IsActive) return false;
        if (Link is { IsDestroyed: true })
        {
            IsActive = false;
            return false;
        }
        var elapsed = now - StartTime - _delay;
        if (elapsed + Epsilon < 0) return true;
        if (_duration <= 0 || elapsed + Epsilon >= _duration)
        {
            Finish(applyEnd: true);
            return false;
        }
        Begin();
        Apply(Easing.Evaluate(Ease, (float)(Math.Max(0, elapsed) / _duration)));
        return true;
    }

    private void Begin()
    {
        if (_begun) return;
        _begun = true;
        CaptureStart();
    }

    private void Finish(bool applyEnd)
    {
        IsActive = false;
        if (applyEnd && !(Link is { IsDestroyed: true }))
        {
            Begin();
            Apply(1f);
        }
        IsComplete = true;
        _onComplete?.Invoke();
    }

    private static double Written(float seconds) => float.IsFinite(seconds) && seconds < 1e9f ? (double)(decimal)seconds : seconds;

    /// <summary>Reads the start value; called when the delay has passed.</summary>
    protected abstract void CaptureStart();

    /// <summary>Sets the value for eased progress <paramref name="t"/> (0 start, 1 end).</summary>
    protected abstract void Apply(float t);
}
