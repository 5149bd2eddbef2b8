/*
 * Exercises how theme pictures and icons are loaded, cached, cut to the window and freed. Each
 * test builds a UiFixture with just the backgrounds or icon atlas it names, adds a SpriteManager
 * to a fresh scene object and asks it for sprites. Results are judged by object identity, by log
 * entries and by the textures still live in the NullResources backend, which stands in for the
 * graphics memory. The last test goes to the content store directly, below the SpriteManager.
 */
using Microsoft.Extensions.Logging;
using Vorda.Engine.Backend;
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

        // Asked for twice on purpose: the single error counted below shows that the failure is
        // remembered and not tried again.
        Assert.Null(sprites.GetSpirteBg("9"));
        Assert.Null(sprites.GetSpirteBg("9"));
        var zero = sprites.GetSpirteBg("0");
        Assert.NotNull(zero);
        Assert.NotSame(three, zero);
        // The list keeps the order of loading, and the failed "9" has left no entry between the
        // two.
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
        // The climbing path ends like a missing picture: null, with nothing added to the list.
        Assert.Null(sprites.GetSpirteBg("../../etc/passwd"));
        Assert.Empty(sprites.LoadedBackgrounds);
    }

    [Fact]
    public void Theme_icons_come_from_the_Icon_atlas_by_id_and_a_missing_icon_is_reported_once()
    {
        // Two icons of 128 x 128 lie side by side, so icon 7 must come back with a region that
        // starts at x = 128.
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
        // Two different ids fail but the error is counted once, because what fails is the atlas
        // file and not the single icon.
        Assert.Equal(1, ui.Host.Logs.Entries.Count(e => e.Level == LogLevel.Error && e.Message.Contains("Icon.json", StringComparison.Ordinal)));
    }

    [Fact]
    public void Switching_themes_back_and_forth_reads_each_background_once_at_the_size_that_covers_the_window()
    {
        using var ui = new UiFixture(backgrounds: ["0", "2"]);
        var sprites = new SceneObject("Sprites").AddComponent<SpriteManager>();
        var gpu = (NullResources)sprites.SceneObject.Runtime.Content.Backend;
        var screen = sprites.SceneObject.Runtime.Screen;

        // Both themes are loaded here; the selections that follow must hand back these same
        // objects.
        var two = sprites.SelectBackground("2");
        var zero = sprites.SelectBackground("0");
        foreach (var (name, expected) in new[] { ("2", two), ("0", zero), ("2", two) })
            Assert.Same(expected, sprites.SelectBackground(name));
        Assert.Same(two, sprites.SelectedBackground);
        // The catalogue's theme tile asks for the same picture and gets the same one.
        Assert.Same(zero, sprites.GetSpirteBg("0"));
        // Six requests for two pictures leave two textures, so neither repeated selection nor the
        // catalogue's request made another cut.
        Assert.Equal(2, gpu.Live.Count);

        // Only the part the window shows is held, at the window's size.
        Assert.Equal((screen.Width, screen.Height), (two!.Texture.Width, two.Texture.Height));

        // A missing background clears the selection instead of leaving the previous theme
        // selected.
        Assert.Null(sprites.SelectBackground("9"));
        Assert.Null(sprites.SelectedBackground);
    }

    [Fact]
    public void A_new_window_shape_keeps_the_old_cut_on_screen_until_the_new_one_is_ready_then_frees_it()
    {
        using var ui = new UiFixture(backgrounds: ["0", "2"]);
        var sprites = new SceneObject("Sprites").AddComponent<SpriteManager>();
        var gpu = (NullResources)sprites.SceneObject.Runtime.Content.Backend;
        var portrait = sprites.SelectBackground("2")!;
        // Fetched but not selected, so the test covers both kinds of cut: the one on screen and
        // one merely cached.
        var other = sprites.GetSpirteBg("0")!;
        ui.Host.Step();

        // Holds back the new cut, so the frames after the resize show what is kept while it is
        // pending.
        gpu.CutsReady = false;
        (ui.Host.Screen.Width, ui.Host.Screen.Height) = (960, 540);
        ui.Host.Step();
        ui.Host.Step();
        // Two frames after the resize the portrait cut is still selected and its texture still
        // live; freeing it earlier would leave the screen without a picture.
        Assert.Same(portrait, sprites.SelectedBackground);
        Assert.Contains(portrait.Texture, gpu.Live);

        gpu.CutsReady = true;
        ui.Host.Step();
        var landscape = sprites.SelectedBackground!;
        Assert.Equal(("2", 960, 540), (landscape.Name, landscape.Texture.Width, landscape.Texture.Height));
        // Both old cuts are freed; the other theme is cut again at the new shape when asked for.
        Assert.DoesNotContain(portrait.Texture, gpu.Live);
        Assert.DoesNotContain(other.Texture, gpu.Live);
        Assert.Equal((960, 540), (sprites.GetSpirteBg("0")!.Texture.Width, sprites.GetSpirteBg("0")!.Texture.Height));
        // The landscape cut of "2" and the new cut of "0" are all that is live. Asking for "0"
        // twice above made only one texture.
        Assert.Equal(2, gpu.Live.Count);
    }

    [Fact]
    public void A_smaller_copy_is_its_own_texture_beside_the_full_picture_and_never_larger_than_the_file()
    {
        using var ui = new UiFixture(backgrounds: ["0"]);
        var content = new SceneObject("Any").Runtime.Content;

        var small = content.LoadSprite("BG/0", 256);
        // The limit applies to the longer side and the shape is kept: 1920 / 256 = 7.5, and 1080 /
        // 7.5 = 144.
        Assert.Equal((256, 144), (small!.Texture.Width, small.Texture.Height));
        Assert.Same(small, content.LoadSprite("BG/0", 256));
        var full = content.LoadSprite("BG/0");
        Assert.Equal((1920, 1080), (full!.Texture.Width, full.Texture.Height));
        // A limit above the file's own 1920 does not enlarge the picture.
        Assert.Equal((1920, 1080), (content.LoadSprite("BG/0", 4096)!.Texture.Width, content.LoadSprite("BG/0", 4096)!.Texture.Height));

        // Freeing the full picture leaves the copy alone.
        content.Release("BG/0");
        var gpu = (NullResources)content.Backend;
        Assert.Contains(small.Texture, gpu.Live);
        Assert.DoesNotContain(full.Texture, gpu.Live);
    }
}
