using System.Security.Cryptography;
using OpenCvSharp;
using Vorda.Engine.Logging;

namespace Vorda.Platform.Scanning.Desktop;

/// <summary>
/// What the recogniser knows of the card pictures: ORB features of each card at two sizes (so a
/// card far away and one held close both find their like), with their places on the card in
/// its picture's pixels, and a small grey copy of each card to check a match against. Made once
/// and kept in the data folder; made again when a card picture or the recipe changes.
/// </summary>
internal sealed class CardFeatureLibrary : IDisposable
{
    /// <summary>The size every card picture is read at: the content's card size.</summary>
    public const int CardWidth = 512, CardHeight = 744;

    /// <summary>The size of the grey copies that a found card is compared with.</summary>
    public const int PatchWidth = 48, PatchHeight = 66;

    public const string CacheFileName = "card-features.bin";
    private const int Recipe = 9;

    /// <summary>The size of the kept grey copy of each card that corners are refined against.</summary>
    public const int TemplateWidth = 256, TemplateHeight = 372;
    // Views of each card the features are taken from: its height in pixels, how much it is squeezed
    // and along which direction of the card (as a card leaning back about any axis shows it), and
    // how many features.
    private static readonly (int Height, float Squeeze, float Degrees, int Features)[] Views =
    [
        (600, 1, 0, 700), (260, 1, 0, 300), (150, 1, 0, 150),
        (420, 0.55f, 0, 250), (420, 0.55f, 45, 250), (420, 0.55f, 90, 250), (420, 0.55f, 135, 250),
        (210, 0.55f, 0, 120), (210, 0.55f, 45, 120), (210, 0.55f, 90, 120), (210, 0.55f, 135, 120),
    ];

    public CardFeatureLibrary(int[] cardIds, Mat descriptors, Point2f[] places, int[] cardOf, byte[] viewOf, float[][] patches, Mat[] templates)
    {
        CardIds = cardIds;
        Descriptors = descriptors;
        Places = places;
        CardOf = cardOf;
        ViewOf = viewOf;
        Patches = patches;
        Templates = templates;
        TrackPoints = [.. templates.Select(TrackPointsOf)];
        Mean = MeanOf(patches);
        Distinct = [.. patches.Select(p =>
        {
            var copy = (float[])p.Clone();
            Residual(copy, Mean);
            return copy;
        })];
    }

    /// <summary>The mean of all grey copies: what every card shares.</summary>
    public float[] Mean { get; }

    /// <summary>Per card, what sets its grey copy apart from the mean (unit-length).</summary>
    public float[][] Distinct { get; }

    public int[] CardIds { get; }

    /// <summary>One row of 32 bytes per feature, of every card.</summary>
    public Mat Descriptors { get; }

    /// <summary>Where each feature lies on its card, in card-picture pixels.</summary>
    public Point2f[] Places { get; }

    /// <summary>The card index (into <see cref="CardIds"/>) of each feature.</summary>
    public int[] CardOf { get; }

    /// <summary>The view of its card (an index into the recipe's views) each feature was taken from.</summary>
    public byte[] ViewOf { get; }

    /// <summary>True for a feature of a view of the card seen face on, not squeezed.</summary>
    public bool IsFaceOn(int feature) => Views[ViewOf[feature]].Squeeze >= 1;

    /// <summary>Per card, its grey copy at <see cref="PatchWidth"/> × <see cref="PatchHeight"/>, made zero-mean and unit-length.</summary>
    public float[][] Patches { get; }

    /// <summary>Per card, its grey picture at <see cref="TemplateWidth"/> × <see cref="TemplateHeight"/>.</summary>
    public Mat[] Templates { get; }

    /// <summary>Per card, well-spread corners of its picture (card pixels) that a card found by its outline is followed by.</summary>
    public Point2f[][] TrackPoints { get; }

    private static Point2f[] TrackPointsOf(Mat template)
    {
        var points = Cv2.GoodFeaturesToTrack(template, 80, 0.01, 14, null!, 5, false, 0);
        var scale = (float)CardWidth / TemplateWidth;
        return [.. points.Select(p => new Point2f(p.X * scale, p.Y * scale))];
    }

