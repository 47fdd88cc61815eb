/*
 * Sends reports through PushError to a ReportServer and checks their final state, log lines,
 * posted form and scene reloads. The Rig picks the service's behaviour and sets the server address
 * before the reporter is added. Time moves only as frames run on the manual clock, while the HTTP
 * work runs on real threads, so tests wait on a condition before they rely on an answer. A report
 * asking for a reload loads the game scene after it ends, and the Rig counts those loads.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Online;

namespace Dunmorrow.Game.Tests.Online;

/// <summary>Error reports against a stats service on loopback, on the manual clock.</summary>
public sealed class PushErrorTests
{
    /// <summary>
    /// Answers gives status 200, Refuses gives 500, Silent holds the request, Absent sets no
    /// address, and Unreachable points at a port where nothing listens.
    /// </summary>
    public enum Service { Answers, Refuses, Silent, Absent, Unreachable }

    private sealed class Rig : IDisposable
    {
        public readonly ServicesRig Online = new();
        public readonly ReportServer Server = new();
        public readonly PushError Reporter;
        public int Reloads;

        public Rig(Service service = Service.Answers)
        {
            PushError.ResetForTests();
            // Loading the game scene here only raises the counter, so a test can tell one reload
            // from two.
            Online.Host.Scenes.Register(PushError.GameScene, () => Reloads++);
            StatsServer.BaseUrl = service switch
            {
                Service.Absent => null,
                Service.Unreachable => ReportServer.DeadAddress(),
                _ => Server.BaseUrl,
            };
            if (service == Service.Refuses) (Server.Status, Server.Body) = (500, "<error>full</error>");
            Server.Hold = service == Service.Silent;
            Reporter = ServicesRig.Add<PushError>("PushError");
            Online.Frames(1);
        }

        /// <summary>
        /// The property hides the class of the same name inside Rig, hence the full name.
        /// </summary>
        public string ErrorLog => File.ReadAllText(Online.PathOf(Dunmorrow.Game.Online.ErrorLog.FileName));

        public void Dispose()
        {
            // Held answers are let go before the server is stopped, and both come before the host
            // is disposed.
            Server.Release();
            Server.Dispose();
            Online.Dispose();
            PushError.ResetForTests();
        }
    }

    /// <summary>
    /// The state tells how the request ended, and delivered whether the service took the report. A
    /// 500 and a refused connection therefore both end as Answered but not delivered, while
    /// TimedOut is kept for silence and Failed for having no server.
    /// </summary>
    public static TheoryData<Service, PushError.Report.State, bool, LogLevel, string> Outcomes => new()
    {
        { Service.Answers, PushError.Report.State.Answered, true, LogLevel.Info, "SUCCEEDE submitting error to server: <ok/>" },
        { Service.Refuses, PushError.Report.State.Answered, false, LogLevel.Error, "FAILED submitting error to server: <error>full</error>" },
        { Service.Unreachable, PushError.Report.State.Answered, false, LogLevel.Error, "FAILED submitting error to server: " },
        { Service.Silent, PushError.Report.State.TimedOut, false, LogLevel.Error, "Failed submitting error to server" },
        { Service.Absent, PushError.Report.State.Failed, false, LogLevel.Info, "PushError: no stats server is set; the report is kept in errors.log only" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void A_report_ends_as_the_service_answers_and_the_error_log_keeps_it(Service service, PushError.Report.State state, bool delivered,
        LogLevel level, string line)
    {
        using var r = new Rig(service);
        r.Reporter.PushErrorMessage("Error charring bear: boom", reload: false);
        var report = r.Reporter.Reports[0];
        if (service == Service.Silent)
        {
            // The request reaches the server on other threads: wait for it without running frames, so
            // the manual clock still stands where the deadline was set, however slow the machine is.
            Assert.True(SpinWait.SpinUntil(() => r.Server.Held == 1, TimeSpan.FromSeconds(10)), "the report never reached the server");
            r.Online.Seconds(14.9);                       // real time on the manual clock: not yet
            Assert.False(report.IsFinished);
            // 14.9 + 0.2 = 15.1 seconds, so the two checks place the deadline between 14.9 and
            // 15.1.
            r.Online.Seconds(0.2);
        }
        else r.Online.RunUntil(() => report.IsFinished);

        Assert.Equal((state, delivered), (report.state, report.delivered));
        // Matched by its start, because the Unreachable row leaves open what follows the colon.
        Assert.Contains(r.Online.Log.Messages(level), m => m.StartsWith(line, StringComparison.Ordinal));
        Assert.Contains("report: Error charring bear: boom", r.ErrorLog);
        Assert.Equal(0, r.Reloads);
    }

    [Fact]
    public void The_post_carries_the_query_and_four_fields_and_no_identifier_without_consent()
    {
        using var r = new Rig();
        r.Online.Host.Application.identifier = "com.dunmorrow.game&x=1";   // escaped, never a new query field
        r.Online.Host.Application.version = "1.3 beta";
        // 3.7 seconds must be posted as "3": whole seconds are cut, where rounding would give "4".
        r.Online.Seconds(3.7);
        r.Reporter.PushErrorMessage("Got to step 4  loop iters 12  issue: no bears", reload: false);
        r.Online.RunUntil(() => r.Reporter.Reports[0].IsFinished);

        var request = Assert.Single(r.Server.Requests);
        Assert.Equal("POST", request.Method);
        Assert.Equal(WebForm.ContentType, request.ContentType);
        // The name is identifier:version with both parts escaped, so & becomes %26, = becomes %3D
        // and the space %20, while the joining colon stays plain.
        Assert.Equal("/stats/blob.php?fmt=xml&name=com.dunmorrow.game%26x%3D1:1.3%20beta&app_v=1.3%20beta", request.PathAndQuery);
        Assert.Equal(["nobears", "platform", "timeSinceLvlLoad", "device"], request.Fields.Select(f => f.Key));
        Assert.Equal("Got to step 4  loop iters 12  issue: no bears", request.Fields[0].Value);
        Assert.Equal("Linux", request.Fields[1].Value);
        Assert.Equal("3", request.Fields[2].Value);
        Assert.Equal(SystemInfo.deviceModel + ", Desktop", request.Fields[3].Value);
        Assert.DoesNotContain(SystemInfo.deviceUniqueIdentifier, request.Body);
        // The body is searched as sent, still encoded, so the machine name has to be escaped
        // before the search.
        Assert.DoesNotContain(WebForm.Escape(Environment.MachineName), request.Body);
    }

    [Fact]
    public void With_the_players_leave_the_device_is_named_with_its_install_identifier()
    {
        using var r = new Rig();
        Assert.False(ErrorReportSettings.AllowDeviceIdentifier);   // off on a new install
        ErrorReportSettings.AllowDeviceIdentifier = true;
        Assert.Equal(1, Prefs.GetInt(ErrorReportSettings.AllowDeviceIdKey));
        r.Reporter.PushErrorMessage("x", reload: false);
        r.Online.RunUntil(() => r.Reporter.Reports[0].IsFinished);

        string installId = File.ReadAllText(r.Online.PathOf(DesktopDeviceInfo.IdentifierFile)).Trim();
        // Consent adds two parts to the "model, Desktop" form: the machine name in the middle and
        // the install identifier at the end. The identifier is read from its file, independently
        // of SystemInfo.
        Assert.Equal(SystemInfo.deviceModel + ", " + Environment.MachineName + ", Desktop, " + installId, r.Server.Requests[0].Fields[3].Value);
    }

    [Fact]
    public void A_long_message_is_cut_and_the_error_log_is_rotated_before_it_grows_past_its_cap()
    {
        using var r = new Rig(Service.Absent);
        string huge = new string('x', 40_000);
        for (int i = 0; i < 20; i++) r.Reporter.PushErrorMessage(huge, reload: false);   // about 20 x 16 KB

        // The marker is added after the cut, so the stored message is six characters longer than
        // the limit.
        Assert.Equal(PushError.MaxMessageLength + " [cut]".Length, r.Reporter.Reports[0].message.Length);
        Assert.True(new FileInfo(r.Online.PathOf(ErrorLog.FileName)).Length <= ErrorLog.CapBytes);
        Assert.True(File.Exists(r.Online.PathOf(ErrorLog.PreviousFileName)));
        // The rotated file must respect the cap too, which requires the size check to come before
        // the write and not after it.
        Assert.True(new FileInfo(r.Online.PathOf(ErrorLog.PreviousFileName)).Length <= ErrorLog.CapBytes);
    }

    [Fact]
    public void A_late_answer_after_the_time_out_is_not_logged_and_a_report_with_reload_reloads_after_its_time_out()
    {
        using var r = new Rig(Service.Silent);
        r.Reporter.PushErrorMessage("Error in LoseBearStack: boom /Vector_map error", reload: true);
        // Frames run during this wait, so the clock moves on by an unknown amount. That does no
        // harm here, as the next step only has to land past the deadline.
        r.Online.RunUntil(() => r.Server.Held == 1);
        r.Online.Seconds(15.1);
        Assert.Equal(1, r.Reloads);

        r.Server.Release();                                // the answer comes after all
        r.Online.RunUntil(() => r.Server.Held == 0);
        // Held drops before the server writes its answer, so further frames give the client a
        // chance to receive it.
        r.Online.Frames(10);
        Assert.DoesNotContain(r.Online.Log.Messages(LogLevel.Info), m => m.StartsWith("SUCCEEDE", StringComparison.Ordinal));
        Assert.Single(r.Online.Log.Messages(LogLevel.Error), "Failed submitting error to server");
    }

    [Fact]
    public void Two_reports_in_flight_keep_their_own_outcome_and_the_scene_reloads_once()
    {
        using var r = new Rig(Service.Silent);
        r.Reporter.PushErrorMessage("first", reload: true);
        r.Online.RunUntil(() => r.Server.Held == 1);
        r.Online.Seconds(10);
        // Affects requests that arrive from now on; the first is already waiting for a Release and
        // stays held.
        r.Server.Hold = false;
        r.Reporter.PushErrorMessage("second", reload: true);
        var (first, second) = (r.Reporter.Reports[0], r.Reporter.Reports[1]);
        r.Online.RunUntil(() => second.IsFinished);
        r.Online.Frames(1);

        // The answer to the second is its own: the first is still waiting when the scene goes, and the
        // reload ends it with its component, so its deadline never reloads a second time.
        Assert.Equal((PushError.Report.State.Sending, PushError.Report.State.Answered), (first.state, second.state));
        Assert.True(second.delivered);
        Assert.False(EngineObject.IsAlive(r.Reporter));
        // With the 10 seconds before, this goes well past the first report's 15-second deadline. A
        // timer that outlived its component would raise the count to 2.
        r.Online.Seconds(20);
        Assert.Equal(1, r.Reloads);
    }

    [Fact]
    public void Reports_that_end_in_the_same_frame_reload_the_scene_once()
    {
        using var r = new Rig(Service.Absent);
        r.Reporter.PushErrorMessage("one", reload: true);
        r.Reporter.PushErrorMessage("two", reload: true);
        // Both reports fail at once for want of a server, so both reload requests fall in the same
        // frame and have to merge into one.
        r.Online.Frames(2);
        Assert.Equal(1, r.Reloads);
        Assert.Single(r.Online.Log.Messages(LogLevel.Info), "PushError: reloading ChaseScene");
    }

    [Fact]
    public void Without_a_server_a_report_with_reload_ends_at_once_and_reloads_at_the_end_of_the_frame()
    {
        using var r = new Rig(Service.Absent);
        r.Reporter.PushErrorMessage("Error getting bear from HatPool: none", reload: true);
        // The report has already failed before any frame runs, but the reload waits for the frame,
        // so the caller can finish its work first.
        Assert.Equal(PushError.Report.State.Failed, r.Reporter.Reports[0].state);
        Assert.Equal(0, r.Reloads);
        r.Online.Frames(1);
        Assert.Equal(1, r.Reloads);
        Assert.Contains("not delivered: no stats server is set", r.ErrorLog);
        Assert.Empty(r.Server.Requests);
    }

    [Fact]
    public void The_bear_codes_caught_failures_are_reported_when_its_switch_asks_for_reports()
    {
        using var r = new Rig(Service.Absent);
        using var quiet = new LogCapture();
        // The second argument is the switch: 0 sends nothing and 1 sends, so the single report
        // found below is the second message.
        Dunmorrow.Game.Enemies.BearErrorReport.Send("Error charring bear: no fire", 0);
        Dunmorrow.Game.Enemies.BearErrorReport.Send("Error knocking off bear: no hat", 1);
        var report = Assert.Single(r.Reporter.Reports);
        Assert.Equal(("Error knocking off bear: no hat", false), (report.message, report.reload));

        EngineObject.Destroy(r.Reporter.gameObject);
        r.Online.Frames(1);
        Dunmorrow.Game.Enemies.BearErrorReport.Send("Error knocking off bear: again", 1);   // nobody listens now
        // The destroyed component's list can still be read as a plain object. Its count staying at
        // one shows that the last Send was dropped without an exception.
        Assert.Single(r.Reporter.Reports);
    }

    /// <summary>
    /// An accepted address loses its trailing slash, so a path can be appended directly. One with a
    /// query or another scheme reads back as null.
    /// </summary>
    [Theory]
    [InlineData("https://stats.example.com/games/", "https://stats.example.com/games")]
    [InlineData("http://127.0.0.1:8123", "http://127.0.0.1:8123")]
    [InlineData("http://stats.example.com", null)]         // plain http only to this machine
    [InlineData("https://stats.example.com/?a=1", null)]
    [InlineData("ftp://stats.example.com", null)]
    public void Only_a_safe_base_address_is_taken_as_the_stats_server(string address, string? taken)
    {
        using var log = new LogCapture();
        StatsServer.BaseUrl = address;
        Assert.Equal(taken, StatsServer.BaseUrl);
        // Checks both directions: a refused address must log the warning, and an accepted one must
        // not.
        Assert.Equal(taken is null, log.Messages(LogLevel.Warning).Any(m => m.StartsWith("PushError: stats server", StringComparison.Ordinal)));
        // No Rig is used in this test, so it clears the static address itself.
        StatsServer.ResetForTests();
    }
}
