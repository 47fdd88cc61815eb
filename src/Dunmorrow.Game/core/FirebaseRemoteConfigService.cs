using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Online;

namespace Dunmorrow.Game.Core;

/// <summary>
/// The game's one client of the remote-configuration service. It applies the service settings,
/// fetches and activates the configuration once per process, announces the end of that fetch
/// through <see cref="ConfigChangedEvent"/> and offers typed reads by key. Every read takes the
/// caller's default and returns it whenever the service cannot give a usable value; until the
/// first fetch has completed every read but the nested route of <see cref="GetNestedValue{T}"/>
/// gives the default.
/// </summary>
public class FirebaseRemoteConfigService : Behaviour
{
    public delegate void ConfigChangedDelegate();

    private const string Tag = "FirebaseRemoteConfigService: ";
    private const float InitPollSeconds = 0.5f;
    private static readonly IReadOnlyDictionary<string, object?> NoDefaults = new Dictionary<string, object?>();

    private static FirebaseRemoteConfigService? instance;

    /// <summary>Raised once after each completed fetch, whatever its outcome. Starts with one empty
    /// handler so that raising it never meets an empty list.</summary>
    public static event ConfigChangedDelegate ConfigChangedEvent = static () => { };

    private enum CacheKind
    {
        Scalar,
        List,
        Dictionary,
    }

    // Converted values by key and kind, so a scalar, a list and a dictionary read of one key never clash.
    private readonly Dictionary<(string Key, CacheKind Kind), object> cachedValues = new();

    // Keys whose failing scalar read was already reported since the last successful fetch: a missing
    // tunable is read every frame, and one warning says all there is to say.
    private readonly HashSet<string> reportedKeys = new(StringComparer.Ordinal);

    private bool isInitialized;
    private bool isFetching;
    private bool hasFetchedOnStartup;
    private IRemoteConfigService? service;
    private EngineHost? owner;

    /// <summary>The live client, or null when the app services did not start it. A client belongs to the
    /// engine it was made in; a process runs one engine, tests run many in turn.</summary>
    public static FirebaseRemoteConfigService? Instance
        => IsAlive(instance) && ReferenceEquals(instance!.owner, EngineHost.Current) ? instance : null;

    /// <summary>True once the first fetch has completed, whatever its outcome.</summary>
    public bool IsInitialized => isInitialized;

    public bool IsFetching => isFetching;

    public bool HasFetchedOnStartup => hasFetchedOnStartup;

    /// <summary>Whether the active configuration (or its defaults) holds the key at all; an absent text
    /// key otherwise reads as empty text, which is not the same as a value of nothing.</summary>
    public bool HasKey(string key) => isInitialized && service is not null && service.HasKey(key);

    protected override void Awake()
    {
        if (Instance is not null)
        {
            Destroy(gameObject);
            return;
        }

        instance = this;
        owner = EngineHost.Current;
        DontDestroyOnLoad(gameObject);
        service = RemoteConfig.DefaultInstance;
        if (FirebaseInitializer.FIREBASE_INITIALIZED)
        {
            InitializeRemoteConfig();
        }
        else
        {
            StartRoutine(WaitForFirebaseInit());
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused || !isInitialized) return;
        if (hasFetchedOnStartup)
        {
            Log.Info(Tag + "App resumed from background - skipping config fetch (minimize/resume detected)");
            return;
        }

        Log.Info(Tag + "App restarted - fetching config");
        FetchAndActivate();
        hasFetchedOnStartup = true;
    }

    private System.Collections.IEnumerator WaitForFirebaseInit()
    {
        while (!FirebaseInitializer.FIREBASE_INITIALIZED)
        {
            yield return new WaitForSeconds(InitPollSeconds);
        }

        InitializeRemoteConfig();
    }

    private void InitializeRemoteConfig()
    {
        Log.Info(Tag + "Initializing Remote Config");
        _ = InitializeAsync();
    }

    private async Task InitializeAsync()
    {
        try
        {
            await service!.SetConfigSettingsAsync(new RemoteConfigSettings(0, 0));
        }
        catch (Exception)
        {
            // Without settings nothing is fetched: every read keeps its default for this process.
            Log.Warning(Tag + "Failed to set config settings");
            return;
        }

        Log.Info(Tag + "Config settings set (no fetch interval - always fetch latest)");
        SetDefaultValues();
        FetchAndActivate();
        hasFetchedOnStartup = true;
    }

    // Built-in defaults live with the callers; the service gets none.
    private void SetDefaultValues() => _ = SetDefaultValuesAsync();

