using System.Collections;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Weapons;

/// <summary>
/// Keeps the weapon statistics table in step with the remote configuration: it makes the built-in
/// table, loads "grenadeConfig" one frame after it starts and again two seconds later, and reloads on
/// every configuration change. Weapons read the table on the same change event; whichever of them
/// hears the event first, a read of the table applies a remote text the service has not handled yet,
/// so every weapon holds the new values after the event.
/// </summary>
public class GrenadeConfigService : Behaviour
{
    private const string Tag = "GrenadeConfigService: ";
    private const float DelayedLoadSeconds = 2f;

    /// <summary>The one service, or none.</summary>
    public static GrenadeConfigService? instance;

    public bool _isInitialized;

    // The last remote text the change handler dealt with, parsed or not: a broken text is reported once.
    private string? handledText;
    private bool subscribed;
    private bool applying;
    private EngineHost? owner;

    protected override void Awake()
    {
        if (IsAlive(instance) && !ReferenceEquals(instance, this) && instance!.IsCurrent)
        {
            Destroy(gameObject);
            return;
        }

        instance = this;
        owner = EngineHost.Current;
        DontDestroyOnLoad(gameObject);
    }

    // A service belongs to the engine it was made in; one left behind by an engine that shut down
    // (tests run many in turn) stops listening instead of loading for the next one.
    private bool IsCurrent => IsAlive(this) && ReferenceEquals(owner, EngineHost.Current);

    protected override void Start()
    {
        if (!ReferenceEquals(instance, this)) return;
        InitializeGrenadeConfig();
    }

    private void InitializeGrenadeConfig()
    {
        RemoteGrenadeConfig.Initialize();
        FirebaseRemoteConfigService.ConfigChangedEvent += OnConfigChanged;
        subscribed = true;
        StartRoutine(InitialLoad());
        _isInitialized = true;
        Log.Info(Tag + "Initialized grenade configuration system");
    }

    private IEnumerator InitialLoad()
    {
        yield return null;
        Log.Info(Tag + "Loading initial config");
        OnConfigChanged();
        StartRoutine(DelayedLoad());
    }

    private IEnumerator DelayedLoad()
    {
        yield return new WaitForSeconds(DelayedLoadSeconds);
        Log.Info(Tag + "Attempting delayed config load");
        OnConfigChanged();
    }

    protected override void OnDestroy()
    {
        if (subscribed) FirebaseRemoteConfigService.ConfigChangedEvent -= OnConfigChanged;
        subscribed = false;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Runs the change handler once more (for tools).</summary>
    public void ReloadConfig() => OnConfigChanged();

    public RemoteGrenadeConfig.GrenadeStats GetGrenadeStats(GrenadeManager.GrenadeType grenadeType) => RemoteGrenadeConfig.GetGrenadeStats(grenadeType);

    public bool IsReady() => _isInitialized;

    private void OnConfigChanged()
    {
        if (!IsCurrent)
        {
            if (subscribed) FirebaseRemoteConfigService.ConfigChangedEvent -= OnConfigChanged;
            subscribed = false;
            return;
        }

        if (FirebaseRemoteConfigService.Instance is null)
        {
            Log.Info(Tag + "Remote config service not available, using default values");
            return;
        }

        string text = GameParameters.grenadeConfig.Value ?? "";
        handledText = text;
        if (text.Length == 0)
        {
            Log.Info(Tag + "No remote config found, using default values");
            return;
        }

        applying = true;
        try
        {
            if (RemoteGrenadeConfig.UpdateFromJson(text)) Log.Info(Tag + "Successfully loaded remote grenade configuration");
        }
        finally
        {
            applying = false;
        }
    }

    /// <summary>Applies a remote text that the live service has not handled yet; called by every read of
    /// the table, so the order of the change event's subscribers does not matter.</summary>
    public static void ApplyPendingRemoteConfig()
    {
        var service = instance;
        if (!IsAlive(service) || !service!._isInitialized || service.applying || !service.IsCurrent) return;
        if (FirebaseRemoteConfigService.Instance is null) return;
        string text = GameParameters.grenadeConfig.Value ?? "";
        if (string.Equals(text, service.handledText, StringComparison.Ordinal)) return;
        service.OnConfigChanged();
    }
}
