/*
 * Does no recognition: it notes the sequence numbers of pictures offered, and Raise and Fail call
 * the subscribers directly, so a scan result arrives before the call returns.
 */
using System.Numerics;
using Vorda.Platform.Camera;
using Vorda.Platform.Scanning;

namespace Vorda.Game.Tests.Stage.Scan;

/// <summary>A recogniser that takes every picture offered and reports what the test raises.</summary>
internal sealed class FakeRecogniser : ICardRecogniser
{
    public RecogniserState State { get; set; } = RecogniserState.Ready;
    public string? Failure => null;
    public List<long> Offered { get; } = [];
    public event Action<ScanReport>? Scanned;
    public event Action<string>? Failed;

    public bool Offer(in CameraFrame frame)
    {
        // Refused pictures are not noted, so Offered lists only those accepted.
        if (State == RecogniserState.Failed) return false;
        Offered.Add(frame.Sequence);
        return true;
    }

    public void FocusAt(Vector2 picturePoint) { }

    public bool PicturesUpsideDown { get; set; }

    public void Raise(ScanReport report) => Scanned?.Invoke(report);

    public void Fail() => Failed?.Invoke("gone");

    public void Dispose() { }
}
