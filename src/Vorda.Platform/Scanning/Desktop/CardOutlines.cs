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
        Cv2.Canny(image, _edges, 18, 54, 3, true);
        // Closes the gaps blur and noise leave in an edge, so the outline is one contour.
        Cv2.Dilate(_edges, _edges, _kernel);
        Cv2.FindContours(_edges, out var contours, out _, RetrievalModes.List, ContourApproximationModes.ApproxSimple);
        var minDiagonal = MinDiagonalShare * image.Height;
        foreach (var contour in contours)
        {
            if (contour.Length < 8) continue;
            var box = Cv2.BoundingRect(contour);
            if (Math.Sqrt(box.Width * (double)box.Width + box.Height * (double)box.Height) < minDiagonal) continue;
            var hull = Cv2.ConvexHull(contour);
            var hullArea = Cv2.ContourArea(hull);
            if (hullArea < minDiagonal * minDiagonal * 0.15) continue;
            // An edge that only wanders (a texture, a line of text) encloses little of its hull.
            if (Cv2.ContourArea(contour) < 0.6 * hullArea) continue;
            var perimeter = Cv2.ArcLength(hull, true);
            var polygon = Cv2.ApproxPolyDP(hull, 0.02 * perimeter, true);
            var quad = polygon.Length == 4 ? AsQuad(polygon) : polygon.Length is > 4 and <= 8 ? FromLongestSides(polygon, hullArea) : null;
            if (quad is null || !IsCardLike(quad, minDiagonal)) continue;
            for (var i = 0; i < 4; i++) quad[i] = new Point2f(quad[i].X * toPicture, quad[i].Y * toPicture);
            if (!IsNearCopy(quad)) _found.Add((hullArea, quad));
        }
        _found.Sort(static (a, b) => b.Area.CompareTo(a.Area));
        for (var i = 0; i < _found.Count && i < MaxQuads; i++) quads.Add(_found[i].Quad);
    }

    public void Dispose()
    {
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
