using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>
/// The mission-complete banner of the play screen. Until the sliding banner itself is built it keeps,
/// in order, the missions it was asked to announce and logs each one, so a completion in play is
/// never silent.
/// </summary>
public class AchievementBanner : Behaviour
{
    /// <summary>The missions announced, first first.</summary>
    public readonly List<Mission> announced = new();

    /// <summary>Queues the banner of a mission the player has just completed.</summary>
    public void MissionComplete(Mission mission)
    {
        if (!IsAlive(mission)) return;
        announced.Add(mission);
        Log.Info("Mission complete: " + mission.Description);
        NeighbourCalls.Record("AchievementBanner.MissionComplete", mission.Key);
    }
}
