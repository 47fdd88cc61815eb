using Dunmorrow.Engine;
using Dunmorrow.Game.Core;

namespace Dunmorrow.Game.Economy;

public partial class MissionManager
{
    private readonly List<Mission> candidates = new();
    private readonly List<Type> slotKinds = new(3);

    /// <summary>
    /// Replaces the mission of slot <paramref name="index"/>: the one leaving goes to the unavailable
    /// pool of its difficulty; the next starter mission comes in while any is left (whatever the slot's
    /// difficulty), otherwise a random one; the newcomer starts from 0 and its key is stored for the
    /// slot ("" when the slot stays empty).
    /// </summary>
    public void RequestNewMission(int index)
    {
        if (index < 0 || index >= ActiveMissions.Length) return;
        var leaving = ActiveMissions[index];
        if (IsAlive(leaving))
        {
            UnavailablePoolFor(leaving!.Difficulty).Add(leaving);
            leaving.gameObject.SetActive(false);
        }

        Mission? next;
        if (HardcodedMissions.Count > 0)
        {
            var key = HardcodedMissions[0];
            next = FindMissionWithKey(key, index, false);
            KeychainPrefs.SetInt(HardcodedCompletePrefix + key, 1);
            HardcodedMissions.RemoveAt(0);
            // A starter listed twice would otherwise sit in two slots at once and count double.
            if (IsAlive(next) && (next!.IsFinished() || InOtherSlot(next, index))) next = GetRandomMission(index);
        }
        else
        {
            next = GetRandomMission(index);
        }

        ActiveMissions[index] = next;
        if (!IsAlive(next))
        {
            ActiveMissions[index] = null;
            KeychainPrefs.SetString(MissionSlotKeys[index], "");
            return;
        }
        next!.gameObject.SetActive(true);
        next.Reset();
        KeychainPrefs.SetString(MissionSlotKeys[index], next.Key);
    }

    private bool InOtherSlot(Mission mission, int index)
    {
        for (int i = 0; i < ActiveMissions.Length; i++)
            if (i != index && IsAlive(ActiveMissions[i]) && string.Equals(ActiveMissions[i]!.Key, mission.Key, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// A mission for slot <paramref name="index"/> of the slot's difficulty in the current level: not in
    /// a slot, not completed on this game-over screen, of a kind no unfinished slot mission has, with its
    /// weapon unlocked, and never a purchase mission; drawn uniformly. When none is left the pool takes
    /// back its held-back missions once (each reset) and draws again; nothing when still none.
    /// </summary>
    public Mission? GetRandomMission(int index)
    {
        var difficulty = SlotDifficulty(index);
        if (difficulty == Mission.DifficultyType.None) return null;
        var picked = Draw(difficulty);
        if (picked is not null) return picked;

        var pool = PoolFor(difficulty);
        pool.AddRange(UnavailablePoolFor(difficulty));
        SetUnavailablePool(difficulty, new List<Mission>());
        foreach (var mission in pool)
        {
            if (!IsAlive(mission) || ArrayContains(ActiveMissions, mission)) continue;
            mission.Reset();
            mission.gameObject.SetActive(false);
        }
        return Draw(difficulty);
    }

    private Mission? Draw(Mission.DifficultyType difficulty)
    {
        slotKinds.Clear();
        foreach (var slot in ActiveMissions)
            if (IsAlive(slot) && !slot!.IsFinished()) slotKinds.Add(slot.GetType());

        candidates.Clear();
        foreach (var mission in PoolFor(difficulty))
        {
            if (!IsAlive(mission) || mission is ItemBoughtMission) continue;
            if (ArrayContains(ActiveMissions, mission) || completedMissions.Contains(mission)) continue;
            if (slotKinds.Contains(mission.GetType()) || !HasUnlockedWeapon(mission.GetWeaponRequired())) continue;
            candidates.Add(mission);
        }
        if (candidates.Count == 0) return null;
        var chosen = candidates[EngineRandom.Range(0, candidates.Count)];
        candidates.Clear();
        return chosen;
    }

    /// <summary>The mission with this key (case ignored) from the available pools, Easy, Medium, Hard,
    /// then, when allowed, the unavailable ones; when none has it, a random mission for the slot.</summary>
    public Mission? FindMissionWithKey(string key, int index, bool allowUnavailable)
    {
        var found = FindIn(EasyMissionPool, key) ?? FindIn(MediumMissionPool, key) ?? FindIn(HardMissionPool, key);
        if (found is null && allowUnavailable)
            found = FindIn(UnavailableEasyMissionPool, key) ?? FindIn(UnavailableMediumMissionPool, key) ?? FindIn(UnavailableHardMissionPool, key);
        if (found is not null) return found;
        Log.Error("Failed to find mission with key: " + key + ", choosing random mission as backup.");
        return GetRandomMission(index);
    }

    private static Mission? FindIn(List<Mission> pool, string key)
    {
        if (string.IsNullOrEmpty(key)) return null;
        foreach (var mission in pool)
            if (IsAlive(mission) && string.Equals(mission.Key, key, StringComparison.OrdinalIgnoreCase)) return mission;
        return null;
    }
}
