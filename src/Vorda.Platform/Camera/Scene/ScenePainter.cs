/*
 * Builds a test picture in fixed layers and reports the exact corners that went into it. The
 * constructor does the costly work once: mipmaps, look-alikes, the table picture and a table of
 * normal values. Paint then copies the table, draws the items in list order so that later ones lie
 * on top, adds the finger, and finally runs light, blur and noise over the whole picture. Drawing
 * and truth use the same projected corners, so they agree. The blur buffer is kept in the painter
 * and rewritten by each blurred shot, which is why calls must not overlap.
 */
using System.Numerics;
using Vorda.Platform.Scanning;

namespace Vorda.Platform.Camera.Scene;

/// <summary>
/// Paints pictures of cards lying on a table, as a camera would take them: each card warped by
/// its pose through the pinhole camera, a finger over them, light and its colour, a lamp to one
/// side, focus blur and sensor noise; and tells where every card's corners truly are. Pictures
/// are R, G, B, A rows, top to bottom. One painter serves one thread at a time.
/// </summary>
public sealed class ScenePainter
{
    private readonly Mipmaps[] _cards;
    private readonly Mipmaps[] _lookAlikes;
    private readonly byte[] _table;
    /// <summary>
    /// The length must stay 4096, because AddNoise picks entries with the mask 4095.
    /// </summary>
    private readonly float[] _gauss = new float[4096];
    private int[] _blurRow = [];
    /// <summary>
    /// Holds the picture between the two directions of a blur, and is kept from shot to shot for
    /// reuse.
    /// </summary>
    private byte[] _blurTemp = [];

    public ScenePainter(IReadOnlyList<CardPicture> cards, int width, int height, float fieldOfView = CardGeometry.DefaultFieldOfView, int tableSeed = 1)
    {
        ArgumentNullException.ThrowIfNull(cards);
        // Sizes out of range are clamped without an error, so callers should size buffers by
        // BufferLength and not by what they asked for. At the upper limit 8192 × 8192 × 4 is
        // 268,435,456 bytes, which still fits an int.
        Width = Math.Clamp(width, 16, 8192);
        Height = Math.Clamp(height, 16, 8192);
        Focal = CardGeometry.FocalLength(Height, fieldOfView);
        Centre = new Vector2(Width / 2f, Height / 2f);
        // Ids and mipmaps are built in the same order, so one Art index fits both lists.
        CardIds = [.. cards.Select(static c => c.Id)];
        _cards = [.. cards.Select(static c => new Mipmaps(c.Picture.Width, c.Picture.Height, c.Picture.Rgba))];
        _lookAlikes = [.. Enumerable.Range(0, LookAlikes.Count).Select(static k => LookAlikes.Paint(k))];
        _table = TableTexture.Paint(Width, Height, tableSeed);
        // The fixed seed gives each painter the same table, so a shot's noise depends on its
        // NoiseSeed and not on the painter.
        var random = new Random(7);
        for (var i = 0; i < _gauss.Length; i++)
        {
            // Box–Muller: the table holds standard normal values.
            var u = 1 - random.NextDouble();
            // NextDouble can return 0 but not 1, so u lies above 0 and the logarithm stays finite.
            _gauss[i] = (float)(Math.Sqrt(-2 * Math.Log(u)) * Math.Cos(2 * Math.PI * random.NextDouble()));
        }
    }

    public int Width { get; }
    public int Height { get; }
    public float Focal { get; }
    public Vector2 Centre { get; }

    /// <summary>The card id of each card picture, by its index (a <see cref="SceneItem.Art"/>).</summary>
    public int[] CardIds { get; }

    public int BufferLength => Width * Height * 4;

