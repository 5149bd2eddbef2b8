using System.Numerics;

namespace Vorda.Engine.Animation;

public enum ChannelPath
{
    Translation,
    Rotation,
    Scale,
}

public enum Interpolation
{
    Linear,
    Step,
}

/// <summary>
/// One animated property of one node: key times in seconds (ascending) and values (xyz for
/// translation and scale, xyzw for a rotation quaternion).
/// </summary>
public sealed class AnimationChannel
{
    public AnimationChannel(string node, ChannelPath path, Interpolation interpolation, float[] times, Vector4[] values)
    {
        ArgumentNullException.ThrowIfNull(times);
        ArgumentNullException.ThrowIfNull(values);
        if (times.Length == 0 || times.Length != values.Length)
            throw new ArgumentException($"Channel of '{node}' has {times.Length} key times and {values.Length} values.", nameof(values));
        for (var i = 1; i < times.Length; i++)
            if (!(times[i] >= times[i - 1])) throw new ArgumentException($"Channel of '{node}' has key times out of order.", nameof(times));
        Node = node;
        Path = path;
        Interpolation = interpolation;
        Times = times;
        Values = values;
    }

    public string Node { get; }
    public ChannelPath Path { get; }
    public Interpolation Interpolation { get; }
    public float[] Times { get; }
    public Vector4[] Values { get; }
    public float End => Times[^1];

    /// <summary>The value at <paramref name="t"/> seconds; held at the first and last keys outside them.</summary>
    public Vector4 Sample(float t)
    {
        var times = Times;
        if (t <= times[0]) return Values[0];
        var last = times.Length - 1;
        if (t >= times[last]) return Values[last];
        // The last key at or before t.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid;
            else hi = mid;
        }
        if (Interpolation == Interpolation.Step) return Values[lo];
        var span = times[hi] - times[lo];
        var f = span > 0 ? (t - times[lo]) / span : 1f;
        if (Path != ChannelPath.Rotation) return Vector4.Lerp(Values[lo], Values[hi], f);
        var q = Quaternion.Slerp(ToQuaternion(Values[lo]), ToQuaternion(Values[hi]), f);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }

    internal static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}

/// <summary>A named set of channels; its duration is its last key time unless given.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, IReadOnlyList<AnimationChannel> channels, float? duration = null)
    {
        ArgumentNullException.ThrowIfNull(channels);
        Name = name;
        Channels = channels;
        var end = 0f;
        foreach (var c in channels) end = MathF.Max(end, c.End);
        Duration = duration ?? end;
    }

    public string Name { get; }
    public IReadOnlyList<AnimationChannel> Channels { get; }
    public float Duration { get; }
}
