using Vorda.Engine.Core;
using Vorda.Platform.Scanning.Desktop;

namespace Vorda.Platform.Scanning;

/// <summary>The card recogniser of the app setting "scan.enabled" (default true): the OpenCV one, or none.</summary>
public static class CardScanSetup
{
    public const string EnabledKey = "scan.enabled";

    public static ICardRecogniser? FromSettings(Runtime runtime, AppSettings settings, string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(settings);
        if (!settings.GetBool(EnabledKey, true)) return null;
        return new OpenCvCardRecogniser(runtime, runtime.Content.Root, dataFolder);
    }
}
