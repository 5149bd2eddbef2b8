using System.Collections;
using System.Globalization;
using Vorda.Engine.Core;
using Vorda.Engine.Routines;
using Vorda.Game.Config;
using Vorda.Game.Core;
using Vorda.Game.Scenes;

namespace Vorda.Game.Ui.Catalogue;

/// <summary>
/// Gets the catalogue ready just ahead of need, and holds nothing while the player stays on the
/// main screen. When the pointer comes over the button that opens the catalogue, or the keyboard
/// focus reaches it, the pictures its grid will show (each card's face or back, the theme icons,
/// the backgrounds of themes that have no icon) are decoded on worker threads, so that the first opening only uploads them.
/// Opened without that warning, the catalogue starts them all at once itself. Opening it starts
/// reading the monster models on worker threads for the review popup. A review popup opened
/// sooner takes the model reading over as it stands (a model still being read is waited for,
/// not read again), or, before it has begun, reads the models itself while the preloader reads
/// none: no model is read twice and nothing read is held twice.
/// </summary>
public sealed class CataloguePreloader : Component
{
    /// <summary>The control that opens the catalogue; set by the scene.</summary>
    public XButton? opener;

    /// <summary>The main screen's hover tracker; set by the scene.</summary>
    public ButtonHover? hover;

    /// <summary>The grid's pictures have been asked for (decoding ahead, or read).</summary>
    public bool PicturesRequested { get; private set; }

    /// <summary>The stage set-up with every model read, once reading has finished; null before, and once handed over.</summary>
    public StageSetup? PreparedStage { get; private set; }

    /// <summary>The set-up being read now, handed over as it stands when the review opens first.</summary>
    private StageSetup? _reading;

    private bool _modelsAsked;

    /// <summary>The models are about to be read, or being read on worker threads now.</summary>
    public bool IsReadingModels => _modelsAsked && !HandedOver && PreparedStage is null;

    /// <summary>The review popup has its set-up (or made its own): the preloader reads and keeps no models.</summary>
    public bool HandedOver { get; private set; }

    protected override void OnUpdate()
    {
        if (!PicturesRequested && opener is not null && ButtonHover.IsAimedAt(opener, hover)) PrefetchPictures();
    }

    /// <summary>Starts decoding, on worker threads, every picture the catalogue's first opening shows; once.</summary>
    public void PrefetchPictures()
    {
        if (PicturesRequested) return;
        PicturesRequested = true;
        if (ConfigManager.Instance is not { } config) return;
        var content = SceneObject.Runtime.Content;
        var model = GameModel.Instance is { profileData: not null } m ? m : null;
        var width = CardItemView.GridPictureWidthAt(SceneObject.Runtime.Ui.ScaleFactor);
        foreach (var card in config.MontersConfigManager.ListMonterConfig)
        {
            var unlocked = model is not null && model.IsCardUnlocked(card.Id);
            if (CardBack.Shown(content, card.imgSpr, unlocked) is { } shown) content.Prefetch(shown, width);
        }
        content.Prefetch(SpriteManager.IconAtlas);
        if (SpriteManager.Instance is not { } sprites) return;
        foreach (var theme in config.ThemeConfigManager.ListThemeData)
        {
            var id = theme.Id.ToString(CultureInfo.InvariantCulture);
            if (!content.AtlasLists(SpriteManager.IconAtlas, id)) sprites.PrefetchBackground(id);
        }
    }

    /// <summary>
    /// The catalogue is opening for the first time: the pictures not asked for yet are started now
    /// (the grid then waits for each, all decoding side by side), and the models begin.
    /// </summary>
    public void CatalogueOpening()
    {
        PrefetchPictures();
        if (HandedOver || _modelsAsked || ConfigManager.Instance is not { } catalogue) return;
        StartRoutine(ReadModels(catalogue));
    }

    /// <summary>Seconds after the catalogue opens before the models start: its first frames come first.</summary>
    public const float ModelDelay = 0.2f;

    private IEnumerator ReadModels(ConfigManager catalogue)
    {
        _modelsAsked = true;
        yield return Wait.Realtime(ModelDelay);
        // A review opened meanwhile read the models itself.
        if (HandedOver) yield break;
        var stage = _reading = new StageSetup(SceneObject.Runtime.Content.Root);
        var reading = stage.Prepare(StageSetup.PrefabsOf(catalogue.MontersConfigManager.ListMonterConfig));
        while (reading.MoveNext()) yield return null;
        _reading = null;
        // The buffers the reading made are garbage now: the program gives their room back once
        // its allocations go quiet, whoever read the models.
        if (!HandedOver) PreparedStage = stage;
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