    public void Dispose()
    {
        Descriptors.Dispose();
        foreach (var t in Templates) t.Dispose();
    }

    /// <summary>Reads the library from the cache in <paramref name="cacheFolder"/>, or makes it from the card pictures and writes the cache.</summary>
    public static CardFeatureLibrary LoadOrBuild(string contentRoot, string? cacheFolder)
    {
        var files = CardPictures.List(contentRoot);
        var fingerprint = Fingerprint(files);
        var cachePath = cacheFolder is null ? null : Path.Combine(cacheFolder, CacheFileName);
        if (cachePath is not null && TryRead(cachePath, fingerprint) is { } cached) return cached;
        var library = Build(CardPictures.Load(contentRoot));
        if (cachePath is not null) library.TryWrite(cachePath, fingerprint);
        return library;
    }

    public static CardFeatureLibrary Build(IReadOnlyList<CardPicture> cards)
    {
        var ids = new List<int>();
        var places = new List<Point2f>();
        var cardOf = new List<int>();
        var viewOf = new List<byte>();
        var patches = new List<float[]>();
        var templates = new List<Mat>();
        var all = new Mat();
        using var orb = ORB.Create(1000, 1.2f, 6, 15, 0, 2, ORBScoreType.Harris, 31, 10);
        foreach (var card in cards)
        {
            using var grey = GreyCard(card);
            var index = ids.Count;
            ids.Add(card.Id);
            for (var v = 0; v < Views.Length; v++)
            {
                var (height, squeeze, degrees, count) = Views[v];
                using var small = new Mat();
                var toCard = View(grey, small, height / (float)CardHeight, squeeze, degrees);
                orb.MaxFeatures = count;
                using var descriptors = new Mat();
                orb.DetectAndCompute(small, null, out var keys, descriptors);
                if (keys.Length == 0) continue;
                foreach (var key in keys)
                {
                    places.Add(toCard(key.Pt));
                    cardOf.Add(index);
                    viewOf.Add((byte)v);
                }
                all.PushBack(descriptors);
            }
            patches.Add(Patch(grey));
            var template = new Mat();
            Cv2.Resize(grey, template, new Size(TemplateWidth, TemplateHeight), 0, 0, InterpolationFlags.Area);
            templates.Add(template);
        }
        return new CardFeatureLibrary([.. ids], all, [.. places], [.. cardOf], [.. viewOf], [.. patches], [.. templates]);
    }

    /// <summary>
    /// The cards share their frame and layout, so the grey copies are compared on what tells
    /// them apart: each minus the mean of all, made unit-length again. Index <c>Patches.Length</c>
    /// of the result is the mean itself.
    /// </summary>
    public static float[] MeanOf(float[][] patches)
    {
        var mean = new float[PatchWidth * PatchHeight];
        foreach (var p in patches)
            for (var i = 0; i < mean.Length; i++) mean[i] += p[i] / patches.Length;
        return mean;
    }

    /// <summary>Subtracts <paramref name="mean"/> from <paramref name="values"/> and makes the rest unit-length, in place.</summary>
    public static void Residual(float[] values, float[] mean)
    {
        var length = 0.0;
        for (var i = 0; i < values.Length; i++)
        {
            values[i] -= mean[i];
            length += values[i] * values[i];
        }
        var scale = length > 1e-9 ? (float)(1 / Math.Sqrt(length)) : 0;
        for (var i = 0; i < values.Length; i++) values[i] *= scale;
    }

