using Vorda.Engine.Content;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Ui;

namespace Vorda.Game.Ui.Catalogue;

/// <summary>
/// A card picture with its back: an unlocked card shows its face, a locked one the monster's
/// black silhouette on the card's designed reverse (Cards/Backs/CardNN beside Cards/CardNN). Each
/// is read only when first shown: a card that stays locked never reads its face. Without a back
/// picture a locked card falls back to its face tinted black, the plain silhouette.
/// </summary>
public sealed class CardBack
{
    public const string Folder = "Backs";

    private readonly ContentStore _content;
    private readonly string? _picture;
    private readonly int _maxWidth;

    /// <param name="maxWidth">The widest either picture is read (0: full size).</param>
    public CardBack(ContentStore content, string? picture, int maxWidth = 0)
    {
        ArgumentNullException.ThrowIfNull(content);
        _content = content;
        _picture = picture is { Length: > 0 } ? picture : null;
        _maxWidth = maxWidth;
    }

    /// <summary>The content name of a card picture's back: <c>Cards/Card05</c> has <c>Cards/Backs/Card05</c>.</summary>
    public static string Of(string picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        var slash = picture.LastIndexOf('/');
        return slash < 0 ? $"{Folder}/{picture}" : $"{picture[..slash]}/{Folder}/{picture[(slash + 1)..]}";
    }

    /// <summary>Shows the face on <paramref name="image"/> when unlocked, else the back (or the face in black).</summary>
    public void Show(Image image, bool unlocked)
    {
        ArgumentNullException.ThrowIfNull(image);
        var shown = Shown(_content, _picture, unlocked);
        image.Sprite = shown is null ? null : _content.LoadSprite(shown, _maxWidth);
        image.Color = unlocked || shown != _picture ? Color.White : Color.Black;
    }

    /// <summary>The picture a card shows, locked or not: its face, or its back where it has one; null without a picture.</summary>
    public static string? Shown(ContentStore content, string? picture, bool unlocked)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (picture is not { Length: > 0 } || unlocked) return picture is { Length: > 0 } ? picture : null;
        var back = Of(picture);
        return content.HasPicture(back) ? back : picture;
    }
}
