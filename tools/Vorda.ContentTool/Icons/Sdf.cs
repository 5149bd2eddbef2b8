namespace Vorda.ContentTool.Icons;

/// <summary>
/// Signed distances of simple shapes (negative inside), in icon units: an icon spans −0.5 to 0.5
/// on both axes, y down. Shapes combine with min (union) and max(a, −b) (cut out).
/// </summary>
internal static class Sdf
{
    public static double Circle(double x, double y, double cx, double cy, double r) => Math.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    public static double Ring(double x, double y, double cx, double cy, double r, double thickness) => Math.Abs(Circle(x, y, cx, cy, r)) - thickness / 2;

    /// <summary>A box of half-size (hx, hy) centred at (cx, cy) with rounded corners of radius r.</summary>
    public static double Box(double x, double y, double cx, double cy, double hx, double hy, double r = 0)
    {
        var qx = Math.Abs(x - cx) - hx + r;
        var qy = Math.Abs(y - cy) - hy + r;
        var outside = Math.Sqrt(Math.Max(qx, 0) * Math.Max(qx, 0) + Math.Max(qy, 0) * Math.Max(qy, 0));
        return outside + Math.Min(Math.Max(qx, qy), 0) - r;
    }

    /// <summary>A stroke of width 2r between two points, round-ended.</summary>
    public static double Capsule(double x, double y, double ax, double ay, double bx, double by, double r)
    {
        var dx = bx - ax;
        var dy = by - ay;
        var t = Math.Clamp(((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy), 0, 1);
        var ex = x - ax - t * dx;
        var ey = y - ay - t * dy;
        return Math.Sqrt(ex * ex + ey * ey) - r;
    }

    /// <summary>Any simple polygon: the distance to its nearest edge, negative inside (even-odd rule).</summary>
    public static double Polygon(double x, double y, ReadOnlySpan<(double X, double Y)> points)
    {
        var best = double.MaxValue;
        var inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var (ax, ay) = points[j];
            var (bx, by) = points[i];
            var dx = bx - ax;
            var dy = by - ay;
            var t = Math.Clamp(((x - ax) * dx + (y - ay) * dy) / (dx * dx + dy * dy), 0, 1);
            var ex = x - ax - t * dx;
            var ey = y - ay - t * dy;
            best = Math.Min(best, ex * ex + ey * ey);
            if ((ay > y) != (by > y) && x < ax + (y - ay) * dx / dy) inside = !inside;
        }
        return inside ? -Math.Sqrt(best) : Math.Sqrt(best);
    }

    /// <summary>The corners of a five-pointed star of outer radius r, one point up.</summary>
    public static (double X, double Y)[] StarPoints(double cx, double cy, double r, double inner)
    {
        var points = new (double, double)[10];
        for (var i = 0; i < 10; i++)
        {
            var a = i * Math.PI / 5;
            var radius = i % 2 == 0 ? r : r * inner;
            points[i] = (cx + radius * Math.Sin(a), cy - radius * Math.Cos(a));
        }
        return points;
    }

    public static (double X, double Y) Rotate(double x, double y, double radians) =>
        (x * Math.Cos(radians) + y * Math.Sin(radians), -x * Math.Sin(radians) + y * Math.Cos(radians));
}
