using System.Collections.ObjectModel;
using System.Globalization;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Core;

/// <summary>
/// A tunable list read from a JSON array of the remote configuration. Readers get a read-only view of
/// the default list or of the client's cached list: one object shared by every reader, so no reader
/// can change what the others see. A remote list with an item outside <see cref="ItemRange"/> is
/// refused whole with one warning and the default list stays.
/// </summary>
public sealed class RemoteList<T> : IDisposable
{
    private List<T> currentValue;
    private ReadOnlyCollection<T> currentView;
    private readonly List<T> defaultValue;
    private readonly ReadOnlyCollection<T> defaultView;
    private readonly string[] settingsPath;
    private (T Min, T Max)? itemRange;

    // The items of the list refused last, so that a list read again and again is reported once.
    private List<T>? lastRefused;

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

    /// <summary>The values each item of a remote list may have, both ends included; none accepts any.</summary>
    /// <exception cref="ArgumentException">The ends are the wrong way round or leave out a default item.</exception>
    public (T Min, T Max)? ItemRange
    {
        get => itemRange;
        init
        {
            if (value is { } r && (Comparer<T>.Default.Compare(r.Min, r.Max) > 0 || FirstOutside(r, defaultValue) >= 0))
                throw new ArgumentException("The item range of " + settingsPath[0] + " must run upwards and hold every default item.", nameof(ItemRange));
            itemRange = value;
        }
    }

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
        if (!Accepted(next)) next = defaultValue;
        if (ReferenceEquals(next, currentValue)) return;
        currentValue = next;
        currentView = ReferenceEquals(next, defaultValue) ? defaultView : next.AsReadOnly();
    }

    private bool Accepted(List<T> list)
    {
        if (itemRange is not { } r || ReferenceEquals(list, defaultValue)) return true;
        int bad = FirstOutside(r, list);
        if (bad < 0) return true;
        if (lastRefused is null || !SameItems(list, lastRefused))
        {
            lastRefused = new List<T>(list);
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "GameParameters: the remote list {0} holds {1}, outside {2} to {3}; the default list stays",
                settingsPath[0], list[bad], r.Min, r.Max));
        }

        return false;
    }

    private static bool SameItems(List<T> a, List<T> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
        {
            if (!EqualityComparer<T>.Default.Equals(a[i], b[i])) return false;
        }

        return true;
    }

    private static int FirstOutside((T Min, T Max) r, List<T> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (Comparer<T>.Default.Compare(list[i], r.Min) < 0 || Comparer<T>.Default.Compare(list[i], r.Max) > 0) return i;
        }

        return -1;
    }
}
