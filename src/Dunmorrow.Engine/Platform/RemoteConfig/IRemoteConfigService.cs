namespace Dunmorrow.Engine;

/// <summary>
/// A remote-configuration service: values are fetched from a source, made current by activation and
/// read by key. Every asynchronous operation resumes its awaiting caller on the caller's
/// synchronization context (the frame thread inside the engine). A fetch that fails throws
/// <see cref="RemoteConfigException"/>; one that is cancelled throws <see cref="OperationCanceledException"/>.
/// A key the service does not hold reads as empty text.
/// </summary>
public interface IRemoteConfigService
{
    /// <summary>A fetch has completed successfully at least once.</summary>
    bool IsFetched { get; }

    /// <summary>Fetched values have been made current at least once.</summary>
    bool IsActivated { get; }

    /// <summary>Operations that fail (or are cancelled) on purpose, so callers' failure paths can be exercised.</summary>
    RemoteConfigFailure SimulatedFailure { get; set; }

    /// <summary>Fetch interval and fetch time-out; 0 means always fetch and the service's own time-out.</summary>
    Task SetConfigSettingsAsync(RemoteConfigSettings settings);

    /// <summary>Values read for keys that the active configuration does not hold.</summary>
    Task SetDefaultsAsync(IReadOnlyDictionary<string, object?> defaults);

    Task FetchAsync();

    /// <summary>Makes the values of the last fetch current; false when nothing was fetched since the last activation.</summary>
    Task<bool> ActivateAsync();

    Task<bool> FetchAndActivateAsync();

    /// <summary>True when the active configuration or the defaults hold the key.</summary>
    bool HasKey(string key);

    /// <summary>The keys of the active configuration, in source order.</summary>
    IReadOnlyList<string> Keys { get; }

    RemoteConfigValue GetValue(string key);

    /// <summary>The value as text: strings as they are, numbers and booleans as written, objects and arrays as JSON.</summary>
    string GetString(string key);

    /// <exception cref="FormatException">The text is not a whole number.</exception>
    /// <exception cref="OverflowException">The whole number does not fit 64 bits.</exception>
    long GetLong(string key);

    /// <exception cref="FormatException">The text is not a number.</exception>
    double GetDouble(string key);

    /// <exception cref="FormatException">The text is not a boolean word.</exception>
    bool GetBool(string key);

    /// <summary>The value as JSON text (a string value comes back quoted); empty for a missing key.</summary>
    string GetJson(string key);
}
