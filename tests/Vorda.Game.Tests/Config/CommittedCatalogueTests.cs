/*
 * Checks the repository's own content folder instead of made-up data. The first test reads the
 * committed JSON assets, imports the committed sheets into them and demands that the serialised
 * result equal the files. The second loads the catalogue through ConfigManager and checks ids,
 * names, stats, prices and effects. After an edit to a sheet the assets must therefore be imported
 * again, and a change in the number of cards or themes needs new numbers here.
 */
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Game.Config;

namespace Vorda.Game.Tests.Config;

/// <summary>The catalogue of the repository: its assets are the import of its sheets, and the sheets keep the authoring rules.</summary>
public sealed class CommittedCatalogueTests : IDisposable
{
    private static readonly string Content = RepoContent.Folder;
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one gets its own host over
    /// the real content.
    /// </summary>
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { ContentFolder = Content });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_committed_assets_are_the_import_of_the_committed_sheets()
    {
        var monstersPath = Path.Combine(Content, CatalogueAssets.MontersFile);
        var themesPath = Path.Combine(Content, CatalogueAssets.ThemesFile);
        Assert.True(CatalogueAssets.TryReadMonsters(monstersPath, out var monsters, out var error), error);
        Assert.True(CatalogueAssets.TryReadThemes(themesPath, out var themes, out error), error);
        var manager = new SceneObject("ConfigManager").AddComponent<ConfigManager>();
        manager.MontersConfigManager = monsters;
        manager.ThemeConfigManager = themes;
        // The folder is static state and has to point at the sheets before the two import calls
        // below.
        FilePaths.Folder = Path.Combine(Content, "sheets");

        Assert.True(manager.AttachedMonterConfig());
        Assert.True(manager.AttachedThemeConfig());

        // The whole text is compared, so spacing and property order count as much as the values.
        Assert.Equal(File.ReadAllText(monstersPath), CatalogueAssets.ToJson(monsters));
        Assert.Equal(File.ReadAllText(themesPath), CatalogueAssets.ToJson(themes));
        Assert.False(_host.Logs.Contains("is not a whole number"));
    }

    [Fact]
    public void The_authored_cards_and_themes_keep_the_catalogue_rules()
    {
        var cards = ConfigManager.CreateManager().MontersConfigManager.ListMonterConfig;
        var themes = ConfigManager.Instance!.ThemeConfigManager.ListThemeData;

        // Ids must run from 0 to 31 in list order; the lookups by cards[id] below depend on it.
        Assert.Equal(Enumerable.Range(0, 32), cards.Select(c => c.Id));
        Assert.All(cards, c => Assert.Equal(c.Id, c.Data!.Id));
        var named = new Dictionary<int, string>
        {
            [0] = "Aethon", [4] = "Bramblet", [21] = "Grimhelm", [23] = "Quellor",
            [24] = "Cogmaw", [25] = "Skarra", [26] = "Vexmoor",
        };
        foreach (var (id, name) in named) Assert.Equal(name, cards[id].Data!.Name);
        Assert.Contains("Bramblet", cards[13].Data!.Name, StringComparison.Ordinal);
        Assert.NotEqual("Bramblet", cards[13].Data!.Name);
        Assert.Equal(32, cards.Select(c => c.Data!.Name).Distinct().Count());
        Assert.All(cards, c =>
        {
            Assert.InRange(c.Data!.Atk, 0, 4000);
            Assert.InRange(c.Data.Def, 0, 4000);
            Assert.Equal(0, c.Data.Atk % 100);
            Assert.Equal(0, c.Data.Def % 100);
            Assert.EndsWith(".", c.Data.Description, StringComparison.Ordinal);
            // Together with the final full stop this demands a single sentence: "One. Two." splits
            // into two pieces and fails.
            Assert.Single(c.Data.Description.Split(". "));
            Assert.NotNull(c.MonterPrefab);
            Assert.NotNull(c.imgSpr);
        });

        // A new player has 5 gold: at least two paid cards fit in it together, every other paid card costs more.
        var paid = cards.Skip(10).Select(c => c.Data!.Price).Order().ToList();
        Assert.True(paid[0] + paid[1] <= 5, $"two cheapest paid cards cost {paid[0]} and {paid[1]}");
        Assert.All(paid.Skip(2), price => Assert.True(price > 5, $"a paid card costs {price}"));
        Assert.All(paid.Take(2), price => Assert.True(price > 0));

        // The eight cards with their own attack sequence carry an effect; no other card does.
        int[] withEffect = [0, 4, 13, 21, 23, 24, 25, 26];
        // The ?? chain is non-null as soon as one of the three effect fields is set.
        Assert.All(cards, c => Assert.Equal(withEffect.Contains(c.Id), (c.fxSlash ?? c.fxKame ?? c.fxExplosion) is not null));

        Assert.Equal(Enumerable.Range(0, 8), themes.Select(t => t.Id));
        Assert.Equal(TypeReward.NONE, themes[0].Type);
        Assert.Single(themes, t => t.Type == TypeReward.RATE);
        // One NONE, one RATE and six VIDEO_REWARD themes add up to the eight ids above.
        Assert.Equal(6, themes.Count(t => t.Type == TypeReward.VIDEO_REWARD));
    }
}