    private async Task SetDefaultValuesAsync()
    {
        try
        {
            await service!.SetDefaultsAsync(NoDefaults);
            Log.Info(Tag + "Default values set");
        }
        catch (Exception)
        {
            // Nothing depends on the empty defaults having been set.
        }
    }

    /// <summary>Starts a fetch unless one is in flight.</summary>
    public void FetchAndActivate()
    {
        if (isFetching)
        {
            Log.Info(Tag + "Already fetching, skipping");
            return;
        }

        if (service is null) return;
        isFetching = true;
        Log.Info(Tag + "Fetching config from Firebase");
        _ = FetchAndActivateAsync(service);
    }

    /// <summary>Fetches again on request (a developer control); the start-up fetch is the only automatic one.</summary>
    public void ForceFetchConfig()
    {
        Log.Info(Tag + "Force fetching config (manual trigger)");
        FetchAndActivate();
    }

    private async Task FetchAndActivateAsync(IRemoteConfigService remote)
    {
        Exception? error = null;
        bool cancelled = false;
        try
        {
            await remote.FetchAndActivateAsync();
        }
        catch (OperationCanceledException)
        {
            cancelled = true;
        }
        catch (Exception ex)
        {
            error = ex;
        }

        OnFetchCompleted(error, cancelled);
    }

    private void OnFetchCompleted(Exception? error, bool cancelled)
    {
        isFetching = false;
        if (cancelled)
        {
            Log.Warning(Tag + "Fetch was canceled");
        }
        else if (error is not null)
        {
            Log.Warning(Tag + "Fetch failed: " + error);
        }
        else
        {
            Log.Info(Tag + "Config fetched and activated successfully");
        }

        isInitialized = true;
        if (!cancelled && error is null) RefreshCache();
        RaiseConfigChanged();
    }

    private void RefreshCache()
    {
        cachedValues.Clear();
        reportedKeys.Clear();
    }

