using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Core;

/// <summary>
/// One JSON file from the content server, kept on the device: the last good copy lives in a cache
/// file in the data folder, trusted only while its MD5 signature matches the one in the preference
/// store, with a built-in text copy behind it. A derived service names the file and parses it; the
/// base reads the copy at creation and downloads a fresh one at start-up, on resume and when the
/// settings file changes, following the version the settings file lists for it and a minimum age
/// for routine checks.
/// <para>
/// A download is only kept when its text is a JSON object. The cache file is replaced by writing a
/// temporary file and renaming it, and the signature, version and time are stored only after that
/// rename, so a failed write leaves the old file and its signature in use.
/// </para>
/// <para>
/// A good download is fetched once: the check that its own parse sets off (the settings file announces
/// itself) is skipped, and a check while a download is in flight lets that download finish unless the
/// settings now list another version. A server that fails is a warning, not an error: playing offline
/// is normal. The time-out counts wall-clock time, so a headless run's fast clock cannot cut a request
/// short.
/// </para>
/// </summary>
public abstract partial class FetchService : Behaviour
{
    /// <summary>Seconds since the last successful download before a routine check downloads again.</summary>
    public const float MinTimeBetweenDownloads = 900f;

    /// <summary>The key of the version table in the settings file.</summary>
    public const string VersionsJSONObject = "FileVersions";

