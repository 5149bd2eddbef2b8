using System.Collections;
using System.Globalization;
using Vorda.Engine.Core;
using Vorda.Engine.Routines;
using Vorda.Game.Config;

namespace Vorda.Game.Ui.Catalogue;

/// <summary>
/// Reads the catalogue's pictures (every card, then every theme's icon or background) one a
/// frame while the main screen idles, so that opening the catalogue the first time only copies
/// its items. Opened sooner, the catalogue reads what is still missing itself: the content store
/// keeps each picture once, whoever asks first.
/// </summary>
public sealed class CataloguePreloader : Component
{
    /// <summary>Seconds after the main screen starts before reading begins: the screen's own start comes first.</summary>
    public const float StartDelay = 1f;

    public bool IsDone { get; private set; }

    protected override void OnStart() => StartRoutine(Preload());

    private IEnumerator Preload()
    {
        yield return Wait.Realtime(StartDelay);
        var content = SceneObject.Runtime.Content;
        if (ConfigManager.Instance is { } config)
        {
            foreach (var card in config.MontersConfigManager.ListMonterConfig)
            {
                if (card.imgSpr is not { Length: > 0 } image) continue;
                content.LoadSprite(image);
                yield return null;
            }
            foreach (var theme in config.ThemeConfigManager.ListThemeData)
            {
                if (SpriteManager.Instance is not { } sprites) break;
                if (sprites.GetSprIconBg(theme.Id) is null) sprites.GetSpirteBg(theme.Id.ToString(CultureInfo.InvariantCulture));
                yield return null;
            }
        }
        IsDone = true;
    }
}
