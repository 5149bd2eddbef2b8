using Vorda.Engine.Tweens;

namespace Vorda.Game.Ui.Calculator;

/// <summary>
/// The life-point counter: whole numbers from a start to a target, each step truncated toward
/// zero. It counts in doubles, so totals far above what a float holds exactly still land on
/// every unit.
/// </summary>
internal sealed class LifeCount(int from, int to, Action<int> write) : Tween
{
    public int From { get; } = from;
    public int To { get; } = to;

    protected override void CaptureStart() { }

    protected override void Apply(float t) => write(t >= 1 ? To : (int)(From + ((double)To - From) * t));
}
