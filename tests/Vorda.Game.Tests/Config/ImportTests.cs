/*
 * Imports small CSV sheets into a ConfigManager and checks what reaches the monster and theme
 * catalogues. The constructor starts a host, which supplies the data folder, and fills both
 * catalogues with known old entries, so a test can tell replaced data from kept data. A test then
 * writes a sheet, calls the matching import and looks at the catalogues, the raw rows and the log.
 * Monster rows are matched to existing entries, while theme rows replace the whole list. A refused
 * sheet must leave both the catalogue and the rows of the last import as they were.
 */
using Microsoft.Extensions.Logging;
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Game.Config;

namespace Vorda.Game.Tests.Config;

/// <summary>The import on small sheets in the host's data folder, which is where the app keeps them.</summary>
public sealed class ImportTests : IDisposable
{
    private const string MonsterHeader = "Id,Name,Atk,Def,Description,Price\n";
    private const string ThemeHeader = "Id,Name,TypeReward\n";

    /// <summary>
    /// Field initialisers run before the constructor body, so the host is already running when the
    /// ConfigManager is added to the scene.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly ConfigManager _manager;
    /// <summary>
    /// Kept in a field so tests can check by reference that this very object survived an import.
    /// </summary>
    private readonly MonterData _oldData = new(2, "Old") { Price = 40 };
    private readonly ThemeData _oldTheme = new(0, "Old") { Type = TypeReward.NONE };

