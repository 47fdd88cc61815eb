/*
 * Works out the prestige panel's reward and explanation lines afresh from the best wave at each
 * refresh, keeping no copy of the result.
 */
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Economy;

public partial class PrestigeManager
{
    public void RefreshPanel() => UpdateHoneyRewardLabel();

    /// <summary>Writes the reward line into the label given, else into <see cref="honeyRewardLabel"/>, then the explanation line.</summary>
    public void UpdateHoneyRewardLabel(UILabel? label = null)
    {
        int highest = GetHighestWaveReached();
        int checkpoints = CalculateCheckpointsPassed(highest);
        // Must stay the same product as in PerformPrestige, or the panel promises a sum other than
        // the one paid; with the defaults, wave 37 gives 3 checkpoints and 3 honey.
        int honey = checkpoints * honeyPerCheckpoint;
        var target = label is not null && IsAlive(label) ? label : honeyRewardLabel;
        if (target is not null && IsAlive(target)) target.text = RewardText(honey);
        if (honeyInfoLabel is not null && IsAlive(honeyInfoLabel)) honeyInfoLabel.text = InfoText(checkpoints, honey);
    }

    protected override void RefreshShownPanel()
    {
        // This rereads the honey balance only; the reward line depends on waves, not on the
        // balance, so it needs its own update.
        PanelSlide.RefreshLabels(InventoryManager.ComsumableType.Honey);
        UpdateHoneyRewardLabel();
    }
}
