/*
 * Drives the catalogue tool in-process against a temporary content folder and judges it by exit
 * code, printed text and the files left on disk. The constructor writes the settings and two JSON
 * assets; a test then adds CSV sheets or serves them from a LoopbackServer, runs the tool, and
 * reads the two writers and the folder. Exit code 0 means success, 1 a step that failed and 2 a
 * usage problem. xUnit builds a new instance for each test case, so folder and writers are not
 * shared between cases, but text from several runs inside one test accumulates.
 */
using Vorda.Game.Tests.Config;

namespace Vorda.CatalogueImport.Tests;

/// <summary>The tool on a small content folder of its own: two cards, two themes.</summary>
public sealed class CatalogueToolTests : IDisposable
{
    private const string MonsterSheet = "Id,Name,Atk,Def,Description,Price\n0,Aethon,2500,2100,A sky drake.,0\n1,Bramblet,1400,1300,A thorny sprout.,3\n";
    private const string ThemeSheet = "Id,Name,TypeReward\n0,Stone,NONE\n1,Starfall,RATE\n";

    /// <summary>
    /// The GUID keeps folders of different test cases apart, so a leftover from an aborted run
    /// cannot collide with a new one.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "vorda-tool-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public CatalogueToolTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "catalogue"));
        Directory.CreateDirectory(Path.Combine(_content, "sheets"));
        // The .invalid domain is reserved and never resolves, so a test that downloads has to pass
        // its own host or full addresses.
        File.WriteAllText(Path.Combine(_content, "appsettings.json"), """{ "catalogue.sheetHost": "https://sheets.invalid", "catalogue.montersSheetId": "m", "catalogue.themeSheetId": "t" }""");
        // Data starts as null while one effect name is filled in. An import must therefore add the
        // card data and still keep the effect, which no sheet column carries.
        File.WriteAllText(MonstersAsset, """
            { "ListMonterConfig": [
              { "Id": 0, "Data": null, "MonterPrefab": "Monster00", "imgSpr": "Cards/Card00", "fxKame": "FxKameAethon", "fxSlash": null, "fxExplosion": null },
              { "Id": 1, "Data": null, "MonterPrefab": "Monster01", "imgSpr": "Cards/Card01", "fxKame": null, "fxSlash": null, "fxExplosion": null }
            ] }
            """);
        // One entry named Old against two rows in the theme sheet: a successful import has to
        // change this file, and Starfall can only have come from the sheet.
        File.WriteAllText(ThemesAsset, """{ "ListThemeData": [ { "Id": 0, "Name": "Old", "Type": "NONE" } ] }""");
    }

    private string MonstersAsset => Path.Combine(_content, "catalogue", "monsters.json");
    private string ThemesAsset => Path.Combine(_content, "catalogue", "themes.json");
    private string MonsterSheetPath => Path.Combine(_content, "sheets", "MontersConfig.csv");
    private string ThemeSheetPath => Path.Combine(_content, "sheets", "ThemeConfig.csv");

    public void Dispose() => Directory.Delete(_content, recursive: true);

    [Fact]
    public void Import_writes_both_assets_from_the_sheets_with_a_line_per_step()
    {
        File.WriteAllText(MonsterSheetPath, MonsterSheet);
        File.WriteAllText(ThemeSheetPath, ThemeSheet);

        Assert.Equal(0, Run("import"));

        var monsters = File.ReadAllText(MonstersAsset);
        Assert.Contains("\"Name\": \"Bramblet\"", monsters, StringComparison.Ordinal);
        Assert.Contains("\"Price\": 3", monsters, StringComparison.Ordinal);
        // The effect name exists only in the asset, so finding it after the import shows that
        // sheet rows are merged into the entries instead of replacing them.
        Assert.Contains("\"fxKame\": \"FxKameAethon\"", monsters, StringComparison.Ordinal);
        Assert.Contains("\"Name\": \"Starfall\"", File.ReadAllText(ThemesAsset), StringComparison.Ordinal);
        var output = _out.ToString();
        Assert.Contains("Importing MontersConfig.csv ...", output, StringComparison.Ordinal);
        Assert.Contains("2 of 2 entries have a row of this sheet", output, StringComparison.Ordinal);
        Assert.Contains("Wrote catalogue/themes.json.", output, StringComparison.Ordinal);
        // No temporary file may stay beside the assets once the import has finished.
        Assert.DoesNotContain(Directory.GetFiles(Path.Combine(_content, "catalogue")), f => f.EndsWith(".tmp", StringComparison.Ordinal));

        // A second import of the same sheets must be a no-op: it reports the asset as unchanged
        // and leaves the text equal to what the first run wrote.
        Assert.Equal(0, Run("import"));
        Assert.Contains("catalogue/monsters.json is unchanged.", _out.ToString(), StringComparison.Ordinal);
        // The error writer holds the output of both runs, so this one check covers the first
        // import as well.
        Assert.True(_err.ToString().Length == 0, "a successful import printed errors: " + _err);
        Assert.Equal(monsters, File.ReadAllText(MonstersAsset));
    }

    /// <summary>
    /// Each row holds a case name, the monster sheet, the theme sheet and the expected error. Null
    /// leaves the sheet missing, and "binary" and the "raw:" prefix are markers that Write turns
    /// into bytes. Only one sheet per row may be bad, and a bad monster sheet must be paired with
    /// ThemeSheet itself, because the test tells the cases apart by that. Columns count from 1: in
    /// "2,Cogmaw,100,100,ring" plus a bell, 21 characters come first, so the bell is at column 22.
    /// </summary>
    public static TheoryData<string, string?, string?, string> BadSheets => new()
    {
        { "a missing sheet", null, ThemeSheet, "Data config is null, Please download before Init Data" },
        { "a comma in a description", MonsterSheet + "2,Cogmaw,100,100,Big, strong,9\n", ThemeSheet, "MontersConfig.csv line 4 has 7 cells but the sheet has 6 columns" },
        { "a missing required column", "Id,Name,Atk,Description,Price\n0,Aethon,1,x,0\n", ThemeSheet, "MontersConfig.csv has no column \"Def\"" },
        { "an empty file", "", ThemeSheet, "MontersConfig.csv is empty" },
        { "a file that is not text", "binary", ThemeSheet, "MontersConfig.csv is not a text file" },
        { "a lower-case theme kind", MonsterSheet, "Id,Name,TypeReward\n0,Stone,NONE\n1,Starfall,rate\n", "TypeReward 'rate' is not one of" },
        { "an empty theme sheet", MonsterSheet, "", "ThemeConfig.csv is empty" },
        { "an escape in a name", MonsterSheet + "2,Co\u001b[2Jgmaw,100,100,x,9\n", ThemeSheet, "MontersConfig.csv line 4, column 5: the control character U+001B" },
        { "a bell in a description", MonsterSheet + "2,Cogmaw,100,100,ring\u0007,9\n", ThemeSheet, "MontersConfig.csv line 4, column 22: the control character U+0007" },
        { "a right-to-left override in a theme name", MonsterSheet, "Id,Name,TypeReward\n0,St\u202Eone,NONE\n", "ThemeConfig.csv line 2, column 5: the control character U+202E" },
        { "bytes a download could not read as text", MonsterSheet + "2,Cog\uFFFDmaw,100,100,x,9\n", ThemeSheet, "MontersConfig.csv line 4, column 6: a byte that is not UTF-8 text" },
        { "a byte that is not UTF-8", "raw:" + MonsterSheet + "2,Cog\u00FFmaw,100,100,x,9\n", ThemeSheet, "MontersConfig.csv is not a text file (it is not UTF-8: line 4, byte 6)" },
    };

    /// <summary>
    /// Both directions are checked in one run: the bad sheet's asset keeps its bytes while the good
    /// sheet is still imported, so one failure does not stop the other step.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadSheets))]
    public void A_bad_sheet_fails_with_a_clear_message_and_leaves_its_asset_untouched(string name, string? monsters, string? themes, string message)
    {
        Write(MonsterSheetPath, monsters);
        Write(ThemeSheetPath, themes);
        var monstersBefore = File.ReadAllBytes(MonstersAsset);
        var themesBefore = File.ReadAllBytes(ThemesAsset);
        // An intact theme sheet means that the monster sheet is the bad one. All later checks
        // choose their asset by this flag.
        var badMonsters = themes == ThemeSheet;

        Assert.True(Run("import") == 1, name);

        Assert.Contains(message, _err.ToString(), StringComparison.Ordinal);
        // Of these two checks only the one for the bad sheet's asset reads the disk; the other
        // compares a snapshot with itself and passes. The good sheet's asset is expected to change
        // and is tested separately below.
        Assert.Equal(monstersBefore, badMonsters ? File.ReadAllBytes(MonstersAsset) : monstersBefore);
        Assert.Equal(themesBefore, badMonsters ? themesBefore : File.ReadAllBytes(ThemesAsset));
        // The other sheet is fine and still imports.
        Assert.NotEqual(badMonsters ? themesBefore : monstersBefore, File.ReadAllBytes(badMonsters ? ThemesAsset : MonstersAsset));
        Assert.Contains(badMonsters ? "MontersConfig.csv not imported; catalogue/monsters.json is unchanged." : "ThemeConfig.csv not imported; catalogue/themes.json is unchanged.", _out.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Both sheets are valid, so the broken themes asset is the only cause of failure. The monsters
    /// asset must stay unimported too, which means that the assets are read before either is
    /// written.
    /// </summary>
    [Fact]
    public void Import_refuses_to_start_when_an_asset_is_unreadable()
    {
        File.WriteAllText(MonsterSheetPath, MonsterSheet);
        File.WriteAllText(ThemeSheetPath, ThemeSheet);
        File.WriteAllText(ThemesAsset, "{ broken");

        Assert.Equal(1, Run("import"));

        // The error has to name the full path of the broken asset, so the user knows which file to
        // repair.
        Assert.Contains(ThemesAsset, _err.ToString(), StringComparison.Ordinal);
        Assert.Equal("{ broken", File.ReadAllText(ThemesAsset));
        Assert.DoesNotContain("\"Bramblet\"", File.ReadAllText(MonstersAsset), StringComparison.Ordinal);
    }

    /// <summary>
    /// The server's routes are keyed by path alone, while its request list keeps the query, so the
    /// test can check the exact export address built from host and document id.
    /// </summary>
    [Fact]
    public void All_downloads_both_sheets_from_the_configured_host_and_imports_them()
    {
        using var server = new LoopbackServer(new()
        {
            ["/spreadsheets/u/3/d/mdoc/export"] = MonsterSheet,
            ["/spreadsheets/u/3/d/tdoc/export"] = ThemeSheet,
        });

        Assert.Equal(0, Run("all", "--host", server.Root, "--monsters-sheet", "mdoc", "--themes-sheet", "tdoc"));

        // The downloaded sheets are compared as whole texts: they must reach the sheets folder
        // unaltered, because the import then reads them from there.
        Assert.Equal(MonsterSheet, File.ReadAllText(MonsterSheetPath));
        Assert.Equal(ThemeSheet, File.ReadAllText(ThemeSheetPath));
        Assert.Contains("\"Name\": \"Starfall\"", File.ReadAllText(ThemesAsset), StringComparison.Ordinal);
        Assert.Contains("/spreadsheets/u/3/d/tdoc/export?format=csv&id=tdoc&gid=0", server.Requests);
        Assert.Contains($"Downloading MontersConfig.csv from {server.Root} ...", _out.ToString(), StringComparison.Ordinal);
        // The host is printed but the document id is not, even when everything succeeds.
        Assert.DoesNotContain("mdoc", _out.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// "not found" reaches a running server that has no route for the monster sheet; "refused" uses
    /// a root where no connection is accepted, so both downloads fail.
    /// </summary>
    public static TheoryData<string> FailedDownloads => new() { "not found", "refused" };

    [Theory]
    [MemberData(nameof(FailedDownloads))]
    public void A_failed_download_keeps_the_previous_sheet_and_skips_the_import(string kind)
    {
        // Only the theme sheet is served. In the "not found" case that download can succeed, and
        // the import must still be skipped because the other one failed.
        using var server = new LoopbackServer(new() { ["/spreadsheets/u/3/d/tdoc/export"] = ThemeSheet });
        // A marker text, not a valid sheet: it only has to be recognisable afterwards, to show
        // that a failed download did not overwrite or empty the file.
        File.WriteAllText(MonsterSheetPath, "previous");
        var host = kind == "refused" ? LoopbackServer.RefusedRoot() : server.Root;
        var themesBefore = File.ReadAllBytes(ThemesAsset);

        Assert.Equal(1, Run("all", "--host", host, "--monsters-sheet", "mdoc", "--themes-sheet", "tdoc"));

        Assert.Equal("previous", File.ReadAllText(MonsterSheetPath));
        Assert.Contains("error: Download file error:", _err.ToString(), StringComparison.Ordinal);
        Assert.Contains("Download of MontersConfig.csv failed; the previous MontersConfig.csv is kept.", _out.ToString(), StringComparison.Ordinal);
        Assert.Contains("Import skipped: a download failed.", _out.ToString(), StringComparison.Ordinal);
        // The themes asset must keep its bytes even where a fresh theme sheet arrived, since "all"
        // imports nothing after a failed download.
        Assert.Equal(themesBefore, File.ReadAllBytes(ThemesAsset));
    }

    /// <summary>
    /// Covers both ways to give an address. With "host" the ids are separate options; with "url"
    /// they sit inside the full address, and the theme address is not even a well-formed URL, so
    /// the error for an unparsable address is tested too.
    /// </summary>
    [Theory]
    [InlineData("host")]
    [InlineData("url")]
    public void Neither_a_password_in_the_host_nor_a_document_id_is_printed(string option)
    {
        // Puts a user name and password in front of the host. Connections to this root are
        // refused, so the address passes through the progress line and the error message.
        var refused = LoopbackServer.RefusedRoot().Replace("http://", "http://alice:s3cret@", StringComparison.Ordinal);
        string[] args = option == "host"
            ? ["download", "--host", refused, "--monsters-sheet", "mdoc", "--themes-sheet", "tdoc"]
            : ["download", "--monsters-url", refused + "/d/mdoc/export?id=mdoc", "--themes-url", "sheet mdoc?id=mdoc"];

        Assert.Equal(1, Run(args));

        // Both writers are joined, because a leak in either the progress text or the errors
        // counts.
        var printed = _out.ToString() + _err.ToString();
        Assert.Contains("Download file error:", printed, StringComparison.Ordinal);
        // Scheme, host and port are still shown, so the line stays useful once the credentials are
        // removed.
        Assert.Contains("Downloading MontersConfig.csv from http://127.0.0.1:", printed, StringComparison.Ordinal);
        foreach (var secret in new[] { "s3cret", "alice", "mdoc" })
            Assert.DoesNotContain(secret, printed, StringComparison.Ordinal);
    }

    /// <summary>
    /// The body is 9 × 1024 × 1024 = 9,437,184 characters, above the 8 MB limit. The refusal counts
    /// as a failed step with exit code 1, and the earlier sheet survives.
    /// </summary>
    [Fact]
    public void An_oversized_sheet_is_refused_as_a_failed_step()
    {
        using var server = new LoopbackServer(new() { ["/m.csv"] = new string('x', 9 * 1024 * 1024), ["/t.csv"] = ThemeSheet });
        File.WriteAllText(MonsterSheetPath, "previous");

        Assert.Equal(1, Run("download", "--monsters-url", server.Root + "/m.csv", "--themes-url", server.Root + "/t.csv"));

        Assert.Contains("error: Download file error: the sheet is larger than 8 MB; it was refused", _err.ToString(), StringComparison.Ordinal);
        Assert.Equal("previous", File.ReadAllText(MonsterSheetPath));
    }

    /// <summary>
    /// Neither host nor ids are given, and the configured host cannot resolve, so success shows
    /// that the full addresses alone were used.
    /// </summary>
    [Fact]
    public void A_full_address_option_replaces_host_and_id()
    {
        using var server = new LoopbackServer(new() { ["/m.csv"] = MonsterSheet, ["/t.csv"] = ThemeSheet });

        Assert.Equal(0, Run("download", "--monsters-url", server.Root + "/m.csv", "--themes-url", server.Root + "/t.csv"));

        Assert.Equal(MonsterSheet, File.ReadAllText(MonsterSheetPath));
        Assert.Equal(ThemeSheet, File.ReadAllText(ThemeSheetPath));
    }

    [Theory]
    [InlineData(new string[0], "No command given.")]
    [InlineData(new[] { "publish" }, "Unknown command 'publish'.")]
    [InlineData(new[] { "import", "--colour", "red" }, "Unknown option '--colour'.")]
    [InlineData(new[] { "import", "--host" }, "Option --host needs a value.")]
    [InlineData(new[] { "import", "all" }, "Unexpected argument 'all'.")]
    [InlineData(new[] { "import", "--content", "/no/such/folder" }, "Content folder not found: /no/such/folder")]
    public void Usage_problems_exit_with_2_and_say_what_is_wrong(string[] args, string message)
    {
        // A valid content folder is appended unless the case tests that option itself. For "import
        // --host" the next argument thus becomes "--content", and the tool must not take that
        // option name as the host's value.
        var full = args.Length >= 2 && args[1] == "--content" ? args : [.. args, "--content", _content];

        // Calls the tool directly instead of through the Run helper, which would append a second
        // "--content".
        Assert.Equal(2, CatalogueTool.Run(full, _out, _err));

        Assert.Contains(message, _err.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Appends the test's content folder to the arguments and returns the exit code, so callers
    /// must not pass "--content" themselves.
    /// </summary>
    private int Run(params string[] args) => CatalogueTool.Run([.. args, "--content", _content], _out, _err);

    /// <summary>
    /// Turns a case's text into a file: null creates none, so the sheet is missing. After "raw:"
    /// the text is encoded as Latin-1, one byte per character up to U+00FF; ÿ becomes the single
    /// byte 0xFF, which never occurs in UTF-8. Other text is written as UTF-8.
    /// </summary>
    private static void Write(string path, string? text)
    {
        if (text is null) return;
        if (text == "binary") File.WriteAllBytes(path, [0x89, (byte)'P', (byte)'N', (byte)'G', 0x00, 0xFF]);
        else if (text.StartsWith("raw:", StringComparison.Ordinal)) File.WriteAllBytes(path, System.Text.Encoding.Latin1.GetBytes(text[4..]));
        else File.WriteAllText(path, text);
    }
}
