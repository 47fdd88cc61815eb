namespace Dunmorrow.Engine;

/// <summary>
/// The remote-configuration service of the current host. Unless one was set, the first use makes a
/// <see cref="LocalRemoteConfigService"/> over the host's data folder that fetches from
/// <see cref="ServiceUrl"/>, else from the address in the environment variable
/// DUNMORROW_REMOTE_CONFIG_URL, else from remote-config.json in the data folder.
/// </summary>
public static class RemoteConfig
{
    public const string UrlVariable = "DUNMORROW_REMOTE_CONFIG_URL";

    private static readonly PerHostService<IRemoteConfigService> Service = new(host => Create(host.DataFolder));

    /// <summary>An absolute http or https address to fetch overrides from; null to use the environment or the file.</summary>
    public static string? ServiceUrl { get; set; }

    /// <summary>The service of the current host; setting it replaces that host's service (tests, other backends).</summary>
    public static IRemoteConfigService DefaultInstance
    {
        get => Service.Instance;
        set => Service.Instance = value;
    }

    /// <summary>The address that a new service fetches from, or null for the data-folder file.
    /// An address that is not absolute https, or plain http to this machine, is ignored with a warning.</summary>
    public static Uri? ResolveUrl()
    {
        string? text = ServiceUrl;
        if (string.IsNullOrWhiteSpace(text))
        {
            text = Environment.GetEnvironmentVariable(UrlVariable);
        }

        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        string problem = "is not an absolute http or https URL";
        if (Uri.TryCreate(text.Trim(), UriKind.Absolute, out Uri? uri))
        {
            if (LocalRemoteConfigService.ProblemWithUrl(uri) is not { } found) return uri;
            problem = found;
        }

        Log.Warning(string.Concat("RemoteConfig: ignoring the address \"", text, "\"; it ", problem, ". Reading ",
            LocalRemoteConfigService.FileName, " instead"));
        return null;
    }

    private static LocalRemoteConfigService Create(string dataFolder) => new(dataFolder, ResolveUrl());
}