    public enum CacheStatus
    {
        /// <summary>The stored copy is the version the settings file lists.</summary>
        Valid = 0,
        /// <summary>The stored copy is another version.</summary>
        Invalid = 1,
        /// <summary>No version applies: versioning off, none listed, or the listed one is downloading.</summary>
        Ignored = 2,
    }

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);
    private static readonly WaitForSeconds TimeOutPoll = new(0.5f);
    private static readonly WaitForSeconds RequestPoll = new(0.1f);

    /// <summary>Largest file taken, downloaded or read back from the cache: the settings and the price
    /// catalogue are a few kilobytes, and a cache file past this was not written by the game.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>Seconds a download may take before its answer is dropped and the request cancelled.</summary>
    public float timeOut = 15f;

    private WebRequest? request;
    private bool subscribed;

    // True while a download is parsed: the checks its announcement sets off must not fetch it again.
    private bool applyingDownload;

    // A download whose cache file could not be written is in use but not stored; these keep the
    // checks of this session from fetching it again and again, while the next start retries.
    private int? unsavedVersion;
    private double unsavedDownloadTime;

    // When (Stopwatch ticks) the download in flight was sent, and the one of this session whose copy
    // is in use (0: none this session).
    private long requestSentTicks;
    private long heldSentTicks;

    /// <summary>When the download being parsed was sent; 0 while a stored or built-in copy is parsed.</summary>
    protected long ParsingDownloadSentTicks { get; private set; }

    /// <summary>The current download passed its time-out before its request completed.</summary>
    public bool didTimeOut { get; private set; }

    /// <summary>False from the start of a download until its request completes.</summary>
    public bool didSucceed { get; private set; } = true;

    /// <summary>The version the settings file listed when the current download started; empty once it ends.</summary>
    public int? downloadingVersion { get; private set; }

    /// <summary>The request of the current download, if one was started.</summary>
    public WebRequest? CurrentRequest => request;

    // ---- what a derived service answers ------------------------------------------------------

    /// <summary>The base of this service's preference keys and its key in the version table.</summary>
    public abstract string BaseKeyString();

    /// <summary>Takes a text: cached, built-in or downloaded.</summary>
    public abstract void Parse(string contents);

    /// <summary>The file name on the content server.</summary>
    public abstract string RemoteFile();

    /// <summary>Resource path of the built-in text copy, or null for none.</summary>
    public virtual string? ResourcesPath() => null;

    /// <summary>File name of the cache in the data folder, or null for no disk cache.</summary>
    public virtual string? LocalCacheFile() => null;

    public virtual bool DisableDownload() => false;

    /// <summary>True makes the cache status always <see cref="CacheStatus.Ignored"/>.</summary>
    public virtual bool DisableVersioning() => false;

    /// <summary>The cached copy when it is trusted and usable, else the built-in copy, else null.</summary>
    public virtual string? ReadCachedContents()
    {
        if (LocalCacheFile() is not null)
        {
            var cached = ReadFromDisk();
            if (cached is not null)
            {
                if (IsValidContents(cached, out var problem)) return cached;
                Engine.Log.Warning(string.Concat(BaseKeyString(), ": the cached ", LocalCacheFile(), " is unusable (", problem, "); using the built-in copy"));
            }
        }
        var resource = ResourcesPath();
        if (resource is null) return null;
        return Resources.Load<TextAsset>(resource)?.text;
    }

    /// <summary>Whether a text may replace the copy in use: it must be one JSON object.</summary>
    protected virtual bool IsValidContents(string contents, out string? problem)
    {
        if (!Json.TryParse(contents, out var value, out var error))
        {
            problem = error;
            return false;
        }
        if (value is not Dictionary<string, object?>)
        {
            problem = "not a JSON object";
            return false;
        }
        problem = null;
        return true;
    }

    // ---- keys and paths ------------------------------------------------------------------------

    public string LastVersionSignatureKey => BaseKeyString() + "Signature";

    public string LastVersionDownloadKey => VersionsJSONObject + BaseKeyString();

    public string LastSuccessfulDownloadKey => BaseKeyString() + "LastDownload";

    /// <summary>The cache file in the data folder, or null when there is none or its name is not a
    /// plain file name.</summary>
    public string? PersistantFilePath
    {
        get
        {
            var file = LocalCacheFile();
            if (file is null) return null;
            if (!IsPlainFileName(file))
            {
                Engine.Log.Error(string.Concat(BaseKeyString(), ": cache file name \"", file, "\" is not a plain file name; no disk cache"));
                return null;
            }
            return Application.persistentDataPath + "/" + file;
        }
    }

    /// <summary>True for a name that stays inside its folder: no separators, no "." or "..", no
    /// characters the file system refuses.</summary>
    public static bool IsPlainFileName(string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name is "." or "..") return false;
        if (name.IndexOfAny(['/', '\\']) >= 0) return false;
        if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0) return false;
        return Path.GetFileName(name) == name;
    }

    /// <summary>The signature of a text: MD5 of its UTF-8 bytes as 32 lower-case hex digits.</summary>
    public static string trustworthySig(string input) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(input)));

    // ---- lifecycle -----------------------------------------------------------------------------

    protected override void Awake()
    {
        var contents = ReadCachedContents();
        if (contents is not null) SafeParse(contents, "the stored copy");
    }

    protected override void Start()
    {
        StartDownloadIfNeeded(true);
        if (!subscribed)
        {
            FetchSettings.SettingsChangedEvent += SettingsChanged;
            subscribed = true;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            FetchSettings.SettingsChangedEvent -= SettingsChanged;
            subscribed = false;
        }
        request?.Abort();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) StartDownloadIfNeeded(false);
    }

    /// <summary>Runs a download check when the settings file was parsed.</summary>
    protected void SettingsChanged() => StartDownloadIfNeeded(false);

    // ---- the download rule ---------------------------------------------------------------------

    /// <summary>Downloads when the stored copy is not the listed version, at full start-up, or when
    /// the last download is older than <see cref="MinTimeBetweenDownloads"/>; never for the download
    /// being parsed, and not while one is in flight unless the settings now list another version.</summary>
    public void StartDownloadIfNeeded(bool fullBootup)
    {
        if (DisableDownload() || applyingDownload) return;
        if (ContentBaseUrl is null)
        {
            NoteOffline();
            return;
        }
        var status = CachedVersionStatus();
        if (status == CacheStatus.Valid) return;
        if (status == CacheStatus.Ignored && IsInFlight) return;
        if (status == CacheStatus.Invalid && AnswersTheListing()) return;
        double last = Math.Max(ReadLastDownloadTime(), unsavedDownloadTime);
        double now = UtilScript.CurrentUnixTime();
        if (status == CacheStatus.Invalid || fullBootup || last == 0 || Math.Abs(now - last) > MinTimeBetweenDownloads)
            DownloadLatest();
    }

    /// <summary>A request was sent and neither completed nor timed out.</summary>
    private bool IsInFlight => request is not null && !didSucceed && !didTimeOut;

    /// <summary>
    /// One download per version: the settings now list a version this service does not hold, but it
    /// fetched (or is fetching) the file after those settings were requested. The content server
    /// publishes a file before it lists it, so that download holds at least the listed version, whichever
    /// version the settings it knew had listed: one in flight is let finish (it stores the version
    /// listed when it ends), one already kept takes the listed version now. At a fresh start the
    /// settings and the files go out together, which without this fetched every newly listed file twice.
    /// </summary>
    private bool AnswersTheListing()
    {
        long listingSent = FetchSettings.GetInstance?.ListingSentTicks ?? 0;
        if (listingSent == 0) return false;
        if (IsInFlight) return requestSentTicks >= listingSent;
        if (heldSentTicks == 0 || heldSentTicks < listingSent) return false;
        int listed = ListedVersion();
        if (unsavedVersion is not null) unsavedVersion = listed;
        else Prefs.SetInt(LastVersionDownloadKey, listed);
        UtilScript.Log(string.Concat(name, ": the ", RemoteFile(), " downloaded after the settings were requested is taken as version ",
            listed.ToString(CultureInfo.InvariantCulture)));
        return true;
    }

    public CacheStatus CachedVersionStatus()
    {
        if (DisableVersioning()) return CacheStatus.Ignored;
        int listed = ListedVersion();
        int stored = unsavedVersion ?? Prefs.GetInt(LastVersionDownloadKey, -1);
        if (listed < 0 || downloadingVersion == listed) return CacheStatus.Ignored;
        return listed != stored ? CacheStatus.Invalid : CacheStatus.Valid;
    }

    /// <summary>The version the settings file lists for this service; -1 for none, and while no
    /// settings object exists.</summary>
    private int ListedVersion()
    {
        var settings = FetchSettings.GetInstance;
        return settings is null ? -1 : settings.GetSetting(-1, VersionsJSONObject, BaseKeyString());
    }

    /// <summary>Starts a fresh download, abandoning (and cancelling) one in flight.</summary>
    public void DownloadLatest()
    {
        try
        {
            didTimeOut = false;
            didSucceed = false;
            StopAllRoutines();
            request?.Abort();
            request = null;
            downloadingVersion = ListedVersion();
            var url = GetURL();
            Engine.Log.Info("CONTENT URL " + url);
            UtilScript.Log("Fetching from: " + url);
            if (StartRoutine(TimeOut(timeOut)) is null) throw new InvalidOperationException("cannot run routines on " + name);
            var next = WebRequest.Get(url);
            next.maxBodyBytes = MaxFileBytes;
            request = next;
            requestSentTicks = Stopwatch.GetTimestamp();
            if (StartRoutine(WaitForRequest(next)) is null) throw new InvalidOperationException("cannot run routines on " + name);
        }
        catch (Exception ex)
        {
            Engine.Log.Info("Fetch Download catch");
            UtilScript.LogError(string.Concat(name, ": ", ex.Message));
            // Nothing is in flight: the next trigger may try again from a clean state.
            StopAllRoutines();
            request?.Abort();
            request = null;
            downloadingVersion = null;
            didSucceed = true;
        }
    }

    /// <summary>The download address: base, product folder, platform, version folder, "default",
    /// the remote file and a query that differs from one request to the next.</summary>
    public string GetURL()
    {
        var baseUrl = ContentBaseUrl ?? throw new InvalidOperationException("no content server is set");
        var file = RemoteFile();
        if (!IsPlainFileName(file)) throw new InvalidOperationException("remote file \"" + file + "\" is not a plain file name");
        return string.Concat(
            baseUrl, "/", ProductFolder, "/", Uri.EscapeDataString(Application.platform), "/", ContentVersionFolder,
            "/", ContentVariantFolder, "/", Uri.EscapeDataString(file),
            "?t=", UtilScript.CurrentUnixTime().ToString("F3", CultureInfo.InvariantCulture));
    }

    private IEnumerator TimeOut(float timeout)
    {
        // The network runs on the wall clock; the engine's clock of a headless run races far ahead of it.
        long started = Stopwatch.GetTimestamp();
        // Once the request has completed there is nothing left to time out.
        while (!didSucceed && Stopwatch.GetElapsedTime(started).TotalSeconds < timeout) yield return TimeOutPoll;
        if (!didSucceed)
        {
            downloadingVersion = null;
            didTimeOut = true;
            request?.Abort();
            UtilScript.LogWarning(string.Concat(name, ": download of ", RemoteFile(), " timed out and was cancelled"));
        }
    }

    private IEnumerator WaitForRequest(WebRequest req)
    {
        req.Send();
        while (!req.isDone) yield return RequestPoll;
        if (didTimeOut)
        {
            Engine.Log.Info("Fetch Request fail?");
            yield break;
        }
        downloadingVersion = null;
        didSucceed = true;
        var text = req.text;
        if (!string.IsNullOrEmpty(req.error) || string.IsNullOrEmpty(text))
        {
            // An unreachable or failing server is an ordinary state: the copy in use stays.
            UtilScript.LogWarning(string.Concat(name, ": Error downloading: WWW Error: ", req.error));
            yield break;
        }
        if (!IsValidContents(text, out var problem))
        {
            Engine.Log.Warning(string.Concat(name, ": downloaded ", RemoteFile(), " rejected (", problem, "); the copy in use stays"));
            yield break;
        }
        bool parsed;
        applyingDownload = true;
        ParsingDownloadSentTicks = requestSentTicks;
        try
        {
            parsed = SafeParse(text, "the downloaded copy");
        }
        finally
        {
            applyingDownload = false;
            ParsingDownloadSentTicks = 0;
        }
        if (!parsed) yield break;
        int version = ListedVersion();
        heldSentTicks = requestSentTicks;
        double now = UtilScript.CurrentUnixTime();
        if (!WriteToDisk(text))
        {
            unsavedVersion = version;
            unsavedDownloadTime = now;
            yield break;
        }
        unsavedVersion = null;
        unsavedDownloadTime = 0;
        Prefs.SetString(LastVersionSignatureKey, trustworthySig(text));
        Prefs.SetInt(LastVersionDownloadKey, version);
        WriteLastDownloadTime(now);
        // The cache file is only trusted through this signature; keep the two together on disk.
        Prefs.Save();
    }

    private bool SafeParse(string contents, string what)
    {
        try
        {
            Parse(contents);
            return true;
        }
        catch (Exception ex)
        {
            Engine.Log.Exception(ex, string.Concat(name, ": parsing ", what, " of ", RemoteFile(), " failed"));
            return false;
        }
    }

    // ---- the disk cache ------------------------------------------------------------------------

    /// <summary>The cache file's text when its signature matches the stored one, else null.</summary>
    protected string? ReadFromDisk()
    {
        var path = PersistantFilePath;
        if (path is null) return null;
        string? text;
        try
        {
            text = CappedFile.ReadAllText(path, MaxFileBytes, Utf8NoBom);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            UtilScript.Log("Failed to open cached file! (" + path + ")");
            return null;
        }
        if (text is null)
        {
            Engine.Log.Warning(string.Concat(BaseKeyString(), ": the cached ", LocalCacheFile(), " is larger than the ",
                CappedFile.Describe(MaxFileBytes), " a download may be; it is not read"));
            return null;
        }
        if (Prefs.GetString(LastVersionSignatureKey, "") != trustworthySig(text))
        {
            UtilScript.LogWarning("Cached has been tampered with or never properly established! (" + path + ")");
            return null;
        }
        return text;
    }

    /// <summary>Replaces the cache file with the text through a temporary file and a rename. True when
    /// the file now holds the text, or when this service keeps no disk cache.</summary>
    protected bool WriteToDisk(string text)
    {
        if (LocalCacheFile() is null) return true;
        var path = PersistantFilePath;
        if (path is null) return false;
        var temp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Utf8NoBom.GetBytes(text));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            UtilScript.LogWarning("Failed to write to path! (" + path + ")");
            try { File.Delete(temp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }
}
