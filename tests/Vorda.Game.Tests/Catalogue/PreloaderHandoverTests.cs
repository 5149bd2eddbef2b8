/*
 * Drives the main screen on a headless host and watches the resource backend to learn when card
 * pictures, the icon atlas, theme backgrounds and monster models are read. Two records carry the
 * evidence: Prefetched lists the files asked to decode ahead of need, and Live lists the textures
 * already uploaded. A test moves the pointer or opens a screen, steps frames so the game can
 * react, then compares those records with the preloader's state. The last two tests open the
 * review popup before and after the catalogue, because that order decides which side reads the
 * models.
 */
using Vorda.Engine.Backend;
using Vorda.Game.Config;
using Vorda.Game.Core;
using Vorda.Game.Tests.Ui;
using Vorda.Game.Ui;
using Vorda.Game.Ui.Catalogue;

namespace Vorda.Game.Tests.Catalogue;

/// <summary>
/// The catalogue's pictures and the monster models are read just ahead of need, never while the
/// player only looks at the main screen; the review popup and the preloader never both read the
/// models, nor both keep them.
/// </summary>
public class PreloaderHandoverTests
{
    /// <summary>
    /// Looks the component up in the current scene, so a MainScreen has to exist before this is
    /// called.
    /// </summary>
    private static CataloguePreloader Preloader() => MainScreen.Find("BoardArea").GetComponent<CataloguePreloader>()!;

    private static NullResources Resources(MainScreen world) => (NullResources)world.Host.Runtime.Content.Backend;

    /// <summary>
    /// Filters by name prefix, so the icon atlas and other textures do not disturb the counts of
    /// card pictures.
    /// </summary>
    private static string[] CardTextures(MainScreen world) =>
        [.. Resources(world).Live.Select(t => t.Name).Where(n => n.StartsWith("Card", StringComparison.Ordinal))];

    [Fact]
    public void The_main_screen_left_alone_reads_no_card_picture_and_no_model_until_the_pointer_reaches_the_catalogue_button()
    {
        using var world = new MainScreen();
        var preloader = Preloader();
        world.Host.RunFor(3);
        Assert.Empty(CardTextures(world));
        Assert.DoesNotContain(Resources(world).Prefetched, p => p.Contains("Cards", StringComparison.Ordinal));
        // Joined with || inside Assert.False, so all three have to be false: nothing is being
        // read, nothing is ready and no picture was asked for.
        Assert.False(preloader.IsReadingModels || preloader.PreparedStage is not null || preloader.PicturesRequested);

        // The pointer comes over the button: the grid's pictures start decoding, one each, the
        // back of a locked card and the face of an unlocked one; nothing is uploaded yet.
        var button = MainScreen.Find("BtnCards");
        // Only places the pointer over the button, without a tap; the following step lets the UI
        // notice it.
        world.Host.Input.Pointer = world.Host.Runtime.Ui.CanvasToScreen(button.RectTransform.WorldRect.Center);
        world.Host.Step();
        Assert.True(preloader.PicturesRequested);
        var cards = ConfigManager.Instance!.MontersConfigManager.ListMonterConfig;
        var prefetched = Resources(world).Prefetched.Where(p => p.Contains("Cards", StringComparison.Ordinal)).ToList();
        // One prefetch for each card. Together with the checks on a locked and an unlocked card
        // below, this rules out asking for both the back and the face of a card.
        Assert.Equal(cards.Count, prefetched.Count);
        var locked = cards.First(c => !GameModel.Instance!.IsCardUnlocked(c.Id));
        var unlocked = cards.First(c => GameModel.Instance!.IsCardUnlocked(c.Id));
        Assert.Contains(prefetched, p => p.Contains(CardBack.Of(locked.imgSpr!), StringComparison.Ordinal));
        // Matches the end of the path with the extension, so the file of the card's back, whose
        // name is derived from the same picture name, is not mistaken for the face.
        Assert.DoesNotContain(prefetched, p => p.EndsWith(locked.imgSpr! + ".png", StringComparison.Ordinal));
        Assert.Contains(prefetched, p => p.EndsWith(unlocked.imgSpr! + ".png", StringComparison.Ordinal));
        Assert.Empty(CardTextures(world));
        Assert.False(preloader.IsReadingModels);
    }

    [Fact]
    public void The_first_opening_uploads_only_what_the_grid_shows_and_starts_reading_the_models()
    {
        using var world = new MainScreen();
        var preloader = Preloader();
        world.Screen.ShowListCard();
        world.Host.Step();
        Assert.True(preloader.PicturesRequested);
        // Either state passes, because the worker threads may still be reading or may already have
        // finished by the time this line runs.
        Assert.True(preloader.IsReadingModels || preloader.PreparedStage is not null);
        // One texture a card: a locked card never reads its face.
        var cards = ConfigManager.Instance!.MontersConfigManager.ListMonterConfig;
        Assert.Equal(cards.Count, CardTextures(world).Length);
        Assert.True(world.Host.RunUntil(() => preloader.PreparedStage is not null, timeout: 3600));
    }

