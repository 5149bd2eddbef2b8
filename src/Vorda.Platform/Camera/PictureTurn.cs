namespace Vorda.Platform.Camera;

/// <summary>
/// How a camera delivers a picture relative to the upright scene: turned counter-clockwise by its
/// rotation angle (0, 90, 180 or 270), then, when mirrored, upside down. Showing it upright takes
/// the opposite: flip it vertically when mirrored, then turn it clockwise by the angle.
/// </summary>
internal readonly struct PictureTurn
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
}
