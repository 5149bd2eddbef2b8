/*
 * Tweens for single value types, each built from a getter, a setter and an end value. CaptureStart
 * reads the getter once into _from, and Apply blends from there to the end by progress t and
 * passes the result to the setter. CaptureStart therefore has to run before Apply, or the blend
 * starts from the type's default value.
 */
using System.Numerics;
using Vorda.Engine.Mathematics;

namespace Vorda.Engine.Tweens;

/// <summary>A float from its value at the start to an end value.</summary>
public sealed class FloatTween(Func<float> get, Action<float> set, float end) : Tween
{
    private float _from;
    public float End { get; } = end;
    protected override void CaptureStart() => _from = get();
    protected override void Apply(float t)
    {
        // t is not clamped here, so an ease that overshoots carries through: from 10 to 20, t =
        // 1.1 gives 21.
        var v = _from + (End - _from) * t;
        set(Snapping ? MathF.Round(v) : v);
    }
}

/// <summary>An int counter; the value is rounded to whole units as it runs.</summary>
public sealed class IntTween(Func<int> get, Action<int> set, int end) : Tween
{
    private int _from;
    public int End { get; } = end;
    protected override void CaptureStart() => _from = get();
    /// <summary>
    /// From t = 1 on, End is set as it is, because a float cannot hold every int above 16,777,216.
    /// Halves round to the even number, so 2.5 becomes 2.
    /// </summary>
    protected override void Apply(float t) => set(t >= 1 ? End : (int)MathF.Round(_from + (End - _from) * t));
}

public sealed class Vector2Tween(Func<Vector2> get, Action<Vector2> set, Vector2 end) : Tween
{
    private Vector2 _from;
    protected override void CaptureStart() => _from = get();
    protected override void Apply(float t)
    {
        // With Snapping each axis is rounded by itself, so (1.6, 3.2) is set as (2, 3).
        var v = Vector2.Lerp(_from, end, t);
        set(Snapping ? new Vector2(MathF.Round(v.X), MathF.Round(v.Y)) : v);
    }
}

public sealed class Vector3Tween(Func<Vector3> get, Action<Vector3> set, Vector3 end) : Tween
{
    private Vector3 _from;
    protected override void CaptureStart() => _from = get();
    protected override void Apply(float t)
    {
        var v = Vector3.Lerp(_from, end, t);
        set(Snapping ? new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z)) : v);
    }
}

public sealed class ColorTween(Func<Color> get, Action<Color> set, Color end) : Tween
{
    private Color _from;
    protected override void CaptureStart() => _from = get();
    protected override void Apply(float t) => set(Color.Lerp(_from, end, t));
}
