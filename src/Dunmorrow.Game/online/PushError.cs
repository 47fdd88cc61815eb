using Dunmorrow.Engine;

namespace Dunmorrow.Game.Online;

/// <summary>
/// Posts a text error report to the stats service as a form post (the message, the platform, the
/// whole seconds since the scene loaded and a description of the device) and, when asked, reloads
/// "ChaseScene" once the report has gone out or 15 s of real time have passed. Every report is also
/// written to "errors.log" in the data folder. No stats server is set by default: a report then ends
/// at once as not delivered, and only the log file has it.
/// <para>
/// The device description names the device's model and type. Its owner's name for it and the
/// install identifier go along only when the player allowed it (<see cref="ErrorReportSettings.AllowDeviceIdentifier"/>,
/// off by default); no hardware identifier is ever sent.
/// </para>
/// </summary>
public partial class PushError : Behaviour
{
    public const string GameScene = "ChaseScene";

    /// <summary>Path and first query field of the report address, after the stats server's base address.</summary>
    public const string ServicePath = "/stats/blob.php?fmt=xml";

    /// <summary>Longest message sent or logged, in characters: a stack trace or two, never a flood.</summary>
    public const int MaxMessageLength = 16 * 1024;

    public static PushError? instance;

    /// <summary>The query field that carries the app's version.</summary>
    public static string appVersion = "&app_v=";

    /// <summary>"&amp;name=" + the app identifier + ":" + its version, escaped; worked out again at each report.</summary>
    public static string appParam = "";

    /// <summary>Seconds of real time a report may take before it counts as timed out.</summary>
    public float timeOut = 15f;

    // A scene reload asked by a report is under way: later reports of the same scene do not ask again.
    private static bool reloadUnderWay;

    private readonly List<Report> reports = new();

    /// <summary>The reports of this component, oldest first, finished ones included.</summary>
    public IReadOnlyList<Report> Reports => reports;

    /// <summary>The stats service's report address (base + <see cref="ServicePath"/>), or empty without a server.</summary>
    public static string serviceURL => StatsServer.BaseUrl is { } b ? b + ServicePath : "";

    /// <summary>The last component created is the one callers reach; the scene it belongs to has loaded,
    /// so a reload asked from the scene before is over.</summary>
    protected override void Awake()
    {
        instance = this;
        reloadUnderWay = false;
        // The bear code's caught failures come through here.
        Enemies.BearErrorReport.Reported -= FromBearCode;
        Enemies.BearErrorReport.Reported += FromBearCode;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this)) return;
        instance = null;
        Enemies.BearErrorReport.Reported -= FromBearCode;
    }

    private static void FromBearCode(string message, bool reload)
    {
        if (IsAlive(instance)) instance!.PushErrorMessage(message, reload);
    }

    /// <summary>Starts one report and returns at once; the report keeps its own state, so reports in
    /// flight together never mix up their outcome or their reload.</summary>
    public void PushErrorMessage(string message, bool reload)
    {
        var report = new Report(Capped(message ?? ""), reload);
        reports.Add(report);
        ErrorLog.Append(report);
        try
        {
            Begin(report);
        }
        catch (Exception ex)
        {
            // A report must never take its caller down with it.
            Log.Exception(ex, "PushError: sending a report");
            Finish(report, Report.State.Failed, ex.Message);
        }
    }

    /// <summary>The message cut to <see cref="MaxMessageLength"/> characters (never inside a surrogate pair).</summary>
    public static string Capped(string message)
    {
        if (message.Length <= MaxMessageLength) return message;
        int keep = MaxMessageLength;
        if (char.IsHighSurrogate(message[keep - 1])) keep--;
        return message[..keep] + " [cut]";
    }

    internal static void ResetForTests()
    {
        instance = null;
        reloadUnderWay = false;
        appParam = "";
        StatsServer.ResetForTests();
    }
}
