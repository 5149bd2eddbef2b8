using OpenCvSharp;

namespace Vorda.Platform.Scanning.Desktop;

/// <summary>
/// Makes a found card's homography exact: the picture is warped back to the card's frame at
/// about the size it shows, a few patches of the card's own picture (the corners of its frame
/// and boxes, which every card has) are looked for around where they should be, and the
/// homography is fitted again to where they were found. Patches under a finger or in shadow
/// correlate badly and are left out. Features alone put the corners a few pixels off, since
/// they lie inside the card and the corners are reached by extrapolation.
/// </summary>
internal sealed class CornerRefiner : IDisposable
{
    // Patch centres as shares of the card's width and height: frame corners and box corners.
    private static readonly (float U, float V)[] Spots =
    [
        (0.075f, 0.05f), (0.925f, 0.05f), (0.925f, 0.95f), (0.075f, 0.95f),
        (0.075f, 0.14f), (0.925f, 0.14f), (0.075f, 0.75f), (0.925f, 0.75f),
        (0.075f, 0.87f), (0.925f, 0.87f),
    ];

    private const float MinCorrelation = 0.6f;
    private const int Search = 12;
    private const int Margin = Search + 2;

    private readonly Mat _rectified = new();
    private readonly Mat _template = new();
    private readonly Mat _result = new();
    private readonly List<Point2f> _card = new(Spots.Length);
    private readonly List<Point2f> _image = new(Spots.Length);

    /// <summary>Shares of the card's size the coarse round works at: a start a dozen pixels off there is far off in the picture.</summary>
    private const float CoarseScale = 0.16f;

    /// <summary>
    /// The refined homography (card pixels → picture), or null when too few patches were found.
    /// <paramref name="pyramid"/> holds the picture and its halvings, so that no warp shrinks by more than two.
    /// </summary>
    /// <param name="close">The homography is a followed card's, a pixel or two off at most: one fine round serves.</param>
    public Mat? Refine(IReadOnlyList<Mat> pyramid, Mat h, Mat cardTemplate, bool close = false)
    {
        var current = h;
        Mat? refined = null;
        var first = close || !NeedsCoarse(h, cardTemplate) ? 1 : 0;
        for (var round = first; round < (close ? 2 : 3); round++)
        {
            var next = RefineOnce(pyramid, current, cardTemplate, coarse: round == 0);
            if (next is null) break;
            refined?.Dispose();
            refined = next;
            current = next;
        }
        return refined;
    }

    /// <summary>False where the card is shown so small that a coarse round would be no coarser than a fine one.</summary>
    private static bool NeedsCoarse(Mat h, Mat cardTemplate)
    {
        var corners = Cv2.PerspectiveTransform(
            [new Point2f(0, 0), new Point2f(0, CardFeatureLibrary.CardHeight), new Point2f(CardFeatureLibrary.CardWidth, 0), new Point2f(CardFeatureLibrary.CardWidth, CardFeatureLibrary.CardHeight)], h);
        var shown = (Distance(corners[0], corners[1]) + Distance(corners[2], corners[3])) / 2;
        var templateScale = (float)cardTemplate.Height / CardFeatureLibrary.CardHeight;
        return Math.Clamp(shown / CardFeatureLibrary.CardHeight, 0.12f, templateScale) > CoarseScale * 1.5f;
    }

