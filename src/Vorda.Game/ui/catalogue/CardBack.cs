using Vorda.Engine.Content;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Ui;

namespace Vorda.Game.Ui.Catalogue;

/// <summary>
/// A card picture with its back: an unlocked card shows its face, a locked one the monster's
/// black silhouette on the card's designed reverse (Cards/Backs/CardNN beside Cards/CardNN), read
/// only when first shown. Without a back picture a locked card falls back to its face tinted
/// black, the plain silhouette.
/// </summary>
public sealed class CardBack
{
    public const string Folder = "Backs";

    private readonly ContentStore _content;
    private readonly string? _picture;
    private readonly int _maxWidth;
    private readonly Sprite? _face;

    /// <param name="maxWidth">The widest either picture is read (0: full size).</param>
    public CardBack(ContentStore content, string? picture, int maxWidth = 0)
    {
        ArgumentNullException.ThrowIfNull(content);
        _content = content;
        _picture = picture is { Length: > 0 } ? picture : null;
        _maxWidth = maxWidth;
        _face = _picture is null ? null : content.LoadSprite(_picture, maxWidth);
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
        var back = unlocked || _picture is null ? null : Back();
        image.Sprite = back ?? _face;
        image.Color = unlocked || back is not null ? Color.White : Color.Black;
    }

    private Sprite? Back()
    {
        var name = Of(_picture!);
        return _content.HasPicture(name) ? _content.LoadSprite(name, _maxWidth) : null;
    }
}
