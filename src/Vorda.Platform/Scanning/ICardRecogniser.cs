using System.Numerics;
using Vorda.Platform.Camera;

namespace Vorda.Platform.Scanning;

/// <summary>Where the recogniser stands: not started, getting ready (its library and card features), looking, or out of service.</summary>
public enum RecogniserState { Idle, Starting, Ready, Failed }

/// <summary>What the recogniser found in one picture. Valid while the <see cref="ICardRecogniser.Scanned"/> event runs.</summary>
public sealed class ScanReport
{
    /// <summary>The picture's <see cref="CameraFrame.Sequence"/>.</summary>
    public long Sequence { get; internal set; }

    public int Width { get; internal set; }

    public int Height { get; internal set; }

    /// <summary>True when the cards were followed from the previous picture rather than searched for.</summary>
    public bool Tracking { get; internal set; }

    public List<FoundCard> Cards { get; } = [];
}

/// <summary>
/// Finds the printed cards in camera pictures. Pictures are handed over on the main thread and
/// looked at on a worker; what it found comes back on the main thread through the main-loop
/// queue. The main thread never waits for it: a picture offered while the previous one is
/// still being looked at is skipped.
/// </summary>
public interface ICardRecogniser : IDisposable
{
    RecogniserState State { get; }

    /// <summary>Why the recogniser is out of service, once <see cref="State"/> is <see cref="RecogniserState.Failed"/>.</summary>
    string? Failure { get; }

    /// <summary>Raised on the main thread with each picture's findings.</summary>
    event Action<ScanReport>? Scanned;

    /// <summary>Raised once on the main thread when the recogniser goes out of service; the reason is logged once too.</summary>
    event Action<string>? Failed;

    /// <summary>
    /// Hands a picture over (its pixels are copied); the first one starts the recogniser. False
    /// when it was skipped: the recogniser is busy, getting ready, or out of service.
    /// </summary>
    bool Offer(in CameraFrame frame);

    /// <summary>The next searches look around this point of the picture first (pixels, y down).</summary>
    void FocusAt(Vector2 picturePoint);

    /// <summary>
    /// True while pictures arrive upside down (a mirrored camera): the recogniser looks at them the
    /// right way round, since a mirrored print matches no card, and still reports corners and takes
    /// focus points in the picture as delivered.
    /// </summary>
    bool PicturesUpsideDown { get; set; }
}
