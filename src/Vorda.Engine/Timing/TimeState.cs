namespace Vorda.Engine.Timing;

/// <summary>Game and real time of the current frame.</summary>
public sealed class TimeState
{
    private readonly IClock _clock;
    private readonly double _origin;
    private double _lastReal;

    public TimeState(IClock clock, double maxDeltaTime)
    {
        _clock = clock;
        _origin = clock.Seconds;
        MaxDeltaTime = maxDeltaTime;
    }

    /// <summary>Game seconds since start: the sum of scaled, clamped frame deltas.</summary>
    public double GameTime { get; private set; }

    /// <summary>Game seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame, unscaled and unclamped.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Real seconds since start, as read at the start of the current frame.</summary>
    public double RealTime { get; private set; }

    /// <summary>Real seconds since start, read from the clock now.</summary>
    public double RealTimeNow => _clock.Seconds - _origin;

    public float TimeScale { get; set; } = 1f;

    /// <summary>Game time stops meanwhile, independent of <see cref="TimeScale"/> (full-screen ads).</summary>
    public bool GamePaused { get; set; }

    /// <summary>Longest game step of one frame; a stall beyond it is dropped.</summary>
    public double MaxDeltaTime { get; set; }

    public long FrameCount { get; private set; }

    internal void Advance()
    {
        RealTime = _clock.Seconds - _origin;
        var real = RealTime - _lastReal;
        _lastReal = RealTime;
        UnscaledDeltaTime = (float)real;
        var game = GamePaused ? 0 : Math.Min(real, MaxDeltaTime) * TimeScale;
        DeltaTime = (float)game;
        GameTime += game;
        FrameCount++;
    }
}
