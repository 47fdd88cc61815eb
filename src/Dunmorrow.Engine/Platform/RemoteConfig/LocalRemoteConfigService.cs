using System.Diagnostics;

namespace Dunmorrow.Engine;

/// <summary>
/// The desktop's remote-configuration service. A fetch reads overrides from a URL when one is
/// configured (HTTP GET of a JSON object, with a time-out), otherwise from remote-config.json in the
/// data folder; a missing file is an empty successful fetch, a broken file or a failed request a
/// failed fetch with a warning. Activation makes the fetched values current. Reads come from the
/// active values, then the defaults, else empty text.
/// </summary>
public sealed class LocalRemoteConfigService : IRemoteConfigService
{
    public const string FileName = "remote-config.json";

    private static readonly HttpClient SharedClient = new() { Timeout = Timeout.InfiniteTimeSpan };

    private readonly string filePath;
    private readonly Uri? url;
    private readonly TimeSpan defaultTimeout;
    private RemoteConfigSettings settings;
    private RemoteConfigSnapshot? fetched;
    private RemoteConfigSnapshot active = RemoteConfigSnapshot.Empty;
    private RemoteConfigSnapshot defaults = RemoteConfigSnapshot.Empty;
    private bool fetchPending;
    private long lastFetchTicks = -1;

    /// <param name="dataFolder">Where remote-config.json is looked for.</param>
    /// <param name="url">An absolute http or https address to fetch from instead of the file.</param>
    /// <param name="defaultTimeout">The fetch time-out when the settings give none; 10 s when not given.</param>
    public LocalRemoteConfigService(string dataFolder, Uri? url = null, TimeSpan? defaultTimeout = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        if (url is not null && (!url.IsAbsoluteUri || (url.Scheme != Uri.UriSchemeHttp && url.Scheme != Uri.UriSchemeHttps)))
        {
            throw new ArgumentException("The remote-configuration URL must be an absolute http or https address.", nameof(url));
        }

        filePath = Path.Combine(dataFolder, FileName);
        this.url = url;
        this.defaultTimeout = defaultTimeout is { } t && t > TimeSpan.Zero ? t : TimeSpan.FromSeconds(10);
    }

    public Uri? Url => url;

    public string FilePath => filePath;

    public bool IsFetched { get; private set; }

    public bool IsActivated { get; private set; }

    public RemoteConfigFailure SimulatedFailure { get; set; }

    public RemoteConfigSettings Settings => settings;

    /// <summary>Fetches that really went to the source (throttled ones do not count).</summary>
    public int SourceReads { get; private set; }

    public IReadOnlyList<string> Keys => active.Keys;

    public async Task SetConfigSettingsAsync(RemoteConfigSettings value)
    {
        await Task.Yield();
        if ((SimulatedFailure & RemoteConfigFailure.Settings) != 0)
        {
            throw new RemoteConfigException("RemoteConfig: applying settings failed (simulated)");
        }

        if (value.MinimumFetchIntervalInMilliseconds < 0 || value.FetchTimeoutInMilliseconds < 0)
        {
            throw new RemoteConfigException("RemoteConfig: fetch interval and time-out must not be negative");
        }

        settings = value;
    }

    public async Task SetDefaultsAsync(IReadOnlyDictionary<string, object?> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        await Task.Yield();
        if ((SimulatedFailure & RemoteConfigFailure.Defaults) != 0)
        {
            throw new RemoteConfigException("RemoteConfig: setting defaults failed (simulated)");
        }

        defaults = RemoteConfigSnapshot.FromMembers(values, "the defaults", RemoteConfigSource.Default);
    }

