namespace Zentaro.Game.Platform;

/// <summary>Result of the remote-configuration client's dependency check; 0 means available.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdateRequired = 5,
    UnavailableUpdating = 6,
    UnavailableOther = 7,
}

/// <summary>Outcome of the last fetch.</summary>
public enum LastFetchStatus
{
    Success = 0,
    Failure = 1,
    Pending = 2,
}

/// <summary>Why the last fetch failed.</summary>
public enum FetchFailureReason
{
    Invalid = 0,
    Throttled = 1,
    Error = 2,
}

/// <summary>The client's record of its last fetch.</summary>
public sealed record RemoteConfigInfo(
    LastFetchStatus LastFetchStatus,
    FetchFailureReason LastFetchFailureReason,
    DateTime FetchTime,
    DateTime ThrottledEndTime);

/// <summary>
/// The remote-configuration and analytics client. Its tasks complete on worker threads; callers continue there and
/// hand anything that touches the interface to the main thread.
/// </summary>
public interface IRemoteConfigClient
{
    /// <summary>Checks that the service can be used.</summary>
    Task<DependencyStatus> CheckDependenciesAsync();

    /// <summary>Switches analytics collection on or off (off at start).</summary>
    void SetAnalyticsCollectionEnabled(bool enabled);

    /// <summary>Records a named event while collection is on; returns at once.</summary>
    void LogEvent(string name);

    /// <summary>
    /// Fetches the remote values unless a fetch younger than <paramref name="cacheExpiration"/> exists (zero: always
    /// fetch). Faults when the fetch fails; <see cref="Info"/> then tells why.
    /// </summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>The record of the last fetch.</summary>
    RemoteConfigInfo Info { get; }

    /// <summary>Makes the fetched values the active ones; true when they changed anything.</summary>
    Task<bool> ActivateAsync();

    /// <summary>An active value by key; null when absent.</summary>
    string? GetValue(string key);
}
