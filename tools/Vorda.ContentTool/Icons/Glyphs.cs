/*
 * Describes each icon as a formula that gives the colour at one point, so it can be drawn at any
 * size. The shape helpers return a signed distance, negative inside: Math.Min joins two shapes,
 * and Math.Max with a negated distance cuts the second out of the first. Solid turns the final
 * distance into alpha, using the sample spacing passed as pixel for a soft edge. All pairs the
 * functions with the names under which IconsJob places them in the atlas, and the functions share
 * no changing state, so they can run on several threads.
 */
using System.Numerics;
using static Vorda.ContentTool.Icons.Sdf;

namespace Vorda.ContentTool.Icons;

/// <summary>
/// The small UI icons, each a colour function over icon units (−0.5 to 0.5, y down) returning
/// straight RGBA. Symbols are white so a screen can tint them; the coin and the star carry their
/// own gold.
/// </summary>
internal static class Glyphs
{
    private static readonly Vector4 White = new(1, 1, 1, 1);
    private static readonly Vector4 Gold = new(1f, 0.78f, 0.22f, 1), GoldDark = new(0.78f, 0.5f, 0.08f, 1), GoldLight = new(1f, 0.93f, 0.6f, 1);

    /// <summary>
    /// The order decides which tile of the atlas each icon gets, and the name becomes its key in
    /// the atlas description.
    /// </summary>
    public static IReadOnlyList<(string Name, Func<double, double, double, Vector4> Draw)> All { get; } =
    [
        ("coin", Coin), ("lock", Lock), ("ask", Ask), ("camera", Camera), ("cards", Cards), ("calculator", Calculator),
        ("plus", Plus), ("minus", Minus), ("close", Close), ("check", Check), ("star", Star), ("video", Video),
        ("undo", Undo), ("die", Die),
    ];

    /// <summary>
    /// Coverage falls from 1 to 0 over one pixel centred on the outline: a distance of -pixel/2
    /// gives full alpha, 0 gives half, and pixel/2 gives none.
    /// </summary>
    private static Vector4 Solid(double d, double pixel, Vector4 colour) => colour with { W = colour.W * (float)Math.Clamp(0.5 - d / pixel, 0, 1) };

    private static Vector4 Coin(double x, double y, double pixel)
    {
        var outer = Circle(x, y, 0, 0, 0.44);
        // Lit from the top left: at (-0.3, -0.3) the value is clamped to 1 for full gold, at (0.3,
        // 0.3) to 0 for the dark tone.
        var light = (float)Math.Clamp(0.5 - (x + y) * 0.9, 0, 1);
        var face = Vector4.Lerp(GoldDark, Gold, light);
        var rim = Ring(x, y, 0, 0, 0.34, 0.035);
        // Ring and diamond change the colour by the same coverage formula as Solid but leave alpha
        // alone; only the outer circle decides where the coin ends.
        face = Vector4.Lerp(face, GoldDark, (float)Math.Clamp(0.5 - rim / pixel, 0, 1) * 0.8f);
        // A raised diamond in the middle.
        var gem = Polygon(x, y, [(0, -0.2), (0.14, 0), (0, 0.2), (-0.14, 0)]);
        face = Vector4.Lerp(face, GoldLight, (float)Math.Clamp(0.5 - gem / pixel, 0, 1) * 0.9f);
        return Solid(outer, pixel, face);
    }

    private static Vector4 Lock(double x, double y, double pixel)
    {
        var body = Box(x, y, 0, 0.14, 0.3, 0.24, 0.06);
        // The second term keeps what lies above y = -0.12, which turns the ring into an arch.
        var shackle = Math.Max(Ring(x, y, 0, -0.12, 0.18, 0.08), y - -0.12);
        // Short bars under both ends of the arch, at x = ±0.18 where the ring's centre line ends,
        // carry it down into the body.
        var legs = Math.Min(Box(x, y, -0.18, -0.06, 0.04, 0.08), Box(x, y, 0.18, -0.06, 0.04, 0.08));
        var hole = Math.Min(Circle(x, y, 0, 0.1, 0.06), Box(x, y, 0, 0.19, 0.025, 0.08));
        // The keyhole is cut last, after all parts are joined, so that none of them can fill it
        // again.
        return Solid(Math.Max(Math.Min(Math.Min(body, shackle), legs), -hole), pixel, White);
    }

