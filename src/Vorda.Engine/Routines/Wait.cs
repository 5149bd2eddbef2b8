namespace Vorda.Engine.Routines;

/// <summary>
/// What a routine may yield besides <c>null</c> (one frame). Wait objects hold only their
/// duration or condition, so one object can be made once and yielded again and again.
/// </summary>
public abstract class Wait
{
    private protected Wait() { }

    /// <summary>Waits <paramref name="seconds"/> of game time.</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds);

    /// <summary>Waits <paramref name="seconds"/> of real time, unaffected by time scale or pauses.</summary>
    public static WaitRealtime Realtime(float seconds) => new(seconds);

    /// <summary>Waits until <paramref name="condition"/> is true, checked once per frame.</summary>
    public static WaitUntil Until(Func<bool> condition) => new(condition);

    /// <summary>
    /// The duration as the decimal it was written as: 0.1f is 0.1000000015 as a double, which
    /// would make a wait of six 1/60 s frames resume on the seventh.
    /// </summary>
    private protected static double ExactSeconds(float seconds) =>
        float.IsFinite(seconds) && MathF.Abs(seconds) < 1e9f ? (double)(decimal)seconds : seconds;
}

public sealed class WaitSeconds(float seconds) : Wait
{
    public float Duration { get; } = seconds;
    internal double Exact { get; } = ExactSeconds(seconds);
}

public sealed class WaitRealtime(float seconds) : Wait
{
    public float Duration { get; } = seconds;
    internal double Exact { get; } = ExactSeconds(seconds);
}

public sealed class WaitUntil(Func<bool> condition) : Wait
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>An operation a routine can wait on, such as a background scene load.</summary>
public interface IAwaitable
{
    bool IsDone { get; }
}
