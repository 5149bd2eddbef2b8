/*
 * Answers the dependency check from one app setting, read again on each call, without checking or
 * repairing anything.
 */
using Vorda.Engine.Logging;

namespace Vorda.Platform.Cloud.Desktop;

/// <summary>The desktop has everything the cloud services need; the setting "cloud.dependencyStatus" can say otherwise.</summary>
public sealed class DesktopCloudDependencies(AppSettings settings) : ICloudDependencies
{
    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var text = settings.GetString("cloud.dependencyStatus", nameof(DependencyStatus.Available));
        // TryParse also accepts numbers written as text, so IsDefined is needed to turn away one
        // that names no status.
        if (!Enum.TryParse<DependencyStatus>(text, ignoreCase: true, out var status) || !Enum.IsDefined(status))
        {
            Log.Warning($"App setting 'cloud.dependencyStatus' has the unknown status '{text}'; answering Available.");
            status = DependencyStatus.Available;
        }
        return Task.FromResult(status);
    }
}
