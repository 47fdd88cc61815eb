namespace Dunmorrow.Game.Core;

/// <summary>
/// One tunable bound to the remote configuration: a built-in default and a key path. Until the client
/// has a value that differs from the default, every read asks the client again (cheap: the client
/// caches); once it holds a different value it keeps it until the next configuration change.
/// Without a client every read gives the default.
/// </summary>
public sealed class RemoteValue<T> : IDisposable
{
    private T currentValue;
    private readonly T defaultValue;
    private readonly string[] settingsPath;

    /// <param name="defaultVal">The built-in value.</param>
    /// <param name="path">One key, or a key path into a JSON object (flat key = the parts joined by "_").</param>
    public RemoteValue(T defaultVal, params string[] path)
    {
        if (path is null || path.Length == 0) throw new ArgumentException("A remote value needs at least one key.", nameof(path));
        currentValue = defaultVal;
        defaultValue = defaultVal;
        settingsPath = path;
        FirebaseRemoteConfigService.ConfigChangedEvent += OnConfigChanged;
    }

    public T DefaultValue => defaultValue;

    public IReadOnlyList<string> SettingsPath => settingsPath;

    /// <summary>The first key, which is the remote key of a scalar.</summary>
    public string Key => settingsPath[0];

    public T Value
    {
        get
        {
            if (EqualityComparer<T>.Default.Equals(currentValue, defaultValue) && FirebaseRemoteConfigService.Instance is not null)
            {
                OnConfigChanged();
            }

            return currentValue;
        }
    }

    public static implicit operator T(RemoteValue<T> remote) => remote.Value;

    public override string ToString() => Value?.ToString() ?? string.Empty;

    public void Dispose() => FirebaseRemoteConfigService.ConfigChangedEvent -= OnConfigChanged;

    private void OnConfigChanged()
    {
        var client = FirebaseRemoteConfigService.Instance;
        if (client is null)
        {
            currentValue = defaultValue;
        }
        else if (settingsPath.Length > 1)
        {
            currentValue = client.GetNestedValue(defaultValue, settingsPath);
        }
        else
        {
            currentValue = client.GetValue(settingsPath[0], defaultValue);
        }
    }
}
