using Vorda.Platform.Camera;

namespace Vorda.Game.Stage.Scan;

/// <summary>
/// Which camera pictures the scanner hands to the recogniser. A search for cards costs as much
/// when there is nothing to find, so while a card is in view, just after one was, and after a
/// tap to focus, every picture goes; once nothing has been found for a while, a few pictures a
/// second go, and any picture in which something moved, so that a card sliding into view is
/// searched for at once while a still table costs next to nothing.
/// </summary>
internal sealed class ScanPacing
{
    /// <summary>Seconds after a find or a tap during which every picture is offered.</summary>
    public const double ActiveSeconds = 1.0;

    /// <summary>While idle, a still picture is offered at least this often (seconds).</summary>
    public const double IdleInterval = 0.25;

    /// <summary>
    /// The share of the picture that must change for it to count as moving: a card a third of the
    /// picture tall sliding in crosses it well before it is wholly in view; the test pattern's
    /// crossing square (1.1–1.6 %) does not.
    /// </summary>
    public const float MovingShare = 0.02f;

    private readonly PictureMotion _motion = new();
    private double _foundAt = double.NegativeInfinity;
    private double _focusedAt = double.NegativeInfinity;
    private double _offeredAt = double.NegativeInfinity;

    /// <summary>True while every picture is offered.</summary>
    public bool Active(double now) => now - _foundAt < ActiveSeconds || now - _focusedAt < ActiveSeconds;

    /// <summary>Whether the new picture <paramref name="frame"/>, arrived at <paramref name="now"/>, should be offered.</summary>
    public bool Wants(double now, in CameraFrame frame)
    {
        if (Active(now))
        {
            // Compared with nothing once idle again: the first idle picture counts as moved.
            _motion.Forget();
            return true;
        }
        var moved = _motion.Measure(frame.Pixels, frame.Width, frame.Height);
        return moved >= MovingShare || now - _offeredAt >= IdleInterval;
    }

    public void Offered(double now) => _offeredAt = now;

    public void Found(double now) => _foundAt = now;

    public void Focused(double now) => _focusedAt = now;
}
