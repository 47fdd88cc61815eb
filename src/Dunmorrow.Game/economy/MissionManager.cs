using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Economy;

/// <summary>The missions in play: three active slots, and the receiver of the mission messages.</summary>
public class MissionManager : Behaviour
{
    private static MissionManager? singleton;

    /// <summary>The three active missions (slots 0, 1, 2); a slot may be empty.</summary>
    public Mission?[] ActiveMissions = new Mission?[3];

    /// <summary>Finished games counted for the finished-games missions.</summary>
    public int finishedGames;

    /// <summary>The mission manager of the scene, looked up when not yet set.</summary>
    public static MissionManager? Singleton
    {
        get
        {
            if (EngineObject.IsAlive(singleton)) return singleton;
            Log.Warning("Mission Manager is not set, make sure you're not trying to call it before Awake.");
            singleton = FindObjectOfType<MissionManager>();
            if (singleton is null) Log.Error("Failed to find MissionManager in scene.");
            return singleton;
        }
    }

    protected override void Awake() => singleton = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(singleton, this)) singleton = null;
    }

    internal static void ResetForTests() => singleton = null;

    /// <summary>Stores the progress of the active missions.</summary>
    public void SaveActiveMissionsProgress() => NeighbourCalls.Record("MissionManager.SaveActiveMissionsProgress");

    /// <summary>Mission message: a game ended.</summary>
    public void OnFinishedGames()
    {
        finishedGames++;
        NeighbourCalls.Record("MissionManager.OnFinishedGames");
    }
}
