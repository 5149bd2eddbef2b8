/*
 * Checks which picture a card shows, and in which colour, for a locked card with a back, an
 * unlocked card and a locked card without a back. The test copies a few real images from the
 * repository into a temporary content folder and points a headless host at it, so it decides
 * itself which backs exist. Dispose deletes the folder afterwards.
 */
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Microsoft.Extensions.Logging;
using Vorda.Engine.Mathematics;
using Vorda.Engine.Ui;
using Vorda.Game.Ui.Catalogue;

namespace Vorda.Game.Tests.Catalogue;

public sealed class CardBackTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so a test gets a folder of its own.
    /// </summary>
    private readonly string _content = Directory.CreateTempSubdirectory("vorda-backs-").FullName;

    public void Dispose() => Directory.Delete(_content, recursive: true);

    [Fact]
    public void A_locked_card_shows_its_back_and_without_one_its_face_in_black_and_an_unlocked_card_its_face()
    {
        // Climbs from the test binaries to the folder that holds Vorda.slnx. Outside the
        // repository Parent ends up null and the loop throws.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(root.FullName, "Vorda.slnx"))) root = root.Parent!;
        var real = Path.Combine(root.FullName, "content", "Cards");
        Directory.CreateDirectory(Path.Combine(_content, "Cards", CardBack.Folder));
        File.Copy(Path.Combine(real, "Card01.png"), Path.Combine(_content, "Cards", "Card01.png"));
        File.Copy(Path.Combine(real, CardBack.Folder, "Card01.png"), Path.Combine(_content, "Cards", CardBack.Folder, "Card01.png"));
        // Card02 gets its face only, which sets up the missing back checked below.
        File.Copy(Path.Combine(real, "Card02.png"), Path.Combine(_content, "Cards", "Card02.png"));
        using var host = new HeadlessHost(new HeadlessHostOptions { ContentFolder = _content });
        var content = host.Runtime.Content;
        var image = SceneObject.CreateUi("Picture").AddComponent<Image>();

        var withBack = new CardBack(content, "Cards/Card01", 256);
        withBack.Show(image, unlocked: false);
        Assert.Equal((content.LoadSprite("Cards/Backs/Card01", 256), Color.White), (image.Sprite, image.Color));
        withBack.Show(image, unlocked: true);
        Assert.Equal((content.LoadSprite("Cards/Card01", 256), Color.White), (image.Sprite, image.Color));

        // A card whose back is missing keeps the plain silhouette, and that is no error.
        new CardBack(content, "Cards/Card02", 256).Show(image, unlocked: false);
        Assert.Equal((content.LoadSprite("Cards/Card02", 256), Color.Black), (image.Sprite, image.Color));
        Assert.DoesNotContain(host.Logs.Entries, e => e.Level >= LogLevel.Warning);
        Assert.Equal("Cards/Backs/Card05", CardBack.Of("Cards/Card05"));
    }
}
