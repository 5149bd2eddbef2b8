using System.Numerics;
using OpenCvSharp;
using OpenCvSharp.Flann;

namespace Vorda.Platform.Scanning.Desktop;

/// <summary>
/// Finds the library's cards in grey pictures, one picture after another. A search takes ORB
/// features of the picture, matches them against every card's (nearest two, with the ratio
/// test), fits a homography with RANSAC for the cards with the most matches, and keeps a card
/// only if the picture, warped back to the card's frame, looks like that card's picture more
/// than like any other. Cards found are then tracked: their matched points follow by optical
/// flow to the next picture, a homography is fitted again and checked the same way, and a
/// search runs only now and then or when a track is lost. One thread at a time.
/// </summary>
internal sealed class CardMatcher : IDisposable
{
    /// <summary>How alike the warped picture and the card's must be (correlation, −1 to 1).</summary>
    public const float Alike = 0.45f;

    /// <summary>How alike what sets the warped picture apart from the mean card and what sets the card apart.</summary>
    public const float Distinct = 0.1f;

    /// <summary>
    /// How much more like another card a followed card may look before the track is doubted; a
    /// new find must look most like its own card.
    /// </summary>
    public const float TrackMargin = 0.05f;

    /// <summary>So many places agreeing, and far more than for any other card, name a card by themselves.</summary>
    private const int Strong = 24;

    /// <summary>How many times the runner-up's agreeing places make the print's word final.</summary>
    private const float Overwhelming = 4;

    /// <summary>So many agreeing places make three times the runner-up's enough.</summary>
    private const int Clear = 30;
    private const float ClearLead = 3;

    private const int MinInliers = 6;
    private const int TrustedInliers = 20;
    private const int SearchEvery = 10;
    private const int OutlinesEvery = 3;
    private const float Ratio = 0.85f;

    private readonly CardFeatureLibrary _library;
    private readonly ORB _orb = ORB.Create(1400, 1.2f, 7, 15, 0, 2, ORBScoreType.Harris, 31, 10);
    private readonly FlannBasedMatcher _matcher;
    private readonly List<Track> _tracks = [];
    private readonly CornerRefiner _refiner = new();
    private readonly CardOutlines _outlines = new();
    private readonly QuadEdges _quadEdges = new();
    private readonly WarpedCardCheck _check;
    private readonly List<Point2f[]> _quads = [];
    private readonly int[] _votes;
    private readonly Mat _half = new();
    private readonly Mat _quarter = new();
    private readonly Mat[] _pyramid = new Mat[3];
    private Mat _previous = new();
    private Mat _current = new();
    private int _sinceSearch;
    private Vector2? _focus;
    private int _focusLeft;

    public CardMatcher(CardFeatureLibrary library)
    {
        _library = library;
        _votes = new int[library.CardIds.Length];
        _check = new WarpedCardCheck(library);
        // Four hash tables find as many cards as eight did on the bench, in half the memory.
        _matcher = new FlannBasedMatcher(new LshIndexParams(4, 20, 0), new SearchParams(32));
        _matcher.Add([library.Descriptors]);
        _matcher.Train();
    }

    /// <summary>True when the last picture was handled by tracking alone (no search).</summary>
    public bool LastWasTracking { get; private set; }

    /// <summary>The next few searches look around this picture point first (a tap to focus).</summary>
    public void FocusAt(Vector2 point)
    {
        _focus = point;
        _focusLeft = 15;
        _sinceSearch = SearchEvery;
    }

    /// <summary>Forgets the tracks and any focus point (the picture source changed).</summary>
    public void Reset()
    {
        _tracks.Clear();
        _focus = null;
        _focusLeft = 0;
        _sinceSearch = SearchEvery;
    }

