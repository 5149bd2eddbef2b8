namespace Vorda.Platform.Cloud;

/// <summary>The cloud services' start-up check; only <see cref="DependencyStatus.Available"/> counts as usable.</summary>
public interface ICloudDependencies
{
    Task<DependencyStatus> CheckAndFixDependenciesAsync();
}

public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}
