using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Economy;

/// <summary>What the menu's pause and game-over screens ask of the missions: whether one is finished,
/// resets of the per-game progress and the redraws of the three cards.</summary>
public partial class MissionManager
{
    /// <summary>The mission cards are animating.</summary>
    public bool missionsAnimating;

    public bool SomeMissionFinished()
    {
        foreach (var m in ActiveMissions)
            if (m is not null && m.IsFinished()) return true;
        return false;
    }

    /// <summary>Resets every active mission that is not a lifetime mission.</summary>
    public void ResetPerGameMissions() => NeighbourCalls.Record("MissionManager.ResetPerGameMissions");

    /// <summary>Redraws the three cards one after another with their animations.</summary>
    public void RefreshMissions(MainMenuMission? m1, MainMenuMission? m2, MainMenuMission? m3)
    {
        NeighbourCalls.Record("MissionManager.RefreshMissions");
        RefreshMissionsNoDelay(m1, m2, m3);
    }

    /// <summary>Redraws the three cards at once.</summary>
    public void RefreshMissionsNoDelay(MainMenuMission? m1, MainMenuMission? m2, MainMenuMission? m3)
    {
        NeighbourCalls.Record("MissionManager.RefreshMissionsNoDelay");
        m1?.Show(SlotMission(0));
        m2?.Show(SlotMission(1));
        m3?.Show(SlotMission(2));
    }

    private Mission? SlotMission(int slot) => slot < ActiveMissions.Length ? ActiveMissions[slot] : null;

    /// <summary>Mission message at the start of a run: the missions reset their per-game counters.</summary>
    public void OnGameStart() => NeighbourCalls.Record("MissionManager.OnGameStart");
}
