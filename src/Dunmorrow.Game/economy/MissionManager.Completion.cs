using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.UI.Hud;

namespace Dunmorrow.Game.Economy;

public partial class MissionManager
{
    /// <summary>Credits the finished mission of slot <paramref name="index"/> (its card calls this on
    /// the game-over screen): it cannot be drawn again until its card has replaced it, its experience
    /// (difficulty + 1) goes to the bar, and the lifetime counts rise.</summary>
    public void CompleteMission(int index)
    {
        if (index < 0 || index >= ActiveMissions.Length || !IsAlive(ActiveMissions[index])) return;
        var mission = ActiveMissions[index]!;
        completedMissions.Add(mission);
        int xp = (int)mission.Difficulty + 1;
        StartRoutine(nameof(IncreaseXP), xp);
        KeychainPrefs.SetInt(LifetimeXpKey, KeychainPrefs.GetInt(LifetimeXpKey, 0) + xp);
        KeychainPrefs.SetInt(CompletedCountKey, KeychainPrefs.GetInt(CompletedCountKey, 0) + 1);
    }

    // ---- developer operations (bound to the optional buttons) ----------------------------------

    /// <summary>Every slot mission back to 0.</summary>
    public void ResetCurrentMissionsOnClick()
    {
        foreach (var mission in ActiveMissions)
        {
            if (!IsAlive(mission)) continue;
            mission!.Reset();
            mission.Save();
        }
    }

    /// <summary>Asks first, with the game paused, whether to start the missions and levels over.</summary>
    public void ResetAllMissionsOnClick()
    {
        var dialog = Dialog.Instance;
        if (dialog is null)
        {
            Log.Warning("MissionManager: no dialog to ask whether to reset everything");
            return;
        }
        dialog.ShowYesNo("Reset everything?", "", "Yes", "No", ResetAllMissions, null, true);
    }

    /// <summary>
    /// Starts the missions and levels over: the starter queue from the start, every held-back and slot
    /// mission back in its pool at 0, the slots filled again (starters first), level, experience and
    /// completed count at 0, and the cards shown without a swap.
    /// </summary>
    public void ResetAllMissions()
    {
        HardcodedMissions = new List<string>(HardcodedMissionsCache);
        foreach (var key in HardcodedMissions) KeychainPrefs.DeleteKey(HardcodedCompletePrefix + key);

        foreach (var difficulty in Difficulties)
        {
            PoolFor(difficulty).AddRange(UnavailablePoolFor(difficulty));
            SetUnavailablePool(difficulty, new List<Mission>());
        }
        for (int i = 0; i < ActiveMissions.Length; i++)
        {
            if (IsAlive(ActiveMissions[i])) PoolFor(ActiveMissions[i]!.Difficulty).Add(ActiveMissions[i]!);
            ActiveMissions[i] = null;
        }
        foreach (var difficulty in Difficulties)
        {
            foreach (var mission in PoolFor(difficulty))
            {
                if (!IsAlive(mission)) continue;
                mission.Reset();
                mission.gameObject.SetActive(false);
            }
        }

        // Level 0 first: the slots draw from the first level's layout.
        MissionLevel = 0;
        XP = 0;
        MissionsCompleted = 0;
        for (int i = 0; i < ActiveMissions.Length; i++) FillSlotAnew(i, RequestNewMission);
        InitCardsWithoutSwap();
    }

    /// <summary>Every slot gets a random mission from its pool (starters are not used).</summary>
    public void GetNewRandomMissionsOnClick()
    {
        for (int i = 0; i < ActiveMissions.Length; i++)
        {
            var mission = ActiveMissions[i];
            if (!IsAlive(mission)) continue;
            mission!.gameObject.SetActive(false);
            mission.Reset();
            PoolFor(mission.Difficulty).Add(mission);
        }
        Array.Clear(ActiveMissions);
        for (int i = 0; i < ActiveMissions.Length; i++) FillSlotAnew(i, index => ActiveMissions[index] = GetRandomMission(index));
        InitCardsWithoutSwap();
    }

    private void FillSlotAnew(int i, Action<int> fill)
    {
        fill(i);
        var mission = ActiveMissions[i];
        if (IsAlive(mission))
        {
            mission!.gameObject.SetActive(true);
            mission.Reset();
            KeychainPrefs.SetString(MissionSlotKeys[i], mission.Key);
        }
        else
        {
            ActiveMissions[i] = null;
            KeychainPrefs.SetString(MissionSlotKeys[i], "");
        }
    }

    private static readonly Mission.DifficultyType[] Difficulties =
        [Mission.DifficultyType.Easy, Mission.DifficultyType.Medium, Mission.DifficultyType.Hard];
}
