using Vorda.Engine.Logging;
using Vorda.Platform.Camera;

namespace Vorda.Platform.Scanning;

/// <summary>One card's picture as the content holds it, with the card id its file name carries.</summary>
public sealed record CardPicture(int Id, string Path, Picture Picture);

/// <summary>The card pictures of the content folder: Cards/CardNN.png, where NN is the card id.</summary>
public static class CardPictures
{
    public const string Folder = "Cards";

    /// <summary>The card picture files, in id order; each with its id.</summary>
    public static List<(int Id, string Path)> List(string contentRoot)
    {
        var found = new List<(int, string)>();
        var folder = System.IO.Path.Combine(contentRoot, Folder);
        if (!Directory.Exists(folder)) return found;
        foreach (var path in Directory.EnumerateFiles(folder, "Card*.png"))
        {
            var name = System.IO.Path.GetFileNameWithoutExtension(path);
            if (int.TryParse(name.AsSpan(4), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id))
                found.Add((id, path));
        }
        found.Sort(static (a, b) => a.Item1.CompareTo(b.Item1));
        return found;
    }

    /// <summary>Reads every card picture; one that cannot be read is logged and left out.</summary>
    public static List<CardPicture> Load(string contentRoot)
    {
        var cards = new List<CardPicture>();
        foreach (var (id, path) in List(contentRoot))
        {
            if (PictureFile.TryRead(path, out var problem) is { } picture) cards.Add(new CardPicture(id, path, picture));
            else Log.Warning($"Card picture {path} could not be read ({problem}); that card cannot be scanned.");
        }
        return cards;
    }
}
