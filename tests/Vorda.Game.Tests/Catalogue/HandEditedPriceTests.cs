/*
 * Checks how the game treats a catalogue card whose price is negative, and that adding gold clamps
 * at the limits of an int. The first test writes a three-card catalogue into a temporary content
 * folder, starts a headless host on it and reads the catalogue back, then creates the managers and
 * tries to buy a faulty card. The second works on a bare ProfileData and needs no host.
 */
using Microsoft.Extensions.Logging;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Game.Config;
using Vorda.Game.Core;

namespace Vorda.Game.Tests.Catalogue;

/// <summary>A catalogue edited by hand with a negative price, and gold that cannot wrap.</summary>
public class HandEditedPriceTests
{
    [Fact]
    public void A_negative_price_makes_the_card_not_for_sale_with_one_warning_and_buying_it_changes_nothing()
    {
        var content = Directory.CreateTempSubdirectory("vorda-price-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(content, "catalogue"));
            // Doubled braces print as single ones. The id goes in twice, once for the entry and
            // once for its data.
            static string Card(int id, int price) => $"{{\"Id\": {id}, \"Data\": {{\"Id\": {id}, \"Name\": \"C{id}\", \"Atk\": 1, \"Def\": 1, \"Description\": \"\", \"Price\": {price}}}, \"MonterPrefab\": null, \"imgSpr\": null, \"fxKame\": null, \"fxSlash\": null, \"fxExplosion\": null}}";
            File.WriteAllText(Path.Combine(content, CatalogueAssets.MontersFile), $"{{\"ListMonterConfig\": [{Card(10, 3)}, {Card(11, -1000000)}, {Card(12, -5)}]}}");
            using var host = new HeadlessHost(new HeadlessHostOptions { ContentFolder = content });
            var catalogue = CatalogueAssets.LoadMonsters(host.Runtime.Content);
            // Single also proves that the two faulty cards share one warning; a warning for each
            // card would fail here.
            var warning = Assert.Single(host.Logs.Entries, e => e.Level == LogLevel.Warning);
            Assert.Contains("11, 12", warning.Message);
            Assert.Equal([false, true, true], catalogue.ListMonterConfig.Select(c => c.Data!.NotForSale));
            Assert.Equal(["3", "\u2014", "\u2014"], catalogue.ListMonterConfig.Select(c => MonterData.PriceText(c.Data)));

            CoreSetup.CreateManagers();
            ConfigManager.CreateManager();
            host.Step();
            var controller = GameController.Instance;
            controller.RequestInitModel();
            var model = GameModel.Instance!;
            // Only ten below the top of the range, so subtracting a price of -1000000 or -5 would
            // visibly move the balance.
            model.profileData!.Gold = int.MaxValue - 10;
            controller.RequestSelectCard(11);
            Assert.Equal(GameController.UnlockUnknownCard, controller.RequestUnlockCardByMoney());
            Assert.Equal(int.MaxValue - 10, model.GetGold());
            Assert.False(model.IsCardUnlocked(11));
            Assert.False(model.IsPaidMoneyToUnlockCard(-5));
            Assert.Equal(int.MaxValue - 10, model.GetGold());
        }
        finally { Directory.Delete(content, recursive: true); }
    }

    [Theory]
    [InlineData(int.MaxValue - 10, 1000, int.MaxValue)]
    [InlineData(int.MinValue + 10, -1000, int.MinValue)]
    [InlineData(5, -3, 2)]
    public void Gold_sums_stop_at_the_ends_of_the_range_instead_of_wrapping(int gold, int added, int expected)
    {
        // In the first row, int.MaxValue - 10 plus 1000 would wrap to a negative number, so the
        // sum has to stop at int.MaxValue. The last row, 5 - 3 = 2, shows that ordinary sums are
        // untouched.
        var profile = new ProfileData { Gold = gold };
        profile.UpdateGold(added);
        Assert.Equal(expected, profile.Gold);
    }
}
