using Vorda.Engine.Storage;

namespace Vorda.Engine.Core;

/// <summary>Shortcuts to the running world's application surface.</summary>
public static class Application
{
    private static Runtime R => Runtime.Current;

    public static string Identifier => R.App.Identifier;
    public static string DataFolder => R.App.DataFolder;
    public static string ContentFolder => R.App.ContentFolder;
    public static bool IsPlaying => Runtime.CurrentOrNull is { IsQuitting: false };
    public static NetworkReachability InternetReachability => R.App.Network.Current;
    public static StoredSettings Settings => R.Settings;

    /// <summary>Ends the program through the normal quit path at the end of this frame.</summary>
    public static void Quit() => R.RequestQuit();

    public static bool OpenURL(string url) => R.App.LinkOpener.Open(url);
}
