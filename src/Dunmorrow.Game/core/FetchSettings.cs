using Dunmorrow.Engine;

namespace Dunmorrow.Game.Core;

/// <summary>
/// The settings file "settings.txt": one JSON object from the content server, read at creation from
/// its signed cache or the built-in copy and refreshed by download. Every parse is announced through
/// <see cref="SettingsChangedEvent"/>; values are read by key path with a default that is returned
/// whenever the file lacks the path or holds something else there (see FetchSettings.Getters.cs).
/// One instance lives for the whole process; a second one destroys its own object.
/// </summary>
public partial class FetchSettings : FetchService
{
    public const string BaseKey = "FetchSettings";
    public const string FileName = "settings.txt";
    public const string ResourcePath = "settings";

    public delegate void SettingsChangedDelegate();

    /// <summary>Raised after every parse of the settings text, inside the parse. Never empty, so
    /// raising it needs no test.</summary>
    public static event SettingsChangedDelegate SettingsChangedEvent = NoHandler;

    private static FetchSettings? myInstance;

    /// <summary>The top-level object of the last parsed text; null when that text was not a JSON object.</summary>
    public Dictionary<string, object?>? downloadedJson { get; private set; }

    /// <summary>When the download whose text is in use was sent (Stopwatch ticks); 0 for a stored or
    /// built-in copy. The other files tell by it whether a download of theirs is as new as the
    /// versions this text lists.</summary>
    public long ListingSentTicks { get; private set; }

    /// <summary>The settings object, or null before one exists.</summary>
    public static FetchSettings? GetInstance => EngineObject.IsAlive(myInstance) ? myInstance : null;

    public override string BaseKeyString() => BaseKey;

    public override string RemoteFile() => FileName;

    public override string? ResourcesPath() => ResourcePath;

    public override string? LocalCacheFile() => FileName;

    protected override void Awake()
    {
        if (EngineObject.IsAlive(myInstance) && !ReferenceEquals(myInstance, this))
        {
            Destroy(gameObject);
            return;
        }
        // Reading a tunable builds the registry before anything here reads the settings.
        Engine.Log.Info("FetchSettings, touching GameParameters to read bear start health = " + GameParameters.bearStartHealth);
        myInstance = this;
        DontDestroyOnLoad(gameObject);
        base.Awake();
    }

    protected override void Start()
    {
        // A duplicate waits for its deferred destruction without downloading.
        if (!ReferenceEquals(myInstance, this)) return;
        base.Start();
    }

    public override void Parse(string contents)
    {
        downloadedJson = Json.TryParse(contents, out var value, out _) && value is Dictionary<string, object?> map ? map : null;
        ListingSentTicks = ParsingDownloadSentTicks;
        warnedReads.Clear();
        RaiseSettingsChanged();
    }

    /// <summary>Runs every handler in subscription order; one that throws is logged and the rest still run.</summary>
    private static void RaiseSettingsChanged()
    {
        var handlers = SettingsChangedEvent.GetInvocationList();
        foreach (var handler in handlers)
        {
            try
            {
                ((SettingsChangedDelegate)handler)();
            }
            catch (Exception ex)
            {
                Engine.Log.Exception(ex, "FetchSettings: a SettingsChangedEvent handler failed");
            }
        }
    }

    private static void NoHandler() { }

    /// <summary>Forgets the instance and every subscriber; each test host starts a fresh process's worth of state.</summary>
    internal static void ResetForTests()
    {
        myInstance = null;
        SettingsChangedEvent = NoHandler;
    }
}
