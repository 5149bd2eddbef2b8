namespace Vorda.Platform.Camera;

/// <summary>Which of a device's formats comes closest to the size asked for.</summary>
public static class CameraFormatChoice
{
    /// <summary>
    /// The index of the format nearest to <paramref name="width"/> × <paramref name="height"/>,
    /// or −1 when there is none. Nearness is measured in ratios, width and height each
    /// (|ln(w ÷ asked w)| + |ln(h ÷ asked h)|), so twice too large is as far as half the size;
    /// among equally near formats the higher frame rate wins, then the one listed first.
    /// </summary>
    public static int Closest(IReadOnlyList<CameraFormat> formats, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(formats);
        double askedW = Math.Max(1, width), askedH = Math.Max(1, height);
        var best = -1;
        var bestDistance = double.PositiveInfinity;
        var bestFps = double.NegativeInfinity;
        for (var i = 0; i < formats.Count; i++)
        {
            var f = formats[i];
            if (f.Width <= 0 || f.Height <= 0) continue;
            var distance = Math.Abs(Math.Log(f.Width / askedW)) + Math.Abs(Math.Log(f.Height / askedH));
            // Formats are compared with a small tolerance: two sizes a rounding apart are equally near.
            var nearer = distance < bestDistance - 1e-9;
            var asNear = !nearer && Math.Abs(distance - bestDistance) <= 1e-9;
            if (nearer || (asNear && f.FramesPerSecond > bestFps))
            {
                best = i;
                bestDistance = distance;
                bestFps = f.FramesPerSecond;
            }
        }
        return best;
    }
}
