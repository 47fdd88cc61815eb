namespace Dunmorrow.Engine;

/// <summary>The failure switch of a remote-configuration service.</summary>
[Flags]
public enum RemoteConfigFailure
{
    None = 0,

    /// <summary>Applying settings fails.</summary>
    Settings = 1,

    /// <summary>Setting defaults fails.</summary>
    Defaults = 2,

    /// <summary>Fetching fails as a network error would.</summary>
    Fetch = 4,

    /// <summary>Fetching is cancelled.</summary>
    CancelFetch = 8,
}
