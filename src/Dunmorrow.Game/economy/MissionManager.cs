using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.UI.Hud;

namespace Dunmorrow.Game.Economy;

/// <summary>
/// The mission catalogue, the three mission slots the player sees, the pools new missions are drawn
/// from, the queue of starter missions, and the player's experience and level. It is the one receiver
/// of the mission messages: the game broadcasts them by method name on this object, and the engine
/// hands them to the active missions under it, which are exactly the slot missions.
/// </summary>
/// <remarks>
/// Messages (argument): "OnCollected" (coins credited), "OnCriticallyHit", "OnDestroyed"
/// (<see cref="DestroyedMission.EnemyType"/>), "OnDestroyedWith" (the weapon that killed),
/// "OnFinishedGames", "OnGameStart" (sent with a receiver required), "OnItemBought"
/// (<see cref="ItemBoughtMission.ItemBought"/>), "OnItemUsed" (<see cref="ItemUsedMission.ItemUsed"/>),
/// "OnRepaired", "OnTravelled" (metres), "OnWave" (the wave now beginning, from 0).
/// </remarks>
public partial class MissionManager : Behaviour
{
    /// <summary>The catalogue: an object whose children each carry one mission.</summary>
    public const string CataloguePath = "Missions/MissionHolder";
    public const string HardcodedCompletePrefix = "Hardcoded_Complete_";
    public const string LifetimeXpKey = "LIFEtimeXp";
    public const string CompletedCountKey = "Palvo_NumberOfCompletedMissions";

    /// <summary>The store keys of the three slots.</summary>
    public static readonly string[] MissionSlotKeys = ["Mission_Slot1", "Mission_Slot2", "Mission_Slot3"];

    private static MissionManager? singleton;

    /// <summary>Developer buttons, each optional, bound at creation.</summary>
    public UIButton? ResetCurrentButton;
    public UIButton? GetNewButton;
    public UIButton? ResetAll;

    /// <summary>Starter mission keys still to be handed out, in order.</summary>
    public List<string> HardcodedMissions = new();

    /// <summary>The starter list as configured, before the handed-out ones were taken off.</summary>
    public List<string> HardcodedMissionsCache = new();

    /// <summary>The three slots; a slot may be empty.</summary>
    public Mission?[] ActiveMissions = new Mission?[3];

    /// <summary>Missions completed on this game-over screen whose cards have not finished replacing them.</summary>
    public List<Mission> completedMissions = new();

    public List<Mission> EasyMissionPool = new();
    public List<Mission> MediumMissionPool = new();
    public List<Mission> HardMissionPool = new();
    public List<Mission> UnavailableEasyMissionPool = new();
    public List<Mission> UnavailableMediumMissionPool = new();
    public List<Mission> UnavailableHardMissionPool = new();

    /// <summary>The completion banner the missions ask for.</summary>
    public AchievementBanner? banner;

    /// <summary>True while the cards are refreshed one after another; the menu waits on it.</summary>
    public bool missionsAnimating;

    /// <summary>The mission manager of the scene, looked up (with a warning) when not set yet.</summary>
    public static MissionManager? Singleton
    {
        get
        {
            if (IsAlive(singleton)) return singleton;
            Log.Warning("Mission Manager is not set, make sure you're not trying to call it before Awake.");
            singleton = FindObjectOfType<MissionManager>();
            if (!IsAlive(singleton))
            {
                singleton = null;
                Log.Error("Failed to find MissionManager in scene.");
            }
            return singleton;
        }
    }

    protected override void Awake()
    {
        singleton = this;
        Bind(ResetCurrentButton, nameof(ResetCurrentMissionsOnClick));
        Bind(ResetAll, nameof(ResetAllMissionsOnClick));
        Bind(GetNewButton, nameof(GetNewRandomMissionsOnClick));
        Load();
        if (!KeychainPrefs.HasKey(MaxLevelReachedKey)) KeychainPrefs.SetInt(MaxLevelReachedKey, MissionLevel);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(singleton, this)) singleton = null;
    }

    internal static void ResetForTests() => singleton = null;

    private void Bind(UIButton? button, string operation)
    {
        if (IsAlive(button)) button!.onClick.Add(gameObject, operation);
    }

    /// <summary>Some filled slot holds a finished mission (the game-over screen then shows the cards).</summary>
    public bool SomeMissionFinished()
    {
        foreach (var mission in ActiveMissions)
            if (IsAlive(mission) && mission!.IsFinished()) return true;
        return false;
    }

    /// <summary>Stores the progress of every filled slot.</summary>
    public void SaveActiveMissionsProgress()
    {
        foreach (var mission in ActiveMissions)
            if (IsAlive(mission)) mission!.Save();
    }

    /// <summary>Resets (with their stored progress) the slot missions that count within one run.</summary>
    public void ResetPerGameMissions()
    {
        foreach (var mission in ActiveMissions)
            if (IsAlive(mission) && !mission!.Lifetime) mission.Reset();
    }

    /// <summary>Whether a mission's weapon is open to the player: the plunger and the darts once bought
    /// ("UnlockPlunger", "UnlockDarts"); every other weapon always.</summary>
    public bool HasUnlockedWeapon(Weapons.GrenadeManager.GrenadeType type) => type switch
    {
        Weapons.GrenadeManager.GrenadeType.Plunger => KeychainPrefs.GetInt("UnlockPlunger", 0) != 0,
        Weapons.GrenadeManager.GrenadeType.Darts => KeychainPrefs.GetInt("UnlockDarts", 0) != 0,
        _ => true,
    };

    /// <summary>Some filled entry has the mission's key (case counts).</summary>
    public bool ArrayContains(Mission?[] arr, Mission? m)
    {
        if (!IsAlive(m)) return false;
        var key = m!.Key;
        foreach (var entry in arr)
            if (IsAlive(entry) && string.Equals(entry!.Key, key, StringComparison.Ordinal)) return true;
        return false;
    }
}
