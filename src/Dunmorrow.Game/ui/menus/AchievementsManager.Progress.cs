using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;

namespace Dunmorrow.Game.UI.Menus;

public partial class AchievementsManager
{
    /// <summary>Counts events towards the achievement (or, with an external count, compares the caller's
    /// absolute count without storing it) and reports it complete at its target.</summary>
    public void CheckAchievement(Achievement details, int count, bool externalCount)
    {
        if (!externalCount) count += GetProgressCount(details);
        if (details.targetEventCount <= count) ReportAchievement(details, 1f);
        if (!externalCount) KeychainPrefs.SetInt(details.code + countSuffix, count);
    }

    public void CheckAchievement(string achievementCode, int count, bool externalCount)
    {
        var a = AchievementForCode(achievementCode);
        if (a is null)
        {
            Log.Error("Attempting to check achievement on invalid achievement code: " + achievementCode);
            return;
        }
        CheckAchievement(a, count, externalCount);
    }

    public void IncrementAchievementCount(Achievement details, int amountToIncrement) => CheckAchievement(details, amountToIncrement, false);

    /// <summary>Counts events; false for an unknown or completed achievement (nothing changes), else
    /// whether it is now completed.</summary>
    public bool IncrementAchievementCount(string code, int amountToIncrement)
    {
        var a = AchievementForCode(code);
        if (a is null)
        {
            Log.Error("Attempting to incrememnt achievement count on invalid achievement code: " + code);
            return false;
        }
        if (a.IsCompleted()) return false;
        CheckAchievement(a, amountToIncrement, false);
        return a.IsCompleted();
    }

    public bool ReportAchievementComplete(string achievementCode)
    {
        var a = AchievementForCode(achievementCode);
        if (a is null)
        {
            Log.Error("Attempting to report achievement complete on invalid achievement code: " + achievementCode);
            return false;
        }
        if (a.IsCompleted()) return false;
        CheckAchievement(a, 1, false);
        return true;
    }

    /// <summary>Reports the fraction of the target counted so far.</summary>
    public void ReportAchievement(Achievement details)
    {
        float prct = details.targetEventCount > 0f ? GetProgressCount(details) / details.targetEventCount : 1f;
        ReportAchievement(details, prct);
    }

    /// <summary>Stores the progress (a fraction, 1 = complete) in per cent, rounded half to even, and grants
    /// the reward on the report that first reaches 100.</summary>
    public void ReportAchievement(Achievement achievement, float prct)
    {
        int percent = (int)MathF.Round(prct * 100f, MidpointRounding.ToEven);
        bool wasCompleted = achievement.IsCompleted();
        int stored = Math.Min(percent, 100);
        KeychainPrefs.SetFloat(achievement.code, stored);
        if (!wasCompleted && percent >= 100) Reward(achievement);
        KeychainPrefs.SetInt(achievement.code + reportStateSuffix, stored);
    }

    private void Reward(Achievement achievement)
    {
        var item = achievement.rewardItem;
        if (item is not null)
        {
            UtilScript.Log("Achievement completed: " + achievement.achievementName + ", giving reward: " + item.productName);
            var inventory = InventoryManager.instance;
            if (IsAlive(inventory)) inventory!.AchievementComplete(item);
            else Log.Error("AchievementsManager: no inventory to grant " + item.productName + " for " + achievement.code);
            lastUnlockedStoreItem = item;
            return;
        }
        var store = StoreManager.instance;
        var unlocked = IsAlive(store) ? store!.CheckForAchievementRewards(achievement) : null;
        if (unlocked is not null) lastUnlockedStoreItem = unlocked;
    }
}
