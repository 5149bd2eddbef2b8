/*
 * Measures how reliably and how fast cards are recognised in pictures, and sets the figures
 * against targets. Run paints random scenes whose cards and corners are known, turns each to grey
 * and hands it to one CardMatcher, then plays live scenes through the same matcher with Track and
 * SecondCard. These steps share the pixel buffer, the grey matrix, the shot and the lists, and
 * refill them picture by picture, so a result has to be read before the next Paint or Process. The
 * matcher carries state from picture to picture, which is why each independent sequence starts
 * with Reset. Images runs PNG files through a matcher instead and judges nothing.
 */
using System.Globalization;
using System.Numerics;
using OpenCvSharp;
using Vorda.Engine.Raylib;
using Vorda.Platform.Camera.Scene;
using Vorda.Platform.Scanning;
using Vorda.Platform.Scanning.Desktop;

namespace Vorda.Bench;

/// <summary>
/// The card recogniser on painted pictures at 1280×720, on one core: a fixed set of pictures
/// with one card each (searches from nothing), a fixed set with none of our cards (look-alikes),
/// a still card filmed for two seconds (jitter of the raw and the smoothed corners, tracking
/// time) and a moving one (tracking). One table of figures against the targets; exit 1 on a miss.
/// </summary>
internal static class ScanBenchmark
{
    /// <summary>
    /// Pictures 0 to withCards - 1 hold a card and the remaining ones do not. With a dump folder,
    /// every 50th picture and each missed one are saved there. Returns 0 when each row that has a
    /// target passes, else 1.
    /// </summary>
    public static int Run(int withCards, int without, string? dumpFolder)
    {
        // Holds OpenCV to one thread, so that the times are those of one core and do not depend on
        // how many the machine has.
        Cv2.SetNumThreads(1);
        var content = WindowRig.ContentFolder();
        var cards = CardPictures.Load(content);
        var cache = Path.Combine(Path.GetTempPath(), "vorda-bench-scan");
        var clock = new SystemClock();
        // Read after the card pictures are loaded, so that their memory is not counted as the
        // library's.
        var bare = ResidentMiB();
        var t0 = clock.Seconds;
        using var library = CardFeatureLibrary.LoadOrBuild(content, cache);
        Console.WriteLine($"Card features ready in {(clock.Seconds - t0) * 1000:0} ms ({library.Places.Length} features of {library.CardIds.Length} cards).");
        var libraryMiB = ResidentMiB() - bare;
        var painter = new ScenePainter(cards, 1280, 720);
        var pixels = new byte[painter.BufferLength];
        using var grey = new Mat(720, 1280, MatType.CV_8UC1);
        var shot = new SceneShot();
        var truths = new List<SceneTruth>();
        var found = new List<FoundCard>();
        // The painter, the buffers and the library exist by now, so the difference taken after the
        // constructor is the matcher's share.
        var beforeMatcher = ResidentMiB();
        using var matcher = new CardMatcher(library);
        var matcherMiB = ResidentMiB() - beforeMatcher;
        // A fixed seed makes the draws repeat from run to run, so figures from two runs can be
        // compared. Changing the counts or the order of draws changes the pictures.
        var random = new Random(20270103);
        if (dumpFolder is not null) Directory.CreateDirectory(dumpFolder);

        var searchMs = new List<double>();
        var searchBytes = new List<double>();
        var cornerErrors = new List<double>();
        int correct = 0, wrong = 0, missed = 0, falseReports = 0, focusedFound = 0;
        var missedBy = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < withCards + without; i++)
        {
            var hasCard = i < withCards;
            SceneShots.Random(painter, random, hasCard, shot);
            painter.Paint(pixels, shot, truths);
            ToGrey(pixels, grey);
            if (dumpFolder is not null && i % 50 == 0) Save(pixels, Path.Combine(dumpFolder, $"{(hasCard ? "card" : "none")}-{i:0000}.png"));
            // Forgets the previous picture, so that this one is timed as a search from nothing and
            // not as tracking.
            matcher.Reset();
            // Counts managed bytes of this thread only; what OpenCV allocates natively does not
            // show here, but in the resident memory figures.
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var start = clock.Seconds;
            matcher.Process(grey, found);
            searchMs.Add((clock.Seconds - start) * 1000);
            searchBytes.Add(GC.GetAllocatedBytesForCurrentThread() - allocated);
            if (!hasCard)
            {
                // Counts pictures, not finds: two cards reported in one empty scene add one.
                if (found.Count > 0) falseReports++;
                continue;
            }
            var truth = truths[0];
            var hit = false;
            // One picture can raise both figures: the right card makes it a hit, while each other
            // card found beside it adds one to wrong. With 200 pictures the limit is 0.2, so a
            // single wrong card already misses the target.
            foreach (var f in found)
            {
                if (f.CardId == truth.CardId)
                {
                    hit = true;
                    cornerErrors.Add(f.Corners.MeanDistance(truth.Corners));
                }
                else wrong++;
            }
            if (hit) correct++;
            else
            {
                missed++;
                // Taken before the second search below, while shot and truth still describe the
                // missed picture.
                var key = Describe(shot, truth, painter.Height);
                missedBy[key] = missedBy.GetValueOrDefault(key) + 1;
                if (dumpFolder is not null) Save(pixels, Path.Combine(dumpFolder, $"missed-{i:0000}.png"));
                // The player's way out: a tap on the card makes the next search look there first.
                matcher.Reset();
                matcher.FocusAt(truth.Corners.Centre);
                matcher.Process(grey, found);
                // The second try is counted on its own and leaves correct, missed and the search
                // times untouched.
                if (found.Exists(f => f.CardId == truth.CardId)) focusedFound++;
            }
        }