    /// <summary>Paints <paramref name="shot"/> into <paramref name="rgba"/> and lists the cards in it (look-alikes are not listed).</summary>
    public void Paint(Span<byte> rgba, SceneShot shot, List<SceneTruth> truths)
    {
        ArgumentNullException.ThrowIfNull(shot);
        ArgumentNullException.ThrowIfNull(truths);
        if (rgba.Length < BufferLength) throw new ArgumentException("The buffer is smaller than the picture.", nameof(rgba));
        truths.Clear();
        // Overwrites the whole picture, so nothing of an earlier shot shows through in a reused
        // buffer.
        _table.CopyTo(rgba);
        foreach (var item in shot.Items)
        {
            // Negative values count look-alikes from −1: Art −1 is look-alike 0, Art −2 is
            // look-alike 1. An index beyond either list gives null and the item is skipped.
            var art = item.Art >= 0 ? (item.Art < _cards.Length ? _cards[item.Art] : null) : (-1 - item.Art < _lookAlikes.Length ? _lookAlikes[-1 - item.Art] : null);
            if (art is null || !InFront(item.Pose)) continue;
            var corners = CardGeometry.ProjectCorners(item.Pose, Focal, Centre);
            DrawQuad(rgba, art, corners);
            // Covered starts at 0 and is filled in below if there is a finger. It counts the
            // finger alone, not another card lying on top.
            if (item.Art >= 0) truths.Add(new SceneTruth(CardIds[item.Art], corners, 0));
        }
        if (shot.HasFinger)
        {
            DrawFinger(rgba, shot.FingerFrom, shot.FingerTip, shot.FingerRadius);
            for (var i = 0; i < truths.Count; i++)
                truths[i] = truths[i] with { Covered = CoveredShare(truths[i].Corners, shot) };
        }
        // Order matters here: noise comes last so that the blur does not smooth it away and the
        // light does not scale it.
        Light(rgba, shot);
        if (shot.Blur >= 0.5f) Blur(rgba, shot.Blur);
        if (shot.Noise > 0) AddNoise(rgba, shot.Noise, shot.NoiseSeed);
    }

    private static bool InFront(in Matrix4x4 pose)
    {
        // All four corners must lie at least one unit in front of the camera, since the
        // perspective division breaks down as depth nears zero.
        for (var i = 0; i < 4; i++)
            if (Vector3.Transform(CardGeometry.Corner(i), pose).Z < 1) return false;
        return true;
    }

