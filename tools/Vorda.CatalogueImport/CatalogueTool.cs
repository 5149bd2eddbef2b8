/*
 * Carries out one command of the catalogue import and returns its exit code. The arguments become
 * options, then the host, logging, settings and sheet folder are set up, and downloads run before
 * the import so that "all" reads the sheets it has just fetched. The ConfigManager carries the
 * shared state: Import gives it the existing assets, has it attach each sheet, then serialises
 * those same objects. A failed download ends the run before the assets are touched, while a failed
 * sheet import still lets the other sheet be tried.
 */
using Vorda.Engine.Core;
using Vorda.Engine.Hosting;
using Vorda.Engine.Logging;
using Vorda.Engine.Storage;
using Vorda.Game.Config;
using Vorda.Platform;

namespace Vorda.CatalogueImport;

/// <summary>
/// The content author's catalogue import: downloads the two sheets into content/sheets and
/// imports them into the catalogue assets in content/catalogue. The import runs the app's own
/// <see cref="ConfigManager"/> on a windowless runtime, so the tool and the app share one
/// reading of the sheets. Each asset is written atomically, and only when its sheet imported.
/// </summary>
public static class CatalogueTool
{
    /// <summary>
    /// The usage text in ToolOptions lists these three numbers too, so a change here needs the same
    /// change there.
    /// </summary>
    public const int Success = 0;
    public const int StepFailed = 1;
    public const int UsageError = 2;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        var options = ToolOptions.Parse(args, out var usageError);
        if (options is null)
        {
            errors.WriteLine(usageError);
            errors.WriteLine(ToolOptions.Usage);
            return UsageError;
        }
        // Help is answered before the folder check, so it works where no content folder exists.
        if (options.Help)
        {
            output.WriteLine(ToolOptions.Usage);
            return Success;
        }
        var content = Path.GetFullPath(options.ContentFolder);
        if (!Directory.Exists(content))
        {
            errors.WriteLine($"Content folder not found: {content}");
            return UsageError;
        }

        // Using declarations are disposed in reverse order, so the logs close before the host does
        // on each return below.
        using var host = new HeadlessHost(new HeadlessHostOptions { ContentFolder = content });
        using var logs = LogSetup.Create(console: false, logFolder: null, now: null, new ToolLogProvider(output, errors));
        Log.Use(logs.CreateLogger(LogSetup.Category));

        var settings = AppSettings.Load(Path.Combine(content, "appsettings.json"));
        // An option replaces the file's value only when it was given; otherwise the one from
        // appsettings.json stands. This happens before the settings are installed and before an
        // address is asked of URL.
        if (options.Host is not null) settings.Set(URL.HostKey, options.Host);
        if (options.MontersSheet is not null) settings.Set(URL.MontersDocumentKey, options.MontersSheet);
        if (options.ThemeSheet is not null) settings.Set(URL.ThemeDocumentKey, options.ThemeSheet);
        PlatformServices.Install(new PlatformServices { Settings = settings });
        FilePaths.Folder = Path.Combine(content, "sheets");

        var manager = new SceneObject(nameof(ConfigManager)).AddComponent<ConfigManager>();
        manager.IsAuthoring = true;

