using Vorda.Engine.Core;
using Vorda.Engine.Logging;
using Vorda.Platform.Camera.Desktop;
using Vorda.Platform.Camera.Scene;

namespace Vorda.Platform.Camera;

/// <summary>Chooses the cameras from the app setting "camera.source": "devices" (the default), "testPattern", "scene" (cards on a table, painted) or "images:FOLDER" (picture files played as a camera).</summary>
public static class CameraSetup
{
    public const string SourceKey = "camera.source";

    public static ICameraDevices FromSettings(Runtime runtime, AppSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var source = settings.GetString(SourceKey, "devices");
        switch (source)
        {
            case "devices": return new DesktopCameraDevices(runtime);
            case "testPattern": return new TestPatternCamera(runtime, settings);
            case "scene": return new SceneCamera(runtime, settings);
            case not null when source.StartsWith(ImageFolderCamera.Prefix, StringComparison.Ordinal) && source.Length > ImageFolderCamera.Prefix.Length:
                return new ImageFolderCamera(runtime, settings, Path.GetFullPath(source[ImageFolderCamera.Prefix.Length..]));
            default:
                Log.Warning($"App setting '{SourceKey}' has the unknown value '{source}'; the camera devices are used.");
                return new DesktopCameraDevices(runtime);
        }
    }
}