    private static Vector4 Ask(double x, double y, double pixel)
    {
        const double cx = 0, cy = -0.12, r = 0.18;
        // The hook: a ring from the left, over the top, round to the lower right.
        var angle = Math.Atan2(-(y - cy), x - cx);
        var onArc = angle >= -Math.PI / 3 || angle >= Math.PI - 0.1 || angle <= -Math.PI + 0.1 ? 1 : 0;
        // A distance of 1.0 is far outside at icon scale, so points off the arc get no coverage.
        var arc = onArc == 1 && angle > -Math.PI / 3 - 0.0001 ? Ring(x, y, cx, cy, r, 0.1) : 1.0;
        var endX = cx + r * Math.Cos(-Math.PI / 3);
        // The arc ends 60 degrees below the right-hand side. Down is positive here, so the sine is
        // added, giving about (0.09, 0.036); the tail starts there and leads to the middle.
        var endY = cy + r * Math.Sin(Math.PI / 3);
        var tail = Capsule(x, y, endX, endY, 0, 0.1, 0.05);
        // Rounds the open left end of the hook; its radius is half the ring's width of 0.1.
        var capLeft = Circle(x, y, cx - r, cy, 0.05);
        var dot = Circle(x, y, 0, 0.3, 0.065);
        return Solid(Math.Min(Math.Min(arc, tail), Math.Min(capLeft, dot)), pixel, White);
    }

    private static Vector4 Camera(double x, double y, double pixel)
    {
        var body = Box(x, y, 0, 0.06, 0.4, 0.26, 0.07);
        var hump = Box(x, y, -0.02, -0.22, 0.14, 0.07, 0.03);
        var lens = Ring(x, y, 0, 0.07, 0.14, 0.06);
        var hole = Circle(x, y, 0, 0.07, 0.19);
        var flash = Circle(x, y, 0.27, -0.08, 0.035);
        var d = Math.Max(Math.Min(body, hump), -hole);
        d = Math.Max(d, -flash);
        // The lens ring is joined after the hole is cut, otherwise the hole of radius 0.19 would
        // remove it. What remains between the two is a thin clear gap that sets the lens off from
        // the body.
        return Solid(Math.Min(d, lens), pixel, White);
    }

    private static Vector4 Cards(double x, double y, double pixel)
    {
        // The sample point is shifted and turned into the card's own frame, so the shapes below
        // can stay upright and centred. Adding 0.08 to x puts this card's centre at -0.08, left of
        // the middle.
        var (bx, by) = Rotate(x + 0.08, y + 0.02, -0.25);
        var back = Box(bx, by, 0, 0, 0.2, 0.3, 0.05);
        var (fx, fy) = Rotate(x - 0.08, y - 0.02, 0.2);
        var front = Box(fx, fy, 0, 0, 0.2, 0.3, 0.05);
        var frontInner = Box(fx, fy, 0, 0, 0.14, 0.24, 0.02);
        // The front card's outline widened by 0.045 on each side. Cutting it from the back card
        // leaves a clear border, without which two white cards would merge.
        var gap = Box(fx, fy, 0, 0, 0.245, 0.345, 0.08);
        var backShape = Math.Max(back, -gap);
        var frontShape = Math.Max(front, -frontInner);
        var emblem = Polygon(fx, fy, [(0, -0.12), (0.08, 0), (0, 0.12), (-0.08, 0)]);
        // The emblem is added after the front card has been hollowed out, so it stands free inside
        // the frame.
        return Solid(Math.Min(Math.Min(backShape, frontShape), emblem), pixel, White);
    }