    /// <summary>
    /// Draws the card into <paramref name="view"/> scaled, then squeezed by <paramref name="squeeze"/>
    /// along the direction <paramref name="degrees"/> from its width; returns the way back from
    /// a point of the view to the card's own pixels.
    /// </summary>
    private static Func<Point2f, Point2f> View(Mat grey, Mat view, float scale, float squeeze, float degrees)
    {
        if (squeeze >= 1)
        {
            Cv2.Resize(grey, view, new Size((int)MathF.Round(CardWidth * scale), (int)MathF.Round(CardHeight * scale)), 0, 0, InterpolationFlags.Area);
            var sx = view.Width / (float)CardWidth;
            var sy = view.Height / (float)CardHeight;
            return p => new Point2f(p.X / sx, p.Y / sy);
        }
        var a = degrees * MathF.PI / 180;
        var (c, s) = (MathF.Cos(a), MathF.Sin(a));
        // M = scale · R(a) · diag(1, squeeze) · R(−a): squeezes along the direction a + 90°.
        var m00 = scale * (c * c + squeeze * s * s);
        var m01 = scale * (c * s - squeeze * c * s);
        var m11 = scale * (s * s + squeeze * c * c);
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var (x, y) in new[] { (0f, 0f), (CardWidth, 0f), (CardWidth, CardHeight), (0f, CardHeight) })
        {
            var (u, v) = (m00 * x + m01 * y, m01 * x + m11 * y);
            (minX, minY, maxX, maxY) = (MathF.Min(minX, u), MathF.Min(minY, v), MathF.Max(maxX, u), MathF.Max(maxY, v));
        }
        using var m = new Mat(2, 3, MatType.CV_64FC1);
        m.Set(0, 0, (double)m00);
        m.Set(0, 1, (double)m01);
        m.Set(0, 2, (double)-minX);
        m.Set(1, 0, (double)m01);
        m.Set(1, 1, (double)m11);
        m.Set(1, 2, (double)-minY);
        // Shrink first, so the squeezed view does not alias.
        using var smooth = new Mat();
        Cv2.GaussianBlur(grey, smooth, new Size(0, 0), 0.5 / (scale * squeeze));
        Cv2.WarpAffine(smooth, view, m, new Size((int)MathF.Ceiling(maxX - minX), (int)MathF.Ceiling(maxY - minY)), InterpolationFlags.Linear, BorderTypes.Constant, Scalar.All(0));
        var det = m00 * m11 - m01 * m01;
        return p =>
        {
            var (u, v) = (p.X + minX, p.Y + minY);
            return new Point2f((m11 * u - m01 * v) / det, (-m01 * u + m00 * v) / det);
        };
    }

    private static Mat GreyCard(CardPicture card)
    {
        var picture = card.Picture;
        using var rgba = Mat.FromPixelData(picture.Height, picture.Width, MatType.CV_8UC4, picture.Rgba);
        var grey = new Mat();
        Cv2.CvtColor(rgba, grey, ColorConversionCodes.RGBA2GRAY);
        if (grey.Width != CardWidth || grey.Height != CardHeight) Cv2.Resize(grey, grey, new Size(CardWidth, CardHeight), 0, 0, InterpolationFlags.Area);
        return grey;
    }

    /// <summary>A grey picture shrunk to the patch size, zero-mean and unit-length, so a dot product is the correlation.</summary>
    public static float[] Patch(Mat grey)
    {
        using var small = new Mat();
        Cv2.Resize(grey, small, new Size(PatchWidth, PatchHeight), 0, 0, InterpolationFlags.Area);
        return Normalised(small);
    }

    public static float[] Normalised(Mat small) => Normalised(small, new float[PatchWidth * PatchHeight]);

    /// <summary>The patch-sized grey picture into <paramref name="values"/>, zero-mean and unit-length; returns it.</summary>
    public static float[] Normalised(Mat small, float[] values)
    {
        var sum = 0.0;
        for (var y = 0; y < PatchHeight; y++)
            for (var x = 0; x < PatchWidth; x++)
            {
                var v = small.At<byte>(y, x);
                values[y * PatchWidth + x] = v;
                sum += v;
            }
        var mean = (float)(sum / values.Length);
        var length = 0.0;
        for (var i = 0; i < values.Length; i++)
        {
            values[i] -= mean;
            length += values[i] * values[i];
        }
        var scale = length > 1e-6 ? (float)(1 / Math.Sqrt(length)) : 0;
        for (var i = 0; i < values.Length; i++) values[i] *= scale;
        return values;
    }

    private static string Fingerprint(List<(int Id, string Path)> files)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(BitConverter.GetBytes(Recipe));
        foreach (var (id, path) in files)
        {
            hash.AppendData(BitConverter.GetBytes(id));
            try
            {
                hash.AppendData(File.ReadAllBytes(path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable picture is left out of the library as well; the fingerprint says so.
                hash.AppendData(BitConverter.GetBytes(-1));
            }
        }
        return Convert.ToHexString(hash.GetHashAndReset());
    }

    private static CardFeatureLibrary? TryRead(string path, string fingerprint)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var reader = new BinaryReader(File.OpenRead(path));
            if (reader.ReadString() != fingerprint) return null;
            var ids = new int[reader.ReadInt32()];
            for (var i = 0; i < ids.Length; i++) ids[i] = reader.ReadInt32();
            var count = reader.ReadInt32();
            var places = new Point2f[count];
            var cardOf = new int[count];
            var viewOf = new byte[count];
            for (var i = 0; i < count; i++)
            {
                places[i] = new Point2f(reader.ReadSingle(), reader.ReadSingle());
                cardOf[i] = reader.ReadInt32();
                if (cardOf[i] < 0 || cardOf[i] >= ids.Length) return null;
                viewOf[i] = reader.ReadByte();
                if (viewOf[i] >= Views.Length) return null;
            }
            var bytes = reader.ReadBytes(count * 32);
            if (bytes.Length != count * 32) return null;
            var patches = new float[ids.Length][];
            for (var c = 0; c < ids.Length; c++)
            {
                patches[c] = new float[PatchWidth * PatchHeight];
                for (var i = 0; i < patches[c].Length; i++) patches[c][i] = reader.ReadSingle();
            }
            var templates = new Mat[ids.Length];
            for (var c = 0; c < ids.Length; c++)
            {
                var pixels = reader.ReadBytes(TemplateWidth * TemplateHeight);
                if (pixels.Length != TemplateWidth * TemplateHeight) return null;
                templates[c] = new Mat(TemplateHeight, TemplateWidth, MatType.CV_8UC1);
                System.Runtime.InteropServices.Marshal.Copy(pixels, 0, templates[c].Data, pixels.Length);
            }
            var descriptors = new Mat(count, 32, MatType.CV_8UC1);
            System.Runtime.InteropServices.Marshal.Copy(bytes, 0, descriptors.Data, bytes.Length);
            return new CardFeatureLibrary(ids, descriptors, places, cardOf, viewOf, patches, templates);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException or FormatException)
        {
            Log.Warning($"The card feature cache {path} could not be read ({e.Message}); it is made again.");
            return null;
        }
    }

    private void TryWrite(string path, string fingerprint)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temporary = path + ".tmp";
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new BinaryWriter(stream))
            {
                writer.Write(fingerprint);
                writer.Write(CardIds.Length);
                foreach (var id in CardIds) writer.Write(id);
                writer.Write(Places.Length);
                for (var i = 0; i < Places.Length; i++)
                {
                    writer.Write(Places[i].X);
                    writer.Write(Places[i].Y);
                    writer.Write(CardOf[i]);
                    writer.Write(ViewOf[i]);
                }
                var bytes = new byte[Places.Length * 32];
                if (bytes.Length > 0) System.Runtime.InteropServices.Marshal.Copy(Descriptors.Data, bytes, 0, bytes.Length);
                writer.Write(bytes);
                foreach (var patch in Patches)
                    foreach (var v in patch) writer.Write(v);
                var pixels = new byte[TemplateWidth * TemplateHeight];
                foreach (var template in Templates)
                {
                    System.Runtime.InteropServices.Marshal.Copy(template.Data, pixels, 0, pixels.Length);
                    writer.Write(pixels);
                }
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The card feature cache {path} could not be written ({e.Message}); it is made again next time.");
        }
    }
}
