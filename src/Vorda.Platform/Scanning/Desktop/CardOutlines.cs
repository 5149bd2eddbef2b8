using OpenCvSharp;

namespace Vorda.Platform.Scanning.Desktop;

/// <summary>
/// Finds what could be a card's outline in a grey picture: closed edges whose hull is a convex
/// quad, or nearly one. A finger over a corner or an edge bends the hull; then the four longest
/// sides of the hull stand for the card's sides and their crossings for its corners, so a card
/// with three or four of its sides showing still gives its quad. Many rectangles that are not
/// cards are found too: telling them apart is the caller's work.
/// </summary>
internal sealed class CardOutlines : IDisposable
{
    /// <summary>The least share of the picture's height a quad's longer diagonal spans.</summary>
    private const float MinDiagonalShare = 0.12f;

    /// <summary>How many quads a picture gives at most, largest first.</summary>
    public const int MaxQuads = 24;

    /// <summary>The lower edge threshold (the upper is three times it), the smoothing before it, in pixels of the half-size picture.</summary>
    private const double Low = 18, Blur = 1;

    /// <summary>An outline that encloses less of its hull than this may be a card with something across its edge.</summary>
    private const double Solid = 0.97;

    /// <summary>How many of an outline's longest straight runs are tried as a card's sides.</summary>
    private const int MaxRuns = 10;
    private readonly Mat _smooth = new();
    private readonly List<(Point A, Point B, double Length)> _runs = new(16);
    private readonly List<(double Cover, Point2f[] Quad)> _runQuads = new(RunQuads + 1);
    private readonly Mat _edges = new();
    private readonly Mat _kernel = Cv2.GetStructuringElement(MorphShapes.Rect, new Size(3, 3));
    private readonly List<(double Area, Point2f[] Quad)> _found = new(64);

    /// <summary>
    /// Adds to <paramref name="quads"/> the quads of <paramref name="image"/>, in picture pixels
    /// (image pixels times <paramref name="toPicture"/>), each turning the same way as a card's
    /// corners from its top left; near-copies are left out.
    /// </summary>
    public void Find(Mat image, float toPicture, List<Point2f[]> quads)
    {
        quads.Clear();
        _found.Clear();
        // Smoothed first, so the table's grain and the sensor's noise give few edges of their own.
        Cv2.GaussianBlur(image, _smooth, new Size(0, 0), Blur);
        Cv2.Canny(_smooth, _edges, Low, 3 * Low, 3, true);
        // Closes the gaps blur and noise leave in an edge, so the outline is one contour.
        Cv2.Dilate(_edges, _edges, _kernel);
        Cv2.FindContours(_edges, out var contours, out _, RetrievalModes.List, ContourApproximationModes.ApproxSimple);
        var minDiagonal = MinDiagonalShare * image.Height;
        (_viewWidth, _viewHeight) = (image.Width, image.Height);
        foreach (var contour in contours)
        {
            if (contour.Length < 8) continue;
            var box = Cv2.BoundingRect(contour);
            if (Math.Sqrt(box.Width * (double)box.Width + box.Height * (double)box.Height) < minDiagonal) continue;
            var hull = Cv2.ConvexHull(contour);
            var hullArea = Cv2.ContourArea(hull);
            if (hullArea < minDiagonal * minDiagonal * 0.15) continue;
            // An edge that only wanders (a texture, a line of text) encloses little of its hull;
            // a card with a finger across it a little less than a card alone.
            var solidity = Cv2.ContourArea(contour) / hullArea;
            if (solidity < 0.4) continue;
            if (solidity >= 0.6)
            {
                var polygon = Cv2.ApproxPolyDP(hull, 0.02 * Cv2.ArcLength(hull, true), true);
                Add(polygon.Length == 4 ? AsQuad(polygon) : polygon.Length is > 4 and <= 8 ? FromLongestSides(polygon, hullArea) : null, hullArea, toPicture, minDiagonal);
            }
            // A finger across the card's edge joins its outline, which then encloses less of its
            // hull: the card's sides are the straight runs of the outline that best make a card.
            if (solidity < Solid)
            {
                FromRuns(contour, solidity * hullArea, Cv2.ArcLength(hull, true), minDiagonal, _runQuads);
                foreach (var (_, runQuad) in _runQuads) Add(runQuad, hullArea, toPicture, minDiagonal);
            }
        }
        _found.Sort(static (a, b) => b.Area.CompareTo(a.Area));
        for (var i = 0; i < _found.Count && i < MaxQuads; i++) quads.Add(_found[i].Quad);
    }

