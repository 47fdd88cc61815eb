using System.Globalization;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Core;

/// <summary>
/// The per-weapon coin-upgrade table from the JSON object under the remote key: weapon name → that
/// weapon's JSON object. Members whose value is not an object are dropped; which inner names are
/// valid is for the upgrade manager to decide.
/// </summary>
public sealed class RemoteWeaponUpgrades : IDisposable
{
    private const string Tag = "RemoteWeaponUpgrades: ";

    private Dictionary<string, Dictionary<string, object?>>? currentValue;
    private readonly string configKey;
    private bool hasSubscribed;

    public RemoteWeaponUpgrades(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        configKey = key;
    }

    public string ConfigKey => configKey;

    /// <summary>The loaded table, or null while none could be loaded; an empty table counts as loaded.
    /// Every call while it is null tries to load again.</summary>
    public Dictionary<string, Dictionary<string, object?>>? GetConfig()
    {
        EnsureSubscribed();
        if (currentValue is null && FirebaseRemoteConfigService.Instance is not null) OnConfigChanged();
        return currentValue;
    }

    public bool IsLoaded() => currentValue is not null;

    public void Dispose()
    {
        if (!hasSubscribed) return;
        FirebaseRemoteConfigService.ConfigChangedEvent -= OnConfigChanged;
        hasSubscribed = false;
    }

    /// <summary>Back to how it was built: not subscribed, nothing loaded. The registry keeps one holder
    /// for the process, while each test starts a new engine with its own client.</summary>
    internal void ResetForTests()
    {
        Dispose();
        currentValue = null;
    }

    private void EnsureSubscribed()
    {
        if (hasSubscribed || FirebaseRemoteConfigService.Instance is null) return;
        FirebaseRemoteConfigService.ConfigChangedEvent += OnConfigChanged;
        hasSubscribed = true;
    }

    private void OnConfigChanged()
    {
        var client = FirebaseRemoteConfigService.Instance;
        if (client is null)
        {
            Log.Warning(Tag + "FirebaseRemoteConfigService not available");
            currentValue = null;
            return;
        }

        Log.Info(Tag + "Loading config for key '" + configKey + "'");
        currentValue = client.GetWeaponUpgradesConfig(configKey, null);
        if (currentValue is null)
        {
            Log.Warning(Tag + "Failed to load weapon configurations");
        }
        else
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, Tag + "Loaded {0} weapon configurations", currentValue.Count));
        }
    }
}