        // A still card: two seconds at 30 pictures a second, fresh noise in each.
        var still = Track(matcher, painter, pixels, grey, shot, truths, found, clock, "still", 60);
        // 150 pictures are five seconds of movement at 30 a second.
        var moving = Track(matcher, painter, pixels, grey, shot, truths, found, clock, "orbit", 150);
        var secondAfter = SecondCard(matcher, painter, pixels, grey, shot, truths, found);

        // Quantile picks by position, so the lists have to be in ascending order before the rows
        // are built.
        searchMs.Sort();
        searchBytes.Sort();
        cornerErrors.Sort();
        // Each row is name, figure, target and pass. An empty target marks a row that only
        // informs, and its pass value has no effect. A NaN figure fails its target, because
        // comparisons with NaN are false: with no card found at all, the corner rows read MISS.
        var rows = new List<(string, string, string, bool)>
        {
            ("correct card (pictures with a card)", Percent(correct, withCards), ">= 97 %", correct >= 0.97 * withCards),
            ("missed cards found after a tap on them", Percent(focusedFound, missed), "", true),
            ("wrong card", Percent(wrong, withCards), "<= 0.1 %", wrong <= 0.001 * withCards),
            ("card reported without one", Percent(falseReports, without), "<= 0.1 %", falseReports <= 0.001 * without),
            ("corner error median", Px(Quantile(cornerErrors, 0.5)), "<= 2 px", Quantile(cornerErrors, 0.5) <= 2),
            ("corner error 95th percentile", Px(Quantile(cornerErrors, 0.95)), "<= 6 px", Quantile(cornerErrors, 0.95) <= 6),
            ("jitter at rest, raw corners", Px(still.RawJitter), "", true),
            ("jitter at rest, smoothed corners", Px(still.SmoothJitter), "<= 0.5 px", still.SmoothJitter <= 0.5),
            ("search time median", Ms(Quantile(searchMs, 0.5)), "<= 12 ms", Quantile(searchMs, 0.5) <= 12),
            ("search time 95th percentile", Ms(Quantile(searchMs, 0.95)), "", true),
            ("tracking time median (still)", Ms(still.TrackMs), "<= 4 ms", still.TrackMs <= 4),
            ("tracking time median (moving)", Ms(moving.TrackMs), "<= 4 ms", moving.TrackMs <= 4),
            ("managed bytes per tracked picture (still)", Bytes(still.TrackBytes), "", true),
            ("managed bytes per tracked picture (moving)", Bytes(moving.TrackBytes), "", true),
            ("managed bytes per search, median", Bytes(Quantile(searchBytes, 0.5)), "", true),
            ("memory held: card library", MiB(libraryMiB), "", true),
            ("memory held: matcher and its index", MiB(matcherMiB), "", true),
            ("moving card found, share of pictures", Percent(moving.Found, moving.Pictures), "", true),
            ("moving card corner error median", Px(moving.CornerMedian), "", true),
            ("duel: pictures until a second card is found", secondAfter < 0 ? "never" : $"{secondAfter}", "", true),
        };
        Console.WriteLine();
        Console.WriteLine($"Scan: {withCards} pictures with a card, {without} without, 1280x720, one core");
        Console.WriteLine($"{"measure",-40} {"figure",12} {"target",10}  result");
        foreach (var (name, figure, target, pass) in rows)
            Console.WriteLine($"{name,-40} {figure,12} {target,10}  {(target.Length == 0 ? "" : pass ? "pass" : "MISS")}");
        if (missedBy.Count > 0)
        {
            Console.WriteLine();
            Console.WriteLine("Missed cards by kind of picture:");
            foreach (var (key, count) in missedBy.OrderByDescending(static p => p.Value)) Console.WriteLine($"  {count,5}  {key}");
        }
        return rows.TrueForAll(static r => r.Item3.Length == 0 || r.Item4) ? 0 : 1;
    }

    /// <summary>
    /// Plays each PNG of <paramref name="folder"/> as a still camera for two seconds (60 pictures)
    /// and tells which cards were found; writes FILE.found.jpg beside it with their outlines.
    /// </summary>
    public static int Images(string folder)
    {
        Cv2.SetNumThreads(1);
        var content = WindowRig.ContentFolder();
        using var library = CardFeatureLibrary.LoadOrBuild(content, Path.Combine(Path.GetTempPath(), "vorda-bench-scan"));
        using var matcher = new CardMatcher(library);
        var found = new List<FoundCard>();
        // The outlined copies end in .png.found.jpg, which this pattern does not match, so a
        // second run over the folder does not read them.
        foreach (var file in Directory.GetFiles(folder, "*.png").Order())
        {
            using var colour = Cv2.ImRead(file);
            using var grey = new Mat();
            // The grey copy is made before the outlines are drawn on the colour picture, so they
            // cannot influence the search.
            Cv2.CvtColor(colour, grey, ColorConversionCodes.BGR2GRAY);
            matcher.Reset();
            var ids = new List<int>();
            var counts = new int[60];
            // The same matrix goes in 60 times without new noise, so a count that changes comes
            // from the state the matcher builds up.
            for (var k = 0; k < counts.Length; k++)
            {
                matcher.Process(grey, found);
                counts[k] = found.Count;
            }
            // The picture, counted from 1, from which the number of cards stays at its final
            // value. With counts 0, 0, 1, 1, … the last differing index is 1, which gives 3. If
            // none differs, FindLastIndex returns -1 and the result is 1.
            var settled = Array.FindLastIndex(counts, c => c != found.Count) + 2;
            foreach (var f in found) ids.Add(f.CardId);
            foreach (var f in found) Cv2.Polylines(colour, [new[] { f.Corners.TopLeft, f.Corners.TopRight, f.Corners.BottomRight, f.Corners.BottomLeft }.Select(p => new Point(p.X, p.Y)).ToArray()], true, Scalar.Red, 2);
            Cv2.ImWrite(file + ".found.jpg", colour);
            Console.WriteLine($"{Path.GetFileName(file)}: {found.Count} cards ({string.Join(",", ids.Order())}), all of them from picture {settled} on");
        }
        return 0;
    }

    /// <summary>
    /// Jitter and corner error are in pixels. TrackMs, TrackBytes and CornerMedian are medians, and
    /// Found is the number of pictures, out of Pictures, in which the right card came first.
    /// </summary>
    private sealed record Tracking(double RawJitter, double SmoothJitter, double TrackMs, double TrackBytes, int Found, int Pictures, double CornerMedian);

    /// <summary>
    /// Plays one card along the named path and compares each result with the painted truth. Time
    /// and bytes are kept only for pictures the matcher reports as tracked; corner errors are kept
    /// for each hit, tracked or not.
    /// </summary>
    private static Tracking Track(CardMatcher matcher, ScenePainter painter, byte[] pixels, Mat grey, SceneShot shot, List<SceneTruth> truths,
        List<FoundCard> found, SystemClock clock, string path, int pictures)
    {
        matcher.Reset();
        var trackMs = new List<double>();
        var trackBytes = new List<double>();
        var raw = new List<Vector2>();
        var smooth = new List<Vector2>();
        var errors = new List<double>();
        var smoother = new CornerSmoother();
        var hits = 0;
        for (var i = 0; i < pictures; i++)
        {
            // Scene time comes from the index and not from the clock, so the motion and the
            // smoother see an even 30 pictures a second however long the processing takes.
            var seconds = i / 30.0;
            SceneShots.Live(painter, path, [0], seconds, false, shot);
            // Gives each picture a seed of its own that is the same in every run.
            shot.NoiseSeed = i * 7919;
            painter.Paint(pixels, shot, truths);
            ToGrey(pixels, grey);
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var start = clock.Seconds;
            matcher.Process(grey, found);
            var ms = (clock.Seconds - start) * 1000;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (matcher.LastWasTracking)
            {
                trackMs.Add(ms);
                trackBytes.Add(bytes);
            }
            // Only the first find is compared. A miss adds no corner error and does not reach the
            // smoother, so it shows only as a lower hit count.
            if (found.Count == 0 || found[0].CardId != truths[0].CardId) continue;
            hits++;
            errors.Add(found[0].Corners.MeanDistance(truths[0].Corners));
            // The smoother is fed from the first hit on, including the pictures left out below, so
            // it has already settled when sampling starts.
            var s = smoother.Next(found[0].Corners, seconds);
            // Jitter once settled: after the first half second.
            if (i < 15) continue;
            // The top left corner stands for all four. Spread measures distance from the mean
            // position, so the result is jitter only while the card rests; Run prints it for the
            // still path alone.
            raw.Add(found[0].Corners.TopLeft);
            smooth.Add(s.TopLeft);
        }
        trackMs.Sort();
        trackBytes.Sort();
        errors.Sort();
        return new Tracking(Spread(raw), Spread(smooth), Quantile(trackMs, 0.5), Quantile(trackBytes, 0.5), hits, pictures, Quantile(errors, 0.5));
    }

    /// <summary>
    /// A duel: one card is followed for half a second, then the second is put down beside it;
    /// how many pictures pass, counting its first, until it is found as well (−1: not in three seconds).
    /// </summary>
    private static int SecondCard(CardMatcher matcher, ScenePainter painter, byte[] pixels, Mat grey, SceneShot shot, List<SceneTruth> truths, List<FoundCard> found)
    {
        matcher.Reset();
        // 15 pictures are half a second, and the 90 after them are the three seconds allowed for
        // the second card.
        const int before = 15;
        for (var i = 0; i < before + 90; i++)
        {
            SceneShots.Live(painter, "duel", [0, 1], i / 30.0, false, shot);
            // The scene is set up with both cards each time, and the second is taken out again
            // until its moment comes.
            if (i < before) shot.Items.RemoveAt(1);
            shot.NoiseSeed = i * 7919;
            painter.Paint(pixels, shot, truths);
            ToGrey(pixels, grey);
            matcher.Process(grey, found);
            // Asks for two finds that both belong to cards in the picture, so a wrong card does
            // not end the wait. Success at index 15 returns 1, and the last chance, index 104,
            // returns 90.
            if (i >= before && found.Count == 2 && found.TrueForAll(f => truths.Exists(t => t.CardId == f.CardId))) return i - before + 1;
        }
        return -1;
    }

    /// <summary>The root-mean-square distance of the points from their mean.</summary>
    private static double Spread(List<Vector2> points)
    {
        // NaN rather than 0, so that a card hardly ever found does not pass as perfectly still.
        if (points.Count < 2) return double.NaN;
        var mean = Vector2.Zero;
        foreach (var p in points) mean += p;
        mean /= points.Count;
        var sum = 0.0;
        foreach (var p in points) sum += Vector2.DistanceSquared(p, mean);
        return Math.Sqrt(sum / points.Count);
    }

    /// <summary>
    /// Builds the key under which missed pictures are counted. A card whose corners span 0.45 of
    /// the picture's height, with 0.1 of it covered, gives "middle, finger"; a span of exactly 0.3
    /// is already middle.
    /// </summary>
    private static string Describe(SceneShot shot, SceneTruth truth, int height)
    {
        var shown = (truth.Corners.MaxY - truth.Corners.MinY) / height;
        var size = shown < 0.3 ? "small" : shown < 0.6 ? "middle" : "large";
        var covered = truth.Covered > 0.02 ? ", finger" : "";
        var blur = shot.Blur > 1.5 ? ", blurred" : "";
        var dark = shot.Gain.Y < 0.8 ? ", dim" : "";
        return size + covered + blur + dark;
    }

    /// <summary>
    /// The array must hold rows × columns × 4 bytes. The target already has the right size and
    /// type, so OpenCV writes into it without allocating it anew.
    /// </summary>
    private static void ToGrey(byte[] rgba, Mat grey)
    {
        using var colour = Mat.FromPixelData(grey.Rows, grey.Cols, MatType.CV_8UC4, rgba);
        Cv2.CvtColor(colour, grey, ColorConversionCodes.RGBA2GRAY);
    }

    /// <summary>
    /// Expects a 1280×720 RGBA picture. ImWrite takes channels in BGR order, so without the
    /// conversion red and blue would be swapped.
    /// </summary>
    internal static void Save(byte[] rgba, string path)
    {
        using var colour = Mat.FromPixelData(720, 1280, MatType.CV_8UC4, rgba);
        using var bgr = new Mat();
        Cv2.CvtColor(colour, bgr, ColorConversionCodes.RGBA2BGR);
        Cv2.ImWrite(path, bgr);
    }

    /// <summary>
    /// Needs an ascending list. For 200 values, 0.95 gives index 190; for 4 values, 0.5 gives index
    /// 2, the upper of the middle two. The cap keeps q = 1 inside the list.
    /// </summary>
    private static double Quantile(List<double> sorted, double q) => sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];

    private static string Percent(int n, int of) => of == 0 ? "-" : string.Create(CultureInfo.InvariantCulture, $"{100.0 * n / of:0.00} %");

    private static string Px(double v) => string.Create(CultureInfo.InvariantCulture, $"{v:0.00} px");

    private static string Bytes(double v) => string.Create(CultureInfo.InvariantCulture, $"{v:0} B");

    private static string MiB(double v) => string.Create(CultureInfo.InvariantCulture, $"{v:0.0} MiB");

    /// <summary>The process's anonymous resident memory after a full collection: what OpenCV allocates shows here, its code does not.</summary>
    private static double ResidentMiB()
    {
        // The first collection finds objects with finalizers, the wait lets these run and release
        // native memory, and the second collection frees the objects themselves.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // This file exists on Linux only. "RssAnon: 2048 kB" loses its 8-character label and its
        // unit, and 2048 / 1024 gives 2 MiB. Without such a line the result is NaN.
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("RssAnon:", StringComparison.Ordinal))
                return double.Parse(line.AsSpan(8).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) / 1024;
        return double.NaN;
    }

    private static string Ms(double v) => string.Create(CultureInfo.InvariantCulture, $"{v:0.00} ms");
}
