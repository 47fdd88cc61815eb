/*
 * Checks the no-bears watchdog at two levels. The table feeds snapshots of a run straight to
 * ChooseNoBearsIssue, which answers with the issue's text or an empty string when there is none.
 * The timed test runs the real routine on a rig and reads its warnings from the log, with and
 * without a special on the road.
 */
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Tests.Core;
using Dunmorrow.Game.UI.Menus;
using Dunmorrow.Game.Waves;
using View = Dunmorrow.Game.Waves.EnemyManager.WatchdogView;

namespace Dunmorrow.Game.Tests.Waves;

/// <summary>The no-bears watchdog: the issue a check finds, and the routine that looks every 5 s once the
/// run is under way.</summary>
public sealed class NoBearsWatchdogTests
{
    /// <summary>
    /// The table compares this text whole, while the timed test looks for it inside a logged
    /// warning, so it must match the manager's wording exactly.
    /// </summary>
    private const string NoBears = "No bears spawned after 130m (no enemies active)";

    /// <summary>A run at 200 m, in play, wave 2 under way with its bears available, nothing spawned, nothing on the road.</summary>
    private static readonly View Quiet = new(
        InGame: true, Distance: 200, ErrorDetected: false, SpawnedThisGame: 0, GameOver: false, AnyEnemyActive: false,
        HaveWaveManager: true, HaveCurrentWave: true, CurrWaveCount: 1, EnemiesAvail: 12, EnemiesUsed: 0, BearsThisWave: 0, BossWave: false);

    /// <summary>
    /// Each row changes Quiet, which by itself gives the 130 m issue, so an empty answer comes from
    /// the changed fields alone. The 130 m rule needs more than 130 and no bear spawned this game;
    /// at 130, or with 3 spawned, the check falls through to the stall rule. The last two rows use
    /// 100 m to stay below the 130 m rule, which would otherwise match at 200.
    /// </summary>
    public static TheoryData<string, View, string> Checks => new()
    {
        { "nothing ever spawned past 130 m", Quiet, NoBears },
        { "at 130 m exactly the stall is still looked for", Quiet with { Distance = 130 }, "Bears available but not spawning (no enemies active)" },
        { "a special on the road", Quiet with { AnyEnemyActive = true }, "" },
        { "a dialog raised already", Quiet with { ErrorDetected = true }, "" },
        { "game over", Quiet with { GameOver = true }, "" },
        { "in the menus", Quiet with { InGame = false }, "" },
        { "within the first 50 m", Quiet with { Distance = 50 }, "" },
        { "bears spawned, none of this wave yet", Quiet with { SpawnedThisGame = 3 }, "Bears available but not spawning (no enemies active)" },
        { "bears spawned, on a boss wave", Quiet with { SpawnedThisGame = 3, BossWave = true }, "" },
        { "bears spawned, some of this wave too", Quiet with { SpawnedThisGame = 3, BearsThisWave = 2 }, "" },
        { "bears spawned, in the first wave", Quiet with { SpawnedThisGame = 3, CurrWaveCount = 0 }, "" },
        { "no wave manager", Quiet with { Distance = 100, HaveWaveManager = false }, "WaveManager missing (no enemies active)" },
        { "no wave in the first wave", Quiet with { Distance = 100, HaveCurrentWave = false, CurrWaveCount = 0 }, "WaveManager not initializing waves (no enemies active)" },
    };

    /// <summary>
    /// The situation is passed as the assertion message, so a failing row names itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(Checks))]
    public void A_check_finds_the_first_issue_that_matches(string situation, View view, string issue)
        => Assert.True(issue == EnemyManager.ChooseNoBearsIssue(view), situation);

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]   // a special on the road counts as a live enemy
    public void The_watchdog_fires_only_when_nothing_is_alive_for_its_time(bool specialOnRoad, bool fires)
    {
        using var s = new SpecialRig();
        CoreHost.Add<Menu>("Menu").isInGame = true;
        var controller = CoreHost.Add<GameController>("GameController");
        s.R.Seconds(0.3);
        controller.SetDistance(200);
        if (specialOnRoad) s.OnRoad(s.CoinTruck, 12f);
        // The 130 m issue needs a count of zero; a bear counted earlier would lead to another
        // issue's text.
        s.Enemies.spawnedThisGame = 0;

        s.R.Seconds(9);                              // the first wait and the first cycle's wait are not over
        Assert.DoesNotContain(s.R.T.Log.Messages(LogLevel.Warning), m => m.Contains(NoBears, StringComparison.Ordinal));

        // This makes 0.3 + 9 + 2.5 = 11.8 s in all, past the waits that were still running at 9.3
        // s.
        s.R.Seconds(2.5);
        Assert.Equal(fires, s.R.T.Log.Messages(LogLevel.Warning).Any(m => m.Contains("No-bears watchdog: " + NoBears, StringComparison.Ordinal)));
    }
}
