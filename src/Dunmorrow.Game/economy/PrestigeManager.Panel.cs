using System.Collections;
using Dunmorrow.Engine;

namespace Dunmorrow.Game.Economy;

public partial class PrestigeManager
{
    /// <summary>Opens the prestige panel (the menu's and the honey panel's prestige buttons).</summary>
    public void ShowPanel()
    {
        if (isPanelOpen || isPanelAnimating) return;
        if (!IsAlive(panelObject))
        {
            Log.Warning("PrestigeManager: panelObject is null!");
            return;
        }
        isPanelOpen = true;
        isPanelAnimating = true;
        panelObject!.SetActive(true);
        StartRoutine(RefreshNextFrame());
        StartRoutine(PanelSlide.After(PanelSlide.Play(panelAnimation, showAnimationClip), ShowCompleted));
        PanelSlide.PlaySound();
    }

    private void ShowCompleted()
    {
        isPanelAnimating = false;
        if (IsAlive(closeButton)) closeButton!.SetActive(true);
    }

    public void ClosePanel()
    {
        if (!isPanelOpen || isPanelAnimating) return;
        isPanelAnimating = true;
        StartRoutine(PanelSlide.After(PanelSlide.Play(panelAnimation, hideAnimationClip), HideCompleted));
        PanelSlide.PlaySound();
    }

    private void HideCompleted()
    {
        isPanelOpen = false;
        isPanelAnimating = false;
        if (IsAlive(panelObject)) panelObject!.SetActive(false);
        if (IsAlive(closeButton)) closeButton!.SetActive(false);
    }

    public void TogglePanel()
    {
        if (isPanelOpen) ClosePanel();
        else ShowPanel();
    }

    public void OnCloseButtonClicked() => ClosePanel();

    public void RefreshPanel() => UpdateHoneyRewardLabel();

    /// <summary>Writes the reward line into the label given, else into <see cref="honeyRewardLabel"/>, then the explanation line.</summary>
    public void UpdateHoneyRewardLabel(UILabel? label = null)
    {
        int highest = GetHighestWaveReached();
        int checkpoints = CalculateCheckpointsPassed(highest);
        int honey = checkpoints * honeyPerCheckpoint;
        var target = label is not null && IsAlive(label) ? label : honeyRewardLabel;
        if (target is not null && IsAlive(target)) target.text = RewardText(honey);
        if (honeyInfoLabel is not null && IsAlive(honeyInfoLabel)) honeyInfoLabel.text = InfoText(checkpoints, honey);
    }

    private IEnumerator RefreshNextFrame()
    {
        yield return null;
        PanelSlide.RefreshLabels(InventoryManager.ComsumableType.Honey);
        UpdateHoneyRewardLabel();
    }
}
