using System.Numerics;

namespace Vorda.Platform.Scanning;

/// <summary>
/// Where a card's four corners lie in a camera picture, in pixels (y down), named after the
/// card's own upright picture: its top left, top right, bottom right and bottom left.
/// </summary>
public readonly record struct CardCorners(Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Vector2 BottomLeft)
{
    public Vector2 this[int index] => index switch
    {
        0 => TopLeft,
        1 => TopRight,
        2 => BottomRight,
        3 => BottomLeft,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    public Vector2 Centre => (TopLeft + TopRight + BottomRight + BottomLeft) / 4;

    /// <summary>The largest distance between a corner and the same corner of <paramref name="other"/>.</summary>
    public float MaxDistance(in CardCorners other) =>
        MathF.Max(MathF.Max(Vector2.Distance(TopLeft, other.TopLeft), Vector2.Distance(TopRight, other.TopRight)),
                  MathF.Max(Vector2.Distance(BottomRight, other.BottomRight), Vector2.Distance(BottomLeft, other.BottomLeft)));

    /// <summary>The mean distance between each corner and the same corner of <paramref name="other"/>.</summary>
    public float MeanDistance(in CardCorners other) =>
        (Vector2.Distance(TopLeft, other.TopLeft) + Vector2.Distance(TopRight, other.TopRight)
         + Vector2.Distance(BottomRight, other.BottomRight) + Vector2.Distance(BottomLeft, other.BottomLeft)) / 4;

    public float MinX => MathF.Min(MathF.Min(TopLeft.X, TopRight.X), MathF.Min(BottomRight.X, BottomLeft.X));
    public float MaxX => MathF.Max(MathF.Max(TopLeft.X, TopRight.X), MathF.Max(BottomRight.X, BottomLeft.X));
    public float MinY => MathF.Min(MathF.Min(TopLeft.Y, TopRight.Y), MathF.Min(BottomRight.Y, BottomLeft.Y));
    public float MaxY => MathF.Max(MathF.Max(TopLeft.Y, TopRight.Y), MathF.Max(BottomRight.Y, BottomLeft.Y));

    /// <summary>True when every corner lies inside a picture of the given size.</summary>
    public bool IsInside(int width, int height) =>
        MinX >= 0 && MinY >= 0 && MaxX <= width - 1 && MaxY <= height - 1;
}

/// <summary>A card the recogniser found in a picture: which card, where, and how sure it is (0 to 1).</summary>
public readonly record struct FoundCard(int CardId, CardCorners Corners, float Confidence);