    /// <summary>Finds the cards in <paramref name="grey"/> (8-bit, one channel) and adds them to <paramref name="found"/>.</summary>
    public void Process(Mat grey, List<FoundCard> found)
    {
        ArgumentNullException.ThrowIfNull(grey);
        ArgumentNullException.ThrowIfNull(found);
        found.Clear();
        (_previous, _current) = (_current, _previous);
        _pyramid[0] = _current;
        _pyramid[1] = _half;
        _pyramid[2] = _quarter;
        grey.CopyTo(_current);
        Cv2.PyrDown(_current, _half);
        Cv2.PyrDown(_half, _quarter);
        var tracked = _tracks.Count > 0 && _previous.Size() == _current.Size() && FollowTracks();
        _sinceSearch++;
        var search = !tracked || _sinceSearch >= SearchEvery;
        LastWasTracking = !search;
        if (search)
        {
            _sinceSearch = 0;
            Search(_current);
        }
        // A second card put down beside a followed one shows its outline soon: look for it often.
        else if (_sinceSearch % OutlinesEvery == 0) SearchOutlines();
        foreach (var track in _tracks) found.Add(new FoundCard(_library.CardIds[track.Card], track.Corners, track.Confidence));
    }

    public void Dispose()
    {
        _orb.Dispose();
        _refiner.Dispose();
        _outlines.Dispose();
        _patchToPicture.Dispose();
        _patchPixels.Dispose();
        _check.Dispose();
        _matcher.Dispose();
        _previous.Dispose();
        _current.Dispose();
        _half.Dispose();
        _quarter.Dispose();
        _inlierMask.Dispose();
    }

    /// <summary>The points a track kept in the last picture, reused from picture to picture.</summary>
    private readonly List<Point2f> _followedCard = new(256), _followedImage = new(256);

    /// <summary>Moves every track to the current picture; false when none survived.</summary>
    private bool FollowTracks()
    {
        for (var t = _tracks.Count - 1; t >= 0; t--)
        {
            var track = _tracks[t];
            var next = new Point2f[track.Image.Length];
            Cv2.CalcOpticalFlowPyrLK(_previous, _current, track.Image, ref next, out var status, out _, new Size(21, 21), 3,
                new TermCriteria(CriteriaTypes.Count | CriteriaTypes.Eps, 20, 0.03));
            var cardPoints = _followedCard;
            var imagePoints = _followedImage;
            cardPoints.Clear();
            imagePoints.Clear();
            for (var i = 0; i < next.Length; i++)
            {
                if (status[i] == 0) continue;
                cardPoints.Add(track.Card2D[i]);
                imagePoints.Add(next[i]);
            }
            if (cardPoints.Count < MinInliers || !Fit(cardPoints, imagePoints, 3, out var fitted, out var inliers) || inliers.Count < MinInliers
                || Refined(fitted, track.Card, 0, close: true) is not { } h)
            {
                _tracks.RemoveAt(t);
                continue;
            }
            if (Verify(_current, h, track.Card, TrackMargin) is not { } score)
            {
                h.Dispose();
                _tracks.RemoveAt(t);
                continue;
            }
            track.Update(h, Picked(cardPoints, inliers), Picked(imagePoints, inliers), score);
        }
        return _tracks.Count > 0;
    }

    private void Search(Mat picture)
    {
        // A card whose outline shows is found by it alone; features are for one whose outline is broken.
        if (SearchOutlines() > 0) return;
        if (_focusLeft > 0 && _focus is { } focus)
        {
            _focusLeft--;
            var side = Math.Min(picture.Height, 480);
            var x = Math.Clamp((int)focus.X - side / 2, 0, Math.Max(0, picture.Width - side));
            var y = Math.Clamp((int)focus.Y - side / 2, 0, Math.Max(0, picture.Height - side));
            var region = new Rect(x, y, Math.Min(side, picture.Width), Math.Min(side, picture.Height));
            using var crop = new Mat(picture, region);
            using var large = new Mat();
            // Closer look: a small card far away shows at twice its size.
            Cv2.Resize(crop, large, new Size(region.Width * 2, region.Height * 2), 0, 0, InterpolationFlags.Linear);
            SearchIn(large, new Point2f(x, y), 0.5f);
        }
        SearchIn(picture, new Point2f(0, 0), 1);
    }