    private static Vector4 Calculator(double x, double y, double pixel)
    {
        var body = Box(x, y, 0, 0, 0.3, 0.42, 0.07);
        var screen = Box(x, y, 0, -0.24, 0.21, 0.09, 0.03);
        // Screen and keys are holes, so whatever lies behind the icon shows through them. The key
        // centres run from -0.15 to 0.15 across and from -0.02 to 0.26 down.
        var d = Math.Max(body, -screen);
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
                d = Math.Max(d, -Box(x, y, -0.15 + col * 0.15, -0.02 + row * 0.14, 0.05, 0.045, 0.02));
        return Solid(d, pixel, White);
    }

    private static Vector4 Plus(double x, double y, double pixel) =>
        Solid(Math.Min(Capsule(x, y, -0.32, 0, 0.32, 0, 0.07), Capsule(x, y, 0, -0.32, 0, 0.32, 0.07)), pixel, White);

    private static Vector4 Minus(double x, double y, double pixel) => Solid(Capsule(x, y, -0.32, 0, 0.32, 0, 0.07), pixel, White);

    private static Vector4 Close(double x, double y, double pixel) =>
        Solid(Math.Min(Capsule(x, y, -0.25, -0.25, 0.25, 0.25, 0.07), Capsule(x, y, -0.25, 0.25, 0.25, -0.25, 0.07)), pixel, White);

    /// <summary>
    /// Both strokes share the point (-0.09, 0.24), so their round ends form a smooth elbow.
    /// </summary>
    private static Vector4 Check(double x, double y, double pixel) =>
        Solid(Math.Min(Capsule(x, y, -0.3, 0.02, -0.09, 0.24, 0.07), Capsule(x, y, -0.09, 0.24, 0.32, -0.22, 0.07)), pixel, White);

    private static Vector4 Star(double x, double y, double pixel)
    {
        var d = Polygon(x, y, StarPoints(0, 0.03, 0.46, 0.45));
        var light = (float)Math.Clamp(0.55 - y * 1.2, 0, 1);
        // Subtracting 0.015 moves the outline outward by that much, which also blunts the tips.
        // The shade runs from light gold at the top to dark gold at the bottom.
        return Solid(d - 0.015, pixel, Vector4.Lerp(GoldDark, GoldLight, light));
    }

    private static Vector4 Video(double x, double y, double pixel)
    {
        var screen = Box(x, y, 0, 0, 0.42, 0.3, 0.08);
        var play = Polygon(x, y, [(-0.1, -0.15), (0.17, 0), (-0.1, 0.15)]);
        return Solid(Math.Max(screen, -play), pixel, White);
    }

    private static Vector4 Undo(double x, double y, double pixel)
    {
        // An arc turning back to the left, ending in an arrow head.
        var angle = Math.Atan2(-(y - 0.05), x - 0.02);
        // Keeps the ring from -135 degrees (lower left) counter-clockwise through the right side
        // to 99 degrees, just past the top; the rest is open.
        var arc = angle > -Math.PI * 0.75 && angle < Math.PI * 0.55 ? Ring(x, y, 0.02, 0.05, 0.26, 0.1) : 1.0;
        // The point on the ring's centre line at the 99 degree end, about (-0.02, -0.21). The
        // arrow head is built around it, so changing the arc's end angle means changing it here
        // too.
        var startX = 0.02 + 0.26 * Math.Cos(Math.PI * 0.55);
        var startY = 0.05 - 0.26 * Math.Sin(Math.PI * 0.55);
        // The base sits 0.04 to the right of the arc's end so the two overlap without a seam, and
        // the tip points left.
        var head = Polygon(x, y, [(startX + 0.04, startY - 0.17), (startX + 0.04, startY + 0.17), (startX - 0.2, startY)]);
        return Solid(Math.Min(arc, head), pixel, White);
    }

    private static Vector4 Die(double x, double y, double pixel)
    {
        var d = Box(x, y, 0, 0, 0.4, 0.4, 0.1);
        // Five pips as on a die's face, cut through as holes.
        foreach (var (px, py) in ((double, double)[])[(-0.2, -0.2), (0.2, -0.2), (0, 0), (-0.2, 0.2), (0.2, 0.2)])
            d = Math.Max(d, -Circle(x, y, px, py, 0.075));
        return Solid(d, pixel, White);
    }
}
