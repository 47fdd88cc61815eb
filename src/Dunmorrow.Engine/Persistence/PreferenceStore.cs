namespace Dunmorrow.Engine;

/// <summary>
/// The engine's key-value preferences: ints, floats and strings, one kind per key, kept in memory
/// and written to <c>prefs.json</c> in the data folder by <see cref="Save"/>.
/// <para>
/// Saving never leaves a half-written <c>prefs.json</c>: the new content goes to a temporary file
/// that is flushed to disk and then renamed over the old one, and the old one is kept as
/// <c>prefs.json.bak</c> when it was itself a good store file. Loading never throws: a missing,
/// damaged or unreadable file is logged as a warning and the backup, then empty defaults, are
/// used instead. Not thread-safe; use it from the main thread.
/// </para>
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    public const string BackupFileName = "prefs.json.bak";
    public const string TempFileName = "prefs.json.tmp";

    /// <summary>Largest store file that is read. The store of a long-played install is some tens of
    /// kilobytes; a file a hundred times that is not one the game wrote, and reading it whole would
    /// cost many times its size in memory. A larger file is refused like a damaged one: the backup is
    /// read instead.</summary>
    public const long MaxFileBytes = 4L * 1024 * 1024;

    private readonly Dictionary<string, PrefValue> entries = new(StringComparer.Ordinal);
    private readonly PreferenceFileWriter writer = new();

    // The bytes prefs.json held when it was last read as a good store file or written by a save. A
    // save that finds exactly these on disk knows the file is good without parsing it again; any other
    // content is checked in full before it may become the backup.
    private byte[] knownMain = [];
    private int knownMainLength = -1;

    /// <summary>Opens the store kept in <paramref name="folder"/> and loads it at once.</summary>
    public PreferenceStore(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        BackupPath = Path.Combine(Folder, BackupFileName);
        TempPath = Path.Combine(Folder, TempFileName);
        Load();
    }

    public string Folder { get; }

    public string FilePath { get; }

    public string BackupPath { get; }

    public string TempPath { get; }

    public IReadOnlyCollection<string> Keys => entries.Keys;

    /// <summary>True when the values in memory differ from what was last loaded or saved.</summary>
    public bool IsDirty { get; private set; }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PrefKind.Int, out PrefValue value) ? value.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PrefKind.Float, out PrefValue value) ? value.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PrefKind.String, out PrefValue value) ? value.Text! : defaultValue;

    public void SetInt(string key, int value) => Put(key, PrefValue.Of(value));

    public void SetFloat(string key, float value) => Put(key, PrefValue.Of(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, PrefValue.Of(value));
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.ContainsKey(key);
    }

    /// <summary>The kind stored under the key, or null when the key is absent.</summary>
    public PrefKind? KindOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.TryGetValue(key, out PrefValue value) ? value.Kind : null;
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (entries.Remove(key))
        {
            writer.KeysChanged();
            IsDirty = true;
        }
    }

    public void DeleteAll()
    {
        if (entries.Count > 0)
        {
            entries.Clear();
            writer.KeysChanged();
            IsDirty = true;
        }
    }

    /// <summary>
    /// Runs at the start of every <see cref="Save"/>, before the values are written: a layer above
    /// that keeps values of its own in memory puts them into the store here, so that whoever asks for
    /// the save, the disk gets them too. A hook that throws is logged and the save goes on.
    /// </summary>
    public event Action? Saving;

    /// <summary>
    /// Writes the store to disk. Returns false, with an error logged and the values in memory
    /// untouched, when the folder cannot be written (read-only, disk full, ...).
    /// </summary>
    public bool Save()
    {
        if (Saving is { } hooks)
        {
            foreach (Action hook in Delegate.EnumerateInvocationList(hooks))
            {
                try
                {
                    hook();
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "PreferenceStore: a save hook failed; saving what the store holds");
                }
            }
        }

        ReadOnlySpan<byte> content = writer.Format(entries);
        try
        {
            Directory.CreateDirectory(Folder);
            using (var handle = File.OpenHandle(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(handle, content, 0);
                RandomAccess.FlushToDisk(handle);
            }

            if (File.Exists(FilePath) && (HoldsKnownMain() || PreferenceFile.IsValid(FilePath)))
            {
                // Atomic for prefs.json; the backup becomes the file that was there.
                File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
            }
            else
            {
                // Nothing worth keeping: a damaged prefs.json must never replace a good backup.
                File.Move(TempPath, FilePath, overwrite: true);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error(string.Concat(
                "PreferenceStore: could not save ", FilePath, " (", ex.Message, "); the values stay in memory"));
            DeleteTempQuietly();
            return false;
        }

        RememberMain(content);
        IsDirty = false;
        return true;
    }

    private bool HoldsKnownMain() =>
        knownMainLength >= 0 && PreferenceFile.Holds(FilePath, knownMain.AsSpan(0, knownMainLength));

    private void RememberMain(ReadOnlySpan<byte> content)
    {
        if (knownMain.Length < content.Length) knownMain = new byte[Math.Max(content.Length, knownMain.Length * 2)];
        content.CopyTo(knownMain);
        knownMainLength = content.Length;
    }

    private bool TryGet(string key, PrefKind kind, out PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.TryGetValue(key, out value) && value.Kind == kind;
    }

    private void Put(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (entries.TryGetValue(key, out PrefValue old) && old.SameAs(value))
        {
            return;
        }

        if (entries.TryAdd(key, value))
        {
            writer.KeysChanged();
        }
        else
        {
            entries[key] = value;
        }

        IsDirty = true;
    }

    private void Load()
    {
        bool mainExists = File.Exists(FilePath);
        string reason;
        if (mainExists)
        {
            if (TryLoadFrom(FilePath, out reason))
            {
                return;
            }

            Log.Warning(string.Concat("PreferenceStore: ", FilePath, " is unreadable (", reason, "), trying the backup"));
        }

        if (!File.Exists(BackupPath))
        {
            if (mainExists)
            {
                Log.Warning(string.Concat("PreferenceStore: no backup ", BackupPath, ", starting with defaults"));
            }

            return;
        }

        if (!mainExists)
        {
            Log.Warning(string.Concat("PreferenceStore: ", FilePath, " is missing, starting from the backup ", BackupPath));
        }

        if (TryLoadFrom(BackupPath, out reason))
        {
            // What is on disk as prefs.json is not what we hold; the next save should fix it.
            IsDirty = true;
            return;
        }

        Log.Warning(string.Concat("PreferenceStore: ", BackupPath, " is unreadable (", reason, "), starting with defaults"));
    }

    private bool TryLoadFrom(string path, out string reason)
    {
        var skipped = new List<string>();
        writer.KeysChanged();
        if (!PreferenceFile.TryRead(path, entries, skipped, out reason, out byte[]? content))
        {
            return false;
        }

        if (path == FilePath)
        {
            knownMain = content!;
            knownMainLength = content!.Length;
        }

        foreach (string problem in skipped)
        {
            Log.Warning(string.Concat("PreferenceStore: ", path, ": ", problem, ", skipped"));
        }

        return true;
    }

    private void DeleteTempQuietly()
    {
        try
        {
            File.Delete(TempPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The folder that refused the save may refuse this too; the temp is harmless.
        }
    }
}
