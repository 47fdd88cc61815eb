namespace Dunmorrow.Engine;

/// <summary>
/// The platform's protected storage for the few secrets the game keeps (the account token). On the
/// desktop it is <c>credentials.json</c> in the data folder, readable and writable by the user alone
/// (mode 0600) and never part of the preference file. Every change is written at once, whole, through
/// a temporary file made with those permissions and renamed over the old one.
/// <para>
/// A file that cannot be read or parsed is logged and counts as empty (it is left alone until the next
/// change replaces it); a write that fails is logged, returns false and keeps the value in memory for
/// this run. Values are never logged. Main thread only.
/// </para>
/// </summary>
public sealed class CredentialStore
{
    public const string FileName = "credentials.json";
    private const string LogContext = "CredentialStore";
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    private bool loaded;

    public CredentialStore(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        FilePath = Path.Combine(Path.GetFullPath(folder), FileName);
    }

    public string FilePath { get; }

    private string TempPath => FilePath + ".tmp";

    /// <summary>The value kept under the key, or null.</summary>
    public string? Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        Load();
        return values.TryGetValue(key, out var value) ? value : null;
    }

    public bool Has(string key) => Get(key) is not null;

    /// <summary>Keeps the value under the key; false when it could not be written to the device.</summary>
    public bool Set(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Load();
        if (values.TryGetValue(key, out var old) && old == value) return true;
        values[key] = value;
        return Write();
    }

    public bool Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        Load();
        return !values.Remove(key) || Write();
    }

    public bool DeleteAll()
    {
        Load();
        if (values.Count == 0 && !File.Exists(FilePath)) return true;
        values.Clear();
        return Write();
    }

    private void Load()
    {
        if (loaded) return;
        loaded = true;
        if (!File.Exists(FilePath)) return;
        try
        {
            TightenPermissions();
            if (Json.Parse(File.ReadAllText(FilePath)) is not Dictionary<string, object?> table)
            {
                Log.Warning(LogContext + ": " + FilePath + " is not a JSON object; it counts as empty");
                return;
            }
            foreach (var (key, value) in table)
                if (value is string text) values[key] = text;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonFormatException)
        {
            Log.Warning(LogContext + ": cannot read " + FilePath + " (" + ex.GetType().Name + "); it counts as empty");
        }
    }

    /// <summary>A file that others could read (copied in, restored from a backup) is closed to them.</summary>
    private void TightenPermissions()
    {
        if (OperatingSystem.IsWindows()) return;
        var mode = File.GetUnixFileMode(FilePath);
        if ((mode & ~OwnerOnly) == 0) return;
        File.SetUnixFileMode(FilePath, OwnerOnly);
        Log.Warning(LogContext + ": " + FilePath + " was readable by others; it is now the user's alone");
    }

    private bool Write()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            if (File.Exists(TempPath)) File.Delete(TempPath);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
            var copy = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach (var (key, value) in values) copy[key] = value;
            using (var stream = new FileStream(TempPath, options))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(Json.Serialize(copy));
                writer.Flush();
                stream.Flush(flushToDisk: true);
            }
            File.Move(TempPath, FilePath, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning(LogContext + ": cannot write " + FilePath + " (" + ex.Message + "); the change holds for this run only");
            return false;
        }
    }
}

/// <summary>Game code's view of the current host's protected storage.</summary>
public static class ProtectedStorage
{
    private static readonly PerHostService<CredentialStore> service = new(host => new CredentialStore(host.DataFolder));

    /// <summary>The store of the current host; replaceable (tests, other platforms).</summary>
    public static CredentialStore Store
    {
        get => service.Instance;
        set => service.Instance = value;
    }

    public static string? Get(string key) => Store.Get(key);

    public static bool Set(string key, string value) => Store.Set(key, value);

    public static bool Delete(string key) => Store.Delete(key);

    public static bool DeleteAll() => Store.DeleteAll();
}
