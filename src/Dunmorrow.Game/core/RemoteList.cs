using System.Collections.ObjectModel;

namespace Dunmorrow.Game.Core;

/// <summary>
/// A tunable list read from a JSON array of the remote configuration. Readers get a read-only view of
/// the default list or of the client's cached list: one object shared by every reader, so no reader
/// can change what the others see.
/// </summary>
public sealed class RemoteList<T> : IDisposable
{
    private List<T> currentValue;
    private ReadOnlyCollection<T> currentView;
    private readonly List<T> defaultValue;
    private readonly ReadOnlyCollection<T> defaultView;
    private readonly string[] settingsPath;

    public RemoteList(List<T> defaultVal, params string[] path)
    {
        ArgumentNullException.ThrowIfNull(defaultVal);
        if (path is null || path.Length == 0) throw new ArgumentException("A remote list needs a key.", nameof(path));
        defaultValue = defaultVal;
        defaultView = defaultVal.AsReadOnly();
        currentValue = defaultVal;
        currentView = defaultView;
        settingsPath = path;
        FirebaseRemoteConfigService.ConfigChangedEvent += OnConfigChanged;
    }

    public IReadOnlyList<T> DefaultValue => defaultView;

    public string Key => settingsPath[0];

    /// <summary>The current list; asks the client again while it is still the default list.</summary>
    public IReadOnlyList<T> Value
    {
        get
        {
            if (ReferenceEquals(currentValue, defaultValue) && FirebaseRemoteConfigService.Instance is not null)
            {
                OnConfigChanged();
            }

            return currentView;
        }
    }

    /// <summary>A copy of the current list that the caller owns.</summary>
    public static explicit operator List<T>(RemoteList<T> remote) => new(remote.Value);

    public void Dispose() => FirebaseRemoteConfigService.ConfigChangedEvent -= OnConfigChanged;

    private void OnConfigChanged()
    {
        var client = FirebaseRemoteConfigService.Instance;
        var next = client is null ? defaultValue : client.GetList(settingsPath[0], defaultValue);
        if (ReferenceEquals(next, currentValue)) return;
        currentValue = next;
        currentView = ReferenceEquals(next, defaultValue) ? defaultView : next.AsReadOnly();
    }
}