        // With "import" the first operand is false, so DownloadSheets is not called and the sheets
        // already in the folder are used.
        if (options.Downloads && !DownloadSheets(options, output))
        {
            if (options.Imports) output.WriteLine("Import skipped: a download failed.");
            return StepFailed;
        }
        if (options.Imports && !Import(manager, content, output)) return StepFailed;
        output.WriteLine("Done.");
        return Success;
    }

    private static bool DownloadSheets(ToolOptions options, TextWriter output)
    {
        Directory.CreateDirectory(FilePaths.Folder);
        // Both downloads run before their results are combined, so a failure of the first does not
        // stop the second from being tried. A full address from the command line takes precedence
        // over the one from URL.
        var monsters = Download(FilePaths.MontersSheet, options.MontersUrl ?? URL.MontersConfigURL, FilePaths.MontersConfig, output);
        var themes = Download(FilePaths.ThemeSheet, options.ThemeUrl ?? URL.ThemeConfigURL, FilePaths.ThemeConfig, output);
        return monsters && themes;
    }

    private static bool Download(string sheet, string url, string path, TextWriter output)
    {
        // The host only: the document id is what gives access to the sheet.
        output.WriteLine($"Downloading {sheet} from {LoggedAddress.HostOf(url)} ...");
        // A console program blocks on the request; the app's stepped routine waits on the same task frame by frame.
        if (!CSVExtensions.DownloadFileAsync(url, path).GetAwaiter().GetResult())
        {
            output.WriteLine($"Download of {sheet} failed; the previous {sheet} is kept.");
            return false;
        }
        output.WriteLine($"Saved {sheet} ({new FileInfo(path).Length} bytes).");
        return true;
    }

    private static bool Import(ConfigManager manager, string content, TextWriter output)
    {
        var monstersPath = Path.Combine(content, CatalogueAssets.MontersFile);
        var themesPath = Path.Combine(content, CatalogueAssets.ThemesFile);
        output.WriteLine("Reading the catalogue assets ...");
        // Both assets are read before either sheet is imported, so one unreadable asset leaves
        // both files as they were. The second read is skipped when the first fails, which keeps
        // the first failure's message in error.
        if (!CatalogueAssets.TryReadMonsters(monstersPath, out var monsters, out var error) ||
            !CatalogueAssets.TryReadThemes(themesPath, out var themes, out error))
        {
            Log.Error(error);
            output.WriteLine("Import stopped: the catalogue assets must be readable before an import.");
            return false;
        }
        // These must be set before the two Attached calls: the local variables and the manager
        // refer to the same objects, and the locals are what is serialised afterwards.
        manager.MontersConfigManager = monsters;
        manager.ThemeConfigManager = themes;

        output.WriteLine($"Importing {FilePaths.MontersSheet} ...");
        var monstersOk = manager.AttachedMonterConfig();
        if (monstersOk)
        {
            output.WriteLine($"Read {manager.listMontersData.Count} card rows; {AttachedCount(manager)} of {monsters.ListMonterConfig.Count} entries have a row of this sheet.");
            // The result of the write replaces that of the import, so a failed write also makes
            // the run fail, yet the theme sheet is still handled.
            monstersOk = Write(monstersPath, CatalogueAssets.ToJson(monsters), CatalogueAssets.MontersFile, output);
        }
        else output.WriteLine($"{FilePaths.MontersSheet} not imported; {CatalogueAssets.MontersFile} is unchanged.");

        output.WriteLine($"Importing {FilePaths.ThemeSheet} ...");
        var themesOk = manager.AttachedThemeConfig();
        if (themesOk)
        {
            output.WriteLine($"Read {themes.ListThemeData.Count} themes.");
            themesOk = Write(themesPath, CatalogueAssets.ToJson(themes), CatalogueAssets.ThemesFile, output);
        }
        else output.WriteLine($"{FilePaths.ThemeSheet} not imported; {CatalogueAssets.ThemesFile} is unchanged.");

        return monstersOk && themesOk;
    }

    /// <summary>
    /// Counts the entries whose Data is found among the rows just read. An entry with null Data, or
    /// with Data that is not in that list, is left out: of three entries, one null, one absent from
    /// the list and one in it, the count is 1.
    /// </summary>
    private static int AttachedCount(ConfigManager manager)
    {
        var count = 0;
        foreach (var entry in manager.MontersConfigManager.ListMonterConfig)
            if (entry.Data is { } data && manager.listMontersData.Contains(data)) count++;
        return count;
    }

    /// <summary>
    /// Compares the new text with the file first, so repeating an import with the same result
    /// leaves the file and its timestamp alone and still counts as success. A missing file goes
    /// straight to the write, where an I/O or access failure is logged and returned as false.
    /// </summary>
    private static bool Write(string path, string json, string name, TextWriter output)
    {
        if (File.Exists(path) && File.ReadAllText(path) == json)
        {
            output.WriteLine($"{name} is unchanged.");
            return true;
        }
        try
        {
            AtomicFile.WriteAllText(path, json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write {path}: {e.Message}");
            return false;
        }
        output.WriteLine($"Wrote {name}.");
        return true;
    }
}
