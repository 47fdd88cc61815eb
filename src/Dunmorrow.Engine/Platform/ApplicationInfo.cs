namespace Dunmorrow.Engine;

/// <summary>
/// What the game may ask about the application and the device it runs on, and the requests it
/// may make of them (quit, open a URL). Everything is settable so tests can play any device.
/// </summary>
public sealed class ApplicationInfo
{
    /// <summary>The game's version until something sets another.</summary>
    public const string DefaultVersion = "1.3";

    /// <summary>The game's application identifier until something sets another.</summary>
    public const string DefaultIdentifier = "com.dunmorrow.game";

    private string versionText = DefaultVersion;
    private string identifierText = DefaultIdentifier;
    private string platformText = "Google";
    private IUrlOpener urlOpener;

    public ApplicationInfo(string dataPath, IUrlOpener? urlOpener = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataPath);
        DataPath = Path.GetFullPath(dataPath);
        this.urlOpener = urlOpener ?? new DesktopUrlOpener();
    }

    /// <summary>Raised once, by the first <see cref="Quit"/>.</summary>
    public event Action? QuitRequestedEvent;

    /// <summary>The version text the game shows and reports.</summary>
    public string version
    {
        get => versionText;
        set => versionText = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The application identifier (reverse domain name) the online services know the game by.</summary>
    public string identifier
    {
        get => identifierText;
        set => identifierText = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The store platform name the game keys some data by.</summary>
    public string platform
    {
        get => platformText;
        set => platformText = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The folder every file the game writes lives in.</summary>
    public string DataPath { get; }

    public bool IsFocused { get; set; } = true;

    /// <summary>Frames a second the desktop loop aims for (60 unless the game sets it); 0 or less
    /// means as fast as the display allows. Headless runs step frames as fast as they can and
    /// only report it.</summary>
    public int targetFrameRate { get; set; } = 60;

    public bool IsPaused { get; set; }

    public bool QuitRequested { get; private set; }

    /// <summary>The environment variable that makes the desktop say it has no network ("1" or "true").</summary>
    public const string OfflineVariable = "DUNMORROW_OFFLINE";

    /// <summary>A desktop is taken to be on its local network unless <see cref="OfflineVariable"/> says
    /// otherwise; tests set the value directly.</summary>
    public NetworkReachability InternetReachability { get; set; } = ReachabilityFor(Environment.GetEnvironmentVariable(OfflineVariable));

    /// <summary>The reachability the offline variable's value gives.</summary>
    public static NetworkReachability ReachabilityFor(string? offlineValue)
    {
        var v = offlineValue?.Trim();
        bool offline = v == "1" || string.Equals(v, "true", StringComparison.OrdinalIgnoreCase);
        return offline ? NetworkReachability.NotReachable : NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    /// <summary>Screen pictures and window sizes for developer tools; set by the window backend, none headless.</summary>
    public IScreenCapture? ScreenCapture { get; set; }

    /// <summary>What puts the game's window away (minimises it); set by the window backend, none headless.</summary>
    public Func<bool>? WindowMinimizer { get; set; }

    /// <summary>Minimises the window; false when there is none or it could not be. The window backend then
    /// reports the game as paused, as going to the background would.</summary>
    public bool MinimizeWindow()
    {
        var minimize = WindowMinimizer;
        if (minimize is null) return false;
        try
        {
            return minimize();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "ApplicationInfo.MinimizeWindow");
            return false;
        }
    }

    public IUrlOpener UrlOpener
    {
        get => urlOpener;
        set => urlOpener = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Asks the frame loop to stop. The first call raises <see cref="QuitRequestedEvent"/>; a
    /// handler that throws is logged and the other handlers still run.
    /// </summary>
    public void Quit()
    {
        if (QuitRequested)
        {
            return;
        }

        QuitRequested = true;
        Action? handlers = QuitRequestedEvent;
        if (handlers is null)
        {
            return;
        }

        foreach (Delegate handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "ApplicationInfo.Quit");
            }
        }
    }

    /// <summary>
    /// Opens an absolute http, https or mailto URL. Anything else is refused with a warning and
    /// false, as is a URL the opener could not hand over.
    /// </summary>
    public bool OpenUrl(string? url)
    {
        if (!UrlPolicy.TryAccept(url, out Uri? uri, out string reason))
        {
            Log.Warning(string.Concat("ApplicationInfo: refused to open \"", url, "\": ", reason));
            return false;
        }

        bool opened;
        try
        {
            opened = urlOpener.Open(uri);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "ApplicationInfo.OpenUrl");
            return false;
        }

        if (!opened)
        {
            Log.Warning(string.Concat("ApplicationInfo: could not open ", uri.AbsoluteUri));
        }

        return opened;
    }
}
