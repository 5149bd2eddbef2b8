using System.Numerics;
using Vorda.Platform.Scanning;

namespace Vorda.Platform.Camera;

/// <summary>
/// How a camera delivers a picture relative to the upright scene: turned counter-clockwise by its
/// rotation angle (0, 90, 180 or 270), then, when mirrored, upside down. Showing it upright takes
/// the opposite: flip it vertically when mirrored, then turn it clockwise by the angle.
/// </summary>
public readonly struct PictureTurn
{
    private readonly int _quarterTurns;
    private readonly bool _mirrored;

    /// <param name="deliveredWidth">Width of the delivered picture.</param>
    /// <param name="deliveredHeight">Height of the delivered picture.</param>
    public PictureTurn(int deliveredWidth, int deliveredHeight, int rotationAngle, bool mirrored)
    {
        _quarterTurns = ((rotationAngle / 90 % 4) + 4) % 4;
        _mirrored = mirrored;
        DeliveredWidth = deliveredWidth;
        DeliveredHeight = deliveredHeight;
        var sideways = _quarterTurns % 2 == 1;
        UprightWidth = sideways ? deliveredHeight : deliveredWidth;
        UprightHeight = sideways ? deliveredWidth : deliveredHeight;
    }

    public int DeliveredWidth { get; }
    public int DeliveredHeight { get; }
    public int UprightWidth { get; }
    public int UprightHeight { get; }

    /// <summary>Where the upright pixel (x, y) lies in the delivered picture.</summary>
    public (int X, int Y) ToDelivered(int x, int y)
    {
        int w = UprightWidth, h = UprightHeight;
        var (dx, dy) = _quarterTurns switch
        {
            1 => (y, w - 1 - x),
            2 => (w - 1 - x, h - 1 - y),
            3 => (h - 1 - y, x),
            _ => (x, y),
        };
        return _mirrored ? (dx, DeliveredHeight - 1 - dy) : (dx, dy);
    }

    /// <summary>Which upright pixel the delivered pixel (x, y) shows.</summary>
    public (int X, int Y) ToUpright(int x, int y)
    {
        if (_mirrored) y = DeliveredHeight - 1 - y;
        int w = UprightWidth, h = UprightHeight;
        return _quarterTurns switch
        {
            1 => (w - 1 - y, x),
            2 => (w - 1 - x, h - 1 - y),
            3 => (y, h - 1 - x),
            _ => (x, y),
        };
    }

    /// <summary>Which upright point the delivered point <paramref name="p"/> shows (pixels, y down, pixel edges at whole numbers).</summary>
    public Vector2 ToUpright(Vector2 p)
    {
        float w = UprightWidth, h = UprightHeight;
        var (x, y) = (p.X, _mirrored ? DeliveredHeight - p.Y : p.Y);
        return _quarterTurns switch
        {
            1 => new Vector2(w - y, x),
            2 => new Vector2(w - x, h - y),
            3 => new Vector2(y, h - x),
            _ => new Vector2(x, y),
        };
    }

    /// <summary>Where the upright point <paramref name="p"/> lies in the delivered picture; the inverse of <see cref="ToUpright(Vector2)"/>.</summary>
    public Vector2 ToDelivered(Vector2 p)
    {
        float w = UprightWidth, h = UprightHeight;
        var d = _quarterTurns switch
        {
            1 => new Vector2(p.Y, w - p.X),
            2 => new Vector2(w - p.X, h - p.Y),
            3 => new Vector2(h - p.Y, p.X),
            _ => p,
        };
        return _mirrored ? new Vector2(d.X, DeliveredHeight - d.Y) : d;
    }

    /// <summary>A card's corners found in the delivered picture, where the upright picture shows them.</summary>
    public CardCorners ToUpright(in CardCorners c) =>
        new(ToUpright(c.TopLeft), ToUpright(c.TopRight), ToUpright(c.BottomRight), ToUpright(c.BottomLeft));
}
