using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Economy;

public partial class MissionManager
{
    /// <summary>The mission objects of the last load, in catalogue order.</summary>
    private readonly List<Mission> loadedMissions = new();

    /// <summary>The missions of the current load, in catalogue order.</summary>
    public IReadOnlyList<Mission> AllMissions => loadedMissions;

    /// <summary>
    /// Builds the catalogue, the pools and the slots from the store: the starter queue without the
    /// starters already handed out, the level and experience, one object per catalogue entry (finished
    /// ones held back in the unavailable pools), then each slot from its stored key, or a new mission
    /// where the store has none. Runs at creation and again after a cloud-save restore.
    /// </summary>
    public void Load()
    {
        HardcodedMissions = new List<string>(GameParameters.starterMissions.Value);
        HardcodedMissionsCache = new List<string>(HardcodedMissions);
        HardcodedMissions.RemoveAll(static key => KeychainPrefs.GetInt(HardcodedCompletePrefix + key, 0) != 0);

        LoadLevels();

        // A second load replaces the objects of the first; they leave play at once and are destroyed,
        // so restores do not pile up mission objects.
        foreach (var old in loadedMissions)
        {
            if (!IsAlive(old)) continue;
            old.gameObject.SetActive(false);
            Destroy(old.gameObject);
        }
        loadedMissions.Clear();
        EasyMissionPool = new List<Mission>();
        MediumMissionPool = new List<Mission>();
        HardMissionPool = new List<Mission>();
        UnavailableEasyMissionPool = new List<Mission>();
        UnavailableMediumMissionPool = new List<Mission>();
        UnavailableHardMissionPool = new List<Mission>();
        ActiveMissions = new Mission?[3];
        completedMissions.Clear();

        var catalogue = Resources.Load<GameObject>(CataloguePath);
        if (!IsAlive(catalogue))
        {
            // Nothing to hand out: the slots stay empty and the stored slots and starter queue are kept
            // for a load that has the catalogue.
            Log.Warning("MissionManager: no mission catalogue at " + CataloguePath + "; the mission slots stay empty");
            return;
        }
        LoadCatalogue(catalogue!.transform);

        for (int i = 0; i < ActiveMissions.Length; i++) FillSlotFromStore(i);
    }

    private void LoadCatalogue(Transform catalogue)
    {
        for (int c = 0; c < catalogue.childCount; c++)
        {
            var entry = catalogue.GetChild(c).gameObject;
            var copy = Instantiate(entry, transform);
            copy.name = entry.name;
            var mission = copy.GetComponent<Mission>();
            if (!IsAlive(mission))
            {
                Log.Warning("MissionManager: catalogue entry " + entry.name + " carries no mission");
                Destroy(copy);
                continue;
            }
            mission!.Load();
            (mission.IsFinished() ? UnavailablePoolFor(mission.Difficulty) : PoolFor(mission.Difficulty)).Add(mission);
            copy.SetActive(false);
            loadedMissions.Add(mission);
        }
    }

    private void FillSlotFromStore(int i)
    {
        var slotKey = MissionSlotKeys[i];
        if (KeychainPrefs.HasKey(slotKey))
        {
            if (SlotDifficulty(i) != Mission.DifficultyType.None)
            {
                var found = FindMissionWithKey(KeychainPrefs.GetString(slotKey, ""), i, true);
                ActiveMissions[i] = found;
                if (IsAlive(found))
                {
                    found!.Load();
                    if (found is ItemBoughtMission)
                    {
                        Log.Info("Found ItemBoughtMission in slot " + i + ", replacing with new mission");
                        RequestNewMission(i);
                    }
                }
            }
        }
        else
        {
            RequestNewMission(i);
        }

        var slot = ActiveMissions[i];
        if (!IsAlive(slot)) return;
        if (slot is ItemBoughtMission)
            Log.Warning("ItemBoughtMission still in active missions at slot " + i + ", keeping inactive");
        else
            slot!.gameObject.SetActive(true);
    }

    /// <summary>The available pool of a difficulty: Medium, Hard, and Easy for any other value.</summary>
    public List<Mission> PoolFor(Mission.DifficultyType difficulty) => difficulty switch
    {
        Mission.DifficultyType.Medium => MediumMissionPool,
        Mission.DifficultyType.Hard => HardMissionPool,
        _ => EasyMissionPool,
    };

    public List<Mission> UnavailablePoolFor(Mission.DifficultyType difficulty) => difficulty switch
    {
        Mission.DifficultyType.Medium => UnavailableMediumMissionPool,
        Mission.DifficultyType.Hard => UnavailableHardMissionPool,
        _ => UnavailableEasyMissionPool,
    };

    private void SetUnavailablePool(Mission.DifficultyType difficulty, List<Mission> pool)
    {
        switch (difficulty)
        {
            case Mission.DifficultyType.Medium: UnavailableMediumMissionPool = pool; break;
            case Mission.DifficultyType.Hard: UnavailableHardMissionPool = pool; break;
            default: UnavailableEasyMissionPool = pool; break;
        }
    }
}
