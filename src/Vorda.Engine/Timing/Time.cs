/*
 * Static forwarding to whichever runtime is current when a member is read; no value is cached
 * here, so two reads can differ once that runtime moves on.
 */
using Vorda.Engine.Core;

namespace Vorda.Engine.Timing;

/// <summary>Shortcuts to the running world's time.</summary>
public static class Time
{
    public static float DeltaTime => Runtime.Current.Time.DeltaTime;
    public static float UnscaledDeltaTime => Runtime.Current.Time.UnscaledDeltaTime;
    public static double GameTime => Runtime.Current.Time.GameTime;
    public static double RealtimeSinceStartup => Runtime.Current.Time.RealTime;

    public static float TimeScale
    {
        get => Runtime.Current.Time.TimeScale;
        // Writes to the current runtime itself, so the new scale is shared by all its readers.
        set => Runtime.Current.Time.TimeScale = value;
    }

    public static long FrameCount => Runtime.Current.Time.FrameCount;

    public static DateTime Now => Runtime.Current.Calendar.Now;
}