    private Mat? RefineOnce(IReadOnlyList<Mat> pyramid, Mat h, Mat cardTemplate, bool coarse)
    {
        var corners = Cv2.PerspectiveTransform(
            [new Point2f(0, 0), new Point2f(0, CardFeatureLibrary.CardHeight), new Point2f(CardFeatureLibrary.CardWidth, 0), new Point2f(CardFeatureLibrary.CardWidth, CardFeatureLibrary.CardHeight)], h);
        var shown = (Distance(corners[0], corners[1]) + Distance(corners[2], corners[3])) / 2;
        var templateScale = (float)cardTemplate.Height / CardFeatureLibrary.CardHeight;
        // Work at the size the card shows, but never finer than the kept copy of it.
        var scale = Math.Clamp(shown / CardFeatureLibrary.CardHeight, 0.12f, templateScale);
        if (coarse)
        {
            // Nothing to gain from a coarse round where the card is shown small already.
            if (scale <= CoarseScale * 1.5f) return null;
            scale = CoarseScale;
        }
        var level = 0;
        while (level < pyramid.Count - 1 && shown / (1 << (level + 1)) >= scale * CardFeatureLibrary.CardHeight) level++;
        var picture = pyramid[level];
        var toLevel = 1f / (1 << level);
        var size = new Size((int)MathF.Round(CardFeatureLibrary.CardWidth * scale), (int)MathF.Round(CardFeatureLibrary.CardHeight * scale));
        // The rectified card has a margin, so patches at its edge can be looked for a little outside it.
        using var shrink = Scale(1 / scale, -Margin / scale);
        using var down = Scale(toLevel, 0);
        using var scaled = down * h;
        using var scaledMat = scaled.ToMat();
        using var toPicture = scaledMat * shrink;
        Cv2.WarpPerspective(picture, _rectified, toPicture.ToMat(), new Size(size.Width + 2 * Margin, size.Height + 2 * Margin), InterpolationFlags.Linear | InterpolationFlags.WarpInverseMap, BorderTypes.Replicate);
        Cv2.Resize(cardTemplate, _template, size, 0, 0, InterpolationFlags.Area);
        var half = Math.Max(8, (int)(size.Width * 0.06f));
        _card.Clear();
        _image.Clear();
        var rectifiedPoints = new List<Point2f>(Spots.Length);
        foreach (var (u, v) in Spots)
        {
            // On a card shown small the patches are larger than a share of it: keep them on the card.
            var cx = Math.Clamp((int)(u * size.Width), half, size.Width - 1 - half);
            var cy = Math.Clamp((int)(v * size.Height), half, size.Height - 1 - half);
            var patch = new Rect(cx - half, cy - half, 2 * half + 1, 2 * half + 1);
            if (patch.X < 0 || patch.Y < 0 || patch.Right > size.Width || patch.Bottom > size.Height) continue;
            var window = new Rect(patch.X + Margin - Search, patch.Y + Margin - Search, patch.Width + 2 * Search, patch.Height + 2 * Search);
            using var templatePatch = new Mat(_template, patch);
            using var searched = new Mat(_rectified, window);
            Cv2.MatchTemplate(searched, templatePatch, _result, TemplateMatchModes.CCoeffNormed);
            Cv2.MinMaxLoc(_result, out _, out var best, out _, out var at);
            if (best < MinCorrelation || at.X == 0 || at.Y == 0 || at.X == 2 * Search || at.Y == 2 * Search) continue;
            var dx = at.X - Search + Peak(_result.At<float>(at.Y, at.X - 1), best, _result.At<float>(at.Y, at.X + 1));
            var dy = at.Y - Search + Peak(_result.At<float>(at.Y - 1, at.X), best, _result.At<float>(at.Y + 1, at.X));
            _card.Add(new Point2f(cx / scale, cy / scale));
            rectifiedPoints.Add(new Point2f((float)(cx + Margin + dx), (float)(cy + Margin + dy)));
        }
        if (_card.Count < 5) return null;
        var inPicture = Cv2.PerspectiveTransform(rectifiedPoints, toPicture.ToMat());
        for (var i = 0; i < inPicture.Length; i++) inPicture[i] = new Point2f(inPicture[i].X / toLevel, inPicture[i].Y / toLevel);
        using var from = Mat.FromArray(_card.ToArray());
        using var to = Mat.FromArray(inPicture);
        var refined = Cv2.FindHomography(from, to, HomographyMethods.Ransac, 1.5, null, 500, 0.995);
        if (refined.Empty())
        {
            refined.Dispose();
            return null;
        }
        return refined;
    }

    /// <summary>Where a peak lies between three samples, from −0.5 to 0.5 around the middle one.</summary>
    private static double Peak(double left, double middle, double right)
    {
        var curve = left - 2 * middle + right;
        return curve < 0 ? Math.Clamp(0.5 * (left - right) / curve, -0.5, 0.5) : 0;
    }

    private static float Distance(Point2f a, Point2f b) => (float)Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y));

    /// <summary>The matrix p → p·s + shift (both axes).</summary>
    private static Mat Scale(float s, float shift)
    {
        var m = Mat.Eye(3, 3, MatType.CV_64FC1).ToMat();
        m.Set(0, 0, (double)s);
        m.Set(1, 1, (double)s);
        m.Set(0, 2, (double)shift);
        m.Set(1, 2, (double)shift);
        return m;
    }

    public void Dispose()
    {
        _rectified.Dispose();
        _template.Dispose();
        _result.Dispose();
    }
}
