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
}
