using System.Numerics;
using OpenCvSharp;
using Vorda.Platform.Camera.Scene;
using Vorda.Platform.Scanning;
using Vorda.Platform.Scanning.Desktop;

namespace Vorda.Platform.Tests.Scanning;

/// <summary>
/// Six of the content's card pictures, their features (made once for all the tests here) and a
/// painter for pictures of them on a table. Six keep the tests quick and still let a wrong
/// card be chosen.
/// </summary>
public sealed class CardFixtures : IDisposable
{
    public const int Width = 1280, Height = 720;

    public CardFixtures()
    {
        Content = FindContent();
        Cards = [.. CardPictures.Load(Content).Where(static c => c.Id is 0 or 5 or 12 or 17 or 24 or 30)];
        Library = CardFeatureLibrary.Build(Cards);
        Painter = new ScenePainter(Cards, Width, Height);
    }

    public string Content { get; }
    public List<CardPicture> Cards { get; }
    internal CardFeatureLibrary Library { get; }
    public ScenePainter Painter { get; }

    /// <summary>Paints <paramref name="shot"/> and hands back the grey picture and the truth.</summary>
    public (Mat Grey, List<SceneTruth> Truths) Paint(SceneShot shot)
    {
        var pixels = new byte[Painter.BufferLength];
        var truths = new List<SceneTruth>();
        Painter.Paint(pixels, shot, truths);
        using var colour = Mat.FromPixelData(Height, Width, MatType.CV_8UC4, pixels);
        var grey = new Mat();
        Cv2.CvtColor(colour, grey, ColorConversionCodes.RGBA2GRAY);
        return (grey, truths);
    }

    public SceneShot Shot(int art, Vector2 centre, float share, float tilt, float turn)
    {
        var shot = new SceneShot { Blur = 0.8f, Noise = 3, NoiseSeed = 5 };
        shot.Items.Add(new SceneItem(art, SceneShots.Pose(Painter, centre, share, tilt, turn)));
        return shot;
    }

    public void Dispose() => Library.Dispose();

    internal static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vorda.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("The repository's content folder was not found above " + AppContext.BaseDirectory);
    }
}