    /// <summary>Looks at every card-shaped outline of the picture not on a tracked card; how many cards it found.</summary>
    private int SearchOutlines()
    {
        _outlines.Find(_half, 2, _quads);
        if (_quads.Count > 0) _quadEdges.Load(_current);
        var added = 0;
        foreach (var quad in _quads)
        {
            if (IsOnTrack(quad)) continue;
            // A card grown around a picture box stands among its neighbours' outlines on a page;
            // where its sides show no edge it is no card, and naming it would cost a look at its print.
            if (TryAdd(quad) || (AroundArt(quad) is { } card && TryAdd(card, onEdgesOnly: true))) added++;
        }
        return added;
    }

    /// <summary>Where the card's picture box takes up, as shares of the card's width and height: every card has it there.</summary>
    private const float ArtLeft = 0.047f, ArtRight = 0.949f, ArtTop = 0.140f, ArtBottom = 0.737f;

    /// <summary>
    /// The card around <paramref name="quad"/> were it a card's picture box, turned whichever way
    /// looks most like a card; null when that card would not show whole. Cards side by side (a
    /// printed page) share their outlines, but each box inside stands clear.
    /// </summary>
    private Point2f[]? AroundArt(Point2f[] quad)
    {
        Span<Point2f> unit = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        Point2f[]? best = null;
        var bestLikeness = MinLikeness;
        for (var turn = 0; turn < 4; turn++)
        {
            var to = new Point2f[4];
            for (var i = 0; i < 4; i++) to[i] = quad[(i + turn) % 4];
            using var boxToPicture = Cv2.GetPerspectiveTransform(ArtBox, to);
            var card = Cv2.PerspectiveTransform(CardUnit, boxToPicture);
            var margin = 0.03f * _current.Height;
            if (Array.Exists(card, p => p.X < -margin || p.Y < -margin || p.X > _current.Width + margin || p.Y > _current.Height + margin)) continue;
            using var h = QuadHomography(card, 0);
            var likeness = Likeness(h);
            if (likeness > bestLikeness) (best, bestLikeness) = (card, likeness);
        }
        return best;
    }

