using System.Collections;
using Vorda.Engine.Core;
using Vorda.Engine.Logging;
using Vorda.Engine.Routines;

namespace Vorda.Game.Config;

/// <summary>
/// Publishes the catalogue: <see cref="MontersConfigManager"/> (the cards) and
/// <see cref="ThemeConfigManager"/> (the themes), read by every screen through
/// <c>ConfigManager.Instance</c>. A persistent single instance; the boot scene creates it with
/// <see cref="CreateManager"/>.
///
/// It also carries the catalogue import, which only the authoring tool runs
/// (<see cref="IsAuthoring"/>): download the two sheets into local files, parse them, attach the
/// card rows to the catalogue entries and replace the theme list. In the app, <see cref="LoadConfig"/>
/// and <see cref="StartBackgroundTask"/> do nothing.
/// </summary>
public sealed class ConfigManager : SingletonComponent<ConfigManager>
{
    public MontersConfigManager MontersConfigManager = new();
    public ThemeConfigManager ThemeConfigManager = new();

    /// <summary>The theme rows of the last import (import only).</summary>
    internal List<ThemeData> _listThemeData = [];

    /// <summary>The card rows of the last import (import only).</summary>
    public List<MonterData> listMontersData = [];

    /// <summary>True in the authoring tool; the app never sets it.</summary>
    public bool IsAuthoring { get; set; }

    protected override bool KeepAcrossScenes => true;

    /// <summary>
    /// Creates the manager's object in the scene being built and fills both assets from the
    /// content folder. When a manager is already alive, the new object removes itself and the
    /// live one is returned unchanged.
    /// </summary>
    public static ConfigManager CreateManager()
    {
        var manager = new SceneObject(nameof(ConfigManager)).AddComponent<ConfigManager>();
        if (!ReferenceEquals(Instance, manager)) return Instance!;
        var content = Runtime.Current.Content;
        manager.MontersConfigManager = CatalogueAssets.LoadMonsters(content);
        manager.ThemeConfigManager = CatalogueAssets.LoadThemes(content);
        return manager;
    }

    /// <summary>The author's import command: download both sheets, then attach them. Nothing in the app.</summary>
    public void LoadConfig()
    {
        if (!IsAuthoring) return;
        StartBackgroundTask(DownloadSheets(), () =>
        {
            AttachedMonterConfig();
            AttachedThemeConfig();
        });
    }

    /// <summary>Stepped routine: fetches one sheet into <paramref name="dataPath"/>; a failure keeps the previous file.</summary>
    public IEnumerator Download(string URL, string dataPath) => CSVExtensions.DownLoadCSV(URL, dataPath);

    /// <summary>
    /// Reads one local sheet into <paramref name="listData"/>. False, with the list unchanged, when
    /// the file is missing; a row that does not convert throws, also leaving the list unchanged.
    /// </summary>
    public bool InitData<T>(ref List<T> listData, string filePath, Func<Dictionary<string, object>, T> convertFunc)
    {
        if (!File.Exists(filePath))
        {
            Log.Error("Data config is null, Please download before Init Data");
            return false;
        }
        // A step of every import, successful ones too: a trace, not an error.
        Log.Debug("Read from disk");
        listData = CSVExtensions.ReadCSV(filePath, convertFunc)
            ?? throw new FileNotFoundException($"{Path.GetFileName(filePath)} disappeared while it was read.", filePath);
        return true;
    }

    /// <summary>
    /// Parses the monster sheet and attaches its rows: entry p gets Id p and the first row with
    /// Id p, if there is one. False, with the catalogue unchanged, when the sheet is missing or refused.
    /// </summary>
    public bool AttachedMonterConfig()
    {
        if (!ReadSheet(SheetLayout.Monsters, FilePaths.MontersConfig, ref listMontersData, static row => new MonterData(row)))
            return false;
        var entries = MontersConfigManager.ListMonterConfig;
        for (var p = 0; p < entries.Count; p++)
        {
            entries[p].Id = p;
            foreach (var row in listMontersData)
            {
                if (row.Id != p) continue;
                entries[p].Data = row;
                break;
            }
        }
        return true;
    }

    /// <summary>Parses the theme sheet and replaces the theme list with its rows, in file order.</summary>
    public bool AttachedThemeConfig()
    {
        if (!ReadSheet(SheetLayout.Themes, FilePaths.ThemeConfig, ref _listThemeData, static row => new ThemeData(row)))
            return false;
        ThemeConfigManager.ListThemeData = [.. _listThemeData];
        return true;
    }

    /// <summary>Runs <paramref name="update"/> as a stepped routine and then calls <paramref name="end"/>; nothing in the app.</summary>
    public Routine? StartBackgroundTask(IEnumerator update, Action end)
    {
        if (!IsAuthoring) return null;
        return StartRoutine(RunThenEnd(update, end));
    }

    private static IEnumerator RunThenEnd(IEnumerator update, Action end)
    {
        yield return update;
        end();
    }

    private IEnumerator DownloadSheets()
    {
        yield return Download(URL.MontersConfigURL, FilePaths.MontersConfig);
        yield return Download(URL.ThemeConfigURL, FilePaths.ThemeConfig);
    }

    private bool ReadSheet<T>(SheetLayout layout, string path, ref List<T> rows, Func<Dictionary<string, object>, T> convert)
    {
        try
        {
            if (File.Exists(path) && !Accepts(layout, CSVExtensions.ReadText(path))) return false;
            return InitData(ref rows, path, convert);
        }
        catch (Exception e) when (e is KeyNotFoundException or FormatException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Import of {layout.SheetName} stopped: {e.Message}. Nothing of this sheet was imported.");
            return false;
        }
    }

    private static bool Accepts(SheetLayout layout, string text)
    {
        var warnings = new List<string>();
        var problems = layout.Check(text, warnings);
        foreach (var warning in warnings) Log.Warning(warning);
        foreach (var problem in problems) Log.Error(problem);
        if (problems.Count == 0) return true;
        Log.Error($"Import of {layout.SheetName} refused. Nothing of this sheet was imported.");
        return false;
    }
}
