/*
 * Runs ConfigManager over a temporary content folder whose two catalogue files are written by
 * Start. Start has to come before CreateManager, because the host it builds is what points at that
 * folder. The tests then look at the manager, the static Instance and the host's log. They cover
 * loading, the single surviving manager, bad files, and the commands that work only while
 * IsAuthoring is set.
 */
using System.Collections;
using Microsoft.Extensions.Logging;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Scenes;
using Vorda.Game.Config;

namespace Vorda.Game.Tests.Config;

public sealed class ConfigManagerTests : IDisposable
{
    /// <summary>
    /// Id 1 occurs twice to show which entry a lookup picks, and both of those have null Data,
    /// which must not stop the file from loading.
    /// </summary>
    private const string Monsters = """
        { "ListMonterConfig": [
          { "Id": 0, "Data": { "Id": 0, "Name": "Aethon", "Atk": 2500, "Def": 2100, "Description": "A sky drake.", "Price": 0 },
            "MonterPrefab": "Monster00", "imgSpr": "Cards/Card00", "fxKame": "FxKameAethon", "fxSlash": null, "fxExplosion": null },
          { "Id": 1, "Data": null, "MonterPrefab": "Monster01", "imgSpr": "Cards/Card01", "fxKame": null, "fxSlash": null, "fxExplosion": null },
          { "Id": 1, "Data": null, "MonterPrefab": "Duplicate", "imgSpr": null, "fxKame": null, "fxSlash": null, "fxExplosion": null }
        ] }
        """;

    /// <summary>
    /// The ids 0 and 3 leave a gap, so theme 3 sits at index 1 and a lookup by position would miss
    /// it.
    /// </summary>
    private const string Themes = """{ "ListThemeData": [ { "Id": 0, "Name": "Stone", "Type": "NONE" }, { "Id": 3, "Name": "Neon", "Type": "VIDEO_REWARD" } ] }""";

    /// <summary>
    /// The GUID gives each test instance a folder of its own, so tests cannot read each other's
    /// files.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "vorda-content-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost? _host;

    /// <summary>
    /// File.WriteAllText does not create folders, so this one must exist before Start writes into
    /// it.
    /// </summary>
    public ConfigManagerTests() => Directory.CreateDirectory(Path.Combine(_content, "catalogue"));

