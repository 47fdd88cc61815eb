using System.Collections;
using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.Online;

/// <summary>One report: the form post, the race between its answer and the time-out, the reload.</summary>
public partial class PushError
{
    /// <summary>One report and how it went.</summary>
    public sealed class Report
    {
        public enum State { Sending, Answered, Failed, TimedOut }

        public Report(string message, bool reload)
        {
            this.message = message;
            this.reload = reload;
        }

        public readonly string message;

        /// <summary>Reload the game scene once this report has an outcome.</summary>
        public readonly bool reload;

        public State state { get; internal set; }

        /// <summary>The service answered (with success or with an error) before the time-out.</summary>
        public bool didSucceed => state == State.Answered;

        public bool didTimeOut => state == State.TimedOut;

        /// <summary>The service said it took the report.</summary>
        public bool delivered { get; internal set; }

        /// <summary>The response text, or why there was none.</summary>
        public string? outcome { get; internal set; }

        /// <summary>The address posted to, or null when there was no server to post to.</summary>
        public string? url { get; internal set; }

        /// <summary>The form fields in the order they were sent.</summary>
        public IReadOnlyList<KeyValuePair<string, string>> fields { get; internal set; } = [];

        public bool IsFinished => state != State.Sending;
    }

    /// <summary>The report's address: the service URL, then the app's identifier and version, escaped.</summary>
    public static string ReportUrl()
    {
        string version = Uri.EscapeDataString(Application.version);
        appParam = "&name=" + Uri.EscapeDataString(Application.identifier) + ":" + version;
        return serviceURL + appParam + appVersion + version;
    }

    /// <summary>"model, type" without the player's leave; "model, name, type, install id" with it.</summary>
    public static string DeviceDescription()
    {
        string model = SystemInfo.deviceModel, type = SystemInfo.deviceType.ToString();
        if (!ErrorReportSettings.AllowDeviceIdentifier) return model + ", " + type;
        return model + ", " + SystemInfo.deviceName + ", " + type + ", " + SystemInfo.deviceUniqueIdentifier;
    }

    /// <summary>The system the game runs on, as the report names it.</summary>
    public static string RuntimePlatform()
        => OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : "Desktop";

    private void Begin(Report report)
    {
        var form = new WebForm();
        form.AddField("nobears", report.message);
        form.AddField("platform", RuntimePlatform());
        form.AddField("timeSinceLvlLoad", ((int)Time.timeSinceLevelLoad).ToString(CultureInfo.InvariantCulture));
        form.AddField("device", DeviceDescription());
        report.fields = form.Fields.ToArray();

        if (StatsServer.BaseUrl is null)
        {
            Log.Info("PushError: no stats server is set; the report is kept in " + ErrorLog.FileName + " only");
            Finish(report, Report.State.Failed, "no stats server is set");
            return;
        }

        report.url = ReportUrl();
        Log.Info("Testing error reporting with URL: " + report.url);
        Log.Info("Submitting error to server");
        var request = WebRequest.Post(report.url, form);
        request.Send();
        StartRoutine(Await(report, request));
    }

    /// <summary>Whichever comes first acts: the answer, or the deadline of <see cref="timeOut"/> real
    /// seconds (a late answer is dropped with its request).</summary>
    private IEnumerator Await(Report report, WebRequest request)
    {
        double deadline = Time.realtimeSinceStartupAsDouble + timeOut;
        while (!request.isDone && Time.realtimeSinceStartupAsDouble < deadline) yield return null;

        if (!request.isDone)
        {
            request.Abort();
            Log.Error("Failed submitting error to server");
            Finish(report, Report.State.TimedOut, "timed out");
            yield break;
        }
        if (request.error is { } error)
        {
            Log.Error("FAILED submitting error to server: " + (request.text ?? error));
            Finish(report, Report.State.Answered, request.text ?? error);
            yield break;
        }
        report.delivered = true;
        Log.Info("SUCCEEDE submitting error to server: " + request.text);
        Finish(report, Report.State.Answered, request.text ?? "");
    }

    private void Finish(Report report, Report.State state, string outcome)
    {
        report.state = state;
        report.outcome = outcome;
        ErrorLog.AppendOutcome(report);
        if (report.reload) ReloadOnce();
    }

    /// <summary>
    /// Reloads the game scene once, however many reports ask. A run in progress is stored first as
    /// the unfinished-run snapshot and written to the device, so the reloaded scene resumes it on the
    /// pause screen at the same wave instead of throwing it away.
    /// </summary>
    private void ReloadOnce()
    {
        if (reloadUnderWay) return;
        reloadUnderWay = true;
        try
        {
            var menu = Menu.instance;
            var controller = GameController.instance;
            var snapshot = SaveGame.instance;
            if (IsAlive(menu) && IsAlive(controller) && IsAlive(snapshot) && menu!.isInGame && !controller!.isGameOverState)
            {
                snapshot!.Save(true);
                KeychainPrefs.SaveEvenIfInBatch();
                Log.Info("PushError: the run is kept for after the reload");
            }
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "PushError: keeping the run before the reload");
        }
        try
        {
            // The bear pools outlive the scene, but a bear on the truck rides on the scene's truck and
            // would lose its figure with it: every bear goes back to its pool first (the snapshot keeps
            // the wave, and the restored run sends its bears again).
            var enemies = Waves.EnemyManager.instance;
            if (IsAlive(enemies)) enemies!.ResetEnemies();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "PushError: taking the bears back before the reload");
        }
        Log.Info("PushError: reloading " + GameScene);
        SceneManager.LoadScene(GameScene);
    }
}
