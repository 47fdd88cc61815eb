/*
 * Covers the score board from its file up to the screen. The first class loads and saves
 * LeaderboardFile directly in a temporary folder, with damaged and unwritable files among the
 * cases. The second sends scores through GamingServicesManager to a local or inert provider and
 * watches the button, the panel and the stored file. The third drives the connection retries and
 * the check for friends whose scores have been passed. The last two run on a CoreHost, whose
 * frames and seconds must be advanced before delayed work shows.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.UI.Menus;

namespace Dunmorrow.Game.Tests.Online;

public sealed class LeaderboardFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name gives every case an empty
    /// folder of its own.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "dunmorrow-board-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture log = new();

    public LeaderboardFileTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        log.Dispose();
        // A folder that cannot be deleted at this moment must not turn a passed test into a failed
        // one.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private string FilePath => Path.Combine(folder, LeaderboardFile.FileName);

    [Theory]
    [InlineData(new[] { 5, 9, 7 }, new[] { 9, 7, 5 }, 1)]
    [InlineData(new[] { 5, 9, 7, 8 }, new[] { 9, 8, 7 }, 1)]        // capped at three: 5 falls off
    [InlineData(new[] { 5, 9, 7, 2 }, new[] { 9, 7, 5 }, -1)]       // below a full board: not on it, nothing marked
    [InlineData(new[] { 4, 4 }, new[] { 4, 4 }, 1)]                 // a tie ranks below the earlier run
    public void Scores_are_kept_best_first_capped_and_the_last_run_is_marked_across_a_reload(int[] reported, int[] expected, int lastAt)
    {
        var board = LeaderboardFile.Load(folder, capacity: 3);
        // A fixed time keeps the date comparison after the reload independent of the clock.
        var when = new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc);
        foreach (var s in reported) board.Add(s, when);
        Assert.True(board.Save());

        var again = LeaderboardFile.Load(folder, capacity: 3);
        Assert.Equal(expected, again.Entries.Select(e => e.Score));
        Assert.Equal(when, again.Entries[0].Date);
        // The position is looked up after the reload, so the mark must have been saved too. In the
        // 4, 4 case both entries have the same score and date, and index 1 shows that the mark
        // belongs to the later one.
        Assert.Equal(lastAt, again.LastRun is null ? -1 : again.Entries.ToList().IndexOf(again.LastRun));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"scores\": 5}")]
    [InlineData("{\"scores\": [{\"score\": 1}")]   // truncated
    public void A_corrupt_file_is_set_aside_logged_and_the_board_starts_afresh(string content)
    {
        File.WriteAllText(FilePath, content);
        var board = LeaderboardFile.Load(folder);
        Assert.Empty(board.Entries);
        // The damaged file is moved rather than copied: its content sits unchanged under the aside
        // name and the normal path is free for the next save.
        Assert.Equal(content, File.ReadAllText(FilePath + LeaderboardFile.AsideSuffix));
        Assert.False(File.Exists(FilePath));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("is corrupt", StringComparison.Ordinal));

        board.Add(12, DateTime.UtcNow);
        Assert.True(board.Save());
        Assert.Equal([12], LeaderboardFile.Load(folder).Entries.Select(e => e.Score));
    }

    [Fact]
    public void Entries_whose_score_is_not_a_whole_number_are_dropped()
    {
        // Kept are 10 and 3.0, which is whole despite its decimal point; its unreadable date only
        // becomes null. Dropped are 2.5, the string "7", the object without a score, the bare 5
        // and 1e12, which is beyond the int range. That makes the five in the warning.
        File.WriteAllText(FilePath, "{\"scores\":[{\"score\":10},{\"score\":2.5},{\"score\":\"7\"},{\"score\":3.0,\"date\":\"garbage\"},{},5,{\"score\":1e12}]}");
        var board = LeaderboardFile.Load(folder);
        Assert.Equal([10, 3], board.Entries.Select(e => e.Score));
        Assert.Null(board.Entries[1].Date);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("dropped 5 entries", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unwritable_folder_fails_the_save_and_keeps_the_old_file()
    {
        var board = LeaderboardFile.Load(folder);
        board.Add(3, DateTime.UtcNow);
        Assert.True(board.Save());
        // This path treats the existing board file as if it were a folder, so the write fails
        // without any change to permissions.
        var blocked = new LeaderboardFile(Path.Combine(FilePath, "inside-a-file.json"));
        blocked.Add(9, DateTime.UtcNow);
        Assert.False(blocked.Save());
        Assert.Equal([3], LeaderboardFile.Load(folder).Entries.Select(e => e.Score));
    }
}

public sealed class GamingServicesTests : IDisposable
{
    private readonly CoreHost t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Builds the services object while it is inactive, so that the settings and the provider are
    /// in place before the components start. Null settings leave the local service at its defaults.
    /// The button sits under a panel because it refreshes when that panel is shown again.
    /// </summary>
    private (GamingServicesManager Manager, LocalGamingServices Local, GameObject Button) Rig(string? settings)
    {
        var go = new GameObject("Services");
        go.SetActive(false);
        var local = go.AddComponent<LocalGamingServices>();
        local.ApplySettings(settings);
        var manager = go.AddComponent<GamingServicesManager>();
        manager.googleProvider = local;
        go.SetActive(true);
        var panel = new GameObject("MenuPanel");
        panel.AddComponent<PanelActiveUtil>();
        var button = new GameObject("LeaderboardsButton", panel.transform);
        button.AddComponent<LeaderboardsButton>();
        return (manager, local, button);
    }

    [Theory]
    [InlineData(null, true, true)]
    [InlineData("fail-sign-in", false, false)]
    [InlineData("fail-report", true, false)]
    public void The_run_score_reaches_the_local_board_only_when_signed_in_and_the_report_succeeds(string? settings, bool buttonShown, bool stored)
    {
        var (manager, local, button) = Rig(settings);
        t.Frames(2);
        Assert.Same(local, manager.provider);
        Assert.Equal(buttonShown, button.activeSelf);
        Assert.Equal(buttonShown, manager.CanShowLeaderboards);

        manager.ReportLeaderboardScore(77);
        // With a failed sign-in the score is not stored and no report warning follows; with
        // fail-report the sign-in works, but the report is refused and logged.
        Assert.Equal(stored ? [77] : [], local.Board.Entries.Select(e => e.Score));
        Assert.Equal(stored, File.Exists(Path.Combine(Application.persistentDataPath, LeaderboardFile.FileName)));
        var warnings = t.Log.Messages(LogLevel.Warning);
        Assert.Equal(settings == "fail-report", warnings.Contains("Failed to report score: 77"));
    }

    [Fact]
    public void A_slow_service_answers_later_and_the_button_comes_back_when_its_panel_shows_again()
    {
        var (manager, local, button) = Rig("slow=2");
        t.Frames(2);
        Assert.False(button.activeSelf);
        manager.ReportLeaderboardScore(5);               // not signed in yet: dropped
        // Each answer takes 2 seconds, so 2.5 is enough for one: first the sign-in, then the
        // report of 6. The 5 was sent before the sign-in and does not turn up later.
        t.Seconds(2.5);
        Assert.True(local.IsAuthenticated);
        manager.ReportLeaderboardScore(6);
        Assert.Empty(local.Board.Entries);               // the answer is on its way
        t.Seconds(2.5);
        Assert.Equal([6], local.Board.Entries.Select(e => e.Score));

        var panel = button.transform.parent!.gameObject;
        // Hiding and showing the panel makes the button ask again whether leaderboards can be
        // shown.
        panel.SetActive(false);
        panel.SetActive(true);
        t.Frames(2);
        Assert.True(button.activeSelf);
    }

    [Fact]
    public void With_the_inert_store_provider_nothing_is_shown_or_fed()
    {
        var go = new GameObject("Services");
        go.SetActive(false);
        var inert = go.AddComponent<GoogleGamingServices>();
        var manager = go.AddComponent<GamingServicesManager>();
        manager.googleProvider = inert;
        go.SetActive(true);
        t.Frames(1);
        Assert.False(manager.CanShowLeaderboards);
        // Both calls must pass quietly with a provider that does nothing, and the missing file
        // shows that no local board was fed in its place.
        manager.ShowLeaderboards();
        manager.ReportLeaderboardScore(10);
        Assert.False(File.Exists(Path.Combine(Application.persistentDataPath, LeaderboardFile.FileName)));
    }

    [Fact]
    public void The_local_panel_lists_rank_score_date_and_marks_the_last_run()
    {
        var (manager, local, _) = Rig(null);
        var panel = new GameObject("Board").AddComponent<LeaderboardPanel>();
        // Makes three labels for one column, so the panel has room for three rows. Only two scores
        // are reported, which leaves the third row to be hidden.
        UILabel[] Labels(string n) => [new GameObject(n + 0).AddComponent<UILabel>(), new GameObject(n + 1).AddComponent<UILabel>(), new GameObject(n + 2).AddComponent<UILabel>()];
        (panel.rankLabels, panel.scoreLabels, panel.dateLabels, panel.markLabels) = (Labels("r"), Labels("s"), Labels("d"), Labels("m"));
        panel.gameObject.SetActive(false);
        local.panel = panel;
        t.Frames(1);
        manager.ReportLeaderboardScore(1200);
        manager.ReportLeaderboardScore(300);
        manager.ShowLeaderboards();
        Assert.True(panel.IsShowing);
        Assert.Equal(["#1", "#2"], panel.rankLabels.Take(2).Select(l => l.text));
        Assert.Equal(["1,200", "300"], panel.scoreLabels.Take(2).Select(l => l.text));
        // 300 was reported last but ranks second, so the mark and the colour belong at index 1,
        // not on the best score.
        Assert.Equal(["", LeaderboardPanel.LastRunMark], panel.markLabels.Take(2).Select(l => l.text));
        Assert.Equal(LeaderboardPanel.LastRunColour, panel.scoreLabels[1].color);
        Assert.False(panel.rankLabels[2].gameObject.activeSelf);
    }
}

public sealed class LeaderboardModuleTests : IDisposable
{
    private readonly CoreHost t = new();

    public void Dispose() => t.Dispose();

    [Fact]
    public void Six_not_ready_reports_schedule_five_handoffs_with_growing_delays()
    {
        var connections = CoreHost.Add<VorlaneConnectionsManager>("Connections"); // its start is the first attempt
        for (int i = 0; i < 5; i++) connections.reportServiceNotReady("busy");
        Assert.Equal(5, connections.connectAttempt);
        // No handoff may come within the first 1.9 seconds, and all five must have come by 32.9.
        t.Seconds(1.9);
        Assert.Equal(0, connections.handoffs);
        t.Seconds(31);
        Assert.Equal(5, connections.handoffs);
        // Handoffs alone do not count as a connection; only the ready report changes the state.
        Assert.False(connections.IsConnected());
        connections.reportServiceReady();
        Assert.True(connections.IsConnected());
    }

    /// <summary>
    /// In the first row 300 passes both friends, but each call reports one, so Bob waits for the
    /// second call. In the second row 120 passes Ann and 300 passes Bob; the drop to 50 clears what
    /// was reported, so 120 names Ann again. The score 0 has no name and is not reported.
    /// </summary>
    public static TheoryData<bool, long[], float[], string?[]> Friends => new()
    {
        // signed in, friend scores, current scores in turn, friend reported each time
        { true, [0, 100, 250], [300, 300, 300], ["Ann", "Bob", null] },
        { true, [0, 100, 250], [120, 300, 50, 120], ["Ann", "Bob", null, "Ann"] },   // a lower run starts over
        { true, [100, 100], [150, 150], ["Ann", null] },
        { true, [100], [100], [null] },                                                // equal is not passed
        { false, [0, 100, 250], [300], [null] },
    };

    [Theory]
    [MemberData(nameof(Friends))]
    public void The_friends_check_reports_each_passed_friend_once_in_list_order(bool signedIn, long[] scores, float[] runs, string?[] expected)
    {
        var m = CoreHost.Add<LeaderboardManager>("Leaderboards");
        m.localUserAuthenticated = () => signedIn;
        m.scoreList.AddRange(scores);
        m.scoreToName[100] = "Ann";
        m.scoreToName[250] = "Bob";
        // The runs go through one manager in order, because each answer depends on the friends it
        // has already reported.
        Assert.Equal(expected, runs.Select(r => m.CheckForFriendsScore(r)));
    }
}
