/*
 * Supplies the wording and the payout of the gem video offer, both read from the same
 * GameParameters.videoGems setting.
 */
using System.Globalization;
using Dunmorrow.Engine;
using Dunmorrow.Game.Core;
using Dunmorrow.Game.Economy;
using Dunmorrow.Game.Online;

namespace Dunmorrow.Game.UI.Hud;

/// <summary>The gem offer: a video for <c>videoGems</c> gems (rubies). A completed video also hides
/// the in-game gem offers for five minutes.</summary>
public sealed class GemOfferwallDialog : OfferwallDialogBase
{
    protected override string OfferText() => "VIDEO FOR " + GameParameters.videoGems.Value.ToString(CultureInfo.InvariantCulture) + " RUBIES";

    /// <summary>
    /// The amount passed in is not used; the grant comes from the setting.
    /// </summary>
    public override void GiveReward(int amount)
    {
        int gems = GameParameters.videoGems;
        string text = gems.ToString(CultureInfo.InvariantCulture);
        Log.Info("[GemOfferwallDialog] Awarding " + text + " gems");
        StatsTracking.logEvent("watch_gem_video");
        var inventory = InventoryManager.instance;
        if (IsAlive(inventory)) inventory!.AddItemCount(InventoryManager.ComsumableType.Bucks, gems, InventoryManager.TransactionType.Earned);
        else Log.Warning("GemOfferwallDialog: no inventory, " + text + " gems are not granted");
        // Has to come before the buttons are activated below, because Activate tests this expiry
        // when deciding whether to schedule its own hide.
        GemReward.StartHideWindow();
        ShowRewardMessage("Rubies Awarded", "Enjoy " + text + " gems!");
        // Activate switches its object on, so inactive buttons are passed over to keep them off.
        foreach (var button in FindObjectsOfType<GemReward>())
            if (button.isActiveAndEnabled) button.Activate();
    }
}
