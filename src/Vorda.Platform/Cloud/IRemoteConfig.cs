namespace Vorda.Platform.Cloud;

/// <summary>
/// Remote configuration: in-app defaults, a fetch of the server's values, and an activation that
/// makes the fetched values the ones read. A failed fetch ends its task faulted and records why
/// in <see cref="Info"/>.
/// </summary>
public interface IRemoteConfig
{
    Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults);

    /// <summary>Fetches from the server unless the values fetched last are younger than <paramref name="cacheExpiration"/>.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>True when activation changed the active values.</summary>
    Task<bool> ActivateAsync();

    ConfigValue GetValue(string key);

    ConfigInfo Info { get; }

    IEnumerable<string> Keys { get; }

    IEnumerable<string> GetKeysByPrefix(string prefix);
}

public enum LastFetchStatus
{
    Success,
    Failure,
    Pending,
}

public enum FetchFailureReason
{
    Invalid,
    Throttled,
    Error,
}

/// <summary>What the last fetch did. Times are local calendar times.</summary>
public sealed record ConfigInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime ThrottledEndTime, DateTime FetchTime);