    public ImportTests()
    {
        _manager = new SceneObject("ConfigManager").AddComponent<ConfigManager>();
        // The ids 5, 6 and 7 deliberately differ from the positions 0, 1 and 2, so a test can see
        // whether an import renumbered the entries.
        _manager.MontersConfigManager.ListMonterConfig =
        [
            new MonterConfig { Id = 5, MonterPrefab = "Monster00" },
            new MonterConfig { Id = 6, MonterPrefab = "Monster01" },
            new MonterConfig { Id = 7, MonterPrefab = "Monster02", Data = _oldData },
        ];
        _manager.ThemeConfigManager.ListThemeData = [_oldTheme];
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Sheets_live_in_the_data_folder_of_the_app()
    {
        Assert.Equal(Path.Combine(_host.DataFolder, "MontersConfig.csv"), FilePaths.MontersConfig);
        Assert.Equal(Path.Combine(_host.DataFolder, "ThemeConfig.csv"), FilePaths.ThemeConfig);
    }

    [Fact]
    public void Monster_rows_attach_by_position_first_row_wins_and_unmatched_ids_are_ignored()
    {
        // Covers four cases at once: rows out of order, a quoted cell, an id with no entry (9) and
        // a repeated id (1). No row has id 2, so the third entry gets nothing.
        WriteSheet(FilePaths.MontersConfig, MonsterHeader +
            "1,Bramblet,1400,1300,A thorny sprout.,0\n" +
            "0,Aethon,2500,2100,\"A sky drake.\",7\n" +
            "9,Nobody,100,100,No entry has this id.,1\n" +
            "1,Second,1,1,Comes too late.,1\n");

        Assert.True(_manager.AttachedMonterConfig());

        var entries = _manager.MontersConfigManager.ListMonterConfig;
        // A successful import gives the entries their positions as ids, so 5, 6, 7 become 0, 1, 2,
        // including the entry without a row.
        Assert.Equal([0, 1, 2], entries.Select(e => e.Id));
        Assert.Equal("Aethon", entries[0].Data!.Name);
        Assert.Equal("A sky drake.", entries[0].Data!.Description);
        Assert.Equal((0, 2500, 2100, 7), (entries[0].Data!.Id, entries[0].Data!.Atk, entries[0].Data!.Def, entries[0].Data!.Price));
        Assert.Equal("Bramblet", entries[1].Data!.Name);
        // No row matched, so the old data stays, as the same object and not as an equal copy.
        Assert.Same(_oldData, entries[2].Data);
        Assert.Equal("Monster02", entries[2].MonterPrefab);
        // The raw list keeps all four rows, including the unmatched and the repeated one; the
        // filtering happens when rows are attached to entries.
        Assert.Equal(4, _manager.listMontersData.Count);
        Assert.True(_host.Logs.Contains("MontersConfig.csv lines 2 and 5 have the same \"Id\" 1; line 5 is not used.", LogLevel.Warning));
        Assert.Single(_host.Logs.Entries, e => e.Message.Contains("have the same", StringComparison.Ordinal));
    }

    [Fact]
    public void Theme_rows_replace_the_list_in_file_order_duplicates_and_gaps_included()
    {
        // Types are given as names and as numbers; 1 reads as RATE and 2 as VIDEO_REWARD. Id 5
        // appears twice and both rows are kept, unlike repeated monster rows.
        WriteSheet(FilePaths.ThemeConfig, ThemeHeader + "5,Ember,NONE\n5,Frost,RATE\n2,Grove,1\n9,Storm,VIDEO_REWARD\n3,Neon,2\n");

        Assert.True(_manager.AttachedThemeConfig());

        var themes = _manager.ThemeConfigManager.ListThemeData;
        Assert.Equal([5, 5, 2, 9, 3], themes.Select(t => t.Id));
        Assert.Equal([TypeReward.NONE, TypeReward.RATE, TypeReward.RATE, TypeReward.VIDEO_REWARD, TypeReward.VIDEO_REWARD], themes.Select(t => t.Type));
        Assert.Equal("Frost", themes[1].Name);
        // The catalogue gets a list of its own, so adding to or removing from the raw rows later
        // does not change the catalogue.
        Assert.NotSame(_manager._listThemeData, themes);
    }

    [Fact]
    public void A_cell_that_is_not_a_number_imports_as_zero_with_a_warning_naming_the_line()
    {
        // A cell with bad text does not refuse the sheet: the import still returns true, and Atk
        // falls back to 0.
        WriteSheet(FilePaths.MontersConfig, MonsterHeader + "0,Aethon,lots,100,A sky drake.,5\n");

        Assert.True(_manager.AttachedMonterConfig());

        Assert.Equal(0, _manager.MontersConfigManager.ListMonterConfig[0].Data!.Atk);
        Assert.True(_host.Logs.Contains("MontersConfig.csv line 2: \"Atk\" holds 'lots'", LogLevel.Warning));
    }

    /// <summary>
    /// Each case holds the sheet's kind, its text and a part of the expected error; null text means
    /// that no file is written. Several cases have a good row before or after the bad one, to show
    /// that a single bad row refuses the whole sheet. Type names must match in case ("rate" is
    /// refused), and so must column names, down to a leading space.
    /// </summary>
    public static TheoryData<string, string?, string> Refused => new()
    {
        // A comma in the description would make the price read "strong" and the card free.
        { "monsters", MonsterHeader + "0,Aethon,100,100,Big,strong,5\n1,Bramblet,100,100,Fine.,3\n", "MontersConfig.csv line 2 has 7 cells but the sheet has 6 columns" },
        { "monsters", MonsterHeader + "0,Aethon,100,100,Fine.,5\n1,Bramblet\n", "the field 'Atk' is missing" },
        // A negative price would add gold on unlock, in any of the number styles the reader takes.
        { "monsters", MonsterHeader + "0,Aethon,100,100,Fine.,5\n1,Bramblet,100,100,Fine.,-30\n", "MontersConfig.csv line 3: \"Price\" is -30; it cannot be negative." },
        { "monsters", MonsterHeader + "0,Aethon,100,100,Fine.,(5)\n", "MontersConfig.csv line 2: \"Price\" is -5; it cannot be negative." },
        { "monsters", "Id,Name,Atk,Def,Description\n0,Aethon,100,100,Fine.\n", "MontersConfig.csv has no column \"Price\"" },
        { "monsters", " Id,Name,Atk,Def,Description,Price\n0,Aethon,100,100,Fine.,5\n", "MontersConfig.csv has no column \"Id\"" },
        { "monsters", "", "MontersConfig.csv is empty" },
        { "monsters", MonsterHeader, "MontersConfig.csv has no record lines" },
        { "monsters", null, "Data config is null, Please download before Init Data" },
        { "monsters", "\u0089PNG\u0000", "MontersConfig.csv is not a text file" },
        { "themes", ThemeHeader + "0,Stone,NONE\n1,Starfall,rate\n", "TypeReward 'rate' is not one of" },
        { "themes", ThemeHeader + "0,Stone,\n", "TypeReward '' is not one of" },
        { "themes", ThemeHeader + "0,Stone,3\n", "TypeReward '3' is not one of" },
        { "themes", ThemeHeader + "0,Stone,NONE,extra\n", "ThemeConfig.csv line 2 has 4 cells but the sheet has 3 columns" },
        { "themes", "Id,Name\n0,Stone\n", "ThemeConfig.csv has no column \"TypeReward\"" },
        { "themes", null, "Data config is null, Please download before Init Data" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_refused_sheet_leaves_its_catalogue_and_its_last_rows_unchanged(string sheet, string? text, string error)
    {
        var monsters = sheet == "monsters";
        var path = monsters ? FilePaths.MontersConfig : FilePaths.ThemeConfig;
        if (text is not null) WriteSheet(path, text);
        // References to the lists are kept, so the checks below notice a list swapped for an equal
        // copy as well as changed content.
        var rowsBefore = _manager.listMontersData;
        var themeRowsBefore = _manager._listThemeData;
        var themesBefore = _manager.ThemeConfigManager.ListThemeData;

        Assert.False(monsters ? _manager.AttachedMonterConfig() : _manager.AttachedThemeConfig());

        // The log is passed as the failure message, so a mismatch shows which error was raised
        // instead.
        Assert.True(_host.Logs.Contains(error, LogLevel.Error), string.Join("\n", _host.Logs.Messages));
        Assert.Same(rowsBefore, _manager.listMontersData);
        Assert.Same(themeRowsBefore, _manager._listThemeData);
        Assert.Same(themesBefore, _manager.ThemeConfigManager.ListThemeData);
        Assert.Equal([_oldTheme], _manager.ThemeConfigManager.ListThemeData);
        // The same list could still hold changed entries, because an import writes into them. Old
        // ids and old data show that no part of the sheet was applied before it was refused.
        var entries = _manager.MontersConfigManager.ListMonterConfig;
        Assert.Equal([5, 6, 7], entries.Select(e => e.Id));
        Assert.Equal([null, null, _oldData], entries.Select(e => e.Data));
    }

    [Fact]
    public void InitData_replaces_the_list_it_is_given_and_reports_no_error_for_a_good_read()
    {
        WriteSheet(FilePaths.ThemeConfig, ThemeHeader + "4,Neon,2\n");
        var list = new List<ThemeData> { _oldTheme };
        // InitData takes the list by ref and assigns a new one, so the old reference is needed for
        // the comparison.
        var before = list;

        Assert.True(_manager.InitData(ref list, FilePaths.ThemeConfig, static row => new ThemeData(row)));

        Assert.NotSame(before, list);
        Assert.Equal(4, Assert.Single(list).Id);
        Assert.False(_host.Logs.Contains("Read from disk", LogLevel.Error)); // a step of every import: a debug trace, not an error
    }

    /// <summary>
    /// Text starting with U+0089 stands for the binary case. Written as UTF-8, that character would
    /// become two bytes, so the raw bytes are written instead, ending in 0xFF, which is never valid
    /// in UTF-8.
    /// </summary>
    private static void WriteSheet(string path, string text)
    {
        // The binary fixture keeps its bytes as they are; text is written as UTF-8.
        if (text.StartsWith('\u0089')) File.WriteAllBytes(path, [0x89, (byte)'P', (byte)'N', (byte)'G', 0x00, 0xFF]);
        else File.WriteAllText(path, text);
    }
}
