using System.Numerics;

namespace Vorda.Platform.Scanning;

/// <summary>
/// Steadies a card's corners from picture to picture: each corner follows its measurement
/// through a filter whose cut-off rises with the corner's speed, so a card at rest keeps still
/// (the sensor's noise is smoothed away) and a moving card is followed without visible lag.
/// </summary>
public sealed class CornerSmoother
{
    /// <summary>Cut-off at rest, in hertz, and how much it rises per pixel a second of speed.</summary>
    public const float RestCutoff = 0.8f, SpeedGain = 0.005f;

    private readonly Vector2[] _value = new Vector2[4];
    private readonly Vector2[] _speed = new Vector2[4];
    private double _last = double.NaN;

    public bool HasValue => !double.IsNaN(_last);

    public CardCorners Current => new(_value[0], _value[1], _value[2], _value[3]);

    public void Reset() => _last = double.NaN;

    /// <summary>The smoothed corners after a measurement at <paramref name="seconds"/>.</summary>
    public CardCorners Next(in CardCorners measured, double seconds)
    {
        if (double.IsNaN(_last) || seconds <= _last || seconds - _last > 1)
        {
            for (var i = 0; i < 4; i++)
            {
                _value[i] = measured[i];
                _speed[i] = Vector2.Zero;
            }
            _last = seconds;
            return Current;
        }
        var dt = (float)(seconds - _last);
        _last = seconds;
        var speedAlpha = Alpha(1f, dt);
        for (var i = 0; i < 4; i++)
        {
            var raw = (measured[i] - _value[i]) / dt;
            _speed[i] += (raw - _speed[i]) * speedAlpha;
            var alpha = Alpha(RestCutoff + SpeedGain * _speed[i].Length(), dt);
            _value[i] += (measured[i] - _value[i]) * alpha;
        }
        return Current;
    }

    private static float Alpha(float cutoff, float dt)
    {
        var tau = 1 / (2 * MathF.PI * cutoff);
        return 1 / (1 + tau / dt);
    }
}
