using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.UI.Hud;

namespace Dunmorrow.Game.Economy;

public partial class MainMenuMission
{
    /// <summary>
    /// The buy button: with enough gems, asks (pausing the game) whether to complete the mission for
    /// its price; "YES" spends the gems and completes it, which on the game-over screen swaps the card
    /// at once and elsewhere shows it finished until the next game over. Too few gems open nothing, and
    /// a "YES" whose spend does not go through completes nothing.
    /// </summary>
    public void BuyClicked()
    {
        var mission = SlotMission;
        if (!buyEnabled || mission is null || mission.IsFinished()) return;
        PlaySound(SelectSound);
        int price = GetPrice();
        if (InventoryManager.GetConsumableCount(InventoryManager.ComsumableType.Bucks) < price) return;
        var dialog = Dialog.Instance;
        if (dialog is null)
        {
            Log.Warning("MainMenuMission: no dialog to confirm buying a mission");
            return;
        }
        dialog.ShowYesNo("Complete Mission?", ConfirmText(price), "YES", "NO", () => Buy(price), null, true);
    }

    /// <summary>"Complete mission for 1 ruby?", else "Complete mission for N rubies?".</summary>
    public static string ConfirmText(int price)
        => price == 1 ? "Complete mission for 1 ruby?" : "Complete mission for " + price.ToString(CultureInfo.InvariantCulture) + " rubies?";

    private void Buy(int price)
    {
        var inventory = InventoryManager.instance;
        if (!IsAlive(inventory))
        {
            // Nothing to pay with: the mission is not given away.
            Log.Warning("MainMenuMission: no inventory to pay for the mission");
            return;
        }
        // The balance may have dropped below the price while the question showed: a spend that did not
        // go through leaves the mission as it is.
        if (!inventory!.TrySpend(InventoryManager.ComsumableType.Bucks, price, "MainMenuMission", "mission " + MissionIndex)) return;
        PlaySound(BuySound);
        var manager = MissionManager.Singleton;
        if (IsAlive(manager)) manager!.RefreshSpecificMission(this);
        buyEnabled = false;
        if (IsAlive(buyButton)) buyButton!.SetActive(false);
    }
}
