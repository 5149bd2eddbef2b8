using System.Collections;
using System.Globalization;
using Vorda.Engine.Core;
using Vorda.Engine.Routines;
using Vorda.Game.Config;
using Vorda.Game.Core;
using Vorda.Game.Scenes;

namespace Vorda.Game.Ui.Catalogue;

/// <summary>
/// Reads the catalogue's pictures (every card's grid copy, then every theme's icon or background) one a
/// frame while the main screen idles, so that opening the catalogue the first time only copies
/// its items; then reads the monster models on worker threads for the review popup. Opened
/// sooner, the catalogue reads what is still missing itself: the content store keeps each
/// picture once, whoever asks first, and the review popup reads its models then.
/// </summary>
public sealed class CataloguePreloader : Component
{
    /// <summary>Seconds after the main screen starts before reading begins: the screen's own start comes first.</summary>
    public const float StartDelay = 1f;

    public bool IsDone { get; private set; }

    /// <summary>The stage set-up with every model read, once reading has finished; null before.</summary>
    public StageSetup? PreparedStage { get; private set; }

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
                content.LoadSprite(image, CardItemView.GridPictureWidth);
                yield return null;
                // A locked card shows its back.
                if (GameModel.Instance is { profileData: not null } model && !model.IsCardUnlocked(card.Id) && content.HasPicture(CardBack.Of(image)))
                {
                    content.LoadSprite(CardBack.Of(image), CardItemView.GridPictureWidth);
                    yield return null;
                }
            }
            foreach (var theme in config.ThemeConfigManager.ListThemeData)
            {
                if (SpriteManager.Instance is not { } sprites) break;
                if (sprites.GetSprIconBg(theme.Id) is null) sprites.GetSpirteBg(theme.Id.ToString(CultureInfo.InvariantCulture));
                yield return null;
            }
        }
        IsDone = true;
        if (ConfigManager.Instance is not { } catalogue) yield break;
        var stage = new StageSetup(content.Root);
        var reading = stage.Prepare(StageSetup.PrefabsOf(catalogue.MontersConfigManager.ListMonterConfig));
        while (reading.MoveNext()) yield return null;
        PreparedStage = stage;
    }

    /// <summary>Hands the read set-up over once: a stage is built from it only one time.</summary>
    public StageSetup? TakePreparedStage()
    {
        var stage = PreparedStage;
        PreparedStage = null;
        return stage;
    }
}
