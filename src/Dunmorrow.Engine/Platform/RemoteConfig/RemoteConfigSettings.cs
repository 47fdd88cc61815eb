namespace Dunmorrow.Engine;

/// <summary>How often a fetch may really go to the source, and how long it may take (milliseconds; 0 = always, and the service's own time-out).</summary>
public readonly record struct RemoteConfigSettings(long MinimumFetchIntervalInMilliseconds, long FetchTimeoutInMilliseconds);