    public async Task FetchAsync()
    {
        await Task.Yield();
        if ((SimulatedFailure & RemoteConfigFailure.CancelFetch) != 0)
        {
            throw new OperationCanceledException("RemoteConfig: the fetch was cancelled (simulated)");
        }

        if ((SimulatedFailure & RemoteConfigFailure.Fetch) != 0)
        {
            throw new RemoteConfigException("RemoteConfig: the fetch failed (simulated)");
        }

        long now = Stopwatch.GetTimestamp();
        long interval = settings.MinimumFetchIntervalInMilliseconds;
        if (fetched is not null && interval > 0 && lastFetchTicks >= 0
            && Stopwatch.GetElapsedTime(lastFetchTicks, now).TotalMilliseconds < interval)
        {
            return;
        }

        RemoteConfigSnapshot result;
        try
        {
            result = url is null ? await ReadFileAsync() : await ReadUrlAsync(url);
        }
        catch (RemoteConfigException ex)
        {
            Log.Warning(ex.Message);
            throw;
        }

        SourceReads++;
        fetched = result;
        fetchPending = true;
        lastFetchTicks = now;
        IsFetched = true;
    }

    public async Task<bool> ActivateAsync()
    {
        await Task.Yield();
        if (!fetchPending || fetched is null)
        {
            return false;
        }

        active = fetched;
        fetchPending = false;
        IsActivated = true;
        return true;
    }

    public async Task<bool> FetchAndActivateAsync()
    {
        await FetchAsync();
        return await ActivateAsync();
    }

    public bool HasKey(string key) => active.TryGet(key, out _) || defaults.TryGet(key, out _);

    public RemoteConfigValue GetValue(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (active.TryGet(key, out RemoteConfigValue value) || defaults.TryGet(key, out value))
        {
            return value;
        }

        return RemoteConfigValue.Missing;
    }

    public string GetString(string key) => GetValue(key).StringValue;

    public long GetLong(string key) => GetValue(key).LongValue;

    public double GetDouble(string key) => GetValue(key).DoubleValue;

    public bool GetBool(string key) => GetValue(key).BooleanValue;

    public string GetJson(string key) => GetValue(key).Json;

    private TimeSpan FetchTimeout => settings.FetchTimeoutInMilliseconds > 0
        ? TimeSpan.FromMilliseconds(settings.FetchTimeoutInMilliseconds)
        : defaultTimeout;

    private async Task<RemoteConfigSnapshot> ReadFileAsync()
    {
        string text;
        try
        {
            text = await File.ReadAllTextAsync(filePath);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return RemoteConfigSnapshot.Empty;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new RemoteConfigException(string.Concat("RemoteConfig: could not read ", filePath, ": ", ex.Message), ex);
        }

        return RemoteConfigSnapshot.FromJson(text, string.Concat("RemoteConfig: ", FileName), RemoteConfigSource.Remote);
    }

    private async Task<RemoteConfigSnapshot> ReadUrlAsync(Uri address)
    {
        TimeSpan timeout = FetchTimeout;
        using var cts = new CancellationTokenSource(timeout);
        string body;
        try
        {
            using HttpResponseMessage response = await SharedClient.GetAsync(address, HttpCompletionOption.ResponseContentRead, cts.Token);
            if (!response.IsSuccessStatusCode)
            {
                throw new RemoteConfigException(string.Concat(
                    "RemoteConfig: GET ", address.AbsoluteUri, " answered ", ((int)response.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture),
                    " ", response.ReasonPhrase));
            }

            body = await response.Content.ReadAsStringAsync(cts.Token);
        }
        catch (OperationCanceledException ex) when (cts.IsCancellationRequested)
        {
            throw new RemoteConfigException(string.Concat(
                "RemoteConfig: GET ", address.AbsoluteUri, " timed out after ",
                timeout.TotalMilliseconds.ToString(System.Globalization.CultureInfo.InvariantCulture), " ms"), ex);
        }
        catch (HttpRequestException ex)
        {
            throw new RemoteConfigException(string.Concat("RemoteConfig: GET ", address.AbsoluteUri, " failed: ", ex.Message), ex);
        }

        return RemoteConfigSnapshot.FromJson(body, string.Concat("RemoteConfig: the answer of ", address.AbsoluteUri), RemoteConfigSource.Remote);
    }
}
