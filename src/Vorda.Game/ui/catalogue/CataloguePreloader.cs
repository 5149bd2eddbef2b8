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
/// picture once, whoever asks first. A review popup opened sooner takes the model reading over
/// as it stands (a model still being read is waited for, not read again), or, before it has
/// begun, reads the models itself while the preloader reads none: no model is read twice and
/// nothing read is held twice.
/// </summary>
public sealed class CataloguePreloader : Component
{
    /// <summary>Seconds after the main screen starts before reading begins: the screen's own start comes first.</summary>
    public const float StartDelay = 1f;

    public bool IsDone { get; private set; }

    /// <summary>The stage set-up with every model read, once reading has finished; null before, and once handed over.</summary>
    public StageSetup? PreparedStage { get; private set; }

    /// <summary>The set-up being read now, handed over as it stands when the review opens first.</summary>
    private StageSetup? _reading;

    /// <summary>The review popup has its set-up (or made its own): the preloader reads and keeps no models.</summary>
    public bool HandedOver { get; private set; }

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
        if (ConfigManager.Instance is not { } catalogue || HandedOver) yield break;
        var stage = _reading = new StageSetup(content.Root);
        var reading = stage.Prepare(StageSetup.PrefabsOf(catalogue.MontersConfigManager.ListMonterConfig));
        while (reading.MoveNext()) yield return null;
        _reading = null;
        if (!HandedOver) PreparedStage = stage;
        ReturnReadingMemory();
    }

    /// <summary>
    /// Reading every model made tens of megabytes of buffers that are garbage now; without a
    /// collection the heap keeps the room they took for the rest of the run. Once, while the main
    /// screen idles: the player's first seconds, when nothing moves.
    /// </summary>
    private static void ReturnReadingMemory()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>
    /// Hands the set-up over once, read or still being read (null: reading has not begun, and now
    /// will not): a stage is built from it only one time, and the preloader keeps nothing of it.
    /// </summary>
    public StageSetup? TakePreparedStage()
    {
        var stage = PreparedStage ?? _reading;
        PreparedStage = null;
        _reading = null;
        HandedOver = true;
        return stage;
    }
}