    public void Dispose()
    {
        // The host goes before the folder it reads from; it is null if a test fails before Start
        // has built one.
        _host?.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    [Fact]
    public void CreateManager_publishes_the_catalogue_of_the_content_files_and_survives_scene_loads()
    {
        var host = Start(Monsters, Themes);
        // The new scene builds just a plain object, so a manager still alive after the load was
        // carried over and not made again.
        host.Runtime.Scenes.Register(new DelegateSceneBuilder("1.Gameplay", static () => _ = new SceneObject("Screen")));

        var manager = ConfigManager.CreateManager();
        host.Runtime.Scenes.LoadScene("1.Gameplay");
        host.Step();

        Assert.Same(manager, ConfigManager.Instance);
        Assert.False(manager.IsDestroyed);
        var cards = ConfigManager.Instance!.MontersConfigManager;
        Assert.Equal(3, cards.ListMonterConfig.Count);
        Assert.Equal("Aethon", cards.GetMonterConfig(0)!.Data!.Name);
        Assert.Equal("FxKameAethon", cards.GetMonterConfig(0)!.fxKame);
        // The first of two equal ids wins: "Monster01" and not "Duplicate", although the list
        // still counts all 3 entries.
        Assert.Equal("Monster01", cards.GetMonterConfig(1)!.MonterPrefab);
        Assert.Null(cards.GetMonterConfig(3));
        // Ids without an entry give null, and a negative one does so too instead of throwing.
        Assert.Null(cards.GetMonterConfig(-1));
        var themes = ConfigManager.Instance.ThemeConfigManager;
        Assert.Equal(TypeReward.VIDEO_REWARD, themes.GetThemeData(3)!.Type);
        Assert.Null(themes.GetThemeData(1));
        Assert.False(host.Logs.Contains("Catalogue file"));
    }

    [Fact]
    public void A_second_manager_removes_itself_and_the_first_stays()
    {
        Start(Monsters, Themes);
        var first = ConfigManager.CreateManager();

        var again = ConfigManager.CreateManager();
        // A frame passes before the count, so a removal that waits for the frame has happened as
        // well.
        _host!.Step();

        Assert.Same(first, again);
        Assert.Single(LiveManagers());
    }

    /// <summary>
    /// Each row names the bad file, gives the text of both files (null means not written) and a
    /// piece of the expected error. Reading is strict: the unknown property "imgSprite", a
    /// lower-case "rate", a number for Type and a missing Type each reject the whole file.
    /// </summary>
    public static TheoryData<string, string?, string?, string> BadFiles => new()
    {
        { "monsters.json", null, Themes, "Catalogue file missing: " },
        { "monsters.json", "{ not json", Themes, "is malformed" },
        { "monsters.json", "{}", Themes, "is malformed" },
        { "monsters.json", "null", Themes, "is malformed" },
        { "monsters.json", """{ "ListMonterConfig": [ null ] }""", Themes, "entry 0 of ListMonterConfig is null" },
        { "monsters.json", """{ "ListMonterConfig": [ { "Id": 0, "imgSprite": "Cards/Card00" } ] }""", Themes, "is malformed" },
        { "themes.json", Monsters, null, "Catalogue file missing: " },
        { "themes.json", Monsters, """{ "ListThemeData": [ { "Id": 0, "Name": "Stone", "Type": "rate" } ] }""", "is malformed" },
        { "themes.json", Monsters, """{ "ListThemeData": [ { "Id": 0, "Name": "Stone", "Type": 1 } ] }""", "is malformed" },
        { "themes.json", Monsters, """{ "ListThemeData": [ { "Id": 0, "Name": "Stone" } ] }""", "is malformed" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_missing_or_malformed_file_is_logged_by_name_and_gives_an_empty_catalogue(string bad, string? monsters, string? themes, string error)
    {
        var host = Start(monsters, themes);

        var manager = ConfigManager.CreateManager();

        var path = Path.Combine(_content, "catalogue", bad);
        var cardsBad = bad == "monsters.json";
        Assert.True(host.Logs.Contains(path, LogLevel.Error), string.Join("\n", host.Logs.Messages));
        Assert.True(host.Logs.Contains(error, LogLevel.Error));
        Assert.True(host.Logs.Contains(cardsBad ? "the card catalogue is empty" : "the theme catalogue is empty"));
        // The other file must still load in full, with 3 cards or 2 themes, so one bad file does
        // not empty both catalogues.
        Assert.Equal(cardsBad ? 0 : 3, manager.MontersConfigManager.ListMonterConfig.Count);
        Assert.Equal(cardsBad ? 2 : 0, manager.ThemeConfigManager.ListThemeData.Count);
        host.Step();
        Assert.Same(manager, ConfigManager.Instance);
    }

    [Fact]
    public void In_the_app_the_import_commands_do_nothing()
    {
        var host = Start(Monsters, Themes);
        var manager = ConfigManager.CreateManager();
        var ended = false;

        manager.LoadConfig();
        // IsAuthoring has not been set here, so no routine is started and null comes back; the run
        // below gives a callback time to show up if one had been scheduled.
        var routine = manager.StartBackgroundTask(Frames(3), () => ended = true);
        host.RunFor(1);

        Assert.Null(routine);
        Assert.False(ended);
        Assert.Empty(host.Logs.Entries);
        // An import or a download would leave a file behind, so an empty data folder shows that
        // LoadConfig wrote none.
        Assert.Empty(Directory.GetFiles(host.DataFolder));
    }

    [Fact]
    public void In_the_authoring_tool_a_background_task_runs_its_routine_then_calls_the_end()
    {
        var host = Start(Monsters, Themes);
        var manager = ConfigManager.CreateManager();
        manager.IsAuthoring = true;
        var ends = 0;
        var steps = new List<int>();

        // The routine runs to its first yield inside this call, so step 0 is recorded before any
        // frame. Two frames then record 1 and 2 with the end still not called; the third lets the
        // loop finish, and by the fourth the end has been called once.
        var routine = manager.StartBackgroundTask(Frames(3, steps), () => ends++);
        Assert.Equal([0], steps);
        host.Step();
        host.Step();
        Assert.Equal(0, ends);
        host.Step();
        host.Step();

        Assert.Equal([0, 1, 2], steps);
        Assert.Equal(1, ends);
        Assert.True(routine!.IsDone);
    }

    /// <summary>
    /// A null text leaves that file out, which is how a test gets a missing file. Both are written
    /// before the host is created over the folder.
    /// </summary>
    private HeadlessHost Start(string? monsters, string? themes)
    {
        if (monsters is not null) File.WriteAllText(Path.Combine(_content, CatalogueAssets.MontersFile), monsters);
        if (themes is not null) File.WriteAllText(Path.Combine(_content, CatalogueAssets.ThemesFile), themes);
        _host = new HeadlessHost(new HeadlessHostOptions { ContentFolder = _content });
        return _host;
    }

    /// <summary>
    /// Looks in the kept scene as well as the active one, because a manager that survives scene
    /// loads need not be among the active scene's roots. Components or objects already destroyed
    /// are left out of the result.
    /// </summary>
    private List<SceneObject> LiveManagers()
    {
        var found = new List<ConfigManager>();
        foreach (var root in _host!.Runtime.Scenes.ActiveScene.RootObjects) root.GetComponentsInChildren(found, includeInactive: true);
        foreach (var root in _host.Runtime.Scenes.KeptScene.RootObjects) root.GetComponentsInChildren(found, includeInactive: true);
        return [.. found.Where(m => !m.IsDestroyed && !m.SceneObject.IsDestroyed).Select(m => m.SceneObject)];
    }

    /// <summary>
    /// Yields null once per count, and each null lasts one frame. As an iterator it records nothing
    /// until the routine first advances it.
    /// </summary>
    private static IEnumerator Frames(int count, List<int>? steps = null)
    {
        for (var i = 0; i < count; i++)
        {
            steps?.Add(i);
            yield return null;
        }
    }
}
