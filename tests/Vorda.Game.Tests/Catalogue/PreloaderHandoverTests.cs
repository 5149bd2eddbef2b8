using Vorda.Game.Core;
using Vorda.Game.Tests.Ui;
using Vorda.Game.Ui.Catalogue;

namespace Vorda.Game.Tests.Catalogue;

/// <summary>The review popup and the catalogue's preloader never both read the monster models, nor both keep them.</summary>
public class PreloaderHandoverTests
{
    private static CataloguePreloader Preloader() => MainScreen.Find("BoardArea").GetComponent<CataloguePreloader>()!;

    [Fact]
    public void A_review_opened_before_the_preloader_reads_models_reads_them_itself_and_the_preloader_reads_and_keeps_none()
    {
        using var world = new MainScreen();
        var preloader = Preloader();
        GameController.Instance.RequestShowPopupReviewMonter(0);
        Assert.NotNull(world.Screen.PopupReviewMonter!._currentMonter);

        Assert.True(world.Host.RunUntil(() => preloader.IsDone, timeout: 10));
        world.Host.RunFor(2, 60);
        Assert.True(preloader.HandedOver);
        Assert.Null(preloader.PreparedStage);
        Assert.Null(preloader.TakePreparedStage());
    }

    [Fact]
    public void A_review_opened_after_the_preloader_has_read_the_models_takes_its_set_up_and_the_preloader_keeps_none()
    {
        using var world = new MainScreen();
        var preloader = Preloader();
        // The models are read on worker threads, in real time: an hour of stepped frames leaves them time.
        Assert.True(world.Host.RunUntil(() => preloader.PreparedStage is not null, timeout: 3600));
        GameController.Instance.RequestShowPopupReviewMonter(0);
        Assert.NotNull(world.Screen.PopupReviewMonter!._currentMonter);
        Assert.Null(preloader.PreparedStage);
        Assert.True(preloader.HandedOver);
    }
}
