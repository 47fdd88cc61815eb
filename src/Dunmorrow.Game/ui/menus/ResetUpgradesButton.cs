using Dunmorrow.Engine;
using Dunmorrow.Game.UI.Hud;
using Dunmorrow.Game.Weapons;

namespace Dunmorrow.Game.UI.Menus;

/// <summary>A developer control: after a confirmation, every weapon upgrade goes back to level 1 and the
/// upgrade panels redraw. The scene shows it only in debug builds or behind a developer option.</summary>
public class ResetUpgradesButton : Behaviour
{
    public void OnClick()
    {
        var dialog = Dialog.Instance;
        if (dialog is null) return;
        dialog.ShowYesNo("Reset Upgrades?", "Do you wish to reset all your weapon upgrades?", "Yes", "No", ResetUpgrades, static () => { }, true);
    }

    private static void ResetUpgrades()
    {
        var manager = GrenadeUpgradeManager.instance;
        if (!IsAlive(manager)) return;
        manager!.ResetAllUpgrades();
        UpgradePanel.RefreshAllPanels();
    }
}