    private void Add(Point2f[]? quad, double area, float toPicture, float minDiagonal)
    {
        if (quad is null || !IsCardLike(quad, minDiagonal) || !IsInView(quad)) return;
        for (var i = 0; i < 4; i++) quad[i] = new Point2f(quad[i].X * toPicture, quad[i].Y * toPicture);
        if (!IsNearCopy(quad)) _found.Add((area, quad));
    }

    public void Dispose()
    {
        _smooth.Dispose();
        _edges.Dispose();
        _kernel.Dispose();
    }

    private static Point2f[] AsQuad(Point[] polygon)
    {
        var quad = new Point2f[4];
        for (var i = 0; i < 4; i++) quad[i] = new Point2f(polygon[i].X, polygon[i].Y);
        return Clockwise(quad);
    }

    /// <summary>
    /// The quad whose sides lie along the polygon's four longest sides, taken in their order
    /// round it; null when they do not make a quad about as large as the polygon.
    /// </summary>
    private static Point2f[]? FromLongestSides(Point[] polygon, double area)
    {
        var n = polygon.Length;
        Span<int> longest = [-1, -1, -1, -1];
        Span<double> lengths = stackalloc double[n];
        for (var i = 0; i < n; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % n];
            lengths[i] = Math.Sqrt((b.X - a.X) * (double)(b.X - a.X) + (b.Y - a.Y) * (double)(b.Y - a.Y));
        }
        for (var k = 0; k < 4; k++)
        {
            var best = -1;
            for (var i = 0; i < n; i++)
                if (!longest.Contains(i) && (best < 0 || lengths[i] > lengths[best])) best = i;
            longest[k] = best;
        }
        longest.Sort();
        var quad = new Point2f[4];
        for (var k = 0; k < 4; k++)
        {
            var s = longest[k];
            var t = longest[(k + 1) % 4];
            if (!Cross(polygon[s], polygon[(s + 1) % n], polygon[t], polygon[(t + 1) % n], out quad[k])) return null;
        }
        var quadArea = Math.Abs(Cv2.ContourArea(quad));
        // The sides' crossings restore a covered corner; far beyond the hull they are sides of something else.
        if (quadArea < 0.9 * area || quadArea > 1.45 * area) return null;
        return Clockwise(quad);
    }

    /// <summary>
    /// The card-like quad whose sides lie along four straight runs of the outline, chosen so
    /// that the runs cover as much of its sides as they can; null when none covers half. Bits
    /// of other edges that touch the card (a finger, the table's grain) only add short runs.
    /// </summary>
    private void FromRuns(Point[] contour, double enclosed, double hullPerimeter, float minDiagonal, List<(double Cover, Point2f[] Quad)> into)
    {
        into.Clear();
        // A finger reaching in from afar stretches the hull far beyond the card: straightness
        // and the least run are measured by what the outline encloses, which is mostly card.
        var scale = Math.Min(hullPerimeter, 5 * Math.Sqrt(enclosed));
        var polygon = Cv2.ApproxPolyDP(contour, 0.01 * scale, true);
        var n = polygon.Length;
        if (n < 5) return;
        _runs.Clear();
        for (var i = 0; i < n; i++)
        {
            var length = Length(polygon[i], polygon[(i + 1) % n]);
            if (length >= 0.05 * scale) _runs.Add((polygon[i], polygon[(i + 1) % n], length));
        }
        // The longest few, still in their order round the outline.
        while (_runs.Count > MaxRuns)
        {
            var shortest = 0;
            for (var i = 1; i < _runs.Count; i++)
                if (_runs[i].Length < _runs[shortest].Length) shortest = i;
            _runs.RemoveAt(shortest);
        }
        var m = _runs.Count;
        if (m < 4) return;
        var quad = new Point2f[4];
        Span<int> pick = stackalloc int[4];
        for (pick[0] = 0; pick[0] < m; pick[0]++)
            for (pick[1] = pick[0] + 1; pick[1] < m; pick[1]++)
                for (pick[2] = pick[1] + 1; pick[2] < m; pick[2]++)
                    for (pick[3] = pick[2] + 1; pick[3] < m; pick[3]++)
                    {
                        var support = _runs[pick[0]].Length + _runs[pick[1]].Length + _runs[pick[2]].Length + _runs[pick[3]].Length;
                        var ok = true;
                        for (var k = 0; k < 4 && ok; k++)
                        {
                            var (a1, b1, _) = _runs[pick[k]];
                            var (a2, b2, _) = _runs[pick[(k + 1) % 4]];
                            ok = Cross(a1, b1, a2, b2, out quad[(k + 1) % 4]);
                        }
                        if (!ok) continue;
                        var perimeter = Distance(quad[0], quad[1]) + Distance(quad[1], quad[2]) + Distance(quad[2], quad[3]) + Distance(quad[3], quad[0]);
                        var cover = support / perimeter;
                        if (cover <= MinCover || cover > 1.05 || (into.Count == RunQuads && cover <= into[^1].Cover)) continue;
                        var candidate = Clockwise((Point2f[])quad.Clone());
                        if (!IsCardLike(candidate, minDiagonal)) continue;
                        // The card is most of its outline; a finger over it, open to the picture beyond,
                        // is outside the outline, so the card may be up to a third larger than what it encloses.
                        var area = Math.Abs(Cv2.ContourArea(candidate));
                        if (area > 1.4 * enclosed || area < 0.3 * enclosed) continue;
                        if (into.Count == RunQuads) into.RemoveAt(into.Count - 1);
                        var at = 0;
                        while (at < into.Count && into[at].Cover >= cover) at++;
                        into.Insert(at, (cover, candidate));
                    }
    }

    /// <summary>How many quads of straight runs one outline gives at most, best covered first, and the least cover.</summary>
    private const int RunQuads = 5;
    private const double MinCover = 0.5;

    private static double Length(Point a, Point b) => Math.Sqrt((b.X - a.X) * (double)(b.X - a.X) + (b.Y - a.Y) * (double)(b.Y - a.Y));

    /// <summary>Where the line through a, b crosses the line through c, d; false when they are nearly parallel.</summary>
    private static bool Cross(Point a, Point b, Point c, Point d, out Point2f at)
    {
        double x1 = b.X - a.X, y1 = b.Y - a.Y, x2 = d.X - c.X, y2 = d.Y - c.Y;
        var det = x1 * y2 - y1 * x2;
        var norm = Math.Sqrt((x1 * x1 + y1 * y1) * (x2 * x2 + y2 * y2));
        if (Math.Abs(det) < 0.2 * norm)
        {
            at = default;
            return false;
        }
        var t = ((c.X - a.X) * y2 - (c.Y - a.Y) * x2) / det;
        at = new Point2f((float)(a.X + t * x1), (float)(a.Y + t * y1));
        return true;
    }

    /// <summary>Puts the corners in the order a card's go round on screen (y down).</summary>
    private static Point2f[] Clockwise(Point2f[] quad)
    {
        var turn = (quad[1].X - quad[0].X) * (quad[2].Y - quad[1].Y) - (quad[1].Y - quad[0].Y) * (quad[2].X - quad[1].X);
        if (turn < 0) (quad[1], quad[3]) = (quad[3], quad[1]);
        return quad;
    }

    /// <summary>Convex, and no side so short beside its opposite one that no card leaning back up to 60° could show it.</summary>
    private static bool IsCardLike(Point2f[] quad, float minDiagonal)
    {
        for (var i = 0; i < 4; i++)
        {
            var a = quad[i];
            var b = quad[(i + 1) % 4];
            var c = quad[(i + 2) % 4];
            if ((b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X) <= 0) return false;
        }
        var d1 = Distance(quad[0], quad[2]);
        var d2 = Distance(quad[1], quad[3]);
        if (Math.Max(d1, d2) < minDiagonal) return false;
        var top = Distance(quad[0], quad[1]);
        var right = Distance(quad[1], quad[2]);
        var bottom = Distance(quad[2], quad[3]);
        var left = Distance(quad[3], quad[0]);
        if (Math.Min(Math.Min(top, bottom), Math.Min(left, right)) < 0.08 * Math.Max(d1, d2)) return false;
        if (Math.Max(top, bottom) > 4 * Math.Min(top, bottom) || Math.Max(left, right) > 4 * Math.Min(left, right)) return false;
        // Across and along: a card shows at most about 1:3.5 whichever way it leans.
        var across = (top + bottom) / 2;
        var along = (left + right) / 2;
        return Math.Max(across, along) < 3.6f * Math.Min(across, along);
    }

    private int _viewWidth, _viewHeight;

    /// <summary>A card searched for from nothing shows whole: no corner of its quad lies much beyond the picture.</summary>
    private bool IsInView(Point2f[] quad)
    {
        var margin = 0.03f * _viewHeight;
        foreach (var p in quad)
            if (p.X < -margin || p.Y < -margin || p.X > _viewWidth + margin || p.Y > _viewHeight + margin) return false;
        return true;
    }

    private bool IsNearCopy(Point2f[] quad)
    {
        var tolerance = 0.04f * Distance(quad[0], quad[2]);
        foreach (var (_, other) in _found)
        {
            // The same quad may start from another corner.
            for (var shift = 0; shift < 4; shift++)
            {
                var close = true;
                for (var i = 0; i < 4 && close; i++) close = Distance(quad[i], other[(i + shift) % 4]) < tolerance;
                if (close) return true;
            }
        }
        return false;
    }

    private static float Distance(Point2f a, Point2f b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));
}
