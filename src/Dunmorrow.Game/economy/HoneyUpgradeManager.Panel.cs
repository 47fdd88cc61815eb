/*
 * Keeps the honey panel's prestige button and reward line in step with the honey held and the
 * reward a prestige would pay. RefreshPanel redraws the whole panel, and CanPrestige is the single
 * test behind both the button and the line. Start launches SubscribeToPrestige, which hooks the
 * prestige event once that manager exists; each prestige then updates the button a frame later.
 */
using System.Collections;
using System.Globalization;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Economy;

public partial class HoneyUpgradeManager
{
    /// <summary>
    /// Null until the event is hooked. OnDestroy unhooks from this reference, so it reaches the
    /// same object even if PrestigeManager.instance has changed since.
    /// </summary>
    private PrestigeManager? subscribedTo;

    /// <summary>Opens the prestige panel over the honey panel.</summary>
    public void OnPrestigeButtonClicked()
    {
        var prestige = PrestigeManager.instance;
        if (IsAlive(prestige)) prestige!.ShowPanel();
    }

    /// <summary>The honey labels, every honey upgrade button, the prestige button and its reward line.</summary>
    public void RefreshPanel()
    {
        PanelSlide.RefreshLabels(InventoryManager.ComsumableType.Honey);
        HoneyUpgradeButton.RefreshAllButtons();
        UpdatePrestigeButtonState();
        UpdatePrestigeRewardLabel();
    }

    protected override void RefreshShownPanel() => RefreshPanel();

    /// <summary>A prestige would pay something, and that with the honey held buys at least the cheapest level.</summary>
    public bool CanPrestige(out int reward)
    {
        reward = 0;
        var prestige = PrestigeManager.instance;
        if (!IsAlive(prestige)) return false;
        reward = prestige!.CalculateHoneyReward(prestige.GetHighestWaveReached());
        int honey = IsAlive(InventoryManager.instance) ? InventoryManager.instance!.GetItemCount(InventoryManager.ComsumableType.Honey) : 0;
        // Summed as long, because two large ints could wrap negative and fail the test. With every
        // upgrade at level 5 and default prices the cheapest costs 7, so a reward of 3 passes with
        // 4 honey held but not with 3.
        return reward > 0 && (long)reward + honey >= CheapestUpgradeCost();
    }

    public void UpdatePrestigeButtonState()
    {
        if (prestigeButton is null || !IsAlive(prestigeButton) || !IsAlive(PrestigeManager.instance))
        {
            Log.Warning("HoneyUpgradeManager: the prestige button or the prestige manager is missing; its state is unchanged");
            return;
        }
        PanelSlide.SetButtonState(prestigeButton, CanPrestige(out _));
    }

    public void UpdatePrestigeRewardLabel()
    {
        if (prestigeRewardLabel is null || !IsAlive(prestigeRewardLabel)) return;
        if (!IsAlive(PrestigeManager.instance))
        {
            prestigeRewardLabel.gameObject.SetActive(false);
            return;
        }
        bool can = CanPrestige(out int reward);
        prestigeRewardLabel.text = "Gain " + reward.ToString(CultureInfo.InvariantCulture) + " honey from prestige";
        prestigeRewardLabel.gameObject.SetActive(can);
    }

    private IEnumerator SubscribeToPrestige()
    {
        while (!IsAlive(PrestigeManager.instance)) yield return null;
        subscribedTo = PrestigeManager.instance;
        subscribedTo!.OnPrestigePerformed += OnPrestigePerformed;
    }

    private void OnPrestigePerformed(int honeyAwarded, int checkpointsPassed) => StartRoutine(UpdateButtonNextFrame());

    private IEnumerator UpdateButtonNextFrame()
    {
        // CanPrestige then reads the honey and highest wave as they stand a frame later, not in
        // the middle of the event.
        yield return null;
        UpdatePrestigeButtonState();
    }
}
