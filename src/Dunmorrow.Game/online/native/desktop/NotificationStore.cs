using Dunmorrow.Engine;

namespace Dunmorrow.Game.Online.Native.Desktop;

/// <summary>
/// The desktop's notification manager keeps the notifications it was handed in "notifications.json"
/// in the data folder, a JSON array of notification objects, until each is due and shown. A
/// notification handed over again under the same id replaces the earlier one. A file that cannot be
/// read is set aside as "notifications.json.bad" with a warning and the store starts empty.
/// </summary>
public static class NotificationStore
{
    public const string FileName = "notifications.json";

    private static readonly List<AndroidNotification> pending = new();
    private static string? loadedFrom;
    private static string? pathFolder, pathNow;

    /// <summary>The notifications waiting, in the order they were handed over.</summary>
    public static IReadOnlyList<AndroidNotification> Pending
    {
        get
        {
            Load();
            return pending;
        }
    }

    /// <summary>Adds the notifications of a JSON array (the manager's setNotification).</summary>
    /// <exception cref="FormatException">The text is not a JSON array of objects; nothing is stored.</exception>
    public static void AddJson(string json)
    {
        if (!Json.TryParse(json, out var parsed, out var error) || parsed is not List<object?> array)
            throw new FormatException("setNotification wants a JSON array of notifications" + (error is null ? "" : ": " + error));
        var added = new List<AndroidNotification>(array.Count);
        foreach (var item in array)
        {
            if (item is not Dictionary<string, object?> fields) throw new FormatException("setNotification: an entry is not a JSON object");
            added.Add(AndroidNotification.From(fields));
        }
        Load();
        foreach (var n in added)
        {
            pending.RemoveAll(p => p.notificationId == n.notificationId);
            pending.Add(n);
        }
        Save();
    }

    /// <summary>Withdraws every notification (the manager's purgeNotifications).</summary>
    public static void Clear()
    {
        Load();
        pending.Clear();
        Save();
    }

    /// <summary>Takes the notification due earliest at <paramref name="nowMs"/> (ms since 1970 UTC) out of the store, or none.</summary>
    public static AndroidNotification? TakeDue(long nowMs)
    {
        Load();
        int best = -1;
        for (int i = 0; i < pending.Count; i++)
            if (pending[i].notifyTime <= nowMs && (best < 0 || pending[i].notifyTime < pending[best].notifyTime)) best = i;
        if (best < 0) return null;
        var due = pending[best];
        pending.RemoveAt(best);
        Save();
        return due;
    }

    /// <summary>The file in the current data folder; the toast asks every second, so the path is only
    /// made again when the folder changes.</summary>
    private static string PathNow()
    {
        string folder = Application.persistentDataPath;
        if (pathNow is null || folder != pathFolder)
        {
            pathFolder = folder;
            pathNow = Path.Combine(folder, FileName);
        }
        return pathNow!;
    }

    private static void Load()
    {
        string path = PathNow();
        if (loadedFrom == path) return;
        loadedFrom = path;
        pending.Clear();
        if (!File.Exists(path)) return;
        try
        {
            string text = File.ReadAllText(path);
            if (Json.TryParse(text, out var parsed, out _) && parsed is List<object?> array)
            {
                foreach (var item in array)
                    if (item is Dictionary<string, object?> fields) pending.Add(AndroidNotification.From(fields));
                return;
            }
            Log.Warning("NotificationStore: " + path + " is not a list of notifications; it is kept as " + FileName + ".bad and the list starts empty");
            File.Move(path, path + ".bad", overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("NotificationStore: could not read " + path + ": " + ex.Message);
        }
    }

    private static void Save()
    {
        string path = PathNow();
        string temporary = path + ".tmp";
        try
        {
            File.WriteAllText(temporary, AndroidNotification.ToJson(pending));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("NotificationStore: could not write " + path + ": " + ex.Message + "; the notifications are kept for this run");
        }
    }

    internal static void ResetForTests()
    {
        pending.Clear();
        loadedFrom = null;
        pathFolder = pathNow = null;
    }
}