    [Theory]
    [InlineData("BtnCards")]
    [InlineData("BtnCalculator")]
    public void The_icon_atlas_is_not_read_for_the_main_screen_and_decodes_when_the_pointer_reaches_a_button_whose_screen_shows_it(string opener)
    {
        using var world = new MainScreen();
        // A local function rather than a value, so that each call looks at the live textures again
        // as the test advances.
        bool Uploaded() => Resources(world).Live.Any(t => t.Name == SpriteManager.IconAtlas);
        int Asked() => Resources(world).Prefetched.Count(p => p.EndsWith(SpriteManager.IconAtlas + ".png", StringComparison.Ordinal));
        world.Host.RunFor(2);
        Assert.False(Uploaded());
        Assert.Equal(0, Asked());

        world.Host.Input.Pointer = world.Host.Runtime.Ui.CanvasToScreen(MainScreen.Find(opener).RectTransform.WorldRect.Center);
        world.Host.RunFor(0.5);
        // Hovering asks for the decode once and uploads nothing, even though half a second of
        // frames has passed.
        Assert.Equal(1, Asked());
        Assert.False(Uploaded());

        world.Host.Tap(MainScreen.Find(opener));
        world.Host.RunFor(0.5);
        Assert.True(Uploaded());
        // The count stays at one after the tap, so opening the screen used the picture decoded
        // during the hover and did not ask for it again.
        Assert.Equal(1, Asked());
    }

    [Fact]
    public void The_pointer_on_an_unlocked_theme_decodes_its_background_ahead_once_and_the_tap_takes_that_picture()
    {
        using var world = new MainScreen();
        world.Screen.ShowListCard();
        var popup = world.Screen.popupCardInfo!.GetComponent<PopupCardInfo>()!;
        popup.OnTabClick(1);
        world.Host.RunFor(1); // the page slides in
        // Picks a theme that is neither in use nor theme 0, so its background is one the game has
        // had no reason to read yet.
        var item = popup.ThemeItems.First(t => !t.IsUsing && t.ThemeData!.Id != 0);
        // Set directly on the item, so the test reaches the unlocked case without playing a video
        // or giving a rating.
        item.IsUnlocked = true;
        var inUse = popup.ThemeItems.First(t => t.IsUsing);
        var file = SpriteManager.BgFolder + item.ThemeData!.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png";
        int Asked() => Resources(world).Prefetched.Count(p => p.EndsWith(file, StringComparison.Ordinal));
        void PointAt(ItemThemeView view)
        {
            world.Host.Input.Pointer = world.Host.Runtime.Ui.CanvasToScreen(view._btnClick!.SceneObject.RectTransform.WorldRect.Center);
            world.Host.Step();
        }

        Assert.Equal(0, Asked());
        // Counts all prefetches, not just those of one file, so a request for any picture at all
        // would show after pointing at the theme in use.
        var before = Resources(world).Prefetched.Count;
        PointAt(inUse); // shown already: nothing to decode
        Assert.Equal(before, Resources(world).Prefetched.Count);
        PointAt(item);
        // Leaving the item and coming back makes a second hover. The count must still be one, so
        // the preloader has to remember what it already asked for.
        PointAt(inUse);
        PointAt(item);
        Assert.Equal(1, Asked());
        world.Host.Tap(item._btnClick!.SceneObject);
        // Backgrounds are named by theme id, so the selected picture's name shows that the tap
        // applied this theme, in the same call and with no extra step.
        Assert.Equal(item.ThemeData.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), SpriteManager.Instance!.SelectedBackground?.Name);
        Assert.Equal(1, Asked());
    }

    [Fact]
    public void A_review_opened_before_the_catalogue_reads_the_models_itself_and_the_preloader_reads_and_keeps_none()
    {
        using var world = new MainScreen();
        var preloader = Preloader();
        // Opened before the catalogue was ever shown, so no prepared stage exists and the popup
        // has to get its models itself.
        GameController.Instance.RequestShowPopupReviewMonter(0);
        Assert.NotNull(world.Screen.PopupReviewMonter!._currentMonter);

        world.Screen.ShowListCard();
        world.Host.RunFor(2, 60);
        // HandedOver is true although this preloader never read a model: once the popup has its
        // own set, opening the catalogue must not start a second read.
        Assert.True(preloader.HandedOver);
        Assert.False(preloader.IsReadingModels);
        Assert.Null(preloader.PreparedStage);
        Assert.Null(preloader.TakePreparedStage());
    }

    [Fact]
    public void A_review_opened_after_the_preloader_has_read_the_models_takes_its_set_up_and_the_preloader_keeps_none()
    {
        using var world = new MainScreen();
        var preloader = Preloader();
        world.Screen.ShowListCard();
        // The models are read on worker threads, in real time: an hour of stepped frames leaves them time.
        Assert.True(world.Host.RunUntil(() => preloader.PreparedStage is not null, timeout: 3600));
        // The wait above matters: without a prepared stage, this call would exercise the same path
        // as the previous test.
        GameController.Instance.RequestShowPopupReviewMonter(0);
        Assert.NotNull(world.Screen.PopupReviewMonter!._currentMonter);
        // Taking the stage also empties the preloader's reference, so just one side holds the
        // models afterwards.
        Assert.Null(preloader.PreparedStage);
        Assert.True(preloader.HandedOver);
    }
}