    private static readonly Point2f[] ArtBox = [new(ArtLeft, ArtTop), new(ArtRight, ArtTop), new(ArtRight, ArtBottom), new(ArtLeft, ArtBottom)];
    private static readonly Point2f[] CardUnit = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];

    /// <summary>How much the picture under <paramref name="h"/> looks like some card, beyond what all cards share.</summary>
    private float Likeness(Mat h)
    {
        var values = Warp(_current, h);
        CardFeatureLibrary.Residual(values, _library.Mean);
        var likeness = float.MinValue;
        for (var c = 0; c < _library.Distinct.Length; c++) likeness = Math.Max(likeness, Dot(values, _library.Distinct[c]));
        return likeness;
    }

    /// <summary>
    /// Fits the quad to its edges, names its card and follows it from now on; false when it is no
    /// card of ours, or with <paramref name="onEdgesOnly"/> when its sides show no edges to fit.
    /// </summary>
    private bool TryAdd(Point2f[] quad, bool onEdgesOnly = false)
    {
        var diagonal = MathF.Sqrt((quad[2].X - quad[0].X) * (quad[2].X - quad[0].X) + (quad[2].Y - quad[0].Y) * (quad[2].Y - quad[0].Y));
        var onEdges = _quadEdges.Fit(quad, Math.Clamp(0.025f * diagonal, 3, 8));
        if (onEdgesOnly && !onEdges) return false;
        if (Identify(quad, onEdges ? diagonal : float.PositiveInfinity) is not var (card, h, agreeing, runnerUp, nearer)) return false;
        if (IsTracked(card))
        {
            h.Dispose();
            return false;
        }
        // Where the card's print is too small for the refiner, the fitted edges stand; shown
        // larger, a card the refiner cannot place is something else (a card's own picture box).
        var refined = _refiner.Refine(_pyramid, h, _library.Templates[card]);
        if (refined is null && onEdges && diagonal < MaxUnrefinedDiagonal * _current.Height) refined = h;
        else h.Dispose();
        if (refined is null) return false;
        if (!IsPlausible(refined))
        {
            refined.Dispose();
            return false;
        }
        // Both tests must agree: the print at its places, and the likeness of the whole. Where
        // the print speaks clearly, the whole (dim, blurred, under a finger) need only look
        // more like this card than like any other.
        var verified = Verify(_current, refined, card, 0);
        if (!nearer)
        {
            if (verified is null && agreeing >= Strong && agreeing >= 2.5f * runnerUp
                && Verify(_current, refined, card, 0, alike: 0, distinct: float.MinValue) is not null) verified = Math.Min(1, agreeing / 60f);
            // Where the print names the card by far, the whole need only look like a card at all:
            // a finger over a quarter of it can make what sets it apart look like another's.
            if (verified is null && agreeing >= Strong && agreeing >= (agreeing >= Clear ? ClearLead : Overwhelming) * runnerUp
                && Verify(_current, refined, card, float.PositiveInfinity, distinct: float.MinValue) is not null) verified = Math.Min(1, agreeing / 60f);
        }
        if (verified is not { } score)
        {
            refined.Dispose();
            return false;
        }
        // A card's picture box is nearly a card itself (its print is the card's, only smaller):
        // the card around it, where it shows and looks more like the card, is what was seen.
        if (GrownFromArt(refined, card) is var (grown, grownScore))
        {
            refined.Dispose();
            (refined, score) = (grown, grownScore);
        }
        var cardPoints = _library.TrackPoints[card];
        var imagePoints = Cv2.PerspectiveTransform(cardPoints, refined);
        var keptCard = new List<Point2f>(cardPoints.Length);
        var keptImage = new List<Point2f>(cardPoints.Length);
        for (var i = 0; i < cardPoints.Length; i++)
        {
            var p = imagePoints[i];
            if (p.X < 4 || p.Y < 4 || p.X > _current.Width - 5 || p.Y > _current.Height - 5) continue;
            keptCard.Add(cardPoints[i]);
            keptImage.Add(p);
        }
        _tracks.Add(new Track(card, refined, [.. keptCard], [.. keptImage], score));
        return true;
    }

    /// <summary>
    /// The card whose picture box <paramref name="h"/> would be, refined where the refiner manages,
    /// with its score; null when it would not show whole or looks less like the card than the box does.
    /// </summary>
    private (Mat H, float Score)? GrownFromArt(Mat h, int card)
    {
        var score = Dot(Warp(_current, h), _library.Patches[card]);
        var boxToCard = FromArtBox(h);
        var corners = Corners(boxToCard);
        var margin = 0.03f * _current.Height;
        if (!IsPlausible(boxToCard) || Array.Exists(corners, p => p.X < -margin || p.Y < -margin || p.X > _current.Width + margin || p.Y > _current.Height + margin)
            || Verify(_current, boxToCard, card, 0) is not { } rough || rough <= score)
        {
            boxToCard.Dispose();
            return null;
        }
        var grown = _refiner.Refine(_pyramid, boxToCard, _library.Templates[card]);
        if (grown is null || !IsPlausible(grown)) grown = boxToCard;
        else boxToCard.Dispose();
        if (Verify(_current, grown, card, 0) is { } grownScore && grownScore > score) return (grown, grownScore);
        grown.Dispose();
        return null;
    }

    /// <summary><paramref name="h"/> taken as the homography of a card's picture box, made that of the whole card.</summary>
    private static Mat FromArtBox(Mat h)
    {
        // Card pixels to box pixels is a scale and a shift; the card is h after its inverse.
        double w = CardFeatureLibrary.CardWidth, t = CardFeatureLibrary.CardHeight;
        double sx = ArtRight - ArtLeft, sy = ArtBottom - ArtTop;
        using var fromCard = new Mat(3, 3, MatType.CV_64FC1);
        fromCard.SetTo(Scalar.All(0));
        fromCard.Set(0, 0, 1 / sx);
        fromCard.Set(0, 2, -ArtLeft * w / sx);
        fromCard.Set(1, 1, 1 / sy);
        fromCard.Set(1, 2, -ArtTop * t / sy);
        fromCard.Set(2, 2, 1.0);
        using var product = h * fromCard;
        return product.ToMat();
    }

    /// <summary>The longest diagonal, as a share of the picture's height, at which a card the refiner cannot place is still taken.</summary>
    private const float MaxUnrefinedDiagonal = 0.22f;

    /// <summary>
    /// Which card the quad's inside is, turned whichever of the four ways fits best, and the
    /// homography from the card to the quad; null when it is none of them.
    /// </summary>
    /// <param name="edgedDiagonal">The quad's diagonal where its sides lie on edges (a card's outline for sure); infinite otherwise.</param>
    private (int Card, Mat H, int Agreeing, int RunnerUp, bool Nearer)? Identify(Point2f[] quad, float edgedDiagonal)
    {
        // A cheap look first: a quad whose inside is like no card at all, whichever way up, is no card.
        var likeness = float.MinValue;
        for (var turn = 0; turn < 4 && likeness < MinLikeness; turn++)
        {
            using var h = QuadHomography(quad, turn);
            likeness = Math.Max(likeness, Likeness(h));
        }
        if (likeness < MinLikeness) return null;
        // The print decides which card it is and which way up: features turn with the card, so
        // one look serves a quad and its half turn.
        (int Card, int Agreeing, int RunnerUp, int Turn) best = (-1, 0, 0, 0);
        for (var turn = 0; turn < 2 && !(best.Agreeing >= Strong && best.Agreeing >= 3 * best.RunnerUp); turn++)
        {
            using var h = QuadHomography(quad, turn);
            _check.Look(_current, h);
            for (var half = 0; half < 2; half++)
            {
                var (card, agreeing, runnerUp) = _check.Score(half == 1);
                if (card >= 0 && agreeing > best.Agreeing) best = (card, agreeing, runnerUp, turn + 2 * half);
            }
        }
        // A clear outline shown small: its print, blown up to the usual size, blurs into too few
        // features; looked at nearer the size it shows, it may name the card.
        var nearer = false;
        var shown = edgedDiagonal / SmallLookDiagonal * WarpedCardCheck.WarpHeight;
        if (best.Card < 0 && shown < 0.9f * WarpedCardCheck.WarpHeight)
        {
            var height = Math.Max(SmallLookHeight, (int)shown);
            for (var turn = 0; turn < 2 && best.Card < 0; turn++)
            {
                using var h = QuadHomography(quad, turn);
                _check.Look(_current, h, height);
                for (var half = 0; half < 2; half++)
                {
                    var (card, agreeing, runnerUp) = _check.Score(half == 1);
                    // Fewer features at this size: the print must lead by more, and the whole must agree in full.
                    if (card >= 0 && agreeing > best.Agreeing && agreeing >= SmallLookLead * runnerUp) (best, nearer) = ((card, agreeing, runnerUp, turn + 2 * half), true);
                }
            }
        }
        return best.Card < 0 ? null : (best.Card, QuadHomography(quad, best.Turn), best.Agreeing, best.RunnerUp, nearer);
    }

    /// <summary>The diagonal of a card shown <see cref="WarpedCardCheck.WarpHeight"/> tall, and the least height a small card's look is taken at.</summary>
    private static readonly float SmallLookDiagonal = WarpedCardCheck.WarpHeight * MathF.Sqrt(1 + CardGeometry.WidthMm * CardGeometry.WidthMm / (CardGeometry.HeightMm * CardGeometry.HeightMm));
    private const int SmallLookHeight = 110;
    private const float SmallLookLead = 3;

    /// <summary>How like some card's (beyond what all share) a quad's inside must be to be looked at closely.</summary>
    private const float MinLikeness = 0.05f;

    /// <summary>The homography from a card's pixels to the quad, its top left at corner <paramref name="turn"/>.</summary>
    private static Mat QuadHomography(Point2f[] quad, int turn)
    {
        var to = new Point2f[4];
        for (var i = 0; i < 4; i++) to[i] = quad[(i + turn) % 4];
        return Cv2.GetPerspectiveTransform(CardFrame, to);
    }

    private static readonly Point2f[] CardFrame =
        [new(0, 0), new(CardFeatureLibrary.CardWidth, 0), new(CardFeatureLibrary.CardWidth, CardFeatureLibrary.CardHeight), new(0, CardFeatureLibrary.CardHeight)];

    /// <summary>True when the quad's centre lies on a tracked card: it is that card, or something on it.</summary>
    private bool IsOnTrack(Point2f[] quad)
    {
        var centre = new Vector2((quad[0].X + quad[1].X + quad[2].X + quad[3].X) / 4, (quad[0].Y + quad[1].Y + quad[2].Y + quad[3].Y) / 4);
        foreach (var track in _tracks)
            if (Contains(track.Corners, centre)) return true;
        return false;
    }

    private static bool Contains(in CardCorners quad, Vector2 p)
    {
        for (var i = 0; i < 4; i++)
        {
            var a = quad[i];
            var b = quad[(i + 1) % 4];
            if ((b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X) < 0) return false;
        }
        return true;
    }

    /// <summary>Searches <paramref name="image"/>, whose pixels map to the picture by scale then offset.</summary>
    private void SearchIn(Mat image, Point2f offset, float scale)
    {
        using var descriptors = new Mat();
        using var mask = TrackMask(image, offset, scale);
        var keys = DetectAndCompute(image, mask, descriptors);
        if (keys.Length < MinInliers) return;
        var matches = _matcher.KnnMatch(descriptors, 2);
        Array.Clear(_votes);
        var good = _good;
        good.Clear();
        foreach (var pair in matches)
        {
            if (pair.Length < 2 || pair[0].Distance > Ratio * pair[1].Distance || pair[0].Distance > 64) continue;
            good.Add((pair[0].QueryIdx, pair[0].TrainIdx));
            _votes[_library.CardOf[pair[0].TrainIdx]]++;
        }
        // The best few candidates, most votes first.
        for (var round = 0; round < 3; round++)
        {
            var best = -1;
            for (var c = 0; c < _votes.Length; c++)
                if (_votes[c] >= MinInliers && (best < 0 || _votes[c] > _votes[best])) best = c;
            if (best < 0) return;
            _votes[best] = 0;
            if (IsTracked(best)) continue;
            var (cardPoints, imagePoints) = (_candidateCard, _candidateImage);
            cardPoints.Clear();
            imagePoints.Clear();
            foreach (var (query, train) in good)
            {
                if (_library.CardOf[train] != best) continue;
                cardPoints.Add(_library.Places[train]);
                var p = keys[query].Pt;
                imagePoints.Add(new Point2f(offset.X + p.X * scale, offset.Y + p.Y * scale));
            }
            if (!Fit(cardPoints, imagePoints, 4, out var fitted, out var inliers) || inliers.Count < MinInliers
                || Refined(fitted, best, inliers.Count) is not { } h) continue;
            if (Verify(_current, h, best, 0) is not { } score)
            {
                h.Dispose();
                continue;
            }
            // The print at its places must bear the fit out, as for a card found by its outline.
            _check.Look(_current, h);
            var (named, _, _) = _check.Score(false);
            if (_check.AgreeingWith(best) < WarpedCardCheck.MinAgreeing || (named >= 0 && named != best))
            {
                h.Dispose();
                continue;
            }
            _tracks.Add(new Track(best, h, Picked(cardPoints, inliers), Picked(imagePoints, inliers), score));
        }
    }

    /// <summary>A search's matches and one candidate card's points, reused from search to search.</summary>
    private readonly List<(int Query, int Train)> _good = new(1400);
    private readonly List<Point2f> _candidateCard = new(256), _candidateImage = new(256);

    /// <summary>The homography with exact corners where the refiner manages; as it was otherwise.</summary>
    /// <remarks>
    /// A card shown small or blurred may give the refiner too little to work with: then a search's
    /// fit stands, if enough features agree on it. A track is never followed unrefined: it would drift.
    /// </remarks>
    private Mat? Refined(Mat h, int card, int inliers, bool close = false)
    {
        var refined = _refiner.Refine(_pyramid, h, _library.Templates[card], close);
        if (refined is null) return inliers >= TrustedInliers ? h : Drop(h);
        h.Dispose();
        if (IsPlausible(refined)) return refined;
        refined.Dispose();
        return null;
    }

    private static Mat? Drop(Mat h)
    {
        h.Dispose();
        return null;
    }

    private KeyPoint[] DetectAndCompute(Mat image, Mat? mask, Mat descriptors)
    {
        KeyPoint[] keys;
        if (mask is null) _orb.DetectAndCompute(image, null, out keys, descriptors);
        else _orb.DetectAndCompute(image, mask, out keys, descriptors);
        return keys;
    }

    private bool IsTracked(int card)
    {
        foreach (var t in _tracks)
            if (t.Card == card) return true;
        return false;
    }

    /// <summary>Leaves tracked cards out of a search: their features are known already.</summary>
    private Mat? TrackMask(Mat image, Point2f offset, float scale)
    {
        if (_tracks.Count == 0) return null;
        var mask = new Mat(image.Size(), MatType.CV_8UC1, Scalar.All(255));
        foreach (var track in _tracks)
        {
            var quad = new Point[4];
            for (var i = 0; i < 4; i++)
            {
                var c = track.Corners[i];
                quad[i] = new Point((c.X - offset.X) / scale, (c.Y - offset.Y) / scale);
            }
            Cv2.FillConvexPoly(mask, quad, Scalar.All(0));
        }
        return mask;
    }

    /// <summary>Fits a homography with RANSAC; <paramref name="inliers"/> is a list the next fit reuses.</summary>
    private bool Fit(List<Point2f> cardPoints, List<Point2f> imagePoints, double threshold, out Mat h, out List<int> inliers)
    {
        inliers = _inliers;
        inliers.Clear();
        h = new Mat();
        if (cardPoints.Count < MinInliers) return false;
        var mask = _inlierMask;
        using var from = Mat.FromArray(cardPoints.ToArray());
        using var to = Mat.FromArray(imagePoints.ToArray());
        h = Cv2.FindHomography(from, to, HomographyMethods.Ransac, threshold, mask, 500, 0.995);
        if (h.Empty()) return false;
        var rows = mask.Rows;
        for (var i = 0; i < rows; i++)
            if (mask.At<byte>(i) != 0) inliers.Add(i);
        return IsPlausible(h);
    }

    private readonly List<int> _inliers = new(256);
    private readonly Mat _inlierMask = new();

    /// <summary>The points at <paramref name="at"/>, in a new array.</summary>
    private static Point2f[] Picked(List<Point2f> points, List<int> at)
    {
        var picked = new Point2f[at.Count];
        for (var i = 0; i < picked.Length; i++) picked[i] = points[at[i]];
        return picked;
    }

    /// <summary>A card seen by a camera: a convex quad, not folded, not a sliver, in front.</summary>
    private static bool IsPlausible(Mat h)
    {
        var corners = Corners(h);
        var sign = 0;
        for (var i = 0; i < 4; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % 4];
            var c = corners[(i + 2) % 4];
            var cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            var s = Math.Sign(cross);
            if (s == 0 || (sign != 0 && s != sign)) return false;
            sign = s;
        }
        // Turned over (mirror) is not a card seen from the front.
        if (sign < 0) return false;
        var left = Vector2.Distance(corners[0], corners[3]);
        var right = Vector2.Distance(corners[1], corners[2]);
        var top = Vector2.Distance(corners[0], corners[1]);
        var bottom = Vector2.Distance(corners[3], corners[2]);
        if (Math.Min(left, right) < 20 || Math.Min(top, bottom) < 14) return false;
        return Math.Max(left, right) / Math.Min(left, right) < 4 && Math.Max(top, bottom) / Math.Min(top, bottom) < 4;
    }

    private static Vector2[] Corners(Mat h)
    {
        var pts = Cv2.PerspectiveTransform(
            [new Point2f(0, 0), new Point2f(CardFeatureLibrary.CardWidth, 0), new Point2f(CardFeatureLibrary.CardWidth, CardFeatureLibrary.CardHeight), new Point2f(0, CardFeatureLibrary.CardHeight)], h);
        return [.. pts.Select(static p => new Vector2(p.X, p.Y))];
    }

    /// <summary>
    /// The picture under the fitted card, warped back to the card's frame and shrunk, compared
    /// with every card's copy: the score when it is most like <paramref name="card"/>, by a margin; else null.
    /// </summary>
    private float? Verify(Mat picture, Mat h, int card, float margin, float alike = Alike, float distinct = Distinct)
    {
        var values = Warp(picture, h);
        var whole = Dot(values, _library.Patches[card]);
        if (whole < alike) return null;
        CardFeatureLibrary.Residual(values, _library.Mean);
        var own = Dot(values, _library.Distinct[card]);
        if (own < distinct) return null;
        for (var c = 0; c < _library.Distinct.Length; c++)
            if (c != card && Dot(values, _library.Distinct[c]) > own + margin) return null;
        return whole;
    }

    /// <summary>The picture under <paramref name="h"/> at the patch size, normalised, in a buffer the next warp reuses.</summary>
    private float[] Warp(Mat picture, Mat h)
    {
        var sx = (double)CardFeatureLibrary.CardWidth / CardFeatureLibrary.PatchWidth;
        var sy = (double)CardFeatureLibrary.CardHeight / CardFeatureLibrary.PatchHeight;
        // patch → picture is h · diag(sx, sy, 1).
        for (var r = 0; r < 3; r++)
        {
            _patchToPicture.Set(r, 0, h.At<double>(r, 0) * sx);
            _patchToPicture.Set(r, 1, h.At<double>(r, 1) * sy);
            _patchToPicture.Set(r, 2, h.At<double>(r, 2));
        }
        // Shrink first where the card shows large, so the warp does not alias.
        Cv2.WarpPerspective(picture, _patchPixels, _patchToPicture, new Size(CardFeatureLibrary.PatchWidth, CardFeatureLibrary.PatchHeight),
            InterpolationFlags.Area | InterpolationFlags.WarpInverseMap, BorderTypes.Constant, Scalar.All(0));
        return CardFeatureLibrary.Normalised(_patchPixels, _patch);
    }

    private readonly Mat _patchToPicture = new(3, 3, MatType.CV_64FC1);
    private readonly Mat _patchPixels = new();
    private readonly float[] _patch = new float[CardFeatureLibrary.PatchWidth * CardFeatureLibrary.PatchHeight];

    private static float Dot(float[] a, float[] b)
    {
        var sum = 0f;
        for (var i = 0; i < a.Length; i++) sum += a[i] * b[i];
        return sum;
    }

    private sealed class Track(int card, Mat h, Point2f[] card2D, Point2f[] image, float confidence)
    {
        public int Card { get; } = card;
        public Point2f[] Card2D { get; private set; } = card2D;
        public Point2f[] Image { get; private set; } = image;
        public float Confidence { get; private set; } = confidence;
        public CardCorners Corners { get; private set; } = ToCorners(h);

        public void Update(Mat h, Point2f[] card2D, Point2f[] image, float confidence)
        {
            Card2D = card2D;
            Image = image;
            Confidence = confidence;
            Corners = ToCorners(h);
            h.Dispose();
        }

        private static CardCorners ToCorners(Mat h)
        {
            var c = Corners(h);
            return new CardCorners(c[0], c[1], c[2], c[3]);
        }
    }
}
