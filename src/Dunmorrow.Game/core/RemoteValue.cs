using System.Globalization;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Core;

/// <summary>
/// One tunable bound to the remote configuration: a built-in default, a key path and, for a number,
/// the range a remote value must lie in. Until the client has a value that differs from the default,
/// every read asks the client again (cheap: the client caches); once it holds a different value it
/// keeps it until the next configuration change. Without a client every read gives the default; a
/// remote value outside the range is refused with one warning and the default stays.
/// </summary>
public sealed class RemoteValue<T> : IDisposable
{
    private T currentValue;
    private readonly T defaultValue;
    private readonly string[] settingsPath;
    private (T Min, T Max)? range;

    // The last value refused, so that a value read again and again is reported once.
    private bool refusedOnce;
    private T lastRefused = default!;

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

    /// <summary>The values a remote configuration may set, both ends included; none accepts any value.</summary>
    /// <exception cref="ArgumentException">The ends are the wrong way round or leave out the default.</exception>
    public (T Min, T Max)? Range
    {
        get => range;
        init
        {
            if (value is { } r && (Comparer<T>.Default.Compare(r.Min, r.Max) > 0 || !Within(r, defaultValue)))
                throw new ArgumentException("The range of " + string.Join("/", settingsPath) + " must run upwards and hold its default.", nameof(Range));
            range = value;
        }
    }

    /// <summary>A tunable this one never reads below: while its own value is smaller, every read gives
    /// the floor's value instead (none: no floor).</summary>
    public RemoteValue<T>? AtLeast { get; init; }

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

            if (AtLeast is { } floor)
            {
                T least = floor.Value;
                if (Comparer<T>.Default.Compare(currentValue, least) < 0) return least;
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
            return;
        }

        T next = settingsPath.Length > 1 ? client.GetNestedValue(defaultValue, settingsPath) : client.GetValue(settingsPath[0], defaultValue);
        currentValue = Accepted(next) ? next : defaultValue;
    }

    private bool Accepted(T value)
    {
        if (range is not { } r || Within(r, value)) return true;
        if (!refusedOnce || !EqualityComparer<T>.Default.Equals(value, lastRefused))
        {
            refusedOnce = true;
            lastRefused = value;
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "GameParameters: the remote value {0} of {1} is outside {2} to {3}; the default {4} stays",
                value, string.Join("/", settingsPath), r.Min, r.Max, defaultValue));
        }

        return false;
    }

    private static bool Within((T Min, T Max) r, T value)
        => Comparer<T>.Default.Compare(value, r.Min) >= 0 && Comparer<T>.Default.Compare(value, r.Max) <= 0;
}
