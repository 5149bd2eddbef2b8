/*
 * Takes one camera picture at a time from the caller, finds the cards in it on a background thread
 * and hands the results back through the main loop. Offer copies the picture and wakes Work, which
 * converts it to grey, has the matcher look at it through Look and publishes a report; Deliver
 * then raises Scanned. The _busy flag decides who owns the _incoming fields: the worker from a
 * successful Offer until its report is published, the caller otherwise. Errors in Work that its
 * filter names end the thread and reach the main loop through Fail.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using OpenCvSharp;
using Vorda.Engine.Core;
using Vorda.Engine.Logging;
using Vorda.Platform.Camera;

namespace Vorda.Platform.Scanning.Desktop;

/// <summary>
/// The recogniser on OpenCV, on a worker thread of its own. Nothing of OpenCV is touched before
/// the first picture is offered, so its native library loads only when camera mode first needs
/// it; a library that will not load puts the recogniser out of service with one warning.
/// </summary>
public sealed class OpenCvCardRecogniser : ICardRecogniser
{
    private readonly Runtime _runtime;
    private readonly string _contentRoot;
    private readonly string? _cacheFolder;
    private readonly Action _deliver;
    private readonly SemaphoreSlim _wake = new(0, 1);
    /// <summary>
    /// Guards _ready and _readyIsNew only. _back belongs to the worker and _front to Deliver, so
    /// neither side holds the lock while it fills or reads a report.
    /// </summary>
    private readonly object _swap = new();
    private byte[] _incoming = [];
    private int _incomingWidth, _incomingHeight;
    private long _incomingSequence;
    private bool _incomingUpsideDown;

    public bool PicturesUpsideDown { get; set; }
    private int _busy;
    private int _delivering;
    private volatile bool _stopping;
    private Thread? _worker;
    private ScanReport _back = new(), _ready = new(), _front = new();
    private bool _readyIsNew;

    public OpenCvCardRecogniser(Runtime runtime, string contentRoot, string? cacheFolder)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        _contentRoot = contentRoot;
        _cacheFolder = cacheFolder;
        _deliver = Deliver;
    }

    public RecogniserState State { get; private set; }

    public string? Failure { get; private set; }

    /// <summary>
    /// The report passed is one of three that are reused: a handler that needs it beyond the next
    /// delivery must copy it.
    /// </summary>
    public event Action<ScanReport>? Scanned;

    public event Action<string>? Failed;

    public bool Offer(in CameraFrame frame)
    {
        if (State == RecogniserState.Failed || _stopping || frame.IsEmpty) return false;
        // Claims the buffer, or refuses the picture while one is still being worked on, so
        // pictures are dropped rather than queued. After a failure in Work the flag stays at 1,
        // which refuses offers even before Fail has run.
        if (Interlocked.CompareExchange(ref _busy, 1, 0) != 0) return false;
        var length = frame.Width * frame.Height * CameraFrame.BytesPerPixel;
        if (_incoming.Length != length) _incoming = new byte[length];
        frame.Pixels.CopyTo(_incoming);
        _incomingWidth = frame.Width;
        _incomingHeight = frame.Height;
        _incomingSequence = frame.Sequence;
        _incomingUpsideDown = PicturesUpsideDown;
        if (_worker is null)
        {
            State = RecogniserState.Starting;
            _worker = new Thread(Work) { IsBackground = true, Name = "Card recogniser", Priority = ThreadPriority.BelowNormal };
            _worker.Start();
        }
        // Must come after all _incoming fields are set. The count is kept if the worker is still
        // loading its library, so the first picture waits for it.
        _wake.Release();
        return true;
    }

    /// <summary>
    /// Boxed so that both coordinates change hands in one reference write. A later point replaces
    /// one not yet taken, and the worker takes it with the next picture.
    /// </summary>
    public void FocusAt(Vector2 picturePoint) => Volatile.Write(ref _focusBox, new StrongBox<Vector2>(picturePoint));

    private StrongBox<Vector2>? _focusBox;

    public void Dispose()
    {
        _stopping = true;
        // The worker lets go of OpenCV by itself; the main thread does not wait for it.
        if (_worker is null || Volatile.Read(ref _busy) != 0) return;
        // An idle worker sleeps in Wait and needs this release to see _stopping; a busy one checks
        // it when its loop comes round.
        try
        {
            _wake.Release();
        }
        catch (SemaphoreFullException)
        {
            // Already woken: it sees the stop.
        }
    }

    private void Work()
    {
        CardFeatureLibrary? library = null;
        CardMatcher? matcher = null;
        Mat? colour = null;
        var grey = new Mat();
        try
        {
            Cv2.SetNumThreads(1);
            library = CardFeatureLibrary.LoadOrBuild(_contentRoot, _cacheFolder);
            if (library.CardIds.Length == 0) throw new InvalidOperationException($"no card pictures in {Path.Combine(_contentRoot, CardPictures.Folder)}");
            matcher = new CardMatcher(library);
            // Only moves on from Starting, so it can't overwrite a failure.
            _runtime.MainLoop.Post(() => { if (State == RecogniserState.Starting) State = RecogniserState.Ready; });
            Log.Info($"Card recogniser ready: {library.CardIds.Length} cards, {library.Places.Length} features.");
            var width = 0;
            var height = 0;
            var upsideDown = false;
            while (!_stopping)
            {
                _wake.Wait();
                if (_stopping) break;
                // Compares both sides, not the buffer length: 640×480 and 480×640 fill the same
                // number of bytes but are different pictures to the matcher.
                if (_incomingWidth != width || _incomingHeight != height || _incomingUpsideDown != upsideDown)
                {
                    (width, height, upsideDown) = (_incomingWidth, _incomingHeight, _incomingUpsideDown);
                    matcher.Reset();
                }
                if (Interlocked.Exchange(ref _focusBox, null) is { } focus) matcher.FocusAt(upsideDown ? FlipRows(focus.Value, height) : focus.Value);
                // Wraps _incoming without copying it, so the array must stay untouched until _busy
                // is cleared.
                colour = Mat.FromPixelData(height, width, MatType.CV_8UC4, _incoming);
                Cv2.CvtColor(colour, grey, ColorConversionCodes.RGBA2GRAY);
                colour.Dispose();
                colour = null;
                var report = _back;
                Look(matcher, grey, upsideDown, report.Cards);
                report.Sequence = _incomingSequence;
                report.Width = width;
                report.Height = height;
                report.Tracking = matcher.LastWasTracking;
                // If the last report was not yet delivered, it comes back as _back and is
                // overwritten: the newest wins.
                lock (_swap)
                {
                    (_back, _ready) = (_ready, _back);
                    _readyIsNew = true;
                }
                Volatile.Write(ref _busy, 0);
                // Posts only when no delivery is pending, so a slow main loop doesn't gather a
                // queue of them.
                if (Interlocked.Exchange(ref _delivering, 1) == 0) _runtime.MainLoop.Post(_deliver);
            }
        }
        catch (Exception e) when (e is TypeInitializationException or DllNotFoundException or BadImageFormatException or EntryPointNotFoundException
            or OpenCVException or OpenCvSharpException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            // A native library that won't load often surfaces as a type initialiser error, whose
            // inner exception holds the useful message.
            var reason = (e as TypeInitializationException)?.InnerException?.Message ?? e.Message;
            _runtime.MainLoop.Post(() => Fail(reason));
        }
        finally
        {
            colour?.Dispose();
            grey.Dispose();
            matcher?.Dispose();
            library?.Dispose();
        }
    }

    /// <summary>Finds the cards in one grey picture, turned the right way up first when it arrived upside down; corners as delivered.</summary>
    internal static void Look(CardMatcher matcher, Mat grey, bool upsideDown, List<FoundCard> found)
    {
        if (upsideDown) Cv2.Flip(grey, grey, FlipMode.X);
        matcher.Process(grey, found);
        if (upsideDown) FlipRows(found, grey.Rows);
    }

    /// <summary>Where a point of the picture looked at lies in the picture as delivered, or back: the rows run the other way.</summary>
    internal static Vector2 FlipRows(Vector2 p, int height) => new(p.X, height - p.Y);

    /// <summary>
    /// Corners keep their names and only y changes: at height 480, y 100 becomes 380. Their order
    /// round the card is therefore reversed in the delivered picture.
    /// </summary>
    private static void FlipRows(List<FoundCard> cards, int height)
    {
        for (var i = 0; i < cards.Count; i++)
        {
            var (id, c, confidence) = cards[i];
            cards[i] = new FoundCard(id, new CardCorners(FlipRows(c.TopLeft, height), FlipRows(c.TopRight, height),
                FlipRows(c.BottomRight, height), FlipRows(c.BottomLeft, height)), confidence);
        }
    }

    private void Deliver()
    {
        // Cleared before the swap: a report published from here on posts its own delivery. Cleared
        // afterwards, one arriving in between could be left waiting for the next picture. The
        // extra delivery this may cause finds _readyIsNew false and returns.
        Interlocked.Exchange(ref _delivering, 0);
        lock (_swap)
        {
            if (!_readyIsNew) return;
            (_ready, _front) = (_front, _ready);
            _readyIsNew = false;
        }
        if (State == RecogniserState.Failed) return;
        Scanned?.Invoke(_front);
    }

    private void Fail(string reason)
    {
        if (State == RecogniserState.Failed) return;
        State = RecogniserState.Failed;
        Failure = reason;
        Log.Warning($"Card scanning is off: {reason}");
        Failed?.Invoke(reason);
    }
}
