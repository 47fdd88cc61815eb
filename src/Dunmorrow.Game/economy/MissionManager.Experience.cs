using System.Collections;
using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Online;
using Dunmorrow.Game.UI.Hud;

namespace Dunmorrow.Game.Economy;

public partial class MissionManager
{
    /// <summary>Real seconds after which a bar animation stops wherever the bar is.</summary>
    public const float MaxBarSeconds = 5f;

    /// <summary>
    /// How a level up is announced: (new display level, reward amount, reward kind, close action). The
    /// close action must run when the player closes the announcement; it resumes the bar with the
    /// experience left over. The menus' level-up presentation plugs in here; without one the shared
    /// message box announces it, and without that the bar goes on at once.
    /// </summary>
    public Action<int, int, InventoryManager.ComsumableType, Action>? showPlayerLevelDialog;

    /// <summary>
    /// The bar routine (started by name with the experience gained). While a bar animation runs, the
    /// experience is added to the total it is heading for. Otherwise the bars fill towards
    /// (XP + gain) / ReqXP at <see cref="XPIncreaseSpeed"/> bar lengths per real second, for at most
    /// <see cref="MaxBarSeconds"/>; then either the experience is stored and the animation ends, or the
    /// bar is full and the level rises with what is left over.
    /// </summary>
    private IEnumerator IncreaseXP(int newXP)
    {
        if (RunningXPAnimation)
        {
            AddXP += newXP;
            StoreExperienceAhead(AddXP);
            yield break;
        }
        AddXP = xp + newXP;
        StoreExperienceAhead(AddXP);
        RunningXPAnimation = true;
        float position = XPBars.Length > 0 && IsAlive(XPBars[0]) ? XPBars[0].value : GetXPProgress;
        float target = (float)AddXP / ReqXP;
        float started = Time.realtimeSinceStartup;
        while (position < 1f && target > position && Time.realtimeSinceStartup - started < MaxBarSeconds)
        {
            position += Time.unscaledDeltaTime * XPIncreaseSpeed;
            if (position > target || position > 1f) position = Math.Min(target, 1f);
            SetBars(position);
            yield return WaitForEndOfFrame.Instance;
        }

        int required = ReqXP;
        if (AddXP < required)
        {
            RunningXPAnimation = false;
            XP = AddXP;
        }
        else
        {
            XP = required;
            LevelUp(AddXP - required, forcedLevelUp);
        }
        forcedLevelUp = false;
    }

    /// <summary>
    /// A full bar: experience and completed count back to 0, the level's reward granted at once (the
    /// announcement only shows it), the level raised and the highest level kept, the level event sent,
    /// then the announcement. The bar stays marked as animating until the announcement closes; closing
    /// it animates the leftover experience, together with any that arrived meanwhile, which may level
    /// up again.
    /// </summary>
    public void LevelUp(int newXP, bool purchasedLevelUp)
    {
        XP = 0;
        MissionsCompleted = 0;
        var row = CurrentLevel;
        int amount = RewardFor(row);
        int shownLevel = missionLevel + 2;
        // What arrives while the announcement shows is added here (the animation counts as running).
        AddXP = newXP;
        StoreExperienceAhead(AddXP);

        var inventory = InventoryManager.instance;
        if (amount != 0 && IsAlive(inventory))
            inventory!.AddItemCount(row.RewardType, amount, InventoryManager.TransactionType.Earned);

        MissionLevel = missionLevel + 1;
        if (KeychainPrefs.GetInt(MaxLevelReachedKey, 0) < missionLevel) KeychainPrefs.SetInt(MaxLevelReachedKey, missionLevel);

        int reached = missionLevel + 1;
        if (reached >= 50)
        {
            StatsTracking.logEvent("LevelReached_Over50", "levelReached", reached.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            var lifetime = LifetimeStatsTracker.instance;
            if (IsAlive(lifetime)) lifetime!.LogLifetimeEvent("LevelReached_" + reached.ToString(CultureInfo.InvariantCulture), !purchasedLevelUp);
        }

        FanClubController.CloudSaveInBackground();
        // Last, so an announcement that closes at once resumes the bar on the new level.
        ShowLevelDialog(shownLevel, amount, row.RewardType, OnLevelDialogClosed);
    }

    /// <summary>The bar only shows experience the store already holds: the total it is heading for is
    /// stored when the animation starts, so quitting halfway through the fill or the announcement loses
    /// nothing; the next gain turns a stored surplus into the level it is worth.</summary>
    private static void StoreExperienceAhead(int total) => KeychainPrefs.SetInt(XpKey, Math.Max(0, total));

    /// <summary>The announcement closed: the bar resumes with the experience left over and queued.</summary>
    private void OnLevelDialogClosed()
    {
        RunningXPAnimation = false;
        if (!isActiveAndEnabled)
        {
            // No routine can run here: keep the experience rather than lose it.
            XP = xp + AddXP;
            return;
        }
        StartRoutine(nameof(IncreaseXP), AddXP);
    }

    private void ShowLevelDialog(int level, int amount, InventoryManager.ComsumableType rewardType, Action ok)
    {
        if (showPlayerLevelDialog is { } show)
        {
            show(level, amount, rewardType, ok);
            return;
        }
        var dialog = Dialog.Instance;
        if (dialog is null)
        {
            ok();
            return;
        }
        var reward = amount <= 0 ? "" : rewardType == InventoryManager.ComsumableType.Bucks
            ? "\nReward: " + amount.ToString(CultureInfo.InvariantCulture) + (amount == 1 ? " ruby" : " rubies")
            : "\nReward: " + amount.ToString("N0", CultureInfo.InvariantCulture) + " coins";
        dialog.ShowNews("Level Up!!", "You reached level " + level.ToString(CultureInfo.InvariantCulture) + "!" + reward, ok, false);
    }
}
