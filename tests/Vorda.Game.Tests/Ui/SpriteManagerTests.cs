using Microsoft.Extensions.Logging;
using Vorda.Engine.Core;
using Vorda.Game.Ui;

namespace Vorda.Game.Tests.Ui;

public class SpriteManagerTests
{
    [Fact]
    public void A_background_loads_once_and_a_missing_one_logs_once_without_leaving_an_empty_entry()
    {
        using var ui = new UiFixture(backgrounds: ["0", "3"]);
        var sprites = new SceneObject("Sprites").AddComponent<SpriteManager>();

        var three = sprites.GetSpirteBg("3");
        Assert.NotNull(three);
        Assert.Same(three, sprites.GetSpirteBg("3"));
        Assert.Equal("3", three!.Name);

        Assert.Null(sprites.GetSpirteBg("9"));
        Assert.Null(sprites.GetSpirteBg("9"));
        var zero = sprites.GetSpirteBg("0");
        Assert.NotNull(zero);
        Assert.NotSame(three, zero);
        Assert.Equal(["3", "0"], sprites.LoadedBackgrounds.Select(s => s.Name));

        var missing = ui.Host.Logs.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains(Path.Combine("BG", "9"), StringComparison.Ordinal));
        Assert.Equal(1, missing);
        Assert.False(sprites.SceneObject.IsKeptAcrossScenes);
    }

    [Fact]
    public void A_name_that_leaves_the_content_folder_finds_nothing()
    {
        using var ui = new UiFixture(backgrounds: ["0"]);
        var sprites = new SceneObject("Sprites").AddComponent<SpriteManager>();
        Assert.Null(sprites.GetSpirteBg("../../etc/passwd"));
        Assert.Empty(sprites.LoadedBackgrounds);
    }

    [Fact]
    public void Theme_icons_come_from_the_Icon_atlas_by_id_and_a_missing_icon_is_reported_once()
    {
        using var ui = new UiFixture(iconAtlas: """{ "sprites": { "0": { "x": 0, "y": 0, "w": 128, "h": 128 }, "7": { "x": 128, "y": 0, "w": 128, "h": 128 } } }""");
        var sprites = new SceneObject("Sprites").AddComponent<SpriteManager>();

        Assert.Equal(("7", 128f), (sprites.GetSprIconBg(7)!.Name, sprites.GetSprIconBg(7)!.Region.X));
        Assert.Equal("0", sprites.GetSprIconBg(0)!.Name);
        Assert.Null(sprites.GetSprIconBg(3));
        Assert.Null(sprites.GetSprIconBg(3));
        Assert.Equal(1, ui.Warnings("no icon named \"3\""));
    }

    [Fact]
    public void Without_an_Icon_atlas_every_icon_is_empty_and_the_content_store_reports_the_file_once()
    {
        using var ui = new UiFixture();
        var sprites = new SceneObject("Sprites").AddComponent<SpriteManager>();
        Assert.Null(sprites.GetSprIconBg(0));
        Assert.Null(sprites.GetSprIconBg(1));
        Assert.Equal(1, ui.Host.Logs.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("Icon.json", StringComparison.Ordinal)));
    }
}
