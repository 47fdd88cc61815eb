using System.Diagnostics;
using System.Text;

namespace Dunmorrow.Engine;

/// <summary>
/// The desktop's remote-configuration service. A fetch reads overrides from a URL when one is
/// configured (HTTP GET of a JSON object, with a time-out), otherwise from remote-config.json in the
/// data folder; a missing file is an empty successful fetch, a broken file or a failed request a
/// failed fetch with a warning. The URL must be https, or plain http to this machine (a local test
/// server), and so must every redirect it answers with; an answer may hold at most
/// <see cref="MaxBodyBytes"/> bytes in a charset .NET knows (UTF-8 when none is named). Activation
/// makes the fetched values current. Reads come from the active values, then the defaults, else
/// empty text.
/// </summary>
public sealed class LocalRemoteConfigService : IRemoteConfigService
{
    public const string FileName = "remote-config.json";

    /// <summary>Largest answer accepted, as for the content server's files, and largest
    /// remote-config.json read: a configuration is a few kilobytes, and without a cap a broken or
    /// hostile server or file could fill the memory.</summary>
    public const int MaxBodyBytes = 16 * 1024 * 1024;

    // Redirects are followed by hand, each hop under the same address rule as the configured URL.
    private static readonly HttpClient SharedClient = new(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = Timeout.InfiniteTimeSpan };
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: true, throwOnInvalidBytes: false);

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
    /// <param name="url">An absolute https address, or an http address of this machine, to fetch from instead of the file.</param>
    /// <param name="defaultTimeout">The fetch time-out when the settings give none; 10 s when not given.</param>
    public LocalRemoteConfigService(string dataFolder, Uri? url = null, TimeSpan? defaultTimeout = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        if (url is not null && ProblemWithUrl(url) is { } problem)
        {
            throw new ArgumentException("The remote-configuration URL " + problem + ".", nameof(url));
        }

        filePath = Path.Combine(dataFolder, FileName);
        this.url = url;
        this.defaultTimeout = defaultTimeout is { } t && t > TimeSpan.Zero ? t : TimeSpan.FromSeconds(10);
    }

    public Uri? Url => url;

    /// <summary>Null when the address may serve the configuration, else why not. Plain http carries the
    /// tunables unprotected, so it is only for a server on this machine.</summary>
    public static string? ProblemWithUrl(Uri url)
    {
        if (!url.IsAbsoluteUri) return "is not an absolute address";
        if (url.Scheme == Uri.UriSchemeHttps) return null;
        if (url.Scheme != Uri.UriSchemeHttp) return "is not an absolute http or https URL";
        return url.IsLoopback ? null : "uses plain http away from this machine; it must be https";
    }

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
        string? text;
        try
        {
            // Off the caller's thread, as the read it replaces was.
            text = await Task.Run(() => CappedFile.ReadAllText(filePath, MaxBodyBytes, Utf8));
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return RemoteConfigSnapshot.Empty;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new RemoteConfigException(string.Concat("RemoteConfig: could not read ", filePath, ": ", ex.Message), ex);
        }

        if (text is null)
        {
            throw new RemoteConfigException(string.Concat(
                "RemoteConfig: ", filePath, " is larger than the ", CappedFile.Describe(MaxBodyBytes), " an answer may be; the file is refused"));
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
            var first = new RedirectHop(address, HttpMethod.Get, WithBody: false, Redirected: false);
            using HttpResponseMessage response = await Redirects.SendAsync(
                SharedClient, first, static hop => new HttpRequestMessage(hop.Method, hop.Target), HttpCompletionOption.ResponseHeadersRead, cts.Token);
            if (!response.IsSuccessStatusCode)
            {
                throw new RemoteConfigException(string.Concat(
                    "RemoteConfig: GET ", address.AbsoluteUri, " answered ", ((int)response.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture),
                    " ", response.ReasonPhrase));
            }

            Encoding encoding = EncodingOf(response.Content, address);
            byte[] bytes = await ReadCappedAsync(response.Content, address, cts.Token);
            body = Decode(bytes, encoding);
        }
        catch (OperationCanceledException ex) when (cts.IsCancellationRequested)
        {
            throw new RemoteConfigException(string.Concat(
                "RemoteConfig: GET ", address.AbsoluteUri, " timed out after ",
                timeout.TotalMilliseconds.ToString(System.Globalization.CultureInfo.InvariantCulture), " ms"), ex);
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException)
        {
            // A refused redirect lands here too, named in the message: a failed fetch with a warning.
            throw new RemoteConfigException(string.Concat("RemoteConfig: GET ", address.AbsoluteUri, " failed: ", ex.Message), ex);
        }

        return RemoteConfigSnapshot.FromJson(body, string.Concat("RemoteConfig: the answer of ", address.AbsoluteUri), RemoteConfigSource.Remote);
    }

    /// <summary>The charset the answer names, UTF-8 when it names none; one .NET does not know fails the fetch.</summary>
    private static Encoding EncodingOf(HttpContent content, Uri address)
    {
        string? charset = content.Headers.ContentType?.CharSet?.Trim().Trim('"');
        if (string.IsNullOrEmpty(charset)) return Utf8;
        try
        {
            return Encoding.GetEncoding(charset);
        }
        catch (ArgumentException)
        {
            throw new RemoteConfigException(string.Concat("RemoteConfig: GET ", address.AbsoluteUri, " answered in the unknown charset \"", charset, "\""));
        }
    }

    /// <summary>The whole body, refused as soon as it is known to pass <see cref="MaxBodyBytes"/>.</summary>
    private static async Task<byte[]> ReadCappedAsync(HttpContent content, Uri address, CancellationToken token)
    {
        if (content.Headers.ContentLength > MaxBodyBytes) throw TooLarge(address);
        await using Stream stream = await content.ReadAsStreamAsync(token);
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        while (true)
        {
            int read = await stream.ReadAsync(chunk, token);
            if (read == 0) break;
            if (buffer.Length + read > MaxBodyBytes) throw TooLarge(address);
            buffer.Write(chunk, 0, read);
        }

        return buffer.ToArray();
    }

    private static RemoteConfigException TooLarge(Uri address) => new(string.Concat(
        "RemoteConfig: GET ", address.AbsoluteUri, " answered more than ",
        (MaxBodyBytes / (1024 * 1024)).ToString(System.Globalization.CultureInfo.InvariantCulture), " MB; the answer is refused"));

    private static string Decode(byte[] bytes, Encoding encoding)
    {
        ReadOnlySpan<byte> text = bytes;
        ReadOnlySpan<byte> preamble = encoding.Preamble;
        if (preamble.Length > 0 && text.StartsWith(preamble)) text = text[preamble.Length..];
        return encoding.GetString(text);
    }
}
