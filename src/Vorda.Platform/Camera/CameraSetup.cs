/*
 * Turns one setting into the camera source the app uses. The match is case-sensitive, so
 * "TestPattern" counts as unknown and gets the desktop devices with a warning.
 */
using Vorda.Engine.Core;
using Vorda.Engine.Logging;
using Vorda.Platform.Camera.Desktop;

namespace Vorda.Platform.Camera;

/// <summary>Chooses the cameras from the app setting "camera.source": "devices" (the default) or "testPattern".</summary>
public static class CameraSetup
{
    public const string SourceKey = "camera.source";

    public static ICameraDevices FromSettings(Runtime runtime, AppSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        // A missing key yields "devices" and takes the first case, so only a value that is present
        // but unknown is warned about.
        var source = settings.GetString(SourceKey, "devices");
        switch (source)
        {
            case "devices": return new DesktopCameraDevices(runtime);
            case "testPattern": return new TestPatternCamera(runtime, settings);
            default:
                Log.Warning($"App setting '{SourceKey}' has the unknown value '{source}'; the camera devices are used.");
                return new DesktopCameraDevices(runtime);
        }
    }
}