    // One failing handler must not keep the others from refreshing.
    private static void RaiseConfigChanged()
    {
        foreach (Delegate handler in ConfigChangedEvent.GetInvocationList())
        {
            try
            {
                ((ConfigChangedDelegate)handler)();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "FirebaseRemoteConfigService: ConfigChangedEvent handler");
            }
        }
    }

    // ---- typed reads ---------------------------------------------------------------------------

    public int GetInt(string key, int defaultValue) => GetValue(key, defaultValue);

    public float GetFloat(string key, float defaultValue) => GetValue(key, defaultValue);

    public string GetString(string key, string defaultValue) => GetValue(key, defaultValue);

    public bool GetBool(string key, bool defaultValue) => GetValue(key, defaultValue);

    /// <summary>A scalar by key: 32- and 64-bit integers, float, double, bool and text. A value that is
    /// missing, does not parse, does not fit the type or is not a finite number gives the default
    /// with a warning and is asked for again on the next read.</summary>
    public T GetValue<T>(string key, T defaultValue)
    {
        if (!isInitialized || service is null) return defaultValue;
        if (cachedValues.TryGetValue((key, CacheKind.Scalar), out object? cached) && cached is T hit) return hit;
        try
        {
            if (!TryReadScalar(service.GetValue(key), key, defaultValue, out T value)) return defaultValue;
            cachedValues[(key, CacheKind.Scalar)] = value!;
            return value;
        }
        catch (Exception ex)
        {
            Log.Warning(Tag + "Error getting value for key " + key + ": " + ex.Message);
            return defaultValue;
        }
    }

    private bool TryReadScalar<T>(RemoteConfigValue remote, string key, T defaultValue, out T value)
    {
        value = defaultValue;
        if (typeof(T) == typeof(string))
        {
            value = (T)(object)remote.StringValue;
            return true;
        }

        if (typeof(T) == typeof(int))
        {
            if (!remote.TryGetLong(out long whole)) return Report(key, remote, "is not a whole number");
            if (whole < int.MinValue || whole > int.MaxValue) return Report(key, remote, "is outside the 32-bit range");
            value = (T)(object)(int)whole;
            return true;
        }

        if (typeof(T) == typeof(long))
        {
            if (!remote.TryGetLong(out long whole)) return Report(key, remote, "is not a whole number that fits 64 bits");
            value = (T)(object)whole;
            return true;
        }

        if (typeof(T) == typeof(float))
        {
            if (!remote.TryGetDouble(out double number)) return Report(key, remote, "is not a number");
            float narrow = (float)number;
            if (!float.IsFinite(narrow)) return Report(key, remote, "is not a finite number in float range");
            value = (T)(object)narrow;
            return true;
        }

        if (typeof(T) == typeof(double))
        {
            if (!remote.TryGetDouble(out double number)) return Report(key, remote, "is not a number");
            if (!double.IsFinite(number)) return Report(key, remote, "is not a finite number");
            value = (T)(object)number;
            return true;
        }

        if (typeof(T) == typeof(bool))
        {
            if (!remote.TryGetBool(out bool flag)) return Report(key, remote, "is not a boolean");
            value = (T)(object)flag;
            return true;
        }

        Log.Warning(string.Format(CultureInfo.InvariantCulture, Tag + "Unsupported type {0} for key {1}", typeof(T).Name, key));
        return true;
    }

    private bool Report(string key, in RemoteConfigValue remote, string problem)
    {
        if (reportedKeys.Add(key))
        {
            string what = remote.Source == RemoteConfigSource.Missing
                ? "the remote configuration does not hold the key"
                : string.Concat("the value \"", remote.Text, "\" ", problem);
            Log.Warning(Tag + "Error getting value for key " + key + ": " + what);
        }

        return false;
    }

    /// <summary>A value by key path. Two or more keys are looked up first as one flat key (the path joined
    /// with "_"), then inside the JSON object under the first key. The nested route reads whatever
    /// configuration the service holds active, even before the first fetch completes.</summary>
    public T GetNestedValue<T>(T defaultValue, params string[]? path)
    {
        if (path is null || path.Length == 0) return defaultValue;
        if (path.Length == 1) return GetValue(path[0], defaultValue);
        if (service is null) return defaultValue;

        try
        {
            string flatKey = string.Join("_", path);
            if (!string.IsNullOrEmpty(service.GetString(flatKey))) return GetValue(flatKey, defaultValue);
        }
        catch (Exception)
        {
            // The probe is only a shortcut; the nested route decides.
        }

        try
        {
            string text = service.GetString(path[0]);
            if (string.IsNullOrEmpty(text)) return defaultValue;
            if (!Json.TryParse(text, out object? current, out _) || current is not Dictionary<string, object?>) return defaultValue;
            for (int i = 1; i < path.Length; i++)
            {
                if (current is not Dictionary<string, object?> node || !node.TryGetValue(path[i], out current)) return defaultValue;
            }

            if (current is T leaf) return leaf;
            return TryConvertNumber(current, out T converted) ? converted : defaultValue;
        }
        catch (Exception ex)
        {
            Log.Warning(Tag + "Error getting nested value for path " + string.Join("/", path) + ": " + ex.Message);
            return defaultValue;
        }
    }

    /// <summary>A JSON array by key, converted item by item; cached, and the same list object is
    /// returned on every later read (callers must not change it).</summary>
    [return: NotNullIfNotNull(nameof(defaultValue))]
    public List<T>? GetList<T>(string key, List<T>? defaultValue)
    {
        if (!isInitialized || service is null) return defaultValue;
        if (cachedValues.TryGetValue((key, CacheKind.List), out object? cached) && cached is List<T> hit) return hit;
        try
        {
            string text = service.GetString(key);
            if (string.IsNullOrEmpty(text)) return defaultValue;
            if (!Json.TryParse(text, out object? parsed, out _) || parsed is not List<object?> items) return defaultValue;

            var list = new List<T>(items.Count);
            foreach (object? item in items)
            {
                if (!TryConvertItem(item, out T value))
                {
                    Log.Warning(string.Format(CultureInfo.InvariantCulture, Tag + "Cannot convert list item to type {0}", typeof(T).Name));
                    return defaultValue;
                }

                list.Add(value);
            }

            cachedValues[(key, CacheKind.List)] = list;
            return list;
        }
        catch (Exception ex)
        {
            Log.Warning(Tag + "Error parsing list for key " + key + ": " + ex.Message);
            return defaultValue;
        }
    }

    /// <summary>A JSON object by key, converted value by value; cached like <see cref="GetList{T}"/>.</summary>
    [return: NotNullIfNotNull(nameof(defaultValue))]
    public Dictionary<string, T>? GetDictionary<T>(string key, Dictionary<string, T>? defaultValue)
    {
        if (!isInitialized || service is null) return defaultValue;
        if (cachedValues.TryGetValue((key, CacheKind.Dictionary), out object? cached) && cached is Dictionary<string, T> hit) return hit;
        try
        {
            string text = service.GetString(key);
            if (string.IsNullOrEmpty(text)) return defaultValue;
            if (!Json.TryParse(text, out object? parsed, out _) || parsed is not Dictionary<string, object?> members) return defaultValue;

            var map = new Dictionary<string, T>(members.Count, StringComparer.Ordinal);
            foreach ((string name, object? item) in members)
            {
                if (!TryConvertItem(item, out T value))
                {
                    Log.Warning(string.Format(CultureInfo.InvariantCulture, Tag + "Cannot convert dictionary value to type {0} for key {1}", typeof(T).Name, name));
                    return defaultValue;
                }

                map[name] = value;
            }

            cachedValues[(key, CacheKind.Dictionary)] = map;
            return map;
        }
        catch (Exception ex)
        {
            Log.Warning(Tag + "Error parsing dictionary for key " + key + ": " + ex.Message);
            return defaultValue;
        }
    }

    /// <summary>The per-weapon upgrade table: a JSON object whose members are JSON objects; other members
    /// are skipped with a warning. Read afresh every time.</summary>
    [return: NotNullIfNotNull(nameof(defaultValue))]
    public Dictionary<string, Dictionary<string, object?>>? GetWeaponUpgradesConfig(string key, Dictionary<string, Dictionary<string, object?>>? defaultValue)
    {
        if (!isInitialized || service is null)
        {
            Log.Warning(Tag + "Not initialized when trying to get " + key);
            return defaultValue;
        }

        try
        {
            string text = service.GetString(key);
            Log.Info(string.Format(CultureInfo.InvariantCulture, Tag + "Retrieved {0} - Length: {1} characters", key, text?.Length ?? 0));
            if (string.IsNullOrEmpty(text))
            {
                Log.Warning(Tag + key + " is empty or null");
                return defaultValue;
            }

            Log.Info(Tag + key + " preview: " + (text.Length > 200 ? string.Concat(text.AsSpan(0, 200), "...") : text));
            if (!Json.TryParse(text, out object? parsed, out _) || parsed is not Dictionary<string, object?> members)
            {
                Log.Warning(Tag + "Failed to parse " + key + " as Dictionary");
                return defaultValue;
            }

            Log.Info(string.Format(CultureInfo.InvariantCulture, Tag + "Successfully parsed {0} with {1} entries", key, members.Count));
            var table = new Dictionary<string, Dictionary<string, object?>>(members.Count, StringComparer.Ordinal);
            foreach ((string weapon, object? data) in members)
            {
                if (data is Dictionary<string, object?> entry)
                {
                    table[weapon] = entry;
                    Log.Info(Tag + "Added weapon '" + weapon + "' to config");
                }
                else
                {
                    Log.Warning(string.Format(CultureInfo.InvariantCulture, Tag + "Weapon '{0}' data is not a dictionary, type: {1}", weapon, data?.GetType().Name ?? ""));
                }
            }

            return table;
        }
        catch (Exception ex)
        {
            Log.Warning(Tag + "Error parsing weapon upgrades for key " + key + ": " + ex.Message);
            return defaultValue;
        }
    }

    // ---- JSON conversions ------------------------------------------------------------------------

    // A list or dictionary item: the value itself when it already is a T (every non-null value for
    // T = object), a number converted to int or float, or the text form of any non-null value for
    // T = string (numbers, booleans and nested values as their JSON text).
    private static bool TryConvertItem<T>(object? item, out T value)
    {
        if (item is T same)
        {
            value = same;
            return true;
        }

        if (TryConvertNumber(item, out value)) return true;
        if (typeof(T) == typeof(string) && item is not null)
        {
            value = (T)(object)Json.Serialize(item);
            return true;
        }

        value = default!;
        return false;
    }

    /// <summary>A JSON number to int (half to even) or float. A number that does not fit throws.</summary>
    private static bool TryConvertNumber<T>(object? item, out T value)
    {
        value = default!;
        if (item is not (long or double)) return false;
        if (typeof(T) == typeof(int))
        {
            object? whole = NumberConverter.Convert(item, typeof(int))
                ?? throw new OverflowException(string.Concat("the number ", Json.Serialize(item), " is outside the 32-bit range"));
            value = (T)whole;
            return true;
        }

        if (typeof(T) == typeof(float))
        {
            float narrow = item is long l ? l : (float)(double)item;
            if (!float.IsFinite(narrow)) throw new OverflowException(string.Concat("the number ", Json.Serialize(item), " is outside the float range"));
            value = (T)(object)narrow;
            return true;
        }

        return false;
    }

    /// <summary>Forgets the client and lets every holder fall back to its default; each test starts a new engine.</summary>
    internal static void ResetForTests()
    {
        instance = null;
        RaiseConfigChanged();
    }
}
