using Vorda.Engine.Core;

namespace Vorda.Game.Config;

/// <summary>
/// Where the import keeps its local copies of the sheets: the app's data folder, or the folder
/// the authoring tool sets (its content/sheets).
/// </summary>
public static class FilePaths
{
    public const string MontersSheet = "MontersConfig.csv";
    public const string ThemeSheet = "ThemeConfig.csv";

    private static readonly Action ResetFolder = static () => _folder = null;
    private static string? _folder;

    public static string Folder
    {
        get => _folder ?? Application.DataFolder;
        set
        {
            _folder = value;
            Statics.RegisterReset(ResetFolder);
        }
    }

    public static string MontersConfig => Path.Combine(Folder, MontersSheet);

    public static string ThemeConfig => Path.Combine(Folder, ThemeSheet);
}
