/*
 * Keeps the list of tweens and advances them from Step. Add attaches a tween before listing it,
 * and Step passes each one the time of its own clock. Inactive tweens leave the list only after
 * the loop, so indices stay valid.
 */
using Vorda.Engine.Logging;
using Vorda.Engine.Timing;

namespace Vorda.Engine.Tweens;

/// <summary>Steps every running tween once per frame, after the late updates.</summary>
public sealed class TweenRunner
{
    public const Ease DefaultEase = Ease.OutQuad;

    private readonly List<Tween> _tweens = [];
    private readonly TimeState _time;

    internal TweenRunner(TimeState time) => _time = time;

    public int Count => _tweens.Count;

    internal double Now(bool realtime) => realtime ? _time.RealTime : _time.GameTime;

    public T Add<T>(T tween, float duration) where T : Tween
    {
        tween.Attach(this, duration, _time.GameTime);
        _tweens.Add(tween);
        return tween;
    }

    internal void Step()
    {
        // Count is read up front, so a tween added by a callback during the loop waits for the
        // next Step.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            try { t.Step(Now(t.Realtime)); }
            catch (Exception e)
            {
                Log.Error($"Tween failed: {e.Message}", e);
                t.Kill();
            }
        }
        _tweens.RemoveAll(static t => !t.IsActive);
    }

    internal void Clear() => _tweens.Clear();
}