    private void DrawQuad(Span<byte> rgba, Mipmaps art, in CardCorners corners)
    {
        // Solved from picture to card, so that each pixel looks up its own place on the card and
        // no holes appear. Both lists must name the corners in the same order.
        ReadOnlySpan<Vector2> quad = [corners.TopLeft, corners.TopRight, corners.BottomRight, corners.BottomLeft];
        ReadOnlySpan<Vector2> unit = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        Span<float> h = stackalloc float[9];
        if (!Homography.TrySolve(quad, unit, h)) return;
        // The mip level whose texels are about as large as the picture's pixels.
        var shown = MathF.Max(MathF.Max(Vector2.Distance(corners.TopLeft, corners.BottomLeft), Vector2.Distance(corners.TopRight, corners.BottomRight)), 1);
        var level = art.LevelFor(shown);
        // The bounding box is cut to the picture, which keeps the pixel offsets inside the buffer
        // when a card is partly out of view.
        int x0 = Math.Max(0, (int)corners.MinX), x1 = Math.Min(Width - 1, (int)MathF.Ceiling(corners.MaxX));
        int y0 = Math.Max(0, (int)corners.MinY), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(corners.MaxY));
        for (var y = y0; y <= y1; y++)
        {
            var py = y + 0.5f;
            for (var x = x0; x <= x1; x++)
            {
                var px = x + 0.5f;
                // The divisor changes from pixel to pixel under perspective, so u and v have to be
                // divided here and cannot be stepped evenly along the row.
                var w = h[6] * px + h[7] * py + h[8];
                var u = (h[0] * px + h[1] * py + h[2]) / w;
                var v = (h[3] * px + h[4] * py + h[5]) / w;
                if (u < 0 || u >= 1 || v < 0 || v >= 1) continue;
                art.Sample(level, u, v, rgba.Slice((y * Width + x) * 4, 4));
            }
        }
    }

    private void DrawFinger(Span<byte> rgba, Vector2 from, Vector2 tip, float radius)
    {
        // The margin of 2 leaves room for the soft rim, which reaches 1 pixel beyond the radius.
        var min = Vector2.Min(from, tip) - new Vector2(radius + 2);
        var max = Vector2.Max(from, tip) + new Vector2(radius + 2);
        int x0 = Math.Max(0, (int)min.X), x1 = Math.Min(Width - 1, (int)max.X);
        int y0 = Math.Max(0, (int)min.Y), y1 = Math.Min(Height - 1, (int)max.Y);
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                var d = DistanceToStroke(new Vector2(x + 0.5f, y + 0.5f), from, tip);
                if (d > radius + 1) continue;
                // Full cover up to the radius, then a fade over one pixel: at radius + 0.5 the
                // finger is mixed in by half.
                var edge = Math.Clamp(radius + 1 - d, 0, 1);
                // Rounded: lit along the middle, darker toward the sides.
                var shade = 0.62f + 0.38f * MathF.Sqrt(Math.Max(0, 1 - d * d / (radius * radius)));
                var at = (y * Width + x) * 4;
                Blend(rgba, at, 224 * shade, 172 * shade, 140 * shade, edge);
            }
    }

    private static float DistanceToStroke(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // Clamping t gives the stroke round ends: from (0, 0) to (10, 0), the point (13, 4) has t
        // = 1.3, is held to 1 and lies 5 away. The small floor avoids dividing by zero when both
        // ends coincide, and the stroke is then a dot.
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / Math.Max(ab.LengthSquared(), 1e-6f), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    private static void Blend(Span<byte> rgba, int at, float r, float g, float b, float alpha)
    {
        // Moves each colour toward the finger's by alpha, where 0 keeps the pixel and 1 replaces
        // it. The alpha byte is left as it was.
        rgba[at] = (byte)(rgba[at] + (r - rgba[at]) * alpha);
        rgba[at + 1] = (byte)(rgba[at + 1] + (g - rgba[at + 1]) * alpha);
        rgba[at + 2] = (byte)(rgba[at + 2] + (b - rgba[at + 2]) * alpha);
    }

    /// <summary>The share of the card's face under the finger, sampled on a grid over the card.</summary>
    private static float CoveredShare(in CardCorners corners, SceneShot shot)
    {
        ReadOnlySpan<Vector2> unit = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        ReadOnlySpan<Vector2> quad = [corners.TopLeft, corners.TopRight, corners.BottomRight, corners.BottomLeft];
        Span<float> h = stackalloc float[9];
        // Solved from card to picture, the other way round from DrawQuad, so the samples are
        // spread evenly over the card's face and not over its foreshortened image.
        if (!Homography.TrySolve(unit, quad, h)) return 0;
        const int Across = 24, Down = 34;
        var covered = 0;
        for (var j = 0; j < Down; j++)
            for (var i = 0; i < Across; i++)
            {
                var p = Homography.Apply(h, new Vector2((i + 0.5f) / Across, (j + 0.5f) / Down));
                // Counts up to the plain radius, without the soft rim. With 24 × 34 = 816 samples,
                // 204 hits give 0.25. Parts of the card outside the picture count too.
                if (DistanceToStroke(p, shot.FingerFrom, shot.FingerTip) <= shot.FingerRadius) covered++;
            }
        return covered / (float)(Across * Down);
    }

    private void Light(Span<byte> rgba, SceneShot shot)
    {
        var gain = shot.Gain;
        var gradient = shot.Gradient;
        if (gain == Vector3.One && gradient == 0) return;
        for (var x0 = 0; x0 < Width; x0 += 16)
        {
            // The lamp's falloff changes slowly across the picture: one factor per 16 columns.
            var f = 1 + gradient * ((x0 + 8f) / Width * 2 - 1);
            // Factors are fixed point with 256 as 1, which keeps the pixel loop in integers: a
            // gain of 1.2 becomes 307, and a level of 200 becomes 200 × 307 >> 8 = 239.
            int r = (int)(gain.X * f * 256), g = (int)(gain.Y * f * 256), b = (int)(gain.Z * f * 256);
            var x1 = Math.Min(Width, x0 + 16);
            for (var y = 0; y < Height; y++)
            {
                var row = y * Width;
                for (var x = x0; x < x1; x++)
                {
                    var at = (row + x) * 4;
                    rgba[at] = (byte)Math.Min(255, rgba[at] * r >> 8);
                    rgba[at + 1] = (byte)Math.Min(255, rgba[at + 1] * g >> 8);
                    rgba[at + 2] = (byte)Math.Min(255, rgba[at + 2] * b >> 8);
                }
            }
        }
    }

    /// <summary>Two box passes each way: close to a Gaussian of σ <paramref name="sigma"/>.</summary>
    private void Blur(Span<byte> rgba, float sigma)
    {
        // Two boxes of width w have a variance of (w² − 1) / 6 together, so w = √(6σ² + 1) and the
        // radius is (w − 1) / 2. For σ = 2, w is 5 and the radius 2. The radius is at least 1.
        var radius = Math.Max(1, (int)MathF.Round((MathF.Sqrt(6 * sigma * sigma + 1) - 1) / 2));
        if (_blurTemp.Length != rgba.Length) _blurTemp = new byte[BufferLength];
        var longest = Math.Max(Width, Height);
        if (_blurRow.Length < longest * 3) _blurRow = new int[longest * 3];
        for (var pass = 0; pass < 2; pass++)
        {
            // Rows go into the temporary picture and columns come back from it, so each round ends
            // with its result in rgba.
            BoxPass(rgba, _blurTemp, Width, Height, 4, Width * 4, radius);
            BoxPass(_blurTemp, rgba, Height, Width, Width * 4, 4, radius);
        }
    }

    /// <summary>A box of 2r + 1 along lines of <paramref name="length"/> samples <paramref name="step"/> bytes apart.</summary>
    private void BoxPass(ReadOnlySpan<byte> from, Span<byte> to, int length, int lines, int step, int lineStep, int radius)
    {
        // The source and target must be different buffers, because the running sum reads samples
        // again after their places in the target have been written.
        var window = 2 * radius + 1;
        for (var line = 0; line < lines; line++)
        {
            var start = line * lineStep;
            for (var c = 0; c < 3; c++)
            {
                var sum = 0;
                // Beyond the ends the edge sample is repeated, which keeps borders from darkening:
                // with radius 2 the first sum takes samples 0, 0, 0, 1, 2.
                for (var k = -radius; k <= radius; k++) sum += from[start + Math.Clamp(k, 0, length - 1) * step + c];
                for (var i = 0; i < length; i++)
                {
                    to[start + i * step + c] = (byte)(sum / window);
                    // Sliding the window takes one sample out and one in, so the cost does not
                    // grow with the radius. The clamps repeat the edge samples just as the first
                    // sum does.
                    var leaving = Math.Max(0, i - radius);
                    var entering = Math.Min(length - 1, i + radius + 1);
                    sum += from[start + entering * step + c] - from[start + leaving * step + c];
                }
                to[start + (length - 1) * step + 3] = 255;
            }
            for (var i = 0; i < length; i++) to[start + i * step + 3] = 255;
        }
    }

    private void AddNoise(Span<byte> rgba, float sigma, int seed)
    {
        // The xorshift steps below would stay at zero forever if started there; setting the lowest
        // bit rules that out. The same seed gives the same noise.
        var state = (uint)seed * 2654435761u | 1;
        for (var at = 0; at < BufferLength; at += 4)
        {
            for (var c = 0; c < 3; c++)
            {
                state ^= state << 13;
                state ^= state >> 17;
                state ^= state << 5;
                // Each channel draws its own value, so the noise is coloured and not just lighter
                // or darker.
                var value = rgba[at + c] + _gauss[state & 4095] * sigma;
                rgba[at + c] = (byte)Math.Clamp(value, 0, 255);
            }
        }
    }
}
